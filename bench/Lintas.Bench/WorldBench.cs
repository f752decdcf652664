using System.Diagnostics;
using System.Globalization;
using Lintas.Game.Content;
using Lintas.Game.Content.Maps;
using Lintas.Game.Core;
using Lintas.Game.Traffic;
using Lintas.Game.World;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Bench;

/// <summary>
/// Cost of the world's scenes: for each map file, reading the JSON and building every object (meshes, colliders,
/// facilities, waypoints) headless, in milliseconds and megabytes (allocated during the build, and kept on the heap
/// afterwards), with the number of build steps a streaming load spreads it over and the costliest step. Then the drive: the game scene with the player bus on its autopilot round the towns, scenes
/// streamed by the town detectors, with game logic + physics time and heap allocation per frame for each scene
/// driven. Options: --maps A,B,... (default: every file in content/maps), --repeat N (best of N, default 3),
/// --drive loop|short|none (the whole loop, Jakarta to Semarang, or loads only; default loop),
/// --minutes M (simulated time cap of the drive, default 45).
/// </summary>
public static class WorldBench
{
    public const string Name = "world";

    public static int Run(string[] args)
    {
        // as the desktop game runs: background collections, and the code compiled while the splash and home screens are up
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        var warm = Stopwatch.StartNew();
        int compiled = CodeWarmup.Run(typeof(MapManager).Assembly, typeof(Behaviour).Assembly, typeof(Jitter2.World).Assembly);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "world: code warm-up compiled {0} methods in {1} ms (the game does this behind its splash and home screens)", compiled, warm.ElapsedMilliseconds));
        var ci = CultureInfo.InvariantCulture;
        int repeat = 3;
        List<string>? names = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--repeat" && int.TryParse(args[i + 1], NumberStyles.Integer, ci, out var n) && n > 0) repeat = n;
            if (args[i] == "--maps") names = [.. args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
        }
        names ??= Directory.GetFiles(MapLoader.MapsFolder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList();

        Build("Sandbox", out _, out _, out _, out _, out _); // warm up the JIT
        int failures = 0;
        Console.WriteLine("world: scene            load ms   alloc MB   kept MB   objects   facilities   steps   worst step ms   worst step MB");
        foreach (var name in names)
        {
            double best = double.MaxValue, alloc = 0, kept = 0; int objects = 0, facilities = 0;
            StepCost worst = default;
            for (int r = 0; r < repeat; r++)
            {
                if (!Build(name, out double ms, out double a, out double k, out var built, out var w)) { failures++; break; }
                if (ms < best) { best = ms; alloc = a; kept = k; worst = w; }
                objects = built.objects; facilities = built.facilities;
            }
            if (best == double.MaxValue) continue;
            string verdict = best <= 300.0 && Math.Max(alloc, kept) <= 150.0 ? "" : "  OVER BUDGET";
            Console.WriteLine(string.Format(ci, "world: {0,-16} {1,8:F1} {2,10:F1} {3,9:F1} {4,9} {5,12} {6,7} {7,15:F1} {8,15:F2}{9}",
                name, best, alloc, kept, objects, facilities, worst.Steps, worst.Ms, worst.Mb, verdict));
        }
        string drive = "loop";
        float minutes = 45f;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--drive") drive = args[i + 1];
            if (args[i] == "--minutes" && float.TryParse(args[i + 1], NumberStyles.Float, ci, out var m) && m > 0f) minutes = m;
        }
        if (drive is "loop" or "short" && !Drive(drive == "short" ? "CRB-SMG" : null, minutes)) failures++;
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Frame figures of one scene driven.</summary>
    private sealed class Leg(string scene)
    {
        public readonly string Scene = scene;
        public readonly List<double> SteadyMs = new(1 << 16);
        public long SteadyBytes, SteadyAllocFrames;
        // steady frames when the bus comes back to the scene: first uses (a save key written for the first
        // time, a physics pool's high-water mark) are behind it, so these must not allocate at all
        public long LaterBytes, LaterFrames;
        public int Visits;
        public int LoadFrames, Loads, Unloads;
        // frames that wrote a save (a checkpoint, a trip counter): an event that may open a file handle
        public int SaveFrames;
        public long SaveBytes;
        // the traffic around the bus: cars on the road summed over the leg's frames, and the most at once
        public long CarFrames;
        public int MostCars;
        public double LongestLoadMs, Metres;
    }

    /// <summary>
    /// Starts the game headless ("Essential", start town Jakarta), puts the bus on its autopilot and drives until the
    /// lap is done (or the bus reaches <paramref name="stopAt"/>, or the time cap), then prints a row per scene driven.
    /// </summary>
    private static bool Drive(string? stopAt, float minutes)
    {
        var ci = CultureInfo.InvariantCulture;
        const float dt = 1f / 60f;
        using var host = new TestHost(seed: 7, frameTime: dt);
        var loop = host.Loop;
        GameScenes.RegisterAll();
        SceneManager.LoadScene("Essential");
        if (!host.StepUntil(() => BusElementAssistant.Vehicle is not null, 30f)) { Console.Error.WriteLine("world: the game scene brought no bus"); return false; }
        var pilot = BusAutopilot.Attach(BusElementAssistant.Vehicle)!;
        if (!host.StepUntil(() => pilot.HasRoute, 30f)) { Console.Error.WriteLine("world: the autopilot found no lane to start on"); PrintProblems(host); return false; }
        host.Advance(2f); // the first town's load and the bus settling on its springs
        Console.WriteLine(string.Format(ci, "world: drive ({0}) {1}", stopAt is null ? "the whole loop" : "Jakarta to " + stopAt, pilot.Describe()));

        var legs = new List<Leg>();
        var byScene = new Dictionary<string, Leg>(StringComparer.Ordinal);
        Leg? current = null;
        Leg LegOf(string scene)
        {
            if (!byScene.TryGetValue(scene, out var l)) { l = new Leg(scene); byScene[scene] = l; legs.Add(l); }
            return l;
        }
        bool sceneEvent = false;
        SceneManager.sceneLoaded += (_, _) => { sceneEvent = true; if (current is not null) current.Loads++; };
        SceneManager.sceneUnloaded += _ => { sceneEvent = true; if (current is not null) current.Unloads++; };

        var bus = BusElementAssistant.Vehicle!.transform;
        var last = bus.position;
        var lastProgress = last;
        double lastProgressAt = 0;
        string first = pilot.loopScenes.Length > 1 ? pilot.loopScenes[1] : "";
        int frames = (int)(minutes * 60f / dt);
        double simTime = 0, totalMetres = 0;
        string ending = "the time cap";
        var allocating = new List<string>(40);
        var longLoads = new List<string>(40);
        var physics = Lintas.Platform.Physics.PhysicsWorld.Current;
        bool afterSceneEvent = false;
        var wall = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            string scene = pilot.CurrentScene ?? "?";
            if (current is null || current.Scene != scene) { current = LegOf(scene); current.Visits++; }
            bool loadingBefore = SceneManager.IsLoading;
            int pendingBefore = physics.PendingStatics, retiringBefore = physics.RetiringStatics;
            long joinsBefore = physics.StaticJoins;
            long writesBefore = Lintas.Platform.Storage.DurableWrite.Writes;
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            sceneEvent = false;
            int logsBefore = host.Logs.Count;
            host.Clock.Advance(TimeSpan.FromSeconds(dt));
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            loop.Tick(dt);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            double ms = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            simTime += dt;
            // the frame after a scene comes up still belongs to its load: the new colliders join the physics world and its components start
            // so do the steps while its far colliders join the physics world in batches (or at the next fixed step,
            // or as a detail group shows), or an unloaded scene's leave it
            bool joined = physics.StaticJoins != joinsBefore;
            bool loadFrame = loadingBefore || SceneManager.IsLoading || sceneEvent || afterSceneEvent || pendingBefore > 0 || retiringBefore > 0 || joined;
            afterSceneEvent = sceneEvent;
            bool saveFrame = Lintas.Platform.Storage.DurableWrite.Writes != writesBefore;
            if (saveFrame && !loadFrame)
            {
                current.SaveFrames++;
                current.SaveBytes += bytes;
            }
            else if (loadFrame)
            {
                current.LoadFrames++;
                current.LongestLoadMs = Math.Max(current.LongestLoadMs, ms);
                if (ms > 12.0 && longLoads.Count < 40)
                    longLoads.Add(string.Format(ci, "{0,7:F1} s {1,-12} {2,7:F1} ms {3,9} B  loading {4}, colliders waiting {5} -> {6}, joined {7}, leaving {8} -> {9}{10}",
                        simTime, scene, ms, bytes, loadingBefore || SceneManager.IsLoading ? "yes" : "no", pendingBefore, physics.PendingStatics,
                        physics.StaticJoins - joinsBefore, retiringBefore, physics.RetiringStatics, sceneEvent ? ", scene came up" : "")
                        + Collections(GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1, GC.CollectionCount(2) - gc2));
            }
            else
            {
                current.SteadyMs.Add(ms);
                current.SteadyBytes += bytes;
                if (current.Visits > 1) { current.LaterFrames++; current.LaterBytes += bytes; }
                if (bytes > 0)
                {
                    current.SteadyAllocFrames++;
                    string said = host.Logs.Count > logsBefore ? host.Logs[logsBefore].Message : "";
                    if (allocating.Count < 40) allocating.Add(string.Format(ci, "{0,7:F1} s {1,-12} {2,9} B  visit {3}  {4}", simTime, scene, bytes, current.Visits, said));
                }
            }
            int cars = AIWheelDrive.Active.Count;
            current.CarFrames += cars;
            if (cars > current.MostCars) current.MostCars = cars;
            var p = bus.position;
            float step = Vector3.Distance(p, last);
            last = p;
            if (step < 5f) { current.Metres += step; totalMetres += step; }
            if (Vector3.Distance(p, lastProgress) > 30f) { lastProgress = p; lastProgressAt = simTime; }
            else if (simTime - lastProgressAt > 90.0)
            {
                var d = pilot.driver!;
                ending = string.Format(ci, "the bus standing still at {0:F0}, {1:F0}, {2:F0} on {3} (target {4:F0} km/h, obstacle {5} at {6:F1} m, stuck {7}, heading for {8})",
                    p.X, p.Y, p.Z, scene, d.targetSpeed, d.obstacleAhead, d.obstacleDistance, d.isStuck, d.RoutePoint(d.currentWaypointIndex));
                break;
            }
            if (pilot.Finished && BusElementAssistant.Vehicle!.speed < 0.5f) { ending = "the end of the route"; break; }
            if (stopAt is not null && scene == stopAt) { ending = "reaching " + stopAt; break; }
            if (stopAt is null && pilot.Laps > 0 && scene == first && byScene.Count > 2) { ending = "the lap"; break; }
        }
        wall.Stop();

        Console.WriteLine(string.Format(ci, "world: drove {0:F1} km in {1:F0} s simulated ({2:F1} s wall), ended by {3}", totalMetres / 1000.0, simTime, wall.Elapsed.TotalSeconds, ending));
        Console.WriteLine("world: driven           frames   km/h   median ms   p99 ms   max ms   steady B/frame   later visits B/f     alloc frames   load frames   loads   unloads   longest load ms   save frames (B/f)   cars avg/max");
        bool ok = true;
        foreach (var l in legs)
        {
            var sorted = l.SteadyMs.ToArray();
            Array.Sort(sorted);
            double med = sorted.Length > 0 ? sorted[sorted.Length / 2] : 0, p99 = sorted.Length > 0 ? sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))] : 0;
            double max = sorted.Length > 0 ? sorted[^1] : 0;
            double seconds = (sorted.Length + l.LoadFrames + l.SaveFrames) * dt;
            double kmh = seconds > 0 ? l.Metres / seconds * 3.6 : 0;
            double perFrame = sorted.Length > 0 ? l.SteadyBytes / (double)sorted.Length : 0;
            // judged on the later visits where the bus came back; a scene seen once is judged on all its frames
            long judged = l.LaterFrames > 0 ? l.LaterBytes : l.SteadyBytes;
            string later = l.LaterFrames > 0 ? (l.LaterBytes / (double)l.LaterFrames).ToString("F1", ci) : "-";
            string verdict = med <= 2.0 && judged == 0 ? "" : "  OVER BUDGET";
            if (verdict.Length > 0) ok = false;
            Console.WriteLine(string.Format(ci, "world: {0,-16} {1,8} {2,6:F1} {3,11:F3} {4,8:F3} {5,8:F2} {6,16:F1} {7,20} {8,14} {9,13} {10,7} {11,9} {12,17:F1} {13,10} ({14}) {16,7:F1}/{17}{15}",
                l.Scene, sorted.Length + l.LoadFrames + l.SaveFrames, kmh, med, p99, max, perFrame, later, l.SteadyAllocFrames, l.LoadFrames, l.Loads, l.Unloads, l.LongestLoadMs,
                l.SaveFrames, l.SaveFrames > 0 ? (l.SaveBytes / (double)l.SaveFrames).ToString("F0", ci) : "-", verdict,
                l.CarFrames / (double)Math.Max(1, sorted.Length + l.LoadFrames + l.SaveFrames), l.MostCars));
        }
        // the frame times are of driving among traffic, so a drive the traffic never joined measures the wrong thing
        int mostCars = 0;
        foreach (var l in legs) mostCars = Math.Max(mostCars, l.MostCars);
        if (mostCars == 0) { Console.WriteLine("world: no traffic car was on the road during the drive; its figures are of an empty road"); ok = false; }
        if (allocating.Count > 0)
        {
            Console.WriteLine("world: steady frames that allocated (time, scene, bytes, first log line of the frame):");
            foreach (var a in allocating) Console.WriteLine("world:   " + a);
        }
        if (longLoads.Count > 0)
        {
            Console.WriteLine("world: load frames over 12 ms (time, scene, ms, bytes, what was going on):");
            foreach (var a in longLoads) Console.WriteLine("world:   " + a);
        }
        Console.WriteLine("world: budget: median <= 2 ms and 0 bytes per frame outside loads and saves (judged on the visits after the first where the bus came back; first-visit allocations are listed above); loaded now: " + string.Join(", ", MapManager.loadedMap));
        PrintProblems(host);
        return ok;
    }

    private static void PrintProblems(TestHost host)
    {
        var problems = host.Logs.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).ToList();
        if (problems.Count == 0) return;
        Console.WriteLine($"world: {problems.Count} warnings/errors in the log, first ones:");
        foreach (var m in problems.Take(8)) Console.WriteLine("world:   " + m);
    }

    /// <summary>How many steps a map's build took, and the longest and the most allocating of them.</summary>
    private readonly record struct StepCost(int Steps, double Ms, double Mb);

    private static bool Build(string name, out double ms, out double allocMb, out double keptMb, out (int objects, int facilities) counts, out StepCost worst)
    {
        ms = allocMb = keptMb = 0; counts = default; worst = default;
        var loop = EngineLoop.Install(new EngineOptions { Seed = 7 });
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long heapBefore = GC.GetTotalMemory(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        var loaded = MapLoader.LoadByName(name);
        if (!loaded.Ok) { Console.Error.WriteLine("world: " + loaded.Error); loop.Shutdown(); return false; }
        loop.BeginBuild();
        BuiltMap? map = null;
        try
        {
            // step by step as a streaming load runs them, one per frame
            int steps = 0;
            double worstMs = 0, worstMb = 0;
            using var e = MapSceneBuilder.BuildSteps(loaded.Map!, b => map = b).GetEnumerator();
            while (true)
            {
                long t0 = Stopwatch.GetTimestamp(), a0 = GC.GetAllocatedBytesForCurrentThread();
                bool more = e.MoveNext();
                worstMs = Math.Max(worstMs, (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
                worstMb = Math.Max(worstMb, (GC.GetAllocatedBytesForCurrentThread() - a0) / 1048576.0);
                if (!more) break;
                steps++;
            }
            worst = new StepCost(steps, worstMs, worstMb);
        }
        finally { loop.EndBuild(); }
        sw.Stop();
        ms = sw.Elapsed.TotalMilliseconds;
        allocMb = (GC.GetAllocatedBytesForCurrentThread() - before) / 1048576.0;
        keptMb = (GC.GetTotalMemory(true) - heapBefore) / 1048576.0;
        counts = (map!.Root.GetComponentsInChildren<Transform>(true).Length, map.Facilities.Count);
        loop.Shutdown();
        return true;
    }

    // a collection landing in a frame is the runtime's cost, not the step's: say so beside the figure
    private static string Collections(int gen0, int gen1, int gen2) =>
        gen2 > 0 ? ", full collection" : gen1 > 0 ? ", gen1 collection" : gen0 > 0 ? ", gen0 collection" : "";
}
