using Lintas.Platform.Core;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.UI;

/// <summary>
/// A rectangle of a texture drawn by an <see cref="Image"/>. <see cref="rect"/> is in texture pixels
/// with the origin at the texture's top-left (rows run down, as in <see cref="Texture2D"/>);
/// <see cref="border"/> gives the 9-slice insets in pixels as (left, bottom, right, top).
/// </summary>
public sealed class Sprite : Core.Object
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public Vector4 border { get; }

    /// <summary>The sprite's part of the texture, normalised (0, 0 = the texture's top-left).</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    /// <summary>Size in canvas units at its native resolution (100 pixels per unit means one unit per pixel).</summary>
    public Vector2 nativeSize => rect.size * (100f / pixelsPerUnit);

    /// <summary>
    /// Makes a sprite from part of a texture. The rectangle is clamped to the texture; a null or
    /// destroyed texture, an empty rectangle or a non-positive pixelsPerUnit logs and gives null.
    /// </summary>
    public static Sprite? Create(Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (texture is null || texture.isDestroyed) { Log.Warn("Sprite.Create: no texture"); return null; }
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit)) { Log.Warn($"Sprite.Create: pixelsPerUnit {pixelsPerUnit} must be positive"); return null; }
        var clamped = Rect.MinMaxRect(
            Math.Clamp(rect.xMin, 0f, texture.width), Math.Clamp(rect.yMin, 0f, texture.height),
            Math.Clamp(rect.xMax, 0f, texture.width), Math.Clamp(rect.yMax, 0f, texture.height));
        if (!(clamped.width > 0f && clamped.height > 0f)) { Log.Warn($"Sprite.Create: empty rectangle {rect} on {texture.name}"); return null; }
        var b = new Vector4(MathF.Max(0f, border.X), MathF.Max(0f, border.Y), MathF.Max(0f, border.Z), MathF.Max(0f, border.W));
        return new Sprite(texture, clamped, pivot, pixelsPerUnit, b);
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite? Create(Texture2D? texture, Vector4 border = default) =>
        texture is null ? Create(null, default, default) : Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f, border);
}
