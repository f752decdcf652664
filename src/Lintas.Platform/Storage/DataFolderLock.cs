using Lintas.Platform.Core;

namespace Lintas.Platform.Storage;

/// <summary>
/// Keeps a second copy of the game off a data folder while one runs: <c>lintas.lock</c> is held open with
/// <see cref="FileShare.None"/> for the whole run, which is an exclusive lock the operating system holds
/// (flock on Linux and macOS, a sharing lock on Windows). The lock goes with the process, so a copy that was
/// killed or crashed never leaves the folder blocked: the file it leaves behind is taken by the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder.</summary>
    public const string FileName = "lintas.lock";

    private FileStream? stream;

    private DataFolderLock(FileStream stream) { this.stream = stream; }

    /// <summary>How taking the folder went.</summary>
    public enum Outcome
    {
        /// <summary>This copy holds the folder until <see cref="Dispose"/> or exit.</summary>
        Taken,
        /// <summary>Another running copy holds it.</summary>
        InUse,
        /// <summary>No lock could be made (a read-only or missing folder); the stores deal with the folder themselves.</summary>
        Unavailable,
    }

    /// <summary>
    /// Tries once, without waiting, to take <paramref name="folder"/> (created if needed). <paramref name="held"/>
    /// is set only for <see cref="Outcome.Taken"/>.
    /// </summary>
    public static Outcome TryTake(string folder, out DataFolderLock? held)
    {
        held = null;
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"DataFolderLock: cannot use folder '{folder}' ({e.Message}).");
            return Outcome.Unavailable;
        }
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            held = new DataFolderLock(stream);
            return Outcome.Taken;
        }
        catch (IOException e) when (File.Exists(path) && IsHeldElsewhere(path))
        {
            Log.Warn($"DataFolderLock: '{path}' is held by another copy of the game ({e.Message}).");
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"DataFolderLock: cannot lock '{path}' ({e.Message}).");
            return Outcome.Unavailable;
        }
    }

    // A read-only share of the file still opens when only writing is refused (a read-only disk); it fails
    // only while another process holds the exclusive lock.
    private static bool IsHeldElsewhere(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Releases the folder (the file stays; an unheld file blocks nobody).</summary>
    public void Dispose()
    {
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
    }
}
