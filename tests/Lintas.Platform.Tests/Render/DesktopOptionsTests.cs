/*
 * Checks how command-line arguments become DesktopOptions, and how a 3D render scale is picked
 * from a setting, window size and renderer. TryParse returns false with a message on bad input, so
 * the failing cases look for a telling word in that message, while most successful ones pass it to
 * the assertion to explain a failure. The remote-config tests use real files in a temporary
 * folder, because the parser looks at the file itself.
 */
using Lintas.Desktop;

namespace Lintas.Platform.Tests.Render;

public class DesktopOptionsTests
{
    /// <summary>
    /// The seed shows that a value may start with a dash without being read as an option, and
    /// --screenshot-after takes two values, seconds and then a path.
    /// </summary>
    [Fact]
    public void TryParse_ReadsEveryOption_WhenAllAreGiven()
    {
        var ok = DesktopOptions.TryParse(
            ["--size", "1600x900", "--fullscreen", "--data-dir", "/tmp/x", "--start-scene", "Home", "--remote-config", "https://example.org/rc.json",
             "--seed", "-7", "--screenshot-after", "2.5", "/tmp/s.png", "--quit-after", "4", "--time", "21:30", "--weather", "rain"], out var o, out var error);

        Assert.True(ok, error);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("Home", o.StartScene);
        Assert.Equal("https://example.org/rc.json", o.RemoteConfig);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(2.5f, o.ScreenshotAfter);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.Equal(4f, o.QuitAfter);
        // Clock time is stored in hours as a fraction: 21:30 is 21 + 30/60 = 21.5.
        Assert.Equal(21.5f, o.StartTime);
        Assert.True(o.StartRain);
    }

    [Fact]
    public void TryParse_DefaultsToA1280x720Window()
    {
        Assert.True(DesktopOptions.TryParse([], out var o, out _));
        Assert.Equal((1280, 720, false), (o.Width, o.Height, o.Fullscreen));
        // A later --windowed cancels an earlier --fullscreen instead of being refused as a
        // conflict.
        Assert.True(DesktopOptions.TryParse(["--fullscreen", "--windowed"], out o, out _));
        Assert.False(o.Fullscreen);
    }

    [Fact]
    public void TryParse_TakesTheCloudFolderAsAFullPath_AndAnHttpsServer()
    {
        Assert.True(DesktopOptions.TryParse(["--cloud-dir", "synced/../cloud", "--cloud-url", "https://backup.example/lintas"], out var o, out var error), error);
        // The path is resolved against the current directory and its parent step collapsed, so the
        // stored value no longer depends on where the process runs later.
        Assert.Equal(Path.GetFullPath("cloud"), o.CloudDir);
        Assert.Equal("https://backup.example/lintas", o.CloudUrl);
        // Plain http is accepted for a loopback server, whereas the bad-option cases below refuse
        // it for a remote host.
        Assert.True(DesktopOptions.TryParse(["--cloud-url", "http://127.0.0.1:8080/"], out o, out error), error);
    }

