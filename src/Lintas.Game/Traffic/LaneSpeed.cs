namespace Lintas.Game.Traffic;

/// <summary>The speed limit of the lane whose nodes lie under this object; spawners set a car's pace from it.</summary>
public sealed class LaneSpeed : MonoBehaviour
{
    /// <summary>Share of the limit that traffic drives at.</summary>
    public const float Share = 0.75f;

    /// <summary>km/h.</summary>
    public float speedLimit = 40f;

    /// <summary>Sets <paramref name="car"/>'s pace for the lane of <paramref name="node"/>: a share of its limit, within the car's cap, with a look-ahead to stop from it.</summary>
    public static void Apply(AIWheelDrive car, Waypoint node)
    {
        var parent = node.transform.parent;
        var lane = parent is null ? null : parent.GetComponent<LaneSpeed>();
        if (lane is null) return;
        car.maxSpeed = MathF.Min(car.speedCap, lane.speedLimit * Share);
        car.longRayLength = MathF.Max(car.minLongRayLength, car.maxSpeed * 0.5f);
    }
}
