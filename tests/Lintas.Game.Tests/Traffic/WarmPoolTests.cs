/*
 * Sends one pooled AI car through repeated recycling and spawning on the Sandbox map, and checks
 * bytes allocated, the count of physics bodies and what rays and lane checks meet. Warm-up rounds
 * come first, then one cycle measured step by step, then 40 rounds measured as a whole, and last
 * the checks on solidity and driving. All of it relies on the pool handing back the same instance,
 * held in car. The local Spawn takes it from the pool and puts it on a node.
 */
using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Vehicles;
using Lintas.Game.Traffic;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Traffic;

/// <summary>A car from the warm pool comes back on a real map without allocating, and drives as before.</summary>
public class WarmPoolTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void RecycledCar_SpawnsAndStepsWithoutAllocating_AndIsSolidOnlyWhereItStands()
    {
        host.Build(() => MapSceneBuilder.Build(MapLoader.LoadByName("Sandbox").Map!));
        var m = host.Build(() => TrafficTemplates.BuildManager(new GameObject("Game Managers")));
        host.Step(2);
        // Sorting by position makes an index such as nodes.Count / 2 name the same node whatever
        // order the search returns. Nodes without a Next are dropped, as a car there has nowhere
        // to drive.
        var nodes = Object.FindObjectsOfType<Waypoint>().Where(w => w.Next is not null).OrderBy(w => w.transform.position.X).ThenBy(w => w.transform.position.Z).ToList();
        Assert.True(nodes.Count > 10, "the map has lanes");
        var template = m.ais[Math.Min(2, m.ais.Count - 1)];
        var physics = PhysicsWorld.Current;

        AIWheelDrive Spawn(Waypoint at)
        {
            // The origin is only a placeholder pose: Put moves the car to its node before any step
            // runs.
            var c = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity, null)!;
            Assert.True(TrafficSpawn.Put(c, at));
            return c;
        }

        // a few rounds first: lists and the pool grow to their working size
        var car = Spawn(nodes[0]);
        // The rounds move along the sorted list: with 12 nodes they use indexes 2, 4, 6 and 8.
        for (int round = 0; round < 4; round++)
        {
            host.Advance(0.5f);
            ObjectPool.Recycle(car);
            host.Step();
            Assert.Same(car, Spawn(nodes[(round + 1) * nodes.Count / 6]));
            host.Step();
        }
        host.Advance(1f);
        // Taken with the car out, so a parked car must later give exactly one less.
        int bodies = physics.BodyCount;

        // Five readings bracket four actions, so a failure tells which one allocated. They are
        // compared only after the last is taken; the assertion inside Spawn does fall between b2
        // and b3.
        long b0 = Lintas.TestSupport.AllocationCounter.Start();
        ObjectPool.Recycle(car);
        long b1 = Lintas.TestSupport.AllocationCounter.Start();
        host.Step();
        long b2 = Lintas.TestSupport.AllocationCounter.Start();
        var again = Spawn(nodes[nodes.Count / 2]);
        long b3 = Lintas.TestSupport.AllocationCounter.Start();
        host.Step();
        long b4 = Lintas.TestSupport.AllocationCounter.Start();
        Assert.Same(car, again);
        // placed and not yet stepped, it already blocks its node for the next spawner
        var spot = nodes[nodes.Count / 4];
        // Checked while the car is still on another node, so the blocked result below can only
        // come from placing it here.
        Assert.True(SpawnCheck.LaneClear(spot, TrafficTemplates.VehicleMask), "the spot is free");
        ObjectPool.Recycle(car);
        host.Step();
        Spawn(spot);
        // No step may come between the spawn and this check, or it would no longer show that the
        // car blocks at once.
        Assert.False(SpawnCheck.LaneClear(spot, TrafficTemplates.VehicleMask), "a car just woken on a node blocks it at once");
        host.Step();
        Assert.True(b1 - b0 == 0 && b2 - b1 == 0 && b3 - b2 == 0 && b4 - b3 == 0,
            $"recycle {b1 - b0} B, its step {b2 - b1} B, spawn {b3 - b2} B, its step {b4 - b3} B");

        // many rounds: nothing piles up from one to the next
        long rounds0 = Lintas.TestSupport.AllocationCounter.Start();
        // Cycles through five nodes; with 14 nodes the indexes are 2, 4, 6, 8 and 10. Even one
        // 24-byte object a round would add up to 960 B.
        for (int round = 0; round < 40; round++)
        {
            ObjectPool.Recycle(car);
            host.Step();
            Spawn(nodes[(round % 5 + 1) * nodes.Count / 7]);
            host.Step();
        }
        long rounds = GC.GetAllocatedBytesForCurrentThread() - rounds0;
        Assert.True(rounds == 0, $"40 rounds allocate {rounds} B");

        // parked, the body was out of the world; back, it is solid where it now stands and nowhere else
        Assert.Equal(bodies, physics.BodyCount);
        var at = car.transform.position;
        // The ray starts 10 m above the car and reaches 10 m below it; the mask keeps the road
        // from being hit instead.
        Assert.True(Physics.Raycast(at + new Vector3(0f, 10f, 0f), Vector3.down, out var hit, 20f, TrafficTemplates.VehicleMask), "a ray from above meets the car");
        Assert.Same(car.GetComponent<Rigidbody>(), hit.rigidbody);
        ObjectPool.Recycle(car);
        host.Step();
        Assert.Equal(bodies - 1, physics.BodyCount);
        Assert.False(Physics.Raycast(at + new Vector3(0f, 10f, 0f), Vector3.down, out _, 20f, TrafficTemplates.VehicleMask), "a parked car is not solid");
        Spawn(nodes[nodes.Count / 3]);
        host.Advance(3f);
        // After three seconds of driving the car must still be near its node's height, neither
        // fallen through the road nor thrown off it.
        Assert.InRange(car.transform.position.Y - nodes[nodes.Count / 3].transform.position.Y, -0.5f, 1.5f);
        Assert.True(car.currentSpeed > 5f, $"it drives off again ({car.currentSpeed:F1} km/h)");
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }
}
