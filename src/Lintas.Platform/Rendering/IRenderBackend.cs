namespace Lintas.Platform.Rendering;

/// <summary>
/// Draws what the <see cref="RenderSystem"/> decided to draw. The desktop implements it with Raylib;
/// tests use <see cref="NullRenderBackend"/>. Called on the main thread only.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Draws every pass of <paramref name="frame"/> (inside the host's frame, before the UI).</summary>
    void Draw(RenderFrame frame);

    /// <summary>Reads back what is on screen now, rows from the top. False when nothing can be read.</summary>
    bool TryReadScreen(out int width, out int height, out Color32[] pixels);
}
