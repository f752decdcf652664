using Lintas.Platform.Physics;

namespace Lintas.Game.Traffic;

/// <summary>
/// A node of the hand-placed road graph. Its position is its object's world position and its rotation the
/// facing of a car spawned there. <see cref="Next"/> draws a successor afresh on every read. The node's own
/// trigger volume registers it as a spawn candidate while it lies between the player bus's two spawn volumes.
/// </summary>
public class Waypoint : MonoBehaviour
{
    public const string AddWaypointTag = "AddWaypoint";
    public const string RemoveWaypointTag = "RemoveWaypoint";

    /// <summary>Successors; an empty list ends the route.</summary>
    public List<Waypoint> nextTargets = new();

    /// <summary>Turn rate (degrees per second) a simple car adopts on reaching this node.</summary>
    public float targetAngularSpeed = 5f;

    /// <summary>Marker radius for authoring; no effect at run time.</summary>
    public float gizmoRadius = 1f;

    /// <summary>
    /// A successor drawn uniformly from <see cref="nextTargets"/> (one game-random draw per read), or null at
    /// the end of a route. A caller that faces and targets a successor reads this once.
    /// </summary>
    public Waypoint? Next
    {
        get
        {
            int count = nextTargets.Count;
            return count == 0 ? null : nextTargets[Random.Range(0, count)];
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(AddWaypointTag)) Sphere()?.AddWaypoint(this);
        else if (other.CompareTag(RemoveWaypointTag)) Sphere()?.RemoveWaypoint(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(AddWaypointTag)) Sphere()?.RemoveWaypoint(this);
    }

    // the candidate list of the bus's spawn sphere while it runs; a spawn volume without one is logged once
    private static SpawnSphere? Sphere()
    {
        var s = SpawnSphere.Instance;
        if (s && s!.isActiveAndEnabled) return s;
        Log.InfoOnce("Waypoint.noSpawnSphere", "Waypoint: a spawn volume passed a node, but no spawn sphere is running");
        return null;
    }

    // Until trigger volumes run in the headless physics, tests deliver overlaps through these.
    internal void TriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void TriggerExit(Collider other) => OnTriggerExit(other);
}
