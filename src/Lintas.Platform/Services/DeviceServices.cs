namespace Lintas.Platform.Services;

/// <summary>
/// The device services the game currently talks to. Each starts as a stand-in that does nothing and
/// logs one notice, so the game runs on where a device lacks something. The desktop installs its
/// implementations at start-up; tests install doubles. Assigning null restores the stand-in.
/// Read and replace on the main thread.
/// </summary>
public static class DeviceServices
{
    private static IBrowser browser = new NullBrowser();
    private static IShareService share = new NullShareService();
    private static IPackageQuery packages = new NullPackageQuery();
    private static IPermissions permissions = new NullPermissions();
    private static ILocalNotifications notifications = new NullLocalNotifications();
    private static IVpnPlugin remoteConfig = new NullVpnPlugin();
    private static IAdNetwork primaryAds = new NullAdNetwork("primary");
    private static IAdNetwork mediationAds = new NullAdNetwork("mediation");
    private static IAudienceMeasurement audience = new NullAudienceMeasurement();

    public static IBrowser Browser
    {
        get => browser;
        set => browser = value ?? new NullBrowser();
    }

    public static IShareService Share
    {
        get => share;
        set => share = value ?? new NullShareService();
    }

    public static IPackageQuery Packages
    {
        get => packages;
        set => packages = value ?? new NullPackageQuery();
    }

    public static IPermissions Permissions
    {
        get => permissions;
        set => permissions = value ?? new NullPermissions();
    }

    public static ILocalNotifications Notifications
    {
        get => notifications;
        set => notifications = value ?? new NullLocalNotifications();
    }

    /// <summary>The start-up configuration plugin.</summary>
    public static IVpnPlugin RemoteConfig
    {
        get => remoteConfig;
        set => remoteConfig = value ?? new NullVpnPlugin();
    }

    /// <summary>The primary ad network (both of its unit-id sets).</summary>
    public static IAdNetwork PrimaryAds
    {
        get => primaryAds;
        set => primaryAds = value ?? new NullAdNetwork("primary");
    }

    /// <summary>The mediation ad network.</summary>
    public static IAdNetwork MediationAds
    {
        get => mediationAds;
        set => mediationAds = value ?? new NullAdNetwork("mediation");
    }

    public static IAudienceMeasurement Audience
    {
        get => audience;
        set => audience = value ?? new NullAudienceMeasurement();
    }

    /// <summary>
    /// Disposes every installed service that holds resources (timers, processes) and puts the
    /// stand-ins back. Called on application quit and between tests.
    /// </summary>
    public static void Reset()
    {
        DisposeIfNeeded(browser);
        DisposeIfNeeded(share);
        DisposeIfNeeded(packages);
        DisposeIfNeeded(permissions);
        DisposeIfNeeded(notifications);
        DisposeIfNeeded(remoteConfig);
        DisposeIfNeeded(primaryAds);
        DisposeIfNeeded(mediationAds);
        DisposeIfNeeded(audience);
        browser = new NullBrowser();
        share = new NullShareService();
        packages = new NullPackageQuery();
        permissions = new NullPermissions();
        notifications = new NullLocalNotifications();
        remoteConfig = new NullVpnPlugin();
        primaryAds = new NullAdNetwork("primary");
        mediationAds = new NullAdNetwork("mediation");
        audience = new NullAudienceMeasurement();
    }

    private static void DisposeIfNeeded(object service)
    {
        if (service is not IDisposable disposable) return;
        try { disposable.Dispose(); }
        catch (Exception ex) { Core.Log.Error($"Disposing {service.GetType().Name} failed: {ex.Message}"); }
    }
}
