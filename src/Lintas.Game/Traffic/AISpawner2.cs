using Lintas.Game.Stops;

namespace Lintas.Game.Traffic;

/// <summary>
/// A player zone that places one car on each of its crowd points at once (<see cref="Populate"/> is wired to
/// its player-enter event), facing and heading for the point's target, outside the traffic limit. A point where a
/// vehicle stands gets none (see <see cref="TrafficSpawn.Occupied"/>).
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
            var car = AIManager.GetAI(false);
            if (car is null) continue;
            LaneSpeed.Apply(car, point.target!);
            car.Place(point.transform.position + TrafficSpawn.LiftAboveRoad, point.target);
        }
    }
}
