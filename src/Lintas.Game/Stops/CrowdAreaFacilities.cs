using Lintas.Game.Traffic;
using Lintas.Game.World;

namespace Lintas.Game.Stops;

/// <summary>
/// A crowd area of the map: its "SpawnPoint" marker on the kerb lane becomes a waypoint that leads onto the lane
/// ahead, and the zone wiring of its values (see <see cref="ZoneWiring"/>) says when it releases its cars.
/// </summary>
public static class CrowdAreaFacilities
{
    /// <summary>How far ahead of the spawn point its lane may pick up.</summary>
    public const float JoinReach = 40f;

    public static void Attach(TownFacility f)
    {
        var go = f.Object;
        var area = go.AddComponent<CrowdArea>();
        area.totalAI = f.Int("totalAI", area.totalAI);
        var marker = go.transform.Find("SpawnPoint");
        if (marker is null) { Log.Warn($"crowdarea {go.name} (map {f.Town}): no SpawnPoint; it releases no cars"); }
        else
        {
            var point = marker.GetComponent<Waypoint>() ?? marker.gameObject.AddComponent<Waypoint>();
            var join = LaneAhead(go.transform.root, marker);
            if (join is null) Log.Warn($"crowdarea {go.name} (map {f.Town}): no lane ahead of its spawn point; its cars would have nowhere to go");
            else point.nextTargets.Add(join);
            area.spawnPoint = point;
        }
        ZoneWiring.Wire(f, go.transform.forward, Vector3.up, name => name == "Populate" ? area.Populate : null);
    }

    private static Waypoint? LaneAhead(Transform root, Transform from)
    {
        Waypoint? best = null;
        float bd = JoinReach * JoinReach;
        var p = from.position;
        var fwd = from.forward;
        foreach (var w in root.GetComponentsInChildren<Waypoint>())
        {
            if (w is PassengerWaypoint || ReferenceEquals(w.transform, from)) continue;
            var d = w.transform.position - p;
            if (Vector3.Dot(d, fwd) <= 1f || Vector3.Dot(w.transform.forward, fwd) < 0.7f) continue;
            float dd = d.LengthSquared();
            if (dd < bd) { bd = dd; best = w; }
        }
        return best;
    }
}
