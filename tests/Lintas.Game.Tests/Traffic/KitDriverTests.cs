/*
 * Exercises the hand-placed drivers ZarvoAI and ZarvoBusAI on factory vehicles inside a TestHost,
 * from ray sensing and the pedal arithmetic up to whole drives and the return home. Car() and
 * Bus() create the traffic manager first, then a vehicle at the origin facing +Z whose
 * AiCarController is swapped for the driver under test. The car's sensing tests place blocks, let
 * time pass and call Sensor() themselves, while the bus and driving tests advance the host and
 * read the resulting state. The throttle, brake and limiter tests call static functions with plain
 * numbers and need no vehicle.
 */
using Lintas.Game.Content.Models;
using Lintas.Game.Content.Vehicles;
using Lintas.Game.Traffic;
using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Traffic;

public class KitDriverTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns the car in overtaking mode; tests of the following mode turn canOvertake off before
    /// they call Sensor().
    /// </summary>
    private ZarvoAI Car()
    {
        TrafficFixture.Manager(host);
        var ai = host.Build(() =>
        {
            var car = VehicleFactory.CreateCar(CarKind.Sedan, 1, new Vector3(0f, 0.15f, 0f), Quaternion.Identity);
            // The factory's driver goes at once, before ZarvoAI is added, so that two drivers do
            // not work the same VehicleController.
            Object.DestroyImmediate(car.GetComponent<AiCarController>());
            var z = car.AddComponent<ZarvoAI>();
            z.carController = car.GetComponent<VehicleController>();
            z.canOvertake = true;
            z.obstacleLayers = TrafficTemplates.ObstacleMask;
            // Both nodes lie straight ahead, so the route asks for no turn and any steering comes
            // from the rays.
            z.currentWaypoint = TrafficFixture.Node(new Vector3(0f, 0f, 200f), TrafficFixture.Node(new Vector3(0f, 0f, 300f)));
            return z;
        });
        host.Advance(0.3f);
        return ai;
    }

    /// <summary>A thin post whose near face lies <paramref name="distance"/> m from the car's ray origin along <paramref name="angle"/>.</summary>
    private void Post(ZarvoAI car, float angle, float distance)
    {
        // The direction is built in world space, so the angle is relative to the car only while it
        // faces +Z; a positive angle lies towards +X.
        var origin = AvoidanceRays.Origin(car.transform, AvoidanceRays.FrontLeftWheel(car.carController));
        var dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * Mathf.Deg2Rad));
        // The 0.1 m is half the post's depth: for a distance of 5 the centre goes 5.1 m out and
        // the near face lies at about 5 m. Taking off origin.Y brings the block down to the
        // ground.
        var block = TrafficFixture.Block(host, origin + dir * (distance + 0.1f) - new Vector3(0f, origin.Y, 0f), "Vehicle");
        var c = block.GetComponent<BoxCollider>()!;
        // Thin enough to meet a single ray: at 5 m the posts at 7° and -7° stand about 1.24 m
        // apart, so a 0.2 m post blocks one side only.
        c.size = new Vector3(0.2f, 2f, 0.2f);
        // The resized box has to pass through a physics step before Sensor() casts against it.
        host.Step();
    }

    [Fact]
    public void Overtaking_OneTightRayCorrects_BothTightRaysBrake_ASideWallAddsHalf()
    {
        var car = Car();
        Post(car, 7f, 5f);
        car.Sensor();
        Assert.False(car.inBrakeZone);
        Assert.True(car.raycasting);
        Assert.Equal(-0.75f, car.rayInput, 1);
        Assert.True(car.ignoreWaypointNow);

        // The first post still stands, so now both tight rays are blocked. The correction keeps
        // its value instead of cancelling out, and the brake zone comes on top.
        Post(car, -7f, 5f);
        car.Sensor();
        Assert.True(car.inBrakeZone);
        Assert.Equal(-0.75f, car.rayInput, 1);
    }

    [Fact]
    public void Overtaking_AWallBesideTheCar_AddsHalfAndTheRouteStaysInCharge()
    {
        var car = Car();
        var origin = AvoidanceRays.Origin(car.transform, AvoidanceRays.FrontLeftWheel(car.carController));
        // With the box 0.2 m thick, its face is 1.5 m to the left of the ray origin. It reaches
        // only 0.6 m ahead of that origin, which keeps it out of the forward rays; the positive
        // rayInput steers away from it.
        var wall = TrafficFixture.Block(host, new Vector3(origin.X - 1.6f, 0f, origin.Z), "Obstacle");
        wall.GetComponent<BoxCollider>()!.size = new Vector3(0.2f, 2f, 1.2f);
        host.Step();
        car.Sensor();
        Assert.Equal(0.5f, car.rayInput, 1);
        Assert.False(car.ignoreWaypointNow);
    }

    [Fact]
    public void Following_AnythingWithinItsThreeRays_IsABrakeZone()
    {
        var car = Car();
        // Leaving overtaking mode changes the answer to a block: it is waited for, not steered
        // round. The first Sensor() call, on an empty road, shows that the flag comes from the
        // post.
        car.canOvertake = false;
        car.Sensor();
        Assert.False(car.inBrakeZone);
        Post(car, 0f, 12f);
        car.Sensor();
        Assert.True(car.inBrakeZone);
    }

    [Fact]
    public void Following_SeesAnotherHandPlacedCarUnderTheSameMapRoot_ButNotOneBesideItsLane()
    {
        var car = Car();
        car.canOvertake = false;
        var other = host.Build(() =>
        {
            // With both cars under one root, a driver that took every collider sharing its root
            // for its own would miss the car ahead.
            var map = new GameObject("Map Test");
            car.transform.SetParent(map.transform, true);
            var ahead = VehicleFactory.CreateCar(CarKind.Hatchback, 2, new Vector3(0f, 0.15f, 11f), Quaternion.Identity);
            Object.DestroyImmediate(ahead.GetComponent<AiCarController>());
            ahead.transform.SetParent(map.transform, true);
            return ahead;
        });
        host.Advance(0.3f);
        car.Sensor();
        Assert.True(car.inBrakeZone, "a car ahead in the lane under the same root is a brake zone");

        // the same car beside the lane (oncoming, caught by the side ray) is no reason to wait
        host.Build(() => { other.transform.SetPositionAndRotation(new Vector3(3.4f, 0.15f, 8f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)); return 0; });
        // The first look left inBrakeZone true, so the check below also needs the driver to clear
        // it.
        host.Advance(0.3f);
        car.Sensor();
        Assert.False(car.inBrakeZone);
    }

    [Theory]
    [InlineData(30f, 0f, 0.5f)]
    [InlineData(30f, -3f, 0.6f)]
    [InlineData(8f, 0f, 1f)]
    public void Throttle_Figures(float kmh, float rayInput, float expected) =>
        Assert.Equal(expected, ZarvoAI.Throttle(kmh, rayInput, false, false, 10f), 3);

    /// <summary>
    /// The zone flag and its speed limit are the last two arguments of both functions. A zone with
    /// limit 0 gives a standing vehicle no throttle and full brake, which holds it; 5 km/h above a
    /// limit of 10 gives half brake. Outside a zone, ray input of 0.5 at 40 km/h brakes lightly,
    /// and at 20 km/h even an input of 1 does not brake.
    /// </summary>
    [Fact]
    public void Throttle_NoneWhileShifting_NoneInAZeroZone_AndTheBrakeFigures()
    {
        Assert.Equal(0f, ZarvoAI.Throttle(30f, 0f, true, false, 10f));
        Assert.Equal(0f, ZarvoAI.Throttle(0f, 0f, false, true, 0f));
        Assert.Equal(1f, ZarvoAI.Brake(0f, 0f, true, 0f));
        Assert.Equal(0.5f, ZarvoAI.Brake(15f, 0f, true, 10f), 3);
        Assert.Equal(0.125f, ZarvoAI.Brake(40f, 0.5f, false, 10f), 3);
        Assert.Equal(0f, ZarvoAI.Brake(20f, 1f, false, 10f));
    }

    /// <summary>
    /// With a maximum of 100 the fade spans the last 10 km/h: at 95 it leaves (100 - 95) / 10 =
    /// 0.5, while 85 lies below it and keeps the full throttle.
    /// </summary>
    [Theory]
    [InlineData(85f, 1f)]
    [InlineData(95f, 0.5f)]
    [InlineData(100f, 0f)]
    public void Limiter_FadesTheThrottleBetweenNinetyAndAHundredPercent(float kmh, float factor) =>
        Assert.Equal(factor, ZarvoAI.LimitFactor(kmh, 100f), 3);

    [Fact]
    public void Car_DrivesItsLaneOnTheKit_AndStopsBehindABlock()
    {
        var car = Car();
        var lane = TrafficFixture.Lane(host, new Vector3(0f, 0f, 20f), 20);
        car.currentWaypoint = lane[0];
        car.canOvertake = false;
        car.limitSpeed = true;
        car.maximumSpeed = 40f;
        // A limit of 0 makes the brake zone a full stop and not a slow crawl.
        car.maximumSpeedInBrakeZone = 0f;
        car.nextWaypointPassRadius = 12;
        TrafficFixture.Block(host, new Vector3(0f, 0f, 120f), "Gate");
        // Pace is required first, otherwise a car that never moved would pass the speed check
        // below.
        Assert.True(host.StepUntil(() => car.carController!.speed > 25f, 15f), "the car gets going");
        host.Advance(15f);
        Assert.InRange(car.carController!.speed, 0f, 1f);
        Assert.InRange(car.transform.position.Z, 95f, 118f);
    }

    private ZarvoBusAI Bus()
    {
        TrafficFixture.Manager(host);
        var ai = host.Build(() =>
        {
            var bus = VehicleFactory.CreateAiBus(0, new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
            Object.DestroyImmediate(bus.GetComponent<AiCarController>());
            var z = bus.AddComponent<ZarvoBusAI>();
            z.carController = bus.GetComponent<VehicleController>();
            z.vehicleLayer = LayerMask.GetMask("Vehicle");
            z.obstacleLayers = LayerMask.GetMask("Obstacle");
            z.points.AddRange([new Vector3(0f, 0f, 100f), new Vector3(0f, 0f, 200f)]);
            return z;
        });
        host.Advance(0.3f);
        return ai;
    }

    [Fact]
    public void Bus_FollowingRay_GrowsWithSpeed_SeesOnlyVehicles_AndSleepsInALightVolume()
    {
        var bus = Bus();
        Assert.Equal(2.5f, bus.BrakeRayLength(0f), 3);
        Assert.Equal(20.5f, bus.BrakeRayLength(30f), 3);
        Assert.Equal(LayerMask.GetMask("Obstacle"), (int)bus.layerMask);
        bus.canOvertake = true;
        bus.SetLayerMask();
        Assert.Equal(LayerMask.GetMask("Obstacle", "Vehicle"), (int)bus.layerMask);
        bus.canOvertake = false;

        // Front end of the bus in world Z: the foremost box face plus the bus position, valid
        // while the bus is unrotated. The blocks below are set by their centres from this point.
        float nose = bus.GetComponents<BoxCollider>().Max(c => c.center.Z + c.size.Z * 0.5f) + bus.transform.position.Z;
        TrafficFixture.Block(host, new Vector3(0f, 0f, nose + 3.5f), "Obstacle");
        host.Advance(0.1f);
        Assert.False(bus.inBrakeZone);
        TrafficFixture.Block(host, new Vector3(0f, 0f, nose + 1.8f), "Vehicle");
        host.Advance(0.1f);
        Assert.True(bus.inBrakeZone);
        Assert.Equal(0f, bus.brakeZoneSpeedLimit);

        var lamp = host.Build(() =>
        {
            var go = new GameObject("Approach") { tag = ZarvoBusAI.TrafficLampTag, layer = LayerMask.NameToLayer("TrafficLamp") };
            // Centred on the bus, so the standing bus is inside the trigger without having to
            // drive into it.
            go.transform.position = bus.transform.position;
            var c = go.AddComponent<BoxCollider>();
            c.isTrigger = true;
            c.size = new Vector3(6f, 4f, 16f);
            return go;
        });
        host.Advance(0.1f);
        Assert.True(bus.inTrafficLamp);
        // The vehicle block is still in front, so a ray that went on running would set the flag
        // again within the next 0.1 s.
        bus.inBrakeZone = false;
        host.Advance(0.1f);
        Assert.False(bus.inBrakeZone); // the ray is skipped inside the light's volume
        lamp.SetActive(false);
        Object.Destroy(lamp);
        host.Advance(0.1f);
        Assert.False(bus.canReverse);
        Assert.Equal(1, bus.carController!.direction);
    }
    /// <summary>The hand-placed car or bus at the end of its route, 60 m up the lane from its home spot (the origin, facing +Z).</summary>
    private Transform AtRouteEnd(bool bus)
    {
        Transform t;
        // The two drivers show a finished route differently: the bus by a flag, the car by having
        // no waypoint left.
        if (bus) { var b = Bus(); b.routeFinished = true; t = b.transform; }
        else { var c = Car(); c.currentWaypoint = null; t = c.transform; }
        // Moved only after Car() or Bus() has run for 0.3 s at the origin, so home stays there and
        // not here.
        t.position = new Vector3(0f, 0.2f, 60f);
        host.Step();
        return t;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AtTheRouteEnd_GoesHome_OnlyOnceNothingStandsOnTheSpotOrInTheLaneBehindIt(bool bus)
    {
        var v = AtRouteEnd(bus);
        // a car standing 15 m behind the home spot would run into a vehicle put down there; one in the next lane would not
        var behind = TrafficFixture.Block(host, new Vector3(0f, 0f, -15f), "Vehicle");
        TrafficFixture.Block(host, new Vector3(3.6f, 0f, 0f), "Vehicle");
        host.Advance(9f);
        Assert.True(v.position.Z > 40f, $"the restart waits while the lane behind the home spot is taken (at {v.position})");
        // Only the block behind is removed. The one at 3.6 m stays, so the return also proves that
        // the next lane does not hold the vehicle back.
        Object.Destroy(behind);
        Assert.True(host.StepUntil(() => v.position.Z < 5f, 2f), $"home within a second or so of the lane clearing (at {v.position})");
    }
}
