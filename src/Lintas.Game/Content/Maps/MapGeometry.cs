using Lintas.Game.Content.Models;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Maps;

/// <summary>Materials the map's meshes are drawn with; the scene builder makes one material per kind.</summary>
public enum MapMaterial { Asphalt, Marking, Kerb, Sidewalk, Terrain, Facade, Roof, Plain, Foliage, Water, Glass, Backdrop, LampRed, LampYellow, LampGreen, Rail, Paddy, TreeShadow, Landscape, Sign }

/// <summary>A merged mesh of one chunk and material; <see cref="Collider"/> marks meshes that also become road or ground colliders.</summary>
public sealed record MapMesh(string Name, Mesh Mesh, MapMaterial Material, bool Collider, Vector3 Centre)
{
    /// <summary>Id of the quality group or tree container facility whose container holds this mesh; "" for none.</summary>
    public string Group { get; init; } = "";
    /// <summary>Drawn at any distance (the mountains on the horizon).</summary>
    public bool Far { get; init; }
}

/// <summary>Builds road, junction and terrain meshes for a road network, in chunks of about 200 m so far ones can be culled.</summary>
public static class MapGeometry
{
    public const float ChunkLength = 200f;
    // work per build step while a map streams in, each well under a frame
    private const int RoadChunksPerStep = 2, TerrainSamplesPerStep = 2000, TerrainVerticesPerStep = 8000;
    private static readonly Color AsphaltTint = new(0.27f, 0.27f, 0.29f, 1f);

    public static List<MapMesh> Roads(RoadNetwork net) => Roads(net, []);

    /// <summary>Road meshes; kerbs and sidewalks stop at the edge of the junctions a road belongs to.</summary>
    public static List<MapMesh> Roads(RoadNetwork net, JunctionData[] junctions)
    {
        var list = new List<MapMesh>();
        foreach (var _ in RoadSteps(net, junctions, list)) { }
        return list;
    }

    /// <summary>As <see cref="Roads(RoadNetwork, JunctionData[])"/> into <paramref name="list"/>, pausing after every few chunks of road.</summary>
    internal static IEnumerable<int> RoadSteps(RoadNetwork net, JunctionData[] junctions, List<MapMesh> list)
    {
        int done = 0;
        foreach (var road in net.Roads)
        {
            int chunks = Math.Max(1, (int)MathF.Ceiling(road.Path.Length / ChunkLength));
            for (int c = 0; c < chunks; c++)
            {
                RoadChunk(road, c, chunks, junctions, list);
                if (++done % RoadChunksPerStep == 0) yield return done;
            }
        }
    }

