using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// An off-screen colour and depth target a <see cref="Camera"/> draws into (minimap, side mirror),
/// shown through <see cref="Material.mainRenderTexture"/> or the UI. The backend creates the GPU target
/// on first use and recreates it when the size changes; <see cref="Release"/> frees it.
/// </summary>
public sealed class RenderTexture
{
    private int w, h;

    public RenderTexture(int width, int height)
    {
        w = Clamp(width, "width");
        h = Clamp(height, "height");
    }

    public string name { get; set; } = "RenderTexture";
    public int width { get => w; set { w = Clamp(value, "width"); Version++; } }
    public int height { get => h; set { h = Clamp(value, "height"); Version++; } }
    /// <summary>Bumped when the size changes or the target is released.</summary>
    public int Version { get; private set; }
    /// <summary>True after <see cref="Release"/> until the next camera draws into it.</summary>
    public bool IsReleased { get; internal set; }
    /// <summary>
    /// Set by the renderer when the display cannot make this target (no framebuffer objects); a camera drawing into it
    /// shows nothing, so its users fall back to something plain.
    /// </summary>
    public bool CreationFailed { get; set; }
    /// <summary>Frame count of the last frame a camera drew into it.</summary>
    public int LastRenderedFrame { get; internal set; } = -1;

    /// <summary>Frees the GPU target; a camera that still draws into it creates it again.</summary>
    public void Release()
    {
        IsReleased = true;
        Version++;
    }

    private int Clamp(int v, string what)
    {
        if (v >= 1 && v <= Texture2D.MaxSize) return v;
        int c = Math.Clamp(v, 1, Texture2D.MaxSize);
        Log.Warn($"RenderTexture: {what} {v} out of range; {c} used");
        return c;
    }
}
