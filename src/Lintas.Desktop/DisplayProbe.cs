using System.Runtime.InteropServices;

namespace Lintas.Desktop;

/// <summary>
/// Checks that a window can be opened before Raylib tries: when GLFW fails to reach the display,
/// Raylib 5.5 crashes inside InitWindow instead of returning. On X11 the probe's connection is kept open
/// until the window is up (<see cref="Dispose"/>): a bare X server (Xvfb without -noreset) resets as soon
/// as its last client leaves and turns clients away meanwhile, so closing the probe first would make the
/// window's own connection meet a resetting server.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private nint lib, display, close;

    private DisplayProbe() { }

    /// <summary>
    /// Null when a display looks usable, otherwise the reason it is not. <paramref name="hold"/> is the open
    /// X connection to dispose of once the window is open (null when none is held).
    /// </summary>
    public static string? Problem(out DisplayProbe? hold)
    {
        hold = null;
        if (!OperatingSystem.IsLinux()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland)) return "no display (DISPLAY and WAYLAND_DISPLAY are unset)";
        if (!string.IsNullOrEmpty(wayland) || !NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(lib);
            return null;
        }
        nint display;
        unsafe { display = ((delegate* unmanaged<nint, nint>)open)(0); }
        if (display == 0)
        {
            NativeLibrary.Free(lib);
            return $"the X display '{x11}' cannot be opened";
        }
        hold = new DisplayProbe { lib = lib, display = display, close = close };
        return null;
    }

    /// <summary>Closes the probe's connection; call once the window has its own.</summary>
    public void Dispose()
    {
        if (display != 0)
        {
            unsafe { ((delegate* unmanaged<nint, int>)close)(display); }
            display = 0;
        }
        if (lib != 0)
        {
            NativeLibrary.Free(lib);
            lib = 0;
        }
    }
}
