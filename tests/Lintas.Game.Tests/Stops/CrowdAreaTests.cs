/*
 * Checks that a crowd's burst keeps to both the traffic manager's car limit and its own spacing.
 * With room for two, Populate places one car at once and the second about 1.5 s later, both bound
 * for the lane's first waypoint. The loop steps the host and notes the time whenever spawnedAI
 * rises.
 */
using Lintas.Game.Stops;
using Lintas.Game.Tests.Traffic;
using Lintas.Game.Traffic;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Stops;

public class CrowdAreaTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Burst_OfFiveWithRoomForTwo_PlacesTwoCarsOneAndAHalfSecondsApart_OnTheSpawnPoint()
    {
        var m = TrafficFixture.Manager(host, maxAI: 2);
        var lane = TrafficFixture.Lane(host, new Vector3(0f, 0f, 10f), 4);
        var start = host.Build(() => TrafficFixture.Node(Vector3.Zero, lane[0]));
        var area = host.Build(() =>
        {
            var a = new GameObject("crowd").AddComponent<CrowdArea>();
            a.spawnPoint = start;
            return a;
        });
        host.Step();
        float t0 = Time.time;
        var placed = new List<float>();
        area.Populate();
        placed.Add(0f);
        Assert.Equal(1, m.spawnedAI);
        var heading = new List<Waypoint?> { AIWheelDrive.Active[^1].waypoint };
        // it has driven off the spot by the next one (while a car stands there the burst skips its turn)
        AIWheelDrive.Active[0].Place(new Vector3(-20f, 0.15f, 20f), null);
        // Five cars 1.5 s apart would end at 6 s, so nine seconds is long enough for a car beyond
        // the limit to show up.
        while (Time.time - t0 < 9f)
        {
            int n = m.spawnedAI;
            host.Step();
            if (m.spawnedAI > n)
            {
                placed.Add(Time.time - t0);
                heading.Add(AIWheelDrive.Active[^1].waypoint);
                Assert.True(Vector3.Distance(AIWheelDrive.Active[^1].transform.position, start.transform.position) < 1f);
            }
        }
        Assert.Equal(2, placed.Count);
        // Compared to one decimal, which leaves room for the frame the spawn falls on.
        Assert.Equal(1.5f, placed[1], 1);
        Assert.All(heading, w => Assert.Same(lane[0], w));
    }
}
