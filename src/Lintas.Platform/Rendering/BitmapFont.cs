namespace Lintas.Platform.Rendering;

/// <summary>
/// The built-in pixel font for printing ASCII 32..126 into textures (signs, number plates, destination
/// boards, debug labels) with no font file. Each glyph is 5 pixels wide and 8 tall: rows 0..6 hold
/// capitals and digits, row 7 the descenders of g, j, p, q, y. Characters advance 6 pixels, lines 9,
/// times the integer scale. Characters outside the set print as '?'; '\n' starts a new line.
/// </summary>
public static class BitmapFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 8;
    public const int Advance = 6;
    public const int LineHeight = 9;
    public const char First = ' ';
    public const char Last = '~';

    // One entry per character from ' ' to '~': eight rows of five columns, '#' = ink.
    private static readonly string[] Art =
    [
        ".....|.....|.....|.....|.....|.....|.....|.....", // space
        "..#..|..#..|..#..|..#..|..#..|.....|..#..|.....", // !
        ".#.#.|.#.#.|.....|.....|.....|.....|.....|.....", // "
        ".#.#.|.#.#.|#####|.#.#.|#####|.#.#.|.#.#.|.....", // #
        "..#..|.####|#.#..|.###.|..#.#|####.|..#..|.....", // $
        "##...|##..#|...#.|..#..|.#...|#..##|...##|.....", // %
        ".##..|#..#.|#.#..|.#...|#.#.#|#..#.|.##.#|.....", // &
        "..#..|..#..|.....|.....|.....|.....|.....|.....", // '
        "...#.|..#..|.#...|.#...|.#...|..#..|...#.|.....", // (
        ".#...|..#..|...#.|...#.|...#.|..#..|.#...|.....", // )
        ".....|..#..|#.#.#|.###.|#.#.#|..#..|.....|.....", // *
        ".....|..#..|..#..|#####|..#..|..#..|.....|.....", // +
        ".....|.....|.....|.....|.....|.##..|..#..|.#...", // ,
        ".....|.....|.....|.###.|.....|.....|.....|.....", // -
        ".....|.....|.....|.....|.....|.##..|.##..|.....", // .
        "....#|....#|...#.|..#..|.#...|#....|#....|.....", // /
        ".###.|#...#|#..##|#.#.#|##..#|#...#|.###.|.....", // 0
        "..#..|.##..|..#..|..#..|..#..|..#..|.###.|.....", // 1
        ".###.|#...#|....#|...#.|..#..|.#...|#####|.....", // 2
        "#####|...#.|..#..|...#.|....#|#...#|.###.|.....", // 3
        "...#.|..##.|.#.#.|#..#.|#####|...#.|...#.|.....", // 4
        "#####|#....|####.|....#|....#|#...#|.###.|.....", // 5
        "..##.|.#...|#....|####.|#...#|#...#|.###.|.....", // 6
        "#####|....#|...#.|..#..|.#...|.#...|.#...|.....", // 7
        ".###.|#...#|#...#|.###.|#...#|#...#|.###.|.....", // 8
        ".###.|#...#|#...#|.####|....#|...#.|.##..|.....", // 9
        ".....|.##..|.##..|.....|.##..|.##..|.....|.....", // :
        ".....|.##..|.##..|.....|.##..|..#..|.#...|.....", // ;
        "...#.|..#..|.#...|#....|.#...|..#..|...#.|.....", // <
        ".....|.....|#####|.....|#####|.....|.....|.....", // =
        ".#...|..#..|...#.|....#|...#.|..#..|.#...|.....", // >
        ".###.|#...#|....#|...#.|..#..|.....|..#..|.....", // ?
        ".###.|#...#|....#|.##.#|#.#.#|#.#.#|.###.|.....", // @
        ".###.|#...#|#...#|#####|#...#|#...#|#...#|.....", // A
        "####.|#...#|#...#|####.|#...#|#...#|####.|.....", // B
        ".###.|#...#|#....|#....|#....|#...#|.###.|.....", // C
        "###..|#..#.|#...#|#...#|#...#|#..#.|###..|.....", // D
        "#####|#....|#....|####.|#....|#....|#####|.....", // E
        "#####|#....|#....|####.|#....|#....|#....|.....", // F
        ".###.|#...#|#....|#.###|#...#|#...#|.####|.....", // G
        "#...#|#...#|#...#|#####|#...#|#...#|#...#|.....", // H
        ".###.|..#..|..#..|..#..|..#..|..#..|.###.|.....", // I
        "..###|...#.|...#.|...#.|...#.|#..#.|.##..|.....", // J
        "#...#|#..#.|#.#..|##...|#.#..|#..#.|#...#|.....", // K
        "#....|#....|#....|#....|#....|#....|#####|.....", // L
        "#...#|##.##|#.#.#|#.#.#|#...#|#...#|#...#|.....", // M
        "#...#|#...#|##..#|#.#.#|#..##|#...#|#...#|.....", // N
        ".###.|#...#|#...#|#...#|#...#|#...#|.###.|.....", // O
        "####.|#...#|#...#|####.|#....|#....|#....|.....", // P
        ".###.|#...#|#...#|#...#|#.#.#|#..#.|.##.#|.....", // Q
        "####.|#...#|#...#|####.|#.#..|#..#.|#...#|.....", // R
        ".####|#....|#....|.###.|....#|....#|####.|.....", // S
        "#####|..#..|..#..|..#..|..#..|..#..|..#..|.....", // T
        "#...#|#...#|#...#|#...#|#...#|#...#|.###.|.....", // U
        "#...#|#...#|#...#|#...#|#...#|.#.#.|..#..|.....", // V
        "#...#|#...#|#...#|#.#.#|#.#.#|#.#.#|.#.#.|.....", // W
        "#...#|#...#|.#.#.|..#..|.#.#.|#...#|#...#|.....", // X
        "#...#|#...#|.#.#.|..#..|..#..|..#..|..#..|.....", // Y
        "#####|....#|...#.|..#..|.#...|#....|#####|.....", // Z
        ".###.|.#...|.#...|.#...|.#...|.#...|.###.|.....", // [
        "#....|#....|.#...|..#..|...#.|....#|....#|.....", // backslash
        ".###.|...#.|...#.|...#.|...#.|...#.|.###.|.....", // ]
        "..#..|.#.#.|#...#|.....|.....|.....|.....|.....", // ^
        ".....|.....|.....|.....|.....|.....|.....|#####", // _
        ".#...|..#..|.....|.....|.....|.....|.....|.....", // `
        ".....|.....|.###.|....#|.####|#...#|.####|.....", // a
        "#....|#....|#.##.|##..#|#...#|#...#|####.|.....", // b
        ".....|.....|.###.|#....|#....|#...#|.###.|.....", // c
        "....#|....#|.##.#|#..##|#...#|#...#|.####|.....", // d
        ".....|.....|.###.|#...#|#####|#....|.###.|.....", // e
        "..##.|.#..#|.#...|###..|.#...|.#...|.#...|.....", // f
        ".....|.....|.####|#...#|#...#|.####|....#|.###.", // g
        "#....|#....|#.##.|##..#|#...#|#...#|#...#|.....", // h
        "..#..|.....|.##..|..#..|..#..|..#..|.###.|.....", // i
        "...#.|.....|..##.|...#.|...#.|...#.|#..#.|.##..", // j
        "#....|#....|#..#.|#.#..|##...|#.#..|#..#.|.....", // k
        ".##..|..#..|..#..|..#..|..#..|..#..|.###.|.....", // l
        ".....|.....|##.#.|#.#.#|#.#.#|#.#.#|#.#.#|.....", // m
        ".....|.....|#.##.|##..#|#...#|#...#|#...#|.....", // n
        ".....|.....|.###.|#...#|#...#|#...#|.###.|.....", // o
        ".....|.....|####.|#...#|#...#|####.|#....|#....", // p
        ".....|.....|.####|#...#|#...#|.####|....#|....#", // q
        ".....|.....|#.##.|##..#|#....|#....|#....|.....", // r
        ".....|.....|.####|#....|.###.|....#|####.|.....", // s
        ".#...|.#...|###..|.#...|.#...|.#..#|..##.|.....", // t
        ".....|.....|#...#|#...#|#...#|#..##|.##.#|.....", // u
        ".....|.....|#...#|#...#|#...#|.#.#.|..#..|.....", // v
        ".....|.....|#...#|#...#|#.#.#|#.#.#|.#.#.|.....", // w
        ".....|.....|#...#|.#.#.|..#..|.#.#.|#...#|.....", // x
        ".....|.....|#...#|#...#|#...#|.####|....#|.###.", // y
        ".....|.....|#####|...#.|..#..|.#...|#####|.....", // z
        "...#.|..#..|..#..|.#...|..#..|..#..|...#.|.....", // {
        "..#..|..#..|..#..|..#..|..#..|..#..|..#..|.....", // |
        ".#...|..#..|..#..|...#.|..#..|..#..|.#...|.....", // }
        ".....|.....|.#...|#.#.#|...#.|.....|.....|.....", // ~
    ];

    // Row bits per glyph: bit 4 is the leftmost column.
    private static readonly byte[] Rows = BuildRows();

    /// <summary>True when column <paramref name="x"/> (0..4) of row <paramref name="y"/> (0..7) of <paramref name="c"/> is ink.</summary>
    public static bool IsInk(char c, int x, int y)
    {
        if ((uint)x >= GlyphWidth || (uint)y >= GlyphHeight) return false;
        return (Rows[GlyphIndex(c) * GlyphHeight + y] & (1 << (GlyphWidth - 1 - x))) != 0;
    }

    /// <summary>Whether <paramref name="c"/> has its own glyph (others print as '?').</summary>
    public static bool HasGlyph(char c) => c >= First && c <= Last;

    /// <summary>
    /// Pixel size of <paramref name="text"/> at <paramref name="scale"/>: the widest line's glyph
    /// cells without trailing spacing, and lines of <see cref="LineHeight"/> with the last one only
    /// <see cref="GlyphHeight"/> tall. Empty or null text measures 0 x 0.
    /// </summary>
    public static (int width, int height) Measure(string? text, int scale = 1)
    {
        if (string.IsNullOrEmpty(text)) return (0, 0);
        scale = Math.Max(1, scale);
        int lines = 1, longest = 0, current = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            if (c == '\r') continue;
            current++;
            if (current > longest) longest = current;
        }
        int w = longest == 0 ? 0 : (longest * Advance - (Advance - GlyphWidth)) * scale;
        int h = ((lines - 1) * LineHeight + GlyphHeight) * scale;
        return (w, h);
    }

    /// <summary>
    /// Prints <paramref name="text"/> with its top-left at pixel (<paramref name="x"/>,
    /// <paramref name="y"/>) (row 0 top), each font pixel a <paramref name="scale"/> square, blended
    /// over the existing pixels by <paramref name="color"/>'s alpha. Ink outside the texture is
    /// clipped. Does not call <see cref="Texture2D.Apply"/>.
    /// </summary>
    public static void Draw(Texture2D texture, int x, int y, string? text, int scale, Color color)
    {
        if (texture == null)
        {
            Core.Log.Error("BitmapFont.Draw: texture is null; nothing drawn.");
            return;
        }
        if (string.IsNullOrEmpty(text)) return;
        if (scale < 1)
        {
            Core.Log.Warn($"BitmapFont.Draw: scale {scale} is below 1; using 1.");
            scale = 1;
        }
        var px = texture.GetRawPixels();
        int tw = texture.width, th = texture.height;
        float alpha = Math.Clamp(color.a, 0f, 1f);
        Color32 solid = color.WithAlpha(1f);
        int penX = x, penY = y;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                penX = x;
                penY += LineHeight * scale;
                continue;
            }
            if (ch == '\r') continue;
            int g = GlyphIndex(ch) * GlyphHeight;
            for (int row = 0; row < GlyphHeight; row++)
            {
                int bits = Rows[g + row];
                if (bits == 0) continue;
                for (int col = 0; col < GlyphWidth; col++)
                {
                    if ((bits & (1 << (GlyphWidth - 1 - col))) == 0) continue;
                    int x0 = penX + col * scale, y0 = penY + row * scale;
                    for (int sy = y0; sy < y0 + scale; sy++)
                    {
                        if ((uint)sy >= (uint)th) continue;
                        for (int sx = x0; sx < x0 + scale; sx++)
                        {
                            if ((uint)sx >= (uint)tw) continue;
                            int i = sy * tw + sx;
                            px[i] = alpha >= 1f ? solid : ProceduralTextures.Over(px[i], solid, alpha);
                        }
                    }
                }
            }
            penX += Advance * scale;
        }
    }

    private static int GlyphIndex(char c) => c >= First && c <= Last ? c - First : '?' - First;

    private static byte[] BuildRows()
    {
        var rows = new byte[Art.Length * GlyphHeight];
        for (int g = 0; g < Art.Length; g++)
        {
            var lines = Art[g].Split('|');
            for (int r = 0; r < GlyphHeight; r++)
            {
                int bits = 0;
                for (int c = 0; c < GlyphWidth; c++)
                    if (lines[r][c] == '#') bits |= 1 << (GlyphWidth - 1 - c);
                rows[g * GlyphHeight + r] = (byte)bits;
            }
        }
        return rows;
    }
}
