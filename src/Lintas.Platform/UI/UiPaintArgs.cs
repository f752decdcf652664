using Lintas.Platform.Rendering;

namespace Lintas.Platform.UI;

/// <summary>What a graphic needs to paint itself this frame.</summary>
public readonly struct UiPaintArgs
{
    public UiPaintArgs(Rect rect, Color color, float alpha, float scale)
    {
        this.rect = rect; this.color = color; this.alpha = alpha; this.scale = scale;
    }

    /// <summary>The graphic's rectangle in window pixels, top-left origin, y down.</summary>
    public readonly Rect rect;

    /// <summary>The graphic's colour times the selectable tint and the canvas group alpha.</summary>
    public readonly Color color;

    /// <summary>The combined canvas group alpha (for extra colours a graphic draws, like a text outline).</summary>
    public readonly float alpha;

    /// <summary>Window pixels per canvas unit here (font sizes and borders scale by it).</summary>
    public readonly float scale;
}
