using Lintas.Game.Content.Maps;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Maps;

public class RoadSurfaceTests
{
    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(MapLoader.MapsFolder, "*.json").Order(StringComparer.Ordinal)) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    /// <summary>Nothing stands on a lane: the first thing a ray straight down meets is the asphalt itself.</summary>
    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryLane_IsOpenAsphalt(string name)
    {
        using var host = new TestHost();
        var built = host.Build(() => MapSceneBuilder.Build(MapLoader.LoadByName(name).Map!));
        host.Step(2);
        var problems = OpenLaneProblems(built);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>With the whole world loaded, no town's ground covers the road of a connection leaving it, or the other way round.</summary>
    [Fact]
    public void WholeWorldTogether_EveryLaneIsOpenAsphalt()
    {
        using var host = new TestHost();
        var maps = Directory.GetFiles(MapLoader.MapsFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Where(n => n != "Sandbox").ToList();
        var built = host.Build(() => maps.Select(n => MapSceneBuilder.Build(MapLoader.LoadByName(n!).Map!)).ToList());
        host.Step(2);
        var problems = built.SelectMany(OpenLaneProblems).Take(8).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static List<string> OpenLaneProblems(BuiltMap built)
    {
        var problems = new List<string>();
        foreach (var chain in built.Network.Chains)
            for (int i = 0; i + 1 < chain.Points.Count && problems.Count < 5; i++)
            {
                var a = chain.Points[i];
                var b = chain.Points[i + 1];
                for (float t = 0f; t < 1f; t += 0.25f)
                {
                    var p = Vector3.Lerp(a, b, t);
                    if (!Physics.Raycast(p + new Vector3(0f, 6f, 0f), new Vector3(0f, -1f, 0f), out var hit, 12f, ~0, QueryTriggerInteraction.Ignore)) continue;
                    if (hit.point.Y > p.Y + 0.12f)
                        problems.Add($"{built.Data.name} {chain.Road} lane {chain.Lane} at ({p.X:F0}, {p.Z:F0}): {hit.collider?.name} {hit.point.Y - p.Y:F2} m above the lane");
                }
            }
        return problems;
    }
}
