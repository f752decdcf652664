using Lintas.Platform.Core;
using Lintas.Platform.Physics;

namespace Lintas.Platform.Vehicles;

/// <summary>
/// Drives the <see cref="VehicleController"/> on the same object along a route of points: pure-pursuit steering
/// towards a point a speed-dependent distance ahead on the route, throttle and brake towards a target speed (the
/// top speed, lower into sharp bends, in brake zones and behind what the sensor sees), and recovery from getting
/// stuck by reversing with the steering turned the other way. Each physics step runs, in order: navigation,
/// <see cref="Recovery"/>, the inputs to the car, and <see cref="SensorStep"/> (whose result the next step's
/// navigation uses). A game driver overrides the sensor step, the recovery and the zone reactions.
/// The route is <see cref="route"/> (transforms, read every step so they may move) or, when that is empty,
/// <see cref="points"/>.
/// </summary>
public class AiCarController : Behaviour
{
    // ---- scene data ----
    public VehicleController? carController;
    public List<Transform> route = new();
    public List<Vector3> points = new();
    /// <summary>After the last point, carry on at the first; otherwise stop at the last.</summary>
    public bool loop = true;
    /// <summary>Cruising speed in km/h.</summary>
    public float maxSpeed = 60f;
    /// <summary>Speed in km/h to take a right-angle bend at; gentler bends allow more.</summary>
    public float sharpBendSpeed = 14f;
    /// <summary>Deceleration the driver plans with, m/s².</summary>
    public float comfortableBrake = 3f;
    /// <summary>Look-ahead of the steering at standstill (m), growing by <see cref="lookAheadPerKmh"/> per km/h.</summary>
    public float minLookAhead = 4f;
    public float lookAheadPerKmh = 0.1f;
    /// <summary>Layers the sensor ray sees (the road is left out so slopes do not read as walls).</summary>
    public LayerMask obstacleLayers = LayerMask.Everything & ~(1 << 2) & ~(1 << 10);
    /// <summary>Length of the sensor ray at standstill, m, growing by <see cref="rayLengthPerKmh"/> per km/h.</summary>
    public float minRayLength = 4f;
    public float rayLengthPerKmh = 0.6f;
    /// <summary>Distance to keep to an obstacle when stopped behind it, m.</summary>
    public float stopGap = 2.5f;
    public int wideRayLength = 20;
    public int tightRayLength = 20;
    public int sideRayLength = 3;
    /// <summary>Below this speed (km/h) while wanting to move, the car counts as stuck after <see cref="stuckTime"/> s.</summary>
    public float stuckSpeed = 3f;
    public float stuckTime = 3f;
    public float reverseTime = 2f;
    public float reverseThrottle = 0.6f;
    public bool canReverse = true;

    // ---- state the game reads and its drivers set ----
    /// <summary>Speed the driver aims for this step, km/h.</summary>
    public float targetSpeed;
    /// <summary>Index of the route point the car is heading to.</summary>
    public int currentWaypointIndex;
    public bool obstacleAhead;
    /// <summary>Distance from the car's front to the obstacle ahead, m (meaningful while <see cref="obstacleAhead"/>).</summary>
    public float obstacleDistance;
    public bool inBrakeZone;
    /// <summary>Speed limit of the brake zone the car is in, km/h; 0 means brake fully and stand.</summary>
    public float brakeZoneSpeedLimit;
    public bool isStuck;
    /// <summary>True once a route that does not loop has been driven to its end.</summary>
    public bool routeFinished;
    /// <summary>Steering correction from sensor rays (a game sensor step sets it); added to the route steering.</summary>
    public float rayInput;
    public bool raycasting;
    /// <summary>Steer by <see cref="rayInput"/> alone.</summary>
    public bool ignoreWaypointNow;
    public float steerInput;
    public float gasInput;
    public float brakeInput;

    [NotCopied] private float stuckFor;
    [NotCopied] private float reverseUntil;
    [NotCopied] private float routeSteer;
    [NotCopied] private float reverseSteer;
    [NotCopied] private float frontOffset = 2f;
    [NotCopied] private float rayHeight = 0.6f;
    [NotCopied] private float rearAxleZ;
    [NotCopied] private float wheelBase = 2.7f;
    [NotCopied] private bool routeReady;
    [NotCopied] private readonly List<(BrakeZone zone, Collider volume, int contacts)> zones = new(2);

    /// <summary>Number of route points (transforms when there are any, else the plain points).</summary>
    public int RouteCount => route.Count > 0 ? route.Count : points.Count;

    /// <summary>World position of route point <paramref name="i"/> (wrapped into range).</summary>
    public Vector3 RoutePoint(int i)
    {
        int n = RouteCount;
        if (n == 0) return transform.position;
        i = ((i % n) + n) % n;
        if (route.Count > 0)
        {
            var t = route[i];
            return t ? t.position : transform.position;
        }
        return points[i];
    }

