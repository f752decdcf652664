using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Maps;

/// <summary>
/// The soft round shadows on the ground under the scenery's trees: one small patch per tree (a 2x2 grid of quads
/// laid on the ground's own heights so slopes do not swallow it), merged per group and per
/// <see cref="CellSize"/> square so a whole stretch of road draws its tree shadows in one call.
/// </summary>
internal static class TreeShadows
{
    /// <summary>Side of the square whose tree shadows share one mesh: wider than a scenery chunk, because each extra mesh is a draw call.</summary>
    public const float CellSize = 1000f;

    /// <summary>Height above the ground, enough to stay clear of it where the ground bends under a patch.</summary>
    public const float Lift = 0.06f;

    /// <summary>
    /// The shadow meshes of <paramref name="crowns"/>, in a stable order. <paramref name="ground"/> gives the
    /// ground's height; where there is none the patch lies at the tree's foot.
    /// </summary>
    public static List<MapMesh> Build(List<(Vector3 Foot, float Radius, string Group)> crowns, MapGeometry.TerrainSurface? ground)
    {
        var cells = new Dictionary<(string, int, int), MeshBuilder>();
        var centres = new Dictionary<(string, int, int), (Vector3 sum, int n)>();
        foreach (var (foot, radius, group) in crowns)
        {
            var key = (group ?? "", (int)MathF.Floor(foot.X / CellSize), (int)MathF.Floor(foot.Z / CellSize));
            if (!cells.TryGetValue(key, out var b)) cells[key] = b = new MeshBuilder();
            Patch(b, foot, MathF.Max(0.3f, radius), ground);
            centres[key] = centres.TryGetValue(key, out var c) ? (c.sum + foot, c.n + 1) : (foot, 1);
        }
        var keys = new List<(string, int, int)>(cells.Keys);
        keys.Sort();
        var list = new List<MapMesh>(keys.Count);
        foreach (var key in keys)
        {
            string name = key.Item1.Length > 0 ? $"Tree shadows {key.Item1} {key.Item2}-{key.Item3}" : $"Tree shadows {key.Item2}-{key.Item3}";
            var (sum, n) = centres[key];
            foreach (var mesh in cells[key].ToMeshes(name))
                list.Add(new MapMesh(name, mesh, MapMaterial.TreeShadow, false, sum / n) { Group = key.Item1 });
        }
        return list;
    }

    private static void Patch(MeshBuilder b, Vector3 foot, float radius, MapGeometry.TerrainSurface? ground)
    {
        int first = b.VertexCount;
        for (int i = 0; i <= 2; i++)
            for (int j = 0; j <= 2; j++)
            {
                float x = foot.X + (i - 1) * radius, z = foot.Z + (j - 1) * radius;
                float y = ground is not null && ground.TryHeight(x, z, out float h) ? h : foot.Y;
                b.AddVertex(new Vector3(x, y + Lift, z), Vector3.UnitY, new Vector2(i * 0.5f, j * 0.5f), Color.white);
            }
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
            {
                int a = first + i * 3 + j, c = a + 1, d = a + 4, e = a + 3;
                // clockwise seen from above, as the ground's own cells
                b.AddTriangleIndices(a, c, d);
                b.AddTriangleIndices(a, d, e);
            }
    }
}
