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
        // zones and other volumes are not bodies on the spot
        if (other.isTrigger || !IsInvoking(nameof(Spawn))) return;
        CancelInvoke(nameof(Spawn));
        enabled = false;
    }

    private void Spawn()
    {
        var node = waypoint;
        enabled = false;
        if (!node) return;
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

    private static readonly Collider[] found = new Collider[16];

    private static bool Taken(Vector3 p, float radius, int mask, Transform? self)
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