    /// <summary>
    /// Each line breaks one rule: a size too small or malformed, a missing value or path, a number
    /// out of range, a minute without two digits, a time past 24:00, a scheme that is not allowed.
    /// The comma in 1,5 must not pass as a decimal or thousands separator, whatever the machine's
    /// culture.
    /// </summary>
    [Theory]
    [InlineData("--size 12x9", "--size")]
    [InlineData("--size 1280*720", "--size")]
    [InlineData("--seed 1,5", "--seed")]
    [InlineData("--quit-after -1", "--quit-after")]
    [InlineData("--quit-after 1,5", "--quit-after")]
    [InlineData("--screenshot-after 3", "PATH")]
    [InlineData("--remote-config file:///etc/passwd", "http")]
    [InlineData("--remote-config ftp://host/x", "http")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--bench-frames 2", "--bench-frames")]
    [InlineData("--render-scale 10", "--render-scale")]
    [InlineData("--bench-quality 1,3", "--bench-quality")]
    [InlineData("--time 25:00", "--time")]
    [InlineData("--time 7:5", "--time")]
    [InlineData("--time 24:01", "--time")]
    [InlineData("--weather snow", "--weather")]
    [InlineData("--cloud-dir", "--cloud-dir")]
    [InlineData("--cloud-url http://backup.example/x", "https")]
    [InlineData("--cloud-url file:///tmp/x", "https")]
    [InlineData("--cross-promotion ftp://host/list", "http")]
    public void TryParse_NamesTheProblem_ForBadOptions(string line, string mentioned)
    {
        // The line is split at single spaces, so no argument in these cases can itself contain
        // one.
        Assert.False(DesktopOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(mentioned, error);
    }

    /// <summary>
    /// Local sources are checked while parsing, so a bad one is reported at once with its reason.
    /// Other schemes, and a web address without a host, are refused with a hint at http.
    /// </summary>
    [Theory]
    [InlineData("missing.json", "no such file")]
    [InlineData("", "is a folder")]
    [InlineData("empty.json", "empty")]
    [InlineData("mailto:ops@example.org", "http")]
    [InlineData("file:/etc/passwd", "http")]
    [InlineData("https:///nohost", "http")]
    public void TryParse_RefusesARemoteConfigThatCannotBeRead(string source, string mentioned)
    {
        var dir = Directory.CreateTempSubdirectory("lintas-rc").FullName;
        // The finally block removes the folder even when an assertion fails.
        try
        {
            File.WriteAllText(Path.Combine(dir, "empty.json"), "");
            // A colon marks the source as an address to pass on unchanged; the rest are names
            // inside the temporary folder.
            string arg = source.Contains(':') ? source : Path.Combine(dir, source);
            Assert.False(DesktopOptions.TryParse(["--remote-config", arg], out _, out var error));
            Assert.Contains("--remote-config", error);
            Assert.Contains(mentioned, error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TryParse_TakesAnExistingRemoteConfigFile_AsAFullPath()
    {
        var dir = Directory.CreateTempSubdirectory("lintas-rc").FullName;
        try
        {
            var file = Path.Combine(dir, "rc.json");
            File.WriteAllText(file, "{}");
            // The extra dot segment must be gone from the result, which shows that the path is
            // normalised and not just copied.
            Assert.True(DesktopOptions.TryParse(["--remote-config", Path.Combine(dir, ".", "rc.json")], out var o, out var error), error);
            Assert.Equal(file, o.RemoteConfig);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TryParse_ReadsTheRenderBench_WithOrWithoutAPath()
    {
        // The path after --render-bench is optional, so the option that follows it must not be
        // swallowed as one.
        Assert.True(DesktopOptions.TryParse(["--render-bench", "--bench-frames", "30", "--bench-quality", "1,0"], out var o, out var error), error);
        Assert.Equal(("", 30), (o.RenderBench, o.BenchFrames));
        Assert.Equal([1, 0], o.BenchQualities);
        Assert.True(DesktopOptions.TryParse(["--render-bench", "/tmp/b.txt"], out o, out error), error);
        Assert.Equal("/tmp/b.txt", o.RenderBench);
        // Null is how callers can tell that no bench was asked for.
        Assert.True(DesktopOptions.TryParse([], out o, out _));
        Assert.Null(o.RenderBench);
    }

    /// <summary>
    /// A choice of 0 means automatic and other values are percentages. For 1920x1080 in software,
    /// matching the pixel count of 1280x720 needs a scale of about 0.667; the expected 0.65 gives
    /// 1248x702, just below it. At 3840x2160 the same sum gives 0.333, which the lower limit raises
    /// to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1280, 720, true, 1f)]      // automatic: the reference window keeps full resolution
    [InlineData(0, 1920, 1080, true, 0.65f)]  // a software renderer keeps about 1280x720 pixels of 3D
    [InlineData(0, 3840, 2160, true, 0.5f)]   // never below half
    [InlineData(0, 1920, 1080, false, 1f)]    // real hardware: full
    [InlineData(75, 1280, 720, false, 0.75f)] // a choice holds everywhere
    public void RenderScale_FollowsTheChoice_AndTheRendererWhenAutomatic(int choice, int w, int h, bool software, float expected)
    {
        Assert.Equal(expected, Lintas.Desktop.Rendering.RenderScaleSetting.ScaleFor(choice, w, h, software), 3);
    }

    /// <summary>
    /// The names are listed by hand, so a new option or key is covered only once it is added here.
    /// </summary>
    [Fact]
    public void HelpText_ListsEveryOptionAndTheDefaultKeys()
    {
        foreach (var s in new[] { "--size", "--windowed", "--fullscreen", "--data-dir", "--start-scene", "--remote-config", "--no-ads", "--seed", "--screenshot-after", "--quit-after", "--render-bench", "--render-scale", "--help", "F10", "F11", "F12", "telolet" })
            Assert.Contains(s, DesktopOptions.HelpText);
    }
}
