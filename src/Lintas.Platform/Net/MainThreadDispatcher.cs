using System.Collections.Concurrent;
using Lintas.Platform.Core;

namespace Lintas.Platform.Net;

/// <summary>Hands work from background threads to the main thread; the loop drains it once per frame after Update.</summary>
public static class MainThreadDispatcher
{
    private static readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public static void Post(Action action)
    {
        if (action is null) return;
        queue.Enqueue(action);
    }

    /// <summary>Runs everything posted so far on the calling (main) thread.</summary>
    public static void Drain()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Error($"main-thread callback failed: {e}"); }
        }
    }

    public static void Reset() { while (queue.TryDequeue(out _)) { } }
}
