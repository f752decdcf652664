namespace Lintas.Platform.Rendering;

/// <summary>
/// The draw list of one frame, rebuilt by <see cref="RenderSystem"/> after LateUpdate and handed to
/// <see cref="IRenderBackend.Draw"/>. Arrays are reused between frames: read them only during the call.
/// </summary>
public sealed class RenderFrame
{
    internal readonly List<CameraPass> PassPool = new();

    public int FrameCount { get; internal set; }
    /// <summary>Passes in drawing order: render-texture cameras first, then screen cameras by ascending depth.</summary>
    public int PassCount { get; internal set; }
    public CameraPass GetPass(int index) => PassPool[index];

    public DrawItem[] Items = new DrawItem[256];
    public int ItemCount;
    public LightData[] Lights = new LightData[32];
    public int LightCount;

    public bool HasSun;
    public LightData Sun;
    public Color Ambient;
    public bool Fog;
    public Color FogColor;
    public float FogStart, FogEnd;
    public Material? Skybox;
}
