namespace Lintas.Platform.Storage;

/// <summary>
/// Writes a whole file and flushes it to disk through the runtime's file handles. The file is opened with
/// <see cref="FileShare.None"/>, which on Linux and macOS takes an exclusive advisory lock before the runtime
/// truncates it, so a second copy of the game writing the same file fails instead of interleaving with it.
/// A save opens one handle (a small object per save: an event, not a per-frame cost). Failures throw
/// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
/// </summary>
internal static class DurableWrite
{
    /// <summary>Test hook: runs before each write with the target path and may throw to stand for a failing disk.</summary>
    internal static Action<string>? BeforeWrite;

    /// <summary>Files written so far by every store (the benchmarks tell a saving frame, an event, from steady driving).</summary>
    internal static long Writes => Interlocked.Read(ref writes);

    private static long writes;

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="data"/>, on disk on return.</summary>
    public static void WriteAll(string path, ReadOnlySpan<byte> data)
    {
        Interlocked.Increment(ref writes);
        BeforeWrite?.Invoke(path);
        using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, data, 0);
        RandomAccess.FlushToDisk(handle);
    }
}
