using Lintas.Platform.Core;

namespace Lintas.Platform.Scheduling;

/// <summary>
/// Delayed and repeating calls by method name. Each call stores an absolute due time on the loop's
/// game clock; a long frame fires every due occurrence of a repeating call, in order.
/// </summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly EngineLoop loop;
    private readonly List<Entry> entries = new(256);
    // finished entries come back here so scheduling in steady play allocates nothing
    private readonly Stack<Entry> free = new(64);
    private int cancelled;
    private const int MaxCatchUp = 10000;

    public InvokeScheduler(EngineLoop loop) { this.loop = loop; }

    public int Count => entries.Count - cancelled;

    public void Schedule(Behaviour owner, string? name, float delay, float rate)
    {
        if (string.IsNullOrEmpty(name)) { Log.Warn($"Invoke: empty method name on {owner.name}"); return; }
        if (!float.IsFinite(delay) || delay < 0f) { Log.Warn($"Invoke '{name}' on {owner.name}: bad delay {delay}"); return; }
        if (!owner.isActiveAndEnabled) { Log.Warn($"Invoke '{name}' on inactive {owner.GetType().Name} ({owner.name}): ignored"); return; }
        var call = Bound(owner, name);
        if (call is null) return;
        var e = free.Count > 0 ? free.Pop() : new Entry();
        e.Owner = owner; e.Name = name; e.Call = call; e.Due = loop.TimeNow + delay; e.Rate = rate; e.Cancelled = false;
        entries.Add(e);
    }

    /// <summary>The owner's bound call for <paramref name="name"/>, bound once per behaviour and method.</summary>
    private static Action? Bound(Behaviour owner, string name)
    {
        var calls = owner.invokeCalls;
        if (calls is not null)
            for (int i = 0; i < calls.Count; i++)
                if (calls[i].Name == name) return calls[i].Call;
        var m = MethodCache.Find(owner.GetType(), name, null);
        if (m is null) { Log.Warn($"Invoke: {owner.GetType().Name} has no parameterless method '{name}'"); return null; }
        Action call;
        try { call = m.CreateDelegate<Action>(owner); }
        catch (ArgumentException) { call = ThroughReflection(m, owner); }
        (owner.invokeCalls ??= new List<(string, Action)>(2)).Add((name, call));
        return call;
    }

    // methods with a return value: call through reflection
    private static Action ThroughReflection(System.Reflection.MethodInfo m, Behaviour owner) => () => m.Invoke(owner, null);

    public void Cancel(Behaviour owner, string? name)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) { e.Cancelled = true; cancelled++; }
        }
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) return true;
        }
        return false;
    }

    /// <summary>Runs every call due by now, in due-time order within each entry.</summary>
    public void Run()
    {
        double now = loop.TimeNow;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            int guard = 0;
            while (!e.Cancelled && e.Due <= now && guard++ < MaxCatchUp)
            {
                if (e.Rate > 0f) e.Due += e.Rate;
                else { e.Cancelled = true; cancelled++; }
                try { e.Call(); }
                catch (Exception ex)
                {
                    var inner = ex is System.Reflection.TargetInvocationException t && t.InnerException is not null ? t.InnerException : ex;
                    Log.Error($"Invoke '{e.Name}' on {e.Owner.name} ({e.Owner.GetType().Name}) failed: {inner}");
                }
            }
        }
        if (cancelled > 0 && (cancelled >= 64 || cancelled > entries.Count / 4))
        {
            Compact();
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled) { e.Owner = null!; e.Call = null!; free.Push(e); }
            else entries[kept++] = e;
        }
        entries.RemoveRange(kept, entries.Count - kept);
        cancelled = 0;
    }

    public void Clear() { entries.Clear(); free.Clear(); cancelled = 0; }
}
