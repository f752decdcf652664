using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// Textures drawn in code at load time, so the game ships no image files: road surfaces, façades,
/// roofs, sky, signs and UI sprites. Every generator returns a new <see cref="Texture2D"/> already
/// <see cref="Texture2D.Apply"/>'d, is deterministic for its arguments (seeded, no shared random
/// state) and draws a 256x256 image in a few milliseconds. Pixel row 0 is the top of the image.
/// Textures meant to repeat (noise, asphalt, bricks, roof tiles, façades, stripes, checker) tile
/// seamlessly when their cell counts divide the size. Bad sizes are clamped by
/// <see cref="Texture2D"/> with a log line; null colour lists log and fall back to white.
/// </summary>
public static class ProceduralTextures
{
    // ---------------------------------------------------------------- simple fills

    /// <summary>
    /// Repeating bands: band k has colour <paramref name="colors"/>[k mod n] and width
    /// <paramref name="stripeWidths"/>[k mod m] pixels. <paramref name="horizontal"/> bands are
    /// stacked from the top row down; otherwise they run left to right.
    /// </summary>
    public static Texture2D Stripes(int width, int height, IReadOnlyList<Color> colors, IReadOnlyList<int> stripeWidths, bool horizontal = true)
    {
        var tex = New(width, height, "Stripes", TextureWrapMode.Repeat);
        if (colors == null || colors.Count == 0 || stripeWidths == null || stripeWidths.Count == 0)
        {
            Log.Warn("ProceduralTextures.Stripes: needs at least one colour and one width; filled white.");
            tex.Fill(Color.white);
            return Done(tex);
        }
        var px = tex.GetRawPixels();
        int length = horizontal ? tex.height : tex.width;
        var line = new Color32[length];
        int band = 0, left = Math.Max(1, stripeWidths[0]);
        for (int i = 0; i < length; i++)
        {
            if (left == 0)
            {
                band++;
                left = Math.Max(1, stripeWidths[band % stripeWidths.Count]);
            }
            line[i] = colors[band % colors.Count];
            left--;
        }
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
                px[y * tex.width + x] = horizontal ? line[y] : line[x];
        return Done(tex);
    }

    /// <summary>A vertical gradient from <paramref name="top"/> (row 0) to <paramref name="bottom"/>.</summary>
    public static Texture2D Gradient(int width, int height, Color top, Color bottom)
    {
        var tex = New(width, height, "Gradient", TextureWrapMode.Clamp);
        var px = tex.GetRawPixels();
        for (int y = 0; y < tex.height; y++)
        {
            Color32 c = Color.Lerp(top, bottom, tex.height == 1 ? 0f : (float)y / (tex.height - 1));
            Array.Fill(px, c, y * tex.width, tex.width);
        }
        return Done(tex);
    }

    /// <summary>
    /// A radial gradient from <paramref name="inner"/> at the centre to <paramref name="outer"/> at
    /// the middle of each edge (corners stay <paramref name="outer"/>): glows, vignettes, headlight pools.
    /// </summary>
    public static Texture2D RadialGradient(int width, int height, Color inner, Color outer)
    {
        var tex = New(width, height, "RadialGradient", TextureWrapMode.Clamp);
        var px = tex.GetRawPixels();
        float cx = tex.width * 0.5f, cy = tex.height * 0.5f;
        for (int y = 0; y < tex.height; y++)
        {
            for (int x = 0; x < tex.width; x++)
            {
                float dx = (x + 0.5f - cx) / cx, dy = (y + 0.5f - cy) / cy;
                px[y * tex.width + x] = Color.Lerp(inner, outer, MathF.Sqrt(dx * dx + dy * dy));
            }
        }
        return Done(tex);
    }

