using Lintas.Platform.Physics;

namespace Lintas.Game.Traffic;

/// <summary>
/// A route-change volume across a road: an AI bus ("Bus" tag) entering it is sent to
/// <see cref="alterWaypoint"/> through every <see cref="IWaypointFollower"/> on its object and below.
/// Other bodies keep their route.
/// </summary>
public sealed class WaypointAlter : MonoBehaviour
{
    public const string BusTag = "Bus";

    public Waypoint? alterWaypoint;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(BusTag)) return;
        var target = alterWaypoint;
        if (!target) { Log.Warn($"WaypointAlter {name}: no alterWaypoint set; the bus keeps its route"); return; }
        foreach (var follower in other.gameObject.GetComponentsInChildren<IWaypointFollower>())
            follower.SetWaypoint(target!);
    }

    // Until trigger volumes run in the headless physics, tests deliver overlaps through this.
    internal void TriggerEnter(Collider other) => OnTriggerEnter(other);
}
