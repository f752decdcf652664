using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Lintas.Platform.Rendering;

/// <summary>
/// A small PNG writer and reader without native code, for screenshots, shared images and tests.
/// Pixels are <see cref="Color32"/> rows with row 0 at the top, as in <see cref="Texture2D"/>.
/// Writes 8-bit RGBA (or RGB) with per-row adaptive filtering. Reads non-interlaced greyscale,
/// grey+alpha, RGB and RGBA at 8 or 16 bits and 8-bit palette images (16-bit samples keep their
/// high byte). Everything else, and any damaged file, is refused with false; it never throws.
/// Thread-safe: no shared mutable state.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Largest width or height accepted when reading, to refuse absurd headers before allocating.</summary>
    public const int MaxDimension = 16384;

    /// <summary>
    /// Encodes <paramref name="width"/> x <paramref name="height"/> pixels (row-major, row 0 top).
    /// With <paramref name="withAlpha"/> false the alpha channel is dropped (colour type 2).
    /// Returns null, with a log line, when the sizes do not match the pixel count.
    /// </summary>
    public static byte[]? Encode(int width, int height, ReadOnlySpan<Color32> pixels, bool withAlpha = true, CompressionLevel level = CompressionLevel.Fastest)
    {
        if (width <= 0 || height <= 0 || (long)width * height != pixels.Length)
        {
            Core.Log.Error($"PngCodec.Encode: {width}x{height} does not match {pixels.Length} pixels; nothing written.");
            return null;
        }
        int bpp = withAlpha ? 4 : 3;
        int stride = width * bpp;
        var raw = new byte[stride];
        var prev = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];
        var rgba = MemoryMarshal.AsBytes(pixels);

        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, level, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                var row = rgba.Slice(y * width * 4, width * 4);
                if (withAlpha) row.CopyTo(raw);
                else
                    for (int x = 0; x < width; x++)
                    {
                        raw[3 * x] = row[4 * x];
                        raw[3 * x + 1] = row[4 * x + 1];
                        raw[3 * x + 2] = row[4 * x + 2];
                    }
                byte bestType = 0;
                long bestScore = long.MaxValue;
                for (byte type = 0; type <= 4; type++)
                {
                    long score = Filter(type, raw, prev, candidate, bpp);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        bestType = type;
                        (best, candidate) = (candidate, best);
                    }
                }
                z.WriteByte(bestType);
                z.Write(best, 0, stride);
                (prev, raw) = (raw, prev);
            }
        }

        using var png = new MemoryStream((int)idat.Length + 128);
        png.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;
        ihdr[9] = (byte)(withAlpha ? 6 : 2);
        ihdr[10] = 0;
        ihdr[11] = 0;
        ihdr[12] = 0;
        WriteChunk(png, "IHDR"u8, ihdr);
        WriteChunk(png, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>Decodes a PNG into RGBA pixels (row 0 top). False for unsupported or damaged data.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels)
    {
        width = 0;
        height = 0;
        pixels = [];
        try
        {
            return Decode(data, ref width, ref height, ref pixels);
        }
        catch (InvalidDataException) { }
        catch (ArgumentException) { }
        catch (IndexOutOfRangeException) { }
        catch (OverflowException) { }
        width = 0;
        height = 0;
        pixels = [];
        return false;
    }

    /// <summary>Standard CRC-32 (as used by PNG and zip) of <paramref name="data"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => UpdateCrc(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    private static bool Decode(ReadOnlySpan<byte> data, ref int width, ref int height, ref Color32[] pixels)
    {
        if (data.Length < Signature.Length + 12 || !data[..8].SequenceEqual(Signature)) return false;
        int pos = 8;
        int w = 0, h = 0, depth = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        bool seenEnd = false;
        while (pos + 12 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (len < 0 || pos + 12L + len > data.Length) return false;
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + len)..]);
            if ((UpdateCrc(UpdateCrc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu) != crc) return false;
            pos += 12 + len;

            if (type.SequenceEqual("IHDR"u8))
            {
                if (len != 13) return false;
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                colorType = body[9];
                if (body[10] != 0 || body[11] != 0 || body[12] != 0) return false; // compression, filter, interlace
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) { seenEnd = true; break; }
        }
        if (!seenEnd || w <= 0 || h <= 0 || w > MaxDimension || h > MaxDimension) return false;

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0) return false;
        if (colorType == 3 ? depth != 8 : depth != 8 && depth != 16) return false;
        if (colorType == 3 && palette == null) return false;
        int bytesPerSample = depth / 8;
        int bpp = channels * bytesPerSample;
        int stride = w * bpp;

        var raw = new byte[(long)(stride + 1) * h];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) return false;
                read += n;
            }
        }

        var prev = new byte[stride];
        var cur = new byte[stride];
        var result = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            int rowStart = y * (stride + 1);
            byte filter = raw[rowStart];
            if (filter > 4) return false;
            Array.Copy(raw, rowStart + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, bpp);
            for (int x = 0; x < w; x++)
            {
                int o = x * bpp;
                byte S(int channel) => cur[o + channel * bytesPerSample];
                Color32 c;
                switch (colorType)
                {
                    case 0: c = new Color32(S(0), S(0), S(0), 255); break;
                    case 2: c = new Color32(S(0), S(1), S(2), 255); break;
                    case 4: c = new Color32(S(0), S(0), S(0), S(1)); break;
                    case 6: c = new Color32(S(0), S(1), S(2), S(3)); break;
                    default:
                        int idx = cur[o];
                        if (3 * idx + 2 >= palette!.Length) return false;
                        byte alpha = paletteAlpha != null && idx < paletteAlpha.Length ? paletteAlpha[idx] : (byte)255;
                        c = new Color32(palette[3 * idx], palette[3 * idx + 1], palette[3 * idx + 2], alpha);
                        break;
                }
                result[y * w + x] = c;
            }
            (prev, cur) = (cur, prev);
        }
        width = w;
        height = h;
        pixels = result;
        return true;
    }

    private static long Filter(byte type, byte[] raw, byte[] prev, byte[] dst, int bpp)
    {
        long score = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            int a = i >= bpp ? raw[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            int predicted = Predict(type, a, b, c);
            byte v = (byte)(raw[i] - predicted);
            dst[i] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    /// <summary>The value a PNG row filter predicts from the left, above and upper-left bytes.</summary>
    private static int Predict(byte type, int a, int b, int c) => type switch
    {
        0 => 0,
        1 => a,
        2 => b,
        3 => (a + b) >> 1,
        _ => Paeth(a, b, c),
    };

    private static void Unfilter(byte type, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            int predicted = Predict(type, a, b, c);
            cur[i] = (byte)(cur[i] + predicted);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        s.Write(type);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, UpdateCrc(UpdateCrc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu);
        s.Write(word);
    }

    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        var table = CrcTable;
        foreach (byte b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
