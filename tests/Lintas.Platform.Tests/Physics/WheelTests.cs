/*
 * Drives the bus and car from TestVehicles over mesh roads and checks acceleration, braking,
 * turning radius, parking, reversing and repeatability. Settle builds a scene and lets the
 * suspension come to rest; Run then steps the host and calls a control function before each step,
 * which sets the pedals and steering and gathers measurements. The vehicle keeps its last inputs
 * between calls. Expected values come from vehicle geometry and simple mechanics, with wide bounds
 * for tyre and suspension behaviour.
 */
using Lintas.Platform.Physics;
using Lintas.TestSupport;
using Xunit.Abstractions;

namespace Lintas.Platform.Tests.Physics;

public class WheelTests
{
    /// <summary>
    /// Multiplying turns km/h into m/s, dividing turns m/s back into km/h: 80 · Kmh is about 22.2
    /// m/s.
    /// </summary>
    private const float Kmh = 1f / 3.6f;
    private readonly ITestOutputHelper output;

    public WheelTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// The frame time matches the 0.02 s that Run assumes for each call of Step; changing one
    /// without the other would distort every time measured.
    /// </summary>
    private static TestHost Host() => new(frameTime: 0.02f);

    /// <summary>Runs fixed steps, calling <paramref name="control"/> before each; stops early when it returns false.</summary>
    private static float Run(TestHost host, float seconds, Func<float, bool> control)
    {
        // Rounded because 0.02 has no exact float form, and truncating a quotient just under a
        // whole number would lose a step.
        int steps = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < steps; i++)
        {
            // The control function sees the state left by the previous step. The returned time is
            // the start of the step that was refused.
            if (!control(i * 0.02f)) return i * 0.02f;
            host.Step();
        }
        return seconds;
    }

    /// <summary>
    /// Holds full brake for 1.5 s while the springs take up the load. The brake is still on when
    /// the vehicle is returned, so callers must set new inputs before they expect it to roll.
    /// </summary>
    private static TestVehicle Settle(TestHost host, Func<TestVehicle> build)
    {
        var v = host.Build(build);
        v.Drive(0f, 1f, 0f);
        host.Advance(1.5f);
        return v;
    }

    [Fact]
    public void Bus_FullThrottleOnFlatRoad_ReachesEightyWithinFortySecondsAndStaysUnderTopSpeed()
    {
        using var host = Host();
        var bus = Settle(host, () => { TestVehicles.Road(21f, 2200f); return TestVehicles.Bus(new Vector3(0, 0.02f, 0), Quaternion.Identity); });
        // The -1 marks a speed not yet reached, and it also fails the range check if the bus never
        // gets there.
        float reached = -1f, top = 0f, maxRoll = 0f;
        Run(host, 70f, t =>
        {
            bus.Drive(1f, 0f, 0f);
            float v = bus.ForwardSpeed;
            if (reached < 0f && v >= 80f * Kmh) reached = t;
            top = MathF.Max(top, v);
            maxRoll = MathF.Max(maxRoll, MathF.Abs(bus.Tilt().Roll));
            return true;
        });
        output.WriteLine($"80 km/h at {reached:F1} s, top {top / Kmh:F1} km/h, x drift {bus.Transform.position.X:F3}, roll {maxRoll:F2}");
        // Four wheels at 3000 N·m and 0.5 m radius push 12 t at 2 m/s² from rest. As the torque
        // fades towards 100 km/h, 80 km/h is due after roughly 22 s, without tyre losses.
        Assert.InRange(reached, 0f, 40f);
        Assert.True(top <= 110f * Kmh, $"top speed {top / Kmh} km/h");
        Assert.True(bus.Driven.All(w => w.rpm > 0f));
    }

    [Fact]
    public void Bus_FullBrakeFromSixty_StopsWithinFortyFiveMetresInItsLane()
    {
        using var host = Host();
        var bus = Settle(host, () => { TestVehicles.Road(21f, 600f); return TestVehicles.Bus(new Vector3(0, 0.02f, 0), Quaternion.Identity); });
        // Releases the brake left on by Settle before the speed is imposed.
        bus.Drive(0f, 0f, 0f);
        bus.Body.velocity = bus.Transform.forward * (60f * Kmh);
        host.Step();
        // Taken after the first rolling step, so that the distance covers braking only.
        var start = bus.Transform.position;
        float maxPitch = 0f;
        float stopped = Run(host, 20f, t =>
        {
            bus.Drive(0f, 1f, 0f);
            maxPitch = MathF.Max(maxPitch, MathF.Abs(bus.Tilt().Pitch));
            return bus.ForwardSpeed > 0.05f;
        });
        var d = bus.Transform.position - start;
        output.WriteLine($"stopped after {stopped:F2} s in {d.Z:F2} m, drift {d.X:F3} m, pitch {maxPitch:F2}");
        // Stopping from 16.7 m/s within 45 m needs a mean deceleration of about 3.1 m/s². The
        // lower bound catches an impossibly abrupt stop.
        Assert.InRange(d.Z, 5f, 45f);
        Assert.InRange(d.X, -0.5f, 0.5f);
    }

    [Fact]
    public void Bus_ConstantSteerAtThirty_TurnsNearTheGeometricRadius()
    {
        using var host = Host();
        const float steer = 8f;
        var bus = Settle(host, () => { TestVehicles.Road(300f, 300f, 0f, -150f); return TestVehicles.Bus(new Vector3(0, 0.02f, -60f), Quaternion.Identity); });
        bus.Body.velocity = bus.Transform.forward * (30f * Kmh);
        float yawSum = 0f, speedSum = 0f;
        int samples = 0;
        float lastYaw = bus.Transform.eulerAngles.Y;
        Run(host, 12f, t =>
        {
            float err = 30f * Kmh - bus.ForwardSpeed;
            // A simple speed hold: too slow gives throttle, too fast gives brake. At 0.25 m/s
            // below the target the throttle is 0.5.
            bus.Drive(Math.Clamp(err * 2f, 0f, 1f), Math.Clamp(-err, 0f, 1f), steer);
            float yaw = bus.Transform.eulerAngles.Y;
            // The first 6 s are left out so that the averages describe the steady turn and not its
            // beginning.
            if (t > 6f)
            {
                // DeltaAngle takes the short way round, so a step from 359° to 1° counts as +2°
                // and not -358°.
                yawSum += Mathf.DeltaAngle(lastYaw, yaw);
                speedSum += bus.Body.velocity.Length();
                samples++;
            }
            lastYaw = yaw;
            return true;
        });
        float yawRate = yawSum * Mathf.Deg2Rad / (samples * 0.02f);
        // On a circle the radius is speed divided by yaw rate in radians per second.
        float radius = speedSum / samples / yawRate;
        // For a wheelbase of 7.1 m and 8° of steering this is 7.1 / tan 8° ≈ 50.5 m, so about 38 m
        // to 63 m is accepted.
        float geometric = bus.WheelBase / MathF.Tan(steer * Mathf.Deg2Rad);
        output.WriteLine($"radius {radius:F1} m vs geometric {geometric:F1} m, speed {speedSum / samples / Kmh:F1} km/h");
        Assert.True(yawRate > 0f, "a positive steer angle turns right");
        Assert.InRange(radius, geometric * 0.75f, geometric * 1.25f);
    }

    [Fact]
    public void Bus_ParkedWithBrakesOnSixPercentMeshSlope_CreepsUnderTenCentimetres()
    {
        using var host = Host();
        const float grade = 0.06f;
        // A negative turn about X raises the nose, which matches a road that climbs along +Z; 6 %
        // is about 3.4°.
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(grade));
        var bus = Settle(host, () => { TestVehicles.Road(21f, 100f, grade, -50f); return TestVehicles.Bus(new Vector3(0, 0.05f, 0), pitch); });
        // Measured after settling, so the drop onto the springs does not count as creep.
        var start = bus.Transform.position;
        Run(host, 10f, _ => { bus.Drive(0f, 1f, 0f); return true; });
        var creep = (bus.Transform.position - start).Length();
        output.WriteLine($"creep {creep * 100f:F2} cm, asleep {bus.Body.IsSleeping()}");
        Assert.True(creep < 0.1f, $"crept {creep} m");
        Assert.True(bus.Wheels.All(w => w.isGrounded));
    }

    [Fact]
    public void Car_AcceleratesSteersAndBrakes_Stably()
    {
        using var host = Host();
        var car = Settle(host, () => { TestVehicles.Road(61f, 700f); return TestVehicles.Car(new Vector3(0, 0.02f, 0), Quaternion.Identity); });
        float maxRoll = 0f, maxPitch = 0f, top = 0f;
        Run(host, 24f, t =>
        {
            // Full throttle for 12 s with a short swerve, 2° one way and then 2° the other,
            // followed by full braking for the remaining 12 s.
            if (t < 12f) car.Drive(1f, 0f, t is > 8f and < 9f ? 2f : t is >= 9f and < 10f ? -2f : 0f);
            else car.Drive(0f, 1f, 0f);
            var (roll, p) = car.Tilt();
            maxRoll = MathF.Max(maxRoll, MathF.Abs(roll));
            maxPitch = MathF.Max(maxPitch, MathF.Abs(p));
            top = MathF.Max(top, car.ForwardSpeed);
            return true;
        });
        output.WriteLine($"top {top / Kmh:F1} km/h, roll {maxRoll:F2}, pitch {maxPitch:F2}, end speed {car.ForwardSpeed:F3}, up {car.Transform.up.Y:F4}");
        Assert.True(top > 60f * Kmh, $"top {top / Kmh} km/h");
        Assert.True(maxRoll < 5f, $"roll {maxRoll}");
        Assert.True(car.Transform.up.Y > 0.99f);
        // The brakes must hold the car at rest, without pushing it backwards or leaving it
        // jittering.
        Assert.True(MathF.Abs(car.ForwardSpeed) < 0.05f);
    }

    [Fact]
    public void Car_Reversing_GivesNegativeRpmAndPosesFollowTheWheel()
    {
        using var host = Host();
        var car = Settle(host, () => { TestVehicles.Road(21f, 100f, 0f, -60f); return TestVehicles.Car(new Vector3(0, 0.02f, 0), Quaternion.Identity); });
        Run(host, 3f, _ => { car.Drive(-1f, 0f, 10f); return true; });
        Assert.True(car.ForwardSpeed < -1f);
        Assert.All(car.Wheels, w => Assert.True(w.rpm < 0f, $"rpm {w.rpm}"));
        var front = car.Steered[0];
        Assert.True(front.GetGroundHit(out var hit));
        // A quarter of the 1.2 t car weighs about 2900 N, so the bound leaves room for load
        // shifting between the axles.
        Assert.True(hit.force > 1000f);
        front.GetWorldPose(out var pos, out var rot);
        // The wheel's centre should sit one radius above the point where it touches the road.
        Assert.InRange(pos.Y - hit.point.Y, front.radius - 0.02f, front.radius + 0.02f);
        var axle = Vector3.Transform(Vector3.UnitX, rot);
        // Steering is applied first in the car's own frame, then the car's rotation. The axle is
        // compared because rolling turns the wheel about it and leaves its direction alone.
        var expected = Vector3.Transform(Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 10f * Mathf.Deg2Rad)), car.Transform.rotation);
        Assert.True(Vector3.Dot(axle, expected) > 0.999f);
    }

    [Fact]
    public void Drive_SameScriptTwice_EndsInTheSameState()
    {
        (Vector3, Quaternion, float) Once()
        {
            using var host = Host();
            var bus = Settle(host, () => { TestVehicles.Road(61f, 400f); return TestVehicles.Bus(new Vector3(0, 0.02f, 0), Quaternion.Identity); });
            Run(host, 8f, t => { bus.Drive(1f, 0f, t > 4f ? 6f : 0f); return true; });
            return (bus.Body.position, bus.Body.rotation, bus.Wheels[0].rpm);
        }
        // Compared without tolerance: each run has a fresh host, so any state carried over or any
        // varying order of work would show up here.
        Assert.Equal(Once(), Once());
    }
}
