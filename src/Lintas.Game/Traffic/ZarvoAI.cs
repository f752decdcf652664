using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Traffic;

/// <summary>
/// A hand-placed car on the kit's full car physics that drives itself along the waypoint graph. Each physics
/// step: navigation (waypoint steering plus the rays' correction, brake in bends and brake zones, throttle),
/// the inputs to the car, then the sensor step (overtaking mode: six rays steer round what they see, both wide
/// or both tight rays blocked brake; following mode: three rays brake). A car whose route ends, or that stands
/// for <see cref="stuckTime"/> with nothing in front (or <see cref="blockedTime"/> behind something), starts again
/// where it was placed.
/// </summary>
public sealed class ZarvoAI : MonoBehaviour
{
    public VehicleController? carController;
    public bool canOvertake;
    public LayerMask obstacleLayers = LayerMask.Everything;
    public int wideRayLength = 20;
    public int tightRayLength = 20;
    public int sideRayLength = 3;
    public float sideAngle = 15f;
    public float rayInput;
    public bool raycasting;
    public float steerInput;
    public float gasInput;
    public float brakeInput;
    public bool limitSpeed;
    public float maximumSpeed = 100f;
    public bool smoothedSteer = true;
    /// <summary>Not read by the driver.</summary>
    public bool inGasStation;
    public float maximumSpeedInBrakeZone = 10f;
    public bool inBrakeZone;
    public Waypoint? currentWaypoint;
    public int nextWaypointPassRadius = 40;
    public bool ignoreWaypointNow;
    /// <summary>Not read by the driver.</summary>
    public Collider? col;

    /// <summary>How far beside the route (m) a vehicle the following rays see still counts as in the car's lane.</summary>
    public float laneHalfWidth = 1.8f;

    public float stuckTime = 10f;
    public float blockedTime = 60f;

    [NotCopied] private Transform? frontLeft;
    [NotCopied] private Rigidbody? body;
    [NotCopied] private Vector3 homePos;
    [NotCopied] private Quaternion homeRot = Quaternion.Identity;
    [NotCopied] private Waypoint? homeWaypoint;
    [NotCopied] private float stillFor;
    [NotCopied] private static int roadUsers;

    protected override void Awake()
    {
        carController ??= GetComponent<VehicleController>();
        if (carController is null) { Log.Warn($"ZarvoAI {name}: no VehicleController; the car stays"); return; }
        carController.isAIControlled = true;
    }

    protected override void Start()
    {
        frontLeft = AvoidanceRays.FrontLeftWheel(carController);
        body = carController?.body ?? GetComponent<Rigidbody>();
        transform.GetPositionAndRotation(out homePos, out homeRot);
        homeWaypoint = currentWaypoint;
        if (body is not null) body.BodyLost += OnLost;
        if (!currentWaypoint) Log.Warn($"ZarvoAI {name} ({gameObject.scene.name}): no waypoint set; the car stands");
    }

    protected override void FixedUpdate()
    {
        var car = carController;
        if (car is null) return;
        if (currentWaypoint is null || !currentWaypoint)
        {
            car.SetInputs(0f, 1f, 0f);
            Watch(car, true);
            return;
        }
        Navigate(car);
        Torques(car);
        Sensor();
        Watch(car, currentWaypoint is not null && NearRouteEnd(currentWaypoint, 3));
    }

    internal void Navigate(VehicleController car)
    {
        var t = transform;
        var target = currentWaypoint!.transform.position;
        target.Y = t.position.Y;
        var v = t.InverseTransformPoint(target);
        float len = v.Length();
        float w = len > 1e-5f ? Math.Clamp(v.X / len * 1.5f, -1f, 1f) : 0f;
        float s = car.direction == 1 ? (ignoreWaypointNow ? rayInput : w + rayInput) : -w - rayInput;
        steerInput = Math.Clamp(s, -1f, 1f);

        float speed = car.speed;
        bool gear = car.changingGear;
        brakeInput = Brake(speed, steerInput, inBrakeZone, maximumSpeedInBrakeZone);
        gasInput = Throttle(speed, rayInput, gear, inBrakeZone, maximumSpeedInBrakeZone);

        // near the last node of the route: come to a stand there rather than run off its end
        if (NearRouteEnd(currentWaypoint, 3)) { gasInput = 0f; brakeInput = 1f; }

        if (len < nextWaypointPassRadius) currentWaypoint = currentWaypoint.Next;
    }

    /// <summary>Whether the route ends within <paramref name="nodes"/> nodes of <paramref name="w"/> (following first successors).</summary>
    public static bool NearRouteEnd(Waypoint w, int nodes)
    {
        var n = w;
        for (int i = 0; i <= nodes; i++)
        {
            if (n.nextTargets.Count == 0) return true;
            n = n.nextTargets[0];
            if (n is null || !n) return true;
        }
        return false;
    }

    /// <summary>
    /// Brake wanted: in a brake zone, growing from 0 at the zone's speed to 1 at twice it (1 for a zone of 0);
    /// otherwise up to a quarter in bends from 25 km/h.
    /// </summary>
    public static float Brake(float speed, float steer, bool inBrakeZone, float zoneSpeed)
    {
        if (inBrakeZone) return zoneSpeed <= 0f ? 1f : Mathf.Lerp(0f, 1f, (speed - zoneSpeed) / zoneSpeed);
        return speed >= 25f ? Mathf.Lerp(0f, 0.25f, MathF.Abs(steer)) : 0f;
    }

