using Lintas.Platform.Rendering;

namespace Lintas.Platform.Tests.Rendering;

public class TrueTypeFontTests
{
    private const string Dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private static TrueTypeFont? Font() => File.Exists(Dejavu) ? TrueTypeFont.Load(Dejavu) : null;

    private static bool Ink(Texture2D t, int x, int y) => t.GetPixel32(x, y).r > 128;

    [Fact]
    public void Letters_FillTheirOutlinesAndLeaveTheirCountersOpen()
    {
        var font = Font();
        if (font is null) return; // no system font on this machine: the pixel font is used instead
        var tex = new Texture2D(160, 60, Color.black);
        font.Draw(tex, 4f, 45f, "HOÉ", 30f, Color.white);
        // H: capitals stand 30 rows over the baseline, with two stems and a bar
        int top = Enumerable.Range(0, 60).First(y => Enumerable.Range(4, 24).Any(x => Ink(tex, x, y)));
        Assert.InRange(top, 14, 16);
        int midRow = 45 - 7;
        var runs = Enumerable.Range(3, 26).Count(x => Ink(tex, x, midRow) && !Ink(tex, x - 1, midRow));
        Assert.Equal(2, runs);
        // O: the ring is inked, its counter is not (the inner contour winds the other way)
        float oLeft = 4f + font.AdvanceOf('H', 30f);
        var (inkLeft, inkWidth) = font.InkOf('O', 30f);
        int cx = (int)(oLeft + inkLeft + inkWidth * 0.5f);
        Assert.False(Ink(tex, cx, 45 - 15), "the O's counter");
        Assert.True(Ink(tex, cx, 45 - 1), "the O's bottom");
        // É is a composite (E and an acute): its accent stands over the capitals
        float eLeft = oLeft + font.AdvanceOf('O', 30f);
        Assert.Contains(Enumerable.Range((int)eLeft, 20), x => Enumerable.Range(2, 11).Any(y => Ink(tex, x, y)));
        // proportional and anti-aliased
        Assert.True(font.Measure("W", 30f) > font.Measure("I", 30f) * 1.5f);
        Assert.Contains(tex.GetRawPixels(), p => p.r is > 40 and < 215);
    }

    [Fact]
    public void NotAFont_LoadsAsNullWithAWarning()
    {
        using var log = new LogCapture();
        Assert.Null(TrueTypeFont.Parse([0, 1, 0, 0, 0, 9, 1, 2, 3]));
        Assert.Null(TrueTypeFont.Parse(new byte[4000]));
        Assert.Null(TrueTypeFont.Load("/nonexistent/font.ttf"));
        Assert.Null(TrueTypeFont.Load(null));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("TrueType", StringComparison.Ordinal));
    }
}
