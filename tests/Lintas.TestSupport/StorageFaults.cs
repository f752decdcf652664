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

    private sealed class Undo : IDisposable
    {
        public void Dispose() => DurableWrite.BeforeWrite = null;
    }
}
