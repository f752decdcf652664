using Lintas.Game.Content.Models;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Maps;

/// <summary>A solid box in the scenery (building walls) that becomes a static collider.</summary>
public readonly record struct SceneryBox(Vector3 Centre, Vector3 Size, Quaternion Rotation);

/// <summary>Merged scenery meshes per chunk and material, the colliders for buildings, trunks and lamp posts, and the street-lamp heads.</summary>
public sealed class SceneryResult
{
    public List<MapMesh> Meshes { get; } = new();
    public List<SceneryBox> Boxes { get; } = new();
    public List<Vector3> LampHeads { get; } = new();
    /// <summary>Shop sign bands with their colours, lit at night.</summary>
    public List<(SceneryBox Box, Color Colour)> SignBands { get; } = new();
    /// <summary>Where each tree's crown stands over the ground (its centre at the tree's foot height), its radius and the chunk's group: the soft shadows go there.</summary>
    public List<(Vector3 Foot, float Radius, string Group)> TreeCrowns { get; } = new();
    public int Buildings { get; set; }
    public int Trees { get; set; }
}

/// <summary>
/// Seeded scenery along roads, reading as Java: rows of shophouses (ruko), houses with tiled roofs,
/// mosques with domes, warungs with awnings, rice fields, palms, banana trees and street lamps.
/// The same seed always gives the same street.
/// </summary>
public static class Scenery
{
    private static readonly Color[] WallColours =
    [
        new(0.93f, 0.9f, 0.82f, 1f), new(0.98f, 0.86f, 0.55f, 1f), new(0.7f, 0.85f, 0.78f, 1f), new(0.95f, 0.75f, 0.65f, 1f),
        new(0.8f, 0.85f, 0.95f, 1f), new(0.98f, 0.97f, 0.94f, 1f), new(0.85f, 0.9f, 0.6f, 1f), new(0.96f, 0.8f, 0.85f, 1f),
    ];
    private static readonly Color[] SignColours =
    [
        new(0.85f, 0.12f, 0.1f, 1f), new(0.1f, 0.35f, 0.75f, 1f), new(0.95f, 0.75f, 0.1f, 1f), new(0.1f, 0.6f, 0.3f, 1f), new(0.95f, 0.45f, 0.1f, 1f),
    ];
    private static readonly Color Terracotta = new(0.72f, 0.32f, 0.2f, 1f);

    public static SceneryResult Build(MapData map, RoadNetwork net)
    {
        var result = new SceneryResult();
        var chunks = new SceneryChunks();
        Build(map, net, chunks, new Occupancy(), new MapGeometry.SampleIndex(net), result);
        chunks.Emit(result.Meshes);
        return result;
    }

    /// <summary>Adds the scenery zones into shared chunks, keeping clear of <paramref name="occupied"/> (facilities first) and of every road.</summary>
    internal static void Build(MapData map, RoadNetwork net, SceneryChunks chunks, Occupancy occupied, MapGeometry.SampleIndex index, SceneryResult result)
    {
        foreach (var _ in BuildSteps(map, net, chunks, occupied, index, result)) { }
    }

    /// <summary>
    /// As <see cref="Build(MapData, RoadNetwork, SceneryChunks, Occupancy, MapGeometry.SampleIndex, SceneryResult)"/>,
    /// pausing after every stretch of road or every few dozen things placed, whichever comes first.
    /// </summary>
    internal static IEnumerable<int> BuildSteps(MapData map, RoadNetwork net, SceneryChunks chunks, Occupancy occupied, MapGeometry.SampleIndex index, SceneryResult result)
    {
        const float StretchPerStep = 400f;
        const int PlacedPerStep = 40;
        float covered = 0f;
        int placed = 0;
        var rng = new RandomSource(map.seed * 7919 + 17);
        foreach (var zone in map.scenery)
        {
            var road = net.Road(zone.road);
            if (road is null) continue;
            float from = road.Path.Normalize(zone.from);
            float to = zone.to < 0f ? road.Path.Length : MathF.Min(zone.to, road.Path.Length);
            foreach (int side in zone.side switch { "left" => LeftOnly, "right" => RightOnly, _ => BothSides })
            {
                float s = from + rng.Range(0f, 6f);
                while (s < to)
                {
                    string kind = zone.kind == "mixed" ? PickMixed(rng) : zone.kind;
                    float w = Footprint(kind, rng);
                    if (rng.Value <= zone.density + 0.05f)
                    {
                        var right = road.Path.RightAt(s);
                        var centreLine = road.Path.PointAt(s);
                        float depth = Depth(kind);
                        float off = road.HalfWidth + 0.6f + zone.setback + depth * 0.5f + (road.Data.sidewalk ? 2.8f : 0f);
                        var pos = centreLine + right * (off * side);
                        var facing = Quaternion.LookRotation(right * side); // local -Z (the front) faces the road
                        bool lamp = kind == "lamps";
                        float radius = lamp ? 0.1f : MathF.Min(w, depth) * 0.5f;
                        if ((lamp || occupied.Free(pos, radius)) && FootprintClear(pos, road.Path.TangentAt(s), right, w, depth, radius, index))
                        {
                            pos.Y = centreLine.Y - 0.05f;
                            var chunk = chunks.At(pos, zone.group);
                            Place(kind, chunk, pos, facing, w, depth, rng, result);
                            if (!lamp) occupied.Add(pos, radius);
                            placed++;
                        }
                    }
                    float advance = w + (kind is "lamps" ? 28f : rng.Range(0.5f, 4f));
                    s += advance;
                    covered += advance;
                    // a pause every stretch of road or dense row of buildings, so a zone kilometres long does not fill one frame
                    if (covered > StretchPerStep || placed >= PlacedPerStep) { covered = 0f; placed = 0; yield return 0; }
                }
            }
        }
        if (covered > 0f) yield return 0;
    }

