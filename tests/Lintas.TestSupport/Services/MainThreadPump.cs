using System.Diagnostics;
using Lintas.Platform.Net;

namespace Lintas.TestSupport.Services;

/// <summary>Plays the engine loop's part for tests that wait on background work.</summary>
public static class MainThreadPump
{
    /// <summary>
    /// Drains the dispatcher until <paramref name="condition"/> holds; false when
    /// <paramref name="limit"/> (5 s by default) passes first.
    /// </summary>
    public static bool Until(Func<bool> condition, TimeSpan? limit = null)
    {
        var watch = Stopwatch.StartNew();
        var max = limit ?? TimeSpan.FromSeconds(5);
        while (true)
        {
            MainThreadDispatcher.Drain();
            if (condition()) return true;
            if (watch.Elapsed > max) return false;
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits, without draining, until something has been posted; false on timeout.</summary>
    public static bool UntilPosted(TimeSpan? limit = null)
    {
        var watch = Stopwatch.StartNew();
        var max = limit ?? TimeSpan.FromSeconds(5);
        while (MainThreadDispatcher.PendingCount == 0)
        {
            if (watch.Elapsed > max) return false;
            Thread.Sleep(2);
        }
        return true;
    }
}
