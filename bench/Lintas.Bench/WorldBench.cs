using System.Diagnostics;
using System.Globalization;
using Lintas.Game.Content.Maps;

namespace Lintas.Bench;

/// <summary>
/// Cost of the world's scenes: for each map file, reading the JSON and building every object (meshes, colliders,
/// facilities, waypoints) headless, in milliseconds and megabytes (allocated during the build, and kept on the heap
/// afterwards). Options: --maps A,B,... (default: every file in content/maps), --repeat N (best of N, default 3).
/// </summary>
public static class WorldBench
{
    public const string Name = "world";

    public static int Run(string[] args)
    {
        var ci = CultureInfo.InvariantCulture;
        int repeat = 3;
        List<string>? names = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--repeat" && int.TryParse(args[i + 1], NumberStyles.Integer, ci, out var n) && n > 0) repeat = n;
            if (args[i] == "--maps") names = [.. args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
        }
        names ??= Directory.GetFiles(MapLoader.MapsFolder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList();

        Build("Sandbox", out _, out _, out _, out _); // warm up the JIT
        int failures = 0;
        Console.WriteLine("world: scene            load ms   alloc MB   kept MB   objects   facilities");
        foreach (var name in names)
        {
            double best = double.MaxValue, alloc = 0, kept = 0; int objects = 0, facilities = 0;
            for (int r = 0; r < repeat; r++)
            {
                if (!Build(name, out double ms, out double a, out double k, out var built)) { failures++; break; }
                if (ms < best) { best = ms; alloc = a; kept = k; }
                objects = built.objects; facilities = built.facilities;
            }
            if (best == double.MaxValue) continue;
            string verdict = best <= 300.0 && Math.Max(alloc, kept) <= 150.0 ? "" : "  OVER BUDGET";
            Console.WriteLine(string.Format(ci, "world: {0,-16} {1,8:F1} {2,10:F1} {3,9:F1} {4,9} {5,12}{6}", name, best, alloc, kept, objects, facilities, verdict));
        }
        Console.WriteLine("world: driving the loop needs an autopilot for the player bus (no waypoint driver exists yet); loads only.");
        return failures == 0 ? 0 : 1;
    }

    private static bool Build(string name, out double ms, out double allocMb, out double keptMb, out (int objects, int facilities) counts)
    {
        ms = allocMb = keptMb = 0; counts = default;
        var loop = EngineLoop.Install(new EngineOptions { Seed = 7 });
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long heapBefore = GC.GetTotalMemory(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        var loaded = MapLoader.LoadByName(name);
        if (!loaded.Ok) { Console.Error.WriteLine("world: " + loaded.Error); loop.Shutdown(); return false; }
        loop.BeginBuild();
        BuiltMap map;
        try { map = MapSceneBuilder.Build(loaded.Map!); }
        finally { loop.EndBuild(); }
        sw.Stop();
        ms = sw.Elapsed.TotalMilliseconds;
        allocMb = (GC.GetAllocatedBytesForCurrentThread() - before) / 1048576.0;
        keptMb = (GC.GetTotalMemory(true) - heapBefore) / 1048576.0;
        counts = (map.Root.GetComponentsInChildren<Transform>(true).Length, map.Facilities.Count);
        loop.Shutdown();
        return true;
    }
}
