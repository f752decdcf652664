using Lintas.Platform.Physics;

namespace Lintas.Platform.Tests.Physics;

/// <summary>A vehicle made of a box body on ray-cast wheels, with a plain torque model for tests.</summary>
public sealed class TestVehicle
{
    public required Rigidbody Body { get; init; }
    public required WheelCollider[] Wheels { get; init; }
    public required WheelCollider[] Driven { get; init; }
    public required WheelCollider[] Steered { get; init; }
    /// <summary>Drive torque per driven wheel at standstill (N·m); it falls off linearly to zero at <see cref="TopSpeed"/>.</summary>
    public float WheelTorque { get; init; }
    /// <summary>Speed (m/s) at which the drive torque reaches zero.</summary>
    public float TopSpeed { get; init; }
    /// <summary>Brake torque per wheel at full brake (N·m).</summary>
    public float BrakeTorque { get; init; }
    /// <summary>Front axle to the middle of the rear axles (m).</summary>
    public float WheelBase { get; init; }

    public Transform Transform => Body.transform;
    /// <summary>Signed speed along the body's forward axis (m/s).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.velocity, Transform.forward);

    /// <summary>Throttle −1..1 (negative reverses), brake 0..1, steering angle in degrees.</summary>
    public void Drive(float throttle, float brake, float steer)
    {
        float speed = MathF.Abs(ForwardSpeed);
        float torque = throttle * WheelTorque * Math.Clamp(1f - speed / TopSpeed, 0f, 1f);
        foreach (var w in Driven) w.motorTorque = torque;
        foreach (var w in Wheels) w.brakeTorque = brake * BrakeTorque;
        foreach (var w in Steered) w.steerAngle = steer;
    }

    /// <summary>Roll and pitch of the body in degrees (0 when level).</summary>
    public (float Roll, float Pitch) Tilt()
    {
        var up = Transform.up;
        var right = Transform.right;
        var fwd = Transform.forward;
        return (MathF.Asin(Math.Clamp(right.Y, -1f, 1f)) * Mathf.Rad2Deg, MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f)) * Mathf.Rad2Deg);
    }
}

public static class TestVehicles
{
    /// <summary>A 12 t city bus: 12 m long, six wheels (one front axle, two rear axles), drive on the four rear wheels.</summary>
    public static TestVehicle Bus(Vector3 position, Quaternion rotation)
    {
        var root = new GameObject("bus");
        root.transform.SetPositionAndRotation(position, rotation);
        var chassis = root.AddComponent<BoxCollider>();
        chassis.size = new Vector3(2.5f, 2.6f, 12f);
        chassis.center = new Vector3(0f, 1.9f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 12000f;
        rb.centerOfMass = new Vector3(0f, 1.0f, 0f);
        var spring = new JointSpring(200000f, 20000f, 0.5f);
        var wheels = new List<WheelCollider>();
        foreach (var z in new[] { 4.0f, -2.4f, -3.8f })
            foreach (var x in new[] { -1.05f, 1.05f })
                wheels.Add(Wheel(root, new Vector3(x, 0.55f, z), 0.5f, 0.3f, 100f, spring, 0.8f));
        var w = wheels.ToArray();
        w[0].ConfigureVehicleSubsteps(5f, 6, 3);
        return new TestVehicle
        {
            Body = rb, Wheels = w, Driven = w[2..], Steered = w[..2],
            WheelTorque = 3000f, TopSpeed = 100f / 3.6f, BrakeTorque = 6000f, WheelBase = 4.0f + 3.1f,
        };
    }

    /// <summary>A 1.2 t car: four wheels, front steering, drive on all four.</summary>
    public static TestVehicle Car(Vector3 position, Quaternion rotation, float wheelTorque = 300f)
    {
        var root = new GameObject("car");
        root.transform.SetPositionAndRotation(position, rotation);
        var chassis = root.AddComponent<BoxCollider>();
        chassis.size = new Vector3(1.8f, 1.2f, 4.2f);
        chassis.center = new Vector3(0f, 0.95f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.centerOfMass = new Vector3(0f, 0.45f, 0f);
        var spring = new JointSpring(35000f, 3500f, 0.5f);
        var wheels = new List<WheelCollider>();
        foreach (var z in new[] { 1.35f, -1.35f })
            foreach (var x in new[] { -0.8f, 0.8f })
                wheels.Add(Wheel(root, new Vector3(x, 0.34f, z), 0.32f, 0.2f, 15f, spring, 0.35f));
        var w = wheels.ToArray();
        return new TestVehicle
        {
            Body = rb, Wheels = w, Driven = w, Steered = w[..2],
            WheelTorque = wheelTorque, TopSpeed = 180f / 3.6f, BrakeTorque = 1500f, WheelBase = 2.7f,
        };
    }

    /// <summary>A wheel collider on a child of <paramref name="root"/> at <paramref name="local"/>.</summary>
    internal static WheelCollider Wheel(GameObject root, Vector3 local, float radius, float travel, float mass, JointSpring spring, float forcePoint)
    {
        var go = new GameObject("wheel");
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = local;
        var w = go.AddComponent<WheelCollider>();
        w.radius = radius;
        w.suspensionDistance = travel;
        w.mass = mass;
        w.suspensionSpring = spring;
        w.forceAppPointDistance = forcePoint;
        return w;
    }

    /// <summary>
    /// A road surface as a triangle grid (cells 2.1 m across, 10 m along, so lane seams run under the wheels),
    /// rising by <paramref name="grade"/> metres per metre along +Z.
    /// </summary>
    public static MeshCollider Road(float width, float length, float grade = 0f, float startZ = -20f)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling(width / 2.1f)) | 1, nz = Math.Max(1, (int)MathF.Ceiling(length / 10f));
        float x0 = -nx * 2.1f / 2f;
        var verts = new List<Vector3>();
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float z = startZ + j * 10f;
                verts.Add(new Vector3(x0 + i * 2.1f, z * grade, z));
            }
        var tris = new List<int>();
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = j * (nx + 1) + i, b = a + 1, c = a + nx + 1, d = c + 1;
                tris.AddRange([a, c, b, b, c, d]);
            }
        var road = new GameObject("road").AddComponent<MeshCollider>();
        road.SetMesh(verts.ToArray(), tris.ToArray());
        return road;
    }
}
