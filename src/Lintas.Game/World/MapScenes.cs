using Lintas.Game.Content.Maps;
using Lintas.Game.Stops;
using Lintas.Platform.Events;
using Lintas.Platform.Physics;
using Lintas.Platform.Scenes;

namespace Lintas.Game.World;

/// <summary>
/// Registers a scene for every map file (towns and connection roads, by file name) whose builder loads
/// the file, builds it, groups its detail for the quality levels, marks it with <see cref="Map"/> and
/// attaches the world components to its facilities. A file that cannot be read or checked is not
/// registered; the reason is logged and shown to the player. Call once per loop, after the fixed scenes.
/// </summary>
public static class MapScenes
{
    /// <summary>Names of the trees and of the fine detail a town builder groups for the quality levels.</summary>
    public const string TreesGroup = "Trees";
    public const string DetailGroup = "Detail";

    private static readonly HashSet<string> names = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> errors = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (Vector3, Quaternion)> spawns = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads the facilities the map builder placed under a built map's root; null reads none.
    /// Set where the map format carries facilities.
    /// </summary>
    public static Func<GameObject, IEnumerable<TownFacility>>? FacilitySource = FromMap;

    /// <summary>The facilities the map builder placed, as the attachers see them.</summary>
    public static IEnumerable<TownFacility> FromMap(GameObject root)
    {
        foreach (var f in MapFacility.Under(root)) yield return new TownFacility(f.kind, f.gameObject, f.values);
    }

    /// <summary>Attaches components to a facility, by kind (ordinal). Parts that own a facility kind add theirs.</summary>
    public static readonly Dictionary<string, Action<TownFacility>> Attachers = new(StringComparer.Ordinal);

    static MapScenes()
    {
        EngineLoop.StaticsReset += () =>
        {
            names.Clear();
            errors.Clear();
            spawns.Clear();
            FacilitySource = FromMap;
            Attachers.Clear();
            AddBuiltInAttachers();
        };
        AddBuiltInAttachers();
    }

    public static IReadOnlyCollection<string> Names => names;

    /// <summary>True when <paramref name="name"/> is a registered town or connection scene.</summary>
    public static bool IsMapScene(string name) => name is not null && names.Contains(name) && SceneRegistry.Contains(name);

