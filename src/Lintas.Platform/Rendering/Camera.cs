using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// A view of the world drawn each frame by the <see cref="RenderSystem"/>. Cameras with a
/// <see cref="targetTexture"/> draw first, then screen cameras in ascending <see cref="depth"/>.
/// Screen and viewport coordinates follow the input convention: pixels (or 0..1) from the top-left
/// corner, y downward; the z of a screen or viewport point is the distance along the camera's forward
/// axis in world units. The camera looks along its transform's +Z with +Y up.
/// </summary>
public sealed class Camera : Behaviour, ISlotted
{
    [NotCopied] private int slot = -1;
    private float fov = 60f, near = 0.3f, far = 1000f, orthoSize = 5f;
    private ViewportRect viewport = ViewportRect.Full;
    private float[] layerCull = new float[32];

    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float fieldOfView
    {
        get => fov;
        set
        {
            if (!(value >= 1f && value <= 179f)) { Log.Warn($"Camera '{name}': field of view {value} out of range 1..179; ignored"); return; }
            fov = value;
        }
    }

    public float nearClipPlane
    {
        get => near;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warn($"Camera '{name}': near clip {value} must be positive; ignored"); return; }
            near = value;
        }
    }

    public float farClipPlane
    {
        get => far;
        set
        {
            if (!float.IsFinite(value) || value <= near) { Log.Warn($"Camera '{name}': far clip {value} must exceed the near clip {near}; ignored"); return; }
            far = value;
        }
    }

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Layers this camera draws (bit per <see cref="GameObject.layer"/>).</summary>
    public int cullingMask { get; set; } = LayerMask.Everything;
    /// <summary>Screen cameras draw in ascending depth; later ones paint over earlier ones.</summary>
    public float depth { get; set; }
    public bool orthographic { get; set; }

    /// <summary>Half the vertical extent of an orthographic view, in world units.</summary>
    public float orthographicSize
    {
        get => orthoSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warn($"Camera '{name}': orthographic size {value} must be positive; ignored"); return; }
            orthoSize = value;
        }
    }

    /// <summary>Part of the target this camera draws into, normalised (top-left origin); clamped to 0..1.</summary>
    public ViewportRect rect
    {
        get => viewport;
        set
        {
            float x = Math.Clamp(value.x, 0f, 1f), y = Math.Clamp(value.y, 0f, 1f);
            float w = Math.Clamp(value.width, 0f, 1f - x), h = Math.Clamp(value.height, 0f, 1f - y);
            if (!float.IsFinite(value.x + value.y + value.width + value.height)) { Log.Warn($"Camera '{name}': non-finite rect ignored"); return; }
            viewport = new ViewportRect(x, y, w, h);
        }
    }

    /// <summary>Draw into this texture instead of the screen (null: the screen).</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>
    /// Per-layer draw distances in world units (0: the far clip plane). Lets small scenery vanish
    /// earlier than roads. Assigning copies the 32 values.
    /// </summary>
    public float[] layerCullDistances
    {
        get => (float[])layerCull.Clone();
        set
        {
            if (value is null || value.Length != 32) { Log.Warn($"Camera '{name}': layerCullDistances needs 32 values; ignored"); return; }
            layerCull = (float[])value.Clone();
        }
    }

    internal float LayerCullDistance(int layer) => layerCull[layer & 31];

    // ---------------- registry ----------------

    private static Camera? currentMain;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            if (currentMain is not null && currentMain.effective && currentMain.CompareTag("MainCamera")) return currentMain;
            currentMain = null;
            var list = RenderRegistry.Cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].CompareTag("MainCamera")) { currentMain = list[i]; break; }
            return currentMain;
        }
    }

    /// <summary>Every enabled camera (a new array each call).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = RenderRegistry.Cameras;
            var a = new Camera[list.Count];
            for (int i = 0; i < a.Length; i++) a[i] = list[i];
            return a;
        }
    }

    public static int allCamerasCount => RenderRegistry.Cameras.Count;

    internal static void ResetCurrent() => currentMain = null;

    protected internal override void OnCopiedFrom(Component original)
    {
        if (original is Camera c) targetTexture = c.targetTexture;
    }

    internal override void EngineActivate() => RenderRegistry.Cameras.Add(this);

    internal override void EngineDeactivate()
    {
        RenderRegistry.Cameras.Remove(this);
        if (ReferenceEquals(currentMain, this)) currentMain = null;
    }

    // ---------------- geometry ----------------

    /// <summary>Size in pixels of what this camera draws into: its target texture, else the window.</summary>
    public Vector2 TargetSize
    {
        get
        {
            if (targetTexture is { } t) return new Vector2(t.width, t.height);
            var s = Lintas.Platform.Input.Input.screenSize;
            return new Vector2(MathF.Max(1f, s.X), MathF.Max(1f, s.Y));
        }
    }

    /// <summary>The viewport in target pixels (x, y from the top-left, width, height).</summary>
    public Vector4 pixelRect
    {
        get
        {
            var s = TargetSize;
            return new Vector4(viewport.x * s.X, viewport.y * s.Y, MathF.Max(1f, viewport.width * s.X), MathF.Max(1f, viewport.height * s.Y));
        }
    }

    public int pixelWidth => (int)pixelRect.Z;
    public int pixelHeight => (int)pixelRect.W;
    public float aspect { get { var r = pixelRect; return r.Z / r.W; } }

    /// <summary>World to camera space (left-handed, +Z forward, unscaled).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            transform.GetPositionAndRotation(out var p, out var r);
            var m = Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Frustum GetFrustum()
    {
        transform.GetPositionAndRotation(out var p, out var r);
        return Frustum.FromCamera(p, r, fov, aspect, near, far, orthographic, orthoSize);
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var v = Vector3.Transform(position, worldToCameraMatrix);
        Vector2 ndc;
        if (orthographic) ndc = new Vector2(v.X / (orthoSize * aspect), v.Y / orthoSize);
        else
        {
            float t = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            ndc = new Vector2(v.X / (z * t * aspect), v.Y / (z * t));
        }
        return new Vector3(ndc.X * 0.5f + 0.5f, 0.5f - ndc.Y * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var vp = WorldToViewportPoint(position);
        var r = pixelRect;
        return new Vector3(r.X + vp.X * r.Z, r.Y + vp.Y * r.W, vp.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var local = ViewportToCamera(viewportPoint, viewportPoint.Z);
        return transform.position + transform.rotation * local;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint)
    {
        var r = pixelRect;
        return new Vector3((screenPoint.X - r.X) / r.Z, (screenPoint.Y - r.Y) / r.W, screenPoint.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint)
    {
        var r = pixelRect;
        return new Vector3(r.X + viewportPoint.X * r.Z, r.Y + viewportPoint.Y * r.W, viewportPoint.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (e.g. <c>Input.mousePosition</c>); it starts on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ViewportPointToRay(ScreenToViewportPoint(screenPoint));

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(new Vector3(screenPoint, 0f));

    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        transform.GetPositionAndRotation(out var p, out var r);
        var nearPoint = p + r * ViewportToCamera(viewportPoint, near);
        var farPoint = p + r * ViewportToCamera(viewportPoint, far);
        return new Ray(nearPoint, farPoint - nearPoint);
    }

    private Vector3 ViewportToCamera(Vector3 vp, float z)
    {
        float nx = vp.X * 2f - 1f, ny = 1f - vp.Y * 2f;
        if (orthographic) return new Vector3(nx * orthoSize * aspect, ny * orthoSize, z);
        float t = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        return new Vector3(nx * t * aspect * z, ny * t * z, z);
    }
}
