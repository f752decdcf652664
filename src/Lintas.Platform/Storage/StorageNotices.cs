using Lintas.Platform.Core;

namespace Lintas.Platform.Storage;

/// <summary>
/// What the player must be told about their save and settings files (a save that could not be read, a
/// read-only folder, a full disk). The stores raise a notice once per problem; the game shows them on screen
/// by setting <see cref="Sink"/>, which first receives every notice raised before it was set. A notice raised with a
/// <see cref="StorageNotice"/> kind can be put in the player's language by <see cref="Translate"/> as it is handed
/// over; without one (or when it has no words for it) the English text goes.
/// </summary>
public static class StorageNotices
{
    private const int MaxKept = 8;
    private static readonly object gate = new();
    private static readonly Queue<(StorageNotice Kind, string[] Args, string Text)> pending = new();
    private static Action<string>? sink;

    /// <summary>The notice in the player's words for its kind and arguments, or null to keep the English text.</summary>
    public static Func<StorageNotice, string[], string?>? Translate { get; set; }

    private static string Words(StorageNotice kind, string[] args, string text)
    {
        if (kind == StorageNotice.Text || Translate is not { } t) return text;
        try { return t(kind, args) ?? text; }
        catch (Exception e) when (e is FormatException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.WarnOnce("storagenotices.translate." + kind, $"StorageNotices: the {kind} notice could not be put in words ({e.Message}); showing it in English");
            return text;
        }
    }

    /// <summary>Where notices go; setting it hands over the ones kept until then, oldest first.</summary>
    public static Action<string>? Sink
    {
        get { lock (gate) return sink; }
        set
        {
            (StorageNotice Kind, string[] Args, string Text)[] kept;
            lock (gate)
            {
                sink = value;
                if (value is null) return;
                kept = pending.ToArray();
                pending.Clear();
            }
            // worded outside the lock: the words may read the settings store
            foreach (var (kind, args, text) in kept) value(Words(kind, args, text));
        }
    }

    /// <summary>Notices raised and not yet handed to a sink.</summary>
    public static IReadOnlyList<string> Pending { get { lock (gate) return pending.Select(p => p.Text).ToArray(); } }

    /// <summary>Tells the player <paramref name="text"/> now, or as soon as a sink is set.</summary>
    public static void Raise(string text) => Raise(StorageNotice.Text, [], text);

    /// <summary>
    /// Tells the player a notice of <paramref name="kind"/> (<paramref name="args"/> fill its words), whose English is
    /// <paramref name="text"/>, now or as soon as a sink is set.
    /// </summary>
    public static void Raise(StorageNotice kind, string[] args, string text)
    {
        Action<string>? to;
        lock (gate)
        {
            to = sink;
            if (to is null)
            {
                if (pending.Count >= MaxKept) pending.Dequeue();
                pending.Enqueue((kind, args, text));
                return;
            }
        }
        to(Words(kind, args, text));
    }

    /// <summary>Forgets kept notices and the sink (between tests and runs).</summary>
    public static void Reset()
    {
        lock (gate) { pending.Clear(); sink = null; }
        Translate = null;
    }
}
