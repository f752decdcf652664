/*
 * Drives coroutines, delayed calls by method name and fixed updates through a TestHost whose
 * frames last 0.1 s. Components log or count what runs, a test steps the host a known number of
 * frames, then compares the record with the time that has passed. Allocation tests warm the
 * scheduler first, take a baseline, and compare it with the bytes allocated on the current thread.
 */
using System.Collections;
using Lintas.Platform.Core;
using Lintas.Platform.Scheduling;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Core;

internal sealed class Scheduled : Behaviour
{
    public readonly List<string> Log = new();
    public bool Flag;
    public int Ticks;
    public void Tick() { Ticks++; Log.Add($"tick@{Time.time:0.00}"); }
    public void Once() => Log.Add("once");
    public int Bumps;
    public void Bump() => Bumps++;

    /// <summary>
    /// Each log entry marks the resumption after one kind of wait, so the last entry tells which
    /// wait the routine is sitting in. s2 and s3 come in the same frame, because a nested routine
    /// runs to its own first yield when it is reached.
    /// </summary>
    public IEnumerator Steps()
    {
        Log.Add("s0");
        yield return null;
        Log.Add("s1");
        yield return new WaitForSeconds(1f);
        Log.Add("s2");
        yield return Nested();
        Log.Add("s4");
        yield return new WaitUntil(() => Flag);
        Log.Add("s5");
        yield return new WaitForEndOfFrame();
        Log.Add("s6");
    }

    private IEnumerator Nested()
    {
        Log.Add("s3");
        yield return null;
    }

    public IEnumerator Forever()
    {
        // Starting this logs one "f" at once, and each later frame adds another, so a stopped
        // routine shows as a log that no longer grows.
        while (true) { Log.Add("f"); yield return null; }
    }
}

// made in one test only, so its first Invoke in the process is measured
internal sealed class NeverInvokedBefore : Behaviour
{
    public int Calls;
    public void RemoveMap() => Calls++;
}

