/*
 * Checks the PNG codec, image loading, pixel addressing, the bitmap font and the procedural
 * texture generators on images built in memory. RandomTexture supplies repeatable pixels for round
 * trips through the real encoder, while Png assembles files by hand so the decoder meets headers,
 * palettes and damage set byte by byte. OtherKinds, Refused and Generators feed cases to the
 * theories. The texture decoder and the log sink are static, so the tests that replace them put
 * the previous value back before they end.
 */
using System.Diagnostics;
using Lintas.Platform.Rendering;
using Xunit.Abstractions;

namespace Lintas.Platform.Tests.Rendering;

public class TextureTests(ITestOutputHelper output)
{
    /// <summary>
    /// Uses a seeded generator, so the same seed, size and opaque flag give the same pixels again.
    /// Blue is x * 16 cut to a byte, so it climbs along a row and starts over at column 16.
    /// </summary>
    private static Texture2D RandomTexture(int w, int h, int seed, bool opaque)
    {
        var rnd = new System.Random(seed);
        var tex = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, new Color32((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)(x * 16), opaque ? (byte)255 : (byte)rnd.Next(256)));
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A file written without alpha has nowhere to keep it, so that case starts from an opaque
    /// texture; otherwise the decoded pixels could not equal the source.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(7, 5, true)]
    [InlineData(33, 17, false)]
    public void PngCodec_RoundTripsPixels_RgbaAndRgb(int w, int h, bool withAlpha)
    {
        var tex = RandomTexture(w, h, w * 31 + h, opaque: !withAlpha);
        var png = PngCodec.Encode(w, h, tex.GetRawPixels(), withAlpha);

        Assert.NotNull(png);
        Assert.True(PngCodec.TryDecode(png, out int dw, out int dh, out var px));
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(tex.GetRawPixels(), px);
        // The signature takes 8 bytes, then chunk length, type, width and height 4 each and depth
        // 1, which puts the colour type at index 25: 6 is RGB with alpha, 2 is plain RGB.
        Assert.Equal(withAlpha ? 6 : 2, png![25]); // colour type in IHDR
    }

    [Fact]
    public void PngCodec_RefusesDamagedData_WithoutThrowing()
    {
        var png = RandomTexture(8, 8, 3, true).EncodeToPNG();
        var flipped = (byte[])png.Clone();
        flipped[40] ^= 0x01; // inside IDAT: CRC no longer matches
        // IEND takes the last 12 bytes, so cutting 20 also removes 8 from the chunk before it.
        var truncated = png.AsSpan(0, png.Length - 20).ToArray();
        byte[] notPng = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20];

