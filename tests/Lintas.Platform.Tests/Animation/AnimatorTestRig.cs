using Lintas.Platform.Animation;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Animation;

/// <summary>Records animation events by name and argument, in the order they arrive.</summary>
public sealed class EventRecorder : Behaviour
{
    public List<string> log = new();
    public void Mark(string what) => log.Add(what);
    public void Count(int n) => log.Add("n" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Ping() => log.Add("ping");
}

/// <summary>A component a float track writes to, by method group or through the typed form.</summary>
public sealed class Gauge : Behaviour
{
    public float byMethod = -1f, byTyped = -1f;
    public void Set(float v) => byMethod = v;
}

/// <summary>A bus door rig: root "Bus" with child "Door", grandchild "Door/Lamp", and an animator on the root.</summary>
internal sealed class AnimatorTestRig
{
    public readonly GameObject root;
    public readonly Transform door;
    public readonly GameObject lamp;
    public readonly Animator animator;
    public readonly EventRecorder recorder;

    private AnimatorTestRig(GameObject root)
    {
        this.root = root;
        door = root.transform.Find("Door")!;
        lamp = root.transform.Find("Door/Lamp")!.gameObject;
        animator = root.GetComponent<Animator>()!;
        recorder = root.GetComponent<EventRecorder>()!;
    }

    /// <summary>Builds the rig; <paramref name="configure"/> adds states and transitions before it wakes.</summary>
    public static AnimatorTestRig Build(TestHost host, Action<Animator> configure) => host.Build(() =>
    {
        var root = new GameObject("Bus");
        var door = new GameObject("Door");
        door.transform.SetParent(root.transform, false);
        var lamp = new GameObject("Lamp");
        lamp.transform.SetParent(door.transform, false);
        root.AddComponent<EventRecorder>();
        configure(root.AddComponent<Animator>());
        return new AnimatorTestRig(root);
    });

    /// <summary>Door slides 0 → 10 on X over one second.</summary>
    public static AnimationClip Slide(string name = "Open", bool loop = false) =>
        new AnimationClip(name, 1f, loop).Position("Door", (0f, Vector3.Zero), (1f, new Vector3(10f, 0f, 0f)));
}
