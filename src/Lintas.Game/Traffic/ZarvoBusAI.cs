using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Traffic;

/// <summary>
/// A hand-placed AI bus on the kit's AI car controller with the game's own sensor step: overtaking mode steers
/// round what six rays see, following mode brakes fully for a vehicle within a speed-dependent ray ahead. Inside
/// a "TrafficLamp" volume it holds still instead of running the kit's stuck recovery, and it reverses only when
/// allowed. At the end of its route it starts again from where it was placed, once nothing stands there or comes up behind.
/// </summary>
public sealed class ZarvoBusAI : AiCarController
{
    public const string TrafficLampTag = "TrafficLamp";

    public LayerMask vehicleLayer = LayerMask.Everything;
    public LayerMask layerMask = LayerMask.Everything;
    public float brakeRayLength;
    public bool canOvertake;
    public bool inTrafficLamp;
    /// <summary>Seconds at the end of the route before the bus starts again where it was placed.</summary>
    public float restartTime = 5f;

    [NotCopied] private Transform? frontLeft;
    [NotCopied] private float front, rear;
    [NotCopied] private static int roadUsers;
    [NotCopied] private Vector3 homePos;
    [NotCopied] private Quaternion homeRot = Quaternion.Identity;
    [NotCopied] private float finishedFor;

    public ZarvoBusAI()
    {
        canReverse = false;
        // the following ray's length at standstill
        minRayLength = 2.5f;
        loop = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetLayerMask();
    }

    protected override void Start()
    {
        base.Start();
        frontLeft = AvoidanceRays.FrontLeftWheel(carController);
        transform.GetPositionAndRotation(out homePos, out homeRot);
        if (roadUsers == 0) roadUsers = LaneCheck.RoadUsers;
        // the brake ray starts at the bus's nose, so its length reads as room ahead of the bus
        foreach (var c in GetComponents<BoxCollider>())
            if (!c.isTrigger)
            {
                front = MathF.Max(front, c.center.Z + c.size.Z * 0.5f);
                rear = MathF.Max(rear, c.size.Z * 0.5f - c.center.Z);
            }
    }

    /// <summary>The following ray's length at <paramref name="speed"/> km/h: 0.6 m per km/h beyond its standstill length.</summary>
    public float BrakeRayLength(float speed) => speed * 0.6f + minRayLength;

    /// <summary>Overtaking rays see obstacles and vehicles; following rays the obstacles.</summary>
    public void SetLayerMask() => layerMask = canOvertake ? (obstacleLayers | vehicleLayer) : obstacleLayers;

    protected override void SensorStep()
    {
        var car = carController;
        if (car is null) return;
        var t = transform;
        brakeRayLength = BrakeRayLength(car.speed);
        var origin = AvoidanceRays.Origin(t, frontLeft);
        var body = car.body;
        if (canOvertake)
        {
            float wr = AvoidanceRays.Cast(t, body, origin, 25f, wideRayLength, layerMask, false);
            float wl = AvoidanceRays.Cast(t, body, origin, -25f, wideRayLength, layerMask, false);
            float tr = AvoidanceRays.Cast(t, body, origin, 7f, tightRayLength, layerMask, false);
            float tl = AvoidanceRays.Cast(t, body, origin, -7f, tightRayLength, layerMask, false);
            float sr = AvoidanceRays.Cast(t, body, origin, 90f, sideRayLength, layerMask, false);
            float sl = AvoidanceRays.Cast(t, body, origin, -90f, sideRayLength, layerMask, false);
            rayInput = AvoidanceRays.FanInput(wr, wl, tr, tl, sr, sl, wideRayLength, tightRayLength, sideRayLength, out raycasting);
            ignoreWaypointNow = MathF.Abs(rayInput) > 0.5f;
        }
        else
        {
            if (!inTrafficLamp)
            {
                var nose = origin + t.forward * front;
                inBrakeZone = AvoidanceRays.Cast(t, body, nose, 0f, brakeRayLength, vehicleLayer, false) >= 0f;
                brakeZoneSpeedLimit = 0f;
            }
            raycasting = false;
            rayInput = 0f;
            ignoreWaypointNow = false;
        }
        Restart();
    }

    protected override void Recovery()
    {
        if (!inTrafficLamp) base.Recovery();
        var car = carController;
        if (car is not null && car.direction < 0 && !canReverse) car.SetDirection(1);
    }

    protected override void OnZoneEnter(Collider other)
    {
        base.OnZoneEnter(other);
        if (other.CompareTag(TrafficLampTag)) inTrafficLamp = true;
    }

    protected override void OnZoneExit(Collider other)
    {
        base.OnZoneExit(other);
        if (other.CompareTag(TrafficLampTag)) inTrafficLamp = false;
    }

    private bool HomeClear() =>
        SpawnCheck.LaneClear(homePos, Vector3.Transform(Vector3.UnitZ, homeRot), roadUsers, SpawnCheck.StoppingStretch + rear, front + SpawnCheck.LaneRadius, transform);

    // the end of a route that does not loop: after a pause the bus sets out again from its place
    private void Restart()
    {
        if (!routeFinished) { finishedFor = 0f; return; }
        finishedFor += Time.fixedDeltaTime;
        if (finishedFor < restartTime) return;
        // a vehicle on the home spot or coming up the lane behind it: try again in a second rather than land on it
        if (!HomeClear()) { finishedFor = MathF.Max(0f, restartTime - 1f); return; }
        finishedFor = 0f;
        transform.SetPositionAndRotation(homePos, homeRot);
        if (carController?.body is { } b) { b.velocity = Vector3.Zero; b.angularVelocity = Vector3.Zero; }
        RestartRoute();
    }
}
