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
    /// left) also take it: the layers looked for, within <see cref="clearance"/> m of the node. Nothing when 0.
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
        TrafficSpawn.Put(AIManager.AI, node!);
    }

    /// <summary>
    /// Whether nothing of <paramref name="mask"/> stands within <paramref name="clearance"/> m of the node, nor on the
    /// stretch of lane behind it from which a car at cruising speed could not stop for one waiting there.
    /// </summary>
    public static bool LaneClear(Waypoint node, int mask, float clearance = 14f)
    {
        var t = node.transform;
        var p = t.position;
        if (Physics.CheckSphere(p, clearance, mask, QueryTriggerInteraction.Ignore)) return false;
        return !Physics.CheckSphere(p - t.forward * (clearance + 14f), 14f, mask, QueryTriggerInteraction.Ignore);
    }

    // Tests deliver overlaps through this where they build no physics.
    internal void TriggerEnter(Collider other) => OnTriggerEnter(other);
}