    /// <summary>Asphalt, markings and kerbs of chunk <paramref name="c"/> of <paramref name="chunks"/> along the road.</summary>
    private static void RoadChunk(RoadInfo road, int c, int chunks, JunctionData[] junctions, List<MapMesh> list)
    {
        var p = road.Path;
        var d = road.Data;
        float from = p.Length * c / chunks, to = p.Length * (c + 1) / chunks;
        var centre = p.Slice(from, to, 2f);
        string tag = $"{d.id}-{c}";
        float half = road.HalfWidth;

        // v counts metres from the road's start, so the surface runs on unbroken from chunk to chunk
        var asphalt = new MeshBuilder().AddExtrudedStrip(centre, half * 2f, SurfaceTextures.AsphaltMetres, 0f, 0f, AsphaltTint, from / SurfaceTextures.AsphaltMetres);
        list.Add(new MapMesh("Road " + tag, asphalt.ToMesh("Road " + tag), MapMaterial.Asphalt, true, centre[centre.Count / 2]));

        var marks = new MeshBuilder();
        const float lineW = 0.15f;
        float edge = d.median * 0.5f + road.DirectionWidth;
        // solid edge lines
        var lifted = Lift(centre);
        const float paint = SurfaceTextures.PaintMetres;
        marks.AddExtrudedStrip(lifted, lineW, paint, -edge + lineW, 0f, Color.white, from / paint);
        marks.AddExtrudedStrip(lifted, lineW, paint, edge - lineW, 0f, Color.white, from / paint);
        if (d.median <= 0f) Dashed(marks, p, from, to, 0f, lineW, 3f, 5f); // centre line
        for (int lane = 1; lane < d.lanesPerDirection; lane++)
        {
            float o = d.median * 0.5f + lane * d.laneWidth;
            Dashed(marks, p, from, to, -o, lineW, 3f, 5f);
            Dashed(marks, p, from, to, o, lineW, 3f, 5f);
        }
        list.Add(new MapMesh("Markings " + tag, marks.ToMesh("Markings " + tag), MapMaterial.Marking, false, centre[centre.Count / 2]));

        var kerb = new MeshBuilder();
        // an open road's ends meet another road (a town's streets for a connection): no kerb across it
        float endCut = d.closed ? 0f : half + 12f;
        float kf = MathF.Max(from, endCut), kt = MathF.Min(to, p.Length - endCut);
        var kerbLine = kf <= from && kt >= to ? centre : kt - kf > 2f ? p.Slice(kf, kt, 2f) : new List<Vector3>();
        foreach (var cut in kerbLine.Count < 2 ? [] : OutsideJunctions(kerbLine, d.id, junctions, half + (d.sidewalk ? 3f : 0.5f)))
        {
            var run = Thin(cut);
            if (d.kerb)
            {
                kerb.AddExtrudedStrip(run, 0.3f, 1f, -half - 0.15f, 0.15f, new Color(0.75f, 0.75f, 0.72f, 1f));
                kerb.AddExtrudedStrip(run, 0.3f, 1f, half + 0.15f, 0.15f, new Color(0.75f, 0.75f, 0.72f, 1f));
            }
            if (d.median > 0f)
                kerb.AddExtrudedStrip(run, d.median - 0.4f, 1f, 0f, 0.2f, new Color(0.36f, 0.55f, 0.24f, 1f));
            if (d.sidewalk)
            {
                kerb.AddExtrudedStrip(run, 2.5f, 1f, -half - 1.55f, 0.15f, new Color(0.62f, 0.6f, 0.56f, 1f));
                kerb.AddExtrudedStrip(run, 2.5f, 1f, half + 1.55f, 0.15f, new Color(0.62f, 0.6f, 0.56f, 1f));
            }
        }
        if (kerb.VertexCount > 0)
            list.Add(new MapMesh("Kerbs " + tag, kerb.ToMesh("Kerbs " + tag), MapMaterial.Kerb, d.median > 0f, centre[centre.Count / 2]));
    }

    public static List<MapMesh> Junctions(MapData map)
    {
        var list = new List<MapMesh>();
        foreach (var j in map.junctions)
        {
            var c = MapLoader.ToVector(j.position);
            var fp = new List<Vector2>();
            const int seg = 24;
            for (int i = 0; i < seg; i++)
            {
                // clockwise seen from above so the top faces up
                float a = -i * MathF.PI * 2f / seg;
                fp.Add(new Vector2(c.X + MathF.Cos(a) * j.radius, c.Z + MathF.Sin(a) * j.radius));
            }
            var b = new MeshBuilder().AddPrism(fp, c.Y - 0.2f, 0.215f, AsphaltTint, SurfaceTextures.AsphaltMetres, top: true, bottom: false);
            list.Add(new MapMesh("Junction " + j.id, b.ToMesh("Junction " + j.id), MapMaterial.Asphalt, true, c));
        }
        return list;
    }

    /// <summary>Runs of the centre line that stay clear of every junction (plus <paramref name="reach"/>) the road belongs to.</summary>
    private static List<List<Vector3>> OutsideJunctions(List<Vector3> centre, string road, JunctionData[] junctions, float reach)
    {
        var runs = new List<List<Vector3>>();
        var current = new List<Vector3>();
        foreach (var p in centre)
        {
            bool inside = false;
            foreach (var j in junctions)
            {
                if (j.position is not { Length: 3 } || Array.IndexOf(j.roads ?? [], road) < 0) continue;
                float dx = p.X - j.position[0], dz = p.Z - j.position[2], r = j.radius + reach;
                if (dx * dx + dz * dz < r * r) { inside = true; break; }
            }
            if (!inside) { current.Add(p); continue; }
            if (current.Count >= 2) runs.Add(current);
            current = new List<Vector3>();
        }
        if (current.Count >= 2) runs.Add(current);
        return runs;
    }

