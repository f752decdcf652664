using Lintas.Platform.Rendering;
using static Lintas.Platform.Rendering.ProceduralTextures;

namespace Lintas.Game.Content.Models;

/// <summary>
/// The world's surface textures, drawn in code when a map is built: asphalt with grain, cracks and patches, worn
/// lane paint, kerb and paving joints, grass with bare patches, flooded rice paddies in rows, shophouse façades and
/// the soft disc under trees. Each is a modulator (mostly light greys) multiplied into the mesh's vertex colour, so
/// one texture serves every tint; each repeats seamlessly, is mipmapped (bilinear filter) and is the same for the
/// same seed every run. Sizes stay small (at most 256 a side) so a software rasteriser samples them from cache.
/// </summary>
public static class SurfaceTextures
{
    /// <summary>Metres of road one asphalt texture covers along the road (across, it spans the road's width).</summary>
    public const float AsphaltMetres = 12f;

    /// <summary>Metres of line one paint texture covers along a lane line.</summary>
    public const float PaintMetres = 4f;

    /// <summary>
    /// Asphalt across a whole road (u: left edge to right edge) and <see cref="AsphaltMetres"/> along it: fine
    /// aggregate grain, broad stains, darker wheel-worn bands, a few hairline cracks, repaired patches with hard
    /// edges and a rougher, darker strip at each edge where the surface crumbles.
    /// </summary>
    public static Texture2D Asphalt(int seed = 3, int size = 256)
    {
        var tex = New(size, size, "Asphalt");
        var px = tex.GetRawPixels();
        int n = tex.width;
        var rng = new RandomSource(seed);
        // patches: rectangles in texture space, each lighter or darker than the surface around it
        var patches = new (float u0, float v0, float u1, float v1, float tone)[2];
        for (int i = 0; i < patches.Length; i++)
        {
            float w = rng.Range(0.1f, 0.22f), h = rng.Range(0.08f, 0.2f);
            float u = rng.Range(0.08f, 0.92f - w), v = rng.Range(0f, 1f - h);
            patches[i] = (u, v, u + w, v + h, rng.Value < 0.6f ? 0.88f : 1.07f);
        }
        for (int y = 0; y < n; y++)
        {
            float v = (y + 0.5f) / n;
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n;
                float broad = Fractal(u, v, 3, 3, seed, 3);
                float grain = Fractal(u, v, 32, 32, seed + 5, 2);
                float tone = 0.74f + 0.16f * broad + 0.1f * grain;
                float speck = Hash01(x, y, seed + 9);
                if (speck > 0.97f) tone += 0.12f;
                else if (speck < 0.03f) tone -= 0.1f;
                // wheel paths polish the surface a little darker
                float lane = u * 2f % 1f;
                tone -= 0.04f * (Band(lane, 0.25f, 0.07f) + Band(lane, 0.75f, 0.07f));
                foreach (var p in patches)
                    if (u >= p.u0 && u < p.u1 && v >= p.v0 && v < p.v1)
                    {
                        bool seam = u - p.u0 < 0.006f || p.u1 - u < 0.006f || v - p.v0 < 0.006f || p.v1 - v < 0.006f;
                        tone = seam ? tone * 0.82f : tone * p.tone + 0.03f * (grain - 0.5f);
                    }
                tone *= Crack(u, v, seed);
                float edge = MathF.Min(u, 1f - u);
                if (edge < 0.035f) tone *= 0.82f + 0.18f * Fractal(u, v, 64, 16, seed + 13, 1);
                px[y * n + x] = Grey(tone);
            }
        }
        return Done(tex);
    }

    /// <summary>Lane paint across a line (u) and <see cref="PaintMetres"/> along it (v), worn through to the asphalt in flecks and scuffs.</summary>
    public static Texture2D Paint(int seed = 7, int width = 16, int height = 128)
    {
        var tex = New(width, height, "Lane paint");
        var px = tex.GetRawPixels();
        for (int y = 0; y < tex.height; y++)
        {
            float v = (y + 0.5f) / tex.height;
            for (int x = 0; x < tex.width; x++)
            {
                float u = (x + 0.5f) / tex.width;
                float wear = Fractal(u, v, 2, 16, seed, 3);
                float fleck = Hash01(x, y, seed + 1);
                // worn paint shows the dark asphalt beneath (about a third of the white)
                float t = wear > 0.7f || fleck > 0.95f ? 0.34f : 0.9f + 0.1f * Fractal(u, v, 4, 32, seed + 2, 1);
                px[y * tex.width + x] = Grey(t);
            }
        }
        return Done(tex);
    }

    /// <summary>Concrete kerbs and paving: grain and a dark joint across every texture height (one block per metre along the road).</summary>
    public static Texture2D Kerb(int seed = 11, int size = 64)
    {
        var tex = New(size, size, "Kerb");
        var px = tex.GetRawPixels();
        int n = tex.width;
        for (int y = 0; y < n; y++)
        {
            float v = (y + 0.5f) / n;
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n;
                float t = 0.8f + 0.12f * Fractal(u, v, 4, 4, seed, 2) + 0.08f * (Hash01(x, y, seed + 1) - 0.5f);
                if (y < 2) t *= 0.55f; // the joint
                else if (y < 4 || y >= n - 1) t *= 0.85f; // chipped edges either side of it
                px[y * n + x] = Grey(t);
            }
        }
        return Done(tex);
    }

    /// <summary>Grass over a 16 m square: clumps and blades in light and dark, a few bare earth patches tinted brown.</summary>
    public static Texture2D Grass(int seed = 11, int size = 256)
    {
        var tex = New(size, size, "Grass");
        var px = tex.GetRawPixels();
        int n = tex.width;
        for (int y = 0; y < n; y++)
        {
            float v = (y + 0.5f) / n;
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n;
                float clump = Fractal(u, v, 8, 8, seed, 3);
                float blade = Hash01(x, y, seed + 3);
                float t = 0.66f + 0.3f * clump + 0.16f * (blade - 0.5f);
                var c = new Color(t, t, t * 0.95f, 1f);
                float bare = Fractal(u, v, 3, 3, seed + 7, 3);
                if (bare > 0.6f)
                {
                    float k = Math.Clamp((bare - 0.6f) * 8f, 0f, 1f);
                    c = Color.Lerp(c, new Color(1f, 0.8f, 0.55f, 1f) * (0.85f + 0.1f * blade), k * 0.8f);
                }
                c.a = 1f;
                px[y * n + x] = c;
            }
        }
        return Done(tex);
    }

    /// <summary>Metres of paddy one texture covers across the rows: two rows 1.2 m apart.</summary>
    public const float PaddyMetres = 2.4f;

    /// <summary>
    /// A flooded rice paddy across two rows (u) and along them (v): sky glinting on water, muddy shallows, and at
    /// u = 0.21 and 0.71 (where the planted rows stand) a band of young shoots with a ragged edge. 32 texels a side
    /// (7.5 cm each, fine from the road): the fields line both sides of a connection, so their texture is kept the
    /// smallest of all.
    /// </summary>
    public static Texture2D Paddy(int seed = 17, int size = 32)
    {
        var tex = New(size, size, "Paddy");
        var px = tex.GetRawPixels();
        int n = tex.width;
        var water = new Color(0.8f, 0.95f, 1f, 1f);
        var mud = new Color(0.95f, 0.82f, 0.6f, 1f);
        var shoot = new Color(0.8f, 0.94f, 0.55f, 1f); // soft young green: the field's own colour tints it
        for (int y = 0; y < n; y++)
        {
            float v = (y + 0.5f) / n;
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n;
                float ripple = Fractal(u, v, 4, 16, seed, 2);
                var c = Color.Lerp(water * 0.8f, water, ripple);
                float shallows = Fractal(u, v, 2, 4, seed + 1, 3);
                if (shallows > 0.55f) c = Color.Lerp(c, mud * 0.85f, Math.Clamp((shallows - 0.55f) * 4f, 0f, 0.8f));
                float ragged = 0.05f + 0.04f * Fractal(u, v, 1, 32, seed + 2, 2);
                float row = MathF.Max(Band(u, 0.21f, ragged), Band(u, 0.71f, ragged));
                if (row > 0f && Hash01(x, y, seed + 3) < 0.45f + 0.5f * row)
                    c = shoot * (0.65f + 0.35f * Hash01(x >> 1, y, seed + 4));
                else if (Hash01(x, y, seed + 5) > 0.995f) c = shoot * 0.8f; // a stray shoot
                c.a = 1f;
                px[y * n + x] = c;
            }
        }
        return Done(tex);
    }

    /// <summary>
    /// One floor (3.4 m) of a town building, two bays wide: framed windows with louvred transoms and sills, an air
    /// conditioner under one, a floor band at the foot, rain streaks down the render; <paramref name="litFraction"/>
    /// of the panes are warm (curtains by day, lamps by night).
    /// </summary>
    public static Texture2D Facade(int seed = 5, int size = 128, float litFraction = 0.2f)
    {
        var tex = New(size, size, "Facade");
        var px = tex.GetRawPixels();
        int n = tex.width;
        var wall = new Color(1f, 1f, 1f, 1f);
        var glass = new Color(0.3f, 0.4f, 0.48f, 1f);
        var frame = new Color(0.55f, 0.5f, 0.45f, 1f);
        var warm = new Color(0.95f, 0.8f, 0.55f, 1f);
        var unit = new Color(0.85f, 0.86f, 0.84f, 1f);
        for (int y = 0; y < n; y++)
        {
            float fy = (y + 0.5f) / n; // 0 = top of the floor
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n;
                int bay = (int)(u * 2f);
                float fx = u * 2f - bay;
                float streak = Fractal(u, fy, 16, 1, seed, 2);
                var c = wall * (0.86f + 0.08f * Fractal(u, fy, 8, 8, seed + 1, 2) - (streak > 0.7f ? 0.08f * (streak - 0.7f) / 0.3f * fy : 0f));
                if (fy > 0.93f) c = wall * 0.72f; // floor band
                else if (fy > 0.9f) c = wall * 0.62f; // its shadow line
                const float left = 0.18f, right = 0.82f, top = 0.16f, bottom = 0.68f, transom = 0.27f;
                if (fx >= left && fx <= right && fy >= top && fy <= bottom)
                {
                    float ex = MathF.Min(fx - left, right - fx) * n * 0.5f, ey = MathF.Min(fy - top, bottom - fy) * n;
                    bool lit = Hash01(bay, 0, seed + 7) < litFraction;
                    if (ex < 1.6f || ey < 1.6f || MathF.Abs(fx - 0.5f) * n * 0.5f < 0.8f || MathF.Abs(fy - transom) * n < 0.8f) c = frame;
                    else if (fy < transom) c = ((y & 3) < 2 ? frame : glass) * 0.9f; // louvres over the window
                    else if (lit) c = warm * (0.85f + 0.15f * (1f - fy));
                    else
                    {
                        float shine = (fy - transom) / (bottom - transom);
                        c = Color.Lerp(glass * 1.3f, glass * 0.75f, shine);
                        if (((fx * 3f - fy * 2f) % 1f + 1f) % 1f < 0.1f) c = Color.Lerp(c, Color.white, 0.12f);
                    }
                }
                else if (fy > bottom && fy < bottom + 0.035f && fx > left - 0.04f && fx < right + 0.04f) c = wall * 0.68f; // sill
                else if (fy > bottom + 0.035f && fy < bottom + 0.06f && fx > left - 0.03f && fx < right + 0.03f) c = wall * 0.78f; // its shadow
                else if (bay == 1 && fy > 0.74f && fy < 0.86f && fx > 0.3f && fx < 0.62f)
                    c = (fy > 0.845f ? unit * 0.6f : ((x & 1) == 0 ? unit * 0.75f : unit)); // an air conditioner
                c.a = 1f;
                px[y * n + x] = c;
            }
        }
        return Done(tex);
    }

    /// <summary>A soft round shadow for the ground under a tree: black, its alpha highest at the centre and gone at the rim.</summary>
    public static Texture2D SoftDisc(int size = 64)
    {
        var tex = new Texture2D(size, size) { name = "Soft disc", wrapMode = TextureWrapMode.Clamp };
        var px = tex.GetRawPixels();
        int n = tex.width;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = r >= 1f ? 0f : 1f - SmoothStep(0.35f, 1f, r);
                px[y * n + x] = new Color(0f, 0f, 0f, a);
            }
        return Done(tex);
    }

    // ---------------------------------------------------------------- helpers

    private static Texture2D New(int width, int height, string name) =>
        new(width, height) { name = name, wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Bilinear };

    private static Texture2D Done(Texture2D tex)
    {
        tex.Apply();
        return tex;
    }

    private static Color32 Grey(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(t, t, t, 1f);
    }

    /// <summary>1 at <paramref name="centre"/>, falling to 0 at <paramref name="half"/> either side.</summary>
    private static float Band(float x, float centre, float half) => Math.Clamp(1f - MathF.Abs(x - centre) / half, 0f, 1f);

    /// <summary>Darkening along a couple of meandering hairline cracks that run mostly along the road.</summary>
    private static float Crack(float u, float v, int seed)
    {
        float k = 1f;
        for (int i = 0; i < 2; i++)
        {
            float at = 0.3f + 0.4f * i + 0.12f * (Fractal(0.5f, v, 1, 6, seed + 20 + i, 2) - 0.5f) * 2f;
            float d = MathF.Abs(u - at);
            // cracks open and close along their length
            if (d < 0.0035f && Fractal(0.5f, v, 1, 4, seed + 30 + i, 1) > 0.6f) k = MathF.Min(k, 0.8f);
        }
        return k;
    }
}
