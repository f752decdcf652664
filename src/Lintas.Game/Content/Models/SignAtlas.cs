using System.Diagnostics;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// The lettering of the world's signs, printed once at start-up into one texture so every sign stays inside the
/// merged scenery chunks and draws with them (no draw call or texture switch of its own): a cell per shop signboard
/// (invented shop names and trades, each on its own colours), a cell per warung board, and a row of white capitals,
/// digits and units on toll-road green that gantry boards, toll-gate boards and kilometre posts are set from glyph
/// by glyph. Printed with a bold sans TrueType font of the system when one is found, else the built-in pixel font.
/// The signs are the world, not the interface: they read in Indonesian whatever language the interface speaks.
/// </summary>
public sealed class SignAtlas
{
    public const int Size = 1024;
    /// <summary>Grid of the signboard cells; the sign itself fills the cell less a gutter on every side (so mipmaps do not bleed).</summary>
    public const int CellWidth = 256, CellHeight = 64, Gutter = 4;
    /// <summary>Capital height of the board glyphs in texels, and how far each glyph's cell reaches above and below its baseline (in capitals).</summary>
    public const float GlyphCap = 30f, GlyphAbove = 1.3f, GlyphBelow = 0.35f;

    /// <summary>The toll road's board green (the colour behind every board glyph).</summary>
    public static readonly Color BoardGreen = new(0.05f, 0.42f, 0.24f, 1f);

    /// <summary>The characters a board can print; others are left out (letters are printed as capitals, but for the units).</summary>
    public const string BoardCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-./&'km";

    internal static readonly (string Name, string Trade)[] Shops =
    [
        ("TOKO SUMBER REJEKI", "SEMBAKO - GROSIR - ECERAN"), ("BENGKEL MOTOR", "SERVIS - GANTI OLI - ONDERDIL"),
        ("APOTEK SEHAT", "OBAT - ALAT KESEHATAN"), ("RUMAH MAKAN", "MASAKAN PADANG"),
        ("FOTOKOPI", "JILID - LAMINASI - ALAT TULIS"), ("PULSA & KUOTA", "TOKEN LISTRIK - AKSESORIS HP"),
        ("TOKO MAJU JAYA", "BAHAN BANGUNAN"), ("TOKO EMAS CAHAYA", "JUAL BELI PERHIASAN"),
        ("TOKO BERKAH", "KELONTONG - MINUMAN DINGIN"), ("SALON AYU", "POTONG - CREAMBATH - RIAS"),
        ("PANGKAS RAMBUT", "DEWASA & ANAK"), ("LAUNDRY KILOAN", "CUCI - SETRIKA - KILAT"),
        ("TOKO KUE MANIS", "ROTI - KUE BASAH - PESANAN"), ("OPTIK TERANG", "KACAMATA - PERIKSA MATA"),
        ("TOKO ELEKTRONIK", "TV - KIPAS ANGIN - SERVIS"), ("PENJAHIT RAPI", "JAHIT - VERMAK - SERAGAM"),
        ("TOKO SEPATU", "SEPATU - SANDAL - TAS"), ("TOKO BUKU ILMU", "BUKU - ALAT TULIS - KANTOR"),
        ("TOKO KAIN MURNI", "KAIN - BATIK - SERAGAM"), ("OLEH-OLEH KHAS", "KERIPIK - DODOL - KUE KERING"),
        ("MEBEL JATI", "LEMARI - KURSI - MEJA"), ("KLINIK PRATAMA", "UMUM - GIGI - BIDAN"),
        ("TOKO MAINAN", "MAINAN ANAK - KADO"), ("KONTER HP", "SERVIS HP - AKSESORIS"),
        ("TOKO OBAT", "JAMU - OBAT BEBAS"), ("NASI GORENG", "BUKA MALAM - BISA PESAN"),
        ("SATE AYAM", "SATE KAMBING - GULE"), ("MIE AYAM BAKSO", "MIE - BAKSO - ES TEH"),
        ("TOKO BAN", "TAMBAL BAN - SPOORING"), ("CUCI MOTOR", "CUCI MOBIL - POLES"),
        ("TOKO SENTOSA", "BERAS - MINYAK - TELUR"), ("TOKO BESI", "BESI - SENG - PAKU"),
        ("TOKO CAT WARNA", "CAT - KUAS - PERALATAN"), ("PERCETAKAN", "UNDANGAN - SPANDUK - STIKER"),
        ("TOKO LISTRIK", "KABEL - LAMPU - SAKLAR"), ("TOKO TANI SUBUR", "PUPUK - BIBIT - ALAT TANI"),
        ("ES CAMPUR", "ES BUAH - JUS SEGAR"), ("DEPOT AIR", "AIR MINUM ISI ULANG"),
        ("TOKO MAKMUR", "GROSIR SEMBAKO"), ("BENGKEL LAS", "PAGAR - TERALIS - KANOPI"),
        ("SERVIS AC", "CUCI - ISI FREON - PASANG"), ("TOKO PLASTIK", "PLASTIK - KARDUS - KEMASAN"),
        ("AGEN GAS", "GAS - AIR GALON - BERAS"), ("TOKO SEJAHTERA", "ALAT RUMAH TANGGA"),
    ];

