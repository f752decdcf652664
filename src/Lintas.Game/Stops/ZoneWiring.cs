using Lintas.Game.World;
using Lintas.Platform.Physics;

namespace Lintas.Game.Stops;

/// <summary>
/// Which player zone of a facility calls which operation is map data: a value "approach" (metres) adds a player zone
/// reaching that far either way along the road, and values "approach.enter", "approach.exit", "zone.enter" and
/// "zone.exit" name the operations ("Populate", "Activate", "Boo", ...; several separated by ';') that the
/// zone's entry or exit calls. "zone" is the facility's own volume where it is a player zone.
/// </summary>
public static class ZoneWiring
{
    public const string ApproachName = "Approach";
    public const float ApproachWidth = 30f;
    public const float ApproachHeight = 12f;
    private static readonly string[] Edges = ["approach.enter", "approach.exit", "zone.enter", "zone.exit"];

    /// <summary>
    /// Adds the approach zone the values ask for and hangs the named operations on the zones' entry and exit
    /// events; an unknown operation or a zone that does not exist gets one log line naming the map and object.
    /// </summary>
    public static void Wire(TownFacility f, Vector3 along, Vector3 up, Func<string, Action?> operations)
    {
        PlayerDetector? approach = null;
        float reach = f.Float("approach", 0f);
        if (reach > 0f) approach = Approach(f.Object, reach, along, up);
        foreach (var key in Edges)
        {
            if (!f.Values.TryGetValue(key, out var ops) || string.IsNullOrWhiteSpace(ops)) continue;
            bool isApproach = key.StartsWith("approach", StringComparison.Ordinal);
            var zone = isApproach ? approach : f.Object.GetComponent<PlayerDetector>();
            if (zone is null)
            {
                Log.Warn($"{f.Kind} {f.Object.name} (map {f.Town}): '{key}' names a zone it does not have{(isApproach ? " (no 'approach' length)" : "")}");
                continue;
            }
            var ev = key.EndsWith(".enter", StringComparison.Ordinal) ? zone.OnPlayerEnter : zone.OnPlayerExit;
            foreach (var raw in ops.Split(';'))
            {
                string op = raw.Trim();
                if (op.Length == 0) continue;
                var action = operations(op);
                if (action is null) { Log.Warn($"{f.Kind} {f.Object.name} (map {f.Town}): '{key}' names an unknown operation '{op}'"); continue; }
                ev.AddPersistentListener(action);
            }
        }
    }

    private static PlayerDetector Approach(GameObject owner, float reach, Vector3 along, Vector3 up)
    {
        var go = new GameObject(ApproachName) { layer = owner.layer };
        go.transform.SetParent(owner.transform, false);
        along.Y = 0f;
        if (along.LengthSquared() < 1e-6f) along = Vector3.UnitZ;
        go.transform.SetPositionAndRotation(owner.transform.position, Quaternion.LookRotation(Vector3.Normalize(along), up));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(ApproachWidth, ApproachHeight, reach * 2f);
        box.center = new Vector3(0f, ApproachHeight * 0.25f, 0f);
        var d = go.AddComponent<PlayerDetector>();
        d.showGizmos = false;
        return d;
    }
}
