namespace Lintas.Platform.Tests.Net;

/// <summary>Collects log lines for the life of a test and restores the previous sink after.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> previous = Log.Sink;
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public LogCapture()
    {
        Log.ResetOnce();
        Log.Sink = (level, message) => { lock (lines) lines.Add((level, message)); };
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public int Count { get { lock (lines) return lines.Count; } }

    public void Dispose()
    {
        Log.Sink = previous;
        Log.ResetOnce();
    }
}
