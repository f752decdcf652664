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

    /// <summary>
    /// The sun's shadow map at high quality: the screen pass it shadows (-1 when no map is drawn this frame), the box
    /// it covers, and its casters in <see cref="Items"/> (opaque things in the box whose shadow can reach the view,
    /// on screen or not), nearest the sun first.
    /// </summary>
    public int SunShadowPass = -1;
    public SunShadowVolume SunShadow;
    public int ShadowCasterStart, ShadowCasterCount;
}
