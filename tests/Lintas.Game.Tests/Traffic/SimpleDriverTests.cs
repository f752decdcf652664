/*
 * Tests the lighter movers: the pooled SimpleAI car with its AIWheel, the node follower ZarvoAI2,
 * the WheelDrive input layer, and the wheel helpers CopyWheel and wheelRotate. Mover supplies the
 * SimpleAI tests with a car taken straight from the pool, after the manager and a lane have been
 * built. Each test then sets public fields, advances the host by a known time and compares speed,
 * position or angle with worked figures. The per-frame figures rely on the host stepping at 60
 * frames a second.
 */
using Lintas.Game.Content.Models;
using Lintas.Game.Content.Vehicles;
using Lintas.Game.Traffic;
using Lintas.Platform.Physics;
using Lintas.TestSupport;
using DriveType = Lintas.Game.Traffic.DriveType;

namespace Lintas.Game.Tests.Traffic;

public class SimpleDriverTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The car is spawned on the lane's first node, so it is aimed at the second, 10 m ahead. It
    /// does not pass through the manager's count, which therefore starts at 0 in these tests.
    /// </summary>
    private SimpleAI Mover(out AIManager m, out List<Waypoint> lane)
    {
        m = TrafficFixture.Manager(host);
        lane = TrafficFixture.Lane(host, new Vector3(0f, 0f, 0f), 40);
        var l = lane;
        var car = ObjectPool.Spawn(SimpleTrafficSource.SharedTemplate!, Vector3.Zero, Quaternion.Identity, null)!;
        car.waypoint = l[1];
        return car;
    }

    [Fact]
    public void ClearRoad_AcceleratesSlowly_MovingAtHalfItsSpeedValue()
    {
        var car = Mover(out _, out _);
        host.Advance(1f);
        Assert.InRange(car.speed, 4.4f, 4.7f);
        float z0 = car.transform.position.Z;
        host.Step();
        // One frame moves the car by half its speed value over 60: a speed of 4.5 gives 0.0375 m.
        Assert.Equal(car.speed * 0.5f / 60f, car.transform.position.Z - z0, 3);
    }

    [Fact]
    public void ARayHit_BrakesQuickly_HalvingTheSpeedInAQuarterSecond()
    {
        var car = Mover(out _, out _);
        car.speed = 20f;
        // The block is 2 m deep, so its near face is 5 m from the car's starting point.
        TrafficFixture.Block(host, new Vector3(0f, 0f, 6f), "Vehicle");
        host.Advance(0.27f);
        Assert.InRange(car.speed, 9.5f, 10.5f);
    }

    [Fact]
    public void BumpedByThePlayer_StopsMovingButKeepsBraking()
    {
        var car = Mover(out _, out _);
        car.speed = 10f;
        car.isDamage = true;
        var p = car.transform.position;
        host.Advance(1f);
        Assert.Equal(p, car.transform.position);
        Assert.True(car.speed > 10f); // its speed still follows the rays: a clear road lets it creep up
    }

    [Fact]
    public void RouteEnd_VanishesAtOnceUncounted_ButALivedOutLifeIsCounted()
    {
        var car = Mover(out var m, out var lane);
        // Put 4.5 m short of the last node, the car ends its route within a single step. The count
        // stays at 0, so this way out does not lower it.
        car.waypoint = lane[^1];
        car.transform.position = lane[^1].transform.position - new Vector3(0f, 0f, 4.5f);
        host.Step();
        Assert.False(car.gameObject.activeSelf);
        Assert.Equal(0, m.spawnedAI);

        // Getting the same instance back shows that the first car really went to the pool. Its
        // waypoint is cleared so that the route cannot end this life, and age alone does, between
        // 19.9 s and 20.1 s after the respawn. That exit takes one off the count, hence -1.
        var again = ObjectPool.Spawn(SimpleTrafficSource.SharedTemplate!, new Vector3(100f, 0f, 0f), Quaternion.Identity, null)!;
        Assert.Same(car, again);
        again.waypoint = null;
        host.Advance(19.9f);
        Assert.True(again.gameObject.activeSelf);
        host.Advance(0.2f);
        Assert.False(again.gameObject.activeSelf);
        Assert.Equal(-1, m.spawnedAI);
    }

    [Fact]
    public void AIWheel_SpinsBySpeedPerFrame_OnlyWhileTheCarMayMove()
    {
        var car = Mover(out _, out _);
        var wheel = car.GetComponentInChildren<AIWheel>()!;
        // Speed and maxSpeed are both 10, so the expected turn for one frame is simply 10 times
        // the wheel's X rotation, in degrees.
        car.speed = 10f;
        car.maxSpeed = 10f;
        var before = wheel.transform.localRotation;
        host.Step();
        float turned = Quaternion.Angle(before, wheel.transform.localRotation);
        Assert.Equal(10f * wheel.rotation.X, turned, 0);
    }

    [Fact]
    public void ZarvoAI2_TurnsTowardsItsNode_AndCreepsAtItsSpeed()
    {
        var mover = host.Build(() =>
        {
            var go = new GameObject("Mover");
            var z = go.AddComponent<ZarvoAI2>();
            // The node lies 45 degrees to the right of the mover's heading, so both the steer
            // value and the heading's X must become positive. One second of travel covers about 2
            // m.
            z.wp = TrafficFixture.Node(new Vector3(20f, 0f, 20f));
            return z;
        });
        host.Advance(1f);
        Assert.Equal(2f, mover.transform.position.Length(), 1);
        Assert.True(mover.newsteer > 0f);
        Assert.True(mover.transform.forward.X > 0f);
    }

    [Fact]
    public void WheelDrive_AllWheelsDriven_OnlyRearWheelsBrake_FrontWheelsSteer()
    {
        var drive = host.Build(() =>
        {
            var car = VehicleFactory.CreateWheelCar(CarKind.Sedan, 0, new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
            var d = car.AddComponent<WheelDrive>();
            d.driveType = DriveType.AllWheelDrive;
            return d;
        });
        // One step runs before the inputs are given and another after them, so that they reach the
        // wheels before the torques are read.
        host.Step();
        drive.SetVerticalInput(1f);
        drive.SetHorizontalInput(-0.5f);
        drive.HandBrake(true);
        host.Step();
        Assert.Equal(4, drive.m_Wheels.Length);
        // Wheels ahead of the car's origin count as front. The handbrake puts 30000 on the rear
        // wheels without cutting the 300 of motor torque on all four, and an input of -0.5 steers
        // -15 degrees.
        foreach (var w in drive.m_Wheels)
        {
            bool front = w.transform.localPosition.Z > 0f;
            Assert.Equal(300f, w.motorTorque);
            Assert.Equal(front ? 0f : 30000f, w.brakeTorque);
            Assert.Equal(front ? -15f : 0f, w.steerAngle);
        }
        Assert.Equal(1f, drive.Vertical);
        Assert.Equal(-0.5f, drive.Horizontal);
    }

    [Fact]
    public void CopyWheel_TakesTheWheelsHeightAndSpin_NotItsSteer_AndWheelRotateTurnsFiftyASecond()
    {
        var (copy, wheel, spinner) = host.Build(() =>
        {
            var w = new GameObject("Wheel");
            // Each axis has its own value, so the result shows what was copied: the height 0.45
            // and the 30 degree spin come from the wheel, while X, Z and the heading stay the
            // visible object's own.
            w.transform.localPosition = new Vector3(3f, 0.45f, 1f);
            w.transform.localRotation = Quaternion.Euler(30f, 20f, 0f);
            var v = new GameObject("Visible");
            v.transform.position = new Vector3(-1f, 0f, 2f);
            var c = v.AddComponent<CopyWheel>();
            c.wheel = w.transform;
            var s = new GameObject("Fan").AddComponent<wheelRotate>();
            return (c, w, s);
        });
        host.Advance(1f);
        Assert.Equal(new Vector3(-1f, 0.45f, 2f), copy.transform.position);
        Assert.Equal(30f, copy.transform.localRotation.eulerAngles.X, 1);
        Assert.Equal(0f, copy.transform.localRotation.eulerAngles.Y, 1);
        Assert.Equal(50f, spinner.transform.localRotation.eulerAngles.Z, 0);
        _ = wheel;
    }
}
