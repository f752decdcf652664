using Lintas.Game.Content.Models;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Maps;

/// <summary>
/// The character of a connection road (its map's "landscape" section), built before the scenery zones so houses and
/// trees keep clear of it: a beach and fishing boats on the sea side of a coast road, rock cuttings and bridges over
/// ravines in the mountains, fences and sign gantries along a toll road, teak forest and limestone hills, and villages
/// out on rice plains. Everything merges into the map's chunks (one draw per chunk and material); shapes that repeat
/// are built once and copied.
/// </summary>
internal static class SceneryLandscape
{
    /// <summary>A ravine under a bridge: where the ground falls away beside the road (the terrain reads these too).</summary>
    internal readonly record struct Ravine(Vector3 Centre, Vector3 Along, float HalfLength, float Depth);

    public const float BridgeHalfLength = 55f, RavineDepth = 26f, RavineReach = 240f;

    private static readonly Color Sand = new(0.86f, 0.78f, 0.58f, 1f), WetSand = new(0.66f, 0.6f, 0.46f, 1f);
    private static readonly Color Rock = new(0.52f, 0.48f, 0.42f, 1f), RockDark = new(0.38f, 0.35f, 0.31f, 1f), Scrub = new(0.32f, 0.45f, 0.22f, 1f);
    private static readonly Color Concrete = new(0.72f, 0.71f, 0.68f, 1f), Steel = new(0.6f, 0.62f, 0.64f, 1f), TollGreen = new(0.05f, 0.42f, 0.24f, 1f);
    private static readonly Color Limestone = new(0.8f, 0.79f, 0.74f, 1f), KarstGreen = new(0.27f, 0.46f, 0.2f, 1f);
    private static readonly Color TeakBark = new(0.55f, 0.5f, 0.44f, 1f), TeakLeaf = new(0.36f, 0.47f, 0.18f, 1f), TeakDry = new(0.58f, 0.5f, 0.24f, 1f);
    private static readonly Color[] HullColours = [new(0.15f, 0.4f, 0.8f, 1f), new(0.85f, 0.2f, 0.15f, 1f), new(0.15f, 0.6f, 0.35f, 1f), new(0.95f, 0.8f, 0.2f, 1f)];
    private static readonly Color[] VillageWalls = [new(0.95f, 0.93f, 0.86f, 1f), new(0.9f, 0.85f, 0.62f, 1f), new(0.75f, 0.86f, 0.8f, 1f), new(0.92f, 0.8f, 0.7f, 1f)];
    private static readonly Color Terracotta = new(0.72f, 0.32f, 0.2f, 1f);

    /// <summary>The ravines of a mountain road's bridge spots, on its first road.</summary>
    internal static List<Ravine> Ravines(MapData map)
    {
        var list = new List<Ravine>();
        if (map.Landscape.character != LandscapeData.Mountains || map.roads is not { Length: > 0 }) return list;
        var path = new RoadInfo(map.roads[0]).Path;
        foreach (float s in map.Landscape.spots)
        {
            if (s < BridgeHalfLength || s > path.Length - BridgeHalfLength) continue;
            var t = path.TangentAt(s);
            if (t.LengthSquared() < 1e-6f) continue;
            list.Add(new Ravine(path.PointAt(s), Vector3.Normalize(t), BridgeHalfLength, RavineDepth));
        }
        return list;
    }

