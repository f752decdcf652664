/*
 * Draws a sprite or plain rectangle and reports the sprite's native size to layout. Graphic.Paint
 * works out the rectangle and final colour and calls OnPaint, which picks the painter call from
 * type, the sprite's state and the fill amount. Only the sprite setter calls UiRoot.Invalidate,
 * since the preferred sizes come from the sprite; the other properties are read when painting.
 */
using Lintas.Platform.Core;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.UI;

/// <summary>
/// A sprite (or a solid rectangle when there is none) tinted by <see cref="Graphic.color"/>: stretched,
/// 9-sliced, or partly filled for bars and dials. <see cref="fillOrigin"/> takes the value of the
/// origin enum of the fill method (<see cref="OriginHorizontal"/> ... <see cref="Origin360"/>).
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    private float fill = 1f;
    private float ppuMultiplier = 1f;
    private Sprite? spriteV;

    /// <summary>
    /// Assigning the same sprite again returns early, so code that sets it every frame does not
    /// keep invalidating layout.
    /// </summary>
    public Sprite? sprite { get => spriteV; set { if (ReferenceEquals(spriteV, value)) return; spriteV = value; UiRoot.Invalidate(); } }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    public bool fillCenter { get; set; } = true;
    public bool preserveAspect { get; set; }

    /// <summary>Filled part in [0, 1] (values outside are clamped).</summary>
    public float fillAmount { get => fill; set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>Scales 9-slice borders down (above 1) or up (below 1).</summary>
    public float pixelsPerUnitMultiplier
    {
        get => ppuMultiplier;
        set
        {
            // Written as a negated comparison so that NaN is rejected along with zero and
            // negatives; OnPaint divides by this value.
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warn($"Image.pixelsPerUnitMultiplier {value} ignored on {name}"); return; }
            ppuMultiplier = value;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (spriteV is null) { Log.Warn($"SetNativeSize on {name}: no sprite"); return; }
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, spriteV.nativeSize.X);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, spriteV.nativeSize.Y);
    }

    protected internal override void OnPaint(IUiPainter painter, in UiPaintArgs args)
    {
        var r = args.rect;
        // A destroyed sprite is treated as missing, so the image falls back to a solid rectangle.
        var s = spriteV is not null && !spriteV.isDestroyed ? spriteV : null;
        switch (type)
        {
            case Type.Sliced:
                // Without borders there is nothing to slice, so the image is drawn as Simple,
                // where preserveAspect applies; the sliced path ignores that setting.
                if (s is null || s.border == Vector4.Zero) goto default;
                // Pixels per border texel. A sprite at 200 pixels per unit with multiplier 2 and
                // scale 1 gives 100 / 200 / 2 = 0.25, so a 16-texel border is 4 pixels wide.
                float borderScale = 100f / s.pixelsPerUnit / ppuMultiplier * args.scale;
                painter.DrawSpriteSliced(s, r, args.color, borderScale, fillCenter);
                break;
            case Type.Filled:
                // Fitted before filling, so the fill amount is a share of the visible sprite and
                // not of the whole rectangle.
                if (preserveAspect && s is not null) r = FitAspect(r, s.rect.size);
                if (fill <= 0f) return;
                // The ends of the range skip the fill geometry: 0 draws nothing and 1 draws the
                // whole sprite.
                if (fill >= 1f) painter.DrawSprite(s, r, args.color);
                else painter.DrawSpriteFilled(s, r, args.color, fillMethod, fillOrigin, fill, fillClockwise);
                break;
            default:
                if (preserveAspect && s is not null) r = FitAspect(r, s.rect.size);
                if (s is null) painter.FillRect(r, args.color);
                else painter.DrawSprite(s, r, args.color);
                break;
        }
    }

    /// <summary>The largest rectangle of the sprite's aspect ratio centred in <paramref name="r"/>.</summary>
    internal static Rect FitAspect(Rect r, Vector2 size)
    {
        // A size with a zero, negative or NaN side has no usable ratio, so the rectangle is
        // returned unchanged.
        if (!(size.X > 0f && size.Y > 0f)) return r;
        float aspect = size.X / size.Y;
        // A rectangle wider than the sprite's ratio keeps its height and is narrowed: a square
        // sprite in 200 by 100 becomes 100 by 100, moved 50 to the right. Otherwise the width is
        // kept and the height reduced.
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    /// <summary>
    /// The image can shrink to nothing, prefers its native size (0 without a sprite) and has no
    /// opinion on flexible size. The members are virtual so that a subclass can report other sizes.
    /// </summary>
    public virtual float minWidth => 0f;
    public virtual float preferredWidth => spriteV is null ? 0f : spriteV.nativeSize.X;
    public virtual float flexibleWidth => -1f;
    public virtual float minHeight => 0f;
    public virtual float preferredHeight => spriteV is null ? 0f : spriteV.nativeSize.Y;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;
}