    internal static readonly (string Name, string Trade)[] Warungs =
    [
        ("WARUNG BU SRI", "NASI - LAUK - SAYUR"), ("WARUNG KOPI", "KOPI - TEH - GORENGAN"),
        ("WARUNG NASI", "MASAKAN RUMAHAN"), ("WARUNG SATE", "SATE - SOTO - TONGSENG"),
        ("WARUNG PAK DE", "MIE REBUS - KOPI"), ("WARUNG MAKAN", "PRASMANAN"),
        ("WARUNG SOTO", "SOTO AYAM - SOTO DAGING"), ("WARUNG BAKSO", "BAKSO - MIE AYAM"),
        ("WARUNG MBAK YUNI", "NASI UDUK - LONTONG"), ("ES KELAPA MUDA", "DEGAN - ES TEH MANIS"),
        ("WARUNG SEGAR", "ES - JUS - GORENGAN"), ("PECEL LELE", "AYAM - LELE - TEMPE"),
    ];

    // background, name, trade
    private static readonly (Color Back, Color Name, Color Trade)[] Schemes =
    [
        (new(0.78f, 0.12f, 0.1f, 1f), new(1f, 1f, 1f, 1f), new(1f, 0.88f, 0.3f, 1f)),
        (new(0.1f, 0.28f, 0.66f, 1f), new(1f, 1f, 1f, 1f), new(0.85f, 0.9f, 1f, 1f)),
        (new(0.98f, 0.8f, 0.15f, 1f), new(0.62f, 0.08f, 0.06f, 1f), new(0.15f, 0.15f, 0.15f, 1f)),
        (new(0.08f, 0.46f, 0.26f, 1f), new(1f, 1f, 1f, 1f), new(0.95f, 0.95f, 0.7f, 1f)),
        (new(0.95f, 0.48f, 0.1f, 1f), new(1f, 1f, 1f, 1f), new(0.28f, 0.1f, 0.04f, 1f)),
        (new(0.95f, 0.95f, 0.92f, 1f), new(0.75f, 0.1f, 0.08f, 1f), new(0.1f, 0.25f, 0.6f, 1f)),
        (new(0.45f, 0.1f, 0.2f, 1f), new(1f, 0.85f, 0.4f, 1f), new(1f, 1f, 1f, 1f)),
    ];

    /// <summary>Font files tried for the lettering, first found wins: bold sans faces, narrow ones first (signs are wide text).</summary>
    internal static readonly string[] FontFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSansCondensed-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSansCondensed-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSansCondensed-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSansNarrow-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf", "/Library/Fonts/Arial Bold.ttf", "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    /// <summary>A board glyph: its texture rectangle and its pen advance, in capital heights.</summary>
    public readonly record struct Glyph(Vector4 Uv, float Advance);

    private static SignAtlas? shared;
    private static readonly object gate = new();

    /// <summary>The atlas every map shares, printed on first use.</summary>
    public static SignAtlas Shared
    {
        get
        {
            lock (gate) return shared ??= new SignAtlas(FontFiles);
        }
    }

    private readonly Vector4[] cells;
    private readonly Color[] backs;
    private readonly Dictionary<char, Glyph> glyphs = new();

    public Texture2D Texture { get; }

    /// <summary>Whether the lettering came from a TrueType font (false: the built-in pixel font).</summary>
    public bool TrueType { get; }

    /// <summary>How long printing the atlas took.</summary>
    public double Milliseconds { get; }

    /// <summary>A texture point of plain board green, for a board's face behind its glyphs.</summary>
    public Vector2 GreenUv { get; private set; }

    public int ShopCount => Shops.Length;
    public int WarungCount => Warungs.Length;

