using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

/// <summary>
/// A ray-cast wheel on a child of a vehicle's <see cref="Rigidbody"/> object. Each physics step the wheel casts a ray
/// from its mount point (the top of the suspension travel: the object's position plus <see cref="center"/>) down the
/// body's up axis for <see cref="suspensionDistance"/> + <see cref="radius"/>, and turns spring, damper, drive, brake,
/// rolling resistance and tyre grip into velocity changes of the body (never through delayed forces). Directions
/// follow the body: +Z forward, +Y up; a positive <see cref="steerAngle"/> turns right. The rays skip the own body and
/// triggers and follow the layer matrix of this object's layer. Torques are in N·m, <see cref="rpm"/> is negative
/// when rolling backwards.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float massValue = 20f;
    private float suspensionDistanceValue = 0.3f;
    private float forceAppPointDistanceValue;
    private float steerValue;
    private float motorValue;
    private float brakeValue;
    private float rollingValue = 0.012f;
    private float wheelDampingValue = 0.25f;

    /// <summary>Suspension spring; see <see cref="JointSpring.targetPosition"/> for the rest point.</summary>
    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;

    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal bool registered;
    [NotCopied] internal bool dirty;
    [NotCopied] internal Rigidbody? vehicle;
    [NotCopied] internal Vector3 mount;
    [NotCopied] internal bool grounded;
    [NotCopied] internal WheelHit hit;
    [NotCopied] internal float extension;
    [NotCopied] internal float omega;
    [NotCopied] internal float spin;
    [NotCopied] internal float lastBrake, lastSteer;
    [NotCopied] private bool substepsSet;
    [NotCopied] private float subThreshold;
    [NotCopied] private int subBelow, subAbove;

    // per-step solver state
    [NotCopied] internal Vector3 ra, fG, sG, groundVelocity;
    [NotCopied] internal float mLong, mLat, budget, muL, muS, drive, resistMax, latCap, accLong, accLat, gLong, gLat;

    /// <summary>Mount point offset in the object's local frame.</summary>
    public Vector3 center
    {
        get => centerValue;
        set { if (Bad(value, "center")) return; centerValue = value; Remount(); }
    }

    public float radius { get => radiusValue; set { if (Bad(value, "radius", 0.01f)) return; radiusValue = value; } }

    /// <summary>Mass of the wheel in kg (spin inertia while in the air).</summary>
    public float mass { get => massValue; set { if (Bad(value, "mass", 0.01f)) return; massValue = value; } }

    /// <summary>Suspension travel in metres.</summary>
    public float suspensionDistance { get => suspensionDistanceValue; set { if (Bad(value, "suspensionDistance", 0f)) return; suspensionDistanceValue = value; } }

    /// <summary>Height above the tyre's contact point at which the tyre forces act (raise towards the centre of mass against rolling over).</summary>
    public float forceAppPointDistance { get => forceAppPointDistanceValue; set { if (Bad(value, "forceAppPointDistance")) return; forceAppPointDistanceValue = value; } }

    /// <summary>Steering angle in degrees about the body's up axis; positive turns right.</summary>
    public float steerAngle { get => steerValue; set { if (Bad(value, "steerAngle")) return; steerValue = value; } }

    /// <summary>Drive torque at the axle in N·m; negative drives backwards.</summary>
    public float motorTorque { get => motorValue; set { if (Bad(value, "motorTorque")) return; motorValue = value; } }

    /// <summary>Brake torque in N·m (&gt;= 0). Holds the vehicle still as long as it exceeds what the slope asks for.</summary>
    public float brakeTorque { get => brakeValue; set { if (Bad(value, "brakeTorque", 0f)) return; brakeValue = value; } }

    /// <summary>Rolling resistance as a share of the wheel load (0.012 ≈ tyres on asphalt).</summary>
    public float rollingResistance { get => rollingValue; set { if (Bad(value, "rollingResistance", 0f)) return; rollingValue = value; } }

    /// <summary>Spin damping of the wheel while in the air, per second.</summary>
    public float wheelDampingRate { get => wheelDampingValue; set { if (Bad(value, "wheelDampingRate", 0f)) return; wheelDampingValue = value; } }

    /// <summary>Wheel speed in revolutions per minute, negative when rolling backwards.</summary>
    public float rpm => omega * 60f / (2f * MathF.PI);

    /// <summary>Whether the wheel touched the ground in the last physics step.</summary>
    public bool isGrounded => grounded;

    /// <summary>The body this wheel drives, once it joined the world.</summary>
    public Rigidbody? attachedRigidbody => vehicle;

    /// <summary>The ground contact of the last step; false when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>
    /// World pose of the wheel for drawing its mesh: centre on the suspension, rotation with steering and spin. Reads
    /// the body's transform, so during drawing it follows an interpolated body.
    /// </summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        Quaternion baseRot;
        Vector3 mountWorld;
        if (vehicle is { registered: true } rb)
        {
            rb.transform.GetPositionAndRotation(out var p, out baseRot);
            mountWorld = p + Vector3.Transform(mount, baseRot);
        }
        else
        {
            baseRot = transform.rotation;
            mountWorld = transform.TransformPoint(centerValue);
        }
        float ext = vehicle is null ? suspensionDistanceValue : extension;
        pos = mountWorld - Vector3.Transform(Vector3.UnitY, baseRot) * ext;
        quat = baseRot
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerValue * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin * Mathf.Deg2Rad);
    }

    /// <summary>
    /// Sets how many friction iterations the vehicle's wheels run per step (more converge better for many wheels):
    /// <paramref name="stepsBelow"/> under <paramref name="speedThreshold"/> m/s, <paramref name="stepsAbove"/> from it.
    /// Applies to every wheel of the same body.
    /// </summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove)
    {
        if (!float.IsFinite(speedThreshold) || speedThreshold < 0f || stepsBelow < 1 || stepsAbove < 1)
        {
            Log.Warn($"ConfigureVehicleSubsteps({speedThreshold}, {stepsBelow}, {stepsAbove}) on {name}: ignored");
            return;
        }
        substepsSet = true;
        subThreshold = speedThreshold;
        subBelow = stepsBelow;
        subAbove = stepsAbove;
        vehicle?.ConfigureVehicleSubsteps(speedThreshold, stepsBelow, stepsAbove);
    }

    /// <summary>Recomputes the mount point in the body frame (the world calls it when the vehicle is rebuilt).</summary>
    internal void UpdateMount(Rigidbody rb)
    {
        rb.transform.GetPositionAndRotation(out var p, out var r);
        mount = Vector3.Transform(transform.TransformPoint(centerValue) - p, Quaternion.Conjugate(r));
        if (substepsSet) rb.ConfigureVehicleSubsteps(subThreshold, subBelow, subAbove);
        if (!grounded) extension = suspensionDistanceValue;
    }

    internal void AfterStep(float dt)
    {
        spin = (spin + omega * dt * Mathf.Rad2Deg) % 360f;
    }

    private void Remount()
    {
        if (vehicle is not null) world?.MarkDirty(this);
    }

    private bool Bad(float v, string what, float min = float.NegativeInfinity)
    {
        if (float.IsFinite(v) && v >= min) return false;
        Log.Warn($"WheelCollider.{what}: {v} ignored on {name}");
        return true;
    }

    private bool Bad(Vector3 v, string what)
    {
        if (Vector3.AllFinite(v)) return false;
        Log.Warn($"WheelCollider.{what}: non-finite value ignored on {name}");
        return true;
    }

    internal override void EngineActivate() => PhysicsWorld.Current.AddWheel(this);
    internal override void EngineDeactivate() => world?.RemoveWheel(this);
    internal override void EngineDestroy() => world?.RemoveWheel(this);
}
