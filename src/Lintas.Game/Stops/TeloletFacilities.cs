/*
 * Turns a placed map facility into a telolet crowd that reacts to the player's zones. Attach adds
 * the group and picks a host object, which then carries both the looping chant and the animator
 * from CrowdAnimator. It finishes by giving ZoneWiring a lookup from operation names to the
 * group's methods. CrowdAnimator builds its three clips in code, addressing each child's limbs by
 * path relative to the host, so the names of the children and their limbs must match those paths.
 */
using Lintas.Game.World;
using Lintas.Platform.Animation;
using Lintas.Platform.Audio;

namespace Lintas.Game.Stops;

/// <summary>A telolet crowd of the map: the group on the facility's own zone, its chant, the children's animator and the zone wiring of its values (see <see cref="ZoneWiring"/>).</summary>
public static class TeloletFacilities
{
    public static void Attach(TownFacility f)
    {
        var go = f.Object;
        var g = go.AddComponent<TeloletGroup>();
        var group = go.transform.Find("Group");
        g.group = group;
        // With no "Group" child the facility object itself is the host, and the children are then
        // looked for directly beneath it.
        var host = group is not null ? group.gameObject : go;
        var chant = host.AddComponent<AudioSource>();
        chant.clip = f.Value("chant", "Chant");
        chant.loop = true;
        chant.spatialBlend = 1f;
        g.audio = chant;
        host.AddComponent<Lintas.Game.UI.AudioBehaviour>().audio = chant;
        g.crowdAnim = CrowdAnimator(host);
        ZoneWiring.Wire(f, go.transform.forward, Vector3.up, name => name switch
        {
            "Activate" => g.Activate,
            "Boo" => g.Boo,
            _ => null,
        });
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
            // Skipped children still advance i, so they shift the wave and jump pattern of those
            // after them.
            if (!c.name.StartsWith("Child_", StringComparison.Ordinal) || c.Find("Figure") is null) continue;
            string f = c.name + "/Figure";
            foreach (var limb in (ReadOnlySpan<string>)["/Leg_L", "/Leg_R", "/Arm_L", "/Arm_R"]) idle.Euler(f + limb, (0f, Vector3.Zero));
            idle.Position(f, (0f, Vector3.Zero));
            // neighbours wave out of step
            float o = (i % 2) * 0.5f;
            var up1 = new Vector3(-165f, 0f, 20f);
            var up2 = new Vector3(-150f, 0f, -25f);
            // Even children start at up1 and odd ones at up2; each returns to its first pose at 1
            // s, so the loop closes without a jump.
            call.Euler(f + "/Arm_R", (0f, o == 0f ? up1 : up2), (0.5f, o == 0f ? up2 : up1), (1f, o == 0f ? up1 : up2));
            // Only children 0, 3, 6 and so on wave the left arm too; the others let it hang.
            call.Euler(f + "/Arm_L", (0f, i % 3 == 0 ? new Vector3(-160f, 0f, -15f) : Vector3.Zero), (0.5f, i % 3 == 0 ? new Vector3(-145f, 0f, 20f) : Vector3.Zero), (1f, i % 3 == 0 ? new Vector3(-160f, 0f, -15f) : Vector3.Zero));
            call.Euler(f + "/Leg_L", (0f, Vector3.Zero));
            call.Euler(f + "/Leg_R", (0f, Vector3.Zero));
            call.Position(f, (0f, Vector3.Zero));
            float j = i % 2 == 0 ? 0f : 0.3f;
            // Even children peak at 0.15 s and land at 0.3 s; odd ones peak at 0.3 s and land at
            // 0.45 s. Both stay down until the clip ends at 0.6 s.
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
}
