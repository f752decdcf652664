using System.Collections.Concurrent;
using Lintas.Platform.Core;

namespace Lintas.Platform.Net;

/// <summary>
/// Hands work from background threads (web requests, device callbacks) to the main thread.
/// The engine loop calls <see cref="Drain"/> once per frame, after Update and before coroutines resume, so everything posted
/// becomes visible to game code at one fixed point of the frame.
/// </summary>
public static class MainThreadDispatcher
{
    private readonly struct Entry(int generation, Action action)
    {
        public readonly int Generation = generation;
        public readonly Action Action = action;
    }

    private static readonly ConcurrentQueue<Entry> queue = new();
    private static int generation;

    /// <summary>Actions posted and not yet run.</summary>
    public static int PendingCount => queue.Count;

    /// <summary>Queues <paramref name="action"/> to run in the next <see cref="Drain"/>. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        if (action == null)
        {
            Log.Warn("MainThreadDispatcher.Post: action is null; nothing queued");
            return;
        }
        queue.Enqueue(new Entry(Volatile.Read(ref generation), action));
    }

    /// <summary>Changes on every <see cref="Reset"/>; background work remembers it when it starts.</summary>
    internal static int Generation => Volatile.Read(ref generation);

    /// <summary>Queues work begun in <paramref name="startedIn"/>; dropped if a reset came since.</summary>
    internal static void Post(Action action, int startedIn)
    {
        if (startedIn == Volatile.Read(ref generation)) queue.Enqueue(new Entry(startedIn, action));
    }

    /// <summary>
    /// Runs, on the caller's thread, every action that was posted before this call began, in posting
    /// order. Actions posted while draining wait for the next call. An action that throws is logged
    /// and the rest still run.
    /// </summary>
    public static void Drain()
    {
        int current = Volatile.Read(ref generation);
        for (int remaining = queue.Count; remaining > 0; remaining--)
        {
            if (!queue.TryDequeue(out var entry)) break;
            if (entry.Generation != current) continue;
            try
            {
                entry.Action();
            }
            catch (Exception ex)
            {
                Log.Error($"Main-thread callback failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Drops everything queued. Web requests still running from before the reset are discarded when
    /// they finish, so one test's late callbacks never reach the next.
    /// </summary>
    public static void Reset()
    {
        Interlocked.Increment(ref generation);
        queue.Clear();
    }
}
