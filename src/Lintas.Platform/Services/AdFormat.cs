namespace Lintas.Platform.Services;

/// <summary>The kinds of advertisement an ad network can load.</summary>
public enum AdFormat
{
    /// <summary>A standard banner along the top edge.</summary>
    Banner,
    /// <summary>A medium rectangle (300x250).</summary>
    Rectangle,
    /// <summary>A full-screen ad between two moments of play.</summary>
    Interstitial,
    /// <summary>A full-screen ad shown when the game returns from the background.</summary>
    AppOpen,
}
