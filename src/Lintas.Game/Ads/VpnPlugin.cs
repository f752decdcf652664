using Lintas.Platform.Services;

namespace Lintas.Game.Ads;

/// <summary>The bridge to the remote-configuration plugin; the game only asks it for the configuration.</summary>
public sealed class VpnPlugin
{
    private readonly IVpnPlugin plugin = DeviceServices.RemoteConfig;

    /// <summary>Asks once for the configuration; <paramref name="callback"/> runs on the main thread.</summary>
    public void GetData(string packageName, Action<string[]> callback) => plugin.GetData(packageName, callback);

    /// <summary>Why the last answer was empty, and its detail (a path, an address or the reader's message).</summary>
    public (RemoteConfigFault fault, string detail) LastFault => (plugin.LastFault, plugin.LastFaultDetail ?? "");
}
