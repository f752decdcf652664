using Lintas.Game.Traffic;

namespace Lintas.Game.Stops;

/// <summary>A roadside marker where a traffic spawner places a car, facing and heading for <see cref="target"/>.</summary>
public sealed class CrowdPoint : MonoBehaviour
{
    public Waypoint? target;
}
