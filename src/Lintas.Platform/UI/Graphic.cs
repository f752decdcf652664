using Lintas.Platform.Core;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.UI;

/// <summary>
/// Something drawn on a canvas. Enabled graphics of active objects draw in hierarchy order (later
/// siblings on top). With <see cref="raycastTarget"/> the graphic's rectangle catches the pointer,
/// and events go to the first handler on it or up its parents.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color colorV = Color.white;
    private RectTransform? rt;
    [NotCopied] internal Color tint = Color.white;
    [NotCopied] internal float visibility = 1f;

    public virtual Color color { get => colorV; set => colorV = value; }

    /// <summary>Whether the rectangle catches pointer events.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The object's rectangle; one is added when the object has none.</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (rt is not null && !rt.isDestroyed && ReferenceEquals(rt.gameObject, gameObject)) return rt;
            rt = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return rt;
        }
    }

    /// <summary>The canvas the graphic draws on, or null when it is not under one.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Sets the tint colour a selectable applies on top of <see cref="color"/> (the change is immediate).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        tint = useAlpha ? targetColor : new Color(targetColor.r, targetColor.g, targetColor.b, tint.a);
    }

    /// <summary>Multiplies the alpha of the graphic (used by toggles to show their check mark).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => visibility = Mathf.Clamp01(alpha);

    /// <summary>Called by the renderer while drawing, after layout; draw through <paramref name="painter"/> only.</summary>
    protected internal abstract void OnPaint(IUiPainter painter, in UiPaintArgs args);

    /// <summary>A further test after the rectangle contained the pointer (screen pixels, y down); true by default.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => true;

    internal void Paint(IUiPainter painter, float groupAlpha)
    {
        var r = rectTransform.GetScreenRect();
        var c = color * tint;
        c.a *= groupAlpha * visibility;
        if (c.a <= 0.002f || r.width <= 0f || r.height <= 0f) return;
        OnPaint(painter, new UiPaintArgs(r, c, groupAlpha * visibility, rectTransform.WorldScale.Y));
    }
}
