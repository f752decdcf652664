using Lintas.Game.Content.Maps;
using Lintas.Platform.Rendering;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Maps;

public class PaddyLookTests
{
    /// <summary>
    /// The rice plain of JKT-CRB as built for play: each paddy's floor is one upward face (nothing hidden under it),
    /// the fields are planted at different times (young, mature, ripening and flooded floors, the flooded ones
    /// bluer than green), and the foliage, rows and crowns together, stays within the triangles of leaves as
    /// back-to-back faces and rows as ridges near the road.
    /// </summary>
    [Fact]
    public void Paddies_AreFlatFloorsAtTheirOwnStage_AndTheFoliageStaysLean()
    {
        using var host = new TestHost();
        var built = host.Build(() => MapSceneBuilder.Build(MapLoader.LoadByName("JKT-CRB").Map!));
        var scenery = built.Scenery!;
        var floors = scenery.Meshes.Where(m => m.Material == MapMaterial.Paddy).ToList();
        Assert.NotEmpty(floors);
        var colours = new HashSet<Color32>();
        foreach (var f in floors)
        {
            Assert.All(f.Mesh.normals, n => Assert.True(n.Y > 0.99f, $"{f.Name} has a face turned {n}"));
            foreach (var c in f.Mesh.colors) colours.Add(c);
        }
        Assert.True(colours.Count >= 4, $"only {colours.Count} kinds of paddy");
        Assert.Contains(colours, c => c.b > c.g);

        int foliage = scenery.Meshes.Where(m => m.Material == MapMaterial.Foliage).Sum(m => m.Mesh.triangles.Length / 3);
        int fields = floors.Sum(f => f.Mesh.vertexCount) / 4;
        Assert.True(fields > 50, $"only {fields} paddies");
        // about 50 a tree or paddy today; fronds, leaves and rows as boxes came to 140
        Assert.True(foliage <= 70 * (scenery.Trees + fields), $"{foliage} foliage triangles for {scenery.Trees} trees and {fields} paddies");
    }

    /// <summary>
    /// The coast road's plain reads as growing rice: only a few paddies lie flooded for planting (their floors bluer
    /// than green), the rest are young, mature or ripening.
    /// </summary>
    [Fact]
    public void CoastPlain_IsMostlyGrowingRice_WithAFewFloodedPaddies()
    {
        using var host = new TestHost();
        var built = host.Build(() => MapSceneBuilder.Build(MapLoader.LoadByName("CRB-SMG").Map!));
        int fields = 0, flooded = 0;
        foreach (var f in built.Scenery!.Meshes.Where(m => m.Material == MapMaterial.Paddy))
            for (int i = 0; i < f.Mesh.colors.Length; i += 4)
            {
                fields++;
                if (f.Mesh.colors[i].b > f.Mesh.colors[i].g) flooded++;
            }
        Assert.True(fields > 100, $"only {fields} paddies");
        Assert.InRange(flooded / (float)fields, 0.02f, 0.1f);
    }
}
