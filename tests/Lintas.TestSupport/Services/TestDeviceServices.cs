/*
 * Swaps the static DeviceServices slots for test doubles: Install builds one set, assigns its
 * members to the slots and hands the same objects back, so a test holds the very instances that
 * code reading DeviceServices reaches.
 */
using Lintas.Platform.Services;

namespace Lintas.TestSupport.Services;

/// <summary>One set of device-service doubles, installed into <see cref="DeviceServices"/> together.</summary>
public sealed class TestDeviceServices
{
    public FakeBrowser Browser { get; } = new();
    public FakeShareService Share { get; } = new();
    public FakePackageQuery Packages { get; } = new();
    public FakePermissions Permissions { get; } = new();
    public FakeLocalNotifications Notifications { get; } = new();
    public FakeVpnPlugin RemoteConfig { get; } = new();
    /// <summary>
    /// Both ad slots use the same fake type, so the two instances differ by the name passed here.
    /// </summary>
    public FakeAdNetwork PrimaryAds { get; } = new("primary");
    public FakeAdNetwork MediationAds { get; } = new("mediation");
    public FakeAudienceMeasurement Audience { get; } = new();

    /// <summary>Creates a fresh set and makes it the current services.</summary>
    public static TestDeviceServices Install()
    {
        var doubles = new TestDeviceServices();
        // The slots are static, so a second Install replaces the first set everywhere. A double
        // added above also needs an assignment here, or its slot keeps whatever it held before.
        DeviceServices.Browser = doubles.Browser;
        DeviceServices.Share = doubles.Share;
        DeviceServices.Packages = doubles.Packages;
        DeviceServices.Permissions = doubles.Permissions;
        DeviceServices.Notifications = doubles.Notifications;
        DeviceServices.RemoteConfig = doubles.RemoteConfig;
        DeviceServices.PrimaryAds = doubles.PrimaryAds;
        DeviceServices.MediationAds = doubles.MediationAds;
        DeviceServices.Audience = doubles.Audience;
        return doubles;
    }
}
