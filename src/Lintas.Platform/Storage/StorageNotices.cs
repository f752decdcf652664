namespace Lintas.Platform.Storage;

/// <summary>
/// What the player must be told about their save and settings files (a save that could not be read, a
/// read-only folder, a full disk). The stores raise a notice once per problem; the game shows them on screen
/// by setting <see cref="Sink"/>, which first receives every notice raised before it was set.
/// </summary>
public static class StorageNotices
{
    private const int MaxKept = 8;
    private static readonly object gate = new();
    private static readonly Queue<string> pending = new();
    private static Action<string>? sink;

    /// <summary>Where notices go; setting it hands over the ones kept until then, oldest first.</summary>
    public static Action<string>? Sink
    {
        get { lock (gate) return sink; }
        set
        {
            string[] kept;
            lock (gate)
            {
                sink = value;
                if (value is null) return;
                kept = pending.ToArray();
                pending.Clear();
            }
            foreach (var text in kept) value(text);
        }
    }

    /// <summary>Notices raised and not yet handed to a sink.</summary>
    public static IReadOnlyList<string> Pending { get { lock (gate) return pending.ToArray(); } }

    /// <summary>Tells the player <paramref name="text"/> now, or as soon as a sink is set.</summary>
    public static void Raise(string text)
    {
        Action<string>? to;
        lock (gate)
        {
            to = sink;
            if (to is null)
            {
                if (pending.Count >= MaxKept) pending.Dequeue();
                pending.Enqueue(text);
                return;
            }
        }
        to(text);
    }

    /// <summary>Forgets kept notices and the sink (between tests and runs).</summary>
    public static void Reset()
    {
        lock (gate) { pending.Clear(); sink = null; }
    }
}
