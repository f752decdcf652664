/*
 * Checks which enter and exit callbacks a trigger volume raises as bodies cross it, rest in it, or
 * lose their colliders inside it. Each test builds its scene in host.Build, steps simulated time
 * with host.Advance, then compares what the attached Recorder or Counter collected. Positions,
 * speeds and advance times belong together: distance covered is speed times time, so changing one
 * can leave a body short of, or already past, the volume when the assertions run.
 */
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The body starts at x = -5 and moves at 10 m/s, so 1.5 s takes it to x = 10, well clear of a
    /// gate spanning -0.5 to 0.5. Run once with the collider on the body's own object and once on a
    /// child.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Trigger_BodyCrossing_RaisesOneEnterAndOneExitOnBothSides(bool colliderOnChild)
    {
        using var host = new TestHost();
        var (gate, body, childRec) = host.Build(() =>
        {
            var gate = Make.Box("gate", new Vector3(0, 0, 0), new Vector3(1, 4, 4), trigger: true);
            gate.gameObject.AddComponent<Recorder>();
            var root = new GameObject("bus");
            root.transform.position = new Vector3(-5, 0, 0);
            var rb = root.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.velocity = new Vector3(10, 0, 0);
            // This recorder sits beside the Rigidbody and must hear the events even when the
            // collider is on the child.
            var rootRec = root.AddComponent<Recorder>();
            Recorder? childRec = null;
            if (colliderOnChild)
            {
                var child = new GameObject("body");
                child.transform.SetParent(root.transform, false);
                child.AddComponent<BoxCollider>();
                childRec = child.AddComponent<Recorder>();
            }
            else root.AddComponent<BoxCollider>();
            return (gate.gameObject.GetComponent<Recorder>()!, rootRec, childRec);
        });

        host.Advance(1.5f);

        // The gate is told about the collider, so the recorded name is that of the object holding
        // it, not that of the object holding the Rigidbody.
        string mover = colliderOnChild ? "body" : "bus";
        Assert.Equal(new[] { "enter:" + mover, "exit:" + mover }, gate.Events);
        Assert.Equal(new[] { "enter:gate", "exit:gate" }, body.Events);
        if (childRec is not null) Assert.Equal(new[] { "enter:gate", "exit:gate" }, childRec.Events);
    }

    /// <summary>
    /// Several colliders under one Rigidbody count as one visitor: the gate reports an enter for
    /// the first and an exit only when none is left inside. Disabling one of them midway must
    /// neither raise an early exit nor lose the final one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("drop front")]
    [InlineData("drop rear")]
    public void Trigger_BodyOfSeveralColliders_EntersAndLeavesOnce_EvenWhenOneLeavesInside(string drop)
    {
        using var host = new TestHost();
        var (gate, bus, front, rear) = host.Build(() =>
        {
            var gate = Make.Box("gate", Vector3.Zero, new Vector3(1, 4, 4), trigger: true).gameObject.AddComponent<Recorder>();
            var root = new GameObject("bus");
            root.transform.position = new Vector3(-8, 0, 0);
            var rb = root.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.velocity = new Vector3(10, 0, 0);
            // two body boxes on the root (as the factory bus has) and a third on a child
            var front = root.AddComponent<BoxCollider>();
            front.center = new Vector3(2, 0, 0);
            front.size = new Vector3(4, 2, 2);
            var rear = root.AddComponent<BoxCollider>();
            rear.center = new Vector3(-2, 0, 0);
            rear.size = new Vector3(4, 2, 2);
            // The roof spans local x -3 to 3. With the rear box dropped it is the last to leave,
            // at root x = 3.5 against 0.5 for the front box, yet the exit must still name the bus.
            var roof = new GameObject("roof");
            roof.transform.SetParent(root.transform, false);
            roof.AddComponent<BoxCollider>().size = new Vector3(6, 0.5f, 2);
            return (gate, root.AddComponent<Recorder>(), front, rear);
        });

        // The front edge is 4 m ahead of the root and meets the gate at root x = -4.5, after 0.35
        // s. At 0.8 s the root is at x = 0.
        host.Advance(0.8f); // the front half is inside
        Assert.Equal(new[] { "enter:bus" }, gate.Events);
        if (drop == "drop front") front.enabled = false;
        if (drop == "drop rear") rear.enabled = false;
        // The root ends at x = 15 and its rearmost edge at 11, so whatever is still enabled has
        // left the gate.
        host.Advance(1.5f);

        Assert.Equal(new[] { "enter:bus", "exit:bus" }, gate.Events);
        Assert.Equal(new[] { "enter:gate", "exit:gate" }, bus.Events);
    }

    /// <summary>
    /// Counts callbacks in plain integers, so that the listener adds no allocations of its own to
    /// the measured run.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int enters, exits;
        protected internal override void OnTriggerEnter(Collider other) => enters++;
        protected internal override void OnTriggerExit(Collider other) => exits++;
    }

    /// <summary>
    /// Steady trigger traffic must not allocate on the simulating thread, since garbage made at
    /// every gate would add up over a drive.
    /// </summary>
    [Fact]
    public void Trigger_CompoundBodyThroughARowOfGates_AllocatesNothingOnceWarm()
    {
        using var host = new TestHost();
        var gates = host.Build(() =>
        {
            var list = new List<Counter>();
            // Gates stand 8 m apart from x = 10 to x = 322, further than the bus gets, so it is
            // still meeting new ones when the measurement ends.
            for (int i = 0; i < 40; i++)
                list.Add(Make.Box("gate" + i, new Vector3(10f + i * 8f, 0, 0), new Vector3(1, 4, 4), trigger: true).gameObject.AddComponent<Counter>());
            var root = new GameObject("bus");
            var rb = root.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.velocity = new Vector3(20, 0, 0);
            var front = root.AddComponent<BoxCollider>();
            front.center = new Vector3(1.5f, 0, 0);
            front.size = new Vector3(3, 2, 2);
            var rear = root.AddComponent<BoxCollider>();
            rear.center = new Vector3(-1.5f, 0, 0);
            rear.size = new Vector3(3, 2, 2);
            return list;
        });
        // After 2 s at 20 m/s the root is at x = 40: four gates are fully passed and the fifth, at
        // x = 42, is entered.
        host.Advance(2f); // through the first gates: every list has grown
        long before = Lintas.TestSupport.AllocationCounter.Start();
        host.Advance(10f);
        // Read before the assertions, because they may allocate too. The counter covers the
        // current thread only.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // The root ends at x = 240, having left every gate below x = 236.5. The 25th stands at x =
        // 202, which leaves a margin.
        Assert.All(gates.Take(25), g => Assert.Equal((1, 1), (g.enters, g.exits)));
        Assert.Equal(0, used);
    }

    /// <summary>
    /// Colliders without a Rigidbody are not merged as those of a compound body are: two stones
    /// give two enters and two exits.
    /// </summary>
    [Fact]
    public void Trigger_MovingVolume_CountsEachBodilessColliderItSweepsOver()
    {
        using var host = new TestHost();
        var sensor = host.Build(() =>
        {
            // two kerb stones side by side, no body: each is its own pair
            Make.Box("stoneA", new Vector3(10, 0, 0), new Vector3(1, 1, 1));
            Make.Box("stoneB", new Vector3(10, 0, 1.2f), new Vector3(1, 1, 1));
            var bus = Make.Mover("bus", new Vector3(0, 0, -6), new Vector3(15, 0, 0), size: 1f);
            var s = new GameObject("sensor");
            s.transform.SetParent(bus.transform, false);
            // Puts the sensor at world z = 0.6, spanning -0.9 to 2.1, so it covers both stones
            // while the bus itself passes about 5 m to the side.
            s.transform.localPosition = new Vector3(0, 0, 6.6f);
            // A Rigidbody of its own makes the sensor a separate body rather than one more
            // collider of the bus.
            s.AddComponent<Rigidbody>().isKinematic = true;
            var box = s.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1, 1, 3);
            return s.AddComponent<Recorder>();
        });

        host.Advance(1.5f);

        // Both stones are reached at the same moment, so counts are compared and no order between
        // them is assumed.
        Assert.Equal(1, sensor.Count("enter:stoneA"));
        Assert.Equal(1, sensor.Count("enter:stoneB"));
        Assert.Equal(1, sensor.Count("exit:stoneA"));
        Assert.Equal(1, sensor.Count("exit:stoneB"));
    }

    /// <summary>
    /// A pair of two triggers must report to both sides, even when the moving one is kinematic and
    /// moves only because its parent does.
    /// </summary>
    [Fact]
    public void Trigger_KinematicVolumeCarriedByMovingBody_RegistersStaticTriggersItSweepsOver()
    {
        using var host = new TestHost();
        var (volume, stops) = host.Build(() =>
        {
            var stops = new Recorder[3];
            for (int i = 0; i < 3; i++)
            {
                var s = Make.Box("stop" + i, new Vector3(10 + 8 * i, 0, 3), new Vector3(2, 2, 2), trigger: true);
                stops[i] = s.gameObject.AddComponent<Recorder>();
            }
            var bus = Make.Mover("bus", Vector3.Zero, new Vector3(15, 0, 0), size: 2f);
            var sensor = new GameObject("sensor");
            sensor.transform.SetParent(bus.transform, false);
            // Lines the sensor up with the stops, which span z = 2 to 4. The bus, 2 m wide around
            // z = 0, passes beside them, so only the sensor can set them off.
            sensor.transform.localPosition = new Vector3(0, 0, 3);
            sensor.AddComponent<Rigidbody>().isKinematic = true;
            var box = sensor.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1, 1, 1);
            return (sensor.AddComponent<Recorder>(), stops);
        });

        host.Advance(3f);

        foreach (var s in stops) Assert.Equal(new[] { "enter:sensor", "exit:sensor" }, s.Events);
        // The order is fixed here: the sensor leaves one stop at x = 11.5 and meets the next at
        // 16.5, so visits never overlap.
        Assert.Equal(new[] { "enter:stop0", "exit:stop0", "enter:stop1", "exit:stop1", "enter:stop2", "exit:stop2" }, volume.Events);
    }

    /// <summary>
    /// The crate must come to rest on the ground as if the zone were absent, and falling asleep
    /// must not count as leaving or entering again.
    /// </summary>
    [Fact]
    public void Trigger_NeverPushes_AndSleepingBodyStaysInside()
    {
        using var host = new TestHost();
        var (rec, rb) = host.Build(() =>
        {
            Make.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var zone = Make.Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
            var crate = new GameObject("crate");
            crate.transform.position = new Vector3(0, 0.5f, 0);
            crate.AddComponent<BoxCollider>();
            var body = crate.AddComponent<Rigidbody>();
            return (zone.gameObject.AddComponent<Recorder>(), body);
        });

        host.Advance(4f);

        Assert.True(rb.IsSleeping());
        Assert.Equal(Vector3.Zero, rb.velocity);
        // The ground's top is at y = 0, so a crate held up by it alone stays near its starting
        // height of 0.5.
        Assert.InRange(rb.position.Y, 0.45f, 0.55f);
        Assert.Equal(new[] { "enter:crate" }, rec.Events);
    }

    /// <summary>
    /// Removing the only collider ends the overlap silently, unlike driving out of the zone. At 0.5
    /// m/s the car moves less than half a metre in the whole test and the zone reaches 5 m out, so
    /// an exit could come only from the removal.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void Trigger_ColliderLeavingWhileInside_ReportsNoExit(string how)
    {
        using var host = new TestHost();
        var (zone, body) = host.Build(() =>
        {
            var z = Make.Box("zone", Vector3.Zero, new Vector3(10, 10, 10), trigger: true);
            return (z.gameObject.AddComponent<Recorder>(), Make.Mover("car", Vector3.Zero, new Vector3(0.5f, 0, 0)));
        });
        host.Advance(0.2f);
        Assert.Equal(new[] { "enter:car" }, zone.Events);

        var col = body.GetComponent<BoxCollider>()!;
        switch (how)
        {
            case "disable": col.enabled = false; break;
            case "destroy": Object.Destroy(col); break;
            default: body.gameObject.SetActive(false); break;
        }
        host.Advance(0.5f);
        Assert.Equal(new[] { "enter:car" }, zone.Events);

        // Only a disabled collider can be switched back on here. The earlier overlap must have
        // been forgotten, or no second enter would come.
        if (how == "disable")
        {
            col.enabled = true; // back inside: a fresh enter
            host.Advance(0.1f);
            Assert.Equal(new[] { "enter:car", "enter:car" }, zone.Events);
        }
    }

    [Fact]
    public void Trigger_IgnoredLayerPair_RaisesNothing()
    {
        using var host = new TestHost();
        // The full name is needed because inside this namespace plain Physics means the enclosing
        // test namespace, not the class.
        Lintas.Platform.Physics.Physics.IgnoreLayerCollision(9, 13);
        var zone = host.Build(() =>
        {
            var z = Make.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, layer: 13);
            // The path from x = -5 to 10 runs straight through the zone, so only the ignored layer
            // pair can keep the record empty.
            var car = Make.Mover("car", new Vector3(-5, 0, 0), new Vector3(10, 0, 0));
            car.gameObject.layer = 9;
            return z.gameObject.AddComponent<Recorder>();
        });
        host.Advance(1.5f);
        Assert.Empty(zone.Events);
    }
}
