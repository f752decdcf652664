/*
 * Checks that DataFolderLock lets one holder at a time use a data folder and tells three outcomes
 * apart: Taken, InUse and Unavailable. A lock is held until its object is disposed, so each test
 * releases what it took. One test competes inside a single process, one against a separate process
 * that is killed, and one on a read-only disk.
 */
using System.Diagnostics;
using Lintas.Platform.Storage;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly StorageFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void SecondCopy_FindsTheFolderTaken_UntilTheFirstLetsGo()
    {
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(fx.Folder, out var first));
        Assert.NotNull(first);

        // Even a second attempt from the same process is refused, and it yields no lock object to
        // dispose.
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryTake(fx.Folder, out var second));
        Assert.Null(second);

        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(fx.Folder, out var third));
        third!.Dispose();
    }

    [Fact]
    public void LockLeftByAKilledCopy_NeverBlocks()
    {
        var path = fx.PathOf(DataFolderLock.FileName);
        // The file exists with content before anyone locks it, so its mere presence must not count
        // as a lock.
        File.WriteAllText(path, "12345\n"); // whatever a dead copy left in the file
        // another process holding the lock as the game does (flock), then killed
        var holder = new ProcessStartInfo("flock") { ArgumentList = { "--exclusive", "--close", path, "sleep", "60" } };
        Process child;
        try { child = Process.Start(holder)!; }
        catch (System.ComponentModel.Win32Exception) { return; } // no flock(1): the in-process case above still runs
        try
        {
            var held = Stopwatch.StartNew();
            DataFolderLock.Outcome outcome;
            // until the child has the lock
            while ((outcome = DataFolderLock.TryTake(fx.Folder, out var mine)) == DataFolderLock.Outcome.Taken && held.ElapsedMilliseconds < 5000)
            {
                // Let go at once: while this test holds the lock, the child cannot get it and
                // InUse would never be seen.
                mine!.Dispose();
                Thread.Sleep(20);
            }
            Assert.Equal(DataFolderLock.Outcome.InUse, outcome);
        }
        finally
        {
            // The flock command runs sleep as its own child, so the whole tree is killed; waiting
            // for the exit makes sure the lock is gone before the next attempt.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            child.Dispose();
        }

        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(fx.Folder, out var after));
        after!.Dispose();
    }

    [Fact]
    public void ReadOnlyFolder_IsNotMistakenForAnotherCopy()
    {
        using var disk = ScratchDisk.TryMount(64);
        if (disk is null) return; // needs a read-only mount (root); a permission bit does not stop root
        // Created while the disk is still writable, so the failure comes from opening an existing
        // file and not from a missing one.
        File.WriteAllText(Path.Combine(disk.Folder, DataFolderLock.FileName), "");
        disk.SetReadOnly(true);
        try { Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryTake(disk.Folder, out _)); }
        finally { disk.SetReadOnly(false); }
    }
}
