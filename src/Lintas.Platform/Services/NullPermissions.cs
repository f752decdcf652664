using Lintas.Platform.Core;
using Lintas.Platform.Net;

namespace Lintas.Platform.Services;

/// <summary>Stands in until a permission service is installed: nothing is granted, with one notice.</summary>
internal sealed class NullPermissions : IPermissions
{
    public bool Has(string permission)
    {
        Notice();
        return false;
    }

    public void Request(string permission, Action<PermissionOutcome> result)
    {
        Notice();
        if (result != null) MainThreadDispatcher.Post(() => result(PermissionOutcome.Denied));
    }

    private static void Notice() =>
        Log.WarnOnce("services.permissions", "No permission service installed; every permission counts as denied");
}
