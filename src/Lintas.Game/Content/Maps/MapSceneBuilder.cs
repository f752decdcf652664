using Lintas.Game.Traffic;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Maps;

/// <summary>What a built map hands to its scene: the roads, the lane waypoints and where the bus starts.</summary>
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
}

/// <summary>
/// Turns a map file into scene objects: road, junction and terrain meshes (also their colliders),
/// kerbs, merged scenery per chunk, building colliders, and a waypoint graph for every lane linked
/// across junctions. Objects are grouped per chunk so far ones are culled.
/// </summary>
public static class MapSceneBuilder
{
    /// <summary>Beyond this distance a chunk is not drawn.</summary>
    public const float ChunkCullDistance = 650f;

    public static BuiltMap Build(MapData map)
    {
        var root = new GameObject("Map " + map.name);
        var net = new RoadNetwork(map);
        var mats = new MapMaterials();
        int road = Layer("Road"), terrain = Layer("Terrain"), building = Layer("Building");

        var geometry = new GameObject("Geometry");
        geometry.transform.SetParent(root.transform, false);
        foreach (var m in MapGeometry.Roads(net)) AddMesh(geometry, m, mats, road);
        foreach (var m in MapGeometry.Junctions(map)) AddMesh(geometry, m, mats, road);
        foreach (var m in MapGeometry.Terrain(map, net)) AddMesh(geometry, m, mats, terrain);

        var scenery = Scenery.Build(map, net);
        var sceneryRoot = new GameObject("Scenery");
        sceneryRoot.transform.SetParent(root.transform, false);
        foreach (var m in scenery.Meshes) AddMesh(sceneryRoot, m, mats, building);
        var solids = new GameObject("Building Colliders");
        solids.transform.SetParent(root.transform, false);
        foreach (var b in scenery.Boxes)
        {
            var go = new GameObject("Wall") { layer = building };
            go.transform.SetParent(solids.transform, false);
            go.transform.SetPositionAndRotation(b.Centre, b.Rotation);
            go.AddComponent<BoxCollider>().size = b.Size;
        }

        var lanes = BuildWaypoints(root, net);
        var (spawnPos, spawnRot) = Spawn(map, net);
        return new BuiltMap { Data = map, Network = net, Root = root, Lanes = lanes, SpawnPosition = spawnPos, SpawnRotation = spawnRot, Scenery = scenery };
    }

    private static int Layer(string name) => Math.Max(0, LayerMask.NameToLayer(name));

    private static void AddMesh(GameObject parent, MapMesh m, MapMaterials mats, int layer)
    {
        var go = new GameObject(m.Name) { layer = layer };
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = m.Mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mats.For(m.Material);
        r.cullDistance = ChunkCullDistance;
        m.Mesh.MarkStatic();
        if (m.Collider) go.AddComponent<MeshCollider>().SetMesh(m.Mesh.vertices, m.Mesh.triangles);
    }

    private static List<List<Waypoint>> BuildWaypoints(GameObject root, RoadNetwork net)
    {
        var container = new GameObject("Waypoints");
        container.transform.SetParent(root.transform, false);
        var all = new List<List<Waypoint>>(net.Chains.Count);
        foreach (var chain in net.Chains)
        {
            var group = new GameObject($"{chain.Road} lane {chain.Lane} {(chain.Forward ? "fwd" : "back")}");
            group.transform.SetParent(container.transform, false);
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
        return all;
    }

    private static (Vector3, Quaternion) Spawn(MapData map, RoadNetwork net)
    {
        var s = map.spawn;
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
    private readonly Dictionary<MapMaterial, Material> cache = new();

    public Material For(MapMaterial kind)
    {
        if (cache.TryGetValue(kind, out var m)) return m;
        m = kind switch
        {
            MapMaterial.Asphalt => new Material { name = "Asphalt", mainTexture = ProceduralTextures.Noise(128, 128, 3, 16f, new Color(0.78f, 0.78f, 0.8f), new Color(1f, 1f, 1f)) },
            MapMaterial.Marking => new Material { name = "Marking", color = new Color(0.95f, 0.95f, 0.92f) },
            MapMaterial.Terrain => new Material { name = "Grass", mainTexture = ProceduralTextures.Noise(128, 128, 11, 12f, new Color(0.8f, 0.9f, 0.7f), new Color(1.05f, 1.05f, 0.95f)) },
            MapMaterial.Facade => new Material { name = "Facade", mainTexture = ProceduralTextures.Windows(128, 128, 2, 1, new Color(1f, 1f, 1f), null, null, 5, 0.2f) },
            MapMaterial.Roof => new Material { name = "Roof tiles", mainTexture = ProceduralTextures.RoofTiles(128, 128, 8, 8, new Color(1f, 1f, 1f)) },
            MapMaterial.Water => new Material { name = "Paddy water", color = new Color(0.85f, 0.95f, 1f), emissionColor = new Color(0.02f, 0.05f, 0.06f) },
            _ => new Material { name = kind.ToString() },
        };
        cache[kind] = m;
        return m;
    }
}
