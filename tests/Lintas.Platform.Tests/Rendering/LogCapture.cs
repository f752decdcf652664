namespace Lintas.Platform.Tests.Rendering;

/// <summary>Collects log lines for the duration of a test and restores the previous sink.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> previous;

    public LogCapture()
    {
        previous = Log.Sink;
        Log.ResetOnce();
        Log.Sink = (level, message) => Lines.Add((level, message));
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public void Dispose()
    {
        Log.Sink = previous;
        Log.ResetOnce();
    }
}
