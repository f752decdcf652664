using Lintas.Platform.Core;
using Lintas.Platform.Net;
using Lintas.Platform.Services;

namespace Lintas.Desktop.Services;

/// <summary>
/// Opens links with the desktop's opener (xdg-open, open on macOS, explorer on Windows). The address is
/// checked first and handed over in its escaped absolute form as the only argument.
/// </summary>
public sealed class DesktopBrowser(IProcessStarter starter, string? opener = null) : IBrowser
{
    private readonly string opener = opener ?? DefaultOpener();

    /// <inheritdoc />
    public bool OpenUrl(string url)
    {
        if (!WebUrl.TryParse(url, out var uri) || uri == null)
        {
            Log.Warn($"Browser: refused {WebUrl.Describe(url)}; only absolute http and https addresses are opened");
            return false;
        }
        return starter.Start(opener, [uri.AbsoluteUri]);
    }

    private static string DefaultOpener()
    {
        if (OperatingSystem.IsWindows()) return "explorer";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }
}
