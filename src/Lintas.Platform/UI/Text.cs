using Lintas.Platform.Core;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.UI;

/// <summary>
/// A label. Sizes are in canvas units (scaled to pixels with the canvas). Lines break at line breaks
/// and, with <see cref="HorizontalWrapMode.Wrap"/>, at the rectangle's width; the block is placed by
/// <see cref="alignment"/>. Best fit shrinks the size (within min..max) until the text fits. A shadow
/// or outline in <see cref="effectColor"/> keeps text readable over the 3D view.
/// Unlike images, a label does not catch the pointer unless <see cref="Graphic.raycastTarget"/> is set,
/// so HUD text never blocks the camera or the widget beneath.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string textV = "";
    private int size = 14;
    private FontStyle style;
    private HorizontalWrapMode wrapMode = HorizontalWrapMode.Wrap;
    private float spacing = 1f;
    [NotCopied] private string? fitText;
    [NotCopied] private Vector2 fitSize;
    [NotCopied] private int fitResult;

    public Text() { raycastTarget = false; }

    public string text
    {
        get => textV;
        set
        {
            value ??= "";
            if (ReferenceEquals(textV, value) || textV == value) return;
            textV = value;
            UiRoot.Invalidate();
        }
    }

    public int fontSize
    {
        get => size;
        set
        {
            if (value <= 0) { Log.Warn($"Text.fontSize {value} ignored on {name}: must be positive"); return; }
            if (size == value) return;
            size = value; UiRoot.Invalidate();
        }
    }

    public FontStyle fontStyle { get => style; set { if (style == value) return; style = value; UiRoot.Invalidate(); } }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get => wrapMode; set { if (wrapMode == value) return; wrapMode = value; UiRoot.Invalidate(); } }

    public float lineSpacing
    {
        get => spacing;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warn($"Text.lineSpacing {value} ignored on {name}"); return; }
            if (spacing == value) return;
            spacing = value; UiRoot.Invalidate();
        }
    }

    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;

    public TextEffect effect { get; set; }
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset (or outline thickness) in canvas units, y up.</summary>
    public Vector2 effectDistance { get; set; } = new(1.5f, -1.5f);

    internal bool IsBold => style is FontStyle.Bold or FontStyle.BoldAndItalic;
    internal bool Wraps => wrapMode == HorizontalWrapMode.Wrap;

    /// <summary>The size drawn: <see cref="fontSize"/>, or the best fit for the current rectangle.</summary>
    public int ResolvedFontSize()
    {
        if (!resizeTextForBestFit) return size;
        var box = rectTransform.rect.size;
        if (ReferenceEquals(fitText, textV) && fitSize == box && fitResult > 0) return fitResult;
        int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(lo, resizeTextMaxSize);
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var m = UiText.Measure(textV, mid, IsBold, box.X, Wraps, spacing);
            if (m.X <= box.X + 0.01f && m.Y <= box.Y + 0.01f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        fitText = textV; fitSize = box; fitResult = best;
        return best;
    }

    protected internal override void OnPaint(IUiPainter painter, in UiPaintArgs args)
    {
        if (textV.Length == 0) return;
        float px = ResolvedFontSize() * args.scale;
        bool bold = IsBold, wrap = Wraps;
        var r = args.rect;
        if (effect != TextEffect.None)
        {
            var ec = effectColor;
            ec.a *= args.alpha;
            float dx = effectDistance.X * args.scale, dy = -effectDistance.Y * args.scale;
            if (effect == TextEffect.Shadow)
                painter.DrawText(textV, Offset(r, dx, dy), px, ec, alignment, wrap, bold, spacing);
            else
            {
                painter.DrawText(textV, Offset(r, dx, dy), px, ec, alignment, wrap, bold, spacing);
                painter.DrawText(textV, Offset(r, -dx, dy), px, ec, alignment, wrap, bold, spacing);
                painter.DrawText(textV, Offset(r, dx, -dy), px, ec, alignment, wrap, bold, spacing);
                painter.DrawText(textV, Offset(r, -dx, -dy), px, ec, alignment, wrap, bold, spacing);
            }
        }
        painter.DrawText(textV, r, px, args.color, alignment, wrap, bold, spacing);
    }

    private static Rect Offset(Rect r, float dx, float dy) => new(r.x + dx, r.y + dy, r.width, r.height);

    public virtual float minWidth => 0f;
    public virtual float preferredWidth => UiText.Measure(textV, size, IsBold, float.PositiveInfinity, false, spacing).X;
    public virtual float flexibleWidth => -1f;
    public virtual float minHeight => 0f;
    public virtual float preferredHeight => UiText.Measure(textV, size, IsBold, rectTransform.rect.width, Wraps, spacing).Y;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;
}
