/*
 * Keeps the notifications still due, keyed by id, apart from a log of all that were scheduled;
 * cancelling removes from the first and leaves the log whole.
 */
using Lintas.Platform.Services;

namespace Lintas.TestSupport.Services;

/// <summary>Records notifications; <see cref="Pending"/> is what a device would still show.</summary>
public sealed class FakeLocalNotifications : ILocalNotifications
{
    public Dictionary<int, ScheduledNotification> Pending { get; } = [];
    public List<ScheduledNotification> History { get; } = [];
    public List<int> Cancelled { get; } = [];
    public int CancelAllCount { get; private set; }

    public void Schedule(int id, string title, string body, TimeSpan delay)
    {
        var entry = new ScheduledNotification(id, title, body, delay);
        History.Add(entry);
        // Scheduling an id again replaces its pending entry, while History keeps both.
        Pending[id] = entry;
    }

    public void Cancel(int id)
    {
        Cancelled.Add(id);
        Pending.Remove(id);
    }

    public void CancelAll()
    {
        CancelAllCount++;
        Pending.Clear();
    }
}
