using System.Globalization;
using System.Text;
using Lintas.Platform.Core;
using Lintas.Platform.Services;

namespace Lintas.Desktop.Services;

/// <summary>
/// Shares a screenshot the desktop way: saves it as Pictures/Lintas/lintas-&lt;date-time&gt;.png and puts the
/// file's path on the clipboard (wl-copy on Wayland, xclip on X11) when one of them is installed.
/// The file name comes only from the clock; the text is not used on the desktop.
/// </summary>
public sealed class DesktopShareService : IShareService
{
    private static readonly byte[] pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly IClock clock;
    private readonly IProcessStarter starter;
    private readonly Func<string, string?> environment;
    private readonly string home;

    /// <param name="clock">Names the files (local date and time).</param>
    /// <param name="starter">Runs the clipboard tool.</param>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <param name="homeDirectory">The user's home folder; the real one when null.</param>
    public DesktopShareService(IClock clock, IProcessStarter starter,
        Func<string, string?>? environment = null, string? homeDirectory = null)
    {
        this.clock = clock;
        this.starter = starter;
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        home = homeDirectory ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    /// <summary>The folder screenshots are written to.</summary>
    public string Folder => Path.Combine(PicturesFolder(), "Lintas");

    /// <inheritdoc />
    public string? ShareImage(byte[] png, string text)
    {
        if (png == null || png.Length < pngSignature.Length || !png.AsSpan(0, pngSignature.Length).SequenceEqual(pngSignature))
        {
            Log.Warn("Share: the image is missing or not a PNG; nothing saved");
            return null;
        }

        string? path;
        try
        {
            path = Save(png);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Share: could not save the screenshot in {Folder}: {ex.Message}");
            return null;
        }
        if (path == null)
        {
            Log.Error($"Share: no free file name for the screenshot in {Folder}");
            return null;
        }

        Log.Info($"Screenshot saved to {path}");
        CopyToClipboard(path);
        return path;
    }

    private string? Save(byte[] png)
    {
        var folder = Folder;
        Directory.CreateDirectory(folder);
        var stem = "lintas-" + clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 1; attempt <= 100; attempt++)
        {
            var name = attempt == 1 ? stem + ".png" : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture) + ".png";
            var path = Path.Combine(folder, name);
            try
            {
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                file.Write(png);
                file.Flush(flushToDisk: true);
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Two shots in the same second: take the next suffix.
            }
        }
        return null;
    }

    private string PicturesFolder()
    {
        var configured = environment("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(configured))
        {
            configured = configured.Trim().Trim('"');
            if (configured.StartsWith("$HOME", StringComparison.Ordinal))
                configured = home + configured["$HOME".Length..];
            if (Path.IsPathFullyQualified(configured)) return configured;
        }
        return Path.Combine(home, "Pictures");
    }

    private void CopyToClipboard(string path)
    {
        var bytes = Encoding.UTF8.GetBytes(path);
        bool wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        string[] order = wayland ? ["wl-copy", "xclip"] : ["xclip", "wl-copy"];
        foreach (var tool in order)
        {
            if (!starter.IsOnPath(tool)) continue;
            IReadOnlyList<string> arguments = tool == "xclip" ? ["-selection", "clipboard"] : [];
            if (starter.Start(tool, arguments, bytes)) return;
        }
        Log.WarnOnce("share.clipboard", "Share: neither wl-copy nor xclip is available; the screenshot path is not copied to the clipboard");
    }
}
