using Lintas.Platform.Physics;

namespace Lintas.Game.Traffic;

/// <summary>
/// The ring spawner's probe: a small volume set on a candidate node. Half a second after it becomes active it
/// takes a car within the limit and sets it on the node heading for one successor, unless a body entered the
/// volume meanwhile (the spot is taken). Either way it then switches itself off.
/// </summary>
public sealed class SpawnCheck : MonoBehaviour
{
    public const float Delay = 0.5f;

    public Waypoint? waypoint;

    /// <summary>Moves the probe onto <paramref name="node"/> and activates it.</summary>
    public void Probe(Waypoint node)
    {
        // a probe still waiting elsewhere starts over at the new spot
        if (gameObject.activeSelf) gameObject.SetActive(false);
        transform.SetPositionAndRotation(node.transform.position, node.transform.rotation);
        waypoint = node;
        gameObject.SetActive(true);
    }

    protected override void OnEnable() => Invoke(nameof(Spawn), Delay);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsInvoking(nameof(Spawn))) return;
        CancelInvoke(nameof(Spawn));
        gameObject.SetActive(false);
    }

    private void Spawn()
    {
        var node = waypoint;
        if (node) TrafficSpawn.Put(AIManager.AI, node!);
        gameObject.SetActive(false);
    }

    // Until trigger volumes run in every headless test, tests deliver overlaps through this.
    internal void TriggerEnter(Collider other) => OnTriggerEnter(other);
}
