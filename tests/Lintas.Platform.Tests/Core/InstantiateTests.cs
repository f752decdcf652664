/*
 * Checks what Object.Instantiate does with a component's state when it copies a hierarchy. Linker
 * holds one field for each kind of state, and the tests fill it on a template, copy the template
 * and compare both sides. References to objects inside the template must point to their
 * counterparts in the copy, while references to objects outside stay as they are.
 */
using Lintas.Platform.Core;
using Lintas.Platform.Events;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Core;

internal sealed class Linker : Behaviour
{
    public Transform? inner;
    public GameObject? outside;
    public List<Transform> list = new();
    public Transform[] array = [];
    public int number;
    public SceneEvent clicked = new();
    public int woke;
    public Transform? seenInAwake;
    /// <summary>
    /// Private and readonly, so it stands for run-time state that a copy must not inherit.
    /// </summary>
    private readonly Dictionary<int, int> cache = new();
    public int CacheCount => cache.Count;
    public void Fill() => cache[1] = 1;
    /// <summary>
    /// Keeps what inner held at wake-up, which lets the test prove that remapping comes before
    /// Awake.
    /// </summary>
    protected internal override void Awake() { woke++; seenInAwake = inner; }
    public int Clicks;
    public void OnClick() => Clicks++;
}

public class InstantiateTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Instantiate_RemapsReferencesIntoTheCopy_KeepsOutsideOnes()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("bus");
        var door = new GameObject("door"); door.transform.SetParent(template.transform);
        var seat = new GameObject("seat"); seat.transform.SetParent(template.transform);
        var l = template.AddComponent<Linker>();
        l.inner = door.transform; l.outside = outside; l.number = 7;
        l.list.Add(seat.transform); l.list.Add(outside.transform);
        l.array = [door.transform];
        l.clicked.AddPersistentListener(l.OnClick);
        l.clicked.AddListener(() => { });
        l.Fill();

        var copy = Object.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var cl = copy.GetComponent<Linker>()!;
        Assert.NotSame(l, cl);
        Assert.Equal(7, cl.number);
        Assert.Same(copy.transform.Find("door"), cl.inner);
        Assert.Same(cl.inner, cl.seenInAwake); // fields are in place before Awake
        Assert.Same(outside, cl.outside);
        // A shared list would let a change to the copy alter the template.
        Assert.NotSame(l.list, cl.list);
        Assert.Same(copy.transform.Find("seat"), cl.list[0]);
        Assert.Same(outside.transform, cl.list[1]);
        Assert.Same(copy.transform.Find("door"), cl.array[0]);
        Assert.Equal(0, cl.CacheCount); // caches start fresh
        Assert.Equal(new Vector3(5, 0, 0), copy.transform.position);

        cl.clicked.Invoke(); // the scene-wired listener is rebound to the copy; run-time ones are not copied
        Assert.Equal(1, cl.Clicks);
        // The template's count stays 0, so the copied listener calls the copy's own OnClick.
        Assert.Equal(0, l.Clicks);
        Assert.Equal(0, cl.clicked.RuntimeListenerCount);
    }

    [Fact]
    public void Instantiate_UnderParent_KeepsLocalPose_AndInactiveTemplateStaysAsleep()
    {
        var parent = new GameObject("p"); parent.transform.position = new Vector3(0, 10, 0);
        var template = new GameObject("t"); template.transform.localPosition = new Vector3(1, 0, 0);
        template.SetActive(false);
        // Added while the template is inactive, so Awake has not run and woke is 0 on the template
        // too.
        var l = template.AddComponent<Linker>();
        var copy = Object.Instantiate(template, parent.transform);
        // The local position (1, 0, 0) is kept and read from the new parent at (0, 10, 0), which
        // gives (1, 10, 0).
        Assert.Equal(new Vector3(1, 10, 0), copy.transform.position);
        Assert.False(copy.activeSelf);
        Assert.Equal(0, copy.GetComponent<Linker>()!.woke);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Linker>()!.woke);
    }
}