    internal SignAtlas(IEnumerable<string> fontFiles)
    {
        var clock = Stopwatch.StartNew();
        TrueTypeFont? font = null;
        foreach (var f in fontFiles)
            if ((font = TrueTypeFont.Load(f)) is not null) break;
        TrueType = font is not null;
        Texture = new Texture2D(Size, Size) { name = "Sign lettering", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        var px = Texture.GetRawPixels();
        Array.Fill(px, (Color32)BoardGreen);
        var pen = new Pen(font);
        int total = Shops.Length + Warungs.Length;
        cells = new Vector4[total];
        backs = new Color[total];
        int perRow = Size / CellWidth;
        for (int i = 0; i < total; i++)
        {
            var (name, trade) = i < Shops.Length ? Shops[i] : Warungs[i - Shops.Length];
            // neighbours in the list get different colours, and the pattern does not repeat with the row
            var scheme = Schemes[(i * 3 + i / Schemes.Length) % Schemes.Length];
            int x = i % perRow * CellWidth + Gutter, y = i / perRow * CellHeight + Gutter;
            int w = CellWidth - 2 * Gutter, h = CellHeight - 2 * Gutter;
            // the back fills the whole cell, gutter and all, so a far mipmap shows the sign's colour
            Rect(px, x - Gutter, y - Gutter, CellWidth, CellHeight, scheme.Back);
            Rect(px, x, y + 2, w, 2, scheme.Trade);
            Rect(px, x, y + h - 4, w, 2, scheme.Trade);
            pen.Line(Texture, x + w * 0.5f, y + 31f, w - 16f, name, 21f, 15f, scheme.Name);
            pen.Line(Texture, x + w * 0.5f, y + 46f, w - 20f, trade, 9f, 7f, scheme.Trade);
            cells[i] = Uv(x + 1, y + 1, w - 2, h - 2);
            backs[i] = scheme.Back;
        }
        // board glyphs, white on green, in the rows below the cells
        int top = (total + perRow - 1) / perRow * CellHeight;
        int rowHeight = (int)MathF.Ceiling(GlyphCap * (GlyphAbove + GlyphBelow)) + 2 * Gutter;
        float gx = Gutter;
        float gy = top + Gutter;
        foreach (char c in BoardCharacters)
        {
            float advance = pen.Advance(c, GlyphCap);
            if (gx + advance + Gutter > Size) { gx = Gutter; gy += rowHeight; }
            if (gy + rowHeight > Size) { Log.Warn($"sign lettering: no room for board glyph '{c}'"); break; }
            float baseline = gy + GlyphCap * GlyphAbove;
            pen.Glyph(Texture, gx, baseline, c, GlyphCap, Color.white);
            glyphs[c] = new Glyph(Uv(gx, gy, advance, GlyphCap * (GlyphAbove + GlyphBelow)), advance / GlyphCap);
            gx += MathF.Ceiling(advance) + 2 * Gutter;
        }
        // a patch of plain green after the last glyph
        GreenUv = new Vector2((gx + 4f) / Size, 1f - (gy + 8f) / Size);
        if (gx + 8f > Size) GreenUv = new Vector2(0.5f / Size, 0.5f / Size);
        Texture.Apply();
        Milliseconds = clock.Elapsed.TotalMilliseconds;
        Log.Info($"sign lettering: {total} boards and {glyphs.Count} glyphs ({(TrueType ? "TrueType" : "pixel font")}) in {Milliseconds:0} ms");
    }

    /// <summary>Texture rectangle (u0, v0, u1, v1; v up) of shop cell <paramref name="index"/> (wrapped into range).</summary>
    public Vector4 Shop(int index) => cells[Wrap(index, Shops.Length)];

    /// <summary>The background colour of shop cell <paramref name="index"/> (its sides and its light at night).</summary>
    public Color ShopColour(int index) => backs[Wrap(index, Shops.Length)];

    /// <summary>Texture rectangle of warung board <paramref name="index"/> (wrapped into range).</summary>
    public Vector4 Warung(int index) => cells[Shops.Length + Wrap(index, Warungs.Length)];

    public Color WarungColour(int index) => backs[Shops.Length + Wrap(index, Warungs.Length)];

    /// <summary>The board glyph of <paramref name="c"/> (letters as capitals); false for a space or a character boards lack.</summary>
    public bool TryGlyph(char c, out Glyph glyph)
    {
        if (glyphs.TryGetValue(c, out glyph)) return true;
        return glyphs.TryGetValue(char.ToUpperInvariant(c), out glyph);
    }

    /// <summary>Width of <paramref name="text"/> set in board glyphs, in capital heights (a space is half a capital).</summary>
    public float Measure(string text)
    {
        float w = 0f;
        foreach (char c in text) w += TryGlyph(c, out var g) ? g.Advance : 0.5f;
        return w;
    }

    /// <summary>
    /// Sets one line of <paramref name="text"/> in board glyphs on a face: its baseline starting at <paramref name="origin"/>,
    /// running along <paramref name="right"/> with <paramref name="up"/> up (both unit vectors in the face), capitals
    /// <paramref name="cap"/> metres tall, narrowed to <paramref name="maxWidth"/> if longer. One quad per glyph (and per space with <paramref name="space"/>'s texture); returns the width set.
    /// </summary>
    public float Print(MeshBuilder b, Vector3 origin, Vector3 right, Vector3 up, string text, float cap, float maxWidth, Vector4? space = null)
    {
        float width = Measure(text) * cap;
        float squeeze = width > maxWidth && width > 0f ? maxWidth / width : 1f;
        float pen = 0f;
        var height = up * ((GlyphAbove + GlyphBelow) * cap);
        foreach (char c in text)
        {
            bool ink = TryGlyph(c, out var g);
            float w = (ink ? g.Advance : 0.5f) * cap * squeeze;
            // a space is a tile of the board's own colour when the face must be closed
            if (ink || space is not null) Face(b, origin + right * pen - up * (GlyphBelow * cap), right * w, height, ink ? g.Uv : space!.Value, Color.white);
            pen += w;
        }
        return pen;
    }

    /// <summary>A quad from corner <paramref name="bottomLeft"/> spanning <paramref name="across"/> and <paramref name="upward"/> (its front towards the reader who sees across as rightwards), textured by <paramref name="uv"/>.</summary>
    public static void Face(MeshBuilder b, Vector3 bottomLeft, Vector3 across, Vector3 upward, Vector4 uv, Color colour)
    {
        Vector3 bl = bottomLeft, tl = bottomLeft + upward, tr = tl + across, br = bottomLeft + across;
        var n = Vector3.Cross(tr - bl, br - tl);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        int i = b.AddVertex(bl, n, new Vector2(uv.X, uv.Y), colour);
        b.AddVertex(tl, n, new Vector2(uv.X, uv.W), colour);
        b.AddVertex(tr, n, new Vector2(uv.Z, uv.W), colour);
        b.AddVertex(br, n, new Vector2(uv.Z, uv.Y), colour);
        b.AddTriangleIndices(i, i + 1, i + 2).AddTriangleIndices(i, i + 2, i + 3);
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private static Vector4 Uv(float x, float y, float w, float h) =>
        new(x / Size, 1f - (y + h) / Size, (x + w) / Size, 1f - y / Size);

    private static void Rect(Color32[] px, int x, int y, int w, int h, Color colour)
    {
        Color32 c = colour;
        for (int yy = Math.Max(0, y); yy < Math.Min(Size, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(Size, x + w); xx++)
                px[yy * Size + xx] = c;
    }

    /// <summary>Prints with the TrueType font when there is one, else with the pixel font at a whole scale.</summary>
    private sealed class Pen(TrueTypeFont? font)
    {
        public float Advance(char c, float cap) =>
            font is not null ? font.AdvanceOf(c, cap) : BitmapFont.Advance * PixelScale(cap);

        /// <summary>One line centred on <paramref name="centreX"/>, capitals <paramref name="cap"/> tall, smaller down to <paramref name="minCap"/> and then narrowed to fit <paramref name="maxWidth"/>.</summary>
        public void Line(Texture2D tex, float centreX, float baseline, float maxWidth, string text, float cap, float minCap, Color colour)
        {
            if (font is null)
            {
                int scale = PixelScale(cap);
                while (scale > 1 && BitmapFont.Measure(text, scale).width > maxWidth) scale--;
                int w = BitmapFont.Measure(text, scale).width;
                BitmapFont.Draw(tex, (int)(centreX - w * 0.5f), (int)(baseline - 7 * scale), text, scale, colour);
                return;
            }
            float width = font.Measure(text, cap);
            if (width > maxWidth) cap = MathF.Max(minCap, cap * maxWidth / width);
            width = font.Measure(text, cap);
            float squeeze = width > maxWidth ? maxWidth / width : 1f;
            font.Draw(tex, centreX - width * squeeze * 0.5f, baseline, text, cap, colour, squeeze);
        }

        public void Glyph(Texture2D tex, float x, float baseline, char c, float cap, Color colour)
        {
            if (font is not null) font.Draw(tex, x, baseline, c.ToString(), cap, colour);
            else
            {
                int scale = PixelScale(cap);
                BitmapFont.Draw(tex, (int)x, (int)(baseline - 7 * scale), c.ToString(), scale, colour);
            }
        }

        private static int PixelScale(float cap) => Math.Max(1, (int)MathF.Round(cap / 7f));
    }
}
