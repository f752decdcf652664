using Lintas.Platform.Input;

namespace Lintas.Platform.Rendering;

/// <summary>Draws nothing; counts frames and reads back a screen filled with <see cref="ScreenColor"/>. Visibility still works, since the render system computes it.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public int FramesDrawn { get; private set; }
    public RenderFrame? LastFrame { get; private set; }
    public Color32 ScreenColor { get; set; } = new(0, 0, 0, 255);

    public void Draw(RenderFrame frame)
    {
        FramesDrawn++;
        LastFrame = frame;
    }

    public bool TryReadScreen(out int width, out int height, out Color32[] pixels)
    {
        var s = Input.Input.screenSize;
        width = Math.Clamp((int)s.X, 1, 4096);
        height = Math.Clamp((int)s.Y, 1, 4096);
        pixels = new Color32[width * height];
        Array.Fill(pixels, ScreenColor);
        return true;
    }
}
