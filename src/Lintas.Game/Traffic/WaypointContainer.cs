namespace Lintas.Game.Traffic;

/// <summary>Authoring group of one route's nodes; nothing reads it at run time.</summary>
public sealed class WaypointContainer : MonoBehaviour
{
    public List<Waypoint> waypoints = new();
    public float offset;
}