    private static readonly int[] LeftOnly = [-1], RightOnly = [1], BothSides = [-1, 1];

    private static bool ClearOfRoads(Vector3 pos, float radius, MapGeometry.SampleIndex index) =>
        !(index.Nearest(pos.X, pos.Z, out _, out float gap, out float half) && gap < half + radius + 0.5f);

    /// <summary>
    /// The whole footprint (<paramref name="w"/> along the road, <paramref name="depth"/> across) clear of every road,
    /// tested with circles of the short side along the long side: one circle in the middle lets a long shop row stand
    /// across the end of a road that meets its own.
    /// </summary>
    private static bool FootprintClear(Vector3 pos, Vector3 along, Vector3 across, float w, float depth, float radius, MapGeometry.SampleIndex index)
    {
        if (!ClearOfRoads(pos, radius, index)) return false;
        bool wide = w >= depth;
        var axis = wide ? along : across;
        axis.Y = 0f;
        if (axis.LengthSquared() < 1e-6f || radius <= 0.01f) return true;
        axis = Vector3.Normalize(axis);
        float reach = ((wide ? w : depth) * 0.5f) - radius;
        for (float t = radius; t < reach + radius; t += radius)
        {
            float o = MathF.Min(t, reach);
            if (!ClearOfRoads(pos + axis * o, radius, index) || !ClearOfRoads(pos - axis * o, radius, index)) return false;
        }
        return true;
    }

    private static string PickMixed(RandomSource rng)
    {
        float v = rng.Value;
        return v < 0.3f ? "houses" : v < 0.5f ? "ruko" : v < 0.6f ? "warung" : v < 0.8f ? "palms" : v < 0.95f ? "trees" : "mosque";
    }

    private static float Footprint(string kind, RandomSource rng) => kind switch
    {
        "ruko" => 4.5f * rng.Range(3, 6),
        "houses" => rng.Range(7f, 10f),
        "mosque" => 16f,
        "warung" => 5f,
        "ricefield" => rng.Range(25f, 40f),
        "palms" or "trees" => rng.Range(4f, 7f),
        "lamps" => 0.6f,
        _ => 8f,
    };

    private static float Depth(string kind) => kind switch
    {
        "ruko" => 12f, "houses" => 9f, "mosque" => 16f, "warung" => 4f, "ricefield" => 30f, "lamps" => 0.5f, _ => 4f,
    };

    /// <summary>How dark a wall's foot is where it meets the ground (baked into its vertex colours, so it costs nothing to draw).</summary>
    private const float WallFoot = 0.62f;

    private static void Wall(MeshBuilder b, Vector3 centre, Vector3 size, Quaternion rot, Color colour, float uv, float groundY)
    {
        int first = b.VertexCount;
        b.AddBox(centre, size, rot, colour, uv);
        b.ShadeBase(first, groundY, WallFoot);
    }