    /// <summary>
    /// A sky: <paramref name="zenith"/> at the top row easing into <paramref name="horizon"/> at
    /// <paramref name="horizonAt"/> (fraction of the height), then towards <paramref name="ground"/>
    /// (default: the horizon colour) at the bottom.
    /// </summary>
    public static Texture2D SkyGradient(int width, int height, Color zenith, Color horizon, Color? ground = null, float horizonAt = 0.5f)
    {
        var tex = New(width, height, "Sky", TextureWrapMode.Clamp);
        var px = tex.GetRawPixels();
        float split = Math.Clamp(horizonAt, 0.01f, 1f) * tex.height;
        var low = ground ?? horizon;
        for (int y = 0; y < tex.height; y++)
        {
            float fy = y + 0.5f;
            Color c;
            if (fy <= split)
            {
                float t = fy / split;
                c = Color.Lerp(zenith, horizon, t * t);
            }
            else
            {
                float t = (fy - split) / Math.Max(1f, tex.height - split);
                c = Color.Lerp(horizon, low, MathF.Sqrt(t));
            }
            Array.Fill(px, (Color32)c, y * tex.width, tex.width);
        }
        return Done(tex);
    }

    /// <summary>Squares of <paramref name="cellSize"/> pixels alternating <paramref name="a"/> (top-left) and <paramref name="b"/>.</summary>
    public static Texture2D Checker(int width, int height, int cellSize, Color a, Color b)
    {
        var tex = New(width, height, "Checker", TextureWrapMode.Repeat);
        if (cellSize < 1)
        {
            Log.Warn($"ProceduralTextures.Checker: cell size {cellSize} is below 1; using 1.");
            cellSize = 1;
        }
        var px = tex.GetRawPixels();
        Color32 ca = a, cb = b;
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
                px[y * tex.width + x] = ((x / cellSize + y / cellSize) & 1) == 0 ? ca : cb;
        return Done(tex);
    }

    /// <summary>
    /// Seeded fractal value noise blended from <paramref name="colorA"/> (0) to
    /// <paramref name="colorB"/> (1). <paramref name="scale"/> is the size in pixels of the
    /// coarsest features; each of the <paramref name="octaves"/> halves it at half the strength.
    /// Tiles seamlessly. The same seed always gives the same image.
    /// </summary>
    public static Texture2D Noise(int width, int height, int seed, float scale, Color colorA, Color colorB, int octaves = 4)
    {
        var tex = New(width, height, "Noise", TextureWrapMode.Repeat);
        if (!(scale >= 1f))
        {
            Log.Warn($"ProceduralTextures.Noise: scale {scale} is below 1 pixel; using 1.");
            scale = 1f;
        }
        octaves = Math.Clamp(octaves, 1, 8);
        int periodX = Math.Max(1, (int)MathF.Round(tex.width / scale));
        int periodY = Math.Max(1, (int)MathF.Round(tex.height / scale));
        var px = tex.GetRawPixels();
        for (int y = 0; y < tex.height; y++)
        {
            float v = (y + 0.5f) / tex.height;
            for (int x = 0; x < tex.width; x++)
            {
                float n = Fractal((x + 0.5f) / tex.width, v, periodX, periodY, seed, octaves);
                px[y * tex.width + x] = Color.LerpUnclamped(colorA, colorB, n);
            }
        }
        return Done(tex);
    }

    // ---------------------------------------------------------------- text

    /// <summary>
    /// A texture just large enough for <paramref name="text"/> in the built-in font at
    /// <paramref name="scale"/>, plus <paramref name="padding"/> pixels (unscaled) on every side:
    /// signs, plates, labels. Point-filtered and clamped so the pixels stay crisp.
    /// </summary>
    public static Texture2D Text(string text, int scale, Color foreground, Color background, int padding = 2)
    {
        scale = Math.Max(1, scale);
        padding = Math.Max(0, padding);
        var (w, h) = BitmapFont.Measure(text, scale);
        var tex = New(Math.Max(1, w + 2 * padding), Math.Max(1, h + 2 * padding), "Text", TextureWrapMode.Clamp);
        tex.filterMode = FilterMode.Point;
        tex.Fill(background);
        BitmapFont.Draw(tex, padding, padding, text, scale, foreground);
        return Done(tex);
    }

