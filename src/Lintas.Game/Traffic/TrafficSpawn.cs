namespace Lintas.Game.Traffic;

/// <summary>How every spawner sets a car on a node: at the node, looking at one successor (read once), heading for it.</summary>
public static class TrafficSpawn
{
    /// <summary>Places <paramref name="car"/> (none: nothing) on <paramref name="node"/>; true when a car was placed.</summary>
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
}