    private static void Place(string kind, SceneryChunks.Chunk c, Vector3 pos, Quaternion rot, float w, float depth, RandomSource rng, SceneryResult r)
    {
        Vector3 P(float x, float y, float z) => pos + rot * new Vector3(x, y, z);
        switch (kind)
        {
            case "ruko":
            {
                int units = Math.Max(3, (int)MathF.Round(w / 4.5f));
                float floors = rng.Range(2, 4);
                float h = floors * 3.4f;
                var wall = WallColours[rng.Range(0, WallColours.Length)];
                Wall(c.Facade, P(0, h * 0.5f, 0), new Vector3(w, h, depth), rot, wall, 3.4f, pos.Y);
                for (int u = 0; u < units; u++)
                {
                    float x = -w * 0.5f + (u + 0.5f) * (w / units);
                    var sign = SignColours[rng.Range(0, SignColours.Length)];
                    c.Plain.AddBox(P(x, 3.6f, -depth * 0.5f - 0.15f), new Vector3(w / units - 0.3f, 0.9f, 0.25f), rot, sign); // shop sign band
                    r.SignBands.Add((new SceneryBox(P(x, 3.6f, -depth * 0.5f - 0.15f), new Vector3(w / units - 0.26f, 0.94f, 0.29f), rot), sign));
                    c.Plain.AddBox(P(x, 1.4f, -depth * 0.5f - 0.02f), new Vector3(w / units - 0.8f, 2.6f, 0.05f), rot, new Color(0.35f, 0.37f, 0.4f, 1f)); // rolling shutter
                }
                c.Plain.AddBox(P(0, 3.05f, -depth * 0.5f - 0.9f), new Vector3(w, 0.15f, 1.8f), rot, new Color(0.55f, 0.55f, 0.55f, 1f)); // canopy over the five-foot way
                c.Roof.AddBox(P(0, h + 0.25f, 0), new Vector3(w + 0.3f, 0.5f, depth + 0.3f), rot, new Color(0.6f, 0.6f, 0.6f, 1f));
                r.Boxes.Add(new SceneryBox(P(0, h * 0.5f, 0), new Vector3(w, h, depth), rot));
                r.Buildings++;
                break;
            }
            case "houses":
            {
                float h = rng.Range(3f, 3.6f);
                var wall = WallColours[rng.Range(0, WallColours.Length)];
                Wall(c.Facade, P(0, h * 0.5f, 0), new Vector3(w - 1f, h, depth), rot, wall, 3.4f, pos.Y);
                c.Roof.AddRoof(P(0, h, 0), new Vector3(w, rng.Range(2f, 2.8f), depth + 1.2f), rot, Terracotta * rng.Range(0.85f, 1.1f), 2f);
                c.Plain.AddBox(P(0, 1.05f, -depth * 0.5f - 0.03f), new Vector3(1f, 2.1f, 0.06f), rot, new Color(0.45f, 0.28f, 0.15f, 1f)); // door
                r.Boxes.Add(new SceneryBox(P(0, h * 0.5f, 0), new Vector3(w - 1f, h, depth), rot));
                r.Buildings++;
                break;
            }
            case "mosque":
            {
                var white = new Color(0.96f, 0.96f, 0.92f, 1f);
                Wall(c.Facade, P(0, 3f, 0), new Vector3(12f, 6f, 12f), rot, white, 3f, pos.Y);
                c.Plain.AddBox(P(0, 6.3f, 0), new Vector3(9f, 0.6f, 9f), rot, white);
                c.Plain.AddSphere(P(0, 7.5f, 0), 4f, 16, new Color(0.15f, 0.55f, 0.45f, 1f)); // dome
                c.Plain.AddCylinder(P(0, 11.8f, 0), 0.08f, 1.2f, 6, MeshAxis.Y, new Color(0.85f, 0.75f, 0.3f, 1f));
                c.Plain.AddCylinder(P(6.5f, 7f, -5f), 0.7f, 14f, 10, MeshAxis.Y, white); // minaret
                c.Plain.AddCone(P(6.5f, 14f, -5f), 0.9f, 2.2f, 10, MeshAxis.Y, new Color(0.15f, 0.55f, 0.45f, 1f));
                r.Boxes.Add(new SceneryBox(P(0, 3f, 0), new Vector3(12f, 6f, 12f), rot));
                r.Buildings++;
                break;
            }
            case "warung":
            {
                var wall = WallColours[rng.Range(0, WallColours.Length)];
                Wall(c.Facade, P(0, 1.3f, 0.5f), new Vector3(4f, 2.6f, 3f), rot, wall, 2.6f, pos.Y);
                var awning = SignColours[rng.Range(0, SignColours.Length)];
                c.Plain.AddBox(P(0, 2.5f, -1.6f), new Vector3(4.4f, 0.1f, 2f), rot * Quaternion.Euler(-8f, 0, 0), awning);
                c.Plain.AddBox(P(0, 0.45f, -1.2f), new Vector3(3f, 0.9f, 0.7f), rot, new Color(0.5f, 0.32f, 0.18f, 1f)); // counter
                r.Boxes.Add(new SceneryBox(P(0, 1.3f, 0.5f), new Vector3(4f, 2.6f, 3f), rot));
                r.Buildings++;
                break;
            }
            case "ricefield":
            {
                c.Water.AddBox(P(0, 0.05f, 0), new Vector3(w, 0.1f, depth), rot, new Color(0.35f, 0.5f, 0.45f, 1f), SurfaceTextures.PaddyMetres);
                for (float x = -w * 0.5f + 0.5f; x < w * 0.5f; x += 1.2f)
                    c.Foliage.AddBox(P(x, 0.3f, 0), new Vector3(0.35f, 0.45f, depth - 1f), rot, new Color(0.45f, 0.72f, 0.2f, 1f) * rng.Range(0.9f, 1.1f));
                c.Plain.AddBox(P(0, 0.25f, -depth * 0.5f), new Vector3(w, 0.5f, 0.6f), rot, new Color(0.45f, 0.35f, 0.2f, 1f)); // dyke
                break;
            }
            case "palms":
            {
                float h = rng.Range(6f, 10f);
                var lean = Quaternion.Euler(rng.Range(-6f, 6f), rng.Range(0f, 360f), rng.Range(-6f, 6f));
                var top = pos + lean * new Vector3(0, h, 0);
                c.Plain.AddCylinder(pos + lean * new Vector3(0, h * 0.5f, 0), 0.18f, h, 6, MeshAxis.Y, new Color(0.5f, 0.4f, 0.28f, 1f));
                // a trunk stops the bus like a wall; the crown stays a picture
                r.Boxes.Add(new SceneryBox(pos + lean * new Vector3(0, h * 0.5f, 0), new Vector3(0.36f, h, 0.36f), lean));
                for (int i = 0; i < 7; i++)
                {
                    var frond = Quaternion.Euler(0, i * 360f / 7f + rng.Range(0f, 20f), 0) * Quaternion.Euler(25f, 0, 0);
                    c.Foliage.AddBox(top + frond * new Vector3(0, 0, 1.6f), new Vector3(0.7f, 0.08f, 3.4f), frond, new Color(0.25f, 0.55f, 0.2f, 1f) * rng.Range(0.85f, 1.1f));
                }
                r.TreeCrowns.Add((new Vector3(top.X, pos.Y, top.Z), 2.6f, c.Group));
                r.Trees++;
                break;
            }
            case "trees":
            {
                if (rng.Value < 0.5f)
                {
                    // banana: short trunk, a crown of long broad leaves
                    c.Plain.AddCylinder(P(0, 1.2f, 0), 0.15f, 2.4f, 6, MeshAxis.Y, new Color(0.45f, 0.55f, 0.25f, 1f));
                    r.Boxes.Add(new SceneryBox(P(0, 1.2f, 0), new Vector3(0.3f, 2.4f, 0.3f), rot));
                    for (int i = 0; i < 6; i++)
                    {
                        var leaf = rot * Quaternion.Euler(0, i * 60f + rng.Range(0f, 25f), 0) * Quaternion.Euler(-35f, 0, 0);
                        c.Foliage.AddBox(P(0, 2.6f, 0) + leaf * new Vector3(0, 0, 1.1f), new Vector3(0.8f, 0.05f, 2.2f), leaf, new Color(0.35f, 0.65f, 0.2f, 1f));
                    }
                    r.TreeCrowns.Add((pos, 2f, c.Group));
                }
                else
                {
                    float h = rng.Range(4f, 7f);
                    c.Plain.AddCylinder(P(0, h * 0.3f, 0), 0.25f, h * 0.6f, 6, MeshAxis.Y, new Color(0.4f, 0.3f, 0.2f, 1f));
                    r.Boxes.Add(new SceneryBox(P(0, h * 0.3f, 0), new Vector3(0.5f, h * 0.6f, 0.5f), rot));
                    c.Foliage.AddSphere(P(0, h * 0.7f, 0), h * 0.35f, 8, new Color(0.2f, 0.45f, 0.15f, 1f) * rng.Range(0.85f, 1.15f));
                    r.TreeCrowns.Add((pos, h * 0.4f, c.Group));
                }
                r.Trees++;
                break;
            }
            case "lamps":
            {
                var grey = new Color(0.45f, 0.47f, 0.5f, 1f);
                c.Plain.AddCylinder(P(0, 4f, 0), 0.09f, 8f, 6, MeshAxis.Y, grey);
                r.Boxes.Add(new SceneryBox(P(0, 4f, 0), new Vector3(0.18f, 8f, 0.18f), rot));
                c.Plain.AddBox(P(0, 8f, -1.2f), new Vector3(0.12f, 0.12f, 2.4f), rot, grey);
                c.Plain.AddBox(P(0, 7.9f, -2.3f), new Vector3(0.35f, 0.15f, 0.6f), rot, new Color(0.95f, 0.92f, 0.8f, 1f));
                r.LampHeads.Add(P(0, 7.8f, -2.3f));
                break;
            }
        }
    }
}
