/*
 * Takes the autopiloted bus from the game scene onto the JKT-CRB road and checks the AI cars
 * around it in one long scenario. Traffic is first sampled for 60 seconds on the move; then the
 * bus stops, a car is set out behind it and must queue; at last the bus drives on. Each phase
 * starts from the state the one before it left, so their order matters. Behind picks the queued
 * car, Near builds the text for failure messages, and AssertNoOverlaps runs both in flowing
 * traffic and with the queue standing.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Game.World;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Traffic;

public class TrafficPlayThroughTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    [Fact]
    public void RealBusOnJktCrb_TrafficFlowsBothWays_QueuesBehindTheStoppedBus_AndRecycles()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null, 20f), "the game scene brings the bus");
        var bus = BusElementAssistant.Vehicle!;
        var pilot = BusAutopilot.Attach(bus)!;
        var m = AIManager._Instance!;
        Assert.NotNull(SpawnSphere.Instance);
        Assert.True(host.StepUntil(() => pilot.CurrentScene == "JKT-CRB" && bus.transform.position.X > 900f, 300f), "the bus drives onto the road to Cirebon");

        // a minute on the road: cars both ways around the bus, never more than the limit, none inside another
        int with = 0, against = 0, maxOut = 0;
        // with and against count samples, not cars: one car that keeps near the bus for ten
        // seconds adds ten.
        for (int s = 0; s < 60; s++)
        {
            host.Advance(1f);
            // the cars out of the pool, counted as they stand: the manager's own count also drops for hand-placed
            // cars that recycle themselves (never counted), so it can sit below the cars really out
            maxOut = Math.Max(maxOut, AIWheelDrive.Active.Count);
            var fwd = bus.transform.forward;
            foreach (var car in AIWheelDrive.Active)
            {
                // Slow cars are left out so that a standing queue can't pass for flowing traffic.
                if (Vector3.Distance(car.transform.position, bus.transform.position) > 200f || car.currentSpeed < 10f) continue;
                // The dot product of two unit vectors is the cosine of the angle between them:
                // above 0.5 is within 60 degrees of the bus's heading, below -0.5 within 60
                // degrees of the opposite one. A car crossing at 90 degrees gives 0 and counts for
                // neither.
                if (Vector3.Dot(car.transform.forward, fwd) > 0.5f) with++;
                else if (Vector3.Dot(car.transform.forward, fwd) < -0.5f) against++;
            }
            AssertNoOverlaps();
        }
        Assert.True(with > 10 && against > 10, $"traffic both ways ({with} samples with the bus, {against} against)");
        // The lower bound matters too: with no car ever out, the overlap checks above would pass
        // on an empty list.
        Assert.InRange(maxOut, 1, m.maxAI);
        Assert.True(AIWheelDrive.SelfRecycles > 0, "cars left far behind went back to the pool");
        Assert.True(m.ais.Sum(t => ObjectPool.Count(t)) + AIWheelDrive.Active.Count >= 3, "recycled cars wait in the pool");

        // the bus stops in its lane: a car coming up behind stops short of it and waits
        pilot.maxSpeed = 0f;
        Assert.True(host.StepUntil(() => bus.speed < 0.5f, 20f));
        // A point 90 m straight back along the bus's heading, which need not lie on the road; the
        // loop below takes the nearest fitting node to it.
        var back = bus.transform.position - bus.transform.forward * 90f;
        Waypoint? start = null;
        // A fitting node belongs to this road's scene, leads on to another node and points within
        // about 26 degrees of the bus's heading (cosine 0.9), which rules out the oncoming lane.
        foreach (var w in Object.FindObjectsOfType<Waypoint>())
            if (w is not PassengerWaypoint && w.gameObject.scene.name == "JKT-CRB" && w.nextTargets.Count > 0 && Vector3.Dot(w.transform.forward, bus.transform.forward) > 0.9f
                && (start is null || Vector3.Distance(w.transform.position, back) < Vector3.Distance(start.transform.position, back)))
                start = w;
        Assert.True(TrafficSpawn.Put(AIManager.AI, start!), "a car sets out on the bus's lane behind it");
        AIWheelDrive? queued = null;
        // The lambda keeps its latest find in queued, so after the wait it holds the very car that
        // met the condition. The message is built after the wait, even on success, and shows the
        // state at its end.
        Assert.True(host.StepUntil(() => (queued = Behind(bus)) is not null, 120f), "a car queues behind the stopped bus: " + Near(bus));
        // the first moment it is slow it may still be creeping up to its stopping distance: let it come to rest
        float gap = Vector3.Distance(queued!.transform.position, bus.transform.position);
        // At rest means that the gap changed by less than 5 cm in a second: 12.40 m then 12.37 m
        // ends the loop, with gap left at 12.40. After 20 rounds it goes on regardless, and the
        // checks below decide.
        for (int i = 0; i < 20; i++)
        {
            host.Advance(1f);
            float now = Vector3.Distance(queued.transform.position, bus.transform.position);
            if (MathF.Abs(now - gap) < 0.05f) break;
            gap = now;
        }
        host.Advance(3f);
        Assert.True(queued.gameObject.activeInHierarchy && queued.currentSpeed < 1f, $"it keeps waiting (gap {gap:F1}, active {queued.gameObject.activeInHierarchy}, {queued.currentSpeed:F1} km/h, now {Vector3.Distance(queued.transform.position, bus.transform.position):F1}) " + Near(bus));
        Assert.InRange(Vector3.Distance(queued.transform.position, bus.transform.position), gap - 1f, gap + 1f);
        AssertNoOverlaps();

        // moving on, the bus leaves it behind
        pilot.maxSpeed = 60f;
        host.Advance(20f);
        Assert.True(bus.speed > 20f);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(host.Warnings, w => w.Contains("'Car ", StringComparison.Ordinal) && w.Contains("lost", StringComparison.Ordinal));
    }

    /// <summary>A standing AI car in the bus's lane within 30 m behind it, facing the same way.</summary>
    private static AIWheelDrive? Behind(Lintas.Platform.Vehicles.VehicleController bus)
    {
        // In the bus's own frame negative Z is behind it and X is the sideways offset, so the
        // limits hold whichever way the road runs.
        var t = bus.transform;
        foreach (var car in AIWheelDrive.Active)
        {
            var local = t.InverseTransformPoint(car.transform.position);
            // Distances run from the bus's origin: a car at Z -12, X 0.5 is in the window, one at
            // Z -12, X 3.5 is a lane aside.
            if (local.Z > -6f || local.Z < -35f || MathF.Abs(local.X) > 1.8f) continue;
            if (Vector3.Dot(car.transform.forward, t.forward) < 0.9f || MathF.Abs(car.currentSpeed) > 1f) continue;
            return car;
        }
        return null;
    }

    private static string Near(Lintas.Platform.Vehicles.VehicleController bus)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var car in AIWheelDrive.Active)
        {
            var local = bus.transform.InverseTransformPoint(car.transform.position);
            if (local.Length() < 200f) sb.Append($"{car.name} local {local} v={car.currentSpeed:F0} dot={Vector3.Dot(car.transform.forward, bus.transform.forward):F2} wp={(car.waypoint ? car.waypoint!.name : "-")}; ");
        }
        // Adds the spawn sphere's nodes, seen from the bus, and the manager's count against its
        // limit. Both singletons must exist by now.
        sb.Append($" cand={string.Join(",", SpawnSphere.Instance!.wp.Select(w => bus.transform.InverseTransformPoint(w.transform.position).ToString()))} out={AIManager._Instance!.spawnedAI}/{AIManager._Instance.maxAI}");
        return sb.ToString();
    }

    private static void AssertNoOverlaps()
    {
        var cars = AIWheelDrive.Active;
        // Starting k after i compares each pair once and never a car with itself, whose distance
        // of 0 would fail. The distance is between origins, not hulls.
        for (int i = 0; i < cars.Count; i++)
            for (int k = i + 1; k < cars.Count; k++)
                Assert.True(Vector3.Distance(cars[i].transform.position, cars[k].transform.position) > 2.5f,
                    $"{cars[i].name} and {cars[k].name} stand inside each other at {cars[i].transform.position}");
    }
}
