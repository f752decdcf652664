using System.Collections.Concurrent;
using System.Reflection;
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
        public Action<Behaviour> Call = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly EngineLoop loop;
    private readonly List<Entry> entries = new(512);
    // finished entries come back here so scheduling in steady play allocates nothing
    private readonly Stack<Entry> free = new(256);
    private int cancelled;
    private const int MaxCatchUp = 10000;

    public InvokeScheduler(EngineLoop loop)
    {
        this.loop = loop;
        // entries ready up front, so the timers armed on the road take them instead of the heap: a full
        // traffic population (each car's distance check and delayed recycle), its stops and its zones run
        // well over a hundred at once, with the finished ones waiting for the next compaction
        for (int i = 0; i < 256; i++) free.Push(new Entry());
    }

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

    // one open call per behaviour type and method, shared by every instance: a detector that streamed in a
    // moment ago arms its timer without binding (and allocating) a delegate of its own
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> calls = new();
    private static readonly Func<(Type, string), Action<Behaviour>?> openCall = key => Open(key.Item1, key.Item2);

    private static Action<Behaviour>? Bound(Behaviour owner, string name)
    {
        var call = calls.GetOrAdd((owner.GetType(), name), openCall);
        if (call is null) Log.Warn($"Invoke: {owner.GetType().Name} has no parameterless method '{name}'");
        return call;
    }

    /// <summary>
    /// Binds the open calls of a behaviour type's own parameterless methods when the type is first made, in a
    /// scene build, so the first timer a detector arms on the road binds nothing. Engine hooks are skipped.
    /// </summary>
    internal static void Prepare(Type type)
    {
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        try
        {
            for (var t = type; t is not null && t != typeof(Behaviour) && t.Assembly != typeof(object).Assembly; t = t.BaseType)
                foreach (var m in t.GetMethods(Own))
                {
                    if (m.ReturnType != typeof(void) || m.IsSpecialName || m.IsAbstract || m.IsGenericMethodDefinition
                        || m.GetParameters().Length != 0 || Enum.TryParse<HookSet>(m.Name, out _)
                        || m.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
                    calls.GetOrAdd((type, m.Name), openCall);
                }
        }
        catch (Exception e)
        {
            // only an early binding is lost: Invoke still binds on first use
            Log.WarnOnce("invoke-prepare:" + type.FullName, $"Invoke: could not prepare the calls of {type.Name}: {e.Message}");
        }
    }

    private static Action<Behaviour>? Open(Type type, string name)
    {
        var m = MethodCache.Find(type, name, null);
        if (m is null) return null;
        if (m.ReturnType == typeof(void) && !m.ContainsGenericParameters && m.DeclaringType is { } declaring)
        {
            try
            {
                var make = typeof(OpenCall<>).MakeGenericType(declaring).GetMethod(nameof(OpenCall<object>.Make))!;
                return (Action<Behaviour>)make.Invoke(null, [m])!;
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException) { }
        }
        // methods with a return value: call through reflection
        return b => m.Invoke(b, null);
    }

    private static class OpenCall<T> where T : class
    {
        public static Action<Behaviour> Make(MethodInfo m)
        {
            var f = m.CreateDelegate<Action<T>>();
            return b => f((T)(object)b);
        }
    }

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
                try { e.Call(e.Owner); }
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

    public void Clear() { entries.Clear(); cancelled = 0; }
}