    /// <summary>
    /// Drops the points of a 2 m sampled line that a straight chord replaces within 3 cm across and 4 mm up and down
    /// (less than a marking's lift), up to 24 m per chord: straight, level streets keep a handful of points where
    /// they had a hundred, and the kerbs along them a handful of faces.
    /// </summary>
    internal static List<Vector3> Thin(List<Vector3> pts)
    {
        if (pts.Count <= 2) return pts;
        const float across = 0.03f, vertical = 0.004f, maxChord = 24f;
        var kept = new List<Vector3>(pts.Count / 4 + 2) { pts[0] };
        int anchor = 0;
        for (int next = 2; next < pts.Count; next++)
        {
            if (Fits(pts, anchor, next, across, vertical, maxChord)) continue;
            anchor = next - 1;
            kept.Add(pts[anchor]);
        }
        kept.Add(pts[^1]);
        return kept;
    }

    private static bool Fits(List<Vector3> pts, int a, int b, float across, float vertical, float maxChord)
    {
        var pa = pts[a];
        var chord = pts[b] - pa;
        var flat = new Vector2(chord.X, chord.Z);
        float len = flat.Length();
        if (len > maxChord || len < 1e-4f) return len < 1e-4f;
        var dir = flat / len;
        for (int i = a + 1; i < b; i++)
        {
            var q = pts[i] - pa;
            float t = Vector2.Dot(new Vector2(q.X, q.Z), dir);
            float side = MathF.Abs(q.X * dir.Y - q.Z * dir.X);
            float up = MathF.Abs(q.Y - chord.Y * Math.Clamp(t / len, 0f, 1f));
            if (side > across || up > vertical) return false;
        }
        return true;
    }

    private static List<Vector3> Lift(List<Vector3> pts)
    {
        var l = new List<Vector3>(pts.Count);
        foreach (var p in pts) l.Add(p + new Vector3(0f, 0.01f, 0f));
        return l;
    }

    private static void Dashed(MeshBuilder b, RoadPath p, float from, float to, float offset, float width, float dash, float gap)
    {
        float start = MathF.Ceiling(from / (dash + gap)) * (dash + gap);
        // the builder copies the points, so one list serves every dash
        var seg = new List<Vector3>(3);
        for (float s = start; s + dash <= to; s += dash + gap)
        {
            seg.Clear();
            for (int i = 0; i <= 2; i++) seg.Add(p.OffsetPoint(s + dash * i / 2f, 0f) + new Vector3(0f, 0.012f, 0f));
            b.AddExtrudedStrip(seg, width, SurfaceTextures.PaintMetres, offset, 0f, Color.white, s / SurfaceTextures.PaintMetres);
        }
    }

    /// <summary>
    /// The ground: a height field over the terrain box that meets each road just below its asphalt and
    /// rises into gentle hills away from the roads, in square chunks.
    /// </summary>
    public static List<MapMesh> Terrain(MapData map, RoadNetwork net) => Terrain(map, new SampleIndex(net));

    internal static List<MapMesh> Terrain(MapData map, SampleIndex index)
    {
        var list = new List<MapMesh>();
        foreach (var _ in TerrainSteps(map, index, list)) { }
        return list;
    }

    /// <summary>
    /// As <see cref="Terrain(MapData, RoadNetwork)"/> into <paramref name="list"/>, pausing after a band of rows of the
    /// height field and after every few chunks of ground.
    /// </summary>
    internal static IEnumerable<int> TerrainSteps(MapData map, SampleIndex index, List<MapMesh> list, TerrainSurface? surface = null)
    {
        var ground = new Ground(map, index);
        if (surface is not null) surface.Ground = ground;
        int rowsPerStep = Math.Max(1, TerrainSamplesPerStep / (ground.Nz + 1));
        for (int ix = 0; ix <= ground.Nx; ix++)
        {
            ground.Row(ix);
            if (ix % rowsPerStep == rowsPerStep - 1 && ix < ground.Nx) yield return 0;
        }
        yield return 0;
        int vertices = 0;
        for (int cx = 0; cx < ground.Nx; cx += ground.ChunkCells)
            for (int cz = 0; cz < ground.Nz; cz += ground.ChunkCells)
            {
                var mesh = ground.Chunk(cx, cz);
                if (mesh is null) continue;
                list.Add(mesh);
                vertices += mesh.Mesh.vertexCount;
                if (vertices >= TerrainVerticesPerStep) { vertices = 0; yield return 0; }
            }
    }

    /// <summary>
    /// The height field of the terrain box and its chunk meshes, built a row or a chunk per call (the work lives here
    /// rather than in the stepping loop, so it runs as optimised code from the first streamed map on).
    /// </summary>
    /// <summary>The height of the built ground, for things laid on it afterwards (the shadows under trees).</summary>
    internal sealed class TerrainSurface
    {
        internal Ground? Ground { get; set; }

