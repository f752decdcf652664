/*
 * Checks what the render system decides to draw, and in which order, by reading its frame data and
 * statistics instead of pixels. Tests place cameras, cubes and lights with the helpers and step
 * the host, which builds the frame; they then inspect passes, draw items, lights or visibility
 * flags. Static batching and screenshots are covered through the same host. A scene must be
 * complete before the step, since the results describe the last frame built.
 */
using Lintas.Platform.Rendering;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Render;

/// <summary>
/// Records the visibility callbacks in the order they arrive, so a repeated or missing call shows
/// up as a different list.
/// </summary>
internal sealed class VisibilityProbe : Behaviour
{
    public readonly List<string> Events = new();
    protected internal override void OnBecameVisible() => Events.Add("visible");
    protected internal override void OnBecameInvisible() => Events.Add("invisible");
}

public class RenderSystemTests : IDisposable
{
    private readonly TestHost host = new();
    /// <summary>
    /// Field initialisers run in order, so this is read only after the host above has been
    /// constructed.
    /// </summary>
    private readonly RenderSystem system = RenderSystem.Current;
    public void Dispose() => host.Dispose();

    private static Camera MainCamera()
    {
        var go = new GameObject("cam") { tag = "MainCamera" };
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Builds a one-unit cube centred on the given point. Without a material each cube gets a new
    /// one of its own, so cubes share a material only when the caller passes the same instance.
    /// </summary>
    private static MeshRenderer Cube(Vector3 at, Material? material = null, int layer = 0)
    {
        var go = new GameObject("cube") { layer = layer };
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material ?? new Material();
        return r;
    }

    /// <summary>
    /// Opaque and transparent items of a pass are two ranges of the frame's one Items array. The
    /// slice is copied, so the result stays valid when the frame is built again.
    /// </summary>
    private DrawItem[] Items(int pass, bool transparent)
    {
        var p = system.Frame.GetPass(pass);
        int start = transparent ? p.TransparentStart : p.OpaqueStart, n = transparent ? p.TransparentCount : p.OpaqueCount;
        return system.Frame.Items.AsSpan(start, n).ToArray();
    }

    [Fact]
    public void Visibility_RaisesCallbacksOnce_PerChangeOfTheCameraView()
    {
        var cam = MainCamera();
        var cube = Cube(new Vector3(0f, 0f, 10f));
        var probe = cube.gameObject.AddComponent<VisibilityProbe>();

        // Several steps with an unchanged view show that the callback comes on a change and not on
        // each frame.
        host.Step(3);
        Assert.True(cube.isVisible);
        // Half a turn about the vertical axis puts the cube at z = 10 behind the camera.
        cam.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        host.Step(2);
        Assert.False(cube.isVisible);
        cam.transform.rotation = Quaternion.identity;
        host.Step();

        Assert.Equal(["visible", "invisible", "visible"], probe.Events);
    }

    [Theory]
    [InlineData(30f, 0f, 0f, true)]    // inside every limit
    [InlineData(30f, 20f, 0f, false)]  // beyond the renderer's own cull distance
    [InlineData(30f, 0f, 20f, false)]  // beyond its layer's cull distance
    [InlineData(700f, 0f, 0f, true)]
    [InlineData(1200f, 0f, 0f, false)] // beyond the far clip plane
    public void Culling_HonoursDistances(float distance, float own, float layerLimit, bool drawn)
    {
        var cam = MainCamera();
        // One entry per layer, indexed by layer number. Zero sets no limit, for a layer as for a
        // renderer's own cullDistance: the cube at 30 is drawn when both are zero.
        var limits = new float[32];
        limits[3] = layerLimit;
        cam.layerCullDistances = limits;
        var cube = Cube(new Vector3(0f, 0f, distance), layer: 3);
        cube.cullDistance = own;

        host.Step();

        Assert.Equal(drawn, cube.isVisible);
        Assert.Equal(drawn ? 1 : 0, system.Stats.DrawCalls);
    }

    [Fact]
    public void Culling_SkipsLayersOutsideTheMask_AndDisabledRenderers()
    {
        var cam = MainCamera();
        // All bits set except that of layer 9, so the other two cubes, on layer 0, stay within the
        // mask.
        cam.cullingMask = ~(1 << 9);
        var hidden = Cube(new Vector3(0f, 0f, 10f), layer: 9);
        var off = Cube(new Vector3(1f, 0f, 10f));
        off.enabled = false;
        var shown = Cube(new Vector3(-1f, 0f, 10f));

        host.Step();

        Assert.Equal((false, false, true), (hidden.isVisible, off.isVisible, shown.isVisible));
        Assert.Equal(1, system.Stats.DrawCalls);
    }

    [Fact]
    public void DrawList_SortsOpaqueNearToFar_AndTransparentBackToFront_WithoutAllocating()
    {
        MainCamera();
        var a = new Material { name = "a" };
        var b = new Material { name = "b" };
        var glass = new Material(ShaderKind.Transparent);
        // The materials alternate with distance (b, a, b), so grouping by material would break the
        // expected 10, 12, 14. The glass cubes are likewise created out of order.
        Cube(new Vector3(0f, 0f, 10f), b);
        Cube(new Vector3(0f, 0f, 12f), a);
        Cube(new Vector3(0f, 0f, 14f), b);
        Cube(new Vector3(1f, 0f, 8f), glass);
        Cube(new Vector3(1f, 0f, 30f), glass);
        Cube(new Vector3(1f, 0f, 20f), glass);

        host.Step();

        var opaque = Items(0, transparent: false);
        var transparent = Items(0, transparent: true);
        Assert.Equal(3, opaque.Length);
        // The tolerance of 1.5 absorbs rounding and the sideways offset of the glass cubes, yet is
        // smaller than the gap of 2 between neighbouring opaque cubes, so a swapped pair still
        // fails.
        Assert.Equal([10f, 12f, 14f], opaque.Select(i => MathF.Round(i.Distance)).ToArray(), (x, y) => MathF.Abs(x - y) < 1.5f);
        Assert.Equal([30f, 20f, 8f], transparent.Select(i => MathF.Round(i.Distance)).ToArray(), (x, y) => MathF.Abs(x - y) < 1.5f);

        // building the frame again allocates nothing (the sorts included)
        system.BuildFrame();
        // Counting starts after one more build outside the measurement, so buffers grown by the
        // first frames are not charged to the loop. The counter is per thread, which keeps other
        // threads' allocations out.
        long before = Lintas.TestSupport.AllocationCounter.Start();
        for (int i = 0; i < 10; i++) system.BuildFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Cameras_WithTargetsDrawFirst_ThenByDepth()
    {
        var main = MainCamera();
        main.depth = 0f;
        var overlay = new GameObject("overlay").AddComponent<Camera>();
        overlay.depth = 5f;
        var back = new GameObject("back").AddComponent<Camera>();
        back.depth = -1f;
        var minimap = new GameObject("minimap").AddComponent<Camera>();
        minimap.depth = 10f;
        // By depth alone the minimap, at 10, would come last; its target texture is what moves it
        // to the front.
        minimap.targetTexture = new RenderTexture(256, 256);

        host.Step();

        var order = Enumerable.Range(0, system.Frame.PassCount).Select(i => system.Frame.GetPass(i).Camera).ToArray();
        Assert.Equal([minimap, back, main, overlay], order);
        Assert.Equal(new Vector2(256, 256), system.Frame.GetPass(0).TargetSize);
    }

    [Fact]
    public void Lights_NearestEightReachTheShader()
    {
        MainCamera();
        // Twelve lamps stand at z = 10 to 120, more than the limit, so the four farthest must be
        // left out.
        for (int i = 0; i < 12; i++)
        {
            var l = new GameObject($"lamp {i}").AddComponent<Light>();
            l.range = 5f;
            l.transform.position = new Vector3(0f, 0f, 10f + i * 10f);
        }

        host.Step();

        var pass = system.Frame.GetPass(0);
        Assert.Equal(RenderSystem.MaxLights, pass.LightCount);
        var zs = Enumerable.Range(pass.LightStart, pass.LightCount).Select(i => system.Frame.Lights[i].Position.Z).ToArray();
        // The kept lights are also in order of distance: 10, 20 and so on up to 80.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => 10f + i * 10f), zs);
    }

    [Fact]
    public void StaticBatching_MergesPerMaterial_SplitsAtTheVertexLimit_AndHidesOriginals()
    {
        MainCamera();
        var root = new GameObject("town");
        var wall = new Material { name = "wall" };
        var roof = new Material { name = "roof" };
        var originals = new List<MeshRenderer>();
        for (int i = 0; i < 40; i++)
        {
            // Each fourth cube gets the roof material, which makes 10 roofs and 30 walls, mixed in
            // creation order so that merging has to gather them by material.
            var r = Cube(new Vector3((i - 20) * 0.5f, 0f, 40f), i % 4 == 0 ? roof : wall);
            r.transform.SetParent(root.transform, true);
            originals.Add(r);
        }

        // A box has 24 vertices, so the limit of 240 holds exactly ten cubes.
        var combined = StaticBatching.Combine(root, maxVertices: 24 * 10);

        // 30 wall cubes of 24 vertices in parts of 10, 10 roof cubes in one part
        Assert.Equal(4, combined.Length);
        Assert.All(originals, r => Assert.False(r.enabled));
        Assert.All(combined, r => Assert.True(r.DrawMesh!.vertexCount <= 240));
        host.Step();
        Assert.Equal(4, system.Stats.DrawCalls);
        // Twelve triangles per cube, 480 in all: a lost cube would lower the figure, and an
        // original drawn beside its merged copy would raise it.
        Assert.Equal(40 * 12, system.Stats.Triangles);
    }

    [Fact]
    public void ScreenCapture_WritesAPngAtTheEndOfTheFrame()
    {
        var path = Path.Combine(host.DataDir, "shots", "one");
        // The request only queues the capture, hence no file until the step. The path has no
        // extension, and the writer adds .png.
        ScreenCapture.CaptureScreenshot(path);
        Assert.False(File.Exists(path + ".png"));

        host.Step();

        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(path + ".png"), out int w, out int h, out _));
        Assert.Equal(Input.Input.screenSize, new Vector2(w, h));
        // A blank path is answered with a warning instead of an exception.
        ScreenCapture.CaptureScreenshot("  ");
        Assert.Contains(host.Warnings, m => m.Contains("ScreenCapture"));
    }
}
