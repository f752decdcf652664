using Lintas.Game.Content.Models;
using Lintas.Game.Traffic;
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Maps;

/// <summary>What a built map hands to its scene: the roads, the lane waypoints, the facilities and where the bus starts.</summary>
public sealed class BuiltMap
{
    public required MapData Data { get; init; }
    public required RoadNetwork Network { get; init; }
    public required GameObject Root { get; init; }
    /// <summary>Waypoints of each lane chain, in the chain's order (same index as <see cref="RoadNetwork.Chains"/>).</summary>
    public required List<List<Waypoint>> Lanes { get; init; }
    public Vector3 SpawnPosition { get; init; }
    public Quaternion SpawnRotation { get; init; } = Quaternion.Identity;
    public SceneryResult? Scenery { get; init; }
    /// <summary>Every facility of the map, in file order (signs excluded).</summary>
    public List<TownFacility> Facilities { get; init; } = new();

    /// <summary>The scenery's trees and foliage ("Trees"): shown from medium quality and switched by the tree control.</summary>
    public required GameObject Trees { get; init; }

    /// <summary>The scenery's small props ("Detail"): shown at high quality only.</summary>
    public required GameObject Detail { get; init; }

    /// <summary>The scenery's roof turbines and paddy pinwheels (<see cref="Maps.Spinners"/>): shown from medium quality; null when the map has none.</summary>
    public GameObject? Spinners { get; init; }

    /// <summary>The facilities of one kind (<see cref="FacilityKinds"/>), in file order.</summary>
    public List<TownFacility> FacilitiesOf(string kind)
    {
        var list = new List<TownFacility>();
        foreach (var f in Facilities) if (f.Kind == kind) list.Add(f);
        return list;
    }

    /// <summary>The facility with this id, or null.</summary>
    public TownFacility? Facility(string id)
    {
        foreach (var f in Facilities) if (f.Id == id) return f;
        return null;
    }

    /// <summary>
    /// The lane waypoint nearest to <paramref name="position"/> whose heading is within 90° of
    /// <paramref name="heading"/> (any heading when it is zero), or null when the map has no lanes. For wiring
    /// spawn nodes, crowd points and burst spawners to the graph at build time (not per frame).
    /// </summary>
    public Waypoint? NearestWaypoint(Vector3 position, Vector3 heading = default)
    {
        Waypoint? best = null; float bd = float.MaxValue;
        bool any = heading.LengthSquared() < 1e-8f;
        foreach (var lane in Lanes)
            foreach (var w in lane)
            {
                var p = w.transform.position;
                float d = (p.X - position.X) * (p.X - position.X) + (p.Z - position.Z) * (p.Z - position.Z) + (p.Y - position.Y) * (p.Y - position.Y);
                if (d >= bd) continue;
                if (!any && Vector3.Dot(w.transform.rotation * Vector3.UnitZ, heading) <= 0f) continue;
                bd = d; best = w;
            }
        return best;
    }
}

/// <summary>
/// Turns a map file into scene objects: road, junction and terrain meshes (also their colliders), kerbs, the
/// facilities with their markers and trigger volumes, merged scenery and facility visuals per chunk, building
/// colliders, far mountains and a waypoint graph for every lane linked across junctions. Objects are grouped per
/// chunk so far ones are culled.
/// </summary>
public static class MapSceneBuilder
{
    /// <summary>Beyond this distance a chunk is not drawn.</summary>
    public const float ChunkCullDistance = 650f;

    /// <summary>Names of the map's quality groups of scenery: trees and foliage, and small props.</summary>
    public const string TreesGroup = "Trees";
    public const string DetailGroup = "Detail";

    /// <summary>Builds every object of the map under one root in the active (or building) scene. The data must have passed <see cref="MapLoader.Validate"/>.</summary>
    public static BuiltMap Build(MapData map)
    {
        BuiltMap? built = null;
        foreach (var _ in BuildSteps(map, b => built = b)) { }
        return built!;
    }