    /// <summary>
    /// Prints <paramref name="text"/> into <paramref name="texture"/> with its top-left at pixel
    /// (<paramref name="x"/>, <paramref name="y"/>) and applies the texture. See <see cref="BitmapFont.Draw"/>.
    /// </summary>
    public static void DrawText(Texture2D texture, int x, int y, string text, int scale, Color color)
    {
        if (texture == null)
        {
            Log.Error("ProceduralTextures.DrawText: texture is null; nothing drawn.");
            return;
        }
        BitmapFont.Draw(texture, x, y, text, scale, color);
        texture.Apply();
    }

    // ---------------------------------------------------------------- world surfaces

    /// <summary>
    /// A road surface: speckled asphalt with solid edge lines and lane dividers. u (columns) runs
    /// across the road, left edge to right edge, and the lanes are equal; v (rows) runs along it and
    /// one texture height is one dash period, so on a strip built with
    /// <c>AddExtrudedStrip(..., uvScale: period)</c> dashes repeat every <c>period</c> metres.
    /// <paramref name="lineWidth"/> and <paramref name="edgeInset"/> are fractions of the width;
    /// <paramref name="dashFraction"/> of each period is painted (1 = solid dividers).
    /// </summary>
    public static Texture2D LaneMarkings(int width = 256, int height = 256, int lanes = 2, int seed = 1,
        Color? asphalt = null, Color? paint = null, float lineWidth = 0.03f, float edgeInset = 0.02f, float dashFraction = 0.5f)
    {
        var tex = New(width, height, "LaneMarkings", TextureWrapMode.Repeat);
        if (lanes < 1)
        {
            Log.Warn($"ProceduralTextures.LaneMarkings: {lanes} lanes; using 1.");
            lanes = 1;
        }
        Color road = asphalt ?? new Color(0.22f, 0.22f, 0.23f);
        Color line = paint ?? new Color(0.92f, 0.92f, 0.88f);
        int w = tex.width, h = tex.height;
        float lw = Math.Clamp(lineWidth, 0f, 0.5f) * w;
        float inset = Math.Clamp(edgeInset, 0f, 0.5f) * w;

        // Paint coverage per column for the edges and for the dividers (those are dashed).
        var edgeCover = new float[w];
        var dividerCover = new float[w];
        for (int x = 0; x < w; x++)
        {
            edgeCover[x] = Math.Max(Cover(x, inset, inset + lw), Cover(x, w - inset - lw, w - inset));
            float d = 0f;
            for (int k = 1; k < lanes; k++)
            {
                float c = (float)k / lanes * w;
                d = Math.Max(d, Cover(x, c - lw * 0.5f, c + lw * 0.5f));
            }
            dividerCover[x] = d;
        }
        int dashRows = (int)MathF.Round(Math.Clamp(dashFraction, 0f, 1f) * h);
        int periodX = Math.Max(1, w / 4), periodY = Math.Max(1, h / 4);
        var px = tex.GetRawPixels();
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h;
            bool dashOn = y < dashRows;
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w;
                float grain = Fractal(u, v, periodX, periodY, seed, 2);
                Color c = road * (0.86f + 0.28f * grain);
                if (Hash01(x, y, seed ^ 0x5F3759DF) > 0.985f) c = Color.Lerp(c, Color.white, 0.25f);
                c.a = 1f;
                float cover = Math.Max(edgeCover[x], dashOn ? dividerCover[x] : 0f);
                if (cover > 0f)
                {
                    float wear = Fractal(u, v, periodX, periodY, seed + 17, 2);
                    c = Color.Lerp(c, Color.Lerp(line, c, wear * 0.3f), cover);
                }
                px[y * w + x] = c;
            }
        }
        return Done(tex);
    }

    /// <summary>
    /// Running-bond brick wall: <paramref name="rows"/> courses of <paramref name="columns"/>
    /// bricks, every other course shifted half a brick, each brick slightly different in tone,
    /// with <paramref name="mortarPixels"/>-wide joints. Tiles when <paramref name="rows"/> is even.
    /// </summary>
    public static Texture2D Bricks(int width = 256, int height = 256, int rows = 8, int columns = 4, Color? brick = null, Color? mortar = null, int seed = 1, int mortarPixels = 2)
    {
        var tex = New(width, height, "Bricks", TextureWrapMode.Repeat);
        rows = Math.Max(1, rows);
        columns = Math.Max(1, columns);
        Color b = brick ?? new Color(0.62f, 0.28f, 0.2f);
        Color m = mortar ?? new Color(0.75f, 0.73f, 0.68f);
        int w = tex.width, h = tex.height;
        float rowH = (float)h / rows, colW = (float)w / columns;
        var px = tex.GetRawPixels();
        for (int y = 0; y < h; y++)
        {
            int row = (int)(y / rowH);
            float fy = y - row * rowH;
            float shift = (row & 1) == 1 ? colW * 0.5f : 0f;
            for (int x = 0; x < w; x++)
            {
                float sx = x + shift;
                int col = (int)(sx / colW);
                float fx = sx - col * colW;
                col %= columns;
                bool joint = fy < mortarPixels || fx < mortarPixels;
                float grain = Hash01(x, y, seed) * 0.12f;
                Color c;
                if (joint) c = m * (0.9f + grain);
                else c = b * (0.82f + 0.3f * Hash01(col, row, seed + 1) + grain);
                c.a = 1f;
                px[y * w + x] = c;
            }
        }
        return Done(tex);
    }

    /// <summary>
    /// Clay roof tiles: <paramref name="rows"/> overlapping rows of <paramref name="columns"/>
    /// rounded tiles, shadowed under each overlap, joints staggered per row, tones varied by seed.
    /// v runs down the slope in rows, so map the eave at the bottom of the texture.
    /// </summary>
    public static Texture2D RoofTiles(int width = 256, int height = 256, int rows = 8, int columns = 8, Color? tile = null, int seed = 1)
    {
        var tex = New(width, height, "RoofTiles", TextureWrapMode.Repeat);
        rows = Math.Max(1, rows);
        columns = Math.Max(1, columns);
        Color t = tile ?? new Color(0.7f, 0.32f, 0.2f);
        int w = tex.width, h = tex.height;
        float rowH = (float)h / rows, colW = (float)w / columns;
        var px = tex.GetRawPixels();
        for (int y = 0; y < h; y++)
        {
            int row = (int)(y / rowH);
            float fy = (y - row * rowH) / rowH;
            float shift = (row & 1) == 1 ? colW * 0.5f : 0f;
            float overlap = 0.55f + 0.45f * SmoothStep(0f, 0.35f, fy);
            for (int x = 0; x < w; x++)
            {
                float sx = x + shift;
                int col = (int)(sx / colW);
                float fx = (sx - col * colW) / colW;
                col %= columns;
                float curve = 0.8f + 0.2f * MathF.Sin(MathF.PI * fx);
                float tone = 0.88f + 0.24f * Hash01(col, row, seed);
                Color c = t * (overlap * curve * tone * (0.95f + 0.1f * Hash01(x, y, seed + 3)));
                c.a = 1f;
                px[y * w + x] = c;
            }
        }
        return Done(tex);
    }

    /// <summary>
    /// A building façade: a grid of <paramref name="columns"/> x <paramref name="rows"/> cells (one
    /// window each, a floor per row), framed glass with a mullion on a slightly mottled wall. A
    /// seeded <paramref name="litFraction"/> of windows glow in <paramref name="lit"/> for night
    /// scenes. Tiles, so a wall built with a uvScale of one floor height repeats per floor.
    /// </summary>
    public static Texture2D Windows(int width = 256, int height = 256, int columns = 4, int rows = 4, Color? wall = null, Color? glass = null,
        Color? frame = null, int seed = 1, float litFraction = 0f, Color? lit = null)
    {
        var tex = New(width, height, "Windows", TextureWrapMode.Repeat);
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
        Color wallC = wall ?? new Color(0.86f, 0.82f, 0.72f);
        Color glassC = glass ?? new Color(0.32f, 0.45f, 0.55f);
        Color frameC = frame ?? new Color(0.95f, 0.95f, 0.93f);
        Color litC = lit ?? new Color(1f, 0.86f, 0.55f);
        int w = tex.width, h = tex.height;
        float cellW = (float)w / columns, cellH = (float)h / rows;
        float frameW = Math.Max(1f, MathF.Round(cellW * 0.04f));
        var px = tex.GetRawPixels();
        for (int y = 0; y < h; y++)
        {
            int row = (int)(y / cellH);
            float fy = (y + 0.5f - row * cellH) / cellH;
            for (int x = 0; x < w; x++)
            {
                int col = (int)(x / cellW);
                float fx = (x + 0.5f - col * cellW) / cellW;
                // Window occupies the middle of the cell, sill lower than the lintel is high.
                const float left = 0.2f, right = 0.8f, top = 0.18f, bottom = 0.72f;
                Color c = wallC * (0.94f + 0.1f * Hash01(x >> 1, y >> 1, seed));
                if (fx >= left && fx <= right && fy >= top && fy <= bottom)
                {
                    float px0 = (fx - left) * cellW, px1 = (right - fx) * cellW;
                    float py0 = (fy - top) * cellH, py1 = (bottom - fy) * cellH;
                    float mid = MathF.Abs(fx - 0.5f) * cellW;
                    if (px0 < frameW || px1 < frameW || py0 < frameW || py1 < frameW || mid < frameW * 0.5f)
                        c = frameC;
                    else if (Hash01(col, row, seed + 7) < litFraction)
                        c = litC * (0.9f + 0.1f * (1f - fy));
                    else
                    {
                        float shine = (fy - top) / (bottom - top);
                        c = Color.Lerp(glassC * 1.25f, glassC * 0.8f, shine);
                        if (((fx - fy) * 6f % 1f + 1f) % 1f < 0.12f) c = Color.Lerp(c, Color.white, 0.15f);
                    }
                }
                else if (fy > bottom && fy < bottom + 0.04f && fx > left - 0.03f && fx < right + 0.03f)
                    c = wallC * 0.75f; // sill shadow
                c.a = 1f;
                px[y * w + x] = c;
            }
        }
        return Done(tex);
    }

    // ---------------------------------------------------------------- UI sprites

    /// <summary>
    /// An anti-aliased disc filling a <paramref name="size"/> square on <paramref name="background"/>
    /// (transparent by default), with an optional ring of <paramref name="borderWidth"/> pixels
    /// in <paramref name="borderColor"/>.
    /// </summary>
    public static Texture2D Circle(int size, Color fill, Color? background = null, float borderWidth = 0f, Color? borderColor = null)
    {
        var tex = New(size, size, "Circle", TextureWrapMode.Clamp);
        float r = tex.width * 0.5f;
        Shape(tex, fill, background ?? Color.clear, borderWidth, borderColor ?? fill,
            (x, y) => MathF.Sqrt(x * x + y * y) - r);
        return Done(tex);
    }

    /// <summary>
    /// An anti-aliased rectangle with corners of <paramref name="radius"/> pixels covering the
    /// texture (buttons, panels, bars), on <paramref name="background"/> (transparent by default),
    /// with an optional border.
    /// </summary>
    public static Texture2D RoundedRect(int width, int height, float radius, Color fill, Color? background = null, float borderWidth = 0f, Color? borderColor = null)
    {
        var tex = New(width, height, "RoundedRect", TextureWrapMode.Clamp);
        float hx = tex.width * 0.5f, hy = tex.height * 0.5f;
        float r = Math.Clamp(radius, 0f, Math.Min(hx, hy));
        Shape(tex, fill, background ?? Color.clear, borderWidth, borderColor ?? fill, (x, y) =>
        {
            float qx = MathF.Abs(x) - (hx - r), qy = MathF.Abs(y) - (hy - r);
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        });
        return Done(tex);
    }

    // ---------------------------------------------------------------- shared helpers

    /// <summary>Straight-alpha "over": <paramref name="src"/> painted with <paramref name="coverage"/> (times its alpha) onto <paramref name="dst"/>.</summary>
    internal static Color32 Over(Color32 dst, Color32 src, float coverage)
    {
        Color d = dst, s = src;
        float sa = s.a * Math.Clamp(coverage, 0f, 1f);
        float oa = sa + d.a * (1f - sa);
        if (oa <= 0f) return new Color32(0, 0, 0, 0);
        float k = d.a * (1f - sa);
        return new Color((s.r * sa + d.r * k) / oa, (s.g * sa + d.g * k) / oa, (s.b * sa + d.b * k) / oa, oa);
    }

    private static void Shape(Texture2D tex, Color fill, Color background, float borderWidth, Color border, Func<float, float, float> signedDistance)
    {
        var px = tex.GetRawPixels();
        float cx = tex.width * 0.5f, cy = tex.height * 0.5f;
        float bw = Math.Max(0f, borderWidth);
        Color32 bg = background, fc = fill, bc = border;
        for (int y = 0; y < tex.height; y++)
        {
            for (int x = 0; x < tex.width; x++)
            {
                float sd = signedDistance(x + 0.5f - cx, y + 0.5f - cy);
                var c = bg;
                if (bw > 0f)
                {
                    c = Over(c, bc, Math.Clamp(0.5f - sd, 0f, 1f));
                    c = Over(c, fc, Math.Clamp(0.5f - (sd + bw), 0f, 1f));
                }
                else c = Over(c, fc, Math.Clamp(0.5f - sd, 0f, 1f));
                px[y * tex.width + x] = c;
            }
        }
    }

    private static Texture2D New(int width, int height, string name, TextureWrapMode wrap) =>
        new(width, height) { name = name, wrapMode = wrap };

    private static Texture2D Done(Texture2D tex)
    {
        tex.Apply();
        return tex;
    }

    /// <summary>How much of pixel column [x, x+1) lies inside [a, b).</summary>
    private static float Cover(int x, float a, float b) => Math.Clamp(Math.Min(x + 1f, b) - Math.Max(x, a), 0f, 1f);

    /// <summary>Hermite step from 0 at <paramref name="edge0"/> to 1 at <paramref name="edge1"/>.</summary>
    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A seeded hash of an integer pair.</summary>
    public static uint Hash(int x, int y, int seed)
    {
        uint h = (uint)seed * 0x9E3779B1u;
        h ^= (uint)x * 0x85EBCA77u;
        h = (h << 13) | (h >> 19);
        h ^= (uint)y * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    /// <summary>A seeded hash of an integer pair mapped to 0..1.</summary>
    public static float Hash01(int x, int y, int seed) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    /// <summary>Value noise on a lattice that wraps every <paramref name="periodX"/> x <paramref name="periodY"/> cells.</summary>
    public static float ValueNoise(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        int xa = Wrap(x0, periodX), xb = Wrap(x0 + 1, periodX);
        int ya = Wrap(y0, periodY), yb = Wrap(y0 + 1, periodY);
        float a = Hash01(xa, ya, seed), b = Hash01(xb, ya, seed);
        float c = Hash01(xa, yb, seed), d = Hash01(xb, yb, seed);
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Octaves of tileable value noise at (u, v) in 0..1 texture space; result 0..1.</summary>
    public static float Fractal(float u, float v, int periodX, int periodY, int seed, int octaves)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * ValueNoise(u * periodX, v * periodY, periodX, periodY, seed + o * 1013);
            norm += amp;
            amp *= 0.5f;
            periodX *= 2;
            periodY *= 2;
        }
        return sum / norm;
    }

    private static int Wrap(int i, int period)
    {
        i %= period;
        return i < 0 ? i + period : i;
    }
}
