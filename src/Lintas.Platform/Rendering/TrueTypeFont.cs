using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// A TrueType font file read and rasterised on the CPU, for printing text into textures at any size: the outlines'
/// quadratic curves are flattened and filled by the non-zero rule, anti-aliased by each pixel's covered area (exact
/// across, four samples down). Reads the tables plain outline fonts have (cmap format 4, glyf with simple and
/// composite glyphs, hmtx); hinting and kerning are ignored, which at sign sizes nobody sees. A file that is missing
/// or not such a font loads as null with one log line; <see cref="BitmapFont"/> is the fallback.
/// </summary>
public sealed class TrueTypeFont
{
    private const int SubRows = 4;

    private readonly byte[] data;
    private readonly int glyf, loca, hmtx, numHMetrics, numGlyphs, cmap;
    private readonly bool longLoca;
    private readonly Dictionary<char, Glyph> glyphs = new();

    /// <summary>Font units per em (the outlines' coordinate scale).</summary>
    public int UnitsPerEm { get; }

    /// <summary>Height of a capital H over the baseline, in font units.</summary>
    public float CapHeight { get; }

    private sealed class Glyph
    {
        public float Advance;
        public List<(float x0, float y0, float x1, float y1)> Edges = new();
        public float MinX, MaxX, MinY, MaxY;
    }

