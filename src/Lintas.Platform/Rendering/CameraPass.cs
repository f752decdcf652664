namespace Lintas.Platform.Rendering;

/// <summary>
/// Everything the backend needs to draw one camera: its pose in the game's left-handed world, lens,
/// viewport in target pixels (top-left origin), clearing, and its ranges in <see cref="RenderFrame.Items"/>:
/// opaque items near to far, then transparent ones back to front.
/// </summary>
public sealed class CameraPass
{
    public Camera Camera = null!;
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView, NearClip, FarClip, Aspect, OrthographicSize;
    public bool Orthographic;
    /// <summary>x, y from the top-left, width, height in pixels of the target.</summary>
    public Vector4 PixelRect;
    public Vector2 TargetSize;
    public CameraClearFlags ClearFlags;
    public Color Background;
    public RenderTexture? Target;
    public int OpaqueStart, OpaqueCount, TransparentStart, TransparentCount;
    /// <summary>Point and spot lights for this camera in <see cref="RenderFrame.Lights"/> (at most <see cref="RenderSystem.MaxLights"/>).</summary>
    public int LightStart, LightCount;
}
