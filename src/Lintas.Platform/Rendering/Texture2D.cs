using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>How texture coordinates outside 0..1 (and pixel reads outside the image) are treated.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>How the renderer samples between pixels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>
/// An RGBA8 image in memory that the renderer uploads as a texture. Pixel (0, 0) is the top-left
/// corner and rows run downward. Pixel writes change only the CPU copy; <see cref="Apply"/> bumps
/// <see cref="Version"/> so the renderer uploads on its next draw. Not thread-safe: build a texture
/// on one thread (a loader may do so off the main thread) before handing it to the renderer.
/// An engine <see cref="Core.Object"/>, so instantiated components share the same texture.
/// </summary>
public sealed class Texture2D : Core.Object
{
    /// <summary>Largest width or height accepted; bigger requests are clamped with a log line.</summary>
    public const int MaxSize = 8192;

    private Color32[] pixels;

    /// <summary>
    /// Optional platform image decoder (the desktop installs one backed by Raylib for every format
    /// it knows). Returns null for data it cannot read. When unset, or when it declines,
    /// <see cref="LoadImage"/> falls back to the built-in PNG reader.
    /// </summary>
    public static Func<byte[], (int w, int h, Color32[] px)?>? Decoder { get; set; }

    /// <summary>A texture of <paramref name="width"/> x <paramref name="height"/> transparent black pixels.</summary>
    public Texture2D(int width, int height)
    {
        (this.width, this.height) = CheckSize(width, height, "Texture2D");
        pixels = new Color32[this.width * this.height];
    }

    /// <summary>A texture filled with <paramref name="fill"/>.</summary>
    public Texture2D(int width, int height, Color fill) : this(width, height)
    {
        Array.Fill(pixels, (Color32)fill);
    }

    public int width { get; private set; }

    public int height { get; private set; }

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Incremented by <see cref="Apply"/>, <see cref="LoadImage"/> and <see cref="Reinitialize"/>.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The backing pixel array itself (row 0 top, <see cref="width"/> * <see cref="height"/> long),
    /// for the renderer to upload and for fast fills; writes need <see cref="Apply"/> like any other.
    /// The array is replaced by <see cref="Reinitialize"/> and <see cref="LoadImage"/>.
    /// </summary>
    public Color32[] GetRawPixels() => pixels;

    /// <summary>
    /// The pixel at column <paramref name="x"/>, row <paramref name="y"/> (0 = top). Coordinates
    /// outside the image wrap or clamp according to <see cref="wrapMode"/>.
    /// </summary>
    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    /// <summary>As <see cref="GetPixel"/>, without the float conversion.</summary>
    public Color32 GetPixel32(int x, int y) => pixels[Index(x, y)];

