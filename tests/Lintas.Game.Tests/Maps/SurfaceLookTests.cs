using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Models;
using Lintas.Platform.Rendering;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Maps;

/// <summary>The surface textures, the road's texture coordinates and the shadows under the trees, on the shipped maps.</summary>
public class SurfaceLookTests
{
    public static TheoryData<string> Textures() => new() { "asphalt", "paint", "kerb", "grass", "paddy", "facade" };

    private static Texture2D Make(string name) => name switch
    {
        "asphalt" => SurfaceTextures.Asphalt(),
        "paint" => SurfaceTextures.Paint(),
        "kerb" => SurfaceTextures.Kerb(),
        "grass" => SurfaceTextures.Grass(),
        "paddy" => SurfaceTextures.Paddy(),
        _ => SurfaceTextures.Facade(),
    };

    /// <summary>
    /// Each surface is the same image every run, small, mipmapped, opaque and repeating, and its wrapped edges
    /// are no harsher than its inside (a seam would show as a line every few metres of road or field).
    /// </summary>
    [Theory]
    [MemberData(nameof(Textures))]
    public void SurfaceTexture_IsDeterministicSmallOpaqueAndTilesWithoutASeam(string name)
    {
        var a = Make(name);
        var b = Make(name);
        Assert.Equal(a.GetRawPixels(), b.GetRawPixels());
        Assert.InRange(a.width, 16, 256);
        Assert.InRange(a.height, 32, 256);
        Assert.True(a.Version > 0, "texture not applied");
        Assert.Equal(FilterMode.Bilinear, a.filterMode); // the renderer mipmaps bilinear textures
        Assert.Equal(TextureWrapMode.Repeat, a.wrapMode);
        var px = a.GetRawPixels();
        Assert.All(px, p => Assert.Equal(255, p.a));
        // not a flat fill: the texture carries detail
        Assert.True(px.Select(p => p.r + p.g + p.b).Distinct().Count() > 20, $"{name} is nearly flat");

        // the mean step across the wrap, against the mean step between all neighbouring columns (rows) inside
        int w = a.width, h = a.height;
        double Step(int x0, int y0, int x1, int y1)
        {
            var p = px[y0 * w + x0]; var q = px[y1 * w + x1];
            return Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
        }
        double acrossWrap = 0, acrossInside = 0, downWrap = 0, downInside = 0;
        for (int y = 0; y < h; y++)
        {
            acrossWrap += Step(w - 1, y, 0, y);
            for (int x = 0; x + 1 < w; x++) acrossInside += Step(x, y, x + 1, y) / (w - 1);
        }
        for (int x = 0; x < w; x++)
        {
            downWrap += Step(x, h - 1, x, 0);
            for (int y = 0; y + 1 < h; y++) downInside += Step(x, y, x, y + 1) / (h - 1);
        }
        Assert.True(acrossWrap <= acrossInside * 1.5 + 2 * h, $"{name}: seam across the wrap ({acrossWrap / h:F1} a pixel, inside {acrossInside / h:F1})");
        // a kerb block's joint and a floor's band sit on the wrap by design; every other surface runs on smoothly
        if (name is not ("kerb" or "facade"))
            Assert.True(downWrap <= downInside * 1.5 + 2 * w, $"{name}: seam down the wrap ({downWrap / w:F1} a pixel, inside {downInside / w:F1})");
    }

    /// <summary>The soft disc under trees is darkest in the middle and gone at its rim and corners, so a patch never shows its square.</summary>
    [Fact]
    public void SoftDisc_FadesToNothingAtItsRim()
    {
        var t = SurfaceTextures.SoftDisc();
        int n = t.width;
        Assert.Equal(TextureWrapMode.Clamp, t.wrapMode);
        Assert.True(t.GetPixel32(n / 2, n / 2).a > 200);
        foreach (var (x, y) in new[] { (0, 0), (n - 1, 0), (0, n / 2), (n / 2, n - 1), (n - 1, n - 1) })
            Assert.Equal(0, t.GetPixel32(x, y).a);
        Assert.True(t.GetPixel32(n / 2, n / 2).a > t.GetPixel32(n * 3 / 4, n / 2).a);
    }