    /// <summary>
    /// Builds the map a piece at a time (facilities, road, ground and scenery meshes in batches, colliders,
    /// waypoints), yielding the share done after each piece so a streaming load spreads over several frames;
    /// <paramref name="done"/> receives the result after the last piece. Each piece stays a few milliseconds at most.
    /// <paramref name="scene"/> names the scene the facilities belong to (the map's name when null);
    /// <paramref name="neighbour"/> gives the already-read data of another map by name (read from its file when null).
    /// </summary>
    public static IEnumerable<float> BuildSteps(MapData map, Action<BuiltMap> done, string? scene = null, Func<string, MapData?>? neighbour = null)
    {
        var root = new GameObject("Map " + map.name);
        var net = new RoadNetwork(map);
        yield return 0.01f;
        var mats = new MapMaterials();
        int road = Layer("Road"), terrain = Layer("Terrain"), building = Layer("Building");
        var index = new MapGeometry.SampleIndex(net);
        var chunks = new SceneryChunks();
        var occupied = new Occupancy();
        yield return 0.02f;

        var facilityRoot = new GameObject("Facilities");
        facilityRoot.transform.SetParent(root.transform, false);
        var facilities = new FacilityBuilder(map, net, chunks, occupied, index, mats, facilityRoot, scene ?? map.name);
        int pieces = Math.Max(1, (map.facilities?.Length ?? 0) + (map.signs?.Length ?? 0));
        foreach (int n in facilities.BuildSteps()) yield return 0.02f + 0.13f * Math.Min(1f, n / (float)pieces);
        yield return 0.15f;

        var geometry = new GameObject("Geometry");
        geometry.transform.SetParent(root.transform, false);
        var roadMeshes = new List<MapMesh>();
        foreach (var _ in MapGeometry.RoadSteps(net, map.junctions ?? [], roadMeshes)) yield return 0.2f;
        var meshes = new List<(MapMesh mesh, int layer)>();
        foreach (var m in roadMeshes) meshes.Add((m, road));
        foreach (var m in MapGeometry.Junctions(map)) meshes.Add((m, road));
        yield return 0.22f;
        // the ground also dips under the roads of neighbouring maps that leave here, so it never covers them
        foreach (var _ in KeepClearOfNeighbours(map, index, neighbour ?? ReadNeighbour)) yield return 0.25f;
        var ground = new List<MapMesh>();
        var surface = new MapGeometry.TerrainSurface();
        foreach (var _ in MapGeometry.TerrainSteps(map, index, ground, surface)) yield return 0.3f;
        foreach (var m in ground) meshes.Add((m, terrain));
        foreach (var m in MapGeometry.Backdrop(map)) meshes.Add((m, terrain));
        foreach (var m in MapGeometry.Water(map)) meshes.Add((m, Layer("Water")));
        yield return 0.35f;
        var batch = new MeshBatch();
        for (int i = 0; i < meshes.Count; i++)
        {
            AddMesh(geometry, meshes[i].mesh, mats, meshes[i].layer);
            if (batch.Full(meshes[i].mesh)) yield return 0.35f + 0.2f * i / meshes.Count;
        }

        var scenery = new SceneryResult();
        // the road's own character first, so the scenery zones keep clear of its cuttings, forests and villages
        foreach (var _ in SceneryLandscape.BuildSteps(map, net, chunks, occupied, index, scenery)) yield return 0.5f;
        foreach (var _ in Scenery.BuildSteps(map, net, chunks, occupied, index, scenery)) yield return 0.55f;
        foreach (var _ in chunks.EmitSteps(scenery.Meshes)) yield return 0.6f;
        scenery.Meshes.AddRange(TreeShadows.Build(scenery.TreeCrowns, surface));
        yield return 0.65f;
        var sceneryRoot = new GameObject("Scenery");
        sceneryRoot.transform.SetParent(root.transform, false);
        // the scenery's foliage and small props go straight into their quality groups
        var trees = new GameObject(TreesGroup);
        trees.transform.SetParent(root.transform, false);
        var detail = new GameObject(DetailGroup);
        detail.transform.SetParent(root.transform, false);
        var facilityVisuals = new GameObject("Facility Visuals");
        facilityVisuals.transform.SetParent(root.transform, false);
        batch = new MeshBatch();
        for (int i = 0; i < scenery.Meshes.Count; i++)
        {
            var m = scenery.Meshes[i];
            var holder = m.Group == FacilityBuilder.VisualsGroup ? facilityVisuals
                : m.Group.Length > 0 ? sceneryRoot
                : m.Material is MapMaterial.Foliage or MapMaterial.TreeShadow ? trees
                : m.Material == MapMaterial.Plain ? detail
                : sceneryRoot;
            if (holder == sceneryRoot && m.Group.Length > 0)
                foreach (var f in facilities.Facilities)
                    if (f.Id == m.Group)
                    {
                        var container = f.Object.transform.Find(f.Kind == FacilityKinds.TreeContainer ? "Container" : "Objects");
                        if (container is not null) holder = container.gameObject;
                        break;
                    }
            AddMesh(holder, m, mats, building);
            // tree shadows are a few small meshes without colliders: they ride along in the step of the meshes before them
            if (m.Material != MapMaterial.TreeShadow && batch.Full(m)) yield return 0.65f + 0.2f * i / scenery.Meshes.Count;
        }

        StreetLights.Build(root.transform, scenery);
        var spinners = Maps.Spinners.Build(root.transform, scenery, mats, building);

        var solids = new GameObject("Building Colliders");
        solids.transform.SetParent(root.transform, false);
        foreach (var _ in AddBoxes(solids, scenery.Boxes, building, "Wall")) yield return 0.87f;
        foreach (var _ in AddBoxes(solids, facilities.Solids, building, "Wall")) yield return 0.88f;
        foreach (var _ in AddBoxes(solids, facilities.Yards, road, "Yard")) yield return 0.89f;
        yield return 0.9f;

        var lanes = new List<List<Waypoint>>(net.Chains.Count);
        foreach (var _ in BuildWaypoints(root, net, lanes, map.name)) yield return 0.95f;
        var (spawnPos, spawnRot) = Spawn(map, net, facilities.Facilities);
        done(new BuiltMap
        {
            Data = map, Network = net, Root = root, Lanes = lanes, SpawnPosition = spawnPos, SpawnRotation = spawnRot,
            Scenery = scenery, Facilities = facilities.Facilities, Trees = trees, Detail = detail, Spinners = spinners,
        });
        yield return 1f;
    }

