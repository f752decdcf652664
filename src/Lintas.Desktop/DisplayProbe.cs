using System.Runtime.InteropServices;

namespace Lintas.Desktop;

/// <summary>
/// Checks that a window can be opened before Raylib tries: when GLFW fails to reach the display,
/// Raylib 5.5 crashes inside InitWindow instead of returning.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a display looks usable, otherwise the reason it is not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland)) return "no display (DISPLAY and WAYLAND_DISPLAY are unset)";
        if (!string.IsNullOrEmpty(wayland) || !NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            unsafe
            {
                var display = ((delegate* unmanaged<nint, nint>)open)(0);
                if (display == 0) return $"the X display '{x11}' cannot be opened";
                ((delegate* unmanaged<nint, int>)close)(display);
            }
            return null;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
