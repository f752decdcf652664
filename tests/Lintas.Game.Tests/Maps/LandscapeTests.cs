/*
 * Checks how a map's landscape section turns into scenery: the landmarks each character builds,
 * the ground and deck at a ravine, a map without the section, and sections with bad values. Maps
 * come through MapLoader and are built by MapSceneBuilder inside the test host. The results are
 * then read from the scenery's landmark counts, from rays cast at the terrain and road layers, and
 * from the host's warnings.
 */
using Lintas.Game.Content.Maps;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Maps;

public class LandscapeTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// A failed load stops the test with the loader's own error as the message.
    /// </summary>
    private static MapData Load(string name)
    {
        var r = MapLoader.LoadByName(name);
        Assert.True(r.Ok, r.Error);
        return r.Map!;
    }

    /// <summary>
    /// A landmark that was never built has no entry and counts as zero, so the same helper serves
    /// the "at least" and the "none" checks.
    /// </summary>
    private static int Count(SceneryResult r, string what) => r.Landmarks.TryGetValue(what, out int n) ? n : 0;

    [Theory]
    [InlineData("CRB-SMG", "coast", "boat", 20, "beach", 20)]
    [InlineData("SMG-JGJ", "mountains", "cutting", 8, "bridge", 2)]
    [InlineData("JKT-BDG", "toll", "gantry", 5, "fence", 300)]
    [InlineData("BDG-JGJ", "forest", "teak", 300, "limestone", 20)]
    [InlineData("JKT-CRB", "plains", "village", 5, "house", 30)]
    public void ConnectionRoad_BuildsItsOwnCharacter(string map, string character, string first, int atLeast, string second, int secondAtLeast)
    {
        var data = Load(map);
        Assert.Equal(character, data.Landscape.character);
        Assert.Null(data.LandscapeProblem);
        var built = host.Build(() => MapSceneBuilder.Build(data));
        var r = built.Scenery!;
        Assert.True(Count(r, first) >= atLeast, $"{map}: {Count(r, first)} {first}");
        Assert.True(Count(r, second) >= secondAtLeast, $"{map}: {Count(r, second)} {second}");
        // the character is drawn in the map's chunks, not as objects of its own
        var meshes = built.Root.GetComponentsInChildren<Lintas.Platform.Rendering.MeshFilter>(true).Where(f => f.gameObject.name.StartsWith("Landscape ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(meshes);
        // Names must not repeat, so two landscape objects for the same chunk under one name would
        // fail here.
        Assert.Equal(meshes.Count, meshes.Select(m => m.gameObject.name).Distinct().Count());
        foreach (var m in meshes)
        {
            var b = m.sharedMesh!.bounds;
            // Adding the six numbers lets one check cover them all: a NaN or an infinity in any of
            // them keeps the sum from being finite.
            Assert.True(float.IsFinite(b.min.X + b.min.Y + b.min.Z + b.max.X + b.max.Y + b.max.Z), $"{m.gameObject.name}: bounds {b.min} {b.max}");
        }
        // no other character leaks in
        foreach (var other in new[] { "boat", "cutting", "gantry", "teak", "village" }.Where(o => o != first))
            Assert.Equal(0, Count(r, other));
        Assert.DoesNotContain(host.Warnings, w => w.Contains("landscape", StringComparison.Ordinal));
    }

    [Fact]
    public void Mountains_RavineDropsTheGroundBesideTheBridgeAndTheDeckStaysDrivable()
    {
        var data = Load("SMG-JGJ");
        var built = host.Build(() => MapSceneBuilder.Build(data));
        var road = built.Network.Roads[0];
        // Spots are distances along the first road, and the first one is at a bridge.
        float spot = data.Landscape.spots[0];
        var deck = road.Path.PointAt(spot);
        // 25 past the road's edge, far enough out for the ray to meet the ravine's ground instead
        // of the deck.
        var beside = deck + road.Path.RightAt(spot) * (road.HalfWidth + 25f);
        int terrain = LayerMask.GetMask("Terrain"), roadMask = LayerMask.GetMask("Road");
        Assert.True(Physics.Raycast(beside + Vector3.UnitY * 50f, -Vector3.UnitY, out var ground, 200f, terrain), "ground beside the bridge");
        // The two rays belong together: the terrain must lie more than 12 below the deck, while
        // the road layer stays within 0.5 of the path's height and does not follow the ground
        // down.
        Assert.True(ground.point.Y < deck.Y - 12f, $"ground {ground.point.Y:0.0} under a deck at {deck.Y:0.0}");
        Assert.True(Physics.Raycast(deck + Vector3.UnitY * 5f, -Vector3.UnitY, out var top, 20f, roadMask), "the road across the ravine");
        Assert.InRange(top.point.Y, deck.Y - 0.5f, deck.Y + 0.5f);
        // far from any bridge the ground still meets the road
        float away = (data.Landscape.spots[0] + data.Landscape.spots[1]) * 0.5f;
        var edge = road.Path.PointAt(away) + road.Path.RightAt(away) * (road.HalfWidth + 3f);
        Assert.True(Physics.Raycast(edge + Vector3.UnitY * 30f, -Vector3.UnitY, out var verge, 80f, terrain));
        Assert.InRange(verge.point.Y, road.Path.PointAt(away).Y - 2f, road.Path.PointAt(away).Y + 1f);
    }

    [Fact]
    public void OldMapWithoutLandscape_LoadsWithTheDefaultCharacter()
    {
        var data = Load("Sandbox");
        Assert.Equal(1, data.version);
        Assert.Equal(LandscapeData.None, data.Landscape.character);
        // A missing section is not a problem to report; the map gets the default character, with
        // no landmarks but with its ordinary buildings.
        Assert.Null(data.LandscapeProblem);
        var built = host.Build(() => MapSceneBuilder.Build(data));
        Assert.Empty(built.Scenery!.Landmarks);
        Assert.True(built.Scenery.Buildings > 0);
    }

    /// <summary>
    /// Each row gives the bad section, the field its warning must name and the character that
    /// survives. A bad character, or a section that is not an object, leaves it empty; a bad
    /// density or spots keeps the valid one.
    /// </summary>
    [Theory]
    [InlineData("{\"character\": \"volcano\"}", "landscape.character", "")]
    [InlineData("{\"character\": 7}", "landscape.character", "")]
    [InlineData("{\"character\": \"toll\", \"density\": \"lots\"}", "landscape.density", "toll")]
    [InlineData("{\"character\": \"mountains\", \"spots\": [100, \"x\"]}", "landscape.spots", "mountains")]
    [InlineData("\"coast\"", "landscape", "")]
    public void BadLandscape_OneLogLineNamingMapAndField_MapStillLoads(string section, string field, string character)
    {
        var text = File.ReadAllText(Path.Combine(MapLoader.MapsFolder, "JKT-CRB.json")).TrimEnd();
        // Everything from the key onward is cut off and replaced, then the root object is closed
        // again, which relies on landscape being the last entry in the file. Without the key the
        // index would be -1 and the slice would throw.
        int cut = text.LastIndexOf("\"landscape\"", StringComparison.Ordinal);
        text = text[..cut] + "\"landscape\": " + section + "\n}";
        var r = MapLoader.Parse(text, "JKT-CRB.json");
        Assert.True(r.Ok, r.Error);
        Assert.Equal(character, r.Map!.Landscape.character);
        host.Build(() => MapSceneBuilder.Build(r.Map));
        // Warnings are read after both parsing and building, so a second complaint about the field
        // from either step would fail the single-line check.
        var lines = host.Warnings.Where(w => w.Contains(field, StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains("JKT-CRB", lines[0]);
    }
}
