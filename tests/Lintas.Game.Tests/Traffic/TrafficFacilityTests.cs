/*
 * Tests how AttachAISpawner turns a facility from map data into an AISpawner. Two zones are
 * attached to the same small town: one has marker children, which must become lane nodes in its wp
 * list, and the other has none and must lead to a single warning. Lane, facilities and markers are
 * all in place before the attach calls, which search them.
 */
using Lintas.Game.Traffic;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Traffic;

public class TrafficFacilityTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Town is set because the warning has to name it together with the facility.
    /// </summary>
    private static Lintas.Game.World.TownFacility Facility(GameObject root, string kind, string name, Vector3 at, Dictionary<string, string> values)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.position = at;
        return new Lintas.Game.World.TownFacility(kind, go, values) { Town = "Testmap" };
    }

    [Fact]
    public void SpawnerZones_FromMapData_NodesOnTheLanes_AndAZoneWithoutNodesSaysSoOnce()
    {
        TrafficFixture.Manager(host);
        var (empty, burst) = host.Build(() =>
        {
            var root = new GameObject("Testmap root");
            var lanes = new GameObject("Waypoints");
            lanes.transform.SetParent(root.transform, false);
            var lane = new GameObject("main lane 0 fwd");
            lane.transform.SetParent(lanes.transform, false);
            Waypoint? prev = null;
            for (int i = 0; i < 10; i++)
            {
                var n = new GameObject("WP " + i);
                n.transform.SetParent(lane.transform, false);
                n.transform.position = new Vector3(0f, 0f, 10f * i);
                var w = n.AddComponent<Waypoint>();
                prev?.nextTargets.Add(w);
                prev = w;
            }
            var e = Facility(root, "aispawner", "AISpawner ai-empty", new Vector3(0f, 0f, 40f), new());
            var b = Facility(root, "aispawner", "AISpawner ai-burst", new Vector3(0f, 0f, 40f), new());
            for (int i = 0; i < 2; i++)
            {
                // The markers stand at Z 20 and 50, half a metre beside a lane with a node every
                // 10 m, so they resolve to WP 2 and WP 5.
                var m = new GameObject("Node_" + i);
                m.transform.SetParent(b.Object.transform, false);
                m.transform.position = new Vector3(0.5f, 0f, 20f + 30f * i);
            }
            TrafficFacilities.AttachAISpawner(e);
            TrafficFacilities.AttachAISpawner(b);
            return (e.Object.GetComponent<AISpawner>()!, b.Object.GetComponent<AISpawner>()!);
        });
        Assert.Empty(empty.wp);
        Assert.Single(host.Warnings, w => w.Contains("Testmap", StringComparison.Ordinal) && w.Contains("ai-empty", StringComparison.Ordinal));
        Assert.Equal(["WP 2", "WP 5"], burst.wp.Select(w => w.name));
        // Attaching also wires one listener to the player-enter event and makes the box a trigger,
        // so driving into the zone can start it.
        Assert.Equal(1, burst.OnPlayerEnter.GetPersistentEventCount());
        Assert.True(burst.GetComponent<Lintas.Platform.Physics.BoxCollider>()!.isTrigger);
    }
}
