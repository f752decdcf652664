using System.Runtime.InteropServices;

namespace Lintas.Desktop;

/// <summary>What OpenGL driver the window got; used to spare a software renderer the costly extras.</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GetStringLinux(uint name);

    /// <summary>True for Mesa's llvmpipe/softpipe and similar CPU rasterisers. Needs a current GL context.</summary>
    public static bool IsSoftwareRenderer(out string renderer)
    {
        renderer = "";
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var p = GetStringLinux(GlRenderer);
            renderer = p == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(p) ?? "";
        }
        catch (Exception) { return false; } // no libGL of that name: assume real hardware
        var r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software");
    }
}
