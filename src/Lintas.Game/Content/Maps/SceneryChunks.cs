/*
 * Gathers map geometry in mesh builders and tracks which ground is already taken. Callers fetch a
 * chunk by position and group and append to its builders; emitting then walks the chunks in key
 * order and appends the finished meshes to the caller's list. Geometry must therefore be in place
 * before emission starts. The occupancy grid is independent of the chunks: a caller tests a circle
 * with Free and records it with a separate Add.
 */
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Maps;

/// <summary>
/// Mesh builders per map chunk (200 m squares), material and group, shared by scenery and facility visuals so a
/// chunk draws in one call per material.
/// </summary>
internal sealed class SceneryChunks
{
    internal sealed class Chunk
    {
        public readonly MeshBuilder Facade = new(), Roof = new(), Plain = new(), Foliage = new(), Water = new(), Asphalt = new(), Marking = new(), Glass = new(), Land = new(), Sign = new();
        /// <summary>
        /// X and Z are the middle of the square; Y is the height of whichever point first created
        /// the chunk, and later points leave it alone.
        /// </summary>
        public Vector3 Centre;
        public string Group = "";
        /// <summary>
        /// EmitSteps paces itself by this sum, so a new builder has to be counted here as well as
        /// emitted there.
        /// </summary>
        public int VertexCount => Facade.VertexCount + Roof.VertexCount + Plain.VertexCount + Foliage.VertexCount + Water.VertexCount
            + Asphalt.VertexCount + Marking.VertexCount + Glass.VertexCount + Land.VertexCount + Sign.VertexCount;
    }

    private readonly Dictionary<(string, int, int), Chunk> chunks = new();

    public Chunk At(Vector3 p, string group = "")
    {
        // Floor keeps squares equal in size across zero: with 200 m squares x = -10 falls in -1
        // and x = 10 in 0, where a plain cast would put both in 0. A null group shares the chunks
        // of "".
        var key = (group ?? "", (int)MathF.Floor(p.X / MapGeometry.ChunkLength), (int)MathF.Floor(p.Z / MapGeometry.ChunkLength));
        if (!chunks.TryGetValue(key, out var c))
        {
            c = new Chunk
            {
                Centre = new Vector3((key.Item2 + 0.5f) * MapGeometry.ChunkLength, p.Y, (key.Item3 + 0.5f) * MapGeometry.ChunkLength),
                Group = key.Item1,
            };
            chunks[key] = c;
        }
        return c;
    }

    /// <summary>One mesh per non-empty chunk and material (split at the vertex limit), in a stable order.</summary>
    public void Emit(List<MapMesh> into)
    {
        foreach (var _ in EmitSteps(into)) { }
    }

    /// <summary>As <see cref="Emit"/>, pausing after a chunk once enough vertices have been copied into meshes since the last pause.</summary>
    public IEnumerable<int> EmitSteps(List<MapMesh> into)
    {
        const int VerticesPerStep = 20000;
        int vertices = 0;
        // The keys are copied when enumeration begins, so a chunk created during a pause is not
        // emitted. Sorting by group, then x, then z makes the order independent of insertion.
        var keys = new List<(string, int, int)>(chunks.Keys);
        keys.Sort();
        foreach (var key in keys)
        {
            var c = chunks[key];
            string n = $"{key.Item2}-{key.Item3}";
            string prefix = key.Item1 == FacilityBuilder.VisualsGroup ? "Facility " : "";
            // Group "A" at square (3, 2) gives "Facades A 3-2"; the facility group is marked by
            // its prefix instead.
            if (key.Item1.Length > 0 && prefix.Length == 0) n = key.Item1 + " " + n;
            Add(into, prefix + "Facades " + n, c.Facade, MapMaterial.Facade, c);
            Add(into, prefix + "Roofs " + n, c.Roof, MapMaterial.Roof, c);
            Add(into, prefix + "Props " + n, c.Plain, MapMaterial.Plain, c);
            Add(into, prefix + "Foliage " + n, c.Foliage, MapMaterial.Foliage, c);
            Add(into, prefix + "Water " + n, c.Water, MapMaterial.Paddy, c);
            Add(into, prefix + "Yards " + n, c.Asphalt, MapMaterial.Asphalt, c);
            Add(into, prefix + "Yard markings " + n, c.Marking, MapMaterial.Marking, c);
            Add(into, prefix + "Glass " + n, c.Glass, MapMaterial.Glass, c);
            Add(into, prefix + "Landscape " + n, c.Land, MapMaterial.Landscape, c);
            Add(into, prefix + "Signs " + n, c.Sign, MapMaterial.Sign, c);
            vertices += c.VertexCount;
            // Checked only after a whole chunk, so chunks of 12000 and 15000 vertices pause at
            // 27000. The value yielded is the list's total size, and a remainder below the limit
            // ends without a pause.
            if (vertices >= VerticesPerStep) { vertices = 0; yield return into.Count; }
        }
    }

    private static void Add(List<MapMesh> into, string name, MeshBuilder b, MapMaterial m, Chunk c)
    {
        if (b.VertexCount == 0) return;
        foreach (var mesh in b.ToMeshes(name)) into.Add(new MapMesh(name, mesh, m, false, c.Centre) { Group = c.Group });
    }
}

/// <summary>Footprints already taken (facilities, buildings), bucketed on a 25 m grid for quick overlap tests.</summary>
internal sealed class Occupancy
{
    private const float Cell = 25f;
    /// <summary>
    /// A circle is listed in every cell its bounding square touches: x = 23 with radius 5 spans 18
    /// to 28, so columns 0 and 1. Overlapping circles thus share at least one cell, and Free need
    /// only search the cells under its own square.
    /// </summary>
    private readonly Dictionary<(int, int), List<(Vector2 c, float r)>> cells = new();

    public void Add(Vector3 p, float radius)
    {
        int x0 = (int)MathF.Floor((p.X - radius) / Cell), x1 = (int)MathF.Floor((p.X + radius) / Cell);
        int z0 = (int)MathF.Floor((p.Z - radius) / Cell), z1 = (int)MathF.Floor((p.Z + radius) / Cell);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue((x, z), out var l)) cells[(x, z)] = l = new();
                l.Add((new Vector2(p.X, p.Z), radius));
            }
    }

    /// <summary>
    /// Height is ignored. Circles that just touch count as free: radii 5 and 3 at distance 8
    /// compare 64 &lt; 64, which is false.
    /// </summary>
    public bool Free(Vector3 p, float radius)
    {
        var q = new Vector2(p.X, p.Z);
        int x0 = (int)MathF.Floor((p.X - radius) / Cell), x1 = (int)MathF.Floor((p.X + radius) / Cell);
        int z0 = (int)MathF.Floor((p.Z - radius) / Cell), z1 = (int)MathF.Floor((p.Z + radius) / Cell);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue((x, z), out var l)) continue;
                foreach (var (c, r) in l)
                    if (Vector2.DistanceSquared(c, q) < (r + radius) * (r + radius)) return false;
            }
        return true;
    }
}
