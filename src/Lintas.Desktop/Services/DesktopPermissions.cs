/*
 * Answers permission checks from the name alone: Has accepts any name that is not blank, and
 * Request turns that answer into an outcome for its callback.
 */
using Lintas.Platform.Core;
using Lintas.Platform.Net;
using Lintas.Platform.Services;

namespace Lintas.Desktop.Services;

/// <summary>The desktop asks for no run-time permissions: every named one is granted.</summary>
public sealed class DesktopPermissions : IPermissions
{
    /// <inheritdoc />
    public bool Has(string permission)
    {
        if (!string.IsNullOrWhiteSpace(permission)) return true;
        Log.Warn("Permissions.Has: permission name is empty");
        return false;
    }

    /// <inheritdoc />
    public void Request(string permission, Action<PermissionOutcome> result)
    {
        if (result == null)
        {
            Log.Warn($"Permissions.Request: no result callback for '{permission}'; nothing asked");
            return;
        }
        var outcome = Has(permission) ? PermissionOutcome.Granted : PermissionOutcome.Denied;
        // Posted to the dispatcher instead of called here, so the caller gets its answer by the
        // same route whether granted or denied.
        MainThreadDispatcher.Post(() => result(outcome));
    }
}
