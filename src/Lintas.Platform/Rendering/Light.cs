using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// A light source while enabled on an active object. Directional lights shine along the transform's +Z
/// (the sun is <see cref="RenderSettings.sun"/>, else the brightest directional light); point and
/// spot lights fade to nothing at <see cref="range"/>. The lit shader takes the sun plus the eight
/// point/spot lights nearest the camera each frame.
/// </summary>
public sealed class Light : Behaviour, ISlotted
{
    [NotCopied] private int slot = -1;
    private float lightRange = 10f, angle = 30f, lightIntensity = 1f;

    int ISlotted.Slot { get => slot; set => slot = value; }

    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = Color.white;

    public float intensity
    {
        get => lightIntensity;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Log.Warn($"Light '{name}': intensity {value} must be zero or more; ignored"); return; }
            lightIntensity = value;
        }
    }

    public float range
    {
        get => lightRange;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warn($"Light '{name}': range {value} must be positive; ignored"); return; }
            lightRange = value;
        }
    }

    /// <summary>Full cone angle of a spot light in degrees, 1..179.</summary>
    public float spotAngle
    {
        get => angle;
        set
        {
            if (!(value >= 1f && value <= 179f)) { Log.Warn($"Light '{name}': spot angle {value} out of range 1..179; ignored"); return; }
            angle = value;
        }
    }

    internal override void EngineActivate() => RenderRegistry.Lights.Add(this);
    internal override void EngineDeactivate() => RenderRegistry.Lights.Remove(this);
}
