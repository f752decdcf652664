namespace Lintas.Game.Traffic;

/// <summary>How every spawner sets a car on a node: at the node, looking at one successor (read once), heading for it.</summary>
public static class TrafficSpawn
{
    /// <summary>
    /// Places <paramref name="car"/> (none: nothing) on <paramref name="node"/>; true when a car was placed. The
    /// spawners look first that no vehicle stands there (<see cref="Occupied"/>, or their own wider checks): two
    /// bodies set into each other fly apart and land in a heap. A car just out of the pool joins the physics world
    /// where it is put at the next query, so a spawner looking later in the same frame sees it.
    /// </summary>
    public static bool Put(AIWheelDrive? car, Waypoint node)
    {
        if (car is null || !car) return false;
        var next = node.Next;
        LaneSpeed.Apply(car, node);
        car.Place(node.transform.position + LiftAboveRoad, next);
        return true;
    }

    /// <summary>Cars are set a hand's breadth above the lane so their wheels settle onto it.</summary>
    public static readonly Vector3 LiftAboveRoad = new(0f, 0.15f, 0f);

    /// <summary>
    /// How near the spot (m) a vehicle's body may reach before it counts as in the way: half a car's length and a
    /// little less (a body just touching is pushed off gently), and short of a bus in the next lane.
    /// </summary>
    public const float ClearRadius = 2.2f;

    /// <summary>
    /// Whether a road user's solid body other than <paramref name="self"/>'s (a car just out of the pool may stand
    /// anywhere) reaches within <see cref="ClearRadius"/> of the middle of a car set on <paramref name="spot"/>.
    /// </summary>
    public static bool Occupied(Vector3 spot, Transform? self = null)
    {
        if (roadUsers == 0) roadUsers = LaneCheck.RoadUsers;
        return SpawnCheck.Taken(spot + new Vector3(0f, 1f, 0f), ClearRadius, roadUsers, self);
    }

    private static int roadUsers;
}
