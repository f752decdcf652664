namespace Lintas.Platform.Services;

/// <summary>Notifications shown by the device after a delay (gift ready, come back and drive).</summary>
public interface ILocalNotifications
{
    /// <summary>
    /// Shows a notification after <paramref name="delay"/> (wall time, not game time). Scheduling an
    /// <paramref name="id"/> that is already pending replaces it. A negative delay is refused with a log line.
    /// </summary>
    void Schedule(int id, string title, string body, TimeSpan delay);

    /// <summary>Drops the pending notification <paramref name="id"/>; nothing happens if there is none.</summary>
    void Cancel(int id);

    /// <summary>Drops every pending notification.</summary>
    void CancelAll();
}
