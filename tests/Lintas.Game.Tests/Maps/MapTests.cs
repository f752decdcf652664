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
            float run = MathF.Sqrt((s[i].X - s[i - 1].X) * (s[i].X - s[i - 1].X) + (s[i].Z - s[i - 1].Z) * (s[i].Z - s[i - 1].Z));
            if (run > 0.5f) maxGrade = MathF.Max(maxGrade, MathF.Abs(s[i].Y - s[i - 1].Y) / run);
        }
        Assert.InRange(maxGrade, 0.05f, 0.075f);
        // the spur's lanes reach the loop and the loop's lanes turn into the spur
        var spurIn = net.Chains.Single(c => c.Road == "spur" && !c.Forward);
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
                if (gap2 < loop.HalfWidth * loop.HalfWidth)
                    Assert.True(v.Y < loop.Path.PointAt(d).Y - 0.1f, $"terrain pokes through the road at {v}");
            }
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
        var r = MapLoader.Parse(json, "Broken.json");
        Assert.False(r.Ok);
        Assert.StartsWith("Broken.json: ", r.Error);
        Assert.Contains(expected, r.Error);
    }

    [Fact]
    public void LoadByName_RefusesPaths()
    {
        Assert.False(MapLoader.LoadByName("../secrets").Ok);
        Assert.False(MapLoader.LoadByName("NoSuchTown").Ok);
    }
}
