/*
 * Runs one pooled sedan along the longest straight of the fastest lane on the JKT-CRB map and
 * measures how far it strays from the lane line. LongestStraight picks the start node, and Beside
 * gives the sideways distance after each frame. The stages share one car and must run in order:
 * reach cruise, recover from a small spin, then take a harder spin and brake behind a block while
 * still at cruising pace.
 */
using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Vehicles;
using Lintas.Game.Traffic;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Traffic;

/// <summary>A pooled car on the long straight of the road to Cirebon, at the lane's cruising pace.</summary>
public class LaneHoldTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void PooledCar_OnTheJktCrbStraight_HoldsItsLaneAtCruise_AndBrakesStraightAfterABump()
    {
        host.Build(() => MapSceneBuilder.Build(MapLoader.LoadByName("JKT-CRB").Map!));
        var m = host.Build(() => TrafficTemplates.BuildManager(new GameObject("Game Managers")));
        host.Advance(1f);
        m.maxAI = 5;
        // Ties in speed limit are settled by ordinal name, so the same lane is picked on each run.
        var lane = Object.FindObjectsOfType<LaneSpeed>().OrderByDescending(l => l.speedLimit).ThenBy(l => l.name, StringComparer.Ordinal).First();
        var nodes = new List<Vector3>();
        var waypoints = new List<Waypoint>();
        // Both lists follow child order and share indices, so the node index from LongestStraight
        // also selects the waypoint.
        for (int i = 0; i < lane.transform.childCount; i++)
        {
            waypoints.Add(lane.transform.GetChild(i).GetComponent<Waypoint>()!);
            nodes.Add(waypoints[^1].transform.position);
        }
        int start = LongestStraight(nodes, out float length);
        // At 60 km/h the 20 s run takes about 333 m and a run-up of up to 15 s at most 250 m more,
        // so a shorter straight could end in a bend.
        Assert.True(length > 600f, $"the straight of {lane.name} is only {length:F0} m");

        AIWheelDrive car;
        // The && stops at a sedan, which is kept; any other car goes back to the pool through
        // Recycled and the loop draws again.
        do { car = AIManager.AI!; } while (!car.name.Contains("Sedan", StringComparison.Ordinal) && Recycled(car));
        // Far longer than the whole test, so standing behind the block does not run into the stuck
        // limit.
        car.stuckTime = 1000f;
        Assert.True(TrafficSpawn.Put(car, waypoints[start]));
        Assert.Equal(60f, car.maxSpeed);
        Assert.True(host.StepUntil(() => car.currentSpeed > 58f, 15f), $"the car reaches cruise ({car.currentSpeed:F0} km/h)");

        // a nudge (a rut, a gust) sets it off its line: the swing it starts dies away instead of growing
        var body = car.GetComponent<Rigidbody>()!;
        body.angularVelocity = new Vector3(0f, 0.08f, 0f);
        float worst = 0f, late = 0f;
        for (float t = 0f; t < 20f; t += host.FrameTime)
        {
            host.Step();
            float off = Beside(nodes, car.transform.position);
            worst = MathF.Max(worst, off);
            if (t > 15f) late = MathF.Max(late, off);
        }
        // The last 5 s must stay under half the worst stray. The 0.01 m floor keeps a nearly
        // perfect run from failing: a worst of 0.015 m would otherwise allow only 0.0075 m.
        Assert.True(worst < 0.3f && late < MathF.Max(0.5f * worst, 0.01f), $"at cruise the car strayed {worst:F2} m from its lane line, still {late:F2} m in the last 5 s");
        Assert.InRange(car.currentSpeed, 55f, 62f);

        // a neighbour's nudge turns it, and a car stands in the lane ahead: it stops behind, straight and in its lane
        body.angularVelocity = new Vector3(0f, 0.25f, 0f);
        var heading = car.transform.forward;
        // At 60 km/h the car covers 34 m in about 2 s, so it has to brake at once.
        var ahead = car.transform.position + heading * 34f;
        TrafficFixture.Block(host, ahead, "Vehicle");
        float turned = 0f;
        worst = 0f;
        for (float t = 0f; t < 5f; t += host.FrameTime)
        {
            host.Step();
            worst = MathF.Max(worst, Beside(nodes, car.transform.position));
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN; the clamp prevents that.
            turned = MathF.Max(turned, MathF.Acos(Math.Clamp(Vector3.Dot(car.transform.forward, heading), -1f, 1f)) * Mathf.Rad2Deg);
        }
        Assert.True(body.velocity.Length() < 0.5f, $"the car did not stop: {body.velocity.Length():F1} m/s");
        Assert.True(Vector3.Distance(car.transform.position, ahead) > 5f, "it stopped short of the car ahead");
        Assert.True(worst < 0.5f && turned < 5f, $"braking it left its lane line by {worst:F2} m, turned {turned:F1}°");
    }

    /// <summary>
    /// Returns true so that it can stand in the loop condition and keep the loop drawing.
    /// </summary>
    private static bool Recycled(AIWheelDrive c) { c.SelfRecycle(); return true; }

    /// <summary>The first node of the longest run of nodes in one direction (within about 2°).</summary>
    private static int LongestStraight(List<Vector3> nodes, out float length)
    {
        int best = 0;
        length = 0f;
        for (int s = 0; s + 1 < nodes.Count; s++)
        {
            // Later segments are compared with this first one, not with their neighbour, so a
            // gentle curve cannot pass as straight by small steps. On equal lengths the earlier
            // start wins.
            var dir = Vector3.Normalize(nodes[s + 1] - nodes[s]);
            int e = s + 1;
            while (e + 1 < nodes.Count && Vector3.Dot(Vector3.Normalize(nodes[e + 1] - nodes[e]), dir) > 0.9995f) e++;
            float l = Vector3.Distance(nodes[e], nodes[s]);
            if (l > length) { length = l; best = s; }
        }
        return best;
    }

    /// <summary>Distance on the ground from <paramref name="p"/> to the lane's line through its nodes.</summary>
    private static float Beside(List<Vector3> nodes, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < nodes.Count; i++)
        {
            var ab = nodes[i + 1] - nodes[i];
            var ap = p - nodes[i];
            ab.Y = 0f;
            ap.Y = 0f;
            // Share of the segment at which the nearest point lies, held to its ends. For ab = (0,
            // 0, 10) and ap = (0.2, 0, 4) it is 40 / 100 = 0.4, leaving 0.2 m sideways. The small
            // minimum avoids dividing by zero when two nodes coincide on the ground.
            float k = Math.Clamp(Vector3.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, (ap - ab * k).Length());
        }
        return best;
    }
}
