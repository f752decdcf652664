using System.Collections.Concurrent;

namespace Lintas.Platform.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log. Lines go to the current sink (stderr by default); tests and the desktop replace it.
/// Never throws: a failing sink is ignored so logging cannot break the frame loop.
/// </summary>
public static class Log
{
    private static readonly ConcurrentDictionary<string, byte> onceKeys = new();

    /// <summary>Receives every line. Replace to capture (tests) or to add a file (desktop).</summary>
    public static Action<LogLevel, string> Sink { get; set; } = DefaultSink;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a warning only the first time <paramref name="key"/> is seen since the last <see cref="ResetOnce"/>.</summary>
    public static void WarnOnce(string key, string message)
    {
        if (onceKeys.TryAdd(key, 0)) Write(LogLevel.Warning, message);
    }

    /// <summary>Writes an info line only the first time <paramref name="key"/> is seen since the last <see cref="ResetOnce"/>.</summary>
    public static void InfoOnce(string key, string message)
    {
        if (onceKeys.TryAdd(key, 0)) Write(LogLevel.Info, message);
    }

    /// <summary>Forgets which once-only lines were written (engine reset between tests).</summary>
    public static void ResetOnce() => onceKeys.Clear();

    public static void Write(LogLevel level, string message)
    {
        try { Sink(level, message); }
        catch { /* a broken sink must not take the game down */ }
    }

    private static void DefaultSink(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        Console.Error.WriteLine($"[{tag}] {message}");
    }
}
