/*
 * Assembles jointed people from spawned models and gives each an animator whose clips are made
 * here in code. Templates prepares shared tinted materials and calls Passenger once per seed;
 * Passenger hangs a walking and a seated figure under one root and registers the clips that show
 * one and hide the other. Kernek makes the conductor from a walking figure alone, with his own
 * states and a chain of three waypoints on the bus body. Clips reach limbs by path, such as
 * "Walker/Leg_L", so the object names given here and the paths in the clips must change together.
 */
using Lintas.Game.Content.Models;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Platform.Animation;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content;

/// <summary>
/// Builds the people of the stops and the bus: passenger templates (a jointed walking figure and a seated one,
/// switched by the animator), the conductor on the player bus and the children of a telolet crowd.
/// Passenger animations by index: 0 standing, 1 waiting with folded arms, 2 climbing steps, 3 seated; the bool
/// "boolWalk" walks from any standing or seated pose. Call while building a scene, on the main thread.
/// </summary>
public static class PassengerBuilder
{
    public const int TemplateCount = 8;
    /// <summary>
    /// The position in this array is the animation number and the text is the animator state name.
    /// AddPassengerStates registers its states from these entries, so reordering them means
    /// reordering the code there too.
    /// </summary>
    public static readonly string[] PassengerClips = ["Idle", "Wait", "Climb", "Sit"];
    /// <summary>
    /// Entries name states that Kernek registers, and several numbers may share one state: 1 and 2
    /// both play "Walk", 0 and 4 both play "Post".
    /// </summary>
    public static readonly string[] KernekClips = ["Post", "Walk", "Walk", "AtFoot", "Post"];
    private static readonly Color[] Tints = [Color.white, new(1f, 0.9f, 0.82f, 1f), new(0.86f, 0.92f, 1f, 1f)];

