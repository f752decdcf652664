using Lintas.Platform.Core;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.UI;

/// <summary>
/// A texture (downloaded images, minimaps) drawn over the rectangle; <see cref="uvRect"/> picks the
/// part shown, normalised with (0, 0) at the texture's top-left. A <see cref="renderTexture"/> (a
/// camera's target) takes precedence over <see cref="texture"/> and may have rounded corners. Without
/// either it draws a solid rectangle of its colour.
/// </summary>
public class RawImage : Graphic
{
    private Rect uv = new(0f, 0f, 1f, 1f);

    public Texture2D? texture { get; set; }

    /// <summary>A camera target shown instead of <see cref="texture"/>, as the camera drew it this frame.</summary>
    public RenderTexture? renderTexture { get; set; }

    /// <summary>Corner radius in canvas units for <see cref="renderTexture"/>; 0 for square corners.</summary>
    public float cornerRadius { get; set; }

    public Rect uvRect
    {
        get => uv;
        set
        {
            if (!float.IsFinite(value.x + value.y + value.width + value.height)) { Log.Warn($"RawImage.uvRect: non-finite value ignored on {name}"); return; }
            uv = value;
        }
    }

    public void SetNativeSize()
    {
        if (texture is null) { Log.Warn($"SetNativeSize on {name}: no texture"); return; }
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, texture.width * MathF.Abs(uv.width));
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, texture.height * MathF.Abs(uv.height));
    }

    protected internal override void OnPaint(IUiPainter painter, in UiPaintArgs args)
    {
        if (renderTexture is { } rt) { painter.DrawRenderTexture(rt, args.rect, uv, args.color, MathF.Max(0f, cornerRadius) * args.scale); return; }
        var t = texture;
        if (t is null || t.isDestroyed) painter.FillRect(args.rect, args.color);
        else painter.DrawTexture(t, args.rect, uv, args.color);
    }
}