    /// <summary>
    /// Bilinear sample at texture coordinates (0,0) = bottom-left, (1,1) = top-right (the mesh UV
    /// convention), honouring <see cref="wrapMode"/>.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f;
        float fy = (1f - v) * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color a = pixels[Index(x0, y0)], b = pixels[Index(x0 + 1, y0)];
        Color c = pixels[Index(x0, y0 + 1)], d = pixels[Index(x0 + 1, y0 + 1)];
        return Color.LerpUnclamped(Color.LerpUnclamped(a, b, tx), Color.LerpUnclamped(c, d, tx), ty);
    }

    /// <summary>Writes one pixel; a write outside the image is dropped (one warning per run).</summary>
    public void SetPixel(int x, int y, Color color) => SetPixel(x, y, (Color32)color);

    /// <summary>Writes one pixel; a write outside the image is dropped (one warning per run).</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            Log.WarnOnce("Texture2D.SetPixel.outside", $"Texture2D '{name}': SetPixel({x}, {y}) is outside {width}x{height}; dropped.");
            return;
        }
        pixels[y * width + x] = color;
    }

    /// <summary>A copy of all pixels as floats, row 0 top.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) result[i] = pixels[i];
        return result;
    }

    /// <summary>A copy of all pixels, row 0 top.</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    /// <summary>Replaces all pixels; the array must hold exactly width * height entries, else nothing changes.</summary>
    public void SetPixels(Color[] colors)
    {
        if (colors == null || colors.Length != pixels.Length)
        {
            Log.Error($"Texture2D '{name}': SetPixels needs {pixels.Length} colours, got {colors?.Length ?? 0}; ignored.");
            return;
        }
        for (int i = 0; i < colors.Length; i++) pixels[i] = colors[i];
    }

    /// <summary>Replaces all pixels; the array must hold exactly width * height entries, else nothing changes.</summary>
    public void SetPixels32(Color32[] colors)
    {
        if (colors == null || colors.Length != pixels.Length)
        {
            Log.Error($"Texture2D '{name}': SetPixels32 needs {pixels.Length} colours, got {colors?.Length ?? 0}; ignored.");
            return;
        }
        Array.Copy(colors, pixels, colors.Length);
    }

    /// <summary>
    /// Writes a <paramref name="blockWidth"/> x <paramref name="blockHeight"/> block whose top-left
    /// is (<paramref name="x"/>, <paramref name="y"/>); the block must lie inside the image.
    /// </summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        if (colors == null || blockWidth < 0 || blockHeight < 0 || colors.Length != blockWidth * blockHeight
            || x < 0 || y < 0 || x + blockWidth > width || y + blockHeight > height)
        {
            Log.Error($"Texture2D '{name}': SetPixels block {blockWidth}x{blockHeight} at ({x}, {y}) does not fit {width}x{height} or the colour count; ignored.");
            return;
        }
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                pixels[(y + row) * width + x + col] = colors[row * blockWidth + col];
    }

    /// <summary>Sets every pixel to <paramref name="color"/>.</summary>
    public void Fill(Color color) => Array.Fill(pixels, (Color32)color);

    /// <summary>Publishes pixel changes: bumps <see cref="Version"/> so the renderer uploads again.</summary>
    public void Apply() => Version++;

    /// <summary>Resizes to a new, transparent image (bumps <see cref="Version"/>).</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        (width, height) = CheckSize(newWidth, newHeight, "Texture2D.Reinitialize");
        pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>
    /// Replaces size and pixels with the decoded image (<see cref="Decoder"/> first, then the
    /// built-in PNG reader) and bumps <see cref="Version"/>. Returns false, with a log line and the
    /// texture unchanged, for null, empty or undecodable data.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (data == null || data.Length == 0)
        {
            Log.Warn($"Texture2D '{name}': LoadImage got no data.");
            return false;
        }
        var decoder = Decoder;
        if (decoder != null)
        {
            (int w, int h, Color32[] px)? decoded = null;
            try { decoded = decoder(data); }
            catch (Exception e) { Log.Warn($"Texture2D '{name}': image decoder failed: {e.Message}"); }
            if (decoded is { } d && d.w > 0 && d.h > 0 && d.w <= MaxSize && d.h <= MaxSize && d.px != null && d.px.Length == d.w * d.h)
            {
                Replace(d.w, d.h, d.px);
                return true;
            }
        }
        if (PngCodec.TryDecode(data, out int pw, out int ph, out var ppx) && pw <= MaxSize && ph <= MaxSize)
        {
            Replace(pw, ph, ppx);
            return true;
        }
        Log.Warn($"Texture2D '{name}': LoadImage could not decode {data.Length} bytes ({(decoder == null ? "no platform decoder; " : "")}the built-in reader takes undamaged PNG files up to {PngCodec.MaxDimension} pixels a side).");
        return false;
    }

    /// <summary>The image as an RGBA PNG file.</summary>
    public byte[] EncodeToPNG() => PngCodec.Encode(width, height, pixels) ?? [];

    private void Replace(int w, int h, Color32[] px)
    {
        width = w;
        height = h;
        pixels = px;
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            if (wrapMode == TextureWrapMode.Repeat)
            {
                x %= width;
                if (x < 0) x += width;
                y %= height;
                if (y < 0) y += height;
            }
            else
            {
                x = Math.Clamp(x, 0, width - 1);
                y = Math.Clamp(y, 0, height - 1);
            }
        }
        return y * width + x;
    }

    private static (int, int) CheckSize(int w, int h, string caller)
    {
        if (w >= 1 && h >= 1 && w <= MaxSize && h <= MaxSize) return (w, h);
        int cw = Math.Clamp(w, 1, MaxSize), ch = Math.Clamp(h, 1, MaxSize);
        Log.Warn($"{caller}: size {w}x{h} is outside 1..{MaxSize}; using {cw}x{ch}.");
        return (cw, ch);
    }
}
