/*
 * Keeps scheduled notifications in a dictionary by id, each entry owning a one-shot timer.
 * Schedule stores an entry, and when its timer elapses Fire takes it out on a thread-pool thread
 * and hands it to Show, which runs notify-send through the process starter. Callers and timer
 * threads both reach the dictionary and the disposed flag, so the gate lock guards them. Code that
 * removes an entry also disposes its timer.
 */
using Lintas.Platform.Core;
using Lintas.Platform.Services;

namespace Lintas.Desktop.Services;

/// <summary>
/// Local notifications while the game runs: one in-process timer per id, shown through notify-send
/// when it is installed (otherwise one notice in the log). Pending notifications die with the process;
/// <see cref="Dispose"/> stops every timer.
/// </summary>
public sealed class DesktopNotifications(IProcessStarter starter) : ILocalNotifications, IDisposable
{
    /// <summary>
    /// The longest due time Timer accepts, 4294967294 ms or about 49.7 days; a longer one would
    /// make its constructor throw, so Schedule shortens it to this.
    /// </summary>
    private static readonly TimeSpan longestDelay = TimeSpan.FromMilliseconds(uint.MaxValue - 1.0);

    private sealed class Pending(int id, string title, string body)
    {
        public readonly int Id = id;
        public readonly string Title = title;
        public readonly string Body = body;
        public Timer? Timer;
    }

    private readonly Lock gate = new();
    private readonly Dictionary<int, Pending> pending = [];
    private bool disposed;
    private int notifierState; // 0 unknown, 1 present, 2 absent

    /// <summary>Notifications scheduled and not yet shown or cancelled.</summary>
    public int PendingCount
    {
        get { lock (gate) return pending.Count; }
    }

    /// <inheritdoc />
    public void Schedule(int id, string title, string body, TimeSpan delay)
    {
        if (string.IsNullOrWhiteSpace(title))
        {
            Log.Warn($"Notifications.Schedule: notification {id} has no title; not scheduled");
            return;
        }
        if (delay < TimeSpan.Zero)
        {
            Log.Warn($"Notifications.Schedule: notification {id} has a negative delay ({delay}); not scheduled");
            return;
        }
        if (delay > longestDelay) delay = longestDelay;

        lock (gate)
        {
            if (disposed)
            {
                Log.Warn($"Notifications.Schedule: notification {id} scheduled after shutdown; ignored");
                return;
            }
            if (pending.Remove(id, out var previous)) previous.Timer?.Dispose();
            var entry = new Pending(id, title, body ?? "");
            pending[id] = entry;
            // The entry is its own callback state, so it must exist before the timer. With a zero
            // delay Fire may start at once, but it waits for the gate and so finds Timer already
            // set.
            entry.Timer = new Timer(Fire, entry, delay, Timeout.InfiniteTimeSpan);
        }
    }

    /// <inheritdoc />
    public void Cancel(int id)
    {
        lock (gate)
        {
            if (pending.Remove(id, out var entry)) entry.Timer?.Dispose();
        }
    }

    /// <inheritdoc />
    public void CancelAll()
    {
        lock (gate)
        {
            foreach (var entry in pending.Values) entry.Timer?.Dispose();
            pending.Clear();
        }
    }

    /// <summary>Stops every pending timer; later calls to <see cref="Schedule"/> are ignored.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            foreach (var entry in pending.Values) entry.Timer?.Dispose();
            pending.Clear();
        }
    }

    private void Fire(object? state)
    {
        var entry = (Pending)state!;
        lock (gate)
        {
            // Disposing a timer does not recall a callback already queued. If id 5 is rescheduled
            // while its old callback waits for the gate, the lookup finds the new entry, the
            // references differ and the old text is dropped.
            if (disposed || !pending.TryGetValue(entry.Id, out var current) || current != entry) return;
            pending.Remove(entry.Id);
            entry.Timer?.Dispose();
        }
        // Runs outside the gate so that starting a process does not hold up Schedule or Cancel. An
        // exception escaping a timer callback would end the process.
        try
        {
            Show(entry);
        }
        catch (Exception ex)
        {
            Log.Error($"Notification {entry.Id} failed: {ex.Message}");
        }
    }

    private void Show(Pending entry)
    {
        if (notifierState == 0) notifierState = starter.IsOnPath("notify-send") ? 1 : 2;
        if (notifierState == 2)
        {
            Log.WarnOnce("notifications.notify-send", "notify-send is not installed; local notifications are not shown");
            return;
        }
        // The "--" ends the options, so a title such as "-5 coins" is taken as text.
        starter.Start("notify-send", ["--app-name=Lintas", "--", entry.Title, entry.Body]);
    }
}
