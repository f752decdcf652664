using Lintas.Game.Content.Maps;
using Lintas.Game.Core;
using Lintas.Platform.Storage;

namespace Lintas.Game.World;

/// <summary>
/// The place of an interrupted trip ("lastposition", "lastrotation") as the game may use it: a place that is
/// no number or lies far outside every installed map is dropped (one log line) so the start town's spawn
/// point places the bus; the rotation keeps only the heading, so a bus saved on its side or roof stands up
/// again. Also answers which map scene holds a place and where the nearest lane to it runs (for the tow).
/// Main thread only; map outlines are read from the map files once per run.
/// </summary>
public static class SavedPlace
{
    /// <summary>How far past a map's ground a place still counts as that map's.</summary>
    public const float MapMargin = 50f;
    /// <summary>Heights a bus can stand at in any map (roads run near sea level, hills are low).</summary>
    public const float MinHeight = -50f, MaxHeight = 500f;
    /// <summary>Above a lane's centre line, where the spawn points put the bus too.</summary>
    public const float LaneRideHeight = 0.3f;

    private sealed record Outline(string Name, bool IsTown, Vector2 Min, Vector2 Max, RoadNetwork Network);

    private static readonly Dictionary<string, Outline?> outlines = new(StringComparer.Ordinal);

    static SavedPlace() => EngineLoop.StaticsReset += outlines.Clear;

    /// <summary>
    /// The saved place when a trip was saved and its place is usable, with an upright rotation. An unusable
    /// place is deleted with its rotation (one log line), so nothing tries it again.
    /// </summary>
    public static bool TryRead(out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        var store = SaveStore.Current;
        if (store is null || !store.Exists(SaveManager.LAST_POS)) return false;
        var p = SaveManager.LastPosition;
        if (!IsUsable(p))
        {
            Log.Warn($"SavedPlace: the saved bus place {p} lies outside every map; the trip starts at the start town's spawn point");
            store.Delete(SaveManager.LAST_POS);
            store.Delete(SaveManager.LAST_ROT);
            return false;
        }
        position = p;
        rotation = Upright(SaveManager.LastRotation);
        return true;
    }

    /// <summary>True when <paramref name="p"/> is a number inside (or just beside) an installed map, at a height a bus can stand.</summary>
    public static bool IsUsable(Vector3 p)
    {
        if (!Vector3.AllFinite(p) || p.Y < MinHeight || p.Y > MaxHeight) return false;
        foreach (var name in MapScenes.Names)
            if (OutlineOf(name) is { } o && Inside(o, p)) return true;
        return false;
    }

    /// <summary>
    /// The installed map scene that holds <paramref name="p"/>: of the maps whose ground it lies on, the one
    /// whose road is nearest; on a tie (a place where a town road meets a connection road)
    /// <paramref name="preferred"/> (the last checkpoint's town), then a town. Null when none holds it.
    /// </summary>
    public static string? SceneHolding(Vector3 p, string? preferred)
    {
        if (!Vector3.AllFinite(p)) return null;
        string? best = null;
        float bestGap = float.MaxValue;
        int bestRank = int.MaxValue;
        foreach (var name in MapScenes.Names)
        {
            if (OutlineOf(name) is not { } o || !Inside(o, p)) continue;
            float gap = RoadGap(o, p);
            int rank = name == preferred ? 0 : o.IsTown ? 1 : 2;
            // a metre either way is the same road surface
            bool better = gap < bestGap - 1f || (gap <= bestGap + 1f && (rank < bestRank || (rank == bestRank && string.CompareOrdinal(name, best) < 0)));
            if (!better) continue;
            best = name;
            bestGap = Math.Min(gap, bestGap);
            bestRank = rank;
        }
        return best;
    }

    /// <summary>Only the heading of <paramref name="q"/>: the bus upright, facing the way it faced.</summary>
    public static Quaternion Upright(Quaternion q) => BusElementAssistant.Upright(q);

    /// <summary>
    /// The nearest point of a lane to <paramref name="p"/> in the map that holds it, facing along the lane: of
    /// the lanes running within a right angle of <paramref name="heading"/> when there is one nearby,
    /// otherwise of all lanes. False when no installed map holds the place.
    /// </summary>
    public static bool TryNearestLane(Vector3 p, Quaternion heading, out Vector3 position, out Quaternion rotation)
    {
        position = p;
        rotation = Upright(heading);
        string? scene = SceneHolding(p, SaveManager.LastMap);
        if (scene is null || OutlineOf(scene) is not { } o) return false;
        var facing = Upright(heading) * Vector3.UnitZ;
        bool found = false;
        float best = float.MaxValue;
        foreach (var chain in o.Network.Chains)
        {
            var pts = chain.Points;
            int segments = chain.Closed ? pts.Count : pts.Count - 1;
            for (int i = 0; i < segments; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Count];
                var ab = b - a;
                float len2 = ab.X * ab.X + ab.Z * ab.Z;
                if (len2 < 1e-6f) continue;
                float t = Math.Clamp(((p.X - a.X) * ab.X + (p.Z - a.Z) * ab.Z) / len2, 0f, 1f);
                var q = a + ab * t;
                float dx = q.X - p.X, dz = q.Z - p.Z;
                float d2 = dx * dx + dz * dz;
                // the wrong way round costs as much as being 30 m further away
                if (ab.X * facing.X + ab.Z * facing.Z < 0f) d2 += 900f;
                if (d2 >= best) continue;
                best = d2;
                position = q + new Vector3(0f, LaneRideHeight, 0f);
                rotation = Quaternion.LookRotation(Vector3.Normalize(new Vector3(ab.X, 0f, ab.Z)));
                found = true;
            }
        }
        return found;
    }

    /// <summary>True when map scene <paramref name="name"/> is a town (not a connection road).</summary>
    public static bool IsTown(string name) => OutlineOf(name) is { IsTown: true };

    /// <summary>True when a road of map scene <paramref name="name"/> passes within <paramref name="within"/> metres of <paramref name="p"/>.</summary>
    public static bool NearRoadsOf(string name, Vector3 p, float within) =>
        OutlineOf(name) is { } o && Inside(o, p) && RoadGap(o, p) <= within;

    private static bool Inside(Outline o, Vector3 p) =>
        p.X >= o.Min.X - MapMargin && p.X <= o.Max.X + MapMargin && p.Z >= o.Min.Y - MapMargin && p.Z <= o.Max.Y + MapMargin;

    private static float RoadGap(Outline o, Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var road in o.Network.Roads)
        {
            road.Path.Nearest(p, out float sqr);
            best = Math.Min(best, Math.Max(0f, MathF.Sqrt(sqr) - road.HalfWidth));
        }
        return best;
    }

    private static Outline? OutlineOf(string name)
    {
        if (outlines.TryGetValue(name, out var o)) return o;
        // the registry's read of the file when it has one
        var data = MapScenes.DataOf(name) ?? MapLoader.LoadByName(name).Map;
        if (data is { } m && m.terrain.min.Length >= 2 && m.terrain.max.Length >= 2)
        {
            try
            {
                o = new Outline(name, m.kind == "town", new Vector2(m.terrain.min[0], m.terrain.min[1]),
                    new Vector2(m.terrain.max[0], m.terrain.max[1]), new RoadNetwork(m));
            }
            catch (Exception e) { Log.Warn($"SavedPlace: the roads of {name} cannot be read: {e.Message}"); o = null; }
        }
        outlines[name] = o;
        return o;
    }
}
