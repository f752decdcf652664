using Lintas.Platform.Physics;

namespace Lintas.Game.Traffic;

/// <summary>
/// Drives one pooled AI car along the waypoint graph on wheel physics. Each frame: a fan of sensor rays from
/// <see cref="sensor"/> stops the car (or, when <see cref="canAvoid"/>, holds its torque and widens the arrival
/// radius), the front wheels steer towards the target node, a reached node hands over to one of its successors,
/// and torque is given up to <see cref="maxSpeed"/> (none for a fast car in a sharp bend). The car knows no
/// traffic rules: lights and gates stop it by putting bodies on <see cref="obstacleLayer"/>.
/// A car whose route ends brakes and goes back to the pool after <see cref="stuckTime"/>; so does one that has
/// stood still with a clear road for that long, or behind an obstacle for <see cref="blockedTime"/>, or fell
/// off the world.
/// </summary>
public sealed class AIWheelDrive : MonoBehaviour, IWaypointFollower
{
    public float maxAngle = 30f;
    public float maxTorque = 300f;
    public float brakeTorque = 30000f;
    public float criticalSpeed = 5f;
    public int stepsBelow = 5;
    public int stepsAbove = 1;
    public Waypoint? waypoint;
    public LayerMask obstacleLayer = LayerMask.Everything;
    public float arriveDistance = 5f;
    public float mediumRayLength = 5f;
    public float longRayLength = 12f;
    public float shortRayLength = 3f;
    public float targetSteerAngle;
    public float targetTorque;
    public float turnSpeed = 5f;
    public float currentSpeed;
    public float maxSpeed = 20f;
    public bool canAvoid;
    public bool avoiding;
    public bool braking;
    public GameObject[] frontWheels = [];
    public GameObject[] rearWheels = [];
    public GameObject[] extraWheel = [];
    public GameObject? sensor;
    public Vector3 frontPos, rearPos;
    public Quaternion frontRot = Quaternion.Identity, rearRot = Quaternion.Identity;
    public DriveType driveType = DriveType.RearWheelDrive;
    [NotCopied] public WheelCollider[] m_Wheels = [];

    /// <summary>Fastest pace a lane may give the car, km/h, and the shortest look-ahead it keeps, m (see <see cref="LaneSpeed"/>).</summary>
    public float speedCap = 60f;
    public float minLongRayLength = 12f;

    /// <summary>Metres of look-ahead added per km/h of speed to <see cref="minLongRayLength"/>, up to <see cref="longRayLength"/>.</summary>
    public const float FollowMetresPerKmh = 0.4f;

    /// <summary>How far beside the route (m) a vehicle the stopping rays see still counts as in the car's lane.</summary>
    public float laneHalfWidth = 1.8f;

    /// <summary>Delay of <see cref="StartRecycle()"/> as the template's far event calls it, seconds.</summary>
    public float recycleDelay = 5f;
    /// <summary>Seconds a car may stand with a clear road (or at the end of its route) before it goes back to the pool.</summary>
    public float stuckTime = 8f;
    /// <summary>Seconds a car may stand behind another AI vehicle (a knot at a junction) before it goes back to the pool.</summary>
    public float blockedTime = 20f;
    /// <summary>Seconds a car may wait behind anything else (the player's bus, a red light, a gate) before it goes back to the pool.</summary>
    public float waitTime = 40f;

    /// <summary>Seconds the car has stood still so far.</summary>
    [NotCopied] public float stillFor;
    // where the car stood when it last made headway: a car whose wheels spin without moving it (lifted onto
    // another car, wedged) is as stuck as one standing
    [NotCopied] private Vector3 stillFrom;
    /// <summary>Metres a car must get from where it stood for its wheels' speed to count as going somewhere.</summary>
    public const float Headway = 1.5f;
    [NotCopied] private bool blocked;
    [NotCopied] private bool blockedByTraffic;
    /// <summary>What the sensor rays saw last (none while the road is clear), for diagnostics.</summary>
    [NotCopied] public Collider? obstacle;
    [NotCopied] private static int trafficLayer = -2;
    [NotCopied] private static int roadUsers;

    [NotCopied] private bool gathered;
    [NotCopied] private Rigidbody? body;
    [NotCopied] private Action<Rigidbody>? lostHandler;

    /// <summary>Every enabled car of this kind, for the traffic sweep.</summary>
    public static readonly List<AIWheelDrive> Active = new(64);

    /// <summary>Raised on each self-recycle (for diagnostics and benchmarks).</summary>
    public static int SelfRecycles;

