using Lintas.Game.Stops;

namespace Lintas.Game.Traffic;

/// <summary>
/// A player zone that places one car on each of its crowd points at once (<see cref="Populate"/> is wired to
/// its player-enter event), facing and heading for the point's target, outside the traffic limit. A point too near
/// the player's bus, or whose lane runs into it (see <see cref="SpawnCheck.ClearOfBus(Waypoint)"/>), stays empty,
/// and so does one where a vehicle stands (see <see cref="TrafficSpawn.Occupied"/>).
/// </summary>
public sealed class AISpawner2 : PlayerDetector
{
    public List<CrowdPoint> cp = new();

    public void Populate()
    {
        Log.Info("Populate");
        for (int i = 0; i < cp.Count; i++)
        {
            var point = cp[i];
            if (!point || !point.target || TrafficSpawn.Occupied(point.transform.position)) continue;
            if (!SpawnCheck.ClearOfBus(point.target!) || !ClearOfBus(point.transform.position)) continue;
            var car = AIManager.GetAI(false);
            if (car is null) continue;
            LaneSpeed.Apply(car, point.target!);
            car.Place(point.transform.position + TrafficSpawn.LiftAboveRoad, point.target);
        }
    }

    // the point itself, which lies off the lane graph before its target
    private static bool ClearOfBus(Vector3 at)
    {
        var ring = SpawnSphere.Instance;
        if (ring is null || !ring) return true;
        var local = ring.Bus.InverseTransformPoint(at);
        return new Vector2(local.X, local.Z).Length() >= SpawnCheck.BusNear
            && !(local.Z > -SpawnCheck.BusBehind && local.Z < SpawnCheck.BusAhead && MathF.Abs(local.X) < SpawnCheck.LaneHalfWidth);
    }
}
