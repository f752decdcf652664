/*
 * Runs coroutines as stacks of enumerators, with the innermost routine on top. Start runs a
 * routine at once up to its first real wait; after that, the three phase methods resume it through
 * Advance, which records the next wait on the coroutine itself. Each unfinished coroutine stays in
 * the main list, and one waiting for a fixed step or the end of the frame is also queued in a
 * second list and flagged, so the frame phase passes over it. Stopping, failing and running to the
 * end all go through Finish, which only marks the coroutine; Compact removes it from the main list
 * later.
 */
using System.Collections;
using Lintas.Platform.Core;
using Lintas.Platform.Net;

namespace Lintas.Platform.Scheduling;

/// <summary>
/// Drives coroutines from the loop: resumed after Update (null, seconds, predicates, nested routines,
/// async operations), after fixed steps (WaitForFixedUpdate) and at the end of the frame
/// (WaitForEndOfFrame). A coroutine never resumes in the frame it yielded null.
/// </summary>
internal sealed class CoroutineRunner
{
    private readonly EngineLoop loop;
    private readonly List<Coroutine> running = new(256);
    private readonly List<Coroutine> endOfFrame = new(16);
    private readonly List<Coroutine> afterFixed = new(16);
    /// <summary>
    /// Finished coroutines still sitting in the running list; Count subtracts them.
    /// </summary>
    private int doneCount;

    public CoroutineRunner(EngineLoop loop) { this.loop = loop; }

    public int Count => running.Count - doneCount;

    /// <summary>
    /// The routine's first stretch runs inside this call, so the returned coroutine may already be
    /// done.
    /// </summary>
    public Coroutine Start(Behaviour owner, IEnumerator routine, string? methodName)
    {
        var co = new Coroutine(owner, routine, methodName);
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) => Finish(co);

    public void StopByName(Behaviour owner, string? name)
    {
        if (string.IsNullOrEmpty(name)) { Log.Warn("StopCoroutine: empty method name"); return; }
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (!co.IsDone && ReferenceEquals(co.Owner, owner) && co.MethodName == name) Finish(co);
        }
    }

    public void StopByEnumerator(Behaviour owner, IEnumerator e)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (!co.IsDone && ReferenceEquals(co.Owner, owner) && ReferenceEquals(co.Root, e)) Finish(co);
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (!co.IsDone && ReferenceEquals(co.Owner, owner)) Finish(co);
        }
    }

    /// <summary>
    /// Leaves the lists untouched, so it can be called while a loop is indexing them. The early
    /// return keeps a second stop from counting the same coroutine twice.
    /// </summary>
    private void Finish(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        co.Waiting = null;
        co.Stack.Clear();
        doneCount++;
    }

    /// <summary>Resumes every coroutine whose wait is over (the phase after Update).</summary>
    public void RunFramePhase()
    {
        // Coroutines started during the pass land beyond n; Start has already advanced them.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            // Without the flag checks, these waits would reach the default case of IsReady and
            // resume a frame later in the wrong phase.
            if (co.IsDone || co.InEndOfFrame || co.InFixed) continue;
            if (IsReady(co)) Advance(co);
        }
        Compact();
    }

    public void RunFixedPhase()
    {
        if (afterFixed.Count == 0) return;
        int n = afterFixed.Count;
        for (int i = 0; i < n; i++)
        {
            var co = afterFixed[i];
            // Cleared before Advance, which sets it again if the routine yields another fixed
            // wait.
            co.InFixed = false;
            if (!co.IsDone) Advance(co);
        }
        // Drops only the entries just handled. With three waiting and one yielding again, the new
        // entry sits at index 3 and moves to 0 for the next step.
        afterFixed.RemoveRange(0, n);
    }

    public void RunEndOfFramePhase()
    {
        if (endOfFrame.Count == 0) return;
        int n = endOfFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var co = endOfFrame[i];
            co.InEndOfFrame = false;
            if (!co.IsDone) Advance(co);
        }
        endOfFrame.RemoveRange(0, n);
    }

    private bool IsReady(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null: return loop.FrameCount > co.YieldFrame;
            case WaitForSeconds: return loop.TimeNow >= co.ResumeAt;
            case WaitForSecondsRealtime: return loop.RealtimeNow >= co.ResumeAt;
            case Coroutine other: return other.IsDone;
            case CustomYieldInstruction c:
                // A predicate that throws ends its coroutine.
                try { return !c.keepWaiting; }
                catch (Exception e) { Fail(co, e); return false; }
            case IYieldWait w:
                try { return !w.keepWaiting; }
                catch (Exception e) { Fail(co, e); return false; }
            default: return loop.FrameCount > co.YieldFrame;
        }
    }

    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            if (co.Stack.Count == 0) { Finish(co); return; }
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Fail(co, e); return; }
            // Finish has emptied the stack by now, so the Pop below would throw.
            if (co.IsDone) return; // stopped from inside
            // The parent routine continues in the same call, without losing a frame.
            if (!more) { co.Stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { co.Stack.Push(nested); continue; }
            co.Waiting = y;
            co.YieldFrame = loop.FrameCount;
            switch (y)
            {
                case WaitForSeconds w: co.ResumeAt = loop.TimeNow + w.Seconds; break;
                case WaitForSecondsRealtime r: co.ResumeAt = loop.RealtimeNow + r.Seconds; break;
                case WaitForEndOfFrame: co.InEndOfFrame = true; endOfFrame.Add(co); break;
                case WaitForFixedUpdate: co.InFixed = true; afterFixed.Add(co); break;
                // Waiting on a finished coroutine costs no frame: this continues the while loop.
                case Coroutine other when other.IsDone: continue;
            }
            return;
        }
    }

    private void Fail(Coroutine co, Exception e)
    {
        Log.Error($"coroutine {co.MethodName ?? "?"} on {co.Owner.name} ({co.Owner.GetType().Name}) failed: {e}");
        Finish(co);
    }

    private void Compact()
    {
        // Removal waits until a quarter of the list or 64 entries are done: 10 of 100 stay, 25 of
        // 100 or 64 of 1000 are removed.
        if (doneCount == 0 || doneCount < running.Count / 4 && doneCount < 64) return;
        running.RemoveAll(c => c.IsDone);
        doneCount = 0;
    }

    public void Clear()
    {
        running.Clear(); endOfFrame.Clear(); afterFixed.Clear(); doneCount = 0;
    }
}
