using System.Runtime.InteropServices;

namespace Lintas.Platform.Tests.Render;

/// <summary>
/// An X connection the smoke test keeps open while the game runs: a bare X server (Xvfb without -noreset)
/// resets whenever its last client leaves, so with this one connected the game never meets a resetting server.
/// Does nothing without X11 (Wayland, other systems).
/// </summary>
internal sealed class XDisplayHold : IDisposable
{
    private nint display;

    public XDisplayHold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try { display = XOpenDisplay(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { display = 0; }
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
