using System.Globalization;
using System.Text;
using Lintas.Game.Content.Maps;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Core;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Rendering;

/// <summary>What one benchmark frame cost, split where the CPU hands work to the rasteriser.</summary>
internal struct BenchFrameTimes
{
    /// <summary>Milliseconds: game logic and frame building, our 3D submission, waiting for the rasteriser, the HUD (submitted and drawn), the swap, and the whole frame.</summary>
    public double Logic, Submit, Raster, Hud, Swap, Total;
    public long Fragments, Allocated;
    public int DrawCalls, Triangles;
}

/// <summary>What one benchmark frame draws.</summary>
internal enum BenchDraw
{
    /// <summary>Our renderer and the HUD as the game draws them.</summary>
    Ours,
    /// <summary>
    /// The floor: everything our frame draws, the barest way Raylib can (default shader, list order, each item with its
    /// texture and tint): the sun's shadow casters into the same depth target, every camera into its own target, the
    /// sky dome, the 3D view at our render scale, then the same HUD primitives drawn afresh, uncached.
    /// </summary>
    Floor,
    /// <summary>The floor as it was first measured: the cameras' items only, at the window's full size, no sky, shadow pass or HUD.</summary>
    OlderFloor,
}

/// <summary>
/// The render benchmark (--render-bench): starts the game, takes the main camera over and flies a fixed path
/// through Jakarta's densest street and along a connection road, a fixed number of frames per quality level.
/// Every pose is drawn three times: by our renderer with the HUD, as the floor (<see cref="BenchDraw.Floor"/>: the
/// same frame with bare Raylib calls and its default shader, HUD included) and as the older 3D-only floor, rotating
/// which goes first so drift on a shared machine falls on all. Ours and the floor wait for the rasteriser at the same
/// two points (after the 3D and after the HUD). Prints one row per place and quality: fps (median and 5th
/// percentile), the frame split, draw calls, triangles, fragments per pixel, bytes allocated per frame, the floor's
/// split and the ratios of our frame to the floor's: whole, 3D only, and against the older floor.
/// </summary>
internal sealed class RenderBench
{
    public const string Town = "Jakarta";
    public const string Connection = "JKT-CRB";
    private const float PathLength = 320f, EyeHeight = 3.6f, LookAhead = 24f;

    private readonly Func<BenchDraw, BenchFrameTimes> frame;
    private readonly Func<float> scale;
    private readonly int frames;
    private readonly string? outPath;
    private readonly int[] qualities;
    private readonly StringBuilder report = new();

    public RenderBench(Func<BenchDraw, BenchFrameTimes> frame, Func<float> scale, int frames, string? outPath, int[] qualities)
    {
        this.scale = scale;
        this.frame = frame;
        this.frames = Math.Max(4, frames);
        this.outPath = outPath;
        this.qualities = qualities;
    }

    private static readonly string[] QualityNames = ["low", "medium", "high"];

