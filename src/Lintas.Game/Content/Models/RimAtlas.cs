using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// Six wheel-rim designs painted into one texture, three across and two down. A rim mesh maps its
/// face to 0..1; a material samples design <c>i</c> with <see cref="Scale"/> and
/// <see cref="Offset"/>(i), so changing a bus's rims is a texture offset, not a new mesh.
/// </summary>
public static class RimAtlas
{
    public const int Count = 6;
    public const int TileSize = 128;
    public const int Columns = 3;
    public const int Rows = 2;

    /// <summary>UV size of one design's tile.</summary>
    public static Vector2 Scale => new(1f / Columns, 1f / Rows);

    /// <summary>UV offset of design <paramref name="design"/>'s tile (bottom-left corner); out-of-range designs log and use 0.</summary>
    public static Vector2 Offset(int design)
    {
        if ((uint)design >= Count)
        {
            Log.Warn($"RimAtlas.Offset: design {design} is outside 0..{Count - 1}; using 0.");
            design = 0;
        }
        int col = design % Columns, row = design / Columns;
        // Row 0 of the atlas is the top of the image, which is the upper half in UV space.
        return new Vector2((float)col / Columns, 1f - (float)(row + 1) / Rows);
    }

    /// <summary>The shared atlas texture.</summary>
    public static Texture2D Texture => ModelCache.Get("RimAtlas", Build);

    private static readonly ModelMaterial baseMaterial = new("Rim", Color.white) { Smoothness = 0.85f };

    /// <summary>A rim material showing design <paramref name="design"/> of the atlas.</summary>
    public static ModelMaterial Material(int design)
    {
        var tex = Texture;
        var m = new ModelMaterial("Rim" + Math.Clamp(design, 0, Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Color.white)
        {
            Texture = tex,
            TextureOffset = Offset(design),
            TextureScale = Scale,
            Smoothness = baseMaterial.Smoothness,
        };
        return m;
    }

    private static Texture2D Build()
    {
        var tex = new Texture2D(TileSize * Columns, TileSize * Rows) { name = "RimAtlas", wrapMode = TextureWrapMode.Clamp };
        var px = tex.GetRawPixels();
        int w = tex.width;
        for (int d = 0; d < Count; d++)
        {
            int ox = d % Columns * TileSize, oy = d / Columns * TileSize;
            for (int y = 0; y < TileSize; y++)
            {
                for (int x = 0; x < TileSize; x++)
                {
                    float fx = (x + 0.5f) / TileSize * 2f - 1f, fy = (y + 0.5f) / TileSize * 2f - 1f;
                    float r = MathF.Sqrt(fx * fx + fy * fy);
                    float a = MathF.Atan2(fy, fx);
                    px[(oy + y) * w + ox + x] = Design(d, r, a);
                }
            }
        }
        tex.Apply();
        return tex;
    }

    private static Color Design(int d, float r, float a)
    {
        var rubber = new Color(0.08f, 0.08f, 0.085f);
        var dark = new Color(0.12f, 0.12f, 0.13f);
        if (r > 0.97f) return rubber;
        float Spokes(int n, float width) => MathF.Abs(MathF.Sin(a * n * 0.5f)) < width ? 1f : 0f;
        bool hub = r < 0.2f;
        bool nut(int n, float ring) => MathF.Abs(r - ring) < 0.045f && MathF.Abs(MathF.Sin(a * n * 0.5f)) < 0.18f;
        switch (d)
        {
            case 0: // steel wheel: white dish with a ring of ten holes
            {
                var white = new Color(0.9f, 0.9f, 0.88f);
                if (r > 0.9f) return new Color(0.75f, 0.75f, 0.74f);
                if (MathF.Abs(r - 0.6f) < 0.08f && MathF.Abs(MathF.Sin(a * 5f)) < 0.35f) return dark;
                if (nut(10, 0.3f)) return new Color(0.5f, 0.5f, 0.5f);
                return hub ? new Color(0.7f, 0.7f, 0.7f) : white;
            }
            case 1: // five-spoke alloy
            {
                var silver = new Color(0.78f, 0.8f, 0.82f);
                if (r > 0.86f || hub) return silver;
                return Spokes(5, 0.3f) > 0f ? silver : dark;
            }
            case 2: // eight-spoke chrome
            {
                var chrome = new Color(0.93f, 0.94f, 0.96f);
                if (r > 0.88f || r < 0.25f) return nut(8, 0.16f) ? dark : chrome;
                return Spokes(8, 0.22f) > 0f ? Color.Lerp(chrome, Color.white, 0.4f * (1f - r)) : dark;
            }
            case 3: // black multi-spoke with a polished lip
            {
                var black = new Color(0.1f, 0.1f, 0.11f);
                if (r > 0.88f) return new Color(0.85f, 0.86f, 0.88f);
                if (hub) return new Color(0.2f, 0.2f, 0.22f);
                return Spokes(12, 0.28f) > 0f ? black : new Color(0.03f, 0.03f, 0.03f);
            }
            case 4: // gold six-spoke
            {
                var gold = new Color(0.86f, 0.7f, 0.3f);
                if (r > 0.88f || hub) return Color.Lerp(gold, Color.white, 0.2f);
                return Spokes(6, 0.35f) > 0f ? gold : dark;
            }
            default: // polished dish with eight wheel nuts and a chrome cap
            {
                var chrome = new Color(0.9f, 0.91f, 0.93f);
                if (nut(8, 0.42f)) return new Color(0.45f, 0.45f, 0.48f);
                if (r < 0.25f) return Color.Lerp(chrome, Color.white, 0.5f);
                return Color.Lerp(chrome, new Color(0.6f, 0.62f, 0.66f), MathF.Abs(MathF.Sin(r * 9f)) * 0.5f);
            }
        }
    }
}
