/*
 * Points the static log and notice sinks at lists for the length of one test and puts them back in
 * Dispose. The sinks belong to the whole process, so two fixtures alive at once would mix up their
 * messages.
 */
using System.Globalization;
using Lintas.Platform.Storage;

namespace Lintas.Platform.Tests.Storage;

/// <summary>A fresh temp folder, captured log lines and a fixed clock; undone on dispose.</summary>
public sealed class StorageFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink that was set
    /// before the fixture replaced it.
    /// </summary>
    private readonly Action<LogLevel, string> previousSink = Log.Sink;

    public StorageFixture()
    {
        Folder = Directory.CreateTempSubdirectory("lintas-storage-test-").FullName;
        Log.ResetOnce();
        // Locked because a store may log from a worker thread, as when a test opens it through
        // Task.Run.
        Log.Sink = (level, message) => { lock (Lines) Lines.Add((level, message)); };
        StorageNotices.Reset();
        StorageNotices.Sink = text => { lock (Notices) Notices.Add(text); };
    }

    /// <summary>What the stores told the player, in order.</summary>
    public List<string> Notices { get; } = [];

    public string Folder { get; }
    public ManualClock Clock { get; } = new(new DateTime(2024, 1, 2, 3, 4, 5));
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public int Count(LogLevel level) => Lines.Count(l => l.Level == level);

    public string PathOf(string name) => Path.Combine(Folder, name);

    public void Dispose()
    {
        Log.Sink = previousSink;
        StorageNotices.Reset();
        Log.ResetOnce();
        // An IOException, such as from a file still in use, must not fail a test that has passed.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs <paramref name="action"/> with both cultures set to <paramref name="name"/> ("" = invariant).</summary>
    public static void InCulture(string name, Action action)
    {
        // Saved first and restored in the finally block, so an action that throws does not leave
        // its culture to later tests.
        var (culture, ui) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = ui;
        }
    }
}
