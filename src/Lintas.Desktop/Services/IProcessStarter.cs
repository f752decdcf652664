namespace Lintas.Desktop.Services;

/// <summary>
/// Starts helper programs (browser opener, clipboard, notifier) with an argument list, never through a
/// shell. Injected so tests can see what would have run without running it.
/// </summary>
public interface IProcessStarter
{
    /// <summary>True when <paramref name="program"/> is an executable file in a PATH folder.</summary>
    bool IsOnPath(string program);

    /// <summary>
    /// Starts <paramref name="program"/> with <paramref name="arguments"/> passed as separate arguments,
    /// writes <paramref name="standardInput"/> to it and closes its input when given, and does not wait
    /// for it to exit. Returns false (with a log line) when it could not be started.
    /// </summary>
    bool Start(string program, IReadOnlyList<string> arguments, byte[]? standardInput = null);
}