        /// <summary>The ground's height at (<paramref name="x"/>, <paramref name="z"/>) on its own triangles; false where no ground was kept.</summary>
        public bool TryHeight(float x, float z, out float y)
        {
            y = 0f;
            return Ground is not null && Ground.TryHeight(x, z, out y);
        }
    }

    internal sealed class Ground
    {
        private readonly TerrainData t;
        private readonly SampleIndex index;
        private readonly Color grass;
        private readonly float cell, phaseA, phaseB;
        private readonly float[,] heights;
        private readonly bool[,] keep;
        private readonly HashSet<(int, int)>? corridor;
        private readonly float[][] exclude, water;
        private readonly MapData map;
        private readonly List<SceneryLandscape.Ravine> ravines;
        private readonly int[] remap;
        // one builder for every chunk: its lists keep their room, each chunk's mesh gets arrays of its own
        private readonly MeshBuilder b = new();
        private int cx, cz, stride;

        public Ground(MapData map, SampleIndex index)
        {
            t = map.terrain ?? new TerrainData();
            this.index = index;
            ColorUtility.TryParseHtmlString(t.color, out grass);
            if (grass.a == 0f) grass = new Color(0.43f, 0.56f, 0.24f, 1f);
            cell = t.cell;
            Nx = Math.Max(1, (int)MathF.Ceiling((t.max[0] - t.min[0]) / cell));
            Nz = Math.Max(1, (int)MathF.Ceiling((t.max[1] - t.min[1]) / cell));
            heights = new float[Nx + 1, Nz + 1];
            keep = new bool[Nx + 1, Nz + 1];
            var noise = new RandomSource(map.seed);
            phaseA = noise.Range(0f, 100f); phaseB = noise.Range(0f, 100f);
            corridor = t.corridor > 0f ? index.Corridor(t.corridor) : null;
            exclude = t.exclude ?? [];
            water = t.water ?? [];
            this.map = map;
            ravines = SceneryLandscape.Ravines(map);
            ChunkCells = Math.Max(1, (int)(ChunkLength / cell));
            remap = new int[(ChunkCells + 1) * (ChunkCells + 1)];
        }

        public int Nx { get; }
        public int Nz { get; }
        public int ChunkCells { get; }

        /// <summary>Heights and kept flags of the row of vertices at <paramref name="ix"/>.</summary>
        public void Row(int ix)
        {
            for (int iz = 0; iz <= Nz; iz++)
            {
                float x = t.min[0] + ix * cell, z = t.min[1] + iz * cell;
                bool inside = corridor is null || corridor.Contains(index.Key(x, z));
                for (int e = 0; inside && e < exclude.Length; e++)
                    if (x > exclude[e][0] && x < exclude[e][2] && z > exclude[e][1] && z < exclude[e][3]) inside = false;
                keep[ix, iz] = inside;
                if (!inside) continue;
                float hills = t.hills * (0.5f + 0.5f * MathF.Sin(x * 0.004f + phaseA) * MathF.Cos(z * 0.005f + phaseB));
                float natural = t.baseHeight + hills;
                foreach (var w in water)
                    if (x > w[0] && x < w[2] && z > w[1] && z < w[3]) natural = MathF.Min(natural, w[4] - 1.5f);
                if (index.Nearest(x, z, out float roadY, out float gap, out float half))
                {
                    // every vertex of a cell the road crosses stays under the asphalt, or the flat cell would poke through it
                    float inner = half + cell * 1.5f, outer = inner + 40f;
                    float k = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(inner, outer, gap));
                    natural = Mathf.Lerp(roadY - 0.35f, MathF.Max(natural, roadY - 0.35f - 0.05f * (gap - inner)), k);
                }
                if (ravines.Count > 0) natural = SceneryLandscape.RavineGround(ravines, x, z, natural);
                heights[ix, iz] = natural;
            }
        }

        /// <summary>Height on the cell's two triangles (split from (x, z) to (x+1, z+1), as <see cref="Chunk"/> builds them); false outside the kept ground.</summary>
        public bool TryHeight(float x, float z, out float y)
        {
            y = 0f;
            float gx = (x - t.min[0]) / cell, gz = (z - t.min[1]) / cell;
            int ix = (int)MathF.Floor(gx), iz = (int)MathF.Floor(gz);
            if (ix < 0 || iz < 0 || ix >= Nx || iz >= Nz) return false;
            if (!(keep[ix, iz] || keep[ix + 1, iz] || keep[ix, iz + 1] || keep[ix + 1, iz + 1])) return false;
            float fx = gx - ix, fz = gz - iz;
            float a = heights[ix, iz], c = heights[ix, iz + 1], d = heights[ix + 1, iz + 1], bb = heights[ix + 1, iz];
            y = fz > fx ? a + fz * (c - a) + fx * (d - c) : a + fx * (bb - a) + fz * (d - bb);
            return true;
        }

