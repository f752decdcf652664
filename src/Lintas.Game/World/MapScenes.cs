using Lintas.Game.Content.Maps;
using Lintas.Game.Stops;
using Lintas.Platform.Events;
using Lintas.Platform.Physics;
using Lintas.Platform.Scenes;

namespace Lintas.Game.World;

/// <summary>
/// The registry of map scenes: a scene for every map file (towns and connection roads, by file name) whose builder
/// reads the file once, builds it (the builder files the scenery into its quality groups), marks it with
/// <see cref="Map"/>, puts the quality and tree controls on the groups and hands each facility to its subsystem
/// through <see cref="FacilityBindings"/>. A file that cannot be read or checked is not registered; the reason is
/// logged and shown to the player. Call once per loop, after the fixed scenes.
/// </summary>
public static class MapScenes
{
    private static readonly HashSet<string> names = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> errors = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (Vector3, Quaternion)> spawns = new(StringComparer.Ordinal);
    // the last good read of each registered file: a neighbour's roads come from here instead of a second read
    private static readonly Dictionary<string, MapData> data = new(StringComparer.Ordinal);

    static MapScenes()
    {
        EngineLoop.StaticsReset += () =>
        {
            names.Clear();
            errors.Clear();
            spawns.Clear();
            data.Clear();
        };
    }

    public static IReadOnlyCollection<string> Names => names;

    /// <summary>True when <paramref name="name"/> is a registered town or connection scene.</summary>
    public static bool IsMapScene(string name) => name is not null && names.Contains(name) && SceneRegistry.Contains(name);

    /// <summary>The last load error of a map scene, for the player; null when none.</summary>
    public static string? ErrorFor(string name) => name is not null && errors.TryGetValue(name, out var e) ? e : null;

    /// <summary>The data of a registered map file as last read; null for other names.</summary>
    public static MapData? DataOf(string name) => name is not null && data.TryGetValue(name, out var m) ? m : null;

    /// <summary>Where the map's own spawn puts the bus, once the map has been built; false before.</summary>
    public static bool TryGetSpawn(string name, out Vector3 position, out Quaternion rotation)
    {
        if (name is not null && spawns.TryGetValue(name, out var s)) { (position, rotation) = s; return true; }
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        return false;
    }

    internal static void RecordSpawn(string name, Vector3 position, Quaternion rotation) => spawns[name] = (position, rotation);

    /// <summary>Registers every *.json of <see cref="MapLoader.MapsFolder"/>; returns how many scenes were registered.</summary>
    public static int RegisterAll()
    {
        string folder = MapLoader.MapsFolder;
        string[] files;
        try { files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : []; }
        catch (Exception e) { files = []; Log.Error($"MapScenes: cannot list {folder}: {e.Message}"); }
        if (files.Length == 0) Log.Warn($"MapScenes: no map files in {folder}");
        Array.Sort(files, StringComparer.Ordinal);
        int count = 0;
        foreach (var file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (SceneRegistry.Contains(name) && !names.Contains(name)) { Log.Info($"MapScenes: '{name}' has its own scene builder; its map file is not registered again"); continue; }
            var check = MapLoader.LoadFile(file);
            if (!check.Ok)
            {
                Skip(name, check.Error!);
                continue;
            }
            data[name] = check.Map!;
            Register(name, s => BuildTown(s, name));
            count++;
        }
        return count;
    }

    /// <summary>Registers a map scene under <paramref name="name"/> with its builder (without a build index).</summary>
    public static void Register(string name, Func<Scene, IEnumerable<float>> build)
    {
        if (string.IsNullOrEmpty(name) || build is null) { Log.Warn("MapScenes.Register: a map scene needs a name and a builder"); return; }
        names.Add(name);
        errors.Remove(name);
        SceneRegistry.Register(name, -1, build);
    }

    private static void Skip(string name, string error)
    {
        errors[name] = $"Map {name} could not be loaded: {error}";
        Log.Error($"MapScenes: map file skipped: {error}");
        MessageToast.Show(errors[name]);
    }

    private static IEnumerable<float> BuildTown(Scene scene, string name)
    {
        // the one read of this load: the file may have been mended (or broken) since registration
        var loaded = MapLoader.LoadByName(name);
        if (!loaded.Ok)
        {
            errors[name] = $"Map {name} could not be loaded: {loaded.Error}";
            // the engine drops the half-built scene and logs; the map manager tells the player
            throw new InvalidDataException(loaded.Error);
        }
        errors.Remove(name);
        data[name] = loaded.Map!;
        yield return 0.1f;
        BuiltMap? made = null;
        using (var steps = MapSceneBuilder.BuildSteps(loaded.Map!, b => made = b, name, DataOf).GetEnumerator())
        {
            while (true)
            {
                float p;
                try
                {
                    if (!steps.MoveNext()) break;
                    p = steps.Current;
                }
                catch (Exception e) { throw BuildFailed(name, e); }
                yield return 0.1f + 0.6f * p;
            }
        }
        try { Finish(name, made!); }
        catch (Exception e) { throw BuildFailed(name, e); }
        yield return 1f;
    }

    // A fault in building is the map's, as a malformed file is: the engine drops the half-built scene and
    // the map manager tells the player, naming the map.
    private static InvalidDataException BuildFailed(string name, Exception e)
    {
        errors[name] = $"Map {name} could not be built: {e.Message}";
        Log.Error($"MapScenes: building map {name} failed: {e}");
        return new InvalidDataException(errors[name], e);
    }

    private static void Finish(string name, BuiltMap built)
    {
        var root = built.Root;
        AddQualityControls(built);
        root.AddComponent<Map>();
        RecordSpawn(name, built.SpawnPosition, built.SpawnRotation);
        bool hasSpawn = false;
        foreach (var f in built.Facilities)
        {
            if (f.Kind == FacilityKinds.SpawnPoint) hasSpawn = true;
            FacilityBindings.Attach(f);
        }
        if (!hasSpawn)
        {
            var sp = new GameObject("Spawn Point");
            sp.transform.SetParent(root.transform, false);
            sp.transform.SetPositionAndRotation(built.SpawnPosition, built.SpawnRotation);
            sp.AddComponent<SpawnPoint>().location = name;
        }
    }

    /// <summary>
    /// Puts a <see cref="QualityManager"/> on the map's root that shows its trees and spinners from medium quality and
    /// its small props at high quality only, and a <see cref="TreeContainer"/> for the tree control.
    /// </summary>
    public static QualityManager AddQualityControls(BuiltMap map)
    {
        var root = map.Root;
        var q = root.GetComponent<QualityManager>() ?? root.AddComponent<QualityManager>();
        q.mediumObjectContainer = [.. q.mediumObjectContainer, map.Trees];
        if (map.Spinners is not null) q.mediumObjectContainer = [.. q.mediumObjectContainer, map.Spinners];
        q.highObjectContainer = [.. q.highObjectContainer, map.Detail];
        root.AddComponent<TreeContainer>().container = map.Trees;
        return q;
    }
}
