using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// Bus liveries painted in code. A livery texture holds both side views of the body:
/// the upper half (v 0.5..1) is the right side, front at the right; the lower half (v 0..0.5) the
/// left side, front at the left. Graphics are mirrored between the halves so swooshes sweep the
/// same way on both sides, while the company lettering reads left to right on each.
/// Within a half, u runs across the body length and v from the bottom of the skirt to the roof;
/// the top rows are the roof colour. Deterministic by index: index n and n + <see cref="Count"/>
/// share a design, the latter with shifted colours.
/// </summary>
public static class LiveryGenerator
{
    public const int Count = 8;
    public const int Width = 1024;
    public const int Height = 512;
    public const int SideHeight = Height / 2;

    /// <summary>Where the lettering sits by default, as a fraction of body height (the panel under the windows of a high-decker).</summary>
    public const float DefaultLetterHeight = 0.5f;

    private static readonly string[] Names =
    [
        "LINTAS JAYA", "SINAR MANDIRI", "CAHAYA TRANS", "BAYU ANGKASA",
        "PELITA SENJA", "TIRTA LESTARI", "ARUNA SAKTI", "KARYA SAMUDRA",
    ];

    private enum Pattern { Swoosh, GradientBand, Slashes, Wave, Split }

    private readonly record struct Design(Pattern Pattern, Color Base, Color Accent1, Color Accent2, Color Roof, Color Letter, Color LetterShadow);

    private static readonly Design[] Designs =
    [
        new(Pattern.Swoosh, ModelKit.Rgb(244, 244, 240), ModelKit.Rgb(200, 24, 30), ModelKit.Rgb(250, 140, 20), ModelKit.Rgb(250, 250, 250), ModelKit.Rgb(190, 20, 28), ModelKit.Rgb(60, 10, 10)),
        new(Pattern.GradientBand, ModelKit.Rgb(18, 42, 110), ModelKit.Rgb(232, 180, 40), ModelKit.Rgb(60, 120, 210), ModelKit.Rgb(235, 235, 240), ModelKit.Rgb(250, 220, 90), ModelKit.Rgb(8, 16, 40)),
        new(Pattern.Slashes, ModelKit.Rgb(250, 200, 30), ModelKit.Rgb(20, 20, 24), ModelKit.Rgb(240, 110, 20), ModelKit.Rgb(250, 250, 245), ModelKit.Rgb(20, 20, 24), ModelKit.Rgb(250, 240, 200)),
        new(Pattern.Wave, ModelKit.Rgb(24, 120, 70), ModelKit.Rgb(245, 245, 240), ModelKit.Rgb(160, 210, 60), ModelKit.Rgb(240, 245, 240), ModelKit.Rgb(250, 250, 250), ModelKit.Rgb(10, 50, 30)),
        new(Pattern.Swoosh, ModelKit.Rgb(110, 20, 60), ModelKit.Rgb(200, 200, 210), ModelKit.Rgb(240, 90, 150), ModelKit.Rgb(230, 230, 235), ModelKit.Rgb(240, 240, 250), ModelKit.Rgb(40, 5, 20)),
        new(Pattern.Split, ModelKit.Rgb(200, 204, 210), ModelKit.Rgb(190, 30, 40), ModelKit.Rgb(30, 70, 160), ModelKit.Rgb(245, 245, 245), ModelKit.Rgb(30, 60, 150), ModelKit.Rgb(250, 250, 250)),
        new(Pattern.GradientBand, ModelKit.Rgb(240, 120, 20), ModelKit.Rgb(20, 40, 90), ModelKit.Rgb(250, 200, 60), ModelKit.Rgb(250, 245, 235), ModelKit.Rgb(20, 40, 90), ModelKit.Rgb(250, 230, 200)),
        new(Pattern.Wave, ModelKit.Rgb(20, 130, 140), ModelKit.Rgb(250, 250, 250), ModelKit.Rgb(190, 230, 40), ModelKit.Rgb(240, 250, 250), ModelKit.Rgb(250, 250, 250), ModelKit.Rgb(5, 40, 45)),
    ];

    /// <summary>The invented operator name painted on livery <paramref name="index"/>.</summary>
    public static string CompanyName(int index) => Names[Normalize(index, "CompanyName") % Count];

    /// <summary>
    /// The shared livery texture for <paramref name="index"/> (built on first use, then cached);
    /// <paramref name="letterHeight"/> is the lettering's centre as a fraction of body height, so
    /// a body can keep it clear of its windows. A negative index logs and uses 0.
    /// </summary>
    public static Texture2D Get(int index, float letterHeight = DefaultLetterHeight)
    {
        index = Normalize(index, "Get");
        int letterKey = (int)MathF.Round(Math.Clamp(letterHeight, 0f, 1f) * 100f);
        return ModelCache.Get("Livery:" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + letterKey.ToString(System.Globalization.CultureInfo.InvariantCulture),
            () => Generate(index, letterKey / 100f));
    }

