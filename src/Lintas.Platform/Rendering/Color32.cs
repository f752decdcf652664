using System.Globalization;
using System.Runtime.InteropServices;

namespace Lintas.Platform.Rendering;

/// <summary>
/// A colour with one byte per channel, laid out r, g, b, a in memory (the RGBA8 pixel format the
/// renderer uploads as is). Converts implicitly to and from <see cref="Color"/> (clamped, rounded).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Interpolates channel by channel; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color32 Lerp(Color32 x, Color32 y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(
            (byte)(x.r + (y.r - x.r) * t + 0.5f),
            (byte)(x.g + (y.g - x.g) * t + 0.5f),
            (byte)(x.b + (y.b - x.b) * t + 0.5f),
            (byte)(x.a + (y.a - x.a) * t + 0.5f));
    }

    public static implicit operator Color(Color32 c) =>
        new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static implicit operator Color32(Color c) =>
        new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    internal static byte ToByte(float v)
    {
        if (!(v > 0f)) return 0; // also catches NaN
        if (v >= 1f) return 255;
        return (byte)(v * 255f + 0.5f);
    }

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "RGBA({0}, {1}, {2}, {3})", r, g, b, a);
}
