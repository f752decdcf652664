using Lintas.Platform.Core;

namespace Lintas.Platform.Services;

/// <summary>Stands in until a notification service is installed: shows nothing, with one notice.</summary>
internal sealed class NullLocalNotifications : ILocalNotifications
{
    public void Schedule(int id, string title, string body, TimeSpan delay) =>
        Log.WarnOnce("services.notifications", "No notification service installed; notifications are not shown");

    public void Cancel(int id) { }

    public void CancelAll() { }
}