public class SchedulingTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 0.1f);
    public void Dispose() => host.Dispose();

    [Fact]
    public void Invoke_InSteadyPlay_AllocatesNothing_OnceWarm()
    {
        // a town detector re-arms its unload timer at every crossing; that must not feed the collector
        var s = new GameObject("s").AddComponent<Scheduled>();
        void Frame(int i)
        {
            // The delay of 0.05 s is shorter than a 0.1 s frame, so the call falls due in the very
            // next step unless it is cancelled first.
            s.Invoke(nameof(Scheduled.Bump), 0.05f);
            if (i % 3 == 0) s.CancelInvoke(nameof(Scheduled.Bump));
            host.Step();
        }
        for (int i = 0; i < 300; i++) Frame(i);
        int bumps = s.Bumps;
        long before = Lintas.TestSupport.AllocationCounter.Start();
        for (int i = 0; i < 600; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // One frame in three cancels its call, so about 400 of the 600 should run. The check
        // proves that the measured loop did real work.
        Assert.True(s.Bumps - bumps > 300);

        // and a detector that has just streamed in arms its first timer without binding one of its own
        var fresh = new Scheduled[20];
        for (int i = 0; i < fresh.Length; i++) fresh[i] = new GameObject("fresh " + i).AddComponent<Scheduled>();
        // Twenty calls pending at once leave twenty finished entries, enough for the twenty fresh
        // components to arm without a new one being made.
        for (int i = 0; i < fresh.Length; i++) s.Invoke(nameof(Scheduled.Bump), 0f);
        host.Step(); // those finish and their entries wait for reuse
        before = Lintas.TestSupport.AllocationCounter.Start();
        foreach (var f in fresh) f.Invoke(nameof(Scheduled.Bump), 0.05f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.Step();
        Assert.All(fresh, f => Assert.Equal(1, f.Bumps));

        // even the first Invoke ever of a behaviour type: its calls were bound when its first instance was made
        var first = new GameObject("new kind").AddComponent<NeverInvokedBefore>();
        // The baseline is taken after the component exists, so the cost of creating it is left out
        // and only the first Invoke is measured.
        before = Lintas.TestSupport.AllocationCounter.Start();
        first.Invoke(nameof(NeverInvokedBefore.RemoveMap), 0.05f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.Step();
        Assert.Equal(1, first.Calls);
    }

    [Fact]
    public void Coroutine_WalksEveryKindOfWait()
    {
        var s = new GameObject("s").AddComponent<Scheduled>();
        var co = s.StartCoroutine(s.Steps());
        Assert.Equal(new[] { "s0" }, s.Log); // runs to its first yield at once
        host.Step();
        Assert.Equal("s1", s.Log[^1]);
        // Eight more frames reach 0.9 s. The one-second wait began at 0.1 s, so it must still be
        // pending.
        host.Step(8);
        Assert.Equal("s1", s.Log[^1]);
        host.Step(4); // s2 at 1.1 s, the nested routine's null, s4 a frame later
        Assert.Equal(new[] { "s0", "s1", "s2", "s3", "s4" }, s.Log);
        // The routine is now held by WaitUntil, and no number of frames moves it on until Flag is
        // set.
        host.Step(3);
        Assert.Equal("s4", s.Log[^1]);
        s.Flag = true;
        host.Step();
        Assert.Equal(new[] { "s0", "s1", "s2", "s3", "s4", "s5", "s6" }, s.Log); // end of frame of the same frame
        Assert.True(co!.IsDone);
    }

    [Fact]
    public void StopCoroutine_ByHandleAndByName_AndDisablingStopsEverything()
    {
        var s = new GameObject("s").AddComponent<Scheduled>();
        var a = s.StartCoroutine(s.Forever());
        host.Step(2);
        s.StopCoroutine(a);
        int n = s.Log.Count;
        host.Step(2);
        Assert.Equal(n, s.Log.Count);

        s.StartCoroutine(s.Forever());
        s.StopCoroutine("Forever");
        host.Step();
        // The single extra entry is the one written at once by StartCoroutine; after the stop by
        // name the step adds none.
        Assert.Equal(n + 1, s.Log.Count);

        s.StartCoroutine(s.Forever());
        s.InvokeRepeating(nameof(Scheduled.Tick), 0.1f, 0.1f);
        // Deactivating drops both the coroutine and the repeating call, and activating again does
        // not bring them back. Tick writes to the same log, so one unchanged count covers both.
        s.gameObject.SetActive(false);
        s.gameObject.SetActive(true);
        int before = s.Log.Count;
        host.Step(5);
        Assert.Equal(before, s.Log.Count);
        Assert.False(s.IsInvoking());
    }

    [Fact]
    public void InvokeRepeating_LongFrameFiresEveryDueCallInOrder()
    {
        var s = new GameObject("s").AddComponent<Scheduled>();
        s.InvokeRepeating(nameof(Scheduled.Tick), 1f, 1f);
        // The limit is raised so that the 3.05 s frame is not shortened; calls due at 1, 2 and 3 s
        // then all fall inside it.
        host.Loop.MaximumDeltaTime = 10f;
        host.Loop.Tick(3.05f);
        Assert.Equal(3, s.Ticks);
        Assert.True(s.IsInvoking(nameof(Scheduled.Tick)));
        s.CancelInvoke(nameof(Scheduled.Tick));
        // Without the cancel, this frame would reach 5.05 s and fire the calls due at 4 and 5 s.
        host.Loop.Tick(2f);
        Assert.Equal(3, s.Ticks);
    }

    [Theory]
    [InlineData(0.0f, 1)]
    [InlineData(0.25f, 1)]
    [InlineData(0.35f, 0)]
    public void Invoke_RunsOnceAfterDelay(float delay, int expectedAfterThreeFrames)
    {
        var s = new GameObject("s").AddComponent<Scheduled>();
        s.Invoke(nameof(Scheduled.Once), delay);
        // Even a delay of zero leaves the call pending until a frame runs; it is not made inside
        // Invoke.
        Assert.True(s.IsInvoking(nameof(Scheduled.Once)));
        // Three frames reach 0.3 s: a delay of 0.25 s has fallen due in the third, while 0.35 s
        // needs a fourth.
        host.Step(3);
        Assert.Equal(expectedAfterThreeFrames, s.Log.Count(x => x == "once"));
    }

    [Fact]
    public void FixedSteps_AccumulateAt50Hz_WithCappedCatchUp()
    {
        var f = new GameObject("f").AddComponent<FixedCounter>();
        host.Step(); // Start
        // Steps taken during the start-up frame are subtracted, so the next 0.1 s frame shows
        // exactly 0.1 / 0.02 = 5.
        int s0 = f.Steps;
        host.Loop.Tick(0.1f);
        Assert.Equal(5, f.Steps - s0);
        Assert.All(f.Dts, d => Assert.Equal(0.02f, d, 5));
        // Five seconds would need 250 steps if nothing limited the catch-up.
        host.Loop.Tick(5f); // clamped by maximumDeltaTime and the step cap
        Assert.True(f.Steps - s0 - 5 <= host.Loop.MaxFixedStepsPerFrame);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public readonly List<float> Dts = new();
        /// <summary>
        /// Time.deltaTime is read inside the callback, where it must give the fixed step of 0.02 s
        /// and not the frame time.
        /// </summary>
        protected internal override void FixedUpdate() { Steps++; Dts.Add(Time.deltaTime); }
    }
}
