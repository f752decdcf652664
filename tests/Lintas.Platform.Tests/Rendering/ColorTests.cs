/*
 * Checks colour conversions between HSV, HTML text, float colours and byte colours, plus the
 * arithmetic on float colours. Most tests convert one way against known values and then back, so
 * both directions have to agree.
 */
using System.Globalization;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.Tests.Rendering;

public class ColorTests
{
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 6f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0f, 1f, 1f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(5f / 6f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)]          // hue wraps
    [InlineData(0.25f, 0.5f, 0.8f, 0.6f, 0.8f, 0.4f)]
    [InlineData(0.7f, 0f, 0.5f, 0.5f, 0.5f, 0.5f)] // no saturation: grey whatever the hue
    public void HSVToRGB_MatchesKnownColours_AndRoundTrips(float h, float s, float v, float r, float g, float b)
    {
        var c = Color.HSVToRGB(h, s, v);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(1f, c.a);

        Color.RGBToHSV(c, out float h2, out float s2, out float v2);
        Assert.Equal(v, v2, 4);
        Assert.Equal(s, s2, 4);
        // Grey has no hue to recover, so hue is compared only when there is saturation. Taking off
        // the floor maps hue 1 to 0, the value expected back.
        if (s > 0f) Assert.Equal(h - MathF.Floor(h), h2, 4);
    }

    /// <summary>
    /// Three and four digit forms double each digit, so #abc becomes AA BB CC. Refused text must
    /// also leave the output colour at all zeros.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", true, 255, 0, 0, 255)]
    [InlineData("#00ff0080", true, 0, 255, 0, 128)]
    [InlineData("#abc", true, 0xAA, 0xBB, 0xCC, 255)]
    [InlineData("#0000", true, 0, 0, 0, 0)]
    [InlineData("  #102030 ", true, 0x10, 0x20, 0x30, 255)]
    [InlineData("grey", true, 128, 128, 128, 255)]
    [InlineData("FF0000", false, 0, 0, 0, 0)]
    [InlineData("#GG0000", false, 0, 0, 0, 0)]
    [InlineData("#12345", false, 0, 0, 0, 0)]
    [InlineData("#", false, 0, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0, 0)]
    [InlineData(null, false, 0, 0, 0, 0)]
    public void TryParseHtmlString_ParsesHexAndNames_UnderAnyCulture(string? text, bool ok, int r, int g, int b, int a)
    {
        // The culture outlives this test on its thread, so it is put back in finally even when an
        // assertion throws.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR"); // dotted/dotless i breaks naive case folding
            Assert.Equal(ok, ColorUtility.TryParseHtmlString(text, out var c));
            Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)c);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ToHtmlString_RoundTripsThroughTryParse()
    {
        var c = new Color32(0x12, 0xAB, 0xFE, 0x40);
        Assert.Equal("12ABFE40", ColorUtility.ToHtmlStringRGBA(c));
        // The formatter writes no leading #, and the parser refuses hex without one, so it is
        // added here.
        Assert.True(ColorUtility.TryParseHtmlString("#" + ColorUtility.ToHtmlStringRGBA(c), out var back));
        Assert.Equal(c, (Color32)back);
    }

    [Fact]
    public void Color32Conversion_ClampsAndRoundsBothWays()
    {
        // Half of 255 is 127.5 and must round up to 128; infinity clamps to 255, and NaN in the
        // next check becomes 0.
        Assert.Equal(new Color32(255, 0, 128, 255), (Color32)new Color(1.5f, -0.2f, 0.5f, float.PositiveInfinity));
        Assert.Equal(new Color32(0, 0, 0, 0), (Color32)new Color(float.NaN, 0f, 0f, 0f));
        // Red climbs while green falls, so every byte value has to survive the trip through float
        // in both channels.
        for (int i = 0; i < 256; i++)
        {
            var c32 = new Color32((byte)i, (byte)(255 - i), (byte)i, 255);
            Assert.Equal(c32, (Color32)(Color)c32);
        }
    }

    [Fact]
    public void Lerp_ClampsT_ButLerpUnclampedDoesNot()
    {
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 2f));
        Assert.Equal(Color.black, Color.Lerp(Color.black, Color.white, -1f));
        Assert.Equal(2f, Color.LerpUnclamped(Color.black, Color.white, 2f).r);
        // Scaling and adding treat alpha like the other channels and do not clamp, so two opaque
        // colours add up to alpha 2.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), new Color(1f, 0.5f, 0f, 1f) * 0.5f);
        Assert.Equal(new Color(1f, 1f, 0f, 2f), Color.red + Color.green);
    }
}