    protected internal override void Awake()
    {
        carController ??= GetComponent<VehicleController>();
        if (carController is null) { Log.Warn($"AiCarController on {name} has no VehicleController"); return; }
        carController.isAIControlled = true;
    }

    protected internal override void OnEnable()
    {
        if (carController is not null) carController.isAIControlled = true;
    }

    protected internal override void Start()
    {
        for (int i = route.Count - 1; i >= 0; i--)
            if (!route[i]) { Log.Warn($"AiCarController on {name}: route point {i} is missing; skipped"); route.RemoveAt(i); }
        MeasureVehicle();
        RestartRoute();
        routeReady = true;
    }

    /// <summary>Heads for the route point nearest ahead of the car (after the route changed or the car was moved).</summary>
    public void RestartRoute()
    {
        routeFinished = false;
        int n = RouteCount;
        if (n == 0) { currentWaypointIndex = 0; return; }
        var pos = transform.position;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float d = FlatDistanceSq(RoutePoint(i), pos);
            if (d < bestD) { bestD = d; best = i; }
        }
        var toBest = RoutePoint(best) - pos;
        toBest.Y = 0f;
        bool behind = Vector3.Dot(toBest, transform.forward) < 0f || toBest.Length() < 1f;
        if (behind && (loop || best < n - 1)) best = (best + 1) % n;
        currentWaypointIndex = best;
    }

    private void MeasureVehicle()
    {
        var car = carController;
        if (car is null) return;
        float front = float.NegativeInfinity, rear = 0f;
        int rearCount = 0;
        float steerZ = 0f;
        int steerCount = 0;
        foreach (var w in car.wheels)
        {
            if (w.collider is null) continue;
            var local = transform.InverseTransformPoint(w.collider.transform.position);
            if (w.steer) { steerZ += local.Z; steerCount++; if (local.Z > front) { front = local.Z; rayHeight = local.Y + w.collider.radius; } }
            else { rear += local.Z; rearCount++; }
        }
        if (rearCount > 0) rearAxleZ = rear / rearCount;
        if (steerCount > 0 && rearCount > 0) wheelBase = MathF.Max(1f, steerZ / steerCount - rearAxleZ);
        frontOffset = 0f;
        foreach (var c in GetComponents<BoxCollider>())
            if (!c.isTrigger) frontOffset = MathF.Max(frontOffset, c.center.Z + c.size.Z * 0.5f);
        if (frontOffset <= 0f) frontOffset = MathF.Max(1f, wheelBase);
    }

    protected internal override void FixedUpdate()
    {
        var car = carController;
        if (car is null || !routeReady) return;
        Navigate(car);
        Recovery();
        ApplyInputs(car);
        SensorStep();
    }

    private void Navigate(VehicleController car)
    {
        int n = RouteCount;
        float speed = car.speed;
        if (n == 0) { targetSpeed = 0f; routeSteer = 0f; }
        else
        {
            var pos = transform.position;
            // move on while the car has passed the end of its current segment
            for (int guard = 0; guard < n && !routeFinished; guard++)
            {
                var a = SegmentStart(currentWaypointIndex);
                var b = RoutePoint(currentWaypointIndex);
                var seg = Flat(b - a);
                float len2 = seg.LengthSquared();
                float t = len2 > 1e-4f ? Vector3.Dot(Flat(pos - a), seg) / len2 : 1f;
                if (t < 1f && FlatDistanceSq(pos, b) > 1f) break;
                if (!loop && currentWaypointIndex >= n - 1) { routeFinished = true; break; }
                currentWaypointIndex = (currentWaypointIndex + 1) % n;
            }

            float lookAhead = minLookAhead + lookAheadPerKmh * speed;
            var target = PointAhead(pos, lookAhead);
            routeSteer = routeFinished ? 0f : PursuitSteer(car, target);
            targetSpeed = routeFinished ? 0f : MathF.Min(maxSpeed, BendSpeed(pos, speed));
        }

        if (inBrakeZone) targetSpeed = MathF.Min(targetSpeed, MathF.Max(0f, brakeZoneSpeedLimit));
        if (obstacleAhead)
        {
            float room = MathF.Max(0f, obstacleDistance - stopGap);
            targetSpeed = MathF.Min(targetSpeed, MathF.Sqrt(2f * comfortableBrake * room) * 3.6f * 0.8f);
        }

        float s = ignoreWaypointNow ? rayInput : routeSteer + rayInput;
        steerInput = Math.Clamp(s, -1f, 1f);

        bool hardStop = (inBrakeZone && brakeZoneSpeedLimit <= 0f) || (obstacleAhead && obstacleDistance <= stopGap) || targetSpeed < 0.5f;
        if (hardStop)
        {
            gasInput = 0f;
            brakeInput = 1f;
            return;
        }
        float err = targetSpeed - speed;
        gasInput = car.changingGear ? 0f : Math.Clamp(err / 8f + 0.1f, 0f, 1f);
        brakeInput = err < -3f ? Math.Clamp((-err - 3f) / 10f, 0.1f, 1f) : 0f;
        if (brakeInput > 0f) gasInput = 0f;
    }

    /// <summary>Where the segment towards point <paramref name="i"/> starts.</summary>
    private Vector3 SegmentStart(int i)
    {
        if (i == 0 && !loop) return RoutePoint(0) - transform.forward;
        return RoutePoint(i - 1);
    }

    /// <summary>The point <paramref name="distance"/> metres along the route from the car's projection onto it.</summary>
    private Vector3 PointAhead(Vector3 pos, float distance)
    {
        int n = RouteCount;
        int i = currentWaypointIndex;
        var a = SegmentStart(i);
        var b = RoutePoint(i);
        var seg = Flat(b - a);
        float len2 = seg.LengthSquared();
        float t = len2 > 1e-4f ? Math.Clamp(Vector3.Dot(Flat(pos - a), seg) / len2, 0f, 1f) : 1f;
        var q = a + (b - a) * t;
        float left = distance;
        for (int k = 0; k <= n; k++)
        {
            float d = FlatDistance(q, b);
            if (d >= left) return q + (b - q) * (left / d);
            left -= d;
            q = b;
            if (!loop && i >= n - 1) return b;
            i = (i + 1) % n;
            b = RoutePoint(i);
        }
        return q;
    }

    /// <summary>Pure pursuit from the rear axle: the steering input that arcs the car through the target point.</summary>
    private float PursuitSteer(VehicleController car, Vector3 target)
    {
        var local = transform.InverseTransformPoint(target);
        float x = local.X, z = local.Z - rearAxleZ;
        float ld = MathF.Sqrt(x * x + z * z);
        if (ld < 0.1f) return 0f;
        float sinA = x / ld;
        float delta = MathF.Atan(2f * wheelBase * sinA / ld) * Mathf.Rad2Deg;
        if (z < 0f) delta = MathF.Sign(x) * 90f; // target behind: full lock towards it
        float reach = car.EffectiveMaxSteerAngle;
        return reach > 0.1f ? Math.Clamp(delta / reach, -1f, 1f) : 0f;
    }

    /// <summary>The highest speed from which the car can still slow to every bend ahead in time, km/h.</summary>
    private float BendSpeed(Vector3 pos, float speed)
    {
        int n = RouteCount;
        float v = speed / 3.6f;
        float scan = 15f + v * v / (2f * comfortableBrake) + minLookAhead;
        float best = maxSpeed;
        float along = FlatDistance(pos, RoutePoint(currentWaypointIndex));
        int i = currentWaypointIndex;
        for (int k = 0; k < n && along < scan; k++)
        {
            if (!loop && i >= n - 1)
            {
                // the end of the route: come to a stop there
                best = MathF.Min(best, MathF.Sqrt(2f * comfortableBrake * MathF.Max(0f, along - 1f)) * 3.6f);
                break;
            }
            var prev = i == 0 && !loop ? pos : RoutePoint(i - 1);
            var here = RoutePoint(i);
            var next = RoutePoint(i + 1);
            float turn = Vector3.Angle(Flat(here - prev), Flat(next - here));
            float bend = Mathf.Lerp(maxSpeed, sharpBendSpeed, turn / 90f);
            if (turn > 90f) bend = sharpBendSpeed * 90f / turn;
            float bendMs = bend / 3.6f;
            float allowed = MathF.Sqrt(bendMs * bendMs + 2f * comfortableBrake * MathF.Max(0f, along - minLookAhead * 0.5f)) * 3.6f;
            if (allowed < best) best = allowed;
            along += FlatDistance(here, next);
            i = (i + 1) % n;
        }
        return best;
    }

    /// <summary>
    /// The stuck recovery, called every physics step after navigation. The default counts the time the car stays
    /// slower than <see cref="stuckSpeed"/> while it wants to move, then (when <see cref="canReverse"/>) reverses
    /// with the steering turned the other way for <see cref="reverseTime"/> seconds and drives on. An override may
    /// hold the car still instead.
    /// </summary>
    protected virtual void Recovery()
    {
        var car = carController;
        if (car is null) return;
        if (isStuck)
        {
            if (Time.time >= reverseUntil || !canReverse)
            {
                isStuck = false;
                stuckFor = 0f;
                car.SetDirection(1);
                return;
            }
            steerInput = reverseSteer;
            gasInput = reverseThrottle;
            brakeInput = 0f;
            return;
        }
        bool wantsToMove = targetSpeed > stuckSpeed + 2f && gasInput > 0.2f && !obstacleAhead && !(inBrakeZone && brakeZoneSpeedLimit <= stuckSpeed);
        if (wantsToMove && car.speed < stuckSpeed) stuckFor += Time.deltaTime;
        else stuckFor = 0f;
        if (stuckFor >= stuckTime && canReverse)
        {
            isStuck = true;
            reverseUntil = Time.time + reverseTime;
            car.SetDirection(-1);
            // full opposite lock swings the nose towards where the route wanted to go
            reverseSteer = MathF.Abs(routeSteer) > 0.05f ? -MathF.Sign(routeSteer) : 0f;
            steerInput = reverseSteer;
            gasInput = reverseThrottle;
            brakeInput = 0f;
        }
    }

    private void ApplyInputs(VehicleController car)
    {
        if (!isStuck && car.direction < 0) car.SetDirection(1);
        float steer = Mathf.Lerp(car.steerInput, steerInput, Time.deltaTime * 20f);
        car.SetInputs(gasInput, brakeInput, steer);
    }

    /// <summary>
    /// The sensor step, called at the end of every physics step. The default casts one ray straight ahead from the
    /// height of the front tyres' tops on <see cref="obstacleLayers"/> (skipping the car's own body and triggers), as long as
    /// <see cref="minRayLength"/> plus <see cref="rayLengthPerKmh"/> per km/h, and sets <see cref="obstacleAhead"/>
    /// and <see cref="obstacleDistance"/>; navigation then slows to stop short of it.
    /// </summary>
    protected virtual void SensorStep()
    {
        var car = carController;
        if (car is null) return;
        float length = minRayLength + rayLengthPerKmh * car.speed;
        var origin = transform.position + transform.up * rayHeight;
        var dir = transform.forward;
        if (Physics.Physics.Raycast(origin, dir, out var hit, frontOffset + length, obstacleLayers, QueryTriggerInteraction.Ignore, car.body))
        {
            obstacleAhead = true;
            obstacleDistance = MathF.Max(0f, hit.distance - frontOffset);
        }
        else
        {
            obstacleAhead = false;
            obstacleDistance = float.PositiveInfinity;
        }
    }

    /// <summary>
    /// Reaction to entering a trigger volume. The default, for a <see cref="BrakeZone"/>, sets
    /// <see cref="inBrakeZone"/> and takes the zone's speed limit (the lowest of overlapping zones).
    /// </summary>
    protected virtual void OnZoneEnter(Collider other)
    {
        var zone = other.GetComponent<BrakeZone>();
        if (zone is null || !zone.isActiveAndEnabled) return;
        for (int i = 0; i < zones.Count; i++)
        {
            if (!ReferenceEquals(zones[i].zone, zone)) continue;
            zones[i] = (zone, other, zones[i].contacts + 1);
            return;
        }
        zones.Add((zone, other, 1));
        zone.Entered(this);
        UpdateZoneLimit();
    }

    /// <summary>Reaction to leaving a trigger volume. The default, for the last brake zone left, clears <see cref="inBrakeZone"/> and sets the limit to 0.</summary>
    protected virtual void OnZoneExit(Collider other)
    {
        var zone = other.GetComponent<BrakeZone>();
        if (zone is null) return;
        for (int i = 0; i < zones.Count; i++)
        {
            if (!ReferenceEquals(zones[i].zone, zone)) continue;
            int left = zones[i].contacts - 1;
            if (left > 0) { zones[i] = (zone, other, left); return; }
            zones.RemoveAt(i);
            zone.Left(this);
            UpdateZoneLimit();
            return;
        }
    }

    /// <summary>A zone was switched off with the car inside: it counts as left, however many of the car's colliders touched it.</summary>
    internal void ZoneGone(BrakeZone zone, Collider volume)
    {
        for (int i = 0; i < zones.Count; i++)
        {
            if (!ReferenceEquals(zones[i].zone, zone)) continue;
            zones[i] = (zone, volume, 1);
            OnZoneExit(volume);
            return;
        }
    }

    private void UpdateZoneLimit()
    {
        if (zones.Count == 0) { inBrakeZone = false; brakeZoneSpeedLimit = 0f; return; }
        float limit = float.MaxValue;
        for (int i = 0; i < zones.Count; i++) limit = MathF.Min(limit, zones[i].zone.targetSpeed);
        inBrakeZone = true;
        brakeZoneSpeedLimit = limit;
    }

    protected internal override void OnTriggerEnter(Collider other) => OnZoneEnter(other);
    protected internal override void OnTriggerExit(Collider other) => OnZoneExit(other);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    private static float FlatDistanceSq(Vector3 a, Vector3 b) { float dx = a.X - b.X, dz = a.Z - b.Z; return dx * dx + dz * dz; }
    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt(FlatDistanceSq(a, b));
}