    /// <summary>Passenger templates under <paramref name="holder"/> (an inactive object keeps them asleep), each with its pool.</summary>
    public static List<PassengerBehaviour> Templates(Transform holder, int count = TemplateCount)
    {
        var list = new List<PassengerBehaviour>(count);
        var baseMat = ModelSpawner.MaterialFor(ModelMaterials.VertexColored);
        var mats = new Material[Tints.Length];
        for (int i = 0; i < mats.Length; i++) mats[i] = new Material(baseMat) { name = "Passenger" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), color = Tints[i] };
        // Seeds run 101, 138, 175 and so on up to 360 for the default eight, so each template gets
        // a different seed and the same set comes back on every call. All templates receive the
        // same tint materials, so changing one of those materials shows on every passenger wearing
        // it.
        for (int i = 0; i < count; i++) list.Add(Passenger(holder, 101 + i * 37, mats));
        return list;
    }

    /// <summary>
    /// Builds one complete passenger; a null parent leaves it at the scene root.
    /// </summary>
    public static PassengerBehaviour Passenger(Transform? parent, int seed, Material[] clothing)
    {
        var go = new GameObject("Passenger " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (parent is not null) go.transform.SetParent(parent, false);
        var animator = go.AddComponent<Animator>();
        var walker = Figure(go, "Walker", PeopleModels.Walking(seed));
        var seated = Figure(go, "Seated", PeopleModels.Sitting(seed));
        // Matches the default state, which shows the walker, so the two figures don't overlap
        // before the animator first runs.
        seated.SetActive(false);
        AddPassengerStates(animator);

        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.25f;
        capsule.height = 1.7f;
        // Half the height, so the capsule reaches from the root's origin at the feet up to 1.7.
        capsule.center = new Vector3(0f, 0.85f, 0f);
        capsule.enabled = false;
        var ray = new GameObject("RayPos");
        ray.transform.SetParent(go.transform, false);
        ray.transform.localPosition = new Vector3(0f, 1.1f, 0.2f);

        var npc = go.AddComponent<NPCAnimation>();
        npc.clipName = PassengerClips;
        npc.anim = animator;
        var p = go.AddComponent<PassengerBehaviour>();
        p.anim = npc;
        p.col = capsule;
        p.rayPos = ray.transform;
        p.mat = clothing;
        var renderers = new List<MeshRenderer>();
        // The true argument includes inactive objects; without it the hidden seated figure's
        // renderers would be missing from the list.
        renderers.AddRange(walker.GetComponentsInChildren<MeshRenderer>(true));
        renderers.AddRange(seated.GetComponentsInChildren<MeshRenderer>(true));
        p.renderer = renderers.ToArray();
        return p;
    }

    private static GameObject Figure(GameObject owner, string name, ModelParts parts)
    {
        var model = ModelSpawner.Spawn(parts, owner.transform);
        // Clip paths look the figure up by this name, so it replaces whatever name the spawned
        // model had.
        model.name = name;
        return model;
    }

    /// <summary>
    /// Sets a still pose with one key per limb. Legs and arms take opposite signs left and right,
    /// while armsForward turns both arms the same way: arm 0 with armsForward 55 puts both at -55
    /// degrees.
    /// </summary>
    private static void Limbs(AnimationClip clip, string root, float leg, float arm, float armsForward = 0f)
    {
        clip.Euler(root + "/Leg_L", (0f, new Vector3(-leg, 0f, 0f)));
        clip.Euler(root + "/Leg_R", (0f, new Vector3(leg, 0f, 0f)));
        clip.Euler(root + "/Arm_L", (0f, new Vector3(arm - armsForward, 0f, 0f)));
        clip.Euler(root + "/Arm_R", (0f, new Vector3(-arm - armsForward, 0f, 0f)));
    }

    private static AnimationClip Standing(string name, float armsForward = 0f)
    {
        var c = new AnimationClip(name, 0.1f).Active("Walker", (0f, true)).Active("Seated", (0f, false));
        // Zero leg and arm angles are keyed on purpose, so the pose is fully defined whichever
        // clip played before.
        Limbs(c, "Walker", 0f, 0f, armsForward);
        return c;
    }

    /// <summary>
    /// A looping step cycle. Pass hasSeated as false for a figure without a "Seated" child, as the
    /// conductor is.
    /// </summary>
    private static AnimationClip Stride(string name, float length, float leg, float arm, float lift, bool hasSeated = true)
    {
        var c = new AnimationClip(name, length, true).Active("Walker", (0f, true));
        if (hasSeated) c.Active("Seated", (0f, false));
        float h = length * 0.5f;
        // Lift is added only to the negative end of the swing, which raises the knee for stairs.
        // Climb (leg 12, lift 40) takes the left leg from -52 at 0 s to 12 at 0.4 s and back to
        // -52 at 0.8 s; equal first and last keys keep the loop from jumping.
        c.Euler("Walker/Leg_L", (0f, new Vector3(-leg - lift, 0f, 0f)), (h, new Vector3(leg, 0f, 0f)), (length, new Vector3(-leg - lift, 0f, 0f)));
        c.Euler("Walker/Leg_R", (0f, new Vector3(leg, 0f, 0f)), (h, new Vector3(-leg - lift, 0f, 0f)), (length, new Vector3(leg, 0f, 0f)));
        // Each arm swings against the leg on its own side.
        c.Euler("Walker/Arm_L", (0f, new Vector3(arm, 0f, 0f)), (h, new Vector3(-arm, 0f, 0f)), (length, new Vector3(arm, 0f, 0f)));
        c.Euler("Walker/Arm_R", (0f, new Vector3(-arm, 0f, 0f)), (h, new Vector3(arm, 0f, 0f)), (length, new Vector3(-arm, 0f, 0f)));
        return c.Smooth();
    }

    private static void AddPassengerStates(Animator a)
    {
        a.AddState(PassengerClips[0], Standing(PassengerClips[0]));
        a.AddState(PassengerClips[1], Standing(PassengerClips[1], 55f));
        a.AddState(PassengerClips[2], Stride(PassengerClips[2], 0.8f, 12f, 10f, 40f));
        a.AddState(PassengerClips[3], new AnimationClip(PassengerClips[3], 0.1f).Active("Walker", (0f, false)).Active("Seated", (0f, true)));
        a.AddState("Walk", Stride("Walk", 0.9f, 24f, 20f, 0f));
        a.AddParameter(NPCAnimation.WalkParameter, AnimatorParameterType.Bool);
        // Climb is left out, so setting the walk parameter doesn't interrupt climbing.
        foreach (var from in (ReadOnlySpan<string>)[PassengerClips[0], PassengerClips[1], PassengerClips[3]])
            a.AddTransition(from, "Walk", AnimatorCondition.If(NPCAnimation.WalkParameter));
        // Walking ends in Idle whichever pose it began from; no transition here leads back to Wait
        // or Sit.
        a.AddTransition("Walk", PassengerClips[0], AnimatorCondition.IfNot(NPCAnimation.WalkParameter));
        a.defaultState = PassengerClips[0];
    }

    /// <summary>
    /// The conductor at the door of <paramref name="body"/>: his post inside, a step and the foot of the steps
    /// beside the passengers' own stair points, a little towards the front so he never stands in their way.
    /// </summary>
    public static KernekBehaviour? Kernek(GameObject body, Transform? stair0, Transform? stair1, Transform? stair2)
    {
        if (stair0 is null || stair1 is null || stair2 is null) { Log.Warn($"PassengerBuilder.Kernek: {body.name} has no stair points; no conductor"); return null; }
        var chain = new GameObject("KernekPoints");
        chain.transform.SetParent(body.transform, false);
        // Foot and step are shifted by this, the post is not. The foot ends up at stair0 plus
        // (-0.35, 0, 0.9). The stair points' local positions are reused under the body, so they
        // must be expressed in the body's own space.
        var toFront = new Vector3(0f, 0f, 0.55f);
        // facing: at the foot towards the kerb, at the post along the aisle
        var foot = Point(chain, "KernekFoot", stair0.localPosition + toFront + new Vector3(-0.35f, 0f, 0.35f), Quaternion.Euler(0f, -90f, 0f));
        var step = Point(chain, "KernekStep", stair1.localPosition + toFront, Quaternion.Euler(0f, -90f, 0f));
        var post = Point(chain, "KernekPost", stair2.localPosition + new Vector3(0.45f, 0f, 0.35f), Quaternion.Euler(0f, -90f, 0f));
        Link(foot, step);
        Link(step, post);

        var go = new GameObject("Kernek");
        go.transform.SetParent(body.transform, false);
        // He starts exactly on his post, matching the default state.
        go.transform.localPosition = post.transform.localPosition;
        go.transform.localRotation = post.transform.localRotation;
        var animator = go.AddComponent<Animator>();
        var model = Figure(go, "Walker", PeopleModels.Walking(7));
        _ = model;
        animator.AddState("Post", new AnimationClip("Post", 0.1f).Euler("Walker/Arm_R", (0f, new Vector3(-150f, 0f, 0f))).Euler("Walker/Arm_L", (0f, Vector3.Zero))
            .Euler("Walker/Leg_L", (0f, Vector3.Zero)).Euler("Walker/Leg_R", (0f, Vector3.Zero)));
        // The same stride as a passenger's walk, in a slightly shorter cycle of 0.8 s.
        animator.AddState("Walk", Stride("Walk", 0.8f, 24f, 20f, 0f, hasSeated: false));
        animator.AddState("AtFoot", new AnimationClip("AtFoot", 1.2f, true)
            .Euler("Walker/Leg_L", (0f, Vector3.Zero)).Euler("Walker/Leg_R", (0f, Vector3.Zero))
            .Euler("Walker/Arm_L", (0f, new Vector3(-70f, 0f, -20f)), (0.6f, new Vector3(-95f, 0f, -20f)), (1.2f, new Vector3(-70f, 0f, -20f)))
            .Euler("Walker/Arm_R", (0f, Vector3.Zero)).Smooth());
        animator.defaultState = "Post";
        var npc = go.AddComponent<NPCAnimation>();
        npc.clipName = KernekClips;
        npc.anim = animator;
        var k = go.AddComponent<KernekBehaviour>();
        k.anim = npc;
        // Both fields take the middle point; the foot and the post are reached from it through its
        // links.
        k.stairWaypoint = step;
        k.doorWaypoint = step;
        return k;
    }

    private static PassengerWaypoint Point(GameObject parent, string name, Vector3 local, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        go.transform.localRotation = rotation;
        return go.AddComponent<PassengerWaypoint>();
    }

    // forward links lead up into the bus, backward links down and out
    private static void Link(PassengerWaypoint lower, PassengerWaypoint upper)
    {
        // Both directions are recorded, so the chain foot, step, post can be followed from either
        // end.
        lower.nextTargets.Add(upper);
        upper.previousTarget.Add(lower);
    }
}
