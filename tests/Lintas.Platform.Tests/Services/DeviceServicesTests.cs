using Lintas.Desktop.Services;
using Lintas.Platform.Net;
using Lintas.Platform.Services;
using Lintas.Platform.Tests.Net;
using Lintas.TestSupport.Services;

namespace Lintas.Platform.Tests.Services;

public sealed class DeviceServicesTests : IDisposable
{
    private readonly LogCapture log = new();

    public DeviceServicesTests()
    {
        // Clears whatever an earlier test class left in the shared statics.
        DeviceServices.Reset();
        MainThreadDispatcher.Reset();
    }

    public void Dispose()
    {
        DeviceServices.Reset();
        MainThreadDispatcher.Reset();
        log.Dispose();
    }

    [Fact]
    public void StandIns_RefuseQuietlyAfterOneNoticeEach()
    {
        PermissionOutcome? granted = null;
        for (int i = 0; i < 3; i++)
        {
            Assert.False(DeviceServices.Browser.OpenUrl("https://example.com"));
            Assert.Null(DeviceServices.Share.ShareImage([1], ""));
            Assert.False(DeviceServices.Packages.IsInstalled("com.example"));
            Assert.False(DeviceServices.Permissions.Has("notifications"));
            DeviceServices.Notifications.Schedule(1, "t", "b", TimeSpan.Zero);
        }
        // Has already used up the permission notice in the loop, so this request adds no line:
        // five services give five lines, not fifteen or sixteen.
        DeviceServices.Permissions.Request("notifications", g => granted = g);
        MainThreadDispatcher.Drain();

        Assert.Equal(PermissionOutcome.Denied, granted);
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void DesktopPermissions_GrantOnTheMainThreadOnly()
    {
        DeviceServices.Permissions = new DesktopPermissions();
        PermissionOutcome? granted = null;

        DeviceServices.Permissions.Request("notifications", g => granted = g);
        // Still null here because the answer is queued; a callback run inside Request would break
        // callers that expect it from the main loop.
        Assert.Null(granted);
        MainThreadDispatcher.Drain();

        Assert.Equal(PermissionOutcome.Granted, granted);
        Assert.True(DeviceServices.Permissions.Has("notifications"));
    }

    [Fact]
    public void FakePermissions_HeldRequestIsAnsweredWhenTheTestSaysSo()
    {
        var doubles = TestDeviceServices.Install();
        doubles.Permissions.HoldRequests = true;
        PermissionOutcome? granted = null;

        DeviceServices.Permissions.Request("notifications", g => granted = g);
        // Draining first proves that the request is really held and not just waiting in the queue.
        MainThreadDispatcher.Drain();
        Assert.Null(granted);
        doubles.Permissions.Answer("notifications", PermissionOutcome.Denied);
        MainThreadDispatcher.Drain();

        Assert.Equal(PermissionOutcome.Denied, granted);
        Assert.False(DeviceServices.Permissions.Has("notifications"));
    }

    [Fact]
    public void Reset_DisposesInstalledNotifications_AndRestoresStandIns()
    {
        var notifications = new DesktopNotifications(new FakeProcessStarter());
        DeviceServices.Notifications = notifications;
        // An hour's delay cannot run out during the test, so a count of zero afterwards can come
        // only from Reset disposing the service.
        notifications.Schedule(1, "t", "", TimeSpan.FromHours(1));

        DeviceServices.Reset();

        Assert.Equal(0, notifications.PendingCount);
        Assert.NotSame(notifications, DeviceServices.Notifications);
    }
}
