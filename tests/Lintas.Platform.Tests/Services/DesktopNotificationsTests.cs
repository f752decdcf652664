/*
 * Runs DesktopNotifications against real timers and a fake process starter. A test schedules by
 * id, waits for PendingCount to fall or for a fixed pause, and then reads what would have been
 * passed to notify-send. Disposing the service must come before disposing the log capture, so that
 * a late timer has nowhere to fire from.
 */
using Lintas.Desktop.Services;
using Lintas.Platform.Tests.Net;

namespace Lintas.Platform.Tests.Services;

public sealed class DesktopNotificationsTests : IDisposable
{
    /// <summary>
    /// Long enough to cancel or replace a notification before it fires, short enough to wait for.
    /// </summary>
    private static readonly TimeSpan soon = TimeSpan.FromMilliseconds(30);

    private readonly LogCapture log = new();
    private readonly FakeProcessStarter starter = new();
    private readonly DesktopNotifications notifications;

    public DesktopNotificationsTests()
    {
        // The missing-tool test clears this set after construction, so the service must look the
        // tool up later than its constructor.
        starter.OnPath.Add("notify-send");
        notifications = new DesktopNotifications(starter);
    }

    public void Dispose()
    {
        notifications.Dispose();
        log.Dispose();
    }

    private bool Settled() => SpinWait.SpinUntil(() => notifications.PendingCount == 0, 3000);

    [Fact]
    public void Schedule_ShowsThroughNotifySend_WithTitleAndBodyAfterOptionEnd()
    {
        notifications.Schedule(1, "-Hadiah siap", "Ambil hadiahmu", soon);

        Assert.True(Settled());
        // A pending count of zero does not prove that the starter was already called, so the call
        // itself is awaited too.
        Assert.True(SpinWait.SpinUntil(() => starter.Calls.Count == 1, 3000));
        var call = starter.Calls[0];
        Assert.Equal("notify-send", call.Program);
        // The "--" ends the options; without it the title "-Hadiah siap" would be read as one.
        Assert.Equal(["--app-name=Lintas", "--", "-Hadiah siap", "Ambil hadiahmu"], call.Arguments);
    }

    [Fact]
    public void CancelAndReschedule_ShowOnlyWhatIsStillPending()
    {
        notifications.Schedule(1, "cancelled", "", soon);
        notifications.Schedule(2, "replaced", "", soon);
        notifications.Schedule(3, "cleared", "", TimeSpan.FromHours(1));
        notifications.Schedule(2, "kept", "", soon);
        notifications.Cancel(1);
        notifications.Cancel(42);

        // Ids 1, 2 and 3 are reduced to 2 and 3 by the cancel; when "kept" fires, the hour-long id
        // 3 remains.
        Assert.True(SpinWait.SpinUntil(() => notifications.PendingCount == 1, 3000));
        notifications.CancelAll();
        // Leaves time for a wrongly surviving 30 ms timer to show itself.
        Thread.Sleep(100);

        var call = Assert.Single(starter.Calls);
        Assert.Equal("kept", call.Arguments[2]);
        Assert.Equal(0, notifications.PendingCount);
    }

    [Fact]
    public void Dispose_StopsPendingTimers_AndRefusesLaterSchedules()
    {
        notifications.Schedule(1, "a", "", soon);

        notifications.Dispose();
        notifications.Schedule(2, "b", "", soon);
        Thread.Sleep(100);

        Assert.Empty(starter.Calls);
        Assert.Equal(0, notifications.PendingCount);
        // The single line belongs to the refused second Schedule. Teardown disposes the service
        // once more, so a repeated Dispose has to be harmless.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Schedule_LogsOnceAndShowsNothing_WhenNotifySendIsMissing()
    {
        starter.OnPath.Clear();
        notifications.Schedule(1, "a", "", soon);
        notifications.Schedule(2, "b", "", soon);

        Assert.True(Settled());
        Thread.Sleep(20);

        Assert.Empty(starter.Calls);
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("", 1000)]
    [InlineData(null, 1000)]
    [InlineData("title", -1)]
    public void Schedule_RefusesBadInputWithOneLogLine(string? title, int delayMs)
    {
        notifications.Schedule(1, title!, "", TimeSpan.FromMilliseconds(delayMs));

        Assert.Equal(0, notifications.PendingCount);
        Assert.Single(log.Lines);
    }
}
