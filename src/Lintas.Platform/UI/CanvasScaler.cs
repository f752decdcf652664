using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>
/// Scales a root canvas with the window. With <see cref="ScaleMode.ScaleWithScreenSize"/> the factor
/// blends, in log space, between width/reference width and height/reference height by
/// <see cref="matchWidthOrHeight"/> (0 = width, 1 = height), so a 1920x1080 layout keeps its
/// proportions on any window.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    private ScaleMode mode = ScaleMode.ScaleWithScreenSize;
    private Vector2 reference = new(1920, 1080);
    private float match = 0.5f;
    private ScreenMatchMode matchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float constant = 1f;

    public ScaleMode uiScaleMode { get => mode; set { mode = value; UiRoot.Invalidate(); } }
    public ScreenMatchMode screenMatchMode { get => matchMode; set { matchMode = value; UiRoot.Invalidate(); } }

    public Vector2 referenceResolution
    {
        get => reference;
        set
        {
            if (!(value.X > 0f && value.Y > 0f)) { Log.Warn($"CanvasScaler.referenceResolution {value} ignored on {name}"); return; }
            reference = value; UiRoot.Invalidate();
        }
    }

    public float matchWidthOrHeight { get => match; set { match = Math.Clamp(float.IsFinite(value) ? value : 0.5f, 0f, 1f); UiRoot.Invalidate(); } }

    /// <summary>The factor used with <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor
    {
        get => constant;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warn($"CanvasScaler.scaleFactor {value} ignored on {name}"); return; }
            constant = value; UiRoot.Invalidate();
        }
    }

    /// <summary>Window pixels per canvas unit for a window of <paramref name="screen"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (mode == ScaleMode.ConstantPixelSize) return constant;
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        if (!(sx > 0f) || !(sy > 0f)) return 1f;
        return matchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), match)),
        };
    }

    internal override void EngineActivate() => UiRoot.Invalidate();
    internal override void EngineDeactivate() => UiRoot.Invalidate();
}