    /// <summary>
    /// How many meshes go into the scene per build step: a step ends after a batch of meshes or of vertices (the
    /// ground's colliders copy theirs), whichever fills first.
    /// </summary>
    private sealed class MeshBatch
    {
        private const int Meshes = 24, Vertices = 40000;
        private int meshes, vertices;

        public bool Full(MapMesh m)
        {
            meshes++;
            vertices += m.Mesh.vertexCount * (m.Collider ? 2 : 1);
            if (meshes < Meshes && vertices < Vertices) return false;
            meshes = vertices = 0;
            return true;
        }
    }

    /// <summary>Prefix of the junction id where the road of another map leaves this one ("simpang-JKT-CRB" joins map JKT-CRB).</summary>
    public const string NeighbourJunctionPrefix = "simpang-";

    /// <summary>
    /// The road of a neighbouring map that leaves at one of this map's junctions is not part of this map, so its
    /// stretch over this map's ground goes into the road index: the ground dips under it and the scenery keeps off
    /// it instead of standing buildings across it.
    /// </summary>
    private static IEnumerable<int> KeepClearOfNeighbours(MapData map, MapGeometry.SampleIndex index, Func<string, MapData?> neighbour)
    {
        var t = map.terrain;
        if (t?.min is not { Length: 2 } min || t.max is not { Length: 2 } max) yield break;
        foreach (var j in map.junctions ?? [])
        {
            if (j.id is null || !j.id.StartsWith(NeighbourJunctionPrefix, StringComparison.Ordinal)) continue;
            string other = j.id[NeighbourJunctionPrefix.Length..];
            if (other.Length == 0 || other == map.name) continue;
            var data = neighbour(other);
            if (data is null) continue;
            yield return 0;
            foreach (var r in data.roads)
            {
                KeepClearOf(r, min, max, index);
                yield return 0;
            }
        }
    }

