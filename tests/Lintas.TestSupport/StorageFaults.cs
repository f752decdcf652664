using Lintas.Platform.Storage;

namespace Lintas.TestSupport;

/// <summary>Faults of the stores' disk where no scratch disk can be mounted: writes under a folder fail until disposed.</summary>
public static class StorageFaults
{
    public static IDisposable FailWrites(string folder, string message = "No space left on device")
    {
        DurableWrite.BeforeWrite = path => { if (path.StartsWith(folder, StringComparison.Ordinal)) throw new IOException(message); };
        return new Undo();
    }

    /// <summary>
    /// Lets the next <paramref name="allowed"/> writes under <paramref name="folder"/> through, then fails every
    /// later one: the game killed after that many saves reached the disk.
    /// </summary>
    public static IDisposable KillAfterWrites(string folder, int allowed)
    {
        int left = allowed;
        DurableWrite.BeforeWrite = path =>
        {
            if (!path.StartsWith(folder, StringComparison.Ordinal)) return;
            if (left-- <= 0) throw new IOException("killed");
        };
        return new Undo();
    }

    private sealed class Undo : IDisposable
    {
        public void Dispose() => DurableWrite.BeforeWrite = null;
    }
}
