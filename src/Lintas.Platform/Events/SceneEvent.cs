using System.Buffers;
using Lintas.Platform.Core;

namespace Lintas.Platform.Events;

/// <summary>
/// An event wired in two ways: persistent listeners added by scene builders (they stay, like wiring in
/// a scene file) and run-time listeners added by code. RemoveAllListeners removes only
/// run-time ones. A raise runs persistent listeners first, then run-time ones in the order added, over
/// the lists as they stood when the raise began; a listener that throws is logged and the rest still run.
/// Copies of an object (Instantiate) carry its persistent listeners, rebound into the copy.
/// </summary>
public sealed class SceneEvent : SceneEventBase<Action>
{
    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        var (p, pc, r, rc) = Snapshot();
        try
        {
            for (int i = 0; i < pc; i++) Call(p[i]);
            for (int i = 0; i < rc; i++) Call(r[i]);
        }
        finally { Release(p, r); }
    }

    private static void Call(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"event listener {a.Method.DeclaringType?.Name}.{a.Method.Name} failed: {e}"); }
    }

    protected override SceneEventBase<Action> NewEmpty() => new SceneEvent();
}

/// <summary>A <see cref="SceneEvent"/> that passes a value (toggle state, slider value, text).</summary>
public sealed class SceneEvent<T> : SceneEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        var (p, pc, r, rc) = Snapshot();
        try
        {
            for (int i = 0; i < pc; i++) Call(p[i], value);
            for (int i = 0; i < rc; i++) Call(r[i], value);
        }
        finally { Release(p, r); }
    }

    private static void Call(Action<T> a, T value)
    {
        try { a(value); }
        catch (Exception e) { Log.Error($"event listener {a.Method.DeclaringType?.Name}.{a.Method.Name} failed: {e}"); }
    }

    protected override SceneEventBase<Action<T>> NewEmpty() => new SceneEvent<T>();
}

/// <summary>Shared listener bookkeeping of scene events.</summary>
public abstract class SceneEventBase<TDelegate> : ICopyOnInstantiate where TDelegate : Delegate
{
    private readonly List<TDelegate> persistent = new();
    private readonly List<TDelegate> runtime = new();

    /// <summary>Adds a run-time listener; adding the same one twice makes it run twice.</summary>
    public void AddListener(TDelegate listener)
    {
        if (listener is null) { Log.Warn("AddListener: null listener"); return; }
        runtime.Add(listener);
    }

    /// <summary>Removes one entry of a run-time listener (the last one added).</summary>
    public void RemoveListener(TDelegate listener)
    {
        if (listener is null) return;
        for (int i = runtime.Count - 1; i >= 0; i--)
            if (runtime[i].Equals(listener)) { runtime.RemoveAt(i); return; }
    }

    /// <summary>Removes every run-time listener; scene-wired ones stay.</summary>
    public void RemoveAllListeners() => runtime.Clear();

    /// <summary>Adds a scene-wired listener (scene builders only).</summary>
    public void AddPersistentListener(TDelegate listener)
    {
        if (listener is null) { Log.Warn("AddPersistentListener: null listener"); return; }
        persistent.Add(listener);
    }

    public void RemovePersistentListener(TDelegate listener)
    {
        for (int i = persistent.Count - 1; i >= 0; i--)
            if (persistent[i].Equals(listener)) { persistent.RemoveAt(i); return; }
    }

    public int GetPersistentEventCount() => persistent.Count;
    public int RuntimeListenerCount => runtime.Count;

    protected (TDelegate[] p, int pc, TDelegate[] r, int rc) Snapshot()
    {
        // copies from a pool shared by every event of this kind, so the first raise of a freshly loaded
        // detector allocates nothing; a raise from inside a listener simply rents its own pair
        return (Copy(persistent), persistent.Count, Copy(runtime), runtime.Count);
    }

    protected void Release(TDelegate[] p, TDelegate[] r)
    {
        if (p.Length > 0) ArrayPool<TDelegate>.Shared.Return(p, clearArray: true);
        if (r.Length > 0) ArrayPool<TDelegate>.Shared.Return(r, clearArray: true);
    }

    private static TDelegate[] Copy(List<TDelegate> list)
    {
        if (list.Count == 0) return Array.Empty<TDelegate>();
        var buffer = ArrayPool<TDelegate>.Shared.Rent(list.Count);
        list.CopyTo(buffer);
        return buffer;
    }

    protected abstract SceneEventBase<TDelegate> NewEmpty();

    object ICopyOnInstantiate.CopyForInstantiate(Func<object?, object?> remap)
    {
        var copy = NewEmpty();
        foreach (var d in persistent) copy.persistent.Add((TDelegate)remap(d)!);
        return copy;
    }
}
