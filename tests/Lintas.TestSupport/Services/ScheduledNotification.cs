namespace Lintas.TestSupport.Services;

/// <summary>One call to <see cref="FakeLocalNotifications.Schedule"/>.</summary>
public sealed record ScheduledNotification(int Id, string Title, string Body, TimeSpan Delay);
