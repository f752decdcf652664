/*
 * Puts a save or preferences file, or its folder, into a bad state, opens a store on it, and
 * checks the values it answers, the notices it sends and what is left on disk. Progress writes a
 * known save, the test brings in the fault, and AssertProgress reads the values back, often
 * through a new SaveStore so that they come from disk and not from memory. Faults come from the
 * real system (locks, mounts, pipes) or from the static hooks DurableWrite.BeforeWrite and
 * DurableValueFile.BeforeRead. Those hooks are shared by the whole process, so they have to be
 * cleared before later opens and saves can work normally.
 */
using System.Diagnostics;
using System.Text;
using Lintas.Platform.Storage;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Storage;

/// <summary>
/// Faults a player's machine throws at the stores: a kill mid-write, a locked or unreadable file, a read-only
/// folder, a full disk, a pipe, a device or a folder where a file should be, a huge file. Each checks that the
/// last good progress is still there, that the store goes on answering, and what the player is told.
/// </summary>
public sealed class StorageFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every data row starts with its own
    /// empty folder and notice list.
    /// </summary>
    private readonly StorageFixture fx = new();

    public void Dispose()
    {
        // Clearing here also covers a test that stopped at a failed assertion; a hook left set
        // would go on acting on stores opened by later tests.
        DurableWrite.BeforeWrite = null;
        DurableValueFile.BeforeRead = null;
        fx.Dispose();
    }

    /// <summary>
    /// Assert.Throws matches the exact type, so with a type of its own the test cannot pass on some
    /// other error raised during the save.
    /// </summary>
    private sealed class SimulatedKill() : Exception("the process was killed");

    /// <summary>
    /// Saves an int, a float and a vector, so three value types go through the file. The position
    /// is fixed because AssertProgress expects that same vector; change both together.
    /// </summary>
    private static SaveStore Progress(string folder, int money, float fuel)
    {
        var store = new SaveStore(folder);
        store.Save(money, "Money");
        store.Save(fuel, "lastfuel");
        store.Save(new Vector3(10f, 0f, -20f), "lastposition");
        return store;
    }

    /// <summary>
    /// The fallbacks of -1 differ from the expected numbers, so a missing key fails the check
    /// instead of passing on its default.
    /// </summary>
    private static void AssertProgress(SaveStore store, int money, float fuel)
    {
        Assert.Equal(money, store.LoadInt("Money", -1));
        Assert.Equal(fuel, store.LoadFloat("lastfuel", -1f));
        Assert.Equal(new Vector3(10f, 0f, -20f), store.LoadVector3("lastposition"));
    }

    [Theory]
    [InlineData(0)]     // killed before a byte reached the disk
    [InlineData(1)]
    [InlineData(60)]    // mid-entry
    [InlineData(-1)]    // all of it written, killed before the flush and the rename
    public void KillDuringWrite_LeavesTheLastCompleteSave(int bytesWritten)
    {
        Progress(fx.Folder, 5000, 40f);
        var store = new SaveStore(fx.Folder);
        var whole = File.ReadAllBytes(store.FilePath);
        // Stands in for the store's own write: it puts part of a save at the path the store was
        // about to write, then throws so that the flush and rename are not reached. The bytes come
        // from the save already on disk, so 60 leaves its first 60 bytes and -1 all of them.
        // Math.Min keeps the slice in range when the save is shorter than the count.
        DurableWrite.BeforeWrite = path =>
        {
            var part = bytesWritten < 0 ? whole : whole[..Math.Min(bytesWritten, whole.Length)];
            File.WriteAllBytes(path, part);
            throw new SimulatedKill();
        };
        Assert.Throws<SimulatedKill>(() => store.Save(9999, "Money"));
        // The restarted store has to save again further down, which would throw while the hook is
        // set.
        DurableWrite.BeforeWrite = null;

        // A new store on the same folder plays the next start of the game. It must show 5000, not
        // the 9999 whose write was cut off, and opening it must also clear away the half-written
        // .tmp file.
        var restarted = new SaveStore(fx.Folder);
        AssertProgress(restarted, 5000, 40f);
        Assert.False(File.Exists(restarted.FilePath + ".tmp"));
        restarted.Save(6000, "Money");
        Assert.Equal(6000, new SaveStore(fx.Folder).LoadInt("Money"));
        Assert.Empty(fx.Notices);
    }

    public static TheoryData<string> Unreadable => new() { "locked by another program", "no read permission" };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableSave_IsRetriedThenLeftUntouched_AndTheGamePlaysOnFromMemory(string fault)
    {
        Progress(fx.Folder, 5000, 40f);
        var path = fx.PathOf("save.json");
        // Taken before the lock below, because FileShare.None would make this read fail too.
        var before = File.ReadAllBytes(path);
        int reads = 0;
        FileStream? holder = null;
        // The lock is a real one, held by this process. Missing permission is imitated through the
        // hook, which also counts the attempts, so the number of reads is checked only when there
        // is no holder.
        if (fault.StartsWith("locked")) holder = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        else DurableValueFile.BeforeRead = p => { if (p == path) { reads++; throw new UnauthorizedAccessException($"Access to the path '{p}' is denied."); } };
        try
        {
            var store = new SaveStore(fx.Folder, fx.Clock);

            if (holder is null) Assert.Equal(DurableValueFile.ReadAttempts, reads);
            Assert.False(store.IsPersistent);
            // The fallback 10000 is neither the saved 5000 nor the later 7777, which shows that
            // nothing was taken from the file.
            Assert.Equal(10000, store.LoadInt("Money", 10000));
            store.Save(7777, "Money");                       // the game goes on, in memory
            Assert.Equal(7777, store.LoadInt("Money"));
            var notice = Assert.Single(fx.Notices);
            Assert.Contains("could not be read", notice);
            Assert.Contains("left untouched", notice);
        }
        finally { holder?.Dispose(); DurableValueFile.BeforeRead = null; }

        // These checks come after the finally block, since the lock or the hook would still block
        // the reads. The 7777 must have stayed in memory, and the file must be the same byte for
        // byte.
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(fx.Folder, "*.damaged-*"));
        AssertProgress(new SaveStore(fx.Folder), 5000, 40f);
    }

    [Fact]
    public void SaveBusyForAMoment_IsReadOnARetry()
    {
        Progress(fx.Folder, 5000, 40f);
        var path = fx.PathOf("save.json");
        int reads = 0;
        // Only the first read of this path fails, because the path is compared before the counter
        // goes up. A final count of 2 therefore means one failure and one successful retry, with
        // no further reads.
        DurableValueFile.BeforeRead = p => { if (p == path && ++reads == 1) throw new IOException("The process cannot access the file because it is being used by another process."); };

        var store = new SaveStore(fx.Folder, fx.Clock);

        Assert.Equal(2, reads);
        Assert.True(store.IsPersistent);
        AssertProgress(store, 5000, 40f);
        Assert.Empty(fx.Notices);
    }

    [Fact]
    public void ReadOnlyFolder_LoadsTheSave_AndKeepsChangesInMemory()
    {
        // TryMount gives null where no scratch disk can be mounted; the test then falls back to
        // folder permissions. Either way the save is written before the folder becomes read-only.
        using var disk = ScratchDisk.TryMount(256);
        string folder;
        string? oldMode = null;
        if (disk is not null)
        {
            Progress(disk.Folder, 5000, 40f);
            disk.SetReadOnly(true);
            folder = disk.Folder;
        }
        else
        {
            // without root a folder without write permission does the same; as root only a read-only mount does
            if (OperatingSystem.IsWindows()) return;
            folder = Path.Combine(fx.Folder, "ro");
            Progress(folder, 5000, 40f);
            // Used only as a flag that the permissions were changed; the finally block spells out
            // the mode it restores.
            oldMode = "rwx";
            // Read and execute still allow files to be listed and opened, but nothing can be
            // created, renamed or deleted in the folder.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        try
        {
            var before = File.ReadAllBytes(Path.Combine(folder, "save.json"));
            var store = new SaveStore(folder, fx.Clock);

            AssertProgress(store, 5000, 40f);
            Assert.False(store.IsPersistent);
            store.Save(8000, "Money");
            Assert.Equal(8000, store.LoadInt("Money"));
            Assert.Contains("cannot be written", Assert.Single(fx.Notices));
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder, "save.json")));
        }
        finally
        {
            // Write access must come back even after a failed assertion, or the folder could not
            // be deleted during clean-up.
            if (disk is not null) disk.SetReadOnly(false);
            else if (oldMode is not null && !OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        AssertProgress(new SaveStore(folder), 5000, 40f);
    }

    [Fact]
    public void FullDisk_KeepsTheLastSaveOnDisk_AndSavesAgainOnceThereIsRoom()
    {
        using var disk = ScratchDisk.TryMount(64);
        var folder = disk?.Folder ?? fx.PathOf("disk");
        var store = Progress(folder, 5000, 40f);
        // Without a scratch disk, writes to the folder are made to fail instead. This and Fill
        // come after Progress, so that one complete save is already on disk.
        var injected = disk is null ? StorageFaults.FailWrites(folder) : null;
        disk?.Fill();

        // The last round stores 5000 + 20 = 5020, which memory must hold while the disk still has
        // 5000. Twenty-one failed saves in a row may produce only one notice.
        for (var i = 1; i <= 20; i++) store.Save(5000 + i, "Money");   // a drive's worth of checkpoints
        store.Save(12.5f, "lastfuel");

        Assert.Equal(5020, store.LoadInt("Money"));
        // Opened read-only so that the check itself changes nothing in the folder.
        AssertProgress(new SaveStore(folder, readOnly: true), 5000, 40f);
        var notice = Assert.Single(fx.Notices);
        Assert.Contains("could not be saved", notice);
        Assert.Contains("space", notice);
        Assert.False(File.Exists(store.FilePath + ".tmp"));

        disk?.Free();
        injected?.Dispose();
        // A single save of Money must also bring the 12.5 fuel to disk, which was set while writes
        // were failing. The second notice comes with this recovery.
        store.Save(6000, "Money");

        Assert.Equal(2, fx.Notices.Count);
        AssertProgress(new SaveStore(folder), 6000, 12.5f);
    }

    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "save.json", "pipe" },
        { "preferences.json", "pipe" },
        { "save.json", "device" },
        { "preferences.json", "device" },
        { "save.json", "folder" },
        { "preferences.json", "folder" },
        { "save.json", "huge" },
        { "save.json", "empty" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task FileThatIsNoSave_IsRefusedWithoutReadingIt(string name, string kind)
    {
        var path = fx.PathOf(name);
        switch (kind)
        {
            case "pipe": Assert.True(ScratchDisk.Run("mkfifo", path), "mkfifo"); break;
            // Reading /dev/zero has no end, so a store that reads until the end of the file would
            // not return.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            // The JSON is well formed, and its value alone is MaxFileBytes long, so the text
            // around it pushes the file over the limit.
            case "huge": File.WriteAllBytes(path, Encoding.UTF8.GetBytes("{\"Money\":{\"t\":\"string\",\"v\":\"" + new string('9', DurableValueFile.MaxFileBytes) + "\"}}")); break;
            case "empty": File.WriteAllBytes(path, []); break;
        }

        // a pipe read would wait for ever: open on a worker and give it a few seconds
        var watch = Stopwatch.StartNew();
        Func<int> openAndSave = name == "save.json"
            ? () => { var s = new SaveStore(fx.Folder, fx.Clock); s.Save(3, "Money"); return s.LoadInt("Money"); }
            : () => { var p = new PreferenceStore(fx.Folder, fx.Clock); p.SetInt("Money", 3); return p.GetInt("Money"); };
        var open = Task.Run(openAndSave);
        // The ten seconds only turn a hang into a failure; the stricter limit of 2000 ms below
        // checks the speed.
        var money = await open.WaitAsync(TimeSpan.FromSeconds(10)); // a TimeoutException: the store hung on the file
        Assert.True(watch.ElapsedMilliseconds < 2000, $"took {watch.ElapsedMilliseconds} ms");

        Assert.Equal(3, money);                             // the game goes on
        Assert.Single(fx.Notices);
        // A folder stays where it is and the notice names it as one, while the other kinds are
        // renamed so that the save can create a new file at the path.
        if (kind == "folder")
        {
            Assert.True(Directory.Exists(path));
            Assert.Contains("folder", fx.Notices[0]);
        }
        else
        {
            // moved aside unread, and a fresh file saves again
            var aside = Assert.Single(Directory.GetFileSystemEntries(fx.Folder, name + ".damaged-*"));
            Assert.Contains(Path.GetFileName(aside), fx.Notices[0]);
            Assert.True(new FileInfo(path).Length > 0);
        }
    }

    /// <summary>
    /// Writes the given number of k entries plus Money, so the file holds keys + 1 entries. The
    /// fixed seed gives the same shuffled order on each run, and Money comes last, which also
    /// closes the list after the trailing comma.
    /// </summary>
    private void WriteKeys(int keys)
    {
        var order = Enumerable.Range(0, keys).ToArray();
        new System.Random(5).Shuffle(order);
        var json = new StringBuilder(keys * 32).Append('{');
        foreach (var k in order) json.Append("\"k").Append(k).Append("\":{\"t\":\"int\",\"v\":").Append(k).Append("},");
        json.Append("\"Money\":{\"t\":\"int\",\"v\":5000}}");
        File.WriteAllText(fx.PathOf("save.json"), json.ToString());
    }

    /// <summary>
    /// With Money added, MaxKeys - 1 makes exactly MaxKeys entries, the boundary that must still
    /// load.
    /// </summary>
    [Theory]
    [InlineData(DurableValueFile.MaxKeys - 1, true)]
    [InlineData(450_000, false)]   // as many as fit in the largest file read
    [InlineData(1_000_000, false)] // past the largest file read
    public void SaveWithVeryManyKeysInNoOrder_LoadsOrIsRefusedWellUnderASecond(int keys, bool loads)
    {
        WriteKeys(keys);
        // Keeps one-time start-up cost out of the timing; read-only, so the file is unchanged for
        // the measured open.
        if (loads) new SaveStore(fx.Folder, fx.Clock, readOnly: true); // the first read warms the parser

        var watch = Stopwatch.StartNew();
        var store = new SaveStore(fx.Folder, fx.Clock);
        watch.Stop();

        Assert.True(watch.ElapsedMilliseconds < 700, $"{keys} keys took {watch.ElapsedMilliseconds} ms");
        Assert.Equal(loads ? 5000 : -1, store.LoadInt("Money", -1));
        if (loads)
        {
            Assert.Equal(keys - 1, store.LoadInt("k" + (keys - 1)));
            Assert.Empty(fx.Notices);
        }
        else
        {
            // A file that is too large and one with too many keys give different warnings. At a
            // rough 20 bytes an entry, 450,000 keys count as 9,000,000 bytes and 1,000,000 keys as
            // 20,000,000, and that estimate picks the word to look for.
            Assert.Contains(keys * 20L > DurableValueFile.MaxFileBytes ? "MB" : "keys", Assert.Single(fx.Lines, l => l.Level == LogLevel.Warning).Message);
            Assert.Single(Directory.GetFiles(fx.Folder, "save.json.damaged-*"));
        }
    }

    [Fact]
    public void ReadOnlyStore_ReadsTheSaveAndNeverWritesOrMovesAnything()
    {
        Progress(fx.Folder, 5000, 40f);
        // A normal store removes a leftover .tmp when it opens; a read-only one must leave it,
        // since another process may still be writing it.
        File.WriteAllText(fx.PathOf("save.json.tmp"), "another copy is halfway through this");
        var before = File.ReadAllBytes(fx.PathOf("save.json"));

        var second = new SaveStore(fx.Folder, fx.Clock, readOnly: true);
        AssertProgress(second, 5000, 40f);
        // Both calls must return without an exception and leave the two files as they were.
        second.Save(1, "Money");
        second.DeleteAll();

        Assert.Equal(before, File.ReadAllBytes(fx.PathOf("save.json")));
        Assert.Equal("another copy is halfway through this", File.ReadAllText(fx.PathOf("save.json.tmp")));
        Assert.Empty(fx.Notices);
    }
}
