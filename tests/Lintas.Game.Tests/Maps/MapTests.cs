/*
 * Tests the way from map JSON to geometry: MapLoader turns text into a result with either a map or
 * an error, RoadNetwork derives lane chains from the map, and MapGeometry and Scenery make meshes
 * from them. The first tests check the Sandbox map and what is built from it; the rest feed the
 * loader broken, extreme and shipped maps. A refusal is expected as a result with Ok false and,
 * for parsed text, an error that starts with the file name, not as an exception.
 */
using Lintas.Game.Content.Maps;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Maps;

public class MapTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    private static MapData Sandbox()
    {
        var r = MapLoader.LoadByName("Sandbox");
        // The loader's own message goes into the assert, so a broken Sandbox file explains itself
        // in the test that loads it.
        Assert.True(r.Ok, r.Error);
        return r.Map!;
    }

    [Fact]
    public void Sandbox_IsALoopOfTwoKilometresWithASixPercentHillAndAJunction()
    {
        var net = new RoadNetwork(Sandbox());
        var loop = net.Road("loop")!;
        Assert.InRange(loop.Path.Length, 2000f, 2600f);
        float maxGrade = 0f;
        var s = loop.Path.Samples;
        for (int i = 1; i < s.Count; i++)
        {
            // Grade is rise over horizontal run, so height is left out here: 0.6 m up over 10 m is
            // 0.06.
            float run = MathF.Sqrt((s[i].X - s[i - 1].X) * (s[i].X - s[i - 1].X) + (s[i].Z - s[i - 1].Z) * (s[i].Z - s[i - 1].Z));
            // Steps of half a metre or less are skipped, since dividing by a run near zero would
            // turn a tiny height difference into a steep grade.
            if (run > 0.5f) maxGrade = MathF.Max(maxGrade, MathF.Abs(s[i].Y - s[i - 1].Y) / run);
        }
        Assert.InRange(maxGrade, 0.05f, 0.075f);
        // the spur's lanes reach the loop and the loop's lanes turn into the spur
        var spurIn = net.Chains.Single(c => c.Road == "spur" && !c.Forward);
        // The spur's lane runs on into the loop through Next, while the loop's lanes reach the
        // spur through Branches; both refer to chains by index into net.Chains.
        Assert.Contains(spurIn.Next, l => net.Chains[l.Chain].Road == "loop");
        Assert.Contains(net.Chains.Where(c => c.Road == "loop"), c => c.Branches.Any(b => net.Chains[b.To.Chain].Road == "spur"));
    }

    [Fact]
    public void Lanes_KeepLeft_KerbLaneIsOutermost()
    {
        var net = new RoadNetwork(Sandbox());
        var loop = net.Road("loop")!;
        var fwd = net.Chains.Single(c => c.Road == "loop" && c.Forward);
        // a forward lane lies to the left of the centre line as seen along the road
        var p = fwd.Points[3];
        // Nearest gives the distance along the road, from which PointAt and RightAt give the
        // centre point and the rightward direction there. A negative dot product means left, and
        // below -1 means more than 1 m to the left.
        float d = loop.Path.Nearest(p, out _);
        var toLane = p - loop.Path.PointAt(d);
        Assert.True(Vector3.Dot(toLane, loop.Path.RightAt(d)) < -1f);
        var rev = net.Chains.Single(c => c.Road == "loop" && !c.Forward);
        Assert.True(Vector3.Distance(rev.Points[0], fwd.Points[0]) > 3f);
    }

    [Fact]
    public void Geometry_TerrainStaysBelowTheAsphalt_SceneryIsSeeded()
    {
        var map = Sandbox();
        var net = new RoadNetwork(map);
        var roads = MapGeometry.Roads(net);
        var terrain = MapGeometry.Terrain(map, net);
        Assert.Contains(roads, m => m.Material == MapMaterial.Marking);
        var loop = net.Road("loop")!;
        foreach (var chunk in terrain)
            foreach (var v in chunk.Mesh.vertices)
            {
                float d = loop.Path.Nearest(v, out float gap2);
                // Nearest returns the squared gap, so the half width is squared too: with a half
                // width of 4, a vertex 3 away gives 9 < 16 and is checked, while one 5 away gives
                // 25 and is not.
                if (gap2 < loop.HalfWidth * loop.HalfWidth)
                    Assert.True(v.Y < loop.Path.PointAt(d).Y - 0.1f, $"terrain pokes through the road at {v}");
            }
        // Built twice from the same input, so randomness that changes the vertex total between
        // runs fails the last assert.
        var a = Scenery.Build(map, net);
        var b = Scenery.Build(map, net);
        Assert.True(a.Buildings > 40, $"only {a.Buildings} buildings");
        Assert.True(a.Trees > 20, $"only {a.Trees} trees");
        Assert.NotEmpty(a.LampHeads);
        Assert.Equal(a.Meshes.Sum(m => m.Mesh.vertexCount), b.Meshes.Sum(m => m.Mesh.vertexCount));
    }

    [Theory]
    [InlineData("{", "is malformed")]
    [InlineData("""{"version":1,"name":"X","roads":[]}""", "roads: a map needs at least one road")]
    [InlineData("""{"version":1,"name":"X","roads":[{"id":"a","points":[[0,0,0]]}]}""", "roads[0].points: needs at least 2 points")]
    [InlineData("""{"version":1,"name":"X","roads":[{"id":"a","points":[[0,0,0],[0,0]]}]}""", "roads[0].points[1]: needs [x, y, z]")]
    [InlineData("""{"version":1,"name":"X","roads":[{"id":"a","points":[[0,0,0],[0,0,9]],"laneWidth":9}]}""", "roads[0].laneWidth")]
    [InlineData("""{"version":1,"name":"X","roads":[{"id":"a","points":[[0,0,0],[0,0,9]]}],"scenery":[{"road":"b"}]}""", "scenery[0].road: no road 'b'")]
    [InlineData("""{"version":3,"name":"X"}""", "version")]
    public void BadMap_NamesTheFileAndTheField(string json, string expected)
    {
        // The name passed in has to come back at the front of the error, ahead of a field path
        // such as roads[0].points[1], whose indices count from zero.
        var r = MapLoader.Parse(json, "Broken.json");
        Assert.False(r.Ok);
        Assert.StartsWith("Broken.json: ", r.Error);
        Assert.Contains(expected, r.Error);
    }

    /// <summary>
    /// A valid 100 m road for the cases whose bad value lies elsewhere; it takes the place of the
    /// token ROAD. The match is case-sensitive, so the keys roads and road are left alone.
    /// </summary>
    private const string Road = """{"id":"a","points":[[0,0,0],[0,0,100]]}""";

    // each a map the loader took before and the builder then choked on (memory, an exception, a broken physics step)
    [Theory]
    [InlineData("""{"version":1,"name":"X","roads":[{"id":"a","points":[[0,0,0],[0,0,1e9]]}]}""", "roads[0].points[1][2]: 1000000000 is beyond the world bound")]
    [InlineData("""{"version":1,"name":"X","roads":[{"id":"a","points":[[0,0,0],[0,"NaN",100]]}]}""", "roads[0].points[1][1]: is not a finite number")]
    [InlineData("""{"version":1,"name":"X","roads":[{"id":"a","points":[[0,0,0],[150000,0,0],[150000,0,150000]]}]}""", "roads[0].points: the road is 300 km long")]
    [InlineData("""{"version":1,"name":"X","roads":[{"id":"a","points":[[0,0,0],[0,0,100]],"lanesPerDirection":1000}]}""", "roads[0].lanesPerDirection: 1000")]
    [InlineData("""{"version":1,"name":"X","roads":[ROAD],"terrain":{"corridor":"Infinity"}}""", "terrain.corridor: is not a finite number")]
    [InlineData("""{"version":1,"name":"X","roads":[ROAD],"terrain":{"corridor":90000}}""", "terrain.corridor: 90000 is more than 5000")]
    [InlineData("""{"version":1,"name":"X","roads":[ROAD],"terrain":{"min":["-Infinity",0],"max":[100,100]}}""", "terrain.min[0]: is not a finite number")]
    [InlineData("""{"version":1,"name":"X","roads":[ROAD],"terrain":{"min":[-150000,-150000],"max":[150000,150000],"cell":20}}""", "terrain.min/max: the box holds 225,000,000 cells")]
    [InlineData("""{"version":1,"name":"X","roads":[ROAD],"terrain":{"hills":"NaN"}}""", "terrain.hills: is not a finite number")]
    [InlineData("""{"version":1,"name":"X","roads":[ROAD],"terrain":{"water":[[0,0,10,10,1e30]]}}""", "terrain.water[0][4]")]
    [InlineData("""{"version":1,"name":"X","roads":[ROAD],"scenery":[{"road":"a","setback":"NaN"}]}""", "scenery[0].setback: is not a finite number")]
    [InlineData("""{"version":1,"name":"X","roads":[ROAD],"spawn":{"road":"a","distance":"Infinity"}}""", "spawn.distance: is not a finite number")]
    [InlineData("""{"version":2,"name":"X","roads":[ROAD],"facilities":[{"kind":"terminal","id":"t","road":"a","town":"X","size":[12,6,60000]}]}""", "facilities[0].size: a side is more than 20000")]
    [InlineData("""{"version":2,"name":"X","roads":[ROAD],"facilities":[{"kind":"terminal","id":"t","road":"a","town":"X","count":1000000}]}""", "facilities[0].count: 1000000")]
    [InlineData("""{"version":2,"name":"X","roads":[ROAD],"facilities":[{"kind":"terminal","id":"t","road":"a","town":"X","values":{"fee":1e300}}]}""", "facilities[0].values.fee")]
    [InlineData("""{"version":2,"name":"X","roads":[ROAD],"facilities":[{"kind":"terminal","id":"t","road":"a","town":"X","nodes":[{"road":"a","distance":"NaN"}]}]}""", "facilities[0].nodes[0].distance: is not a finite number")]
    [InlineData("""{"version":2,"name":"X","roads":[ROAD],"backdrop":[{"from":[0,0],"to":[1e7,0]}]}""", "backdrop[0].to[0]")]
    [InlineData("""{"version":2,"name":"X","roads":[ROAD],"backdrop":[{"from":[0,0],"to":[10,0],"peaks":100000}]}""", "backdrop[0].peaks: 100000")]
    public void AbsurdNumbers_AreRefusedAtLoad_NamingTheFileAndTheField(string json, string expected)
    {
        // Some expected figures can be worked out: two legs of 150,000 m make 300 km, and a box
        // 300,000 m wide with 20 m cells holds 15,000 by 15,000 = 225,000,000. NaN and Infinity
        // are written as strings because JSON has no number for them.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var r = MapLoader.Parse(json.Replace("ROAD", Road), "Absurd.json");
        Assert.False(r.Ok, "the map was accepted");
        Assert.StartsWith("Absurd.json: ", r.Error);
        Assert.Contains(expected, r.Error);
        // The refusal must come from looking at the numbers, not from starting to build with them,
        // hence the time limit.
        Assert.True(watch.ElapsedMilliseconds < 500, $"took {watch.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void EveryShippedMap_PassesTheBounds()
    {
        foreach (var file in Directory.GetFiles(MapLoader.MapsFolder, "*.json"))
        {
            // The folder is read at run time, so a newly added map is covered with no change here.
            var r = MapLoader.LoadFile(file);
            Assert.True(r.Ok, r.Error);
        }
    }

    [Fact]
    public void LoadByName_RefusesPaths()
    {
        // A name with path parts and a name without a map both have to give Ok false, not throw.
        Assert.False(MapLoader.LoadByName("../secrets").Ok);
        Assert.False(MapLoader.LoadByName("NoSuchTown").Ok);
    }
}
