using Lintas.Game.Stops;
using Lintas.Game.Traffic;

namespace Lintas.Game.Tests;

/// <summary>Lane points of the real Jakarta map, for play-throughs that set the bus down on a lane.</summary>
internal static class JakartaLanes
{
    /// <summary>The lane point of Jakarta nearest <paramref name="near"/> whose lane runs along <paramref name="heading"/> (walking points left out).</summary>
    public static Waypoint Nearest(Vector3 near, Vector3 heading)
    {
        Waypoint? best = null;
        float bd = float.MaxValue;
        foreach (var w in Object.FindObjectsOfType<Waypoint>())
        {
            if (w is PassengerWaypoint || w.gameObject.scene.name != "Jakarta") continue;
            if (Vector3.Dot(w.transform.forward, heading) < 0.9f) continue;
            float d = Vector3.DistanceSquared(w.transform.position, near);
            if (d < bd) { bd = d; best = w; }
        }
        return best!;
    }
}
