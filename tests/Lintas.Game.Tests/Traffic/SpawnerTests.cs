/*
 * Checks where and when traffic cars may be set down: the lane and bus clearance rules, the timed
 * ring around the bus with its probe, the burst and crowd zones, and the distance switch. Tests
 * that spawn cars start with TrafficFixture.Manager, whose maxAI sets the limit; AIManager.AI then
 * hands out a pooled car, AIWheelDrive.Active lists those in use and SelfRecycle gives one back.
 * The ring picks a candidate node and enables its SpawnCheck, which sets a car down after a short
 * delay unless something takes the spot first. Waiting times are therefore part of what these
 * tests assert.
 */
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Traffic;

public class SpawnerTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a ring with its own probe and no bus above it, for tests that feed candidates or call
    /// Probe themselves.
    /// </summary>
    private (SpawnSphere ring, List<float> probes) Ring()
    {
        var ring = host.Build(() =>
        {
            var go = new GameObject("SpawnSphere");
            var s = go.AddComponent<SpawnSphere>();
            var probe = new GameObject("SpawnCheck");
            var check = probe.AddComponent<SpawnCheck>();
            // The probe starts idle; the tests read its enabled flag as the sign that a try is
            // running.
            check.enabled = false;
            s.checker = check;
            return s;
        });
        var times = new List<float>();
        return (ring, times);
    }

    /// <summary>
    /// The lane runs from the origin towards +Z, so negative z is behind the node. With the 40
    /// passed below, a car 30 m behind blocks the node and one 50 m behind does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]      // a car on the node
    [InlineData(0f, -30f, false)]    // one coming up the lane behind, too close to stop for a car set down there
    [InlineData(0f, 6f, false)]      // one standing just ahead
    [InlineData(3.5f, 0f, true)]     // one in the next lane beside the node leaves the spot free
    [InlineData(3.5f, -20f, true)]
    [InlineData(0f, -50f, true)]     // one far behind can stop in time
    public void LaneClear_LooksAtTheNodesOwnLane_AStretchBehindAndALittleAhead(float x, float z, bool clear)
    {
        TrafficFixture.Manager(host);
        var node = TrafficFixture.Lane(host, Vector3.Zero, 3)[0];
        TrafficFixture.Block(host, new Vector3(x, 0f, z), "Vehicle");
        // The block has to be known to physics before LaneClear looks for it.
        host.Step();
        Assert.Equal(clear, SpawnCheck.LaneClear(node, Lintas.Game.Content.Vehicles.TrafficTemplates.VehicleMask, 40f));
    }

    /// <summary>
    /// The bus stands at the origin facing +Z. In its own lane the rows put the limit behind it
    /// between 55 and 75 m and the limit ahead between 20 and 40 m; in the lanes 3.5 m aside only a
    /// node right beside the bus is refused.
    /// </summary>
    [Theory]
    [InlineData(0f, -20f, 1, false)]    // just behind the bus in its lane: the car would come up behind it
    [InlineData(0f, -55f, 1, false)]    // still within the stretch behind it
    [InlineData(0f, -75f, 1, true)]     // far enough back to reach its pace and stop behind the bus
    [InlineData(0f, 20f, 1, false)]     // just ahead in the bus's lane: the bus would come up behind the car
    [InlineData(0f, 40f, 1, true)]
    [InlineData(3.5f, -20f, 1, true)]   // the next lane behind passes beside the bus
    [InlineData(-3.5f, 40f, -1, true)]  // oncoming, in its own lane
    [InlineData(-3.5f, 5f, -1, false)]  // right beside the bus
    public void ClearOfBus_KeepsTheBussLaneFreeBehindAndAhead_OtherLanesOnlyBesideIt(float x, float z, int dir, bool clear)
    {
        var (bus, node) = host.Build(() =>
        {
            // A bare object is enough, because this call hands ClearOfBus the transform of the bus
            // instead of relying on a bus in the game.
            var b = new GameObject("Bus");
            b.transform.SetPositionAndRotation(new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            // With dir -1 the lane runs against the bus. From z = 40 it reaches z = -160, so it
            // passes the bus, yet the node is accepted because the lane lies 3.5 m aside.
            var heading = new Vector3(0f, 0f, dir);
            var lane = new List<Waypoint>();
            // the node's lane runs 200 m past it
            for (int i = 0; i < 21; i++) lane.Add(TrafficFixture.Node(new Vector3(x, 0f, z) + heading * (10f * i)));
            for (int i = 0; i + 1 < lane.Count; i++) lane[i].nextTargets.Add(lane[i + 1]);
            // The nodes are turned along the lane, so that their forward direction agrees with the
            // way their links run.
            foreach (var w in lane) w.transform.rotation = Quaternion.LookRotation(heading);
            return (b.transform, lane[0]);
        });
        Assert.Equal(clear, SpawnCheck.ClearOfBus(node, bus));
    }

    [Fact]
    public void Candidates_KeepTheFourNewest_RemoveTakesOneOccurrence()
    {
        var (ring, _) = Ring();
        var nodes = Enumerable.Range(0, 5).Select(i => TrafficFixture.Node(new Vector3(i, 0, 0))).ToArray();
        foreach (var n in nodes.Take(4)) ring.AddWaypoint(n);
        // The list is full with nodes 0 to 3, so adding node 1 again drops node 0 and leaves 1, 2,
        // 3, 1: duplicates are allowed.
        ring.AddWaypoint(nodes[1]);
        Assert.Equal([nodes[1], nodes[2], nodes[3], nodes[1]], ring.wp);
        // The older of the two entries goes, leaving 2, 3, 1.
        ring.RemoveWaypoint(nodes[1]);
        Assert.Equal([nodes[2], nodes[3], nodes[1]], ring.wp);
        // Removing a node that is not in the list changes nothing.
        ring.RemoveWaypoint(nodes[4]);
        Assert.Equal(3, ring.wp.Count);
        // Node 4 fills the fourth place, and node 0 then pushes out the oldest entry, node 2.
        ring.AddWaypoint(nodes[4]);
        ring.AddWaypoint(nodes[0]);
        Assert.Equal([nodes[3], nodes[1], nodes[4], nodes[0]], ring.wp);
    }

    [Fact]
    public void Ring_TriesAtZeroOneTwo_PausesThree_AndWaitsWithoutCandidates()
    {
        // A limit of 0 keeps the probes from setting down cars, so only their timing is observed.
        TrafficFixture.Manager(host, maxAI: 0);
        var (ring, _) = Ring();
        var probe = ring.checker!;
        var tries = new List<float>();
        float start = Time.time;
        bool was = false;
        // Twelve and a half seconds: long enough to see the try at 12 s, short enough to end
        // before the one at 13 s.
        for (int f = 0; f < 60 * 12 + 30; f++)
        {
            host.Step();
            // A try keeps the probe enabled for several frames, so only the change from off to on
            // is counted.
            if (probe.enabled && !was) tries.Add(Time.time - start);
            was = probe.enabled;
            // Four seconds falls in the pause between rounds. The new candidates must wait for the
            // round at 6 s and not start one of their own.
            if (f == 60 * 4)
                foreach (var n in new[] { new Vector3(0, 0, 0), new Vector3(5, 0, 0), new Vector3(9, 0, 0) })
                    ring.AddWaypoint(TrafficFixture.Node(n, TrafficFixture.Node(n + new Vector3(0, 0, 10))));
        }
        // nothing to try in the first round (0-2 s, the next at 6 s); candidates arrived at 4 s
        Assert.Equal(4, tries.Count);
        float[] expected = [6f, 7f, 8f, 12f];
        for (int i = 0; i < expected.Length; i++) Assert.InRange(tries[i], expected[i] - 0.05f, expected[i] + 0.05f);
    }

    [Fact]
    public void Ring_ProbesNothingWhileItsBusIsHeld_AndStartsOnceItIsLetGo()
    {
        TrafficFixture.Manager(host, maxAI: 0);
        var (ring, body) = host.Build(() =>
        {
            var bus = new GameObject("Bus");
            var rb = bus.AddComponent<Lintas.Platform.Physics.Rigidbody>();
            // A kinematic body on the parent is what makes the ring report BusHeld. Gravity is off
            // so that the bus does not fall once it is released.
            rb.isKinematic = true;
            rb.useGravity = false;
            var go = new GameObject("SpawnSphere");
            go.transform.SetParent(bus.transform, false);
            var s = go.AddComponent<SpawnSphere>();
            var check = new GameObject("SpawnCheck").AddComponent<SpawnCheck>();
            check.enabled = false;
            s.checker = check;
            // A candidate is there from the start, so the ring's silence can only come from the
            // held bus and not from an empty list.
            s.AddWaypoint(TrafficFixture.Node(new Vector3(0f, 0f, 100f), TrafficFixture.Node(new Vector3(0f, 0f, 110f))));
            return (s, rb);
        });
        Assert.True(ring.BusHeld);
        bool probed = false;
        // Eight seconds covers more than one round, since rounds start 6 s apart.
        for (int f = 0; f < 60 * 8; f++) { host.Step(); probed |= ring.checker!.enabled; }
        Assert.False(probed, "a held bus's ring probes nothing");
        body.isKinematic = false;
        for (int f = 0; f < 60 * 8 && !probed; f++) { host.Step(); probed |= ring.checker!.enabled; }
        Assert.True(probed, "once let go it probes its candidates");
    }

    [Fact]
    public void Probe_AtTheLimitSpawnsNothing_AfterARecycleItSpawns_AndATakenSpotSpawnsNothing()
    {
        var m = TrafficFixture.Manager(host, maxAI: 1);
        var lane = TrafficFixture.Lane(host, new Vector3(0f, 0f, 100f), 4);
        var (ring, _) = Ring();
        var probe = ring.checker!;
        // This car uses up the limit of 1. It is placed 50 m to the side, so the first probe fails
        // because of the count and not because its spot is taken.
        var first = AIManager.AI!;
        first.Place(new Vector3(50f, 0.2f, 0f), null);

        probe.Probe(lane[0]);
        // A probe has ended by 0.55 s, whether or not it set down a car; the last case shows that
        // it is still open at 0.3 s.
        host.Advance(0.55f);
        Assert.False(probe.enabled);
        Assert.Single(AIWheelDrive.Active);

        first.SelfRecycle();
        probe.Probe(lane[0]);
        host.Advance(0.55f);
        Assert.False(probe.enabled);
        var car = Assert.Single(AIWheelDrive.Active);
        // The car stands on the probed node but already heads for the next one.
        Assert.Same(lane[1], car.waypoint);
        Assert.InRange(Vector3.Distance(car.transform.position, lane[0].transform.position), 0f, 0.5f);
        Assert.InRange(Vector3.Dot(car.transform.forward, Vector3.UnitZ), 0.99f, 1.01f);

        car.SelfRecycle();
        probe.Probe(lane[2]);
        host.Advance(0.3f);
        // The collider is handed over while the probe is still waiting. It ends the try at once,
        // and the half second that follows shows that no late spawn comes through.
        probe.TriggerEnter(new GameObject("walker").AddComponent<Lintas.Platform.Physics.BoxCollider>());
        Assert.False(probe.enabled);
        host.Advance(0.5f);
        Assert.Empty(AIWheelDrive.Active);
        Assert.Equal(0, m.spawnedAI);
    }

    [Fact]
    public void Probe_TheRoadItIsSetDownOnDoesNotTakeTheSpot()
    {
        TrafficFixture.Manager(host, maxAI: 2);
        var lane = TrafficFixture.Lane(host, new Vector3(0f, 0f, 100f), 3);
        var (ring, _) = Ring();
        var probe = ring.checker!;
        var road = host.Build(() =>
        {
            // The Road layer is what sets this collider apart from the walker in the test above,
            // which cancels the probe.
            var go = new GameObject("Road piece") { layer = LayerMask.NameToLayer("Road") };
            return go.AddComponent<Lintas.Platform.Physics.BoxCollider>();
        });
        probe.Probe(lane[0]);
        host.Advance(0.2f);
        probe.TriggerEnter(road);
        Assert.True(probe.enabled);
        // Together with the 0.2 s before the touch this makes 0.6 s, enough for the probe to
        // finish.
        host.Advance(0.4f);
        Assert.Single(AIWheelDrive.Active);
    }

    [Fact]
    public void Burst_TwoNodesThreeAttempts_RefillsTheCopy_OccupiedNodeCostsNoWait()
    {
        // The limit is far above the number of nodes, so it cannot be what stops the third
        // attempt.
        var m = TrafficFixture.Manager(host, maxAI: 10);
        var a = TrafficFixture.Lane(host, new Vector3(0f, 0f, 0f), 3);
        var b = TrafficFixture.Lane(host, new Vector3(40f, 0f, 0f), 3);
        var zone = host.Build(() => new GameObject("AISpawner").AddComponent<AISpawner>());
        zone.wp.AddRange([a[0], b[0]]);
        zone.mask = Lintas.Game.Content.Vehicles.TrafficTemplates.VehicleMask;
        // The first attempt runs inside Spawn itself: one car is out and one of the two nodes is
        // left in the copy.
        zone.Spawn();
        Assert.Equal(1, m.spawnedAI);
        Assert.Single(zone.wpBackup);
        // Just over a second, which lets exactly one more attempt run.
        host.Advance(1.02f);
        // both nodes were drawn; the copy is empty until the third attempt refills it
        Assert.Equal(2, m.spawnedAI);
        Assert.Empty(zone.wpBackup);
        host.Advance(1.02f);
        // third attempt: both nodes hold a car, so it reports "overlap" and spawns nothing, without waiting
        Assert.Equal(2, m.spawnedAI);
        Assert.Contains(host.Logs, l => l.Message == "overlap");
        // With no free node left the burst is over, so no further attempt may be scheduled.
        Assert.False(zone.IsInvoking("Next"));
    }

    [Fact]
    public void Burst_ZoneWithoutNodes_DoesNothing_AndSaysSoOnce()
    {
        var m = TrafficFixture.Manager(host);
        var zone = host.Build(() => new GameObject("AISpawner empty").AddComponent<AISpawner>());
        zone.Spawn();
        // The second call shows that the warning is given once per zone and not once per call.
        zone.Spawn();
        Assert.Equal(0, m.spawnedAI);
        Assert.Single(host.Warnings, w => w.Contains("AISpawner empty", StringComparison.Ordinal));
    }

    [Fact]
    public void Crowd_PlacesOneCarPerPoint_EvenAtTheLimit_AndTheirRecyclesDropTheCount()
    {
        var m = TrafficFixture.Manager(host, maxAI: 2);
        // Two cars far to the side fill the limit before the crowd is placed.
        AIManager.AI!.Place(new Vector3(-100f, 0.2f, 0f), null);
        AIManager.AI!.Place(new Vector3(-120f, 0.2f, 0f), null);
        var lane = TrafficFixture.Lane(host, new Vector3(0f, 0f, 0f), 12);
        var zone = host.Build(() =>
        {
            var z = new GameObject("AISpawner2").AddComponent<AISpawner2>();
            for (int i = 0; i < 6; i++)
            {
                var p = new GameObject("Node_" + i);
                p.transform.position = new Vector3(0f, 0f, 10f * i - 3f);
                var cp = p.AddComponent<CrowdPoint>();
                cp.target = lane[i];
                z.cp.Add(cp);
            }
            return z;
        });
        zone.Populate();
        Assert.Contains(host.Logs, l => l.Message == "Populate");
        // Two fillers plus six crowd cars. The count stays at 2, because crowd cars neither heed
        // the limit nor add to it.
        Assert.Equal(8, AIWheelDrive.Active.Count);
        Assert.Equal(2, m.spawnedAI);
        // The fillers stand at x = -100 and -120, so this picks out the crowd cars alone.
        var placed = AIWheelDrive.Active.Where(c => c.transform.position.X > -50f).ToList();
        Assert.Equal(6, placed.Count);
        Assert.All(placed, c => Assert.Contains(c.waypoint!, lane));
        foreach (var c in placed) c.SelfRecycle();
        // Recycling lowers the count for crowd cars too, although placing them did not raise it: 2
        // - 6 = -4.
        Assert.Equal(-4, m.spawnedAI);
    }

    [Fact]
    public void Occupied_SeesACarSetThereThisFrame_AndABodyOnTheSpot_NotTheNextLane_AndCrowdPointsSkipIt()
    {
        TrafficFixture.Manager(host, maxAI: 5);
        var lane = TrafficFixture.Lane(host, Vector3.Zero, 4);
        // the pool hands cars out at the origin: the car's own body there is not in its way
        var first = AIManager.AI!;
        // The second argument names the car to leave out of the search, here the one about to be
        // placed.
        Assert.False(TrafficSpawn.Occupied(lane[0].transform.position, first.transform));
        Assert.True(TrafficSpawn.Put(first, lane[0]));
        // a second spawner on the same node in the same frame sees the car just set there
        Assert.True(TrafficSpawn.Occupied(lane[0].transform.position));
        // a car standing 3 m on from the next node (the last of a burst not yet clear) is in the way; the next lane is not
        var blocker = TrafficFixture.Block(host, lane[1].transform.position + new Vector3(0f, 0f, 3f), "Vehicle");
        host.Step();
        Assert.True(TrafficSpawn.Occupied(lane[1].transform.position));
        Assert.False(TrafficSpawn.Occupied(lane[1].transform.position + new Vector3(3.5f, 0f, 0f)));

        var zone = host.Build(() =>
        {
            var z = new GameObject("AISpawner2").AddComponent<AISpawner2>();
            // The first point lies at the blocked node and the second at a free one, so Populate
            // should add exactly one car.
            foreach (var at in (Vector3[])[lane[1].transform.position, lane[3].transform.position])
            {
                var cp = new GameObject("Point").AddComponent<CrowdPoint>();
                cp.transform.position = at;
                cp.target = lane[3];
                z.cp.Add(cp);
            }
            return z;
        });
        int before = AIWheelDrive.Active.Count;
        zone.Populate();
        Assert.Equal(before + 1, AIWheelDrive.Active.Count);
        // The newest car is last in Active, and its place shows that the free point was the one
        // used.
        Assert.Equal(lane[3].transform.position.Z, AIWheelDrive.Active[^1].transform.position.Z, 1);
        Assert.True(blocker);
    }

    [Fact]
    public void CheckDistance_NearAndFarOnceASecond_ShowsAndHidesItsObject()
    {
        var (check, cam, shown) = host.Build(() =>
        {
            // The MainCamera tag marks the camera from which the distance is taken.
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.AddComponent<Lintas.Platform.Rendering.Camera>();
            var go = new GameObject("Car");
            var c = go.AddComponent<CheckDistance>();
            c.threshold = 100f;
            var o = new GameObject("Lamps");
            c.obj = o;
            return (c, camGo.transform, o);
        });
        int near = 0, far = 0;
        check.OnNear.AddListener(() => near++);
        check.OnFar.AddListener(() => far++);
        cam.position = new Vector3(0f, 0f, 50f);
        // Three checks, one a second; the extra 0.01 s keeps the third from being lost to
        // rounding. The event comes with each check, not only when the state changes.
        host.Advance(3.01f);
        Assert.Equal(3, near);
        Assert.Equal(0, far);
        // At 150 m the camera is past the threshold of 100, so the next two checks report far and
        // the lamps are switched off.
        cam.position = new Vector3(0f, 0f, 150f);
        host.Advance(2.01f);
        Assert.Equal(2, far);
        Assert.False(shown.activeSelf);
    }
}
