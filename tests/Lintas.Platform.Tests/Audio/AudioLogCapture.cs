namespace Lintas.Platform.Tests.Audio;

/// <summary>Captures log lines for the duration of a test and forgets once-only keys on both ends.</summary>
internal sealed class AudioLogCapture : IDisposable
{
    private readonly Action<LogLevel, string> previous;

    public AudioLogCapture()
    {
        previous = Log.Sink;
        Log.ResetOnce();
        Log.Sink = (level, message) => Lines.Add((level, message));
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public void Dispose()
    {
        Log.Sink = previous;
        Log.ResetOnce();
    }
}