    public int Run()
    {
        var ci = CultureInfo.InvariantCulture;
        if (!Idle(() => BusElementAssistant.Vehicle is not null && Loaded(Town), 3600)) return Fail("the game brought no bus in " + Town);
        Idle(() => false, 300); // the neighbours stream in, first uses are behind
        var busCam = Camera.main;
        if (busCam is null) return Fail("no main camera");

        var camGo = new GameObject("Render Bench Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = busCam.fieldOfView;
        cam.nearClipPlane = busCam.nearClipPlane;
        cam.farClipPlane = busCam.farClipPlane;
        cam.clearFlags = busCam.clearFlags;
        cam.backgroundColor = busCam.backgroundColor;
        cam.cullingMask = busCam.cullingMask;
        cam.depth = busCam.depth;
        busCam.enabled = false;

        if (!TryTownPath(out var town, out float townFrom)) return Fail("no road in " + Town);
        Header(ci);
        foreach (int q in qualities) Measure($"{Town} dense", q, town, townFrom, camGo.transform);

        if (!Loaded(Connection))
        {
            var op = SceneManager.LoadSceneAsync(Connection, LoadSceneMode.Additive);
            if (op is null) return Fail("cannot load " + Connection);
            Idle(() => op.isDone, 3600);
        }
        if (!TryConnectionPath(out var road, out float roadFrom)) return Fail("no road in " + Connection);
        Idle(() => false, 30);
        foreach (int q in qualities) Measure($"{Connection} road", q, road, roadFrom, camGo.transform);

        Console.Out.Flush();
        if (outPath is not null)
        {
            try { File.WriteAllText(outPath, report.ToString()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail($"cannot write {outPath}: {e.Message}"); }
        }
        return 0;
    }

    private void Header(CultureInfo ci)
    {
        Print(string.Format(ci, "render: {0}x{1} (3D at {3:F0}%), {2} frames per row; times are medians in ms; f. = the floor's: the same frame drawn with bare Raylib calls and its default shader "
            + "(each item with its texture and tint, shadow casters into the same depth target at high, minimap and mirrors into their targets, the sky dome, the 3D view at the same scale, the same HUD primitives uncached), "
            + "waited for at the same two points as ours (after the 3D, after the HUD)",
            GetRenderWidth(), GetRenderHeight(), frames, scale() * 100f));
        Print("render: ratio = our frame with the HUD / the floor's; ratio3d = our 3D / the floor's 3D; old, old3d = ours with the HUD and our 3D / the older floor (the cameras' items only, untextured, full size, no sky, shadow pass or HUD)");
        Print("render: place            quality  fps med  fps p5   logic  submit  raster    hud   swap   draws    tris  frag/px  B/frame   floor ms f.submit f.raster  f.hud f.frag  ratio ratio3d   old  old3d");
    }

    private void Measure(string place, int quality, RoadPath path, float from, Transform cam)
    {
        var ci = CultureInfo.InvariantCulture;
        SetQuality(quality);
        Place(cam, path, from);
        Idle(() => false, 60);
        var ours = new BenchFrameTimes[frames];
        var floor = new BenchFrameTimes[frames];
        var older = new BenchFrameTimes[frames];
        for (int k = 0; k < frames; k++)
        {
            Place(cam, path, from + PathLength * k / (frames - 1));
            if (k == frames / 2 && outPath is not null)
                ScreenCapture.CaptureScreenshot(Path.ChangeExtension(outPath, null) + "-" + place.Split(' ')[0] + "-" + QualityNames[Math.Clamp(quality, 0, 2)] + ".png");
            bool dump = outPath is not null && k >= frames / 2 && k < frames / 2 + 3;
            string dumpPath = dump ? Path.ChangeExtension(outPath, null) + "-" + place.Split(' ')[0] + "-" + QualityNames[Math.Clamp(quality, 0, 2)] + "-draws.txt" : "";
            // each of the three goes first, second and third in turn; ours first in the frame the screenshot is of
            int turn = ((k - frames / 2) % 3 + 3) % 3;
            for (int n = 0; n < 3; n++)
            {
                switch ((turn + n) % 3)
                {
                    case 0: ours[k] = frame(BenchDraw.Ours); if (dump) DumpDrawList(dumpPath, k == frames / 2, ours[k]); break;
                    case 1: floor[k] = frame(BenchDraw.Floor); break;
                    default: older[k] = frame(BenchDraw.OlderFloor); break;
                }
            }
        }
        double total = Median(ours, f => f.Total), p95 = Percentile(ours, f => f.Total, 0.95);
        double render = Median(ours, f => f.Submit + f.Raster + f.Hud + f.Swap);
        double render3d = Median(ours, f => f.Submit + f.Raster + f.Swap);
        double floorMs = Median(floor, f => f.Submit + f.Raster + f.Hud + f.Swap);
        double floor3d = Median(floor, f => f.Submit + f.Raster + f.Swap);
        double olderMs = Median(older, f => f.Submit + f.Raster + f.Swap);
        double pixels = Math.Max(1.0, (double)GetRenderWidth() * GetRenderHeight());
        double frag = ours[0].Fragments < 0 ? double.NaN : Median(ours, f => f.Fragments) / pixels;
        double floorFrag = floor[0].Fragments < 0 ? double.NaN : Median(floor, f => f.Fragments) / pixels;
        Print(string.Format(ci, "render: {0,-16} {1,-7} {2,8:F1} {3,7:F1} {4,7:F2} {5,7:F2} {6,7:F2} {7,6:F2} {8,6:F2} {9,7:F0} {10,7:F0} {11,8:F2} {12,8:F0} {13,10:F2} {14,8:F2} {15,8:F2} {16,6:F2} {17,6:F2} {18,6:F2} {19,7:F2} {20,5:F2} {21,6:F2}",
            place, QualityNames[Math.Clamp(quality, 0, 2)], 1000.0 / total, 1000.0 / p95,
            Median(ours, f => f.Logic), Median(ours, f => f.Submit), Median(ours, f => f.Raster), Median(ours, f => f.Hud), Median(ours, f => f.Swap),
            Median(ours, f => f.DrawCalls), Median(ours, f => f.Triangles), frag, Median(ours, f => f.Allocated),
            floorMs, Median(floor, f => f.Submit), Median(floor, f => f.Raster), Median(floor, f => f.Hud), floorFrag,
            render / floorMs, render3d / floor3d, render / olderMs, render3d / olderMs));
    }

    /// <summary>The middle frame's draw list per camera, grouped by mesh and material, most triangles first: where a frame's cost lies.</summary>
    private static void DumpDrawList(string path, bool first, in BenchFrameTimes t)
    {
        var f = RenderSystem.Current.Frame;
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        sb.AppendLine(string.Format(ci, "frame {0}: {1} draw calls, {2} triangles, {3:F2} ms", f.FrameCount, t.DrawCalls, t.Triangles, t.Total));
        for (int p = 0; p < f.PassCount; p++)
        {
            var pass = f.GetPass(p);
            var groups = new Dictionary<string, (int draws, int tris, int verts, float near)>();
            int end = pass.TransparentStart + pass.TransparentCount, total = 0;
            for (int i = pass.OpaqueStart; i < end; i++)
            {
                ref var it = ref f.Items[i];
                string key = (i >= pass.TransparentStart ? "T " : "O ") + it.Mesh.name + " | " + it.Material.name + " (" + it.Material.shaderKind + ")";
                groups.TryGetValue(key, out var g);
                groups[key] = (g.draws + 1, g.tris + it.TriangleCount, g.verts + it.Mesh.vertexCount, g.draws == 0 ? it.Distance : MathF.Min(g.near, it.Distance));
                total += it.TriangleCount;
            }
            sb.AppendLine(string.Format(ci, "pass {0} '{1}' {2}x{3} far {4:F0} lights {5}: {6} draws, {7} triangles",
                p, pass.Camera.name, pass.PixelRect.Z, pass.PixelRect.W, pass.FarClip, pass.LightCount, end - pass.OpaqueStart, total));
            foreach (var kv in groups.OrderByDescending(kv => kv.Value.tris))
                sb.AppendLine(string.Format(ci, "  {0,5} draws {1,7} tris {2,7} verts  near {3,6:F0} m  {4}", kv.Value.draws, kv.Value.tris, kv.Value.verts, kv.Value.near, kv.Key));
        }
        sb.AppendLine();
        try { if (first) File.WriteAllText(path, sb.ToString()); else File.AppendAllText(path, sb.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"render bench: cannot write {path}: {e.Message}"); }
    }

    private void Print(string line)
    {
        Console.WriteLine(line);
        report.AppendLine(line);
    }

    private static void SetQuality(int q)
    {
        var ui = UIManager.Instance;
        if (ui is null) { SaveManager.Quality = q; return; }
        switch (q)
        {
            case 0: ui.SetLowQuality(true); break;
            case 2: ui.SetHighQuality(true); break;
            default: ui.SetMediumQuality(true); break;
        }
    }

    /// <summary>The camera as a bus's chase view would hold it: above the road at <paramref name="at"/>, looking down the road ahead (past an open road's end, straight on).</summary>
    private static void Place(Transform cam, RoadPath path, float at)
    {
        at = Clamp(path, at);
        var p = path.PointAt(at);
        var ahead = !path.Closed && at + LookAhead > path.Length
            ? p + path.TangentAt(at) * LookAhead
            : path.PointAt(at + LookAhead);
        var eye = p + new Vector3(0f, EyeHeight, 0f);
        var dir = ahead + new Vector3(0f, 1f, 0f) - eye;
        if (dir.LengthSquared() < 1e-4f) dir = path.TangentAt(at);
        cam.SetPositionAndRotation(eye, Quaternion.LookRotation(Vector3.Normalize(dir), Vector3.UnitY));
    }

    private static float Clamp(RoadPath path, float d) => path.Closed ? path.Normalize(d) : Math.Clamp(d, 0f, path.Length);

    /// <summary>
    /// The stretch of town road, <see cref="PathLength"/> long and wholly on the road, that passes the most renderers
    /// within 60 m (counted every 20 m along it): the densest street the town has.
    /// </summary>
    private static bool TryTownPath(out RoadPath best, out float from)
    {
        best = null!;
        from = 0f;
        var map = MapScenes.DataOf(Town);
        if (map is null) return false;
        var centres = new List<Vector2>();
        var all = RenderRegistry.Renderers;
        for (int i = 0; i < all.Count; i++) { var c = all[i].bounds.center; centres.Add(new(c.X, c.Z)); }
        int bestCount = -1;
        foreach (var road in map.roads)
        {
            var path = PathOf(road);
            if (path is null) continue;
            float last = path.Closed ? path.Length : Math.Max(0f, path.Length - PathLength);
            for (float s = 0f; s <= last; s += 20f)
            {
                int n = 0;
                for (float d = s; d <= s + PathLength; d += 20f)
                {
                    var p = path.PointAt(d);
                    foreach (var c in centres) if (Vector2.DistanceSquared(c, new(p.X, p.Z)) < 60f * 60f) n++;
                }
                if (n > bestCount) { bestCount = n; best = path; from = s; }
            }
        }
        return best is not null;
    }

    /// <summary>The connection's longest road, from a third of the way along.</summary>
    private static bool TryConnectionPath(out RoadPath best, out float from)
    {
        best = null!;
        from = 0f;
        var map = MapScenes.DataOf(Connection);
        if (map is null) return false;
        foreach (var road in map.roads)
            if (PathOf(road) is { } path && (best is null || path.Length > best.Length)) best = path;
        if (best is null) return false;
        from = best.Length / 3f;
        return true;
    }

    private static RoadPath? PathOf(RoadData road)
    {
        var pts = new List<Vector3>();
        foreach (var p in road.points) if (p.Length >= 3) pts.Add(new Vector3(p[0], p[1], p[2]));
        return pts.Count < 2 ? null : new RoadPath(pts, road.closed);
    }

    private static bool Loaded(string scene) => SceneManager.GetSceneByName(scene) is { isLoaded: true };

    private bool Idle(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            if (WindowShouldClose()) return false;
            frame(BenchDraw.Ours);
        }
        return done();
    }

    private int Fail(string why)
    {
        Console.Error.WriteLine("render: " + why);
        Log.Error("render bench: " + why);
        return 1;
    }

    private static double Median(BenchFrameTimes[] a, Func<BenchFrameTimes, double> f) => Percentile(a, f, 0.5);

    private static double Percentile(BenchFrameTimes[] a, Func<BenchFrameTimes, double> f, double q)
    {
        var v = new double[a.Length];
        for (int i = 0; i < a.Length; i++) v[i] = f(a[i]);
        Array.Sort(v);
        double pos = q * (v.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(lo + 1, v.Length - 1);
        return v[lo] + (v[hi] - v[lo]) * (pos - lo);
    }
}
