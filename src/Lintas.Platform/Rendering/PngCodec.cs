using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace Lintas.Platform.Rendering;

/// <summary>
/// PNG files for screenshots, shared images and textures, through StbImageSharp (read) and StbImageWriteSharp
/// (write), both managed code. Pixels are <see cref="Color32"/> rows with row 0 at the top, as in
/// <see cref="Texture2D"/>. Writes 8-bit RGBA (or RGB). Reads any standard PNG (greyscale, grey+alpha, RGB, RGBA,
/// palette, 8 or 16 bits, interlaced or not; 16-bit samples keep their high byte). Before the library sees a
/// file its chunk structure and checksums are walked, and its image data is inflated and measured against the
/// size its header claims, so a damaged, short or absurdly sized file is refused with false before the library
/// allocates for it; it never throws.
/// Thread-safe: no shared mutable state.
/// </summary>
public static class PngCodec
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Largest width or height accepted when reading, to refuse absurd headers before allocating.</summary>
    public const int MaxDimension = 16384;

    /// <summary>
    /// Encodes <paramref name="width"/> x <paramref name="height"/> pixels (row-major, row 0 top).
    /// With <paramref name="withAlpha"/> false the alpha channel is dropped (colour type 2).
    /// Returns null, with a log line, when the sizes do not match the pixel count.
    /// </summary>
    public static byte[]? Encode(int width, int height, ReadOnlySpan<Color32> pixels, bool withAlpha = true)
    {
        if (width <= 0 || height <= 0 || (long)width * height != pixels.Length)
        {
            Core.Log.Error($"PngCodec.Encode: {width}x{height} does not match {pixels.Length} pixels; nothing written.");
            return null;
        }
        var rgba = MemoryMarshal.AsBytes(pixels);
        byte[] samples;
        if (withAlpha) samples = rgba.ToArray();
        else
        {
            samples = new byte[pixels.Length * 3];
            for (int i = 0, o = 0; i < rgba.Length; i += 4, o += 3)
            {
                samples[o] = rgba[i];
                samples[o + 1] = rgba[i + 1];
                samples[o + 2] = rgba[i + 2];
            }
        }
        using var file = new MemoryStream();
        new ImageWriter().WritePng(samples, width, height,
            withAlpha ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue, file);
        return file.ToArray();
    }

    /// <summary>Decodes a PNG into RGBA pixels (row 0 top). False for unsupported or damaged data.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels)
    {
        width = 0;
        height = 0;
        pixels = [];
        if (!Sound(data, out int w, out int h)) return false;
        ImageResult image;
        try { image = ImageResult.FromMemory(data.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { return false; }
        if (image is null || image.Width != w || image.Height != h || image.Data is null || image.Data.Length != (long)w * h * 4) return false;
        pixels = new Color32[w * h];
        image.Data.AsSpan().CopyTo(MemoryMarshal.AsBytes(pixels.AsSpan()));
        width = w;
        height = h;
        return true;
    }

    /// <summary>Standard CRC-32 (as used by PNG and zip) of <paramref name="data"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => UpdateCrc(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    // The library trusts a file's checksums and header: the signature, every chunk's length and CRC, a 13-byte
    // IHDR first with sane dimensions, image data, and the IEND chunk are checked here.
    private static bool Sound(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < Signature.Length + 12 || !data[..8].SequenceEqual(Signature)) return false;
        int pos = 8;
        bool header = false, image = false;
        long expected = 0;
        var idat = new MemoryStream();
        while (pos + 12 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (len < 0 || pos + 12L + len > data.Length) return false;
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + len)..]);
            if ((UpdateCrc(UpdateCrc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu) != crc) return false;
            pos += 12 + len;
            if (!header)
            {
                if (!type.SequenceEqual("IHDR"u8) || len != 13) return false;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (width is <= 0 or > MaxDimension || height is <= 0 or > MaxDimension) return false;
                expected = RawLength(width, height, body[8], body[9], body[12]);
                if (expected <= 0) return false;
                header = true;
            }
            else if (type.SequenceEqual("IDAT"u8)) { image = true; idat.Write(body); }
            else if (type.SequenceEqual("IEND"u8)) return image && InflatesTo(idat, expected);
        }
        return false;
    }

    // Bytes of filtered scanlines the header promises: a filter byte and the packed samples per row, per
    // interlace pass. 0 for a depth, colour type or interlace method the format does not have.
    private static long RawLength(int width, int height, int depth, int colourType, int interlace)
    {
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthFits = colourType switch { 0 => depth is 1 or 2 or 4 or 8 or 16, 3 => depth is 1 or 2 or 4 or 8, _ => depth is 8 or 16 };
        if (channels == 0 || !depthFits || interlace > 1) return 0;
        static long Rows(long w, long h, int bits) => w == 0 || h == 0 ? 0 : h * (1 + (w * bits + 7) / 8);
        int bitsPerPixel = channels * depth;
        if (interlace == 0) return Rows(width, height, bitsPerPixel);
        // Adam7: (first column, first row, column step, row step) of the seven passes
        ReadOnlySpan<int> passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
        long total = 0;
        for (int p = 0; p < 28; p += 4)
            total += Rows((width - passes[p] + passes[p + 2] - 1) / passes[p + 2], (height - passes[p + 1] + passes[p + 3] - 1) / passes[p + 3], bitsPerPixel);
        return total;
    }

    // Inflates the image data into a small scratch buffer only to count it, stopping once past the promise.
    private static bool InflatesTo(MemoryStream idat, long expected)
    {
        idat.Position = 0;
        var scratch = new byte[64 * 1024];
        long total = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int n;
            while (total <= expected && (n = z.Read(scratch, 0, scratch.Length)) > 0) total += n;
        }
        catch (InvalidDataException) { return false; }
        return total >= expected;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