    /// <summary>
    /// Throttle wanted (none while the gearbox shifts): in a brake zone fading to 0 at the zone's speed; otherwise
    /// full below 10 km/h, then at least half, more the harder the rays steer.
    /// </summary>
    public static float Throttle(float speed, float rayInput, bool changingGear, bool inBrakeZone, float zoneSpeed)
    {
        if (changingGear) return 0f;
        if (inBrakeZone) return zoneSpeed <= 0f ? 0f : Mathf.Lerp(1f, 0f, speed / zoneSpeed);
        return speed < 10f ? 1f : Math.Clamp(MathF.Abs(rayInput) / 5f, 0.5f, 1f);
    }

    /// <summary>The limiter: throttle untouched up to 90% of <paramref name="maximum"/>, fading to none at it.</summary>
    public static float LimitFactor(float speed, float maximum) => Mathf.Clamp01(Mathf.Lerp(10f, 0f, speed / maximum));

    internal void Torques(VehicleController car)
    {
        bool forward = car.direction == 1;
        float throttle = 0f;
        if (forward)
        {
            throttle = gasInput;
            if (limitSpeed) throttle *= LimitFactor(car.speed, maximumSpeed);
        }
        float steer = smoothedSteer ? Mathf.Lerp(car.steerInput, steerInput, Time.deltaTime * 20f) : steerInput;
        car.SetInputs(throttle, forward ? brakeInput : gasInput, steer);
    }

    internal void Sensor()
    {
        var t = transform;
        var origin = AvoidanceRays.Origin(t, frontLeft);
        if (canOvertake)
        {
            float wr = AvoidanceRays.Cast(t, body, origin, 25f, wideRayLength, obstacleLayers, false);
            float wl = AvoidanceRays.Cast(t, body, origin, -25f, wideRayLength, obstacleLayers, false);
            float tr = AvoidanceRays.Cast(t, body, origin, 7f, tightRayLength, obstacleLayers, false);
            float tl = AvoidanceRays.Cast(t, body, origin, -7f, tightRayLength, obstacleLayers, false);
            float sr = AvoidanceRays.Cast(t, body, origin, 90f, sideRayLength, obstacleLayers, false);
            float sl = AvoidanceRays.Cast(t, body, origin, -90f, sideRayLength, obstacleLayers, false);
            if ((wr >= 0f && wl >= 0f) || (tr >= 0f && tl >= 0f))
            {
                inBrakeZone = true;
                return;
            }
            inBrakeZone = false;
            rayInput = AvoidanceRays.FanInput(wr, wl, tr, tl, sr, sl, wideRayLength, tightRayLength, sideRayLength, out raycasting);
            ignoreWaypointNow = MathF.Abs(rayInput) > 0.5f;
        }
        else
        {
            inBrakeZone = Follow(t, origin, 0f, wideRayLength * 0.7f)
                || Follow(t, origin, sideAngle, wideRayLength * 0.6f)
                || Follow(t, origin, -sideAngle, wideRayLength * 0.6f);
        }
    }

    // A following ray counts unless what it sees is a vehicle beside the lane ahead (oncoming in a bend): two
    // oncoming cars that braked for each other would stand until both went home.
    private bool Follow(Transform t, Vector3 origin, float angle, float length)
    {
        if (AvoidanceRays.Cast(t, body, origin, angle, length, obstacleLayers, true, out var point, out int layer) < 0f) return false;
        if (roadUsers == 0) roadUsers = LaneCheck.RoadUsers;
        if (layer < 0 || (roadUsers & (1 << layer)) == 0) return true;
        return LaneCheck.OnLane(point, t.position, currentWaypoint, laneHalfWidth, length + nextWaypointPassRadius);
    }

    // Standing too long (or at the end of the route) puts the car back where the scene placed it.
    private void Watch(VehicleController car, bool routeEnded)
    {
        if (car.speed < 2f || routeEnded) stillFor += Time.fixedDeltaTime;
        else stillFor = 0f;
        float limit = routeEnded ? stuckTime * 0.5f : inBrakeZone ? blockedTime : stuckTime;
        if (stillFor < limit) return;
        GoHome();
    }

    private void OnLost(Rigidbody _) => GoHome();

    // the home spot and the lane behind it, where a car coming up could not stop for one put down there
    private bool HomeClear()
    {
        if (roadUsers == 0) roadUsers = LaneCheck.RoadUsers;
        return SpawnCheck.LaneClear(homePos, Vector3.Transform(Vector3.UnitZ, homeRot), roadUsers, SpawnCheck.StoppingStretch + HomeReach, HomeReach, transform);
    }

    /// <summary>Half a car's length and a little more, m: how far from its home spot a car put back there reaches.</summary>
    private const float HomeReach = 5f;

    private void GoHome()
    {
        stillFor = 0f;
        if (!homeWaypoint) return;
        // another car standing on the home spot: try again in a second rather than land on it
        if (!HomeClear()) { stillFor = MathF.Max(0f, stuckTime * 0.5f - 1f); return; }
        transform.SetPositionAndRotation(homePos, homeRot);
        if (body is not null) { body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; }
        currentWaypoint = homeWaypoint;
        rayInput = 0f;
        ignoreWaypointNow = false;
        inBrakeZone = false;
    }
}
