/*
 * Builds the vehicles and the host that the driving tests share. Bus and Car each assemble a new
 * body, a box collider, a VehicleController and ray-cast wheels, and the tests call them inside
 * host.Build. Settle adds a road and returns a vehicle at rest on its springs, while Run steps a
 * host and gives the test a look before each step. Run counts in steps of 0.02 s, so it belongs
 * with a host from Host.
 */
using Lintas.Platform.Tests.Physics;
using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Vehicles;

/// <summary>Box-bodied bus and car on ray-cast wheels, driven by the kit's <see cref="VehicleController"/>.</summary>
internal static class KitVehicles
{
    /// <summary>
    /// Multiplying by this turns km/h into m/s: 45 * Kmh is 12.5.
    /// </summary>
    public const float Kmh = 1f / 3.6f;

    /// <summary>A 12 t, 12 m bus with one steered front axle and two driven rear axles.</summary>
    public static VehicleController Bus(Vector3 position, Quaternion? rotation = null, bool player = false)
    {
        var root = new GameObject("bus") { layer = LayerMask.NameToLayer("Vehicle") };
        root.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var chassis = root.AddComponent<BoxCollider>();
        chassis.size = new Vector3(2.5f, 2.6f, 12f);
        // Centred at 1.9 and 2.6 high, the box has its underside 0.6 m above the root, so the
        // wheels carry the bus and the body clears the road.
        chassis.center = new Vector3(0f, 1.9f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 12000f;
        rb.centerOfMass = new Vector3(0f, 1.0f, 0f);
        var vc = root.AddComponent<VehicleController>();
        vc.playerControlled = player;
        vc.maxMotorTorque = 12000f;
        vc.maxBrakeTorque = 6000f;
        var spring = new JointSpring(200000f, 20000f, 0.5f);
        // The front axle comes first, and the left wheel before the right, so wheels 0 and 1 are
        // the steered pair. The sign of z decides between steering and drive, and the sign of x
        // marks the right-hand wheels as mirrored.
        foreach (var z in new[] { 4.0f, -2.4f, -3.8f })
            foreach (var x in new[] { -1.05f, 1.05f })
            {
                var w = TestVehicles.Wheel(root, new Vector3(x, 0.55f, z), 0.5f, 0.3f, 100f, spring, 0.8f);
                vc.wheels.Add(new VehicleWheel { collider = w, steer = z > 0f, motor = z < 0f, mirrored = x > 0f });
            }
        // In Unity's wheel API this applies to the whole vehicle, so one wheel is enough: 6
        // substeps below 5 m/s and 3 above.
        vc.wheels[0].collider!.ConfigureVehicleSubsteps(5f, 6, 3);
        return vc;
    }

    /// <summary>A 1.2 t, 4.2 m car with front steering and four driven wheels.</summary>
    public static VehicleController Car(Vector3 position, Quaternion? rotation = null)
    {
        var root = new GameObject("car") { layer = LayerMask.NameToLayer("Vehicle") };
        root.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var chassis = root.AddComponent<BoxCollider>();
        // The AI sensor test takes this 4.2 m length off when it measures the gap between two
        // cars, so change both together.
        chassis.size = new Vector3(1.8f, 1.2f, 4.2f);
        chassis.center = new Vector3(0f, 0.95f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.centerOfMass = new Vector3(0f, 0.45f, 0f);
        var vc = root.AddComponent<VehicleController>();
        vc.maxMotorTorque = 1400f;
        vc.maxBrakeTorque = 1500f;
        vc.maxSteerAngle = 35f;
        vc.engineSound = "";
        var spring = new JointSpring(35000f, 3500f, 0.5f);
        foreach (var z in new[] { 1.35f, -1.35f })
            foreach (var x in new[] { -0.8f, 0.8f })
            {
                var w = TestVehicles.Wheel(root, new Vector3(x, 0.34f, z), 0.32f, 0.2f, 15f, spring, 0.35f);
                vc.wheels.Add(new VehicleWheel { collider = w, steer = z > 0f, motor = true, mirrored = x > 0f });
            }
        return vc;
    }

    /// <summary>A host stepping exactly one physics step per frame.</summary>
    public static TestHost Host() => new(frameTime: 0.02f);

    /// <summary>Builds a road and a vehicle, then lets the vehicle settle on its springs.</summary>
    public static VehicleController Settle(TestHost host, Func<VehicleController> build, float roadLength = 600f, float grade = 0f)
    {
        var vc = host.Build(() => { Physics.TestVehicles.Road(21f, roadLength, grade); return build(); });
        vc.isAIControlled = true;
        // The vehicle is handed back with the full brake on and still marked as AI-controlled. A
        // caller has to set new inputs, or clear the flag, before it will drive.
        vc.SetInputs(0f, 1f, 0f);
        host.Advance(1.5f);
        return vc;
    }

    /// <summary>Steps <paramref name="seconds"/>, calling <paramref name="each"/> before every step.</summary>
    public static void Run(TestHost host, float seconds, Action each)
    {
        // Rounding guards against a quotient that falls just under a whole number, which a plain
        // cast would cut down by one step.
        int steps = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < steps; i++) { each(); host.Step(); }
    }
}
