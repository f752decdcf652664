using Lintas.Platform.Core;
using Lintas.Platform.Services;

namespace Lintas.Desktop.Services;

/// <summary>Installs the desktop's device services into <see cref="DeviceServices"/> at start-up.</summary>
public static class DesktopServices
{
    /// <summary>
    /// Replaces every service in <see cref="DeviceServices"/> with its desktop implementation.
    /// Call once on the main thread before the first frame; <see cref="DeviceServices.Reset"/> on quit
    /// stops the notification timers.
    /// </summary>
    public static void Install(IClock clock, IProcessStarter? starter = null, string? remoteConfig = null)
    {
        starter ??= new SystemProcessStarter();
        DeviceServices.Browser = new DesktopBrowser(starter);
        DeviceServices.Share = new DesktopShareService(clock, starter);
        DeviceServices.Packages = new DesktopPackageQuery();
        DeviceServices.Permissions = new DesktopPermissions();
        DeviceServices.Notifications = new DesktopNotifications(starter);
        DeviceServices.RemoteConfig = new DesktopVpnPlugin(remoteConfig ?? ShippedRemoteConfig);
        DeviceServices.PrimaryAds = new SimulatedAdNetwork("primary");
        DeviceServices.MediationAds = new SimulatedAdNetwork("mediation");
        DeviceServices.Audience = new DesktopAudienceMeasurement();
    }

    /// <summary>The list of promoted games shipped with the game: content/cross-promotion.json.</summary>
    public static string ShippedCrossPromotion => Path.Combine(Path.GetDirectoryName(ShippedRemoteConfig) ?? AppContext.BaseDirectory, "cross-promotion.json");

    /// <summary>The configuration shipped with the game: content/remote-config.json.</summary>
    public static string ShippedRemoteConfig =>
        Path.Combine(Path.GetDirectoryName(Lintas.Game.Content.Maps.MapLoader.MapsFolder) ?? AppContext.BaseDirectory, "remote-config.json");
}
