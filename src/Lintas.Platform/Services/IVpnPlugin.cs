namespace Lintas.Platform.Services;

/// <summary>
/// The start-up configuration plugin. The game asks it once for the remote configuration: an array of
/// text entries (ad unit ids, ad modes, lobby switches, start-up notices).
/// </summary>
public interface IVpnPlugin
{
    /// <summary>
    /// Fetches the configuration for <paramref name="packageName"/>. <paramref name="callback"/> runs exactly
    /// once, on the main thread in a later <see cref="Net.MainThreadDispatcher.Drain"/>, with the entries, or
    /// with an empty array when the configuration could not be fetched or read.
    /// </summary>
    void GetData(string packageName, Action<string[]> callback);

    /// <summary>Why the last answer was empty; <see cref="RemoteConfigFault.None"/> when it carried entries.</summary>
    RemoteConfigFault LastFault => RemoteConfigFault.None;

    /// <summary>The detail of <see cref="LastFault"/> for the log and the start-up notice (for example "entry 1 is a number, not text").</summary>
    string LastFaultDetail => "";
}
