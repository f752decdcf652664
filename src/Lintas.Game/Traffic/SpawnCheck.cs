using Lintas.Platform.Physics;

namespace Lintas.Game.Traffic;

/// <summary>
/// The ring spawner's probe: a small volume set on a candidate node. Half a second after it is switched on it
/// takes a car within the limit and sets it on the node heading for one successor, unless a body entered the
/// volume meanwhile (the spot is taken). Either way it then switches itself off. The probe is switched on and off
/// as a component, so its volume stays in the world and a spawn attempt builds nothing.
/// </summary>
public sealed class SpawnCheck : MonoBehaviour
{
    public const float Delay = 0.5f;

    public Waypoint? waypoint;

    /// <summary>
    /// Bodies that still stand on the spot when the probe is set there again (they entered before and never
    /// left) also take it: the layers looked for in the node's lane, up to <see cref="clearance"/> m behind the
    /// node (see <see cref="LaneClear(Waypoint, int, float)"/>). Nothing when 0.
    /// </summary>
    public LayerMask occupiedMask;
    public float clearance = 4f;

    private static int groundMask;

    /// <summary>Moves the probe onto <paramref name="node"/> and switches it on.</summary>
    public void Probe(Waypoint node)
    {
        // a probe still waiting elsewhere starts over at the new spot
        enabled = false;
        transform.SetPositionAndRotation(node.transform.position, node.transform.rotation);
        waypoint = node;
        enabled = true;
    }

    protected override void OnEnable() => Invoke(nameof(Spawn), Delay);

    protected override void OnTriggerEnter(Collider other)
    {
        // zones and other volumes are not bodies on the spot, nor is the ground: the probe set down on a node
        // reports the road piece or terrain its floor touches as entering
        if (other.isTrigger || !IsInvoking(nameof(Spawn))) return;
        if (groundMask == 0) groundMask = LayerMask.GetMask("Road", "Terrain");
        if ((groundMask & (1 << other.gameObject.layer)) != 0) return;
        CancelInvoke(nameof(Spawn));
        enabled = false;
    }

    private void Spawn()
    {
        var node = waypoint;
        enabled = false;
        if (!node) return;
        if (!ClearOfBus(node!)) return;
        if (occupiedMask != 0 && !LaneClear(node!, occupiedMask, clearance)) return;
        if (TrafficSpawn.Occupied(node!.transform.position)) return;
        TrafficSpawn.Put(AIManager.AI, node!);
    }

    /// <summary>Radius of the checks along the lane, m: a car in the lane touches one, a car in the next lane none.</summary>
    public const float LaneRadius = 1.6f;
    /// <summary>Lane kept clear ahead of the node, m (a car standing just ahead would hold the new one up at once).</summary>
    public const float Ahead = 8f;

    /// <summary>Lane kept clear behind a spot, m: the stretch in which a car at cruising speed could not stop for one set down there.</summary>
    public const float StoppingStretch = 28f;

    /// <summary>
    /// Whether nothing of <paramref name="mask"/> stands in the node's own lane from <see cref="Ahead"/> m ahead of
    /// it to <paramref name="behind"/> m behind it, the stretch from which a car at cruising speed could not stop
    /// for one set down there. Vehicles in the other lanes do not count, so traffic can be set into the gaps of
    /// one lane while the other is busy.
    /// </summary>
    public static bool LaneClear(Waypoint node, int mask, float behind = StoppingStretch)
    {
        var t = node.transform;
        return LaneClear(t.position, t.forward, mask, behind, Ahead, null);
    }

    /// <summary>
    /// As <see cref="LaneClear(Waypoint, int, float)"/> for a spot given by its position and heading, from
    /// <paramref name="ahead"/> m ahead of it to <paramref name="behind"/> m behind it, leaving out the colliders of
    /// <paramref name="self"/> (a vehicle about to be put back on its own spot does not block it).
    /// </summary>
    public static bool LaneClear(Vector3 at, Vector3 heading, int mask, float behind, float ahead, Transform? self)
    {
        var p = at + new Vector3(0f, 1f, 0f);
        var f = heading;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-6f) return !Taken(p, behind, mask, self);
        f = Vector3.Normalize(f);
        const float step = LaneRadius * 1.8f;
        for (float d = -behind; d <= ahead; d += step)
            if (Taken(p + f * d, LaneRadius, mask, self)) return false;
        return true;
    }

    /// <summary>Lane behind the player's bus kept free of new cars, m: one set down there would come up behind it.</summary>
    public const float BusBehind = 60f;
    /// <summary>Lane ahead of the player's bus kept free of new cars, m: the bus at speed needs it to stop for one at rest.</summary>
    public const float BusAhead = 30f;
    /// <summary>Nothing is set down this near the bus in any lane, m (its body with a car's length to spare).</summary>
    public const float BusNear = 12f;
    /// <summary>A car in a lane reaches a bus whose centre lies this near the lane's line, m (half the bus's width and half a car's).</summary>
    public const float LaneHalfWidth = 2.2f;

    /// <summary>
    /// Whether a car may be set on <paramref name="node"/> as far as the player's bus goes (the bus of the running
    /// <see cref="SpawnSphere"/>; true without one): not within <see cref="BusNear"/> m of the bus, not where the
    /// node's lane leads to the bus within <see cref="BusBehind"/> m, and not in the bus's lane up to
    /// <see cref="BusAhead"/> m ahead of it. Judged from where the bus stands, not from its colliders, so it holds
    /// while the bus is still held or its body is not yet on the layers the probes look at.
    /// </summary>
    public static bool ClearOfBus(Waypoint node)
    {
        var ring = SpawnSphere.Instance;
        if (ring is null || !ring) return true;
        return ClearOfBus(node, ring.Bus);
    }

    /// <summary>As <see cref="ClearOfBus(Waypoint)"/> for a bus standing at <paramref name="bus"/>.</summary>
    public static bool ClearOfBus(Waypoint node, Transform bus)
    {
        var at = node.transform.position;
        var b = bus.position;
        float dx = at.X - b.X, dz = at.Z - b.Z;
        if (dx * dx + dz * dz < BusNear * BusNear) return false;
        // the node's own lane: does it run into the bus within the stretch behind it?
        if (LaneCheck.OnLane(b, at, node, LaneHalfWidth, BusBehind)) return false;
        // the bus's lane ahead of it, whichever way the node faces
        var local = bus.InverseTransformPoint(at);
        return !(local.Z > 0f && local.Z < BusAhead && MathF.Abs(local.X) < LaneHalfWidth);
    }

    private static readonly Collider[] found = new Collider[16];

    /// <summary>Whether a solid body of <paramref name="mask"/> other than <paramref name="self"/>'s reaches within <paramref name="radius"/> of <paramref name="p"/>.</summary>
    internal static bool Taken(Vector3 p, float radius, int mask, Transform? self)
    {
        if (self is null) return Physics.CheckSphere(p, radius, mask, QueryTriggerInteraction.Ignore);
        int n = Physics.OverlapSphereNonAlloc(p, radius, found, mask, QueryTriggerInteraction.Ignore);
        bool taken = false;
        for (int i = 0; i < n; i++)
        {
            if (found[i] is { } c && !AvoidanceRays.IsPartOf(c.transform, self)) taken = true;
            found[i] = null!;
        }
        return taken;
    }

    // Tests deliver overlaps through this where they build no physics.
    internal void TriggerEnter(Collider other) => OnTriggerEnter(other);
}
