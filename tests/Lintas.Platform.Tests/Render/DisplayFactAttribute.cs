namespace Lintas.Platform.Tests.Render;

/// <summary>A fact that needs a real display (X11 or Wayland); skipped with a clear reason on headless machines.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay) Skip = "no display (DISPLAY unset): render smoke test skipped";
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
