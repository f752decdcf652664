using Lintas.Platform.Core;
using Lintas.Platform.Rendering;
using Raylib_cs;

namespace Lintas.Desktop.Rendering;

/// <summary>
/// The sun's shadow map at high quality: a depth texture drawn from the sun over the <see cref="SunShadowVolume"/>
/// ahead of the camera (which follows the bus), sampled by the lit shader to take the sun off what stands in a
/// shadow. The square moves in whole texels so shadow edges do not crawl as the bus drives. Where a depth texture or its framebuffer cannot be made the game draws without the map, with one
/// log line, and never tries again.
/// </summary>
internal sealed class SunShadowMap : IDisposable
{
    /// <summary>Texels a side: 9 cm each over the square, cheap enough for a software rasteriser at high quality.</summary>
    public const int DefaultSize = 1024;
    public const float HalfExtent = SunShadowVolume.HalfExtent;
    /// <summary>How far back along the sun's rays the map's eye stands, and its depth range.</summary>
    public const float Back = SunShadowVolume.Back, Depth = SunShadowVolume.Depth;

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
        Matrices(new SunShadowVolume(focus, sunDirection), size, out var view, out var projection);
        return view * projection;
    }

    /// <summary>The view and the projection of <paramref name="volume"/> apart (the renderer sets them one by one), its focus snapped to the texels of a map <paramref name="size"/> a side.</summary>
    public static void Matrices(in SunShadowVolume volume, int size, out Matrix4x4 view, out Matrix4x4 projection)
    {
        view = RaylibRenderBackend.ViewMatrix(volume.SnappedFocus(size) - volume.Direction * Back, volume.Rotation);
        float n = SunShadowVolume.Near, f = Depth;
        projection = new Matrix4x4(
            1f / HalfExtent, 0, 0, 0,
            0, 1f / HalfExtent, 0, 0,
            0, 0, -2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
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