    /// <summary>The last load error of a map scene, for the player; null when none.</summary>
    public static string? ErrorFor(string name) => name is not null && errors.TryGetValue(name, out var e) ? e : null;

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
        var loaded = MapLoader.LoadByName(name);
        if (!loaded.Ok)
        {
            errors[name] = $"Map {name} could not be loaded: {loaded.Error}";
            // the engine drops the half-built scene and logs; the map manager tells the player
            throw new InvalidDataException(loaded.Error);
        }
        errors.Remove(name);
        yield return 0.1f;
        BuiltMap? made = null;
        foreach (var p in MapSceneBuilder.BuildSteps(loaded.Map!, b => made = b)) yield return 0.1f + 0.6f * p;
        var built = made!;
        var root = built.Root;
        GroupDetail(root);
        root.AddComponent<Map>();
        RecordSpawn(name, built.SpawnPosition, built.SpawnRotation);
        bool hasSpawn = AttachFacilities(root, name);
        if (!hasSpawn)
        {
            var sp = new GameObject("Spawn Point");
            sp.transform.SetParent(root.transform, false);
            sp.transform.SetPositionAndRotation(built.SpawnPosition, built.SpawnRotation);
            sp.AddComponent<SpawnPoint>().location = name;
        }
        yield return 1f;
    }

    /// <summary>
    /// Moves the map's foliage under "Trees" (shown from medium quality, toggled by the tree control) and
    /// its small props under "Detail" (high quality only), with a <see cref="QualityManager"/> and a
    /// <see cref="TreeContainer"/> on the root.
    /// </summary>
    public static QualityManager GroupDetail(GameObject root)
    {
        var trees = new GameObject(TreesGroup);
        trees.transform.SetParent(root.transform, false);
        var detail = new GameObject(DetailGroup);
        detail.transform.SetParent(root.transform, false);
        var scenery = root.transform.Find("Scenery");
        if (scenery is not null)
        {
            var moves = new List<(Transform, Transform)>();
            for (int i = 0; i < scenery.childCount; i++)
            {
                var c = scenery.GetChild(i);
                if (c.name.StartsWith("Foliage", StringComparison.Ordinal)) moves.Add((c, trees.transform));
                else if (c.name.StartsWith("Props", StringComparison.Ordinal)) moves.Add((c, detail.transform));
            }
            foreach (var (c, to) in moves) c.SetParent(to, false);
        }
        var q = root.GetComponent<QualityManager>() ?? root.AddComponent<QualityManager>();
        q.mediumObjectContainer = [.. q.mediumObjectContainer, trees];
        q.highObjectContainer = [.. q.highObjectContainer, detail];
        root.AddComponent<TreeContainer>().container = trees;
        return q;
    }

    /// <summary>Runs the attacher of each facility's kind; true when one was a spawn point.</summary>
    private static bool AttachFacilities(GameObject root, string town)
    {
        var source = FacilitySource;
        if (source is null) return false;
        bool spawn = false;
        foreach (var found in source(root))
        {
            if (found is null || !found.Object) continue;
            var f = found with { Town = town };
            if (f.Kind == "spawnpoint") spawn = true;
            if (!Attachers.TryGetValue(f.Kind, out var attach)) continue;
            try { attach(f); }
            catch (Exception e) { Log.Error($"MapScenes: {f.Kind} facility {f.Object.name} could not be set up: {e.Message}"); }
        }
        return spawn;
    }

    private static void AddBuiltInAttachers()
    {
        Attachers["towndetector"] = f =>
        {
            Trigger(f, new Vector3(24f, 8f, 24f));
            // a zone laid over a whole connection road reaches 300 m past each end into the towns, so the road
            // has streamed in before the bus turns onto it
            var zone = f.Object.GetComponent<BoxCollider>()!;
            if (zone.size.Z > 1000f) zone.size += new Vector3(0f, 0f, 600f);
            var d = f.Object.AddComponent<TownDetector>();
            string scene = f.Value("connectionScene", d.connectionScene);
            if (!IsPlainName(scene)) { Log.Warn($"towndetector {f.Object.name}: connection scene '{scene}' is not a plain name"); scene = d.connectionScene; }
            d.connectionScene = scene;
            d.OnPlayerEnter.AddPersistentListener(d.LoadMap);
            d.OnPlayerExit.AddPersistentListener(d.RemovingMap);
        };
        Attachers[FacilityKinds.Terminal] = f =>
        {
            // the map builder gives the bay trigger, the gathering point and the instruction marker
            var t = f.Object.AddComponent<TerminalBehaviour>();
            t.map = f.Value("map", f.Town);
            t.speedThreshold = float.TryParse(f.Value("speedThreshold", "0"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var th) ? th : 0f;
            t.rendevouzPoint = f.Object.transform.Find("GatheringPoint")?.GetComponent<PassengerWaypoint>();
            t.instruction = f.Object.transform.Find("Instruction")?.gameObject;
        };
        Attachers["spawnpoint"] = f =>
        {
            var sp = f.Object.AddComponent<SpawnPoint>();
            sp.location = f.Value("location", f.Town);
            RecordSpawn(sp.location, f.Object.transform.position, f.Object.transform.rotation);
        };
        Attachers["checkpoint"] = f =>
        {
            Trigger(f, new Vector3(30f, 8f, 6f));
            f.Object.AddComponent<CheckPoint>().map = f.Value("map", f.Town);
        };
        Attachers[FacilityKinds.QualityGroup] = f =>
        {
            var root = f.Object.transform.root.gameObject;
            var q = root.GetComponent<QualityManager>() ?? root.AddComponent<QualityManager>();
            switch (f.Value("level", "high"))
            {
                case "low": q.lowOnly = [.. q.lowOnly, f.Object]; break;
                case "medium": q.mediumObjectContainer = [.. q.mediumObjectContainer, f.Object]; break;
                default: q.highObjectContainer = [.. q.highObjectContainer, f.Object]; break;
            }
        };
        Attachers[FacilityKinds.TreeContainer] = f =>
        {
            // the listener sits beside the trees, so hiding them does not stop it from showing them again
            var host = f.Object.transform.parent?.gameObject ?? f.Object.transform.root.gameObject;
            if (ReferenceEquals(host, f.Object)) { var h = new GameObject(f.Object.name + " toggle"); host = h; }
            host.AddComponent<TreeContainer>().container = f.Object;
        };
        Attachers[FacilityKinds.BusStop] = f => StopFacilities.AttachBusStop(f);
        Attachers[FacilityKinds.Telolet] = f => StopFacilities.AttachTelolet(f);
        Attachers[FacilityKinds.LodZone] = f =>
        {
            Trigger(f, new Vector3(60f, 20f, 60f));
            var zone = f.Object.AddComponent<LODDetector>();
            var near = f.Object.transform;
            zone.OnPlayerEnter.AddPersistentListener(() => SetChildren(near, true));
            zone.OnPlayerExit.AddPersistentListener(() => SetChildren(near, false));
        };
    }

    private static void Trigger(TownFacility f, Vector3 defaultSize)
    {
        var box = f.Object.GetComponent<BoxCollider>() ?? f.Object.AddComponent<BoxCollider>();
        box.size = f.VectorValue("size", box.size == Vector3.One ? defaultSize : box.size);
        box.isTrigger = true;
    }

    private static void SetChildren(Transform t, bool on)
    {
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(on);
    }

    private static bool IsPlainName(string s) =>
        !string.IsNullOrEmpty(s) && s.IndexOfAny(['/', '\\']) < 0 && !s.Contains("..", StringComparison.Ordinal);
}
