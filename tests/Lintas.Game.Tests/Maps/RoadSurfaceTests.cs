/*
 * Checks that a road line can be thinned without leaving its curve, and that nothing in a built
 * map lies on top of a lane. The lane tests build one map, or all but Sandbox together, step the
 * host and let OpenLaneProblems cast rays down onto the lanes. That method returns descriptions
 * instead of asserting, so a failure can list several spots at once.
 */
using Lintas.Game.Content.Maps;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Maps;

public class RoadSurfaceTests
{
    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        // Sorted because the file system promises no order, which keeps the list of test cases
        // stable.
        foreach (var f in Directory.GetFiles(MapLoader.MapsFolder, "*.json").Order(StringComparer.Ordinal)) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    /// <summary>Thinned road lines keep every sampled point within 3 cm across and 4 mm vertically, and drop most points of a straight level street.</summary>
    [Fact]
    public void ThinnedRoadLine_StaysOnTheSampledCurve()
    {
        var straight = Enumerable.Range(0, 101).Select(i => new Vector3(0f, 0f, i * 2f)).ToList();
        var thin = MapGeometry.Thin(straight);
        Assert.InRange(thin.Count, 2, 12);
        Assert.Equal((straight[0], straight[^1]), (thin[0], thin[^1]));

        // a 300 m bend on a gentle crest: points kept where the chord would leave the curve
        var bend = Enumerable.Range(0, 101).Select(i =>
        {
            // Points lie 2 m apart on a 300 m radius. A chord of length c leaves that arc by about
            // c * c / 2400: 8 m gives 0.027 m and fits the 3 cm limit, 10 m gives 0.042 m and does
            // not.
            float a = i * 2f / 300f;
            return new Vector3(300f * (1f - MathF.Cos(a)), 0.5f * MathF.Sin(i / 100f * MathF.PI), 300f * MathF.Sin(a));
        }).ToList();
        var kept = MapGeometry.Thin(bend);
        Assert.True(kept.Count < bend.Count, "nothing thinned on a gentle bend");
        foreach (var p in bend)
        {
            float best = float.MaxValue, bestUp = 0f;
            for (int k = 0; k + 1 < kept.Count; k++)
            {
                var a = kept[k]; var b = kept[k + 1];
                var ab = new Vector2(b.X - a.X, b.Z - a.Z);
                // The nearest spot is found in plan only, clamped to the segment; the height is
                // then compared at that same spot, so the two errors are judged apart.
                float t = Math.Clamp(Vector2.Dot(new Vector2(p.X - a.X, p.Z - a.Z), ab) / ab.LengthSquared(), 0f, 1f);
                var q = Vector3.Lerp(a, b, t);
                float d = new Vector2(p.X - q.X, p.Z - q.Z).Length();
                if (d < best) { best = d; bestUp = MathF.Abs(p.Y - q.Y); }
            }
            Assert.True(best <= 0.031f && bestUp <= 0.0045f, $"{p} is {best:F3} m across and {bestUp:F4} m up from the thinned line");
        }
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
        // SelectMany is lazy, so the search stops once eight problems are found.
        var problems = built.SelectMany(OpenLaneProblems).Take(8).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static List<string> OpenLaneProblems(BuiltMap built)
    {
        var problems = new List<string>();
        // The cap is tested once per segment, so a list can pass five: four found, plus up to four
        // samples in the next segment.
        foreach (var chain in built.Network.Chains)
            for (int i = 0; i + 1 < chain.Points.Count && problems.Count < 5; i++)
            {
                var a = chain.Points[i];
                var b = chain.Points[i + 1];
                // The end point is left to the next segment, which samples it at t = 0.
                for (float t = 0f; t < 1f; t += 0.25f)
                {
                    var p = Vector3.Lerp(a, b, t);
                    // The ray runs from 6 m above the lane to 6 m below, so anything wholly higher
                    // than that is not met. Triggers are ignored, as they are not solid.
                    if (!Physics.Raycast(p + new Vector3(0f, 6f, 0f), new Vector3(0f, -1f, 0f), out var hit, 12f, ~0, QueryTriggerInteraction.Ignore)) continue;
                    if (hit.point.Y > p.Y + 0.12f)
                        problems.Add($"{built.Data.name} {chain.Road} lane {chain.Lane} at ({p.X:F0}, {p.Z:F0}): {hit.collider?.name} {hit.point.Y - p.Y:F2} m above the lane");
                }
            }
        return problems;
    }
}