    static AIWheelDrive() => EngineLoop.StaticsReset += () => { Active.Clear(); SelfRecycles = 0; trafficLayer = -2; };

    /// <summary>The arrival radius: three times wider in a frame in which an avoiding ray hit.</summary>
    public float ArriveDistance => avoiding ? arriveDistance * 3f : arriveDistance;

    protected override void OnEnable()
    {
        Active.Add(this);
        stillFor = 0f;
        stillFrom = transform.position;
        body ??= GetComponent<Rigidbody>();
        if (body is not null && !body.isKinematic) { body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; }
        lostHandler ??= OnLost;
        if (body is not null) body.BodyLost += lostHandler;
    }

    protected override void OnDisable()
    {
        Active.Remove(this);
        if (body is not null) body.BodyLost -= lostHandler;
    }

    protected override void Start() => Gather();

    private void Gather()
    {
        if (gathered) return;
        gathered = true;
        m_Wheels = GetComponentsInChildren<WheelCollider>();
        if (m_Wheels.Length == 0) Log.Warn($"AIWheelDrive {name}: no wheel colliders; the car cannot drive");
    }

    /// <summary>Puts the car at <paramref name="position"/> facing <paramref name="target"/>, at rest, heading for it.</summary>
    public void Place(Vector3 position, Waypoint? target)
    {
        transform.position = position;
        if (target)
        {
            var to = target!.transform.position - position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-6f) transform.rotation = Quaternion.LookRotation(to);
        }
        waypoint = target;
        stillFor = 0f;
        stillFrom = transform.position;
        body ??= GetComponent<Rigidbody>();
        if (body is not null && !body.isKinematic) { body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; }
    }

    public void SetWaypoint(Waypoint wp) => waypoint = wp;

    /// <summary>Schedules the self-recycle <paramref name="d"/> seconds from now (a pending one is replaced).</summary>
    public void StartRecycle(float d)
    {
        CancelInvoke(nameof(SelfRecycle));
        Invoke(nameof(SelfRecycle), d);
    }

    /// <summary>The far event's form: <see cref="StartRecycle(float)"/> with <see cref="recycleDelay"/>.</summary>
    public void StartRecycle() => StartRecycle(recycleDelay);

    public void CancelRecycle() => CancelInvoke(nameof(SelfRecycle));

    /// <summary>Reports the car back to the population and returns it to the pool.</summary>
    public void SelfRecycle()
    {
        if (!gameObject.activeInHierarchy) return;
        SelfRecycles++;
        AIManager.OnRecycle();
        ObjectPool.Recycle(this);
    }

    private void OnLost(Rigidbody _) => SelfRecycle();

    protected override void Update()
    {
        if (!gathered) Gather();
        Sensor();
        Steer();
        if (waypoint is null || !waypoint)
        {
            EndOfRoute();
            return;
        }
        Arrive();
        if (waypoint is null || !waypoint) { EndOfRoute(); return; }
        Drive();
        Watch();
    }

    /// <summary>The sensor step: stops the car (normal mode) or flags avoidance (avoiding mode).</summary>
    internal void Sensor()
    {
        avoiding = false;
        blocked = false;
        blockedByTraffic = false;
        obstacle = null;
        var origin = sensor ? sensor!.transform.position : transform.position;
        var fwd = transform.forward;
        var up = transform.up;
        if (!canAvoid)
        {
            // the look-ahead grows with the speed up to the lane's: a car closing on a slower one eases off to a
            // following distance instead of stopping dead whenever one is anywhere within its longest reach
            float reach = Math.Clamp(minLongRayLength + MathF.Max(0f, currentSpeed) * FollowMetresPerKmh, minLongRayLength, MathF.Max(minLongRayLength, longRayLength));
            if (Ray(origin, fwd, up, 0f, reach, true) || Ray(origin, fwd, up, -25f, mediumRayLength, true) || Ray(origin, fwd, up, 25f, mediumRayLength, true))
            {
                blocked = true;
                targetTorque = 0f;
                if (currentSpeed > 0f) braking = true;
                return;
            }
        }
        else
        {
            bool hit = Ray(origin, fwd, up, 80f, shortRayLength);
            hit |= Ray(origin, fwd, up, -80f, shortRayLength);
            hit |= Ray(origin, fwd, up, 7f, longRayLength);
            hit |= Ray(origin, fwd, up, -7f, longRayLength);
            if (hit)
            {
                avoiding = true;
                return;
            }
        }
        braking = false;
        if (currentSpeed >= maxSpeed || (currentSpeed > 10f && MathF.Abs(targetSteerAngle) > maxAngle * 0.5f)) targetTorque = 0f;
        else targetTorque = maxTorque;
    }

    private bool Ray(Vector3 origin, Vector3 fwd, Vector3 up, float angle, float length, bool ownLaneOnly = false)
    {
        if (!(length > 0f)) return false;
        var dir = angle == 0f ? fwd : Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, angle * Mathf.Deg2Rad));
        if (!Physics.Raycast(origin, dir, out var hit, length, obstacleLayer, QueryTriggerInteraction.UseGlobal, body)) return false;
        if (trafficLayer == -2) { trafficLayer = LayerMask.NameToLayer("Vehicle"); roadUsers = LaneCheck.RoadUsers; }
        // a vehicle beside the lane ahead (oncoming in a bend, or in the next lane) is no reason to stop: two
        // oncoming cars that saw each other would otherwise wait for each other until both were recycled
        if (ownLaneOnly && hit.collider is { } v && (roadUsers & (1 << v.gameObject.layer)) != 0 && !LaneCheck.OnLane(hit.point, transform.position, waypoint, laneHalfWidth, longRayLength + 10f)) return false;
        obstacle = hit.collider;
        if (hit.collider is { } c && c.gameObject.layer == trafficLayer) blockedByTraffic = true;
        return true;
    }

    /// <summary>The steering step: the steer target from the target node's side.</summary>
    internal void Steer()
    {
        if (waypoint is null || !waypoint) return;
        var v = transform.InverseTransformPoint(waypoint.transform.position);
        float len = v.Length();
        if (len < 1e-5f) return;
        targetSteerAngle = v.X / len * maxAngle;
    }

    /// <summary>The arrival step: a reached node hands over to one of its successors (none ends the route).</summary>
    internal void Arrive()
    {
        if (Vector3.Distance(transform.position, waypoint!.transform.position) < ArriveDistance) waypoint = waypoint.Next;
    }

    /// <summary>The drive step: speed from the first wheel, then steer, torque and brake on every wheel.</summary>
    internal void Drive()
    {
        var wheels = m_Wheels;
        if (wheels.Length == 0) return;
        var first = wheels[0];
        first.ConfigureVehicleSubsteps(criticalSpeed, stepsBelow, stepsAbove);
        currentSpeed = 2f * MathF.PI * first.radius * first.rpm * 60f / 1000f;
        float brake = braking ? brakeTorque : 0f;
        float lerp = Mathf.Clamp01(Time.deltaTime * turnSpeed);
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w.transform.localPosition.Z > 0f)
            {
                w.steerAngle = Mathf.Lerp(w.steerAngle, targetSteerAngle, lerp);
                w.GetWorldPose(out frontPos, out frontRot);
                for (int k = 0; k < frontWheels.Length; k++) if (frontWheels[k]) frontWheels[k].transform.rotation = frontRot;
                w.motorTorque = driveType == DriveType.RearWheelDrive ? 0f : targetTorque;
            }
            else
            {
                w.GetWorldPose(out rearPos, out rearRot);
                for (int k = 0; k < rearWheels.Length; k++) if (rearWheels[k]) rearWheels[k].transform.rotation = rearRot;
                for (int k = 0; k < extraWheel.Length; k++) if (extraWheel[k]) extraWheel[k].transform.rotation = rearRot;
                w.motorTorque = driveType == DriveType.FrontWheelDrive ? 0f : targetTorque;
            }
            w.brakeTorque = brake;
        }
    }

    // A car that stands still too long goes back to the pool: it is stuck, or waits on something that stays.
    private void Watch()
    {
        var at = transform.position;
        if (MathF.Abs(currentSpeed) >= 1f && (at - stillFrom).LengthSquared() >= Headway * Headway)
        {
            stillFor = 0f;
            stillFrom = at;
        }
        else stillFor += Time.deltaTime;
        if (stillFor >= (!blocked ? stuckTime : blockedByTraffic ? blockedTime : waitTime)) SelfRecycle();
    }

    // The route ran out: brake to a stand (rather than roll on blind) and leave after the stuck time.
    private void EndOfRoute()
    {
        var wheels = m_Wheels;
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i].motorTorque = 0f;
            wheels[i].brakeTorque = brakeTorque;
        }
        targetTorque = 0f;
        braking = true;
        stillFor += Time.deltaTime;
        if (stillFor >= stuckTime) SelfRecycle();
    }
}
