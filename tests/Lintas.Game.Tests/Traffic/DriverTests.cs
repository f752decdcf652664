/*
 * Checks the AI car driver: Sensor turns obstacles, speed and bend into torque and brakes, Steer
 * aims at the next node, Drive passes the results to the wheels, and a car that stands too long
 * goes back to the pool. Car supplies a settled sedan; most tests set its fields, call one of
 * these methods by hand and read the outcome, while the others let the host run the car. An
 * obstacle is placed before a host step so that physics knows it. Speed, torque and brake values
 * are set after that step, because the running driver could overwrite them.
 */
using Lintas.Game.Traffic;
using Lintas.Platform.Physics;
using Lintas.TestSupport;
using DriveType = Lintas.Game.Traffic.DriveType;

namespace Lintas.Game.Tests.Traffic;

public class DriverTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>A pooled sedan-class car standing at the origin facing +Z, settled on the road.</summary>
    private AIWheelDrive Car(out AIManager m)
    {
        m = TrafficFixture.Manager(host, maxAI: 5);
        AIWheelDrive car;
        // The right-hand side of the condition runs only for a car that is not a sedan, and
        // returns it to the pool before the next one is taken. The loop ends only when a sedan
        // turns up.
        do { car = AIManager.AI!; } while (!car.name.Contains("Sedan", StringComparison.Ordinal) && Recycled(car));
        car.Place(new Vector3(0f, 0.15f, 0f), null);
        car.transform.rotation = Quaternion.Identity;
        // A car without a route stands still and would be recycled in the middle of a test; tests
        // about recycling lower this again.
        car.stuckTime = 1000f;
        // Half a second lets the car drop from 0.15 m and come to rest on its wheels.
        host.Advance(0.5f);
        return car;
    }

    /// <summary>
    /// Returns true so that it can sit in the loop condition above and keep the loop going.
    /// </summary>
    private static bool Recycled(AIWheelDrive c) { c.SelfRecycle(); return true; }

    /// <summary>
    /// Attribute arguments must be constants, so a torque of -1 stands for the car's own maxTorque.
    /// With a steer angle of 20 the car coasts at 12 km/h but pulls at 9, so the bend's speed limit
    /// lies between the two.
    /// </summary>
    [Theory]
    [InlineData(true, 15f, 0f, 0f, true)]     // something ahead at 15 km/h: no torque, brakes on
    [InlineData(false, 15f, 0f, -1f, false)]  // the ray is clear again: full torque, brakes off
    [InlineData(false, 25f, 0f, 0f, false)]   // at or above 20 km/h the car coasts
    [InlineData(false, 12f, 20f, 0f, false)]  // fast in a sharp bend: coasts
    [InlineData(false, 9f, 20f, -1f, false)]  // slow in the same bend: full torque
    public void Sensor_NormalMode_TorqueAndBrakeByObstacleSpeedAndBend(bool obstacle, float kmh, float steer, float torque, bool braking)
    {
        var car = Car(out _);
        car.maxSpeed = 20f;
        if (obstacle) TrafficFixture.Block(host, new Vector3(0f, 0f, 9f));
        host.Step();
        car.currentSpeed = kmh;
        car.targetSteerAngle = steer;
        // Starts from the opposite of the expected state, so the test passes only if Sensor really
        // writes the brake flag.
        car.braking = !braking;
        car.Sensor();
        Assert.Equal(torque < 0f ? car.maxTorque : torque, car.targetTorque);
        Assert.Equal(braking, car.braking);
    }

    /// <summary>
    /// The car has no route here, so a hit on any of these layers counts. The lamp volume is a
    /// trigger, so the rays have to report triggers as well as solid colliders, or cars would run
    /// red lights.
    /// </summary>
    [Theory]
    [InlineData("Obstacle", false)]
    [InlineData("Gate", false)]
    [InlineData("TrafficLamp", true)]
    [InlineData("Player", false)]
    [InlineData("Vehicle", false)]
    public void Sensor_StopsForEveryObstacleLayer_RedLightVolumesIncluded(string layer, bool trigger)
    {
        var car = Car(out _);
        TrafficFixture.Block(host, new Vector3(1.2f, 0f, 7f), layer, trigger);
        host.Step();
        car.currentSpeed = 15f;
        car.Sensor();
        Assert.True(car.braking);
        Assert.Equal(0f, car.targetTorque);
    }

    [Theory]
    [InlineData(3.2f, "Vehicle", true, false)]   // a car in the next lane, caught by the right-hand ray: no reason to stop
    [InlineData(3.2f, "Player", true, false)]    // nor the player's bus there
    [InlineData(0.6f, "Vehicle", true, true)]    // the same car in the lane ahead stops it
    [InlineData(3.2f, "Obstacle", true, true)]   // what lights and gates put in the way always counts
    [InlineData(3.2f, "Vehicle", false, true)]   // without a route there is no lane to tell: every hit counts
    public void Sensor_NormalMode_StopsForVehiclesInItsOwnLaneOnly(float x, string layer, bool route, bool stops)
    {
        var car = Car(out _);
        // The route runs straight ahead along x = 0, which gives Sensor a lane to judge by: a
        // block at 0.6 m stands in it, one at 3.2 m is beside it.
        if (route) car.waypoint = TrafficFixture.Lane(host, new Vector3(0f, 0f, 10f), 5)[0];
        TrafficFixture.Block(host, new Vector3(x, 0f, 6.5f), layer);
        host.Step();
        car.currentSpeed = 15f;
        // Cleared first, so a true afterwards can only come from Sensor.
        car.braking = false;
        car.Sensor();
        Assert.Equal(stops, car.braking);
        Assert.Equal(stops ? 0f : car.maxTorque, car.targetTorque);
    }

    [Theory]
    [InlineData(0.6f, true)]    // a car that stopped past the last node of the lane (its route end) stands in it
    [InlineData(3.2f, false)]   // one beside that stretch does not
    public void Sensor_NormalMode_TheLaneGoesOnStraightPastItsLastNode(float x, bool stops)
    {
        var car = Car(out _);
        // A route of one node at z = 2, with the block 7 m beyond it, so only a lane extended past
        // its last node can contain the block.
        var end = TrafficFixture.Lane(host, new Vector3(0f, 0f, 2f), 1)[0];
        TrafficFixture.Block(host, new Vector3(x, 0f, 9f), "Vehicle");
        host.Step();
        // Set after the step: the node is just 2 m ahead, and the running driver might count it as
        // reached and drop it.
        car.waypoint = end;
        car.currentSpeed = 15f;
        car.braking = false;
        car.Sensor();
        Assert.Equal(stops, car.braking);
    }

    [Fact]
    public void Templates_HeadlightsAtNightOnly_AndEachWheelTurnedByOneComponent()
    {
        var m = TrafficFixture.Manager(host, maxAI: 20);
        foreach (var template in m.ais)
        {
            var t = template.transform;
            var lights = template.GetComponent<AILights>()!;
            Assert.True(lights.headlights is not null && !lights.headlights.activeSelf, $"{template.name}: night lights off by day");
            Assert.Equal(["Wheel_FL", "Wheel_FR"], template.frontWheels.Select(w => w.name));
            // The driver poses the left rear wheel and CopyWheel carries that over to the right
            // one. A wheel with both would be posed twice, which the loop below rules out.
            var rr = TrafficTemplatesDeep(t, "Wheel_RR")!.GetComponent<CopyWheel>();
            Assert.True(rr is not null && rr.wheel is not null && rr.wheel.name == "Wheel_RL", $"{template.name}: the right rear wheel copies the left one");
            // a wheel the driver poses is never also copied
            foreach (var w in template.frontWheels.Concat(template.rearWheels).Concat(template.extraWheel))
                Assert.Null(w.GetComponent<CopyWheel>());
        }
        var car = AIManager.AI!;
        car.Place(new Vector3(0f, 0.15f, 0f), null);
        host.Advance(0.2f);
        var glow = car.GetComponent<AILights>()!.headlights!;
        Assert.False(glow.activeSelf);
        // Night is static and shared by all cars, so it has to be switched back. The lights follow
        // it only as time advances, hence the short waits.
        AILights.Night = true;
        host.Advance(0.1f);
        Assert.True(glow.activeSelf);
        AILights.Night = false;
        host.Advance(0.1f);
        Assert.False(glow.activeSelf);
    }

    /// <summary>
    /// Depth-first search that includes the starting transform and also finds inactive children;
    /// gives null when no name matches.
    /// </summary>
    private static Transform? TrafficTemplatesDeep(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (TrafficTemplatesDeep(t.GetChild(i), name) is { } f) return f;
        return null;
    }

    [Fact]
    public void Sensor_AvoidingMode_KeepsTorqueAndBrakes_AndWidensTheArrival()
    {
        var car = Car(out _);
        car.canAvoid = true;
        // The block stands diagonally off the front right corner, where a car that may avoid
        // steers round it instead of stopping.
        TrafficFixture.Block(host, new Vector3(2.6f, 0f, 2.6f), "Vehicle");
        host.Step();
        car.currentSpeed = 15f;
        // An arbitrary value that normal mode would replace with 0 or maxTorque, so finding it
        // unchanged shows that avoiding leaves torque alone.
        car.targetTorque = 123f;
        car.braking = true;
        car.Sensor();
        Assert.True(car.avoiding);
        Assert.Equal(123f, car.targetTorque);
        Assert.True(car.braking);
        Assert.Equal(car.arriveDistance * 3f, car.ArriveDistance);
    }

    /// <summary>
    /// The angle is the sideways share of the direction to the node times maxAngle: 10 / 14.14 x 30
    /// = 21.21 degrees. The second node lies behind and to the left, so there only a left turn
    /// within the limit is asked for.
    /// </summary>
    [Fact]
    public void Steer_NodeTenRightTenAhead_GivesThirtyOverRootTwo()
    {
        var car = Car(out _);
        var p = car.transform.position;
        car.waypoint = TrafficFixture.Node(p + new Vector3(10f, 0f, 10f));
        car.maxAngle = 30f;
        car.Steer();
        Assert.Equal(30f / MathF.Sqrt(2f), car.targetSteerAngle, 2);
        car.waypoint = TrafficFixture.Node(p + new Vector3(-3f, 0f, -10f));
        car.Steer();
        Assert.InRange(car.targetSteerAngle, -30f, -1f);
    }

    [Theory]
    [InlineData(DriveType.RearWheelDrive, false, true)]
    [InlineData(DriveType.FrontWheelDrive, true, false)]
    [InlineData(DriveType.AllWheelDrive, true, true)]
    public void Drive_TorqueByAxle_BrakesOnEveryWheel(DriveType type, bool front, bool rear)
    {
        var car = Car(out _);
        car.driveType = type;
        car.targetTorque = 300f;
        car.braking = true;
        car.Drive();
        Assert.Equal(4, car.m_Wheels.Length);
        foreach (var w in car.m_Wheels)
        {
            // Front and rear are told apart by the wheel's place along the car. Each driven wheel
            // gets the full 300, not a share of it, while the brakes act on all four whatever the
            // drive type.
            bool isFront = w.transform.localPosition.Z > 0f;
            Assert.Equal((isFront ? front : rear) ? 300f : 0f, w.motorTorque);
            Assert.Equal(car.brakeTorque, w.brakeTorque);
        }
    }

    [Fact]
    public void Drive_FollowsTheLane_ReachesNodes_AndStopsForGoodAtTheRouteEnd_ThenLeaves()
    {
        var car = Car(out var m);
        var lane = TrafficFixture.Lane(host, new Vector3(0f, 0f, 10f), 8);
        car.waypoint = lane[0];
        // Short enough for the car to be recycled within the 8 seconds allowed once it stands at
        // the route's end.
        car.stuckTime = 3f;
        int before = m.spawnedAI;
        // The waypoint becomes null when the last node is reached, which is how the end of the
        // route shows.
        Assert.True(host.StepUntil(() => car.waypoint is null, 30f), $"the car drives to the last node (at {car.transform.position})");
        Assert.InRange(car.transform.position.Z, 70f, 85f);
        Assert.InRange(MathF.Abs(car.transform.position.X), 0f, 0.6f);
        Assert.True(host.StepUntil(() => !car.gameObject.activeSelf, 8f), "a car at the end of its route goes back to the pool");
        Assert.Equal(before - 1, m.spawnedAI);
    }

    [Fact]
    public void Drive_StuckWithAClearRoad_RecyclesAfterTheStuckTime()
    {
        var car = Car(out var m);
        car.stuckTime = 2f;
        // Two distant nodes, so the car still has a route and a clear road; only the missing
        // torque keeps it standing.
        car.waypoint = TrafficFixture.Node(new Vector3(0f, 0f, 100f), TrafficFixture.Node(new Vector3(0f, 0f, 200f)));
        car.maxTorque = 0f;
        Assert.True(host.StepUntil(() => !car.gameObject.activeSelf, 4f));
        // Car returned every other car it took, so recycling this one leaves none spawned.
        Assert.Equal(0, m.spawnedAI);
    }

    [Fact]
    public void Drive_LiftedOntoAPlinth_WheelsSpinningAtFullThrottle_CountsAsStanding_AndRecycles()
    {
        var car = Car(out var m);
        // a block under the floor, narrower than the track and shorter than the wheelbase: the car rests on it
        // with its wheels hanging clear of the road (as one shoved onto another car's bonnet)
        host.Build(() =>
        {
            var plinth = new GameObject("Plinth") { layer = LayerMask.NameToLayer("Road") };
            var c = plinth.AddComponent<BoxCollider>();
            c.center = new Vector3(0f, 0.45f, 0f);
            c.size = new Vector3(1f, 0.9f, 2f);
            return plinth;
        });
        // Raised by 0.9 m, the height of the plinth's top (centre 0.45 plus half of 0.9), so that
        // the car comes down on the block.
        car.Place(new Vector3(0f, 0.15f + 0.9f, 0f), TrafficFixture.Node(new Vector3(0f, 0f, 100f), TrafficFixture.Node(new Vector3(0f, 0f, 200f))));
        car.stuckTime = 3f;
        float spin = 0f;
        // The peak wheel speed is gathered inside the condition because it is evaluated as the
        // host steps, and the car is back in the pool once the wait ends.
        Assert.True(host.StepUntil(() => { spin = MathF.Max(spin, MathF.Abs(car.currentSpeed)); return !car.gameObject.activeSelf; }, 6f),
            $"a car whose wheels spin without taking it anywhere goes back to the pool (at {car.transform.position}, wheels {car.currentSpeed:F0} km/h)");
        // Shows that the wheels were turning, so standing still must be judged by the car's
        // movement and not by currentSpeed.
        Assert.True(spin > 10f, $"its wheels did spin ({spin:F1} km/h at most)");
        Assert.Equal(0, m.spawnedAI);
    }

    /// <summary>
    /// No host step runs between the call and the check, so the new target has to be in place when
    /// SetWaypoint returns.
    /// </summary>
    [Fact]
    public void SetWaypoint_SwitchesTheTargetAtOnce()
    {
        var car = Car(out _);
        var a = TrafficFixture.Node(new Vector3(0f, 0f, 50f));
        var b = TrafficFixture.Node(new Vector3(30f, 0f, 50f));
        car.waypoint = a;
        ((IWaypointFollower)car).SetWaypoint(b);
        Assert.Same(b, car.waypoint);
    }
}
