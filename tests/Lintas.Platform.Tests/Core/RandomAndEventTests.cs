/*
 * Checks the ranges and seeding of the random source and the listener rules of SceneEvent. xUnit
 * makes a new instance of the class for each test, so every test gets its own seeded TestHost and
 * disposes it afterwards. The static Random.Range draws from the host's loop, which is why
 * scripting host.Loop.Random decides what it returns. Event tests record calls in a list or
 * counter and compare order as well as number.
 */
using Lintas.Platform.Core;
using Lintas.Platform.Events;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Core;

public class RandomAndEventTests : IDisposable
{
    private readonly TestHost host = new(seed: 42);
    public void Dispose() => host.Dispose();

    [Fact]
    public void RangeInt_MaxExclusive_AndDegenerateReturnsMin()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(Random.Range(0, 3));
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        Assert.Equal(5, Random.Range(5, 5));
        // A maximum below the minimum is treated like an empty range: the minimum comes back and
        // nothing is thrown.
        Assert.Equal(5, Random.Range(5, 2));
        // Scripted fractions pin both ends: 0.9999 of 10 is 9.999, cut down to 9, and 0.0 gives 0.
        host.Loop.Random.Script(0.9999, 0.0);
        Assert.Equal(9, Random.Range(0, 10));
        Assert.Equal(0, Random.Range(0, 10));
        host.Loop.Random.Script(0.9999999999);
        Assert.Equal(2f, Random.Range(1f, 2f), 4); // float ranges include the top
    }

    [Fact]
    public void Seeding_RepeatsTheSequence()
    {
        var a = new RandomSource(7); var b = new RandomSource(7);
        for (int i = 0; i < 50; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Fact]
    public void SceneEvent_RemoveAllKeepsSceneWired_DuplicatesRunTwice_RaiseUsesSnapshot()
    {
        var calls = new List<string>();
        var e = new SceneEvent();
        e.AddPersistentListener(() => calls.Add("wired"));
        Action rt = () => calls.Add("rt");
        e.AddListener(rt);
        e.AddListener(rt);
        // The listener added during the raise must not run in that same raise, so "late" is
        // missing from the first expected list.
        e.AddListener(() => { calls.Add("adder"); e.AddListener(() => calls.Add("late")); });
        e.Invoke();
        Assert.Equal(new[] { "wired", "rt", "rt", "adder" }, calls);
        calls.Clear();
        e.RemoveListener(rt);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(new[] { "wired" }, calls);
    }

    [Fact]
    public void SceneEvent_ThrowingListenerIsLogged_OthersStillRun()
    {
        var e = new SceneEvent<int>();
        int got = 0;
        // The throwing listener is registered first, so the second one only runs if the exception
        // is contained.
        e.AddListener(_ => throw new Exception("x"));
        e.AddListener(v => got = v);
        e.Invoke(3);
        Assert.Equal(3, got);
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void SceneEvent_FirstRaiseOfAFreshEvent_AllocatesNothing_AndNestedRaisesSeeTheirOwnSnapshot()
    {
        int hits = 0;
        Action hit = () => hits++;
        var warm = new SceneEvent();
        warm.AddPersistentListener(hit);
        warm.AddListener(hit);
        warm.Invoke();
        var fresh = new SceneEvent[10];
        for (int i = 0; i < fresh.Length; i++) { fresh[i] = new SceneEvent(); fresh[i].AddPersistentListener(hit); fresh[i].AddListener(hit); }
        long before = Lintas.TestSupport.AllocationCounter.Start();
        foreach (var e in fresh) e.Invoke();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The warm event gives 2 hits and the ten fresh ones 2 each, so 22.
        Assert.Equal(22, hits);

        // a listener that raises the same event again, and adds to it, leaves the outer raise's list intact
        var calls = new List<string>();
        var outer = new SceneEvent();
        int depth = 0;
        // Only the first call (depth 0) adds and raises again. The nested raise sees three
        // listeners and logs a1, b, new; the outer raise then finishes its own two with the last
        // b.
        outer.AddListener(() => { calls.Add("a" + depth); if (depth++ == 0) { outer.AddListener(() => calls.Add("new")); outer.Invoke(); } });
        outer.AddListener(() => calls.Add("b"));
        outer.Invoke();
        Assert.Equal(new[] { "a0", "a1", "b", "new", "b" }, calls);
    }
}
