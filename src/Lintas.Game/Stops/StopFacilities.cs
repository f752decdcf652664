using Lintas.Game.World;
using Lintas.Platform.Animation;
using Lintas.Platform.Audio;
using Lintas.Platform.Physics;

namespace Lintas.Game.Stops;

/// <summary>
/// Puts the stops' game classes on the facilities the map builder placed: bus stops, telolet crowds and crowd
/// areas. Which player zone calls which operation is map data: a value "approach" (metres) adds a player zone
/// reaching that far either way along the road, and values "approach.enter", "approach.exit", "zone.enter" and
/// "zone.exit" name the operations ("Populate", "Activate", "Boo", ...; several separated by ';') that the
/// zone's entry or exit calls. "zone" is the facility's own volume where it is a player zone.
/// </summary>
public static class StopFacilities
{
    public const string ApproachName = "Approach";
    public const float ApproachWidth = 30f;
    public const float ApproachHeight = 12f;
    private static readonly string[] Edges = ["approach.enter", "approach.exit", "zone.enter", "zone.exit"];

    /// <summary>A bus stop: its slow zone, standing spots ("SpawnPoint_i") and wiring.</summary>
    public static HalteBehaviour AttachBusStop(TownFacility f)
    {
        var go = f.Object;
        var h = go.AddComponent<HalteBehaviour>();
        h.speedThreshold = f.Float("speedThreshold", h.speedThreshold);
        h.checkIteration = f.Float("checkIteration", h.checkIteration);
        h.maxNPC = f.Int("maxNPC", h.maxNPC);
        h.map = f.Town;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.name.StartsWith("SpawnPoint_", StringComparison.Ordinal)) continue;
            h.spawnPoint.Add(c.GetComponent<HumanSpawnPoint>() ?? c.gameObject.AddComponent<HumanSpawnPoint>());
        }
        // the stop's root stands with +Z up and -Y towards the road: the road runs along right × up
        var up = t.forward;
        var right = -t.up;
        Wire(f, Vector3.Cross(right, up), up, name => name switch
        {
            "Populate" => h.Populate,
            "RecycleNPC" => h.RecycleNPC,
            _ => null,
        });
        return h;
    }

    /// <summary>A telolet crowd: the group on the facility's own zone, its chant, the children's animator and wiring.</summary>
    public static TeloletGroup AttachTelolet(TownFacility f)
    {
        var go = f.Object;
        var g = go.AddComponent<TeloletGroup>();
        var group = go.transform.Find("Group");
        g.group = group;
        var host = group is not null ? group.gameObject : go;
        var chant = host.AddComponent<AudioSource>();
        chant.clip = f.Value("chant", "Chant");
        chant.loop = true;
        chant.spatialBlend = 1f;
        g.audio = chant;
        g.crowdAnim = CrowdAnimator(host);
        Wire(f, go.transform.forward, Vector3.up, name => name switch
        {
            "Activate" => g.Activate,
            "Boo" => g.Boo,
            _ => null,
        });
        return g;
    }

    /// <summary>
    /// Idle, calling (arms waving over the head, turns apart) and cheering (jumping, both arms up) for the children
    /// "Child_i/Figure" of <paramref name="group"/>.
    /// </summary>
    public static Animator CrowdAnimator(GameObject group)
    {
        var a = group.AddComponent<Animator>();
        var idle = new AnimationClip(TeloletGroup.IdleState, 0.1f);
        var call = new AnimationClip(TeloletGroup.CallState, 1f, true);
        var cheer = new AnimationClip(TeloletGroup.CheerState, 0.6f, true);
        var t = group.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.name.StartsWith("Child_", StringComparison.Ordinal) || c.Find("Figure") is null) continue;
            string f = c.name + "/Figure";
            foreach (var limb in (ReadOnlySpan<string>)["/Leg_L", "/Leg_R", "/Arm_L", "/Arm_R"]) idle.Euler(f + limb, (0f, Vector3.Zero));
            idle.Position(f, (0f, Vector3.Zero));
            // neighbours wave out of step
            float o = (i % 2) * 0.5f;
            var up1 = new Vector3(-165f, 0f, 20f);
            var up2 = new Vector3(-150f, 0f, -25f);
            call.Euler(f + "/Arm_R", (0f, o == 0f ? up1 : up2), (0.5f, o == 0f ? up2 : up1), (1f, o == 0f ? up1 : up2));
            call.Euler(f + "/Arm_L", (0f, i % 3 == 0 ? new Vector3(-160f, 0f, -15f) : Vector3.Zero), (0.5f, i % 3 == 0 ? new Vector3(-145f, 0f, 20f) : Vector3.Zero), (1f, i % 3 == 0 ? new Vector3(-160f, 0f, -15f) : Vector3.Zero));
            call.Euler(f + "/Leg_L", (0f, Vector3.Zero));
            call.Euler(f + "/Leg_R", (0f, Vector3.Zero));
            call.Position(f, (0f, Vector3.Zero));
            float j = i % 2 == 0 ? 0f : 0.3f;
            cheer.Position(f, (0f, Vector3.Zero), (0.15f + j * 0.5f, new Vector3(0f, 0.18f, 0f)), (0.3f + j * 0.5f, Vector3.Zero), (0.6f, Vector3.Zero));
            cheer.Euler(f + "/Arm_L", (0f, new Vector3(-170f, 0f, -20f)));
            cheer.Euler(f + "/Arm_R", (0f, new Vector3(-170f, 0f, 20f)));
            cheer.Euler(f + "/Leg_L", (0f, new Vector3(-10f, 0f, 0f)));
            cheer.Euler(f + "/Leg_R", (0f, new Vector3(-10f, 0f, 0f)));
        }
        a.AddState(TeloletGroup.IdleState, idle);
        a.AddState(TeloletGroup.CallState, call.Smooth());
        a.AddState(TeloletGroup.CheerState, cheer.Smooth());
        a.defaultState = TeloletGroup.IdleState;
        return a;
    }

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
