using System.Globalization;
using Lintas.Platform.Core;

namespace Lintas.Desktop;

/// <summary>
/// Sends every log line to stderr and to lintas.log in the data folder (the previous run's log kept as lintas.log.1).
/// A log file that stops taking lines (a full disk) is closed with a note on stderr; nothing here throws, at exit either.
/// </summary>
internal sealed class DesktopLog : IDisposable
{
    private readonly object gate = new();
    private StreamWriter? file;
    private readonly IClock clock;
    private readonly TextWriter stderr;

    public DesktopLog(IClock clock, TextWriter? stderr = null)
    {
        this.clock = clock;
        this.stderr = stderr ?? Console.Error;
    }

    public string? FilePath { get; private set; }

    /// <summary>Opens the log file (tests put a failing device behind it).</summary>
    internal Func<string, Stream> OpenFile { get; init; } = path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);

    /// <summary>Installs the sink; with <paramref name="toFile"/> false (another copy owns the folder) only stderr gets the lines.</summary>
    public void Install(string dataDir, bool toFile = true)
    {
        if (toFile)
        {
            try
            {
                Directory.CreateDirectory(dataDir);
                var path = Path.Combine(dataDir, "lintas.log");
                if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
                file = new StreamWriter(OpenFile(path)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ToStderr($"[warn] no log file in {dataDir}: {e.Message}");
            }
        }
        Log.Sink = Write;
    }

    private void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        ToStderr($"[{tag}] {message}");
        lock (gate)
        {
            if (file is null) return;
            try { file.WriteLine($"{clock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{tag}] {message}"); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                ToStderr($"[warn] the log file {FilePath} stopped ({e.Message}); logging to stderr only");
                Close();
            }
        }
    }

    // The final flush of a log on a full disk fails: the lines it held are lost, the exit is not.
    private void Close()
    {
        var f = file;
        file = null;
        if (f is null) return;
        try { f.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            ToStderr($"[warn] the end of the log file {FilePath} could not be written ({e.Message})");
        }
    }

    private void ToStderr(string line)
    {
        try { stderr.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        lock (gate) Close();
    }
}
