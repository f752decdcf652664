using Lintas.Platform.Services;

namespace Lintas.Game.Ads;

/// <summary>
/// The game's way to ask for run-time permissions, through the device's permission service. The check
/// answers granted for every name, so explanation popups only appear when opened some other way.
/// </summary>
public static class AndroidPermissionsManager
{
    /// <summary>True for every permission: the game never holds a feature back on the check.</summary>
    public static bool IsPermissionGranted(string name) => true;

    /// <summary>The permission service in use (one object for the whole run).</summary>
    public static IPermissions GetPermissionsService() => DeviceServices.Permissions;

    public static void RequestPermission(string name, AndroidPermissionCallback callback) => RequestPermission([name], callback);

    public static void RequestPermission(string[] names, AndroidPermissionCallback callback)
    {
        if (names == null || callback == null) return;
        var service = GetPermissionsService();
        foreach (var name in names)
        {
            if (string.IsNullOrWhiteSpace(name)) continue;
            service.Request(name, outcome =>
            {
                switch (outcome)
                {
                    case PermissionOutcome.Granted: callback.OnPermissionGranted(name); break;
                    case PermissionOutcome.DeniedForGood: callback.OnPermissionDeniedAndDontAskAgain(name); break;
                    default: callback.OnPermissionDenied(name); break;
                }
            });
        }
    }

    /// <summary>Asks for one permission; each handler may be empty and ignores the name.</summary>
    public static void GrantPermission(string name, Action? granted, Action? denied, Action? deniedAndDontAskAgain) =>
        RequestPermission(name, new AndroidPermissionCallback(_ => granted?.Invoke(), _ => denied?.Invoke(), _ => deniedAndDontAskAgain?.Invoke()));
}
