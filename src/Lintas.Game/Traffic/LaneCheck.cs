namespace Lintas.Game.Traffic;

/// <summary>
/// Whether a point lies in the lane a driver follows: within a half lane of the line from the vehicle to its
/// target node and on along the successors for as far as its rays reach. Drivers use it to tell a vehicle in
/// their own lane from one beside it (oncoming in a bend, or in the next lane).
/// </summary>
public static class LaneCheck
{
    /// <summary>Road users: the layers of vehicles whose place in the lane matters.</summary>
    public static int RoadUsers => LayerMask.GetMask("Vehicle", "Player", "Police");

    public static bool OnLane(Vector3 p, Vector3 from, Waypoint? target, float halfWidth, float reach)
    {
        if (target is null || !target) return true;
        var b = target.transform.position;
        float limit = halfWidth * halfWidth;
        if (FlatDistanceSq(p, from, b) <= limit) return true;
        float start = Vector3.Distance(from, b);
        var next = target.nextTargets;
        // where the lane's nodes run out (a route end) it goes on straight: a car that stopped past the last node
        // stands in it
        if (next.Count == 0) return Straight(p, from, b, reach, limit);
        for (int i = 0; i < next.Count; i++)
        {
            Waypoint prev = target;
            var cur = next[i];
            float covered = start;
            for (int k = 0; k < 8 && cur is not null && cur && covered < reach; k++)
            {
                var a = prev.transform.position;
                var c = cur.transform.position;
                if (FlatDistanceSq(p, a, c) <= limit) return true;
                if (cur.nextTargets.Count == 0 && Straight(p, a, c, reach, limit)) return true;
                covered += Vector3.Distance(a, c);
                prev = cur;
                cur = cur.nextTargets.Count > 0 ? cur.nextTargets[0] : null;
            }
        }
        return false;
    }

    // the lane carried on straight past its last node for the rays' reach
    private static bool Straight(Vector3 p, Vector3 a, Vector3 end, float reach, float limit)
    {
        var d = end - a;
        d.Y = 0f;
        float l = d.Length();
        return l > 1e-3f && FlatDistanceSq(p, end, end + d * (reach / l)) <= limit;
    }

    private static float FlatDistanceSq(Vector3 p, Vector3 a, Vector3 b)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z, apx = p.X - a.X, apz = p.Z - a.Z;
        float len = abx * abx + abz * abz;
        float t = len > 1e-6f ? Math.Clamp((apx * abx + apz * abz) / len, 0f, 1f) : 0f;
        float dx = apx - abx * t, dz = apz - abz * t;
        return dx * dx + dz * dz;
    }
}
