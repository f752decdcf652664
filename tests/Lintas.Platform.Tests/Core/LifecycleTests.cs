/*
 * Pins down when the loop calls each lifecycle hook. Recorder writes its hooks to one static
 * journal, so a test can compare the order across several objects, and it clears the journal
 * between phases to look at one transition at a time. host.Step runs a frame, while host.Build
 * holds back waking until its delegate has returned. UpdateOnly, Idle and Thrower cover counting,
 * a behaviour without hooks and a failing hook.
 */
using Lintas.Platform.Core;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Core;

/// <summary>Records every hook into a shared journal.</summary>
internal class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Id = "";
    protected internal override void Awake() => Journal.Add(Id + ".Awake");
    protected internal override void OnEnable() => Journal.Add(Id + ".OnEnable");
    protected internal override void Start() => Journal.Add(Id + ".Start");
    protected internal override void Update() => Journal.Add(Id + ".Update");
    protected internal override void OnDisable() => Journal.Add(Id + ".OnDisable");
    protected internal override void OnDestroy() => Journal.Add(Id + ".OnDestroy");
}

internal sealed class UpdateOnly : Behaviour
{
    public int Updates;
    protected internal override void Update() => Updates++;
}

internal sealed class Idle : Behaviour { }

public class LifecycleTests : IDisposable
{
    private readonly TestHost host = new();
    /// <summary>
    /// The journal is static and outlives a test, so entries from an earlier one must go first.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();
    public void Dispose() => host.Dispose();

    private static Recorder Make(GameObject go, string id)
    {
        // On an active object outside Build, Awake and OnEnable run inside AddComponent, before Id
        // is set, and are logged without a name. Use this inside Build or on an inactive object
        // when those entries matter.
        var r = go.AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void Hooks_RunInOrder_AwakeEnableThenStartNextFrameBeforeUpdate()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>(); // Awake + OnEnable right away (Id still empty)
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        r.Id = "a";
        host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update" }, Recorder.Journal);
        Recorder.Journal.Clear();
        Object.Destroy(go);
        Assert.Empty(Recorder.Journal); // deferred to the end of the frame
        host.Step();
        // Destroy takes effect after the frame's updates, so the object still gets one Update
        // before it is disabled and destroyed.
        Assert.Equal(new[] { "a.Update", "a.OnDisable", "a.OnDestroy" }, Recorder.Journal);
        // The variable still holds a reference; a destroyed object compares equal to null.
        Assert.True(go == null);
    }

    [Fact]
    public void Build_WakesAfterFieldsAreSet()
    {
        host.Build(() =>
        {
            var go = new GameObject("b");
            Make(go, "b");
            Assert.Empty(Recorder.Journal);
            return go;
        });
        Assert.Equal(new[] { "b.Awake", "b.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void DeactivatingParent_DisablesEveryEnabledComponentBelow_AndReactivationEnablesAgain()
    {
        var (parent, child, off) = host.Build(() =>
        {
            var p = new GameObject("p"); Make(p, "p");
            var c = new GameObject("c"); c.transform.SetParent(p.transform); Make(c, "c");
            // Disabled before waking, so "o" never gets OnEnable and must not get OnDisable
            // either.
            var o = new GameObject("o"); o.transform.SetParent(p.transform); Make(o, "o").enabled = false;
            return (p, c, o);
        });
        host.Step();
        Recorder.Journal.Clear();

        parent.SetActive(false);
        // The parent comes before its child, and "o" is absent because it was not enabled.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Recorder.Journal);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        Recorder.Journal.Clear();
        child.SetActive(false); // no effective change while the parent is off
        Assert.Empty(Recorder.Journal);
        parent.SetActive(true);
        // "c" stays silent because it was switched off itself while the parent was inactive, and
        // "o" because its component is disabled.
        Assert.Equal(new[] { "p.OnEnable" }, Recorder.Journal);
        Assert.False(off.GetComponent<Recorder>()!.isActiveAndEnabled);
    }

    [Fact]
    public void InactiveObject_AwakesOnlyWhenFirstActivated()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        Make(go, "x");
        // Unlike on an active object, AddComponent wakes nothing here, so Id is in place when
        // Awake comes later.
        Assert.Empty(Recorder.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void OnlyOverriddenHooksAreListed_AndDisabledBehaviourIsNotUpdated()
    {
        var go = new GameObject("u");
        var u = go.AddComponent<UpdateOnly>();
        go.AddComponent<Idle>();
        host.Step(3);
        Assert.Equal(3, u.Updates);
        // Two behaviours exist, but Idle overrides no hook and so is not counted.
        Assert.Equal(1, host.Loop.BehaviourCount);
        u.enabled = false;
        host.Step(2);
        Assert.Equal(3, u.Updates);
    }

    [Fact]
    public void ThrowingHook_IsLoggedWithObjectName_AndFrameGoesOn()
    {
        var bad = new GameObject("Broken").AddComponent<Thrower>();
        var good = new GameObject("fine").AddComponent<UpdateOnly>();
        host.Step(2);
        Assert.Equal(2, good.Updates);
        Assert.Contains(host.Logs, l => l.Message.Contains("Broken") && l.Message.Contains("Thrower.Update"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void FindObjectsOfType_ActiveOnlyUnlessAsked()
    {
        var a = new GameObject("a").AddComponent<Idle>();
        var b = new GameObject("b").AddComponent<Idle>();
        b.gameObject.SetActive(false);
        // "b" is inactive and is left out unless the argument asks for inactive objects, which
        // makes the count 2.
        Assert.Single(Object.FindObjectsOfType<Idle>());
        Assert.Equal(2, Object.FindObjectsOfType<Idle>(true).Length);
        Assert.Same(a, Object.FindObjectOfType<Idle>());
    }

    [Fact]
    public void BadInput_LogsAndDoesNothing()
    {
        Object.Destroy(null);
        var go = new GameObject("g");
        go.AddComponent(typeof(string));
        go.layer = 40;
        // Layer 40 is refused and the old value stays.
        Assert.Equal(0, go.layer);
        var idle = go.AddComponent<Idle>();
        idle.Invoke("NoSuchMethod", 1f);
        idle.Invoke("ToString", -1f);
        host.Step();
        // A lower bound over the five calls above, so the exact number of log lines is not fixed.
        Assert.True(host.Warnings.Count() >= 4);
    }
}
