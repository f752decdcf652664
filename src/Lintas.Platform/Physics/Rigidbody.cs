using Jitter2.Dynamics;
using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

/// <summary>
/// Puts an object under the physics simulation. The colliders on this object and on children (up to the next
/// rigidbody) are its shapes. Forces, torques and impulses are collected and applied as velocity changes at the start
/// of the next fixed step; the body's pose is written back to the transform after each step, and a transform moved by
/// code between steps teleports the body. No hidden damping: <see cref="drag"/> defaults to 0 and
/// <see cref="angularDrag"/> to 0.05, both as 1/(1 + drag·dt) per step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool kinematicValue;
    private bool gravityValue = true;
    private Vector3 comValue;
    private bool comExplicit;
    private RigidbodyConstraints constraintsValue;

    /// <summary>Drawn pose smoothing; see <see cref="PhysicsWorld"/> for when the drawn pose is visible.</summary>
    public RigidbodyInterpolation interpolation;

    /// <summary>When the body is lost (NaN pose, fell below <see cref="PhysicsWorld.LostHeight"/>) it is put back to its last valid pose with zero velocity.</summary>
    public bool restoreWhenLost = true;

    /// <summary>Raised after the body was lost and (by default) restored; a vehicle kit puts it back on the road here.</summary>
    public event Action<Rigidbody>? BodyLost;

    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal RigidBody? body;
    /// <summary>The Jitter body with its shapes, kept out of play while the object is inactive (a pooled car).</summary>
    [NotCopied] internal RigidBody? parkedBody;
    /// <summary>Something about the body changed while it was parked: it is rebuilt when it comes back.</summary>
    [NotCopied] internal bool rebuildOnWake;
    [NotCopied] internal bool registered;
    [NotCopied] internal int id;
    [NotCopied] internal bool dirty;
    [NotCopied] internal readonly List<Collider> colliders = new();
    [NotCopied] internal readonly List<WheelCollider> wheels = new();
    [NotCopied] internal Vector3 comLocal;
    [NotCopied] internal int lastVersion = int.MinValue;
    [NotCopied] internal Vector3 forceSum, impulseSum, accelSum, velocityChangeSum;
    [NotCopied] internal Vector3 torqueSum, angularImpulseSum, angularAccelSum, angularVelocityChangeSum;
    [NotCopied] internal bool hasPending;
    [NotCopied] internal bool hasMovePosition, hasMoveRotation;
    [NotCopied] internal Vector3 movePosition;
    [NotCopied] internal Quaternion moveRotation = Quaternion.Identity;
    [NotCopied] internal Vector3 prevPos, currPos, restPos;
    [NotCopied] internal Quaternion prevRot = Quaternion.Identity, currRot = Quaternion.Identity, restRot = Quaternion.Identity;
    [NotCopied] internal bool drawn;
    [NotCopied] internal int drawnVersion;
    [NotCopied] internal bool wasAwake = true;
    [NotCopied] internal Vector3 storedVelocity, storedAngularVelocity;
    [NotCopied] internal Vector3 stepVelocity;
    [NotCopied] internal float vehicleSpeedThreshold = 5f;
    [NotCopied] internal int vehicleStepsBelow = 4, vehicleStepsAbove = 2;

    /// <summary>Mass in kilograms (&gt; 0).</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warn($"Rigidbody.mass: {value} ignored on {name} (must be > 0)"); return; }
            massValue = value;
            MarkDirty();
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float drag
    {
        get => dragValue;
        set { if (!float.IsFinite(value) || value < 0f) { Log.Warn($"Rigidbody.drag: {value} ignored on {name}"); return; } dragValue = value; }
    }

    /// <summary>Angular drag per second.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set { if (!float.IsFinite(value) || value < 0f) { Log.Warn($"Rigidbody.angularDrag: {value} ignored on {name}"); return; } angularDragValue = value; }
    }

    /// <summary>A kinematic body is moved only by code (<see cref="MovePosition"/> or the transform) and pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => kinematicValue;
        set
        {
            if (kinematicValue == value) return;
            kinematicValue = value;
            if (body is not null)
            {
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (!value) body.SetActivationState(true);
            }
            // mesh colliders may only ride on kinematic bodies
            world?.MarkSubtreeDirty(this);
        }
    }

    public bool useGravity
    {
        get => gravityValue;
        set { gravityValue = value; if (body is not null) body.AffectedByGravity = value; }
    }

    /// <summary>Centre of mass in the object's local frame (unscaled). Found from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get { world?.SyncPending(); return comExplicit ? comValue : comLocal; }
        set
        {
            if (!Vector3.AllFinite(value)) { Log.Warn($"Rigidbody.centerOfMass: non-finite value ignored on {name}"); return; }
            comValue = value;
            comExplicit = true;
            MarkDirty();
        }
    }

    internal bool HasExplicitCenterOfMass => comExplicit;
    internal Vector3 ExplicitCenterOfMass => comValue;

    /// <summary>Goes back to the centre of mass found from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        comExplicit = false;
        MarkDirty();
    }

    public Vector3 worldCenterOfMass => body is not null ? (Vector3)body.Position : transform.TransformPoint(comLocal);

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set { constraintsValue = value; if (body is not null) PhysicsWorld.ApplyConstraints(this); }
    }

    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintsValue | RigidbodyConstraints.FreezeRotation : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear velocity in m/s. Setting it wakes the body.</summary>
    public Vector3 velocity
    {
        get => body is not null ? (Vector3)body.Velocity : storedVelocity;
        set
        {
            if (!Vector3.AllFinite(value)) { Log.WarnOnce("rb-vel:" + GetInstanceID(), $"Rigidbody.velocity: non-finite value ignored on {name}"); return; }
            storedVelocity = value;
            if (body is null) return;
            body.Velocity = value;
            if (value != Vector3.Zero && !kinematicValue) body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in rad/s (world axes, left-hand rule). Setting it wakes the body.</summary>
    public Vector3 angularVelocity
    {
        get => body is not null ? (Vector3)body.AngularVelocity : storedAngularVelocity;
        set
        {
            if (!Vector3.AllFinite(value)) { Log.WarnOnce("rb-ang:" + GetInstanceID(), $"Rigidbody.angularVelocity: non-finite value ignored on {name}"); return; }
            storedAngularVelocity = value;
            if (body is null) return;
            body.AngularVelocity = value;
            if (value != Vector3.Zero && !kinematicValue) body.SetActivationState(true);
        }
    }

    /// <summary>The physics pose of the object's origin (not the drawn, interpolated one). Setting it teleports the body.</summary>
    public Vector3 position
    {
        get => body is not null ? currPos : transform.position;
        set
        {
            if (!Vector3.AllFinite(value)) { Log.Warn($"Rigidbody.position: non-finite value ignored on {name}"); return; }
            transform.position = value;
            world?.Teleport(this);
        }
    }

    public Quaternion rotation
    {
        get => body is not null ? currRot : transform.rotation;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z + value.W)) { Log.Warn($"Rigidbody.rotation: non-finite value ignored on {name}"); return; }
            transform.rotation = value;
            world?.Teleport(this);
        }
    }

    /// <summary>Adds a force (or impulse, per <paramref name="mode"/>) through the centre of mass, applied at the next fixed step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, "AddForce")) return;
        switch (mode)
        {
            case ForceMode.Force: forceSum += force; break;
            case ForceMode.Acceleration: accelSum += force; break;
            case ForceMode.Impulse: impulseSum += force; break;
            default: velocityChangeSum += force; break;
        }
        hasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A force at a world point: the force plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, "AddForceAtPosition") || !Check(position, "AddForceAtPosition")) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>Adds a torque in world axes (N·m, or per <paramref name="mode"/>), applied at the next fixed step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Check(torque, "AddTorque")) return;
        switch (mode)
        {
            case ForceMode.Force: torqueSum += torque; break;
            case ForceMode.Acceleration: angularAccelSum += torque; break;
            case ForceMode.Impulse: angularImpulseSum += torque; break;
            default: angularVelocityChangeSum += torque; break;
        }
        hasPending = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Velocity of the body at a point given in the object's local frame.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>
    /// Moves a kinematic body to <paramref name="target"/> during the next fixed step, pushing what is in the way. On a
    /// dynamic body it teleports at the next step.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!Vector3.AllFinite(target)) { Log.WarnOnce("rb-move:" + GetInstanceID(), $"Rigidbody.MovePosition: non-finite target ignored on {name}"); return; }
        movePosition = target;
        hasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="target"/> during the next fixed step.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!float.IsFinite(target.X + target.Y + target.Z + target.W) || target.LengthSquared() < 1e-12f)
        {
            Log.WarnOnce("rb-moverot:" + GetInstanceID(), $"Rigidbody.MoveRotation: invalid target ignored on {name}");
            return;
        }
        moveRotation = Quaternion.Normalize(target);
        hasMoveRotation = true;
    }

    /// <summary>Puts the body to sleep now, with zero velocity. It stays visible to triggers and queries.</summary>
    public void Sleep()
    {
        if (body is null) return;
        body.Data.Velocity = default;
        body.Data.AngularVelocity = default;
        body.SetActivationState(false);
    }

    public void WakeUp() => body?.SetActivationState(true);

    public bool IsSleeping() => body is not null && !body.IsActive;

    /// <summary>
    /// Sets how many wheel friction iterations this vehicle's wheels run per step: <paramref name="stepsBelow"/> below
    /// <paramref name="speedThreshold"/> m/s and <paramref name="stepsAbove"/> at or above it (1..16).
    /// </summary>
    internal void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove)
    {
        if (!float.IsFinite(speedThreshold) || speedThreshold < 0f || stepsBelow < 1 || stepsAbove < 1)
        {
            Log.Warn($"ConfigureVehicleSubsteps({speedThreshold}, {stepsBelow}, {stepsAbove}) on {name}: ignored");
            return;
        }
        vehicleSpeedThreshold = speedThreshold;
        vehicleStepsBelow = Math.Min(stepsBelow, 16);
        vehicleStepsAbove = Math.Min(stepsAbove, 16);
    }

    internal void RaiseBodyLost()
    {
        var handler = BodyLost;
        if (handler is null) return;
        try { handler(this); }
        catch (Exception e) { Log.Error($"Rigidbody.BodyLost handler on '{name}' threw: {e}"); }
    }

    private bool Check(Vector3 v, string what)
    {
        if (Vector3.AllFinite(v)) return true;
        Log.WarnOnce("rb-nan:" + what + GetInstanceID(), $"Rigidbody.{what}: non-finite value ignored on {name}");
        return false;
    }

    private void MarkDirty() => world?.MarkDirty(this);

    internal override void EngineActivate() => PhysicsWorld.Current.AddRigidbody(this);
    internal override void EngineDeactivate() => world?.ParkRigidbody(this);
    internal override void EngineDestroy() => world?.RemoveRigidbody(this);
}