    /// <summary>How far below the road's line the ground at (<paramref name="x"/>, <paramref name="z"/>) must lie for the ravines; <paramref name="ground"/> when none is near.</summary>
    internal static float RavineGround(List<Ravine> ravines, float x, float z, float ground)
    {
        foreach (var r in ravines)
        {
            float dx = x - r.Centre.X, dz = z - r.Centre.Z;
            float flat = MathF.Sqrt(r.Along.X * r.Along.X + r.Along.Z * r.Along.Z);
            if (flat < 1e-4f) continue;
            float ax = r.Along.X / flat, az = r.Along.Z / flat;
            float along = dx * ax + dz * az, across = MathF.Abs(-dx * az + dz * ax);
            float reach = r.HalfLength + 10f;
            if (MathF.Abs(along) >= reach || across > RavineReach) continue;
            // a narrow valley across the road, closed by the hillsides well inside the ground's corridor
            float f = 0.5f + 0.5f * MathF.Cos(MathF.PI * along / reach);
            f *= 1f - Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(RavineReach * 0.5f, RavineReach, across));
            float lineY = r.Centre.Y + along * (r.Along.Y / flat);
            ground = MathF.Min(ground, lineY - 1f - r.Depth * f);
        }
        return ground;
    }

    /// <summary>The ground colour at a terrain vertex: paddies in patches out on a rice plain, <paramref name="grass"/> elsewhere.</summary>
    internal static Color GroundColour(MapData map, float x, float z, float gap, float half, Color grass)
    {
        if (map.Landscape.character != LandscapeData.Plains || gap < half + 25f) return grass;
        // paddies in blocks of about 60 m on a slanted grid, each planted at its own time
        float u = x * 0.92f + z * 0.39f, v = -x * 0.39f + z * 0.92f;
        uint h = (uint)(int)MathF.Floor(u / 60f) * 73856093u ^ (uint)(int)MathF.Floor(v / 45f) * 19349663u;
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        var c = (h % 5) switch
        {
            0 => new Color(0.5f, 0.66f, 0.3f, 1f),    // young rice
            1 => new Color(0.56f, 0.66f, 0.34f, 1f),
            2 => new Color(0.74f, 0.68f, 0.38f, 1f),  // ripening
            3 => new Color(0.58f, 0.68f, 0.72f, 1f),  // flooded, just planted: the sky in the water
            _ => new Color(0.36f, 0.52f, 0.24f, 1f),  // mature
        };
        float k = Mathf.InverseLerp(half + 25f, half + 60f, gap);
        return Color.Lerp(grass, c, k);
    }

    /// <summary>Adds the landscape of <paramref name="map"/> into the shared chunks, pausing every stretch of road.</summary>
    internal static IEnumerable<int> BuildSteps(MapData map, RoadNetwork net, SceneryChunks chunks, Occupancy occupied, MapGeometry.SampleIndex index, SceneryResult result)
    {
        var l = map.Landscape ?? new LandscapeData();
        if (map.LandscapeProblem is { } problem)
            Log.Warn($"Map {map.name}: {problem}; {(l.character.Length == 0 ? "the road keeps the default look" : "the rest of its landscape stands")}");
        if (l.character.Length == 0 || net.Roads.Count == 0) yield break;
        var road = net.Roads[0];
        float length = road.Path.Length;
        float from = Math.Clamp(l.from, 0f, length), to = l.to < 0f ? length - 150f : MathF.Min(l.to, length);
        if (to <= from) yield break;
        var b = new Builder(map, road, chunks, occupied, index, result, new RandomSource(map.seed * 104729 + 3), l);
        var steps = l.character switch
        {
            LandscapeData.Coast => b.Coast(from, to),
            LandscapeData.Mountains => b.Mountains(from, to),
            LandscapeData.Toll => b.Toll(from, to),
            LandscapeData.Forest => b.Forest(from, to),
            _ => b.Plains(from, to),
        };
        foreach (int s in steps) yield return s;
    }

    private sealed class Builder(MapData map, RoadInfo road, SceneryChunks chunks, Occupancy occupied, MapGeometry.SampleIndex index, SceneryResult result, RandomSource rng, LandscapeData l)
    {
        private const float Stretch = 400f;
        private readonly RoadPath path = road.Path;
        private static readonly int[] LeftSide = [-1], RightSide = [1], BothSides = [-1, 1];
        private int[] Sides => l.side switch { "left" => LeftSide, "right" => RightSide, _ => BothSides };

        private Vector3 At(float s, float offset) => path.PointAt(s) + path.RightAt(s) * offset;

        private Quaternion Facing(float s)
        {
            var t = path.TangentAt(s);
            t.Y = 0f;
            return t.LengthSquared() > 1e-6f ? Quaternion.LookRotation(Vector3.Normalize(t)) : Quaternion.identity;
        }

        /// <summary>Flat distance from <paramref name="p"/> to the road's centre line (coarse: every tenth sample).</summary>
        private float RoadDistance(Vector3 p)
        {
            var samples = path.Samples;
            float best = float.MaxValue;
            for (int i = 0; i < samples.Count; i += 10)
            {
                float dx = samples[i].X - p.X, dz = samples[i].Z - p.Z;
                best = MathF.Min(best, dx * dx + dz * dz);
            }
            return MathF.Sqrt(best);
        }

        private bool ClearOfRoads(Vector3 p, float radius) =>
            !(index.Nearest(p.X, p.Z, out _, out float gap, out float half) && gap < half + radius + 0.5f);

        private void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour, Vector3 towards)
        {
            var n = Vector3.Cross(c - a, d - b);
            if (n.LengthSquared() < 1e-10f) return;
            if (Vector3.Dot(n, towards) >= 0f) mb.AddQuad(a, b, c, d, colour);
            else mb.AddQuad(a, d, c, b, colour);
        }

        // ------------------------------------------------------------------ coast

        /// <summary>A beach along the shore of each sea that faces the road, and fishing boats on the water and drawn up on the sand.</summary>
        public IEnumerable<int> Coast(float from, float to)
        {
            var seas = map.terrain?.water ?? [];
            foreach (var w in seas)
            {
                if (w is not { Length: 5 }) continue;
                // the shore is the edge of the sea that faces the road: the side where most of the road's samples
                // beside the sea lie
                int below = 0, above = 0, west = 0, east = 0;
                foreach (var q in path.Samples)
                {
                    if (q.X > w[0] && q.X < w[2]) { if (q.Z <= w[1]) below++; else if (q.Z >= w[3]) above++; }
                    if (q.Z > w[1] && q.Z < w[3]) { if (q.X <= w[0]) west++; else if (q.X >= w[2]) east++; }
                }
                int most = Math.Max(Math.Max(below, above), Math.Max(west, east));
                if (most == 0) continue;
                bool alongX = most == below || most == above; // the shore runs along x
                float edge = most == below ? w[1] : most == above ? w[3] : most == west ? w[0] : w[2];
                float inland = most == below || most == west ? -1f : 1f; // land lies on this side of the edge
                float level = w[4];
                float start = alongX ? w[0] : w[1], end = alongX ? w[2] : w[3];
                for (float a = start; a < end; a += 50f)
                {
                    float a1 = MathF.Min(end, a + 50f);
                    Vector3 P(float along, float off, float y) => alongX ? new Vector3(along, y, edge + inland * off) : new Vector3(edge + inland * off, y, along);
                    var near = P((a + a1) * 0.5f, 0f, level);
                    // only where the road passes within sight of the shore
                    if (RoadDistance(near) > 700f || InArea(map.terrain?.exclude, near, null) || InArea(seas, near, w)) continue;
                    var c = chunks.At(near);
                    Quad(c.Land, P(a, 36f, BeachTop), P(a1, 36f, BeachTop), P(a1, 6f, level + 0.35f), P(a, 6f, level + 0.35f), Sand, Vector3.UnitY);
                    Quad(c.Land, P(a, 6f, level + 0.35f), P(a1, 6f, level + 0.35f), P(a1, -14f, level - 1.3f), P(a, -14f, level - 1.3f), WetSand, Vector3.UnitY);
                    Count("beach");
                }
                yield return 0;
                // boats: out at sea off the road, a few drawn up on the beach
                int boats = (int)((to - from) / 110f * l.density);
                for (int i = 0; i < boats; i++)
                {
                    float s = rng.Range(from, to);
                    var p = path.PointAt(s);
                    float along = alongX ? p.X : p.Z;
                    if (along < start + 20f || along > end - 20f) continue;
                    bool beached = rng.Value < 0.25f;
                    float off = beached ? rng.Range(12f, 26f) : -rng.Range(25f, 320f);
                    var pos = alongX ? new Vector3(along + rng.Range(-40f, 40f), 0f, edge + inland * off) : new Vector3(edge + inland * off, 0f, along + rng.Range(-40f, 40f));
                    if (InArea(map.terrain?.exclude, pos, null) || (!beached && !InArea(seas, pos, null))) continue;
                    pos.Y = beached ? level + 0.35f + (off - 6f) / 30f * (BeachTop - level - 0.35f) + 0.05f : level - 0.2f;
                    var rot = Quaternion.Euler(beached ? 0f : rng.Range(-3f, 3f), beached ? (alongX ? 0f : 90f) + 90f + rng.Range(-20f, 20f) : rng.Range(0f, 360f), rng.Range(-2f, 2f));
                    var c = chunks.At(pos);
                    c.Land.AddMesh(BoatHull, pos, rot, Vector3.One * rng.Range(0.85f, 1.2f), HullColours[rng.Range(0, HullColours.Length)]);
                    c.Land.AddMesh(BoatRig, pos, rot, Vector3.One * rng.Range(0.9f, 1.1f));
                    Count("boat");
                    if (i % 20 == 19) yield return 0;
                }
            }
            yield return 0;
        }

        /// <summary>Height of the beach's landward edge, over the coastal plain's ground.</summary>
        private const float BeachTop = 0.6f;

        /// <summary>Whether <paramref name="p"/> lies in one of <paramref name="rects"/> ([minX, minZ, maxX, maxZ, ...]) other than <paramref name="except"/>.</summary>
        private static bool InArea(float[][]? rects, Vector3 p, float[]? except)
        {
            foreach (var r in rects ?? [])
                if (r is { Length: >= 4 } && !ReferenceEquals(r, except) && p.X > r[0] && p.X < r[2] && p.Z > r[1] && p.Z < r[3]) return true;
            return false;
        }

        private static Mesh? boatHull, boatRig;

        /// <summary>A pointed double-ended hull (white inside, tinted per boat), about 9 m long.</summary>
        private static Mesh BoatHull => boatHull ??= MakeHull();
        /// <summary>Outrigger floats on two booms, a mast and a sail.</summary>
        private static Mesh BoatRig => boatRig ??= MakeRig();

        private static Mesh MakeHull()
        {
            var b = new MeshBuilder();
            Vector2[] deck = [new(0f, 4.6f), new(0.9f, 2.2f), new(1f, -2.2f), new(0f, -4.6f), new(-1f, -2.2f), new(-0.9f, 2.2f)];
            b.AddPrism(deck, -0.3f, 1f, Color.white, 0f, top: true, bottom: false);
            return b.ToMesh("Perahu");
        }

        private static Mesh MakeRig()
        {
            var b = new MeshBuilder();
            var wood = new Color(0.45f, 0.32f, 0.2f, 1f);
            foreach (float z in (ReadOnlySpan<float>)[1.6f, -1.6f]) b.AddBox(new Vector3(0f, 0.75f, z), new Vector3(6.2f, 0.12f, 0.14f), null, wood);
            foreach (float x in (ReadOnlySpan<float>)[3f, -3f]) b.AddBox(new Vector3(x, 0.05f, 0f), new Vector3(0.25f, 0.25f, 6.4f), null, wood);
            b.AddCylinder(new Vector3(0f, 3.2f, 0.8f), 0.07f, 5f, 5, MeshAxis.Y, wood, capped: false);
            var sail = new Color(0.92f, 0.9f, 0.84f, 1f);
            b.AddTriangle(new Vector3(0f, 5.5f, 0.8f), new Vector3(0f, 1.2f, -2.4f), new Vector3(0f, 1.2f, 0.8f), sail);
            b.AddTriangle(new Vector3(0f, 5.5f, 0.8f), new Vector3(0f, 1.2f, 0.8f), new Vector3(0f, 1.2f, -2.4f), sail);
            return b.ToMesh("Cadik");
        }

        // ------------------------------------------------------------------ mountains

        /// <summary>Rock faces cut beside the road on alternating sides, and bridges with parapets and piers over the ravines.</summary>
        public IEnumerable<int> Mountains(float from, float to)
        {
            var ravines = Ravines(map);
            foreach (var r in ravines) Bridge(r);
            yield return 0;
            float s = from + rng.Range(0f, 60f);
            int side = rng.Value < 0.5f ? -1 : 1;
            float covered = 0f;
            while (s < to)
            {
                float len = rng.Range(80f, 200f);
                float end = MathF.Min(to, s + len);
                bool nearBridge = false;
                foreach (float spot in l.spots) if (spot > s - BridgeHalfLength - 30f && spot < end + BridgeHalfLength + 30f) nearBridge = true;
                if (!nearBridge && rng.Value <= l.density + 0.05f)
                {
                    int sides = l.side == "both" && rng.Value < 0.35f ? 2 : 1;
                    for (int k = 0; k < sides; k++) Cutting(s, end, k == 0 ? SideFor(side) : -SideFor(side));
                }
                side = -side;
                float gap = rng.Range(40f, 140f);
                covered += end - s + gap;
                s = end + gap;
                if (covered > Stretch) { covered = 0f; yield return 0; }
            }
            yield return 0;
        }

        private int SideFor(int side) => l.side switch { "left" => -1, "right" => 1, _ => side };

        private void Cutting(float s0, float s1, int side)
        {
            float o = road.HalfWidth + 2.5f;
            float height = rng.Range(7f, 15f);
            const float step = 8f;
            int n = Math.Max(2, (int)MathF.Ceiling((s1 - s0) / step));
            // a face runs only as far as the roadside is free (a bus stop, a stall, a sign stand there)
            int last = 0;
            for (int i = 0; i <= n; i++)
            {
                float s = s0 + (s1 - s0) * i / n;
                if (!occupied.Free(At(s, side * (o + 4f)), 4f)) break;
                last = i;
            }
            if (last < 2) return;
            var c = chunks.At(At((s0 + s1) * 0.5f, side * o));
            Vector3 prevFoot = default, prevTop = default, prevBack = default;
            for (int i = 0; i <= last; i++)
            {
                float s = s0 + (s1 - s0) * i / n;
                float t = i / (float)last;
                // sin(π) comes out a hair below 0: clamp before the root
                float h = height * MathF.Sqrt(MathF.Max(0f, MathF.Sin(MathF.PI * t))) * rng.Range(0.85f, 1.1f) + 0.3f;
                var p = path.PointAt(s);
                var right = path.RightAt(s) * side;
                var foot = p + right * o + new Vector3(0f, -0.4f, 0f);
                var top = p + right * (o + 1.5f + h * 0.22f) + new Vector3(0f, h, 0f);
                var back = p + right * (o + 9f + h * 0.8f) + new Vector3(0f, h * 0.45f, 0f);
                if (i > 0)
                {
                    var toRoad = -right;
                    var shade = Color.Lerp(Rock, RockDark, rng.Value * 0.6f);
                    Quad(c.Land, prevFoot, prevTop, top, foot, shade, toRoad);
                    Quad(c.Land, prevTop, prevBack, back, top, Scrub * rng.Range(0.85f, 1.1f), Vector3.UnitY);
                    var mid = (prevFoot + foot) * 0.5f + right * 1.2f;
                    float segLength = Vector3.Distance(prevFoot, foot);
                    var along = foot - prevFoot;
                    along.Y = 0f;
                    if (along.LengthSquared() > 1e-4f)
                        result.Boxes.Add(new SceneryBox(mid + new Vector3(0f, h * 0.5f, 0f), new Vector3(2.4f, h + 0.8f, segLength), Quaternion.LookRotation(Vector3.Normalize(along))));
                    occupied.Add(p + right * (o + 5f), 7f);
                }
                prevFoot = foot; prevTop = top; prevBack = back;
            }
            Count("cutting");
        }

        private void Bridge(Ravine r)
        {
            // the bridge's spot along the road: the sample nearest the ravine's centre
            float centre = 0f, bestD = float.MaxValue;
            for (float s = 0f; s < path.Length; s += 5f)
            {
                float d = Vector3.DistanceSquared(path.PointAt(s), r.Centre);
                if (d < bestD) { bestD = d; centre = s; }
            }
            float half = road.HalfWidth;
            var c = chunks.At(r.Centre);
            // parapets on both edges, solid so nothing leaves the deck
            for (float s = centre - r.HalfLength; s < centre + r.HalfLength; s += 10f)
            {
                float s1 = MathF.Min(centre + r.HalfLength, s + 10f);
                foreach (int side in (ReadOnlySpan<int>)[-1, 1])
                {
                    var a = At(s, side * (half + 0.2f));
                    var e = At(s1, side * (half + 0.2f));
                    var along = e - a;
                    float len = along.Length();
                    if (len < 0.1f) continue;
                    var rot = Quaternion.LookRotation(along / len);
                    var mid = (a + e) * 0.5f + new Vector3(0f, 0.5f, 0f);
                    c.Land.AddBox(mid, new Vector3(0.35f, 1f, len + 0.05f), rot, Concrete);
                    result.Boxes.Add(new SceneryBox(mid, new Vector3(0.35f, 1.2f, len), rot));
                }
                // the deck's thickness under the asphalt
                var d0 = At(s, 0f); var d1 = At(s1, 0f);
                var dl = d1 - d0;
                if (dl.LengthSquared() > 0.01f)
                    c.Land.AddBox((d0 + d1) * 0.5f + new Vector3(0f, -0.8f, 0f), new Vector3(half * 2f + 0.8f, 1.4f, dl.Length() + 0.05f), Quaternion.LookRotation(Vector3.Normalize(dl)), Concrete * 0.85f);
            }
            // piers down to the ravine's floor, and the river there
            foreach (float k in (ReadOnlySpan<float>)[-0.5f, 0f, 0.5f])
            {
                var p = At(centre + k * r.HalfLength, 0f);
                float depth = r.Depth * (0.5f + 0.5f * MathF.Cos(MathF.PI * k * r.HalfLength / (r.HalfLength + 10f))) + 3f;
                c.Land.AddBox(p + new Vector3(0f, -1.5f - depth * 0.5f, 0f), new Vector3(3f, depth, 2.2f), Facing(centre), Concrete * 0.9f);
            }
            var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, r.Along));
            var floor = r.Centre + new Vector3(0f, -1f - r.Depth + 0.6f, 0f);
            for (int i = -2; i < 2; i++)
            {
                var a = floor + across * (i * RavineReach * 0.25f);
                var e = a + across * (RavineReach * 0.25f);
                var w = Vector3.Normalize(new Vector3(r.Along.X, 0f, r.Along.Z)) * 7f;
                Quad(chunks.At((a + e) * 0.5f).Water, a - w, a + w, e + w, e - w, new Color(0.3f, 0.45f, 0.5f, 1f), Vector3.UnitY);
            }
            occupied.Add(r.Centre, r.HalfLength + 15f);
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
                for (float k = -1f; k <= 1f; k += 0.5f)
                    occupied.Add(At(centre + k * r.HalfLength, side * 120f), 110f);
            Count("bridge");
            Count("ravine");
        }

        // ------------------------------------------------------------------ toll road

        /// <summary>Fences along both sides, and gantries over both carriageways carrying green direction boards.</summary>
        public IEnumerable<int> Toll(float from, float to)
        {
            var signs = new TollSigns(map, road);
            foreach (float spot in l.spots)
                if (spot >= 0f && spot <= path.Length) Gantry(spot, signs);
            TollGateNotices();
            yield return 0;
            foreach (int step in KilometrePosts(signs, from, to)) yield return step;
            const float Post = 12f;
            float o = road.HalfWidth + 4f;
            float covered = 0f;
            foreach (int side in BothSides)
            {
                for (float s = from; s + Post <= to; s += Post)
                {
                    var a = At(s, side * o);
                    var e = At(s + Post, side * o);
                    if (!occupied.Free(a, 1.5f) || !occupied.Free(e, 1.5f) || !ClearOfRoads(a, 1f)) continue;
                    var c = chunks.At(a);
                    var along = e - a;
                    along.Y = 0f;
                    if (along.LengthSquared() < 1e-4f) continue;
                    var rot = Quaternion.LookRotation(Vector3.Normalize(along));
                    var toRoad = -path.RightAt(s) * side;
                    // the post: a flat strip facing the road (nobody sees it from the fields)
                    var across = Vector3.Normalize(along) * 0.06f;
                    Quad(c.Land, a - across, a - across + new Vector3(0f, 1.8f, 0f), a + across + new Vector3(0f, 1.8f, 0f), a + across, Steel * 0.85f, toRoad);
                    foreach (float y in (ReadOnlySpan<float>)[0.7f, 1.6f])
                        Quad(c.Land, a + new Vector3(0f, y - 0.05f, 0f), a + new Vector3(0f, y + 0.05f, 0f), e + new Vector3(0f, y + 0.05f, 0f), e + new Vector3(0f, y - 0.05f, 0f), Steel, toRoad);
                    // the mesh between the rails, a dark green band
                    Quad(c.Land, a + new Vector3(0f, 0.75f, 0f), a + new Vector3(0f, 1.55f, 0f), e + new Vector3(0f, 1.55f, 0f), e + new Vector3(0f, 0.75f, 0f), new Color(0.25f, 0.36f, 0.28f, 1f), toRoad);
                    Count("fence");
                    covered += Post;
                    if (covered > Stretch) { covered = 0f; yield return 0; }
                }
            }
            yield return 0;
        }

        private void Gantry(float s, TollSigns signs)
        {
            float half = road.HalfWidth + 1.5f;
            var rot = Facing(s);
            var p = path.PointAt(s);
            var c = chunks.At(p);
            const float beam = 7.4f;
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                var foot = At(s, side * half);
                c.Land.AddBox(foot + new Vector3(0f, beam * 0.5f, 0f), new Vector3(0.5f, beam, 0.5f), rot, Steel);
                result.Boxes.Add(new SceneryBox(foot + new Vector3(0f, beam * 0.5f, 0f), new Vector3(0.6f, beam, 0.6f), rot));
                // a concrete block guarding each leg
                c.Land.AddBox(foot + new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1.6f), rot, Concrete);
                occupied.Add(foot, 0.8f); // no kilometre post inside it (the fence beyond stays)
            }
            var centre = p + new Vector3(0f, beam, 0f);
            c.Land.AddBox(centre, new Vector3(half * 2f + 0.6f, 0.35f, 0.35f), rot, Steel);
            c.Land.AddBox(centre + new Vector3(0f, -0.9f, 0f), new Vector3(half * 2f + 0.6f, 0.25f, 0.25f), rot, Steel);
            // one board over each carriageway, facing its traffic (the road's own lanes lie to the left of its centre):
            // a face looks along its rotation's -Z, so the left board keeps the road's rotation and the right one turns round
            float inner = road.Data.median * 0.5f + road.DirectionWidth * 0.5f;
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                var boardRot = side < 0 ? rot : rot * Quaternion.Euler(0f, 180f, 0f);
                var at = At(s, side * inner) + new Vector3(0f, beam - 0.4f, 0f) + (boardRot * new Vector3(0f, 0f, -0.3f));
                float w = MathF.Max(5f, road.DirectionWidth + 0.8f);
                // the towns ahead of this carriageway's traffic in white, and a down arrow over its lanes
                Board(c, at, boardRot, new Vector3(w, 2.6f, 0.12f), signs.Ahead(s, side < 0 ? 1 : -1), 0.55f, w * 0.36f - 0.45f, -w * 0.5f + 0.3f);
                c.Land.AddBox(at + boardRot * new Vector3(w * 0.36f, -0.2f, -0.08f), new Vector3(0.22f, 1.3f, 0.02f), boardRot, Color.white);
                Count("sign");
            }
            Count("gantry");
        }

        /// <summary>A green board of <paramref name="size"/> centred at <paramref name="at"/>, its face (along <paramref name="rot"/>'s -Z) lettered with <paramref name="lines"/>.</summary>
        private void Board(SceneryChunks.Chunk c, Vector3 at, Quaternion rot, Vector3 size, List<string> lines, float cap, float right, float left = float.NaN)
        {
            SignBoards.OpenBox(c.Land, at, size, rot, TollGreen);
            var face = at + rot * new Vector3(0f, 0f, -size.Z * 0.5f);
            SignBoards.Letter(c.Sign, SignAtlas.Shared, face, rot, size.X, size.Y, lines, cap, right, left);
            result.Boards.Add((face, string.Join("\n", lines)));
        }

        /// <summary>A green "GERBANG TOL" board at the roadside some way before each toll gate on this road, for the traffic that meets it.</summary>
        private void TollGateNotices()
        {
            const float Before = 200f;
            foreach (var f in map.facilities ?? [])
            {
                if (f.kind != FacilityKinds.TollGate || f.road != road.Data.id) continue;
                foreach (int dir in (ReadOnlySpan<int>)[1, -1])
                {
                    // forward traffic keeps to the left of the centre line: its notice stands on the left verge
                    int side = dir > 0 ? -1 : 1;
                    if ((f.side == "left" && side > 0) || (f.side == "right" && side < 0)) continue;
                    float s = f.distance - dir * Before;
                    if (s < 20f || s > path.Length - 20f) continue;
                    var rot = Facing(s);
                    if (dir < 0) rot *= Quaternion.Euler(0f, 180f, 0f);
                    var foot = At(s, side * (road.HalfWidth + 1.5f));
                    var c = chunks.At(foot);
                    const float w = 5.4f, h = 1.9f, bottom = 3.2f;
                    var right = rot * Vector3.UnitX;
                    foreach (float x in (ReadOnlySpan<float>)[-w * 0.35f, w * 0.35f])
                    {
                        var post = foot + right * x + new Vector3(0f, (bottom + h) * 0.5f, 0f);
                        c.Land.AddBox(post, new Vector3(0.16f, bottom + h, 0.16f), rot, Steel);
                        result.Boxes.Add(new SceneryBox(post, new Vector3(0.2f, bottom + h, 0.2f), rot));
                    }
                    var at = foot + new Vector3(0f, bottom + h * 0.5f, 0f) + rot * new Vector3(0f, 0f, -0.15f);
                    string name = string.IsNullOrWhiteSpace(f.label) ? "GERBANG TOL" : "GERBANG TOL " + f.label.Trim().ToUpperInvariant();
                    Board(c, at, rot, new Vector3(w, h, 0.1f), [name, $"{Before:0} m"], 0.34f, w * 0.5f - 0.25f);
                    occupied.Add(foot, 3f);
                    Count("toll notice");
                }
            }
        }

        /// <summary>A small green post on each verge every two kilometres, showing the kilometre counted from the start town.</summary>
        private IEnumerable<int> KilometrePosts(TollSigns signs, float from, float to)
        {
            const int Every = 2, PerStep = 16;
            int placed = 0;
            for (int km = (int)MathF.Ceiling(signs.Chainage(from) / Every) * Every; ; km += Every)
            {
                float s = signs.At(km);
                if (s > to) break;
                if (s < from) continue;
                foreach (int side in BothSides)
                {
                    var foot = At(s, side * (road.HalfWidth + 2.6f));
                    if (!occupied.Free(foot, 1f) || !ClearOfRoads(foot, 0.3f)) continue;
                    var rot = Facing(s);
                    if (side > 0) rot *= Quaternion.Euler(0f, 180f, 0f); // faces the traffic on its own side
                    var c = chunks.At(foot);
                    c.Land.AddBox(foot + new Vector3(0f, 0.7f, 0f), new Vector3(0.1f, 1.4f, 0.1f), rot, Steel);
                    var at = foot + new Vector3(0f, 1.45f, 0f) + rot * new Vector3(0f, 0f, -0.08f);
                    Board(c, at, rot, new Vector3(0.62f, 0.8f, 0.06f), ["KM", km.ToString(System.Globalization.CultureInfo.InvariantCulture)], 0.2f, 0.27f);
                    Count("km post");
                    if (++placed % PerStep == 0) yield return 0;
                }
            }
        }

        // ------------------------------------------------------------------ teak forest and limestone hills

        /// <summary>Stands of teak in rows back from the road, and steep limestone hills beyond them.</summary>
        public IEnumerable<int> Forest(float from, float to)
        {
            float covered = 0f;
            foreach (int side in Sides)
            {
                for (float block = from; block < to; block += 100f)
                {
                    covered += 100f;
                    if (covered > Stretch) { covered = 0f; yield return 0; }
                    if (rng.Value > 0.6f * l.density + 0.05f) continue;
                    for (int row = 0; row < 2; row++)
                        for (float s = block + rng.Range(0f, 4f); s < MathF.Min(to, block + 100f); s += rng.Range(8f, 11f))
                        {
                            float off = road.HalfWidth + 8f + row * 7f + rng.Range(-1.5f, 1.5f);
                            var pos = At(s, side * off);
                            if (!occupied.Free(pos, 2f) || !ClearOfRoads(pos, 3f)) continue;
                            Teak(pos, row == 0);
                            occupied.Add(pos, 2.5f);
                        }
                }
            }
            yield return 0;
            // limestone hills: the karst's rounded cones out across the fields
            int hills = (int)((to - from) / 70f * l.density);
            for (int i = 0; i < hills; i++)
            {
                float s = rng.Range(from, to);
                int side = Sides[rng.Range(0, Sides.Length)];
                float r = rng.Range(22f, 50f);
                float off = road.HalfWidth + rng.Range(90f, 380f) + r;
                var pos = At(s, side * off);
                if (!ClearOfRoads(pos, r + 15f) || !occupied.Free(pos, r * 0.8f)) continue;
                pos.Y -= 4f;
                float h = r * rng.Range(0.9f, 1.5f);
                var c = chunks.At(pos);
                c.Land.AddCone(pos, r, h, 9, MeshAxis.Y, Limestone * rng.Range(0.9f, 1.05f), capped: false);
                c.Land.AddCone(pos + new Vector3(0f, h * 0.3f, 0f), r * 0.78f, h * 0.78f, 9, MeshAxis.Y, KarstGreen * rng.Range(0.85f, 1.1f), capped: false);
                occupied.Add(pos, r);
                Count("limestone");
            }
            yield return 0;
        }

        private void Teak(Vector3 pos, bool nearRoad)
        {
            var c = chunks.At(pos);
            float h = rng.Range(9f, 13f);
            c.Land.AddCylinder(pos + new Vector3(0f, h * 0.5f, 0f), 0.22f, h, 5, MeshAxis.Y, TeakBark, capped: false);
            if (nearRoad) result.Boxes.Add(new SceneryBox(pos + new Vector3(0f, h * 0.5f, 0f), new Vector3(0.44f, h, 0.44f), Quaternion.identity));
            var leaf = rng.Value < 0.2f ? TeakDry : TeakLeaf * rng.Range(0.85f, 1.12f);
            var yaw = Quaternion.Euler(0f, rng.Range(0f, 90f), 0f);
            c.Foliage.AddBox(pos + new Vector3(0f, h - 0.6f, 0f), new Vector3(4.6f, 1.8f, 4.6f), yaw, leaf);
            c.Foliage.AddBox(pos + new Vector3(rng.Range(-0.8f, 0.8f), h - 2.4f, rng.Range(-0.8f, 0.8f)), new Vector3(3.4f, 1.4f, 3.4f), yaw * Quaternion.Euler(0f, 45f, 0f), leaf * 0.92f);
            result.TreeCrowns.Add((pos, 2.6f, c.Group));
            result.Trees++;
            Count("teak");
        }

        // ------------------------------------------------------------------ rice plains and villages

        /// <summary>Villages of tiled houses round a small prayer house among palms, out on the paddies (the paddies are in the ground's colour).</summary>
        public IEnumerable<int> Plains(float from, float to)
        {
            float spacing = 520f / MathF.Max(0.1f, l.density);
            int side = rng.Value < 0.5f ? -1 : 1;
            for (float s = from + rng.Range(50f, 250f); s < to; s += spacing * rng.Range(0.8f, 1.2f))
            {
                Village(s, SideFor(side), rng.Range(40f, 90f));
                side = -side;
                yield return 0;
            }
        }

        private void Village(float s, int side, float setback)
        {
            var rot = Facing(s) * Quaternion.Euler(0f, side * 90f, 0f);
            var centre = At(s, side * (road.HalfWidth + setback + 20f));
            if (!ClearOfRoads(centre, 35f)) return;
            centre.Y = path.PointAt(s).Y - 0.1f;
            var c = chunks.At(centre);
            int houses = 0;
            for (int gx = -2; gx <= 2; gx++)
                for (int gz = -1; gz <= 1; gz++)
                {
                    if (rng.Value < 0.3f) continue;
                    var pos = centre + rot * new Vector3(gx * 13f + rng.Range(-2f, 2f), 0f, gz * 13f + rng.Range(-2f, 2f));
                    if (!occupied.Free(pos, 5f) || !ClearOfRoads(pos, 6f)) continue;
                    var hr = rot * Quaternion.Euler(0f, rng.Range(-12f, 12f) + (rng.Value < 0.5f ? 0f : 90f), 0f);
                    float w = rng.Range(6.5f, 9f), d = rng.Range(6f, 8f), h = rng.Range(2.8f, 3.4f);
                    c.Facade.AddBox(pos + new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), hr, VillageWalls[rng.Range(0, VillageWalls.Length)], 3.4f);
                    c.Roof.AddRoof(pos + new Vector3(0f, h, 0f), new Vector3(w + 0.8f, rng.Range(2f, 2.6f), d + 1f), hr, Terracotta * rng.Range(0.85f, 1.1f), 2f);
                    occupied.Add(pos, 5.5f);
                    houses++;
                    Count("house");
                }
            // the musholla: white walls under a green pyramid roof
            var m = centre + rot * new Vector3(0f, 0f, 26f);
            if (occupied.Free(m, 5f) && ClearOfRoads(m, 6f))
            {
                c.Facade.AddBox(m + new Vector3(0f, 2f, 0f), new Vector3(7f, 4f, 7f), rot, new Color(0.97f, 0.97f, 0.93f, 1f), 3f);
                c.Land.AddCone(m + new Vector3(0f, 4f, 0f), 5.2f, 3.2f, 4, MeshAxis.Y, new Color(0.15f, 0.5f, 0.4f, 1f));
                occupied.Add(m, 5.5f);
            }
            // coconut palms round the houses
            for (int i = 0; i < 6; i++)
            {
                var pos = centre + rot * new Vector3(rng.Range(-38f, 38f), 0f, rng.Range(-24f, 30f));
                if (!occupied.Free(pos, 1.5f) || !ClearOfRoads(pos, 2f)) continue;
                float h = rng.Range(8f, 12f);
                c.Land.AddCylinder(pos + new Vector3(0f, h * 0.5f, 0f), 0.18f, h, 4, MeshAxis.Y, new Color(0.5f, 0.4f, 0.28f, 1f), capped: false);
                for (int f = 0; f < 4; f++)
                {
                    var frond = Quaternion.Euler(0f, f * 90f + rng.Range(0f, 30f), 0f) * Quaternion.Euler(25f, 0f, 0f);
                    Scenery.Leaf(c.Foliage, pos + new Vector3(0f, h, 0f) + frond * new Vector3(0f, 0f, 1.6f), 0.7f, 3.4f, frond, new Color(0.25f, 0.55f, 0.2f, 1f));
                }
                result.TreeCrowns.Add((pos, 2.4f, c.Group));
                result.Trees++;
                occupied.Add(pos, 1.5f);
            }
            if (houses > 0) Count("village");
        }

        private void Count(string what)
        {
            result.Landmarks.TryGetValue(what, out int n);
            result.Landmarks[what] = n + 1;
        }
    }
}