    private static MapData? ReadNeighbour(string name) => MapLoader.LoadByName(name).Map;

    private static void KeepClearOf(RoadData road, float[] min, float[] max, MapGeometry.SampleIndex index)
    {
        const float margin = 60f;
        var info = new RoadInfo(road);
        foreach (var p in info.Path.Samples)
            if (p.X >= min[0] - margin && p.X <= max[0] + margin && p.Z >= min[1] - margin && p.Z <= max[1] + margin)
                index.Add(p, info.HalfWidth);
    }

    private static IEnumerable<int> AddBoxes(GameObject parent, List<SceneryBox> boxes, int layer, string name)
    {
        const int BoxesPerStep = 300;
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            var go = new GameObject(name) { layer = layer };
            go.transform.SetParent(parent.transform, false);
            go.transform.SetPositionAndRotation(b.Centre, b.Rotation);
            go.AddComponent<BoxCollider>().size = b.Size;
            if (i % BoxesPerStep == BoxesPerStep - 1) yield return i;
        }
    }

    private static int Layer(string name) => Math.Max(0, LayerMask.NameToLayer(name));

    private static void AddMesh(GameObject parent, MapMesh m, MapMaterials mats, int layer)
    {
        var go = new GameObject(m.Name) { layer = layer };
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = m.Mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mats.For(m.Material);
        r.cullDistance = m.Far ? 0f : ChunkCullDistance;
        m.Mesh.MarkStatic();
        if (m.Collider) go.AddComponent<MeshCollider>().SetMesh(m.Mesh.vertices, m.Mesh.triangles);
    }

    /// <summary>The waypoints of every lane into <paramref name="all"/>, pausing after every few hundred.</summary>
    private static IEnumerable<int> BuildWaypoints(GameObject root, RoadNetwork net, List<List<Waypoint>> all, string mapName)
    {
        var container = new GameObject("Waypoints");
        container.transform.SetParent(root.transform, false);
        const int PointsPerStep = 400;
        int made = 0;
        foreach (var chain in net.Chains)
        {
            var group = new GameObject($"{chain.Road} lane {chain.Lane} {(chain.Forward ? "fwd" : "back")}");
            group.transform.SetParent(container.transform, false);
            group.AddComponent<LaneSpeed>().speedLimit = chain.SpeedLimit;
            var list = new List<Waypoint>(chain.Points.Count);
            for (int i = 0; i < chain.Points.Count; i++)
            {
                var go = new GameObject($"WP {i}");
                go.transform.SetParent(group.transform, false);
                var p = chain.Points[i];
                var next = chain.Points[(i + 1) % chain.Points.Count];
                var dir = i + 1 < chain.Points.Count || chain.Closed ? next - p : p - chain.Points[Math.Max(0, i - 1)];
                dir.Y = 0f;
                go.transform.SetPositionAndRotation(p, dir.LengthSquared() > 1e-4f ? Quaternion.LookRotation(dir) : Quaternion.identity);
                list.Add(go.AddComponent<Waypoint>());
                if (++made % PointsPerStep == 0) yield return all.Count;
            }
            for (int i = 0; i + 1 < list.Count; i++) list[i].nextTargets.Add(list[i + 1]);
            if (chain.Closed && list.Count > 1) list[^1].nextTargets.Add(list[0]);
            all.Add(list);
        }
        for (int c = 0; c < net.Chains.Count; c++)
        {
            var chain = net.Chains[c];
            foreach (var link in chain.Next) all[c][^1].nextTargets.Add(all[link.Chain][link.Point]);
            foreach (var (point, to) in chain.Branches) all[c][point].nextTargets.Add(all[to.Chain][to.Point]);
        }
        AddSpawnVolumes(mapName, all);
    }

    /// <summary>Every how many lane nodes one carries the small volume that makes it a traffic spawn candidate.</summary>
    public const int SpawnNodeStride = 3;
    public const float SpawnNodeRadius = 1.5f;

    /// <summary>
    /// Gives every <see cref="SpawnNodeStride"/>-th node with a successor its spawn volume (on the "Waypoint" layer,
    /// which meets only the bus's spawn ring). Lanes that end without a successor are named in one log line.
    /// </summary>
    private static void AddSpawnVolumes(string mapName, List<List<Waypoint>> all)
    {
        int layer = LayerMask.NameToLayer("Waypoint");
        int deadEnds = 0;
        Waypoint? firstDead = null;
        foreach (var lane in all)
            for (int i = 0; i < lane.Count; i++)
            {
                var w = lane[i];
                if (w.nextTargets.Count == 0) { deadEnds++; firstDead ??= w; continue; }
                if (i % SpawnNodeStride != 1 || layer < 0) continue;
                w.gameObject.layer = layer;
                var v = w.gameObject.AddComponent<SphereCollider>();
                v.isTrigger = true;
                v.radius = SpawnNodeRadius;
            }
        if (firstDead is not null)
            Log.Info($"Map {mapName}: {deadEnds} lane node(s) have no successor (first: '{firstDead.transform.parent?.name}/{firstDead.name}'); traffic stops and leaves there");
    }

    private static (Vector3, Quaternion) Spawn(MapData map, RoadNetwork net, List<TownFacility> facilities)
    {
        var s = map.spawn;
        if (s is null)
            foreach (var f in facilities)
                if (f.Kind == FacilityKinds.SpawnPoint) return (f.Object.transform.position, f.Object.transform.rotation);
        var road = s is null ? net.Roads[0] : net.Road(s.road) ?? net.Roads[0];
        float d = s?.distance ?? 0f;
        int lane = Math.Clamp(s?.lane ?? 0, 0, road.Data.lanesPerDirection - 1);
        var p = road.Path.OffsetPoint(d, road.LaneOffset(lane, true));
        var t = road.Path.TangentAt(d);
        t.Y = 0f;
        return (p + new Vector3(0f, 0.3f, 0f), Quaternion.LookRotation(t));
    }
}

