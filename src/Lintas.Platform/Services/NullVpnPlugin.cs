using Lintas.Platform.Core;
using Lintas.Platform.Net;

namespace Lintas.Platform.Services;

/// <summary>Stands in until a configuration plugin is installed: every request answers with no entries.</summary>
internal sealed class NullVpnPlugin : IVpnPlugin
{
    public void GetData(string packageName, Action<string[]> callback)
    {
        Log.WarnOnce("services.vpnplugin", "No remote-configuration plugin installed; the start-up configuration is empty");
        if (callback != null) MainThreadDispatcher.Post(() => callback([]));
    }
}
