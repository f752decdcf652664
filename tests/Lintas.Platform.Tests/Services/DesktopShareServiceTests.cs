/*
 * Checks that DesktopShareService saves a PNG under the pictures folder and offers its path to a
 * clipboard tool. Clock, environment, home folder and process starter are all supplied by the
 * test, so file names are predictable and files land in a temporary home that Dispose deletes.
 * Variables and tools are set up before ShareImage is called, and the results are read from disk,
 * the recorded calls and the log.
 */
using System.Text;
using Lintas.Desktop.Services;
using Lintas.Platform.Tests.Net;

namespace Lintas.Platform.Tests.Services;

public sealed class DesktopShareServiceTests : IDisposable
{
    /// <summary>
    /// Starts with the eight-byte PNG signature. The three bytes after it form no valid image, so
    /// acceptance depends on the signature and not on decoding.
    /// </summary>
    private static readonly byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];

    private readonly LogCapture log = new();
    private readonly FakeProcessStarter starter = new();
    private readonly ManualClock clock = new(new DateTime(2024, 3, 5, 14, 7, 9));
    private readonly string home = Directory.CreateTempSubdirectory("lintas-share-").FullName;
    private readonly Dictionary<string, string> env = [];

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(home, recursive: true);
    }

    /// <summary>
    /// A name absent from the dictionary yields null, just as an unset variable would.
    /// </summary>
    private DesktopShareService Create() => new(clock, starter, name => env.GetValueOrDefault(name), home);

    [Theory]
    [InlineData(null, "Pictures")]
    [InlineData("$HOME/Gambar", "Gambar")]
    [InlineData("relative/dir", "Pictures")]
    public void ShareImage_WritesClockNamedPngInPicturesFolder(string? xdgPictures, string expectedFolder)
    {
        if (xdgPictures != null) env["XDG_PICTURES_DIR"] = xdgPictures;

        var path = Create().ShareImage(png, "Om telolet om!");

        // "$HOME/Gambar" is expanded with the supplied home, while a relative value is ignored in
        // favour of Pictures.
        Assert.Equal(Path.Combine(home, expectedFolder, "Lintas", "lintas-20240305-140709.png"), path);
        Assert.Equal(png, File.ReadAllBytes(path!));
    }

    [Fact]
    public void ShareImage_NeverOverwrites_TwoSharesInOneSecond()
    {
        var share = Create();

        var first = share.ShareImage(png, "");
        // The manual clock has not moved, so both shares want the same name and the second gets
        // the suffix "-2".
        var second = share.ShareImage(png, "");

        Assert.NotEqual(first, second);
        Assert.EndsWith("lintas-20240305-140709-2.png", second);
    }

    [Theory]
    [InlineData(true, "wl-copy", new string[0])]
    [InlineData(false, "xclip", new[] { "-selection", "clipboard" })]
    public void ShareImage_PutsPathOnClipboardThroughStdin(bool wayland, string tool, string[] arguments)
    {
        if (wayland) env["WAYLAND_DISPLAY"] = "wayland-0";
        // Both tools are available, which leaves WAYLAND_DISPLAY alone to decide between them.
        starter.OnPath.UnionWith(["wl-copy", "xclip"]);

        var path = Create().ShareImage(png, "");

        var call = Assert.Single(starter.Calls);
        Assert.Equal(tool, call.Program);
        Assert.Equal(arguments, call.Arguments);
        Assert.Equal(path, Encoding.UTF8.GetString(call.Input!));
    }

    [Fact]
    public void ShareImage_SavesAndNotesOnce_WhenNoClipboardToolExists()
    {
        var share = Create();

        Assert.NotNull(share.ShareImage(png, ""));
        // Gives the second file a name of its own; the clipboard notice must still appear once for
        // the two shares.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.NotNull(share.ShareImage(png, ""));

        Assert.Empty(starter.Calls);
        Assert.Single(log.Lines, l => l.Message.Contains("clipboard"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0, 0, 0 })]
    public void ShareImage_RefusesMissingOrNonPngImage(byte[]? image)
    {
        Assert.Null(Create().ShareImage(image!, ""));

        Assert.Single(log.Lines);
        // A refused image must not even leave an empty folder behind.
        Assert.False(Directory.Exists(Path.Combine(home, "Pictures")));
    }
}
