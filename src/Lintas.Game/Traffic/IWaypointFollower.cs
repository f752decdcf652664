namespace Lintas.Game.Traffic;

/// <summary>A traffic driver that can be sent onto another route (route-change volumes call it).</summary>
public interface IWaypointFollower
{
    /// <summary>Makes <paramref name="wp"/> the current target at once.</summary>
    void SetWaypoint(Waypoint wp);
}