    private TrueTypeFont(byte[] data)
    {
        this.data = data;
        int tables = U16(4);
        int head = -1, maxp = -1, hhea = -1;
        glyf = loca = hmtx = cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            string tag = new([(char)data[rec], (char)data[rec + 1], (char)data[rec + 2], (char)data[rec + 3]]);
            int off = (int)U32(rec + 8);
            switch (tag)
            {
                case "head": head = off; break;
                case "maxp": maxp = off; break;
                case "hhea": hhea = off; break;
                case "glyf": glyf = off; break;
                case "loca": loca = off; break;
                case "hmtx": hmtx = off; break;
                case "cmap": cmap = off; break;
            }
        }
        if (head < 0 || maxp < 0 || hhea < 0 || glyf < 0 || loca < 0 || hmtx < 0 || cmap < 0)
            throw new InvalidDataException("not a TrueType outline font (a table is missing)");
        UnitsPerEm = U16(head + 18);
        longLoca = I16(head + 50) != 0;
        numGlyphs = U16(maxp + 4);
        numHMetrics = U16(hhea + 34);
        cmap = UnicodeSubtable(cmap);
        if (UnitsPerEm <= 0 || numHMetrics <= 0) throw new InvalidDataException("bad font header");
        var h = GlyphOf('H');
        CapHeight = h.MaxY > h.MinY ? h.MaxY : UnitsPerEm * 0.72f;
    }

    /// <summary>Reads the font file at <paramref name="path"/>; null (and one warning) when it is missing or unreadable as a TrueType font.</summary>
    public static TrueTypeFont? Load(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try { return Parse(File.ReadAllBytes(path)); }
        catch (IOException e) { Log.Warn($"font {path} could not be read ({e.Message})"); }
        catch (UnauthorizedAccessException e) { Log.Warn($"font {path} could not be read ({e.Message})"); }
        return null;
    }

    /// <summary>The font in <paramref name="bytes"/>; null (and one warning) when they are not a TrueType outline font.</summary>
    public static TrueTypeFont? Parse(byte[] bytes)
    {
        try { return new TrueTypeFont(bytes); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException)
        {
            Log.Warn($"not a usable TrueType font ({e.Message})");
            return null;
        }
    }

    /// <summary>Whether the font has its own glyph for <paramref name="c"/>.</summary>
    public bool HasGlyph(char c) => GlyphIndex(c) != 0;

    /// <summary>Width of <paramref name="text"/> (one line) in pixels at a capital height of <paramref name="capPixels"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float capPixels)
    {
        float scale = capPixels / CapHeight, w = 0f;
        foreach (char c in text) w += GlyphOf(c).Advance;
        return w * scale;
    }

    /// <summary>Left edge of <paramref name="c"/>'s ink and its width, in pixels at <paramref name="capPixels"/> (0, 0 for a blank).</summary>
    public (float left, float width) InkOf(char c, float capPixels)
    {
        var g = GlyphOf(c);
        float scale = capPixels / CapHeight;
        return g.Edges.Count == 0 ? (0f, 0f) : (g.MinX * scale, (g.MaxX - g.MinX) * scale);
    }

    /// <summary>Advance of <paramref name="c"/> in pixels at <paramref name="capPixels"/>.</summary>
    public float AdvanceOf(char c, float capPixels) => GlyphOf(c).Advance * capPixels / CapHeight;

    /// <summary>
    /// Prints one line of <paramref name="text"/> into <paramref name="texture"/> (row 0 top) with its pen starting at
    /// <paramref name="x"/> and its baseline on row <paramref name="baseline"/>, capitals <paramref name="capPixels"/>
    /// tall and every width times <paramref name="squeeze"/> (below 1 to narrow a line that must fit), blended over the
    /// pixels by coverage. Ink outside the texture is clipped. Does not call <see cref="Texture2D.Apply"/>.
    /// </summary>
    public void Draw(Texture2D texture, float x, float baseline, string text, float capPixels, Color color, float squeeze = 1f)
    {
        if (string.IsNullOrEmpty(text) || capPixels <= 0f) return;
        float scale = capPixels / CapHeight, sx = scale * squeeze;
        // the line's coverage in one buffer, so overlapping glyphs never blend twice
        float width = Measure(text, capPixels) * squeeze + capPixels;
        int x0 = (int)MathF.Floor(x - capPixels * 0.5f), x1 = (int)MathF.Ceiling(x + width);
        int y0 = (int)MathF.Floor(baseline - capPixels * 1.5f), y1 = (int)MathF.Ceiling(baseline + capPixels * 0.6f);
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(texture.width, x1); y1 = Math.Min(texture.height, y1);
        if (x1 <= x0 || y1 <= y0) return;
        int bw = x1 - x0, bh = y1 - y0;
        var cover = new float[bw * bh];
        var edges = new List<(float x0, float y0, float x1, float y1)>();
        float pen = x;
        foreach (char c in text)
        {
            // each glyph's contours close on themselves: fill them on their own, over their own rows
            var g = GlyphOf(c);
            edges.Clear();
            foreach (var e in g.Edges)
                edges.Add((pen + e.x0 * sx - x0, baseline - e.y0 * scale - y0, pen + e.x1 * sx - x0, baseline - e.y1 * scale - y0));
            if (edges.Count > 0)
                Fill(edges, cover, bw, bh, (int)MathF.Floor(baseline - g.MaxY * scale - y0), (int)MathF.Ceiling(baseline - g.MinY * scale - y0) + 1);
            pen += g.Advance * sx;
        }
        var px = texture.GetRawPixels();
        Color32 solid = color.WithAlpha(1f);
        float alpha = Math.Clamp(color.a, 0f, 1f);
        for (int y = 0; y < bh; y++)
            for (int xx = 0; xx < bw; xx++)
            {
                float a = MathF.Min(1f, cover[y * bw + xx]) * alpha;
                if (a <= 0.002f) continue;
                int i = (y + y0) * texture.width + xx + x0;
                px[i] = a >= 0.998f ? solid : ProceduralTextures.Over(px[i], solid, a);
            }
    }

    /// <summary>Adds each pixel's covered area to <paramref name="cover"/>: sub-rows crossing the edges, spans filled where the winding is not zero.</summary>
    private static void Fill(List<(float x0, float y0, float x1, float y1)> edges, float[] cover, int w, int h, int firstRow, int endRow)
    {
        var hits = new List<(float x, int dir)>();
        const float rowShare = 1f / SubRows;
        for (int row = Math.Max(0, firstRow) * SubRows; row < Math.Min(h, endRow) * SubRows; row++)
        {
            float y = (row + 0.5f) * rowShare;
            hits.Clear();
            foreach (var e in edges)
            {
                if (e.y0 == e.y1) continue;
                bool down = e.y1 > e.y0;
                float top = down ? e.y0 : e.y1, bottom = down ? e.y1 : e.y0;
                if (y < top || y >= bottom) continue;
                float t = (y - e.y0) / (e.y1 - e.y0);
                hits.Add((e.x0 + t * (e.x1 - e.x0), down ? 1 : -1));
            }
            if (hits.Count < 2) continue;
            hits.Sort(ByX);
            int winding = 0, line = row / SubRows * w;
            for (int i = 0; i < hits.Count - 1; i++)
            {
                winding += hits[i].dir;
                if (winding == 0) continue;
                float a = Math.Clamp(hits[i].x, 0f, w), b = Math.Clamp(hits[i + 1].x, 0f, w);
                if (b <= a) continue;
                // exact horizontal coverage: partial pixels at both ends, whole ones between
                int ia = (int)a, ib = (int)b;
                if (ia == ib) { if (ia < w) cover[line + ia] += (b - a) * rowShare; continue; }
                cover[line + ia] += (ia + 1 - a) * rowShare;
                for (int k = ia + 1; k < ib; k++) cover[line + k] += rowShare;
                if (ib < w) cover[line + ib] += (b - ib) * rowShare;
            }
        }
    }

    private static readonly Comparison<(float x, int dir)> ByX = (a, b) => a.x.CompareTo(b.x);

    // ---------------------------------------------------------------- glyphs

    private Glyph GlyphOf(char c)
    {
        if (glyphs.TryGetValue(c, out var g)) return g;
        int index = GlyphIndex(c);
        if (index == 0 && c != ' ' && GlyphIndex('?') != 0) index = GlyphIndex('?');
        g = new Glyph { Advance = AdvanceWidth(index) };
        var contours = new List<List<(float x, float y, bool on)>>();
        Outline(index, contours, 1f, 0f, 0f, 1f, 0f, 0f, 0);
        g.MinX = g.MinY = float.MaxValue;
        g.MaxX = g.MaxY = float.MinValue;
        foreach (var contour in contours) Flatten(contour, g);
        if (g.Edges.Count == 0) g.MinX = g.MaxX = g.MinY = g.MaxY = 0f;
        glyphs[c] = g;
        return g;
    }

    private float AdvanceWidth(int index)
    {
        int i = Math.Min(index, numHMetrics - 1);
        return U16(hmtx + i * 4);
    }

    /// <summary>The contours of glyph <paramref name="index"/> transformed by (a b; c d) and moved by (dx, dy), composites followed a few levels deep.</summary>
    private void Outline(int index, List<List<(float x, float y, bool on)>> into, float a, float b, float c, float d, float dx, float dy, int depth)
    {
        if (index < 0 || index >= numGlyphs || depth > 4) return;
        int start = longLoca ? (int)U32(loca + index * 4) : U16(loca + index * 2) * 2;
        int end = longLoca ? (int)U32(loca + index * 4 + 4) : U16(loca + index * 2 + 2) * 2;
        if (end <= start) return; // a blank (space)
        int p = glyf + start;
        int contours = I16(p);
        if (contours >= 0)
        {
            int ends = p + 10;
            int points = contours == 0 ? 0 : U16(ends + (contours - 1) * 2) + 1;
            int q = ends + contours * 2;
            q += 2 + U16(q); // instructions
            var flags = new byte[points];
            for (int i = 0; i < points;)
            {
                byte f = data[q++];
                flags[i++] = f;
                if ((f & 8) != 0)
                    for (int r = data[q++]; r > 0 && i < points; r--) flags[i++] = f;
            }
            var xs = new int[points];
            var ys = new int[points];
            int v = 0;
            for (int i = 0; i < points; i++)
            {
                byte f = flags[i];
                if ((f & 2) != 0) v += (f & 16) != 0 ? data[q++] : -data[q++];
                else if ((f & 16) == 0) { v += I16(q); q += 2; }
                xs[i] = v;
            }
            v = 0;
            for (int i = 0; i < points; i++)
            {
                byte f = flags[i];
                if ((f & 4) != 0) v += (f & 32) != 0 ? data[q++] : -data[q++];
                else if ((f & 32) == 0) { v += I16(q); q += 2; }
                ys[i] = v;
            }
            int first = 0;
            for (int k = 0; k < contours; k++)
            {
                int last = U16(ends + k * 2);
                var contour = new List<(float, float, bool)>(last - first + 1);
                for (int i = first; i <= last && i < points; i++)
                    contour.Add((a * xs[i] + c * ys[i] + dx, b * xs[i] + d * ys[i] + dy, (flags[i] & 1) != 0));
                if (contour.Count > 1) into.Add(contour);
                first = last + 1;
            }
            return;
        }
        // a composite: parts placed by offsets and 2x2 transforms
        int at = p + 10;
        while (true)
        {
            int flags = U16(at), part = U16(at + 2);
            at += 4;
            float ox, oy;
            if ((flags & 1) != 0) { ox = I16(at); oy = I16(at + 2); at += 4; }
            else { ox = (sbyte)data[at]; oy = (sbyte)data[at + 1]; at += 2; }
            if ((flags & 2) == 0) ox = oy = 0f; // matched points: rare in plain fonts, placed unmoved
            float pa = 1f, pb = 0f, pc = 0f, pd = 1f;
            if ((flags & 8) != 0) { pa = pd = F2Dot14(at); at += 2; }
            else if ((flags & 0x40) != 0) { pa = F2Dot14(at); pd = F2Dot14(at + 2); at += 4; }
            else if ((flags & 0x80) != 0) { pa = F2Dot14(at); pb = F2Dot14(at + 2); pc = F2Dot14(at + 4); pd = F2Dot14(at + 6); at += 8; }
            // the part's transform, then the parent's
            Outline(part, into, a * pa + c * pb, b * pa + d * pb, a * pc + c * pd, b * pc + d * pd, a * ox + c * oy + dx, b * ox + d * oy + dy, depth + 1);
            if ((flags & 0x20) == 0) break;
        }
    }

    /// <summary>A contour's lines and curves (off-curve points between two on-curve ones are control points; two off-curve points in a row imply one on-curve between them) as straight edges.</summary>
    private static void Flatten(List<(float x, float y, bool on)> pts, Glyph g)
    {
        var full = new List<(float x, float y, bool on)>(pts.Count * 2);
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var n = pts[(i + 1) % pts.Count];
            full.Add(p);
            if (!p.on && !n.on) full.Add(((p.x + n.x) * 0.5f, (p.y + n.y) * 0.5f, true));
        }
        int s = full.FindIndex(p => p.on);
        if (s < 0) return;
        var prev = full[s];
        (float x, float y)? control = null;
        for (int k = 1; k <= full.Count; k++)
        {
            var p = full[(s + k) % full.Count];
            if (!p.on) { control = (p.x, p.y); continue; }
            if (control is { } ctl)
            {
                const int Steps = 8;
                float lx = prev.x, ly = prev.y;
                for (int t = 1; t <= Steps; t++)
                {
                    float u = t / (float)Steps, m = 1f - u;
                    float qx = m * m * prev.x + 2f * m * u * ctl.x + u * u * p.x;
                    float qy = m * m * prev.y + 2f * m * u * ctl.y + u * u * p.y;
                    Edge(g, lx, ly, qx, qy);
                    lx = qx; ly = qy;
                }
            }
            else Edge(g, prev.x, prev.y, p.x, p.y);
            control = null;
            prev = p;
        }
    }

    private static void Edge(Glyph g, float x0, float y0, float x1, float y1)
    {
        g.Edges.Add((x0, y0, x1, y1));
        g.MinX = MathF.Min(g.MinX, MathF.Min(x0, x1)); g.MaxX = MathF.Max(g.MaxX, MathF.Max(x0, x1));
        g.MinY = MathF.Min(g.MinY, MathF.Min(y0, y1)); g.MaxY = MathF.Max(g.MaxY, MathF.Max(y0, y1));
    }

    // ---------------------------------------------------------------- cmap

    /// <summary>The offset of the font's Unicode BMP subtable (format 4), or -1.</summary>
    private int UnicodeSubtable(int table)
    {
        int count = U16(table + 2), best = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = table + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = table + (int)U32(rec + 4);
            if (U16(sub) != 4) continue;
            if (platform == 3 && encoding == 1) return sub;
            if (platform == 0) best = sub;
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        return best;
    }

    private int GlyphIndex(char ch)
    {
        int code = ch;
        int segs = U16(cmap + 6) / 2;
        int ends = cmap + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int i = 0; i < segs; i++)
        {
            if (U16(ends + i * 2) < code) continue;
            int start = U16(starts + i * 2);
            if (start > code) return 0;
            int delta = I16(deltas + i * 2), range = U16(ranges + i * 2);
            if (range == 0) return (code + delta) & 0xFFFF;
            int g = U16(ranges + i * 2 + range + (code - start) * 2);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    // ---------------------------------------------------------------- bytes (big-endian)

    private int U16(int at) => data[at] << 8 | data[at + 1];
    private int I16(int at) => (short)(data[at] << 8 | data[at + 1]);
    private uint U32(int at) => (uint)(data[at] << 24 | data[at + 1] << 16 | data[at + 2] << 8 | data[at + 3]);
    private float F2Dot14(int at) => I16(at) / 16384f;
}