    /// <summary>A new, unshared livery texture; see <see cref="Get"/>.</summary>
    public static Texture2D Generate(int index, float letterHeight = DefaultLetterHeight)
    {
        index = Normalize(index, "Generate");
        var d = Designs[index % Count];
        int variant = index / Count;
        if (variant > 0) d = Shift(d, variant);
        var tex = new Texture2D(Width, Height) { name = "Livery " + CompanyName(index), wrapMode = TextureWrapMode.Clamp };
        var px = tex.GetRawPixels();
        for (int y = 0; y < SideHeight; y++)
        {
            // Row 0 is the top of the right-side picture; t is the height on the body (0 skirt, 1 roof).
            float t = 1f - (y + 0.5f) / SideHeight;
            t = (t - 0.01f) / 0.98f;
            for (int x = 0; x < Width; x++)
            {
                float s = (x + 0.5f) / Width;
                Color32 c = Paint(d, s, t);
                px[y * Width + x] = c;
                px[(y + SideHeight) * Width + (Width - 1 - x)] = c;
            }
        }
        Letter(tex, CompanyName(index), d, Math.Clamp(letterHeight, 0.05f, 0.95f));
        tex.Apply();
        return tex;
    }

    private static int Normalize(int index, string caller)
    {
        if (index >= 0) return index;
        Log.Warn($"LiveryGenerator.{caller}: livery index {index} is negative; using 0.");
        return 0;
    }

    private static Design Shift(Design d, int variant)
    {
        float turn = 0.13f * variant;
        return d with { Base = Hue(d.Base, turn), Accent1 = Hue(d.Accent1, turn), Accent2 = Hue(d.Accent2, -turn) };
    }

    private static Color Hue(Color c, float turn)
    {
        Color.RGBToHSV(c, out float h, out float s, out float v);
        h = (h + turn) % 1f;
        if (h < 0f) h += 1f;
        return Color.HSVToRGB(h, s, v);
    }

    /// <summary>Colour of the body at length fraction <paramref name="s"/> (0 rear, 1 front) and height <paramref name="t"/>.</summary>
    private static Color Paint(in Design d, float s, float t)
    {
        if (t > 0.97f) return d.Roof;
        Color c = d.Base;
        switch (d.Pattern)
        {
            case Pattern.Swoosh:
            {
                // Two bands rising from the front skirt towards the rear roof line.
                float r = 1f - s;
                float centre = 0.12f + 0.62f * r * r;
                float w = 0.05f + 0.05f * r;
                if (MathF.Abs(t - centre) < w) c = d.Accent1;
                else if (MathF.Abs(t - (centre - w - 0.045f)) < 0.022f + 0.02f * r) c = d.Accent2;
                if (t < 0.08f) c = d.Accent1;
                break;
            }
            case Pattern.GradientBand:
            {
                float g = Math.Clamp((0.55f - t) / 0.45f, 0f, 1f);
                c = Color.Lerp(d.Base, d.Accent2, g * g * 0.8f);
                if (t > 0.5f && t < 0.55f) c = d.Accent1;
                if (t > 0.2f && t < 0.23f && s > 0.1f) c = d.Accent1;
                break;
            }
            case Pattern.Slashes:
            {
                // Three slanted stripes at the rear, one long belt stripe.
                float k = s * 3.2f + t * 0.9f;
                if (s < 0.42f)
                {
                    float f = k - MathF.Floor(k * 4f) / 4f;
                    if (f < 0.08f) c = d.Accent1;
                    else if (f < 0.12f) c = d.Accent2;
                }
                if (t > 0.5f && t < 0.545f) c = d.Accent1;
                if (t < 0.1f) c = d.Accent2;
                break;
            }
            case Pattern.Wave:
            {
                float w = 0.3f + 0.08f * MathF.Sin(s * MathF.PI * 3f);
                if (MathF.Abs(t - w) < 0.05f) c = d.Accent1;
                else if (MathF.Abs(t - (w - 0.1f)) < 0.02f) c = d.Accent2;
                else if (t < w - 0.12f) c = Color.Lerp(d.Base, Color.black, 0.25f);
                break;
            }
            case Pattern.Split:
            {
                float edge = 0.28f + 0.2f * MathF.Max(0f, 0.55f - s);
                if (t < edge) c = d.Accent2;
                else if (t < edge + 0.05f) c = d.Accent1;
                break;
            }
        }
        // A gentle sheen: paint a touch lighter towards the top.
        return Color.Lerp(c, Color.white, 0.06f * t);
    }

    private static void Letter(Texture2D tex, string name, in Design d, float letterHeight)
    {
        const int scale = 4;
        var (w, h) = BitmapFont.Measure(name, scale);
        int x = (Width - w) / 2;
        float tv = 0.01f + 0.98f * letterHeight;
        int yRight = (int)((1f - tv) * SideHeight) - h / 2;
        int yLeft = yRight + SideHeight;
        foreach (int y in (ReadOnlySpan<int>)[yRight, yLeft])
        {
            // A thin outline keeps the name readable over stripes of any colour.
            for (int oy = -2; oy <= 2; oy += 2)
                for (int ox = -2; ox <= 2; ox += 2)
                    if (ox != 0 || oy != 0) BitmapFont.Draw(tex, x + ox, y + oy, name, scale, d.LetterShadow);
            BitmapFont.Draw(tex, x, y, name, scale, d.Letter);
        }
    }
}