        /// <summary>The ground mesh of the chunk whose first cell is (<paramref name="x0"/>, <paramref name="z0"/>); null when no cell of it is kept.</summary>
        public MapMesh? Chunk(int x0, int z0)
        {
            cx = x0; cz = z0;
            b.Clear();
            int ex = Math.Min(Nx, cx + ChunkCells), ez = Math.Min(Nz, cz + ChunkCells);
            stride = ez - cz + 1;
            Array.Fill(remap, -1);
            for (int ix = cx; ix < ex; ix++)
                for (int iz = cz; iz < ez; iz++)
                {
                    // a quad stays when any corner is kept, so the ground reaches a little past the corridor's edge
                    if (!(keep[ix, iz] || keep[ix + 1, iz] || keep[ix, iz + 1] || keep[ix + 1, iz + 1])) continue;
                    if (!(keep[ix, iz] && keep[ix + 1, iz] && keep[ix, iz + 1] && keep[ix + 1, iz + 1]) && exclude.Length > 0 && Excluded(exclude, t.min[0] + (ix + 0.5f) * cell, t.min[1] + (iz + 0.5f) * cell))
                        continue;
                    int a = Vertex(ix, iz), c = Vertex(ix, iz + 1), d = Vertex(ix + 1, iz + 1), bb = Vertex(ix + 1, iz);
                    // clockwise seen from above (left-handed, +Y up): a(x,z) → c(x,z+1) → d(x+1,z+1)
                    b.AddTriangleIndices(a, c, d);
                    b.AddTriangleIndices(a, d, bb);
                }
            if (b.VertexCount == 0) return null;
            var centre = new Vector3(t.min[0] + (cx + ex) * 0.5f * cell, 0f, t.min[1] + (cz + ez) * 0.5f * cell);
            string name = $"Terrain {cx}-{cz}";
            return new MapMesh(name, b.ToMesh(name), MapMaterial.Terrain, true, centre);
        }