        Assert.False(PngCodec.TryDecode(flipped, out _, out _, out _));
        Assert.False(PngCodec.TryDecode(truncated, out _, out _, out _));
        Assert.False(PngCodec.TryDecode(notPng, out _, out _, out _));
        Assert.Equal(0xCBF43926u, PngCodec.Crc32("123456789"u8)); // the standard CRC-32 check value
    }

    // A PNG made by hand from raw scanlines (filter byte 0 on each row), with any header fields.
    private static byte[] Png(int w, int h, byte depth, byte colourType, byte[] scanlines, byte[]? palette = null, byte interlace = 0)
    {
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] body)
        {
            var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
            var length = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
            file.Write(length);
            file.Write(typeBytes);
            file.Write(body);
            var crc = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, PngCodec.Crc32([.. typeBytes, .. body]));
            file.Write(crc);
        }
        // The values go in unchecked and still get a correct CRC, so the decoder has to refuse a
        // bad size or colour type by its value. Bytes 10 and 11 stay zero, the only compression
        // and filter methods PNG defines.
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = depth; ihdr[9] = colourType; ihdr[12] = interlace;
        Chunk("IHDR", ihdr);
        if (palette is not null) Chunk("PLTE", palette);
        var z = new MemoryStream();
        // The stream must be disposed before z is read, because the final block and the checksum
        // are written only then.
        using (var deflate = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(scanlines);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The expected colour is that of the last pixel. Grey fills three channels, 16-bit samples
    /// keep their high byte (0x12, 0x34 becomes 0x12), and palette index 1 picks the second triple,
    /// 40, 50, 60.
    /// </summary>
    public static TheoryData<string, byte[], Color32> OtherKinds => new()
    {
        { "8-bit grey", Png(2, 1, 8, 0, [0, 10, 200]), new Color32(200, 200, 200, 255) },
        { "16-bit RGB", Png(1, 1, 16, 2, [0, 0x12, 0x34, 0x56, 0x78, 0x9A, 0xBC]), new Color32(0x12, 0x56, 0x9A, 255) },
        { "palette", Png(2, 1, 8, 3, [0, 0, 1], palette: [1, 2, 3, 40, 50, 60]), new Color32(40, 50, 60, 255) },
        { "grey + alpha", Png(2, 1, 8, 4, [0, 1, 2, 90, 128]), new Color32(90, 90, 90, 128) },
    };

    [Theory]
    [MemberData(nameof(OtherKinds))]
    public void PngCodec_ReadsTheOtherStandardKinds(string kind, byte[] png, Color32 secondPixel)
    {
        Assert.True(PngCodec.TryDecode(png, out int w, out int h, out var px), kind);
        Assert.Equal(1, h);
        Assert.Equal(w, px.Length);
        Assert.Equal(secondPixel, px[^1]);
    }

    /// <summary>
    /// The good file is 2x2 RGBA, so it needs 2 * (1 + 8) = 18 scanline bytes. Files made by Png
    /// carry valid CRCs, so a checksum cannot be what refuses them. Dropping the last 12 bytes
    /// removes exactly the IEND chunk.
    /// </summary>
    public static TheoryData<string, byte[]> Refused()
    {
        var good = Png(2, 2, 8, 6, new byte[2 * (1 + 8)]);
        var data = new TheoryData<string, byte[]>
        {
            { "junk", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20] },
            { "empty", [] },
            { "signature only", good[..8] },
            { "width past the limit", Png(PngCodec.MaxDimension + 1, 1, 8, 6, new byte[1 + 4 * (PngCodec.MaxDimension + 1)]) },
            { "negative height", Png(1, -1, 8, 6, [0, 1, 2, 3, 4]) },
            { "huge image, a few bytes of data", Png(PngCodec.MaxDimension, PngCodec.MaxDimension, 8, 6, new byte[64]) },
            { "one row short", Png(2, 2, 8, 6, new byte[1 + 8]) },
            { "no such colour type", Png(1, 1, 8, 5, [0, 1, 2, 3, 4]) },
            { "no such depth", Png(1, 1, 3, 2, [0, 1]) },
            { "no image end", good[..^12] },
        };
        for (int cut = 9; cut < good.Length; cut += 7) data.Add($"cut at {cut}", good[..cut]);
        var flipped = (byte[])good.Clone();
        // IEND and the IDAT checksum fill the last 16 bytes, so 20 from the end is the fourth-last
        // byte of the compressed body.
        flipped[good.Length - 20] ^= 0x01; // inside IDAT: its CRC no longer matches
        data.Add("flipped bit", flipped);
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void PngCodec_RefusesDamagedAndOversizedFiles_WithoutThrowing(string what, byte[] data)
    {
        var watch = Stopwatch.StartNew();
        long before = Lintas.TestSupport.AllocationCounter.Start();
        Assert.False(PngCodec.TryDecode(data, out int w, out int h, out var px), what);
        Assert.Equal((0, 0, 0), (w, h, px.Length));
        // The shift binds before the comparison, so the limit is 16,777,216 bytes, counted on this
        // thread alone. It is there to catch a buffer sized from the header's claim before the
        // data is looked at.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, $"{what}: allocated for the claimed size");
        Assert.True(watch.ElapsedMilliseconds < 1000, $"{what}: took {watch.ElapsedMilliseconds} ms");
        Assert.False(new Texture2D(2, 2).LoadImage(data));
    }

    [Fact]
    public void LoadImage_PrefersDecoder_FallsBackToPng_AndKeepsTextureOnBadData()
    {
        var source = RandomTexture(5, 4, 9, false);
        var png = source.EncodeToPNG();
        // Decoder is static, so it is restored in finally; a leftover stub would answer image
        // loads in other tests.
        var saved = Texture2D.Decoder;
        using var log = new LogCapture();
        try
        {
            var tex = new Texture2D(2, 2);
            Texture2D.Decoder = null;
            Assert.True(tex.LoadImage(png));
            Assert.Equal((5, 4), (tex.width, tex.height));
            Assert.Equal(source.GetRawPixels(), tex.GetRawPixels());

            int decoderCalls = 0;
            // The stub returns one pixel for bytes that are a valid 5x4 PNG, so getting its colour
            // back proves the decoder is asked first.
            Texture2D.Decoder = data => { decoderCalls++; return (1, 1, [new Color32(1, 2, 3, 4)]); };
            int version = tex.Version;
            Assert.True(tex.LoadImage(png));
            Assert.Equal(1, decoderCalls);
            Assert.Equal(new Color32(1, 2, 3, 4), tex.GetPixel32(0, 0));
            Assert.True(tex.Version > version);

            // Both loads fail after the texture became 1x1, so the size check below shows that a
            // failed load leaves it as it was.
            Texture2D.Decoder = _ => throw new InvalidOperationException("boom");
            Assert.False(tex.LoadImage([1, 2, 3]));
            Assert.False(tex.LoadImage([]));
            Assert.Equal((1, 1), (tex.width, tex.height));
            Assert.Contains(log.Lines, l => l.Message.Contains("boom", StringComparison.Ordinal));
            Assert.Equal(3, log.Lines.Count);
        }
        finally
        {
            Texture2D.Decoder = saved;
        }
    }

    /// <summary>
    /// Each texel of the 4x3 texture holds its own coordinates, so the colour read tells which one
    /// was hit. Repeat takes the positive remainder: -1 becomes 3 and (5, 4) becomes (1, 1). Clamp
    /// stops at the border: (5, 4) becomes (3, 2).
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Repeat, -1, 0, 3, 0)]
    [InlineData(TextureWrapMode.Repeat, 5, 4, 1, 1)]
    [InlineData(TextureWrapMode.Clamp, -1, 0, 0, 0)]
    [InlineData(TextureWrapMode.Clamp, 5, 4, 3, 2)]
    public void GetPixel_OutsideImage_WrapsOrClamps(TextureWrapMode mode, int x, int y, int ex, int ey)
    {
        var tex = new Texture2D(4, 3) { wrapMode = mode };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 4; i++)
                tex.SetPixel(i, j, new Color32((byte)i, (byte)j, 0, 255));
        Assert.Equal(new Color32((byte)ex, (byte)ey, 0, 255), tex.GetPixel32(x, y));
    }

    /// <summary>
    /// A glyph becomes a string of # and . cells, so a set can spot two that look alike. Only the
    /// space may be blank, and 95 is the number of printable ASCII characters.
    /// </summary>
    [Fact]
    public void BitmapFont_HasADistinctInkedGlyphForEveryPrintableCharacter()
    {
        var seen = new HashSet<string>();
        for (char c = BitmapFont.First; c <= BitmapFont.Last; c++)
        {
            var bits = new System.Text.StringBuilder();
            for (int y = 0; y < BitmapFont.GlyphHeight; y++)
                for (int x = 0; x < BitmapFont.GlyphWidth; x++)
                    bits.Append(BitmapFont.IsInk(c, x, y) ? '#' : '.');
            Assert.True(c == ' ' || bits.ToString().Contains('#'), $"'{c}' has no ink");
            Assert.True(seen.Add(bits.ToString()), $"'{c}' looks like another glyph");
        }
        Assert.Equal(95, seen.Count);
    }

    /// <summary>
    /// Six characters of 6 font pixels, less the gap after the last, make 35, or 105 at scale 3;
    /// two lines make 17 rows, or 51. Padding of 4 on both sides gives a 113x59 texture.
    /// </summary>
    [Fact]
    public void Text_DrawsInkInsideThePadding_AtTheRequestedScale()
    {
        var tex = ProceduralTextures.Text("Bus 12\nok", 3, Color.white, Color.black, padding: 4);
        var (w, h) = BitmapFont.Measure("Bus 12\nok", 3);

        Assert.Equal((w + 8, h + 8), (tex.width, tex.height));
        Assert.Equal(((6 * 6 - 1) * 3, (9 + 8) * 3), (w, h));
        int ink = 0, inkInPadding = 0;
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                if (tex.GetPixel32(x, y) == new Color32(255, 255, 255, 255))
                {
                    ink++;
                    if (x < 4 || y < 4 || x >= tex.width - 4 || y >= tex.height - 4) inkInPadding++;
                }
            }
        // Without this an empty texture would pass the next two checks, since both would see 0.
        Assert.True(ink > 100);
        Assert.Equal(0, ink % 9); // every font pixel is a 3x3 block
        Assert.Equal(0, inkInPadding);
    }

    /// <summary>
    /// By the same measure WWW at scale 2 is (3 * 6 - 1) * 2 = 34 pixels wide, so from -3 it leaves
    /// the 10-pixel texture on both sides. The part outside must be dropped without a log line.
    /// </summary>
    [Fact]
    public void DrawText_ClipsAtTheEdges_AndApplies()
    {
        var tex = new Texture2D(10, 10, Color.black);
        int version = tex.Version;
        using var log = new LogCapture();
        ProceduralTextures.DrawText(tex, -3, 6, "WWW", 2, Color.red);
        Assert.True(tex.Version > version);
        Assert.Empty(log.Lines);
        Assert.Contains(tex.GetPixels32(), p => p == new Color32(255, 0, 0, 255));
    }

    [Fact]
    public void Noise_IsSeededAndTilesAcrossItsEdges()
    {
        var a = ProceduralTextures.Noise(64, 64, 42, 16f, Color.black, Color.white);
        var b = ProceduralTextures.Noise(64, 64, 42, 16f, Color.black, Color.white);
        var c = ProceduralTextures.Noise(64, 64, 43, 16f, Color.black, Color.white);
        Assert.Equal(a.GetRawPixels(), b.GetRawPixels());
        Assert.NotEqual(a.GetRawPixels(), c.GetRawPixels());

        // The step from the last column back to the first is no bigger than a step inside the image.
        float across = 0f, inside = 0f;
        // Red alone is enough because the blend runs from black to white. The sums cover 64 rows,
        // and an inside sum of 2 allows 2 * 3 + 0.5 = 6.5 across the seam.
        for (int y = 0; y < 64; y++)
        {
            across += MathF.Abs(a.GetPixel(63, y).r - a.GetPixel(0, y).r);
            inside += MathF.Abs(a.GetPixel(31, y).r - a.GetPixel(32, y).r);
        }
        Assert.True(across < inside * 3f + 0.5f, $"seam {across:F2} vs inside {inside:F2}");
    }

    /// <summary>
    /// The entries are delegates, so a texture is made only when its test runs and the call can be
    /// timed there.
    /// </summary>
    public static TheoryData<string, Func<Texture2D>> Generators => new()
    {
        { "stripes", () => ProceduralTextures.Stripes(256, 256, [Color.red, Color.white], [10, 20]) },
        { "gradient", () => ProceduralTextures.Gradient(256, 256, Color.blue, Color.white) },
        { "radial", () => ProceduralTextures.RadialGradient(256, 256, Color.white, Color.clear) },
        { "sky", () => ProceduralTextures.SkyGradient(256, 256, new Color(0.2f, 0.4f, 0.9f), Color.white, Color.gray) },
        { "checker", () => ProceduralTextures.Checker(256, 256, 32, Color.black, Color.white) },
        { "noise", () => ProceduralTextures.Noise(256, 256, 7, 32f, Color.black, Color.white) },
        { "lanes", () => ProceduralTextures.LaneMarkings(256, 256, lanes: 2) },
        { "bricks", () => ProceduralTextures.Bricks() },
        { "roof", () => ProceduralTextures.RoofTiles() },
        { "windows", () => ProceduralTextures.Windows(litFraction: 0.3f) },
        { "circle", () => ProceduralTextures.Circle(256, Color.red, borderWidth: 8f, borderColor: Color.white) },
        { "rounded", () => ProceduralTextures.RoundedRect(256, 128, 24f, Color.green) },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void Generator_ProducesAnAppliedVariedImage(string name, Func<Texture2D> make)
    {
        make(); // warm-up (JIT)
        var sw = Stopwatch.StartNew();
        var tex = make();
        sw.Stop();
        output.WriteLine($"{name}: {tex.width}x{tex.height} in {sw.Elapsed.TotalMilliseconds:F2} ms");

        Assert.True(tex.Version > 0);
        Assert.True(tex.GetRawPixels().Distinct().Count() > 1, $"{name} is a flat colour");
    }

    /// <summary>
    /// Read as fractions of the 200-pixel width, the inset is 4 and a line is 8, so the edge lines
    /// cover columns 4 to 11 and 188 to 195, where 6 and 193 lie. Column 50 is mid-lane and 100 the
    /// centre line.
    /// </summary>
    [Fact]
    public void LaneMarkings_PaintsSolidEdgesAndADashedCentre()
    {
        var tex = ProceduralTextures.LaneMarkings(200, 100, lanes: 2, lineWidth: 0.04f, edgeInset: 0.02f, dashFraction: 0.5f);
        float Bright(int x, int y) => tex.GetPixel(x, y).grayscale;

        for (int y = 0; y < 100; y += 10)
        {
            Assert.True(Bright(6, y) > 0.7f, $"left edge missing at row {y}");
            Assert.True(Bright(193, y) > 0.7f, $"right edge missing at row {y}");
            Assert.True(Bright(50, y) < 0.4f, $"paint inside the lane at row {y}");
        }
        Assert.True(Bright(100, 10) > 0.7f);  // dash
        Assert.True(Bright(100, 80) < 0.4f);  // gap
    }

    [Fact]
    public void Circle_IsAntiAliasedAndTransparentOutside()
    {
        var tex = ProceduralTextures.Circle(64, Color.white);
        Assert.Equal(0, tex.GetPixel32(0, 0).a);
        Assert.Equal(255, tex.GetPixel32(32, 32).a);
        Assert.Contains(tex.GetRawPixels(), p => p.a > 0 && p.a < 255);
    }
}
