namespace Lintas.Platform.Services;

/// <summary>
/// One advertising network's SDK, as far as the game's adapters use it: start it, load an ad for a unit id
/// and learn whether it filled. Showing a loaded ad is the game's own overlay. Every callback runs once, on
/// the main thread in a later <see cref="Net.MainThreadDispatcher.Drain"/>.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The network's name in log lines and on the ad overlay.</summary>
    string Name { get; }

    /// <summary>False while the device has no internet connection.</summary>
    bool IsOnline { get; }

    /// <summary>Starts the SDK with <paramref name="appKey"/> (empty for networks without one); <paramref name="completed"/> runs when it is ready.</summary>
    void Initialize(string appKey, Action? completed);

    /// <summary>
    /// Loads one ad of <paramref name="format"/> for <paramref name="unitId"/>. <paramref name="result"/> gets
    /// true when it filled, or false and the network's reason.
    /// </summary>
    void Load(AdFormat format, string unitId, Action<bool, string> result);
}
