using Lintas.Platform.Rendering;

namespace Lintas.Platform.UI;

/// <summary>
/// Draws UI primitives for <see cref="UiRenderer"/>. Every rectangle is in window pixels with the
/// origin at the top-left and y down; colours are final (tint and group alpha applied). Texture
/// coordinates are normalised with (0, 0) at the texture's top-left pixel row.
/// </summary>
public interface IUiPainter
{
    /// <summary>A solid rectangle.</summary>
    void FillRect(Rect rect, Color color);

    /// <summary>The whole sprite stretched over <paramref name="rect"/>; a null sprite draws a solid rectangle.</summary>
    void DrawSprite(Sprite? sprite, Rect rect, Color color);

    /// <summary>
    /// A 9-slice: the sprite's borders keep their size (texels times <paramref name="borderScale"/>
    /// pixels, shrunk when the rectangle is smaller), the edges and the centre stretch.
    /// </summary>
    void DrawSpriteSliced(Sprite? sprite, Rect rect, Color color, float borderScale, bool fillCenter);

    /// <summary>A partly filled sprite (bars, gauges, cooldown rings); radial fills are triangle fans (see <see cref="UiGeometry.AppendFilled"/>).</summary>
    void DrawSpriteFilled(Sprite? sprite, Rect rect, Color color, Image.FillMethod method, int origin, float amount, bool clockwise);

    /// <summary>A part of a texture (<paramref name="uvRect"/>, normalised) stretched over <paramref name="rect"/>.</summary>
    void DrawTexture(Texture2D texture, Rect rect, Rect uvRect, Color tint);

    /// <summary>
    /// A part of a camera's render target stretched over <paramref name="rect"/>, corners rounded by
    /// <paramref name="cornerRadius"/> pixels. Painters that cannot show render targets fill the rectangle.
    /// </summary>
    void DrawRenderTexture(RenderTexture texture, Rect rect, Rect uvRect, Color tint, float cornerRadius) => FillRect(rect, tint);

    /// <summary>Text placed inside <paramref name="rect"/> as <see cref="UiText.Arrange"/> lays it out; <paramref name="fontSize"/> is in pixels.</summary>
    void DrawText(string text, Rect rect, float fontSize, Color color, TextAnchor alignment, bool wrap, bool bold, float lineSpacing = 1f);

    /// <summary>Width and height in pixels of <paramref name="text"/> on one line per line break.</summary>
    Vector2 MeasureText(string text, float fontSize, bool bold);

    /// <summary>Restricts drawing to <paramref name="rect"/> until the matching <see cref="PopClip"/>; the renderer passes rectangles already intersected with the enclosing clip.</summary>
    void PushClip(Rect rect);

    void PopClip();

    /// <summary>A frame of the interface begins (before the first primitive) at <paramref name="screenSize"/> window pixels.</summary>
    void BeginFrame(Vector2 screenSize) { }

    /// <summary>The frame's interface is complete: a painter that holds primitives back draws them now.</summary>
    void EndFrame() { }

    /// <summary>
    /// The primitives until <see cref="EndGraphic"/> are <paramref name="owner"/>'s (a graphic or an overlay): a painter
    /// may keep what an owner draws unchanged from frame to frame in a cache instead of drawing it again.
    /// </summary>
    void BeginGraphic(object owner) { }

    void EndGraphic() { }
}
