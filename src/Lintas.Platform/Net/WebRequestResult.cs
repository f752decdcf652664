namespace Lintas.Platform.Net;

/// <summary>Outcome of a <see cref="WebRequest"/>, set on the main thread when it completes.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,
    Success,
    /// <summary>No usable answer: bad address, refused, timed out, aborted, network failure.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 200..299; the body is still downloaded.</summary>
    ProtocolError,
    /// <summary>The answer arrived but could not be kept (too large, cut off while reading).</summary>
    DataProcessingError,
}
