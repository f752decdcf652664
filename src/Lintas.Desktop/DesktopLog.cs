using System.Globalization;
using Lintas.Platform.Core;

namespace Lintas.Desktop;

/// <summary>Sends every log line to stderr and to lintas.log in the data folder (the previous run's log kept as lintas.log.1).</summary>
internal sealed class DesktopLog : IDisposable
{
    private readonly object gate = new();
    private StreamWriter? file;
    private readonly IClock clock;

    public DesktopLog(IClock clock) { this.clock = clock; }

    public string? FilePath { get; private set; }

    public void Install(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, "lintas.log");
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"[warn] no log file in {dataDir}: {e.Message}");
        }
        Log.Sink = Write;
    }

    private void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        Console.Error.WriteLine($"[{tag}] {message}");
        lock (gate)
        {
            if (file is null) return;
            try { file.WriteLine($"{clock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{tag}] {message}"); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
