using Lintas.Game.Traffic;

namespace Lintas.Game.Stops;

/// <summary>
/// A node of a walking route: forward along <see cref="Waypoint.Next"/> towards a seat-side end, back along
/// <see cref="Prev"/> out of the door.
/// </summary>
public sealed class PassengerWaypoint : Waypoint
{
    /// <summary>Backward links.</summary>
    public List<Waypoint> previousTarget = new();

    /// <summary>A predecessor drawn uniformly on every read, or null where the way back ends.</summary>
    public Waypoint? Prev
    {
        get
        {
            int count = previousTarget.Count;
            return count == 0 ? null : previousTarget[Random.Range(0, count)];
        }
    }
}