/// <summary>One shared material per kind of map surface, with generated textures.</summary>
public sealed class MapMaterials
{
    /// <summary>The surface textures, drawn once on first use and shared by every map (they depend on nothing of the map).</summary>
    internal static class Surfaces
    {
        public static readonly Lazy<Texture2D> Asphalt = new(() => SurfaceTextures.Asphalt());
        public static readonly Lazy<Texture2D> Paint = new(() => SurfaceTextures.Paint());
        public static readonly Lazy<Texture2D> Kerb = new(() => SurfaceTextures.Kerb());
        public static readonly Lazy<Texture2D> Grass = new(() => SurfaceTextures.Grass());
        public static readonly Lazy<Texture2D> Facade = new(() => SurfaceTextures.Facade());
        public static readonly Lazy<Texture2D> Roof = new(() => ProceduralTextures.RoofTiles(128, 128, 8, 8, new Color(1f, 1f, 1f)));
        public static readonly Lazy<Texture2D> Paddy = new(() => SurfaceTextures.Paddy());
        public static readonly Lazy<Texture2D> SoftDisc = new(() => SurfaceTextures.SoftDisc());
    }

    private readonly Dictionary<MapMaterial, Material> cache = new();

    public Material For(MapMaterial kind)
    {
        if (cache.TryGetValue(kind, out var m)) return m;
        m = kind switch
        {
            MapMaterial.Asphalt => new Material { name = "Asphalt", mainTexture = Surfaces.Asphalt.Value },
            MapMaterial.Marking => new Material { name = "Marking", color = new Color(0.95f, 0.95f, 0.92f), mainTexture = Surfaces.Paint.Value },
            MapMaterial.Kerb => new Material { name = "Kerb", mainTexture = Surfaces.Kerb.Value },
            MapMaterial.Terrain => new Material { name = "Grass", mainTexture = Surfaces.Grass.Value },
            MapMaterial.Facade => new Material { name = "Facade", mainTexture = Surfaces.Facade.Value },
            MapMaterial.Roof => new Material { name = "Roof tiles", mainTexture = Surfaces.Roof.Value },
            MapMaterial.Paddy => new Material { name = "Paddy", mainTexture = Surfaces.Paddy.Value },
            MapMaterial.TreeShadow => new Material(ShaderKind.Transparent) { name = "Tree shadows", color = new Color(1f, 1f, 1f, 0.42f), mainTexture = Surfaces.SoftDisc.Value },
            MapMaterial.Water => new Material { name = "Paddy water", color = new Color(0.85f, 0.95f, 1f), emissionColor = new Color(0.02f, 0.05f, 0.06f) },
            MapMaterial.Glass => new Material { name = "Glass", color = new Color(0.75f, 0.85f, 0.9f), emissionColor = new Color(0.05f, 0.07f, 0.08f) },
            MapMaterial.LampRed => new Material(ShaderKind.Unlit) { name = "Lamp red", color = new Color(1f, 0.15f, 0.1f), emissionColor = new Color(1f, 0.1f, 0.05f) },
            MapMaterial.LampYellow => new Material(ShaderKind.Unlit) { name = "Lamp yellow", color = new Color(1f, 0.8f, 0.1f), emissionColor = new Color(1f, 0.7f, 0.05f) },
            MapMaterial.LampGreen => new Material(ShaderKind.Unlit) { name = "Lamp green", color = new Color(0.2f, 1f, 0.35f), emissionColor = new Color(0.1f, 0.9f, 0.3f) },
            MapMaterial.Backdrop => new Material { name = "Mountains" },
            MapMaterial.Sign => new Material { name = "Sign lettering", mainTexture = SignAtlas.Shared.Texture },
            _ => new Material { name = kind.ToString() },
        };
        // the ground, the road and its paint take the sun's shadows without casting any onto themselves
        if (kind is MapMaterial.Asphalt or MapMaterial.Marking or MapMaterial.Kerb or MapMaterial.Terrain or MapMaterial.Paddy or MapMaterial.Water or MapMaterial.Backdrop)
            m.SetFloat(RenderSettings.NoSunShadow, 1f);
        cache[kind] = m;
        return m;
    }

    private readonly Dictionary<string, Material> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    /// <summary>An unlit sign face with <paramref name="text"/> printed in the built-in font; one material per text and colours.</summary>
    public Material Text(string text, Color foreground, Color background)
    {
        string key = $"{text}|{foreground}|{background}";
        if (texts.TryGetValue(key, out var m)) return m;
        var tex = ProceduralTextures.Text(text, 3, foreground, background, 4);
        m = new Material(ShaderKind.Unlit) { name = "Sign " + text, mainTexture = tex };
        texts[key] = m;
        return m;
    }

    /// <summary>A mesh shared by every object of the map that looks the same (lamp discs, barrier arms, trains).</summary>
    public Mesh Shared(string key, Func<Mesh> make)
    {
        if (meshes.TryGetValue(key, out var mesh)) return mesh;
        mesh = make();
        mesh.MarkStatic();
        meshes[key] = mesh;
        return mesh;
    }
}