        private int Vertex(int ix, int iz)
        {
            int slot = (ix - cx) * stride + (iz - cz);
            if (remap[slot] >= 0) return remap[slot];
            float x = t.min[0] + ix * cell, z = t.min[1] + iz * cell;
            var n = Normal(heights, ix, iz, Nx, Nz, cell);
            float shade = 0.9f + 0.2f * Hash(ix, iz);
            var colour = grass;
            if (map.Landscape.character.Length > 0)
            {
                // no road sample in the nearby buckets: the vertex lies well away from every road
                if (!index.Nearest(x, z, out _, out float gap, out float half)) { gap = float.MaxValue; half = 0f; }
                colour = SceneryLandscape.GroundColour(map, x, z, gap, half, grass);
            }
            return remap[slot] = b.AddVertex(new Vector3(x, heights[ix, iz], z), n, new Vector2(x / 16f, z / 16f), colour * shade);
        }
    }

    /// <summary>Flat water surfaces of the terrain's water rectangles.</summary>
    public static List<MapMesh> Water(MapData map)
    {
        var list = new List<MapMesh>();
        var water = map.terrain?.water ?? [];
        for (int i = 0; i < water.Length; i++)
        {
            var w = water[i];
            var b = new MeshBuilder();
            var centre = new Vector3((w[0] + w[2]) * 0.5f, w[4], (w[1] + w[3]) * 0.5f);
            b.AddPlane(centre, new Vector2(w[2] - w[0], w[3] - w[1]), 1, new Color(0.25f, 0.45f, 0.6f, 1f));
            list.Add(new MapMesh($"Sea {i}", b.ToMesh($"Sea {i}"), MapMaterial.Water, false, centre) { Far = true });
        }
        return list;
    }

    private static bool Excluded(float[][] rects, float x, float z)
    {
        foreach (var r in rects) if (x > r[0] && x < r[2] && z > r[1] && z < r[3]) return true;
        return false;
    }

    /// <summary>Mountain ranges far away: seeded cones along each range's line, one mesh drawn at any distance.</summary>
    public static List<MapMesh> Backdrop(MapData map)
    {
        var list = new List<MapMesh>();
        if (map.backdrop is not { Length: > 0 }) return list;
        var b = new MeshBuilder();
        var rng = new RandomSource(map.seed * 31 + 5);
        var centre = Vector3.Zero;
        int count = 0;
        foreach (var range in map.backdrop)
        {
            ColorUtility.TryParseHtmlString(range.color, out var rock);
            if (rock.a == 0f) rock = new Color(0.37f, 0.49f, 0.54f, 1f);
            var from = new Vector2(range.from[0], range.from[1]);
            var to = new Vector2(range.to[0], range.to[1]);
            for (int i = 0; i < range.peaks; i++)
            {
                float k = range.peaks == 1 ? 0.5f : i / (float)(range.peaks - 1);
                var p = Vector2.Lerp(from, to, k) + new Vector2(rng.Range(-0.3f, 0.3f), rng.Range(-0.3f, 0.3f)) * range.radius;
                float h = range.height * rng.Range(0.55f, 1.1f), r = range.radius * rng.Range(0.75f, 1.25f);
                var at = new Vector3(p.X, -20f, p.Y);
                b.AddCone(at, r, h + 20f, 14, MeshAxis.Y, rock * rng.Range(0.85f, 1.1f), capped: false);
                // a greener shoulder below each peak
                b.AddCone(at, r * 1.5f, (h + 20f) * 0.45f, 14, MeshAxis.Y, new Color(0.3f, 0.45f, 0.28f, 1f) * rng.Range(0.85f, 1.1f), capped: false);
                centre += at;
                count++;
            }
        }
        list.Add(new MapMesh("Backdrop", b.ToMesh("Backdrop"), MapMaterial.Backdrop, false, centre / Math.Max(1, count)) { Far = true });
        return list;
    }

    private static Vector3 Normal(float[,] h, int ix, int iz, int nx, int nz, float cell)
    {
        float l = h[Math.Max(0, ix - 1), iz], r = h[Math.Min(nx, ix + 1), iz];
        float dn = h[ix, Math.Max(0, iz - 1)], up = h[ix, Math.Min(nz, iz + 1)];
        return Vector3.Normalize(new Vector3(l - r, 2f * cell, dn - up));
    }

    private static float Hash(int x, int z)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }

    /// <summary>Road centre samples bucketed on a coarse grid, for "how far is the nearest road" queries.</summary>
    internal sealed class SampleIndex
    {
        private const float Bucket = 50f;
        private readonly Dictionary<(int, int), List<(Vector3 p, float half)>> buckets = new();

        public SampleIndex(RoadNetwork net)
        {
            foreach (var r in net.Roads)
                foreach (var s in r.Path.Samples) Add(s, r.HalfWidth);
        }

        /// <summary>A flat place the ground meets like a road (facility yards, railway beds).</summary>
        public void Add(Vector3 p, float half)
        {
            var key = Key(p.X, p.Z);
            if (!buckets.TryGetValue(key, out var l)) buckets[key] = l = new();
            l.Add((p, half));
        }

        public (int, int) Key(float x, float z) => ((int)MathF.Floor(x / Bucket), (int)MathF.Floor(z / Bucket));

        /// <summary>The buckets within <paramref name="reach"/> metres of any sample.</summary>
        public HashSet<(int, int)> Corridor(float reach)
        {
            int k = (int)MathF.Ceiling(reach / Bucket);
            var set = new HashSet<(int, int)>();
            foreach (var (bx, bz) in buckets.Keys)
                for (int dx = -k; dx <= k; dx++)
                    for (int dz = -k; dz <= k; dz++)
                        if (dx * dx + dz * dz <= (k + 1) * (k + 1)) set.Add((bx + dx, bz + dz));
            return set;
        }

        public bool Nearest(float x, float z, out float y, out float gap, out float half)
        {
            int bx = (int)MathF.Floor(x / Bucket), bz = (int)MathF.Floor(z / Bucket);
            float best = float.MaxValue; y = 0f; half = 0f;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!buckets.TryGetValue((bx + dx, bz + dz), out var l)) continue;
                    foreach (var (p, h) in l)
                    {
                        float ex = p.X - x, ez = p.Z - z, s = ex * ex + ez * ez;
                        if (s < best) { best = s; y = p.Y; half = h; }
                    }
                }
            gap = MathF.Sqrt(best);
            return best < float.MaxValue;
        }
    }
}
