using Lintas.Platform.Core;
using Lintas.Platform.Rendering;
using Raylib_cs;

namespace Lintas.Desktop.Rendering;

/// <summary>
/// The sun's shadow map at high quality: a depth texture drawn from the sun over a square of
/// <see cref="HalfExtent"/> * 2 metres ahead of the camera (which follows the bus), sampled by the lit shader to
/// take the sun off what stands in a shadow. The square moves in whole texels so shadow edges do not crawl as the
/// bus drives. Where a depth texture or its framebuffer cannot be made the game draws without the map, with one
/// log line, and never tries again.
/// </summary>
internal sealed class SunShadowMap : IDisposable
{
    /// <summary>Texels a side: 9 cm each over the square, cheap enough for a software rasteriser at high quality.</summary>
    public const int DefaultSize = 1024;
    public const float HalfExtent = 45f;
    /// <summary>How far back along the sun's rays the map's eye stands, and its depth range.</summary>
    public const float Back = 200f, Depth = 400f;

    private readonly Func<int, (uint texture, uint framebuffer, bool complete)> make;
    private readonly Action<uint, uint> unload;
    private bool failed, made;

    /// <summary>A map of <paramref name="size"/> texels a side; <paramref name="make"/> and <paramref name="unload"/> replace the GL calls (tests).</summary>
    public SunShadowMap(int size = DefaultSize, Func<int, (uint, uint, bool)>? make = null, Action<uint, uint>? unload = null)
    {
        Size = size;
        this.make = make ?? MakeGl;
        this.unload = unload ?? UnloadGl;
    }

    public int Size { get; }
    public uint Texture { get; private set; }
    public uint Framebuffer { get; private set; }
    /// <summary>True once the map could not be made: nothing more is tried.</summary>
    public bool Failed => failed;

    /// <summary>Makes the depth texture and framebuffer on first use; false (one log line, once) when they cannot be made.</summary>
    public bool Ensure()
    {
        if (made) return true;
        if (failed) return false;
        (uint tex, uint fbo, bool complete) = (0, 0, false);
        try { (tex, fbo, complete) = make(Size); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Warn($"renderer: the sun's shadow map failed ({e.Message})"); }
        if (tex == 0 || fbo == 0 || !complete)
        {
            if (tex != 0 || fbo != 0) unload(tex, fbo);
            failed = true;
            Log.Warn($"renderer: no {Size}x{Size} depth texture for the sun's shadow map; drawing without sun shadows");
            return false;
        }
        Texture = tex;
        Framebuffer = fbo;
        made = true;
        return true;
    }

    /// <summary>
    /// The sun's view and orthographic projection (row-vector form, game space in, OpenGL clip space out) over the
    /// square centred on <paramref name="focus"/>, snapped to whole texels across the sun's view.
    /// </summary>
    public static Matrix4x4 ViewProjection(Vector3 focus, Vector3 sunDirection, int size)
    {
        Matrices(focus, sunDirection, size, out var view, out var projection);
        return view * projection;
    }

    /// <summary>As <see cref="ViewProjection"/>, the view and the projection apart (the renderer sets them one by one).</summary>
    public static void Matrices(Vector3 focus, Vector3 sunDirection, int size, out Matrix4x4 view, out Matrix4x4 projection)
    {
        var dir = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Quaternion.LookRotation(dir, up);
        // snap the focus to the texel grid of the sun's view, so the map's texels stay put on the ground
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var upAxis = Vector3.Transform(Vector3.UnitY, rotation);
        float texel = HalfExtent * 2f / Math.Max(1, size);
        float r = Vector3.Dot(focus, right), u = Vector3.Dot(focus, upAxis);
        focus += right * (MathF.Round(r / texel) * texel - r) + upAxis * (MathF.Round(u / texel) * texel - u);
        view = RaylibRenderBackend.ViewMatrix(focus - dir * Back, rotation);
        float n = 1f, f = Depth;
        projection = new Matrix4x4(
            1f / HalfExtent, 0, 0, 0,
            0, 1f / HalfExtent, 0, 0,
            0, 0, -2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
    }

    /// <summary>Where the map's square is centred for a camera at <paramref name="eye"/> looking along <paramref name="forward"/>: most of it ahead.</summary>
    public static Vector3 Focus(Vector3 eye, Vector3 forward)
    {
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return eye;
        return eye + Vector3.Normalize(forward) * (HalfExtent * 0.6f);
    }

    private static (uint, uint, bool) MakeGl(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return (0, 0, false);
        uint tex = Rlgl.LoadTextureDepth(size, size, false);
        if (tex == 0) return (0, fbo, false);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        return (tex, fbo, Rlgl.FramebufferComplete(fbo));
    }

    private static void UnloadGl(uint tex, uint fbo)
    {
        if (tex != 0) Rlgl.UnloadTexture(tex);
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
    }

    public void Dispose()
    {
        if (!made) return;
        made = false;
        unload(Texture, Framebuffer);
        Texture = Framebuffer = 0;
    }
}
