namespace Lintas.Platform.Services;

/// <summary>Why a remote-configuration request answered with no entries.</summary>
public enum RemoteConfigFault
{
    /// <summary>The last answer carried entries (or nothing was asked yet).</summary>
    None,
    /// <summary>The configuration file is not there or cannot be opened.</summary>
    Missing,
    /// <summary>The configuration server did not answer, or answered with an error, after every try.</summary>
    NoAnswer,
    /// <summary>The document arrived but is not a readable list of text entries.</summary>
    Malformed,
}