    /// <summary>
    /// On every road of a connection and a town, the asphalt's v runs on unbroken from one chunk mesh to the next
    /// and counts metres along the road, so the grain and patches neither jump at a chunk's edge nor stretch.
    /// </summary>
    [Theory]
    [InlineData("JKT-CRB")]
    [InlineData("Jakarta")]
    public void RoadTexture_RunsOnUnbrokenFromChunkToChunk(string mapName)
    {
        var map = MapLoader.LoadByName(mapName).Map!;
        var net = new RoadNetwork(map);
        var meshes = MapGeometry.Roads(net, map.junctions ?? []);
        foreach (var road in net.Roads)
        {
            var chunks = meshes.Where(m => m.Material == MapMaterial.Asphalt && m.Name.StartsWith($"Road {road.Data.id}-", StringComparison.Ordinal))
                .OrderBy(m => int.Parse(m.Name[(m.Name.LastIndexOf('-') + 1)..])).ToList();
            Assert.NotEmpty(chunks);
            float vEnd = float.NaN;
            foreach (var c in chunks)
            {
                var uv = c.Mesh.uv;
                var v = c.Mesh.vertices;
                if (!float.IsNaN(vEnd)) Assert.True(MathF.Abs(uv[0].Y - vEnd) < 1e-3f, $"{c.Name} starts at v {uv[0].Y}, the chunk before ended at {vEnd}");
                // v per metre along the strip: the left edge's steps over their length
                for (int i = 2; i < v.Length; i += 2)
                {
                    float metres = Vector3.Distance(v[i], v[i - 2]), dv = uv[i].Y - uv[i - 2].Y;
                    if (metres > 0.5f) Assert.InRange(dv * SurfaceTextures.AsphaltMetres / metres, 0.8f, 1.25f);
                }
                Assert.Equal(0f, uv[0].X);
                Assert.Equal(1f, uv[1].X);
                vEnd = uv[^1].Y;
            }
            Assert.True(MathF.Abs(vEnd - road.Path.Length / SurfaceTextures.AsphaltMetres) < 0.05f, $"{road.Data.id} ends at v {vEnd}, its length is {road.Path.Length} m");
        }
    }

    /// <summary>The built map's surfaces wear their textures; ground, road and paint take the sun's shadow without casting any.</summary>
    [Fact]
    public void MapMaterials_TextureEverySurface_GroundAndRoadCastNoSunShadow()
    {
        var mats = new MapMaterials();
        foreach (var kind in new[] { MapMaterial.Asphalt, MapMaterial.Marking, MapMaterial.Kerb, MapMaterial.Terrain, MapMaterial.Facade, MapMaterial.Roof, MapMaterial.Paddy, MapMaterial.TreeShadow })
            Assert.NotNull(mats.For(kind).mainTexture);
        foreach (var kind in new[] { MapMaterial.Asphalt, MapMaterial.Marking, MapMaterial.Terrain, MapMaterial.Paddy })
            Assert.True(mats.For(kind).GetFloat(RenderSettings.NoSunShadow) > 0f, $"{kind} casts sun shadows");
        foreach (var kind in new[] { MapMaterial.Facade, MapMaterial.Roof, MapMaterial.Plain, MapMaterial.Foliage })
            Assert.Equal(0f, mats.For(kind).GetFloat(RenderSettings.NoSunShadow));
        Assert.True(mats.For(MapMaterial.TreeShadow).isTransparent);
        // every map shares one set of textures
        Assert.Same(mats.For(MapMaterial.Asphalt).mainTexture, new MapMaterials().For(MapMaterial.Asphalt).mainTexture);
    }

    /// <summary>
    /// A connection built for play: every tree has one soft patch (nine vertices) lying just above the ground
    /// colliders under it, the patches share a handful of meshes, and they hide with their trees.
    /// </summary>
    [Fact]
    public void TreeShadows_LieOnTheGroundUnderEveryTree_InFewMeshes()
    {
        using var host = new TestHost();
        var built = host.Build(() => MapSceneBuilder.Build(MapLoader.LoadByName("JKT-CRB").Map!));
        host.Step(2);
        var scenery = built.Scenery!;
        Assert.True(scenery.TreeCrowns.Count > 100, $"only {scenery.TreeCrowns.Count} trees");
        Assert.Equal(scenery.Trees, scenery.TreeCrowns.Count);

        var shadows = built.Root.GetComponentsInChildren<MeshFilter>(true).Where(f => f.gameObject.name.StartsWith("Tree shadows", StringComparison.Ordinal)).ToList();
        Assert.Equal(scenery.TreeCrowns.Count * 9, shadows.Sum(f => f.sharedMesh!.vertexCount));
        Assert.InRange(shadows.Count, 1, 16);

        int terrain = LayerMask.GetMask("Terrain", "Road"), checkedPoints = 0;
        foreach (var f in shadows)
        {
            var verts = f.sharedMesh!.vertices;
            for (int i = 4; i < verts.Length; i += 9 * 7) // the centre of every seventh patch
            {
                var p = verts[i];
                if (!Lintas.Platform.Physics.Physics.Raycast(p + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out var hit, 60f, terrain)) continue;
                checkedPoints++;
                Assert.True(MathF.Abs(p.Y - (hit.point.Y + TreeShadows.Lift)) < 0.03f, $"a tree's shadow at {p} floats or sinks: the ground is at {hit.point.Y:F2}");
            }
        }
        Assert.True(checkedPoints > 20, $"only {checkedPoints} shadows had ground under them");

        // the shadows of grouped trees go in their group's container, the others with the trees' quality group
        foreach (var f in shadows)
        {
            bool grouped = f.gameObject.name.Contains("pohon", StringComparison.Ordinal);
            var holder = f.transform.parent!.gameObject;
            if (grouped) Assert.NotSame(built.Trees, holder);
            else Assert.Same(built.Trees, holder);
        }
    }
}
