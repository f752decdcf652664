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
        browser = new NullBrowser();
        share = new NullShareService();
        packages = new NullPackageQuery();
        permissions = new NullPermissions();
        notifications = new NullLocalNotifications();
    }

    private static void DisposeIfNeeded(object service)
    {
        if (service is not IDisposable disposable) return;
        try { disposable.Dispose(); }
        catch (Exception ex) { Core.Log.Error($"Disposing {service.GetType().Name} failed: {ex.Message}"); }
    }
}
