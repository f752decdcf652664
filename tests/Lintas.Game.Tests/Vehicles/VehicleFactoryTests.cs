/*
 * Checks the vehicles that the factory builds, first as set-up objects and then in motion. The
 * set-up tests read tags, layers, masses, wheels and camera views straight after building. The
 * driving tests go through a shared spawn helper that lays a flat road and puts the chosen vehicle
 * on it, then use keys or direct inputs and step the host. Each test makes and disposes its own
 * host, so no vehicle or key press carries over.
 */
using Lintas.Game.Content.Models;
using Lintas.Game.Content.Vehicles;
using Lintas.Platform.Audio;
using Lintas.Platform.Input;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;
using Xunit.Abstractions;

namespace Lintas.Game.Tests.Vehicles;

public class VehicleFactoryTests
{
    /// <summary>
    /// Turns km/h into the m/s that the rigid body's velocity uses.
    /// </summary>
    private const float Kmh = 1f / 3.6f;
    private readonly ITestOutputHelper output;
    public VehicleFactoryTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// The frame is 0.02 s, so 50 steps make one second; the timing in the throttle test relies on
    /// that.
    /// </summary>
    private static TestHost Host() => new(frameTime: 0.02f);

    /// <summary>
    /// The top surface is at y 0 whatever the length, and the near end stays at z -50. With 2400 m
    /// the far end is at z 2350, leaving room for the 70 s run.
    /// </summary>
    private static void Road(float length = 2400f)
    {
        var g = new GameObject("road") { layer = LayerMask.NameToLayer("Road") };
        g.transform.position = new Vector3(0f, -0.5f, length * 0.5f - 50f);
        g.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, length);
    }

    /// <summary>
    /// Builds the road and the vehicle in the same host build and returns the vehicle's controller.
    /// The vehicle starts 5 cm above the road, so callers that need it settled must advance the
    /// host first.
    /// </summary>
    private static VehicleController Spawn(TestHost host, string what)
    {
        var go = host.Build(() =>
        {
            Road();
            // Names not listed fall through to the car kinds, where a misspelt one makes
            // Enum.Parse throw.
            return what switch
            {
                "shd" => VehicleFactory.CreatePlayerBus(false, 0, 0, 0, 0, new Vector3(0f, 0.05f, 0f), Quaternion.Identity),
                "sdd" => VehicleFactory.CreatePlayerBus(true, 2, 3, 1, 2, new Vector3(0f, 0.05f, 0f), Quaternion.Identity),
                "aibus" => VehicleFactory.CreateAiBus(1, new Vector3(0f, 0.05f, 0f), Quaternion.Identity),
                _ => VehicleFactory.CreateCar(Enum.Parse<CarKind>(what), 3, new Vector3(0f, 0.05f, 0f), Quaternion.Identity),
            };
        });
        return go.GetComponent<VehicleController>()!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayerBus_IsTaggedPlayer_SixWheels_CameraRigWithFourViews(bool sdd)
    {
        using var host = Host();
        VehicleCamera? rig = null;
        // The camera rig comes back through the out parameter because it is not a child of the
        // bus, as the null parent check below confirms.
        var bus = host.Build(() => VehicleFactory.CreatePlayerBus(sdd, 1, 2, 0, 1, new Vector3(3f, 0.5f, 4f), Quaternion.Euler(0f, 90f, 0f), out rig));
        var vc = bus.GetComponent<VehicleController>()!;
        Assert.Equal("Player", bus.tag);
        Assert.Equal(LayerMask.NameToLayer("Player"), bus.layer);
        Assert.True(vc.playerControlled);
        var rb = bus.GetComponent<Rigidbody>()!;
        Assert.Equal(12000f, rb.mass);
        Assert.Equal(RigidbodyInterpolation.Interpolate, rb.interpolation);
        // A low centre of mass is what keeps a tall body from tipping in bends.
        Assert.True(rb.centerOfMass.Y < 1.2f);
        Assert.True(bus.GetComponents<BoxCollider>().Length >= 1);
        Assert.Equal(6, vc.wheels.Count);
        Assert.Equal(2, vc.wheels.Count(w => w.steer));
        // Together with the two steering wheels these four account for all six, so no wheel is
        // left neither steered nor driven.
        Assert.Equal(4, vc.wheels.Count(w => w.motor && !w.steer));
        Assert.All(vc.wheels, w => Assert.StartsWith("Wheel_", w.visual!.name));

        Assert.NotNull(rig);
        Assert.Equal("MainCamera", rig!.gameObject.tag);
        Assert.NotNull(rig.GetComponent<Camera>());
        Assert.NotNull(rig.GetComponent<AudioListener>());
        Assert.Null(rig.transform.parent);
        Assert.Equal(4, rig.views.Count);
        // The order of the views matters, as the checks below pick them by index: 1 is the cabin,
        // 3 the door, and 2 is the farther of the two chase views.
        Assert.Equal([VehicleCameraMode.Chase, VehicleCameraMode.Cabin, VehicleCameraMode.Chase, VehicleCameraMode.Fixed], rig.views.Select(v => v.mode));
        Assert.Equal("CabinCamera", rig.views[1].anchor!.name);
        Assert.Equal("DoorCamera", rig.views[3].anchor!.name);
        Assert.True(rig.views[2].distance > rig.views[0].distance);
        // Comes last, so a warning logged anywhere in the build fails the test even when the
        // values are right.
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void CarAndAiBus_AreAiDrivenOnTheVehicleLayer()
    {
        using var host = Host();
        // The two stand 10 m apart so that their bodies do not overlap; no road is laid, as only
        // the set-up is read.
        var (car, aiBus) = host.Build(() => (VehicleFactory.CreateCar(CarKind.Angkot, 5, Vector3.Zero, Quaternion.Identity),
            VehicleFactory.CreateAiBus(0, new Vector3(10f, 0f, 0f), Quaternion.Identity)));
        Assert.Equal("Untagged", car.tag);
        Assert.Equal("Bus", aiBus.tag);
        foreach (var go in new[] { car, aiBus })
        {
            var vc = go.GetComponent<VehicleController>()!;
            Assert.Equal(LayerMask.NameToLayer("Vehicle"), go.layer);
            Assert.False(vc.playerControlled);
            Assert.True(vc.isAIControlled);
            // The AI driver must hold the controller of its own object, or it would steer another
            // vehicle or none.
            Assert.Same(vc, go.GetComponent<AiCarController>()!.carController);
        }
        Assert.Equal(1200f, car.GetComponent<Rigidbody>()!.mass);
        Assert.Equal(4, car.GetComponent<VehicleController>()!.wheels.Count);
        Assert.Equal(4, aiBus.GetComponent<VehicleController>()!.wheels.Count);
    }

    [Theory]
    [InlineData("shd")]
    [InlineData("sdd")]
    [InlineData("aibus")]
    [InlineData("Hatchback")]
    [InlineData("Pickup")]
    [InlineData("Police")]
    public void Wheels_AtRest_SitOnTheGround_AndDrawnWheelsFollowTheColliders(string what)
    {
        using var host = Host();
        var vc = Spawn(host, what);
        // Set for the player buses as well, so that all the kinds are tested under the same kind
        // of control.
        vc.isAIControlled = true;
        // Switched off where present, so the driver cannot replace the inputs set on the next
        // line.
        if (vc.TryGetComponent<AiCarController>(out var ai)) ai.enabled = false;
        vc.SetInputs(0f, 1f, 0f);
        host.Advance(3f);
        Assert.InRange(vc.transform.position.Y, -0.06f, 0.06f); // the model's floor rests at road level
        foreach (var w in vc.wheels)
        {
            w.collider!.GetWorldPose(out var pos, out _);
            float radius = w.collider.radius;
            output.WriteLine($"{what} {w.visual!.name}: hub {pos.Y:F3} radius {radius:F3}");
            // With the road at y 0, a wheel that just touches has its hub at the height of its
            // radius. A hub at 0.47 for a radius of 0.50 would be sunk by the full 3 cm allowed.
            Assert.True(MathF.Abs(pos.Y - radius) < 0.03f, $"{w.visual.name} hub at {pos.Y:F3} for radius {radius:F3}");
            // The drawn wheel must match the collider's pose to within 1 mm, or it would visibly
            // float or sink.
            Assert.True(Vector3.Distance(pos, w.visual.position) < 1e-3f);
            Assert.True(w.collider.isGrounded);
        }
    }

    [Fact]
    public void PlayerBus_FullThrottle_ReachesEightyWithinFortySeconds_TopsOutUnder110()
    {
        using var host = Host();
        var vc = Spawn(host, "shd");
        host.Advance(1f);
        host.Input.Press(KeyCode.W);
        float reached = -1f, top = 0f;
        // 3500 steps of 0.02 s make 70 s, long enough to pass 80 km/h and go on to the top speed.
        for (int i = 0; i < 70 * 50; i++)
        {
            host.Step();
            // Keeps only the first crossing: step 1000 gives 20 s. If it never comes, -1 remains
            // and fails the range below.
            if (reached < 0f && vc.speed >= 80f) reached = i * 0.02f;
            top = MathF.Max(top, vc.speed);
        }
        output.WriteLine($"80 km/h after {reached:F1} s, top {top:F1} km/h, gear {vc.currentGear}, drift {vc.transform.position.X:F2} m");
        Assert.InRange(reached, 5f, 40f);
        Assert.True(top <= 110f, $"top speed {top:F1}");
        Assert.True(vc.currentGear >= 5);
        // The road runs along Z, so X is the sideways drift; no steering key is pressed, and more
        // than half a metre means the bus pulls to one side.
        Assert.InRange(vc.transform.position.X, -0.5f, 0.5f);
    }

    [Fact]
    public void PlayerBus_FullBrakeFromSixty_StopsWithinFortyFiveMetresInLane()
    {
        using var host = Host();
        var vc = Spawn(host, "shd");
        host.Advance(1f);
        // Starts at 60 km/h without a run-up, so engine and gears have no say in the distance.
        vc.body!.velocity = vc.transform.forward * (60f * Kmh);
        host.Step();
        var start = vc.transform.position;
        host.Input.Press(KeyCode.S);
        Assert.True(host.StepUntil(() => vc.speed < 0.1f, 15f));
        var d = vc.transform.position - start;
        output.WriteLine($"stopped in {d.Z:F2} m, drift {d.X:F3} m");
        // The lower bound catches a bus that stops unnaturally short, such as one losing its set
        // speed at once.
        Assert.InRange(d.Z, 5f, 45f);
        Assert.InRange(d.X, -0.5f, 0.5f);
    }

    [Fact]
    public void PlayerBus_DrawnWheels_SpinWhenRolling_FrontOnesSteer()
    {
        using var host = Host();
        var vc = Spawn(host, "shd");
        host.Advance(1f);
        host.Input.Press(KeyCode.W);
        host.Input.Press(KeyCode.D);
        // Three seconds let the bus gain speed and the steering build up before the rotations are
        // sampled.
        host.Advance(3f);
        var front = vc.wheels.First(w => w.steer).visual!;
        var rear = vc.wheels.First(w => !w.steer).visual!;
        var frontBefore = front.rotation;
        var rearBefore = rear.rotation;
        // Only 0.06 s, because the angle between two rotations never exceeds 180 degrees and a
        // full turn would read as none.
        host.Step(3);
        Assert.True(Quaternion.Angle(rearBefore, rear.rotation) > 1f, "rear wheel does not spin");
        Assert.True(vc.wheels.First(w => w.steer).collider!.steerAngle > 3f);
        // the front wheel's axle turns against the body's right axis
        var axle = Vector3.Transform(Vector3.UnitX, front.rotation);
        // Spinning leaves the axle's direction alone, so only steering shows here. Turning right
        // swings the axle's +X end backwards; -0.05 is about 3 degrees.
        Assert.True(Vector3.Dot(axle, vc.transform.forward) < -0.05f, "front wheel does not steer right");
        Assert.True(Quaternion.Angle(frontBefore, front.rotation) > 1f);
    }
}
