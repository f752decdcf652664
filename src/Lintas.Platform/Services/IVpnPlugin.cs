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
}
