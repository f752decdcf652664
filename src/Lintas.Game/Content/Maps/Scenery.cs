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
    /// <summary>Shop sign bands and warung boards with their colours and their lettering in the sign atlas, lit at night.</summary>
    public List<(SceneryBox Box, Color Colour, Vector4 Lettering)> SignBands { get; } = new();
    /// <summary>The toll road's lettered boards (gantries, toll-gate notices, kilometre posts): the centre of each face and its lines.</summary>
    public List<(Vector3 At, string Text)> Boards { get; } = new();
    /// <summary>The landscape's things by kind ("boat", "cutting", "bridge", "gantry", "teak", "village", ...).</summary>
    public Dictionary<string, int> Landmarks { get; } = new(StringComparer.Ordinal);
    /// <summary>Where each tree's crown stands over the ground (its centre at the tree's foot height), its radius and the chunk's group: the soft shadows go there.</summary>
    public List<(Vector3 Foot, float Radius, string Group)> TreeCrowns { get; } = new();
    /// <summary>Roof turbines and paddy pinwheels: objects of their own, because they turn (<see cref="Spinners"/>).</summary>
    public List<SpinnerSpot> Spinners { get; } = new();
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
    /// <summary>
    /// Colours are picked by index with the array length as the bound, so adding or reordering
    /// entries repaints existing maps.
    /// </summary>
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
        var occupied = new Occupancy();
        var index = new MapGeometry.SampleIndex(net);
        foreach (var _ in SceneryLandscape.BuildSteps(map, net, chunks, occupied, index, result)) { }
        Build(map, net, chunks, occupied, index, result);
        chunks.Emit(result.Meshes);
        return result;
    }

    /// <summary>Adds the scenery zones into shared chunks, keeping clear of <paramref name="occupied"/> (facilities first) and of every road.</summary>
    internal static void Build(MapData map, RoadNetwork net, SceneryChunks chunks, Occupancy occupied, MapGeometry.SampleIndex index, SceneryResult result)
    {
        // Runs the iterator to its end in one go. The chunks are not emitted here; that stays with
        // the caller.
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
        // Both counters carry over from one side and one zone to the next, so many short zones
        // share a pause. Rejected spots add to covered but not to placed.
        float covered = 0f;
        int placed = 0;
        // Every draw shifts all later ones: an extra rng call anywhere in the loop, Footprint,
        // PickMixed or Place changes the rest of the map for the same seed.
        var rng = new RandomSource(map.seed * 7919 + 17);
        foreach (var zone in map.scenery)
        {
            var road = net.Road(zone.road);
            if (road is null) continue;
            // On a closed road a start of -50 on a 1000 m loop becomes 950; on an open road it
            // becomes 0.
            float from = road.Path.Normalize(zone.from);
            // A negative end means the end of the road. The range does not wrap past the start of
            // a loop, so a start at or beyond the end places nothing.
            float to = zone.to < 0f ? road.Path.Length : MathF.Min(zone.to, road.Path.Length);
            // Any side other than "left" or "right" means both, with the whole left side walked
            // before the right.
            foreach (int side in zone.side switch { "left" => LeftOnly, "right" => RightOnly, _ => BothSides })
            {
                float s = from + rng.Range(0f, 6f);
                while (s < to)
                {
                    string kind = zone.kind == "mixed" ? PickMixed(rng) : zone.kind;
                    // Drawn before the density test because the width is also needed to advance
                    // when the spot stays empty.
                    float w = Footprint(kind, rng);
                    // The extra 0.05 lets a density of 0 still place an occasional item, and makes
                    // 0.95 or more accept any value up to 1.
                    if (rng.Value <= zone.density + 0.05f)
                    {
                        var right = road.Path.RightAt(s);
                        var centreLine = road.Path.PointAt(s);
                        float depth = Depth(kind);
                        // Distance from the centre line to the item's middle. A ruko 12 m deep
                        // with no setback, beside a sidewalk, has its middle 0.6 + 6 + 2.8 = 9.4 m
                        // beyond the asphalt and its front 3.4 m beyond. The 0.6 must stay above
                        // the 0.5 margin in ClearOfRoads, or items on a straight road would be
                        // refused because of their own road.
                        float off = road.HalfWidth + 0.6f + zone.setback + depth * 0.5f + (road.Data.sidewalk ? 2.8f : 0f);
                        var pos = centreLine + right * (off * side);
                        var facing = Quaternion.LookRotation(right * side); // local -Z (the front) faces the road
                        bool lamp = kind == "lamps";
                        float radius = lamp ? 0.1f : MathF.Min(w, depth) * 0.5f;
                        // Lamps neither check nor reserve occupancy, so they can stand among
                        // buildings, but they must still clear the roads. A refused spot skips
                        // Place and its draws, so moving a road or a facility also changes what
                        // follows it.
                        if ((lamp || occupied.Free(pos, radius)) && FootprintClear(pos, road.Path.TangentAt(s), right, w, depth, radius, index))
                        {
                            // The base follows the centre line's height, 5 cm lower, not the
                            // ground at the item's own position.
                            pos.Y = centreLine.Y - 0.05f;
                            var chunk = chunks.At(pos, zone.group);
                            Place(kind, chunk, pos, facing, w, depth, rng, result);
                            if (!lamp) occupied.Add(pos, radius);
                            placed++;
                        }
                    }
                    // Measured from middle to middle, since s is the centre of an item. Lamps end
                    // up 28.6 m apart; the rest get a random gap. The advance is above zero in
                    // every case, which is what ends the loop.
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

    /// <summary>
    /// Multipliers for the right-hand vector: -1 puts an item left of the centre line and turns its
    /// front the other way.
    /// </summary>
    private static readonly int[] LeftOnly = [-1], RightOnly = [1], BothSides = [-1, 1];

    /// <summary>
    /// When the index finds no road the spot counts as clear. With a half width of 7 m and a radius
    /// of 6 m, the middle must be at least 13.5 m from the centre line.
    /// </summary>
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
        // A radius near zero would keep the loop below from advancing, and a vanishing axis cannot
        // be normalized; the middle circle alone decides then.
        if (axis.LengthSquared() < 1e-6f || radius <= 0.01f) return true;
        axis = Vector3.Normalize(axis);
        // Farthest a circle's centre may move before it leaves the footprint. For 22.5 m by 12 m
        // the radius is 6 and the reach 5.25, so circles sit at 0 and ±5.25. The loop bound of
        // reach + radius lets the last step be clamped to the end; a square footprint has reach 0
        // and skips the loop.
        float reach = ((wide ? w : depth) * 0.5f) - radius;
        for (float t = radius; t < reach + radius; t += radius)
        {
            float o = MathF.Min(t, reach);
            if (!ClearOfRoads(pos + axis * o, radius, index) || !ClearOfRoads(pos - axis * o, radius, index)) return false;
        }
        return true;
    }

    /// <summary>
    /// Shares are houses 30%, ruko 20%, warung 10%, palms 20%, trees 15% and mosque 5%. Rice fields
    /// and lamps come only from zones that name them.
    /// </summary>
    private static string PickMixed(RandomSource rng)
    {
        float v = rng.Value;
        return v < 0.3f ? "houses" : v < 0.5f ? "ruko" : v < 0.6f ? "warung" : v < 0.8f ? "palms" : v < 0.95f ? "trees" : "mosque";
    }

    /// <summary>
    /// Length along the road. A ruko is 3 to 5 units of 4.5 m, so 13.5 to 22.5 m. A new kind needs
    /// an entry here, in Depth and in Place, as the first two fall back to defaults and Place then
    /// adds nothing.
    /// </summary>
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

    /// <summary>
    /// A flat leaf or frond of <paramref name="width"/> by <paramref name="length"/> (local X by Z) as two faces back to
    /// back: seen from below or above it reads as the thin box it replaces, at a third of the triangles.
    /// </summary>
    internal static void Leaf(MeshBuilder b, Vector3 centre, float width, float length, Quaternion rot, Color colour)
    {
        var u = rot * new Vector3(width * 0.5f, 0f, 0f);
        var v = rot * new Vector3(0f, 0f, length * 0.5f);
        Vector3 p0 = centre - u - v, p1 = centre - u + v, p2 = centre + u + v, p3 = centre + u - v;
        b.AddQuad(p0, p1, p2, p3, colour);
        b.AddQuad(p3, p2, p1, p0, colour);
    }

    /// <summary>One face of a solid from four corners, its front turned to <paramref name="outward"/>.</summary>
    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color colour)
    {
        if (Vector3.Dot(Vector3.Cross(p2 - p0, p3 - p1), outward) >= 0f) b.AddQuad(p0, p1, p2, p3, colour);
        else b.AddQuad(p3, p2, p1, p0, colour);
    }

    /// <summary>A box standing on the ground without its bottom face (and without its far end, local +Z, unless <paramref name="farEnd"/>).</summary>
    private static void GroundBlock(MeshBuilder b, Vector3 centre, Vector3 size, Quaternion rot, Color colour, bool farEnd = true) =>
        Block(b, centre, size, rot, colour, bottom: false, near: true, far: farEnd);

    /// <summary>A box with only the faces asked for: always its top and sides, its bottom, near end (local -Z) and far end (+Z) as told.</summary>
    internal static void Block(MeshBuilder b, Vector3 centre, Vector3 size, Quaternion rot, Color colour, bool bottom, bool near, bool far)
    {
        var h = size * 0.5f;
        Vector3 C(float x, float y, float z) => centre + rot * new Vector3(x * h.X, y * h.Y, z * h.Z);
        Vector3 right = rot * Vector3.UnitX, up = rot * Vector3.UnitY, fwd = rot * Vector3.UnitZ;
        Face(b, C(-1, 1, -1), C(-1, 1, 1), C(1, 1, 1), C(1, 1, -1), up, colour);
        if (bottom) Face(b, C(-1, -1, -1), C(1, -1, -1), C(1, -1, 1), C(-1, -1, 1), -up, colour);
        Face(b, C(1, -1, -1), C(1, 1, -1), C(1, 1, 1), C(1, -1, 1), right, colour);
        Face(b, C(-1, -1, 1), C(-1, 1, 1), C(-1, 1, -1), C(-1, -1, -1), -right, colour);
        if (near) Face(b, C(-1, -1, -1), C(-1, 1, -1), C(1, 1, -1), C(1, -1, -1), -fwd, colour);
        if (far) Face(b, C(1, -1, 1), C(1, 1, 1), C(-1, 1, 1), C(-1, -1, 1), fwd, colour);
    }

    /// <summary>What a paddy is doing: each field is planted at its own time.</summary>
    private enum PaddyStage { Young, Mature, Ripening, Flooded }

    // soft, greyish greens and straw: sawah seen through the haze, not paint
    private static readonly Color[] PaddyRows = [new(0.5f, 0.68f, 0.3f, 1f), new(0.34f, 0.5f, 0.22f, 1f), new(0.72f, 0.66f, 0.34f, 1f), default];
    private static readonly Color[] PaddyFloors =
        [new(0.46f, 0.58f, 0.4f, 1f), new(0.36f, 0.47f, 0.3f, 1f), new(0.6f, 0.57f, 0.38f, 1f), new(0.56f, 0.66f, 0.72f, 1f)];
    private static readonly Color Pematang = new(0.44f, 0.43f, 0.26f, 1f);

    /// <summary>The stage of the field at <paramref name="pos"/>, from its place alone (the street's random sequence stays as it was).</summary>
    private static PaddyStage StageAt(Vector3 pos, out float rowShare)
    {
        uint h = (uint)(int)MathF.Floor(pos.X) * 73856093u ^ (uint)(int)MathF.Floor(pos.Z) * 19349663u;
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        rowShare = 0.3f + (h >> 8 & 0xff) / 255f * 0.2f;
        // one field in twenty just flooded for planting: more, and a plain of growing rice reads as pale water
        return (h % 20) switch { < 7 => PaddyStage.Young, < 13 => PaddyStage.Mature, < 19 => PaddyStage.Ripening, _ => PaddyStage.Flooded };
    }

    /// <summary>
    /// A paddy beside the road: the flooded floor (its texture carries the rows far off), planted rows as low ridges
    /// near the road that sink and fade into the field's colour, the raised bund (pematang) along the road and one
    /// along its side to the next field. Flooded fields, just planted, mirror the sky and have no rows yet.
    /// </summary>
    private static void RiceField(SceneryChunks.Chunk c, Vector3 pos, Quaternion rot, float w, float depth, RandomSource rng, SceneryResult r)
    {
        var stage = StageAt(pos, out float rowShare);
        var floor = PaddyFloors[(int)stage];
        Vector3 P(float x, float y, float z) => pos + rot * new Vector3(x, y, z);
        var up = rot * Vector3.UnitY;
        var water = c.Water;
        float hw = w * 0.5f, hd = depth * 0.5f;
        int a = water.AddVertex(P(-hw, 0.1f, -hd), up, new Vector2(0f, 0f), floor);
        int b = water.AddVertex(P(-hw, 0.1f, hd), up, new Vector2(0f, depth / SurfaceTextures.PaddyMetres), floor);
        int d = water.AddVertex(P(hw, 0.1f, hd), up, new Vector2(w / SurfaceTextures.PaddyMetres, depth / SurfaceTextures.PaddyMetres), floor);
        int e = water.AddVertex(P(hw, 0.1f, -hd), up, new Vector2(w / SurfaceTextures.PaddyMetres, 0f), floor);
        water.AddTriangleIndices(a, b, d).AddTriangleIndices(a, d, e);

        // rows on the same 1.2 m pitch as the texture's, so the ridges run on into its stripes
        float z0 = -hd + 0.4f, z1 = z0 + (depth - 1f) * rowShare;
        var row = PaddyRows[(int)stage];
        var far = Color.Lerp(row, floor, 0.8f);
        for (float x = -hw + 0.5f; x < hw; x += 1.2f)
        {
            float shade = rng.Range(0.9f, 1.1f);
            if (stage == PaddyStage.Flooded) continue;
            Ridge(c.Foliage, P(x, 0.1f, z0), P(x, 0.1f, z1), rot, 0.22f, 0.4f, 0.05f, row * shade, far);
        }
        GroundBlock(c.Plain, P(0, 0.25f, -hd), new Vector3(w, 0.5f, 0.6f), rot, Pematang); // bund along the road
        GroundBlock(c.Plain, P(hw - 0.2f, 0.18f, 0.3f), new Vector3(0.4f, 0.36f, depth - 0.6f), rot, Pematang * 0.95f, farEnd: false); // bund to the next field
        // a pinwheel scares the birds off the grain once it fills, a few metres in from the bund by the road
        if (stage is PaddyStage.Mature or PaddyStage.Ripening && c.Group.Length == 0 && Spinners.Roll(pos, 2) < Spinners.KincirShare)
        {
            float x = (Spinners.Roll(pos, 3) - 0.5f) * (w - 6f);
            // the rotor's face turned mostly along the road, so the driver sees it as a wheel from far ahead, not as a line
            r.Spinners.Add(Spinners.Kincir(P(x, 0.1f, -hd + 2.5f), rot * Quaternion.Euler(0f, 60f, 0f) * -Vector3.UnitZ));
        }
    }

    /// <summary>
    /// A planted row from <paramref name="near"/> to <paramref name="far"/> as a ridge of two sloped faces and its near
    /// end, <paramref name="nearHeight"/> tall sinking to <paramref name="farHeight"/> while its colour turns to <paramref name="farColour"/>.
    /// </summary>
    private static void Ridge(MeshBuilder b, Vector3 near, Vector3 far, Quaternion rot, float halfWidth, float nearHeight, float farHeight, Color nearColour, Color farColour)
    {
        var right = rot * Vector3.UnitX;
        var up = rot * Vector3.UnitY;
        var back = -(rot * Vector3.UnitZ);
        Vector3 nl = near - right * halfWidth, nr = near + right * halfWidth, nt = near + up * nearHeight;
        Vector3 fl = far - right * halfWidth, fr = far + right * halfWidth, ft = far + up * farHeight;
        // leaves scatter the light: normals lean mostly up, so the sun does not stripe the field light and dark
        var nLeft = Vector3.Normalize(-right * 0.35f + up);
        var nRight = Vector3.Normalize(right * 0.35f + up);
        Slope(b, nl, fl, ft, nt, nLeft, nearColour, farColour);
        Slope(b, nr, nt, ft, fr, nRight, nearColour, farColour);
        var nEnd = Vector3.Normalize(back * 0.35f + up);
        int i = b.AddVertex(nl, nEnd, Vector2.Zero, nearColour);
        int j = b.AddVertex(nt, nEnd, Vector2.Zero, nearColour);
        int k = b.AddVertex(nr, nEnd, Vector2.Zero, nearColour);
        if (Vector3.Dot(Vector3.Cross(nt - nl, nr - nl), back) >= 0f) b.AddTriangleIndices(i, j, k);
        else b.AddTriangleIndices(i, k, j);
    }

    /// <summary>One sloped face of a ridge, near edge <paramref name="p0"/>/<paramref name="p3"/> and far edge <paramref name="p1"/>/<paramref name="p2"/>.</summary>
    private static void Slope(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n, Color nearColour, Color farColour)
    {
        int i0 = b.AddVertex(p0, n, Vector2.Zero, nearColour);
        int i1 = b.AddVertex(p1, n, Vector2.Zero, farColour);
        int i2 = b.AddVertex(p2, n, Vector2.Zero, farColour);
        int i3 = b.AddVertex(p3, n, Vector2.Zero, nearColour);
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), n) >= 0f) b.AddTriangleIndices(i0, i1, i2).AddTriangleIndices(i0, i2, i3);
        else b.AddTriangleIndices(i0, i2, i1).AddTriangleIndices(i0, i3, i2);
    }

    /// <summary>Which of <paramref name="count"/> names a building's sign carries, from its place alone (the street's random sequence stays as it was).</summary>
    private static int Lettering(Vector3 pos, int count) =>
        (int)(ProceduralTextures.Hash((int)MathF.Floor(pos.X * 2f), (int)MathF.Floor(pos.Z * 2f), 31) % (uint)count);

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
                var atlas = SignAtlas.Shared;
                int first = Lettering(pos, atlas.ShopCount);
                for (int u = 0; u < units; u++)
                {
                    float x = -w * 0.5f + (u + 0.5f) * (w / units);
                    // each shop of the row its own name (steps of five apart, so no two in a row match)
                    int shop = first + u * SignColours.Length + rng.Range(0, SignColours.Length);
                    var sign = atlas.ShopColour(shop);
                    var band = new Vector3(w / units - 0.3f, 0.9f, 0.25f);
                    // the band's sides (small props), its lettered face on every setting
                    SignBoards.OpenBox(c.Plain, P(x, 3.6f, -depth * 0.5f - 0.15f), band, rot, sign);
                    SignAtlas.Face(c.Sign, P(x - band.X * 0.5f, 3.6f - band.Y * 0.5f, -depth * 0.5f - 0.275f), rot * new Vector3(band.X, 0f, 0f), rot * new Vector3(0f, band.Y, 0f), atlas.Shop(shop), Color.white);
                    r.SignBands.Add((new SceneryBox(P(x, 3.6f, -depth * 0.5f - 0.15f), band with { Z = 0.29f }, rot), sign, atlas.Shop(shop))); // its glow lies over the face, letter on letter
                    c.Plain.AddBox(P(x, 1.4f, -depth * 0.5f - 0.02f), new Vector3(w / units - 0.8f, 2.6f, 0.05f), rot, new Color(0.35f, 0.37f, 0.4f, 1f)); // rolling shutter
                }
                c.Plain.AddBox(P(0, 3.05f, -depth * 0.5f - 0.9f), new Vector3(w, 0.15f, 1.8f), rot, new Color(0.55f, 0.55f, 0.55f, 1f)); // canopy over the five-foot way
                c.Roof.AddBox(P(0, h + 0.25f, 0), new Vector3(w + 0.3f, 0.5f, depth + 0.3f), rot, new Color(0.6f, 0.6f, 0.6f, 1f));
                if (c.Group.Length == 0 && Spinners.Roll(pos, 0) < Spinners.RukoShare)
                {
                    // a turbine over one of the shops, near the street side where the road sees it
                    float x = -w * 0.5f + (MathF.Floor(Spinners.Roll(pos, 1) * units) + 0.5f) * (w / units);
                    r.Spinners.Add(Spinners.Turbine(P(x, h + 0.5f, -depth * 0.5f + 1.2f), rot));
                }
                r.Boxes.Add(new SceneryBox(P(0, h * 0.5f, 0), new Vector3(w, h, depth), rot));
                r.Buildings++;
                break;
            }
            case "houses":
            {
                float h = rng.Range(3f, 3.6f);
                var wall = WallColours[rng.Range(0, WallColours.Length)];
                Wall(c.Facade, P(0, h * 0.5f, 0), new Vector3(w - 1f, h, depth), rot, wall, 3.4f, pos.Y);
                float ridge = rng.Range(2f, 2.8f);
                c.Roof.AddRoof(P(0, h, 0), new Vector3(w, ridge, depth + 1.2f), rot, Terracotta * rng.Range(0.85f, 1.1f), 2f);
                if (c.Group.Length == 0 && Spinners.Roll(pos, 0) < Spinners.HouseShare)
                    r.Spinners.Add(Spinners.Turbine(P(0, h + ridge - 0.08f, -1f), rot)); // on the ridge, towards the street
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
                // its name board, standing on the awning over the wall's front
                var atlas = SignAtlas.Shared;
                int name = Lettering(pos, atlas.WarungCount);
                SignBoards.OpenBox(c.Plain, P(0, 3.05f, -1.05f), new Vector3(3.4f, 0.7f, 0.08f), rot, atlas.WarungColour(name));
                SignAtlas.Face(c.Sign, P(-1.7f, 2.7f, -1.09f), rot * new Vector3(3.4f, 0f, 0f), rot * new Vector3(0f, 0.7f, 0f), atlas.Warung(name), Color.white);
                r.SignBands.Add((new SceneryBox(P(0, 3.05f, -1.05f), new Vector3(3.4f, 0.7f, 0.12f), rot), atlas.WarungColour(name), atlas.Warung(name)));
                r.Boxes.Add(new SceneryBox(P(0, 1.3f, 0.5f), new Vector3(4f, 2.6f, 3f), rot));
                r.Buildings++;
                break;
            }
            case "ricefield":
                RiceField(c, pos, rot, w, depth, rng, r);
                break;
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
                    Leaf(c.Foliage, top + frond * new Vector3(0, 0, 1.6f), 0.7f, 3.4f, frond, new Color(0.25f, 0.55f, 0.2f, 1f) * rng.Range(0.85f, 1.1f));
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
                        Leaf(c.Foliage, P(0, 2.6f, 0) + leaf * new Vector3(0, 0, 1.1f), 0.8f, 2.2f, leaf, new Color(0.35f, 0.65f, 0.2f, 1f));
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
