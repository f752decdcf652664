/*
 * Exercises the key-value save store against real files in the fixture's folder: round trips,
 * damaged files, failing writes, batches and allocation. The usual path is to save through one
 * store and read through a second one opened on the same folder, because the first would also
 * answer from memory. The fixture supplies a clock, whose time shows up in the names of damaged
 * copies, and collects log lines, so many tests also check what was logged and how often.
 * SaveStore.Current is static and is cleared again by the one test that sets it.
 */
using System.Text;
using Lintas.Platform.Storage;

namespace Lintas.Platform.Tests.Storage;

public sealed class SaveStoreTests : IDisposable
{
    private readonly StorageFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Stands for a restart of the game: a new store reads the folder afresh. Earlier stores are
    /// not closed first, so several may be open on one file.
    /// </summary>
    private SaveStore Open() => new(fx.Folder, fx.Clock);

    /// <summary>
    /// Compares bits because -0f and 0f are equal as numbers, so an ordinary comparison would miss
    /// a lost sign.
    /// </summary>
    private static void AssertSameBits(float expected, float actual) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));

    /// <summary>
    /// Values that are easily lost in text: fractions that need enough digits, the smallest and
    /// largest floats, negative zero, and NaN and the infinities, which JSON numbers cannot
    /// express. 16777217 is 2^24 + 1 and is already rounded to 16777216 as a float.
    /// </summary>
    private static readonly float[] edgeFloats =
        [0.1f, -0f, float.Epsilon, float.MaxValue, -float.MinValue, 1f / 3f, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    [Theory]
    [InlineData("")]
    [InlineData("id-ID")]
    public void Save_EveryTypeSurvivesRestart_UnderCulture(string culture)
    {
        var text = "Rp 10.000,50 \"Jalan\" \\ ñ 🚌\n";
        var position = new Vector3(1234.5678f, -0.001f, 1e-30f);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 2.2f);
        StorageFixture.InCulture(culture, () =>
        {
            // Makes sure the machine really formats with a decimal comma here; without that
            // culture data the id-ID case would prove nothing.
            if (culture != "") Assert.Equal(",", System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
            var store = Open();
            store.Save(int.MinValue, "Min");
            store.Save(10000, "Money");
            store.Save(true, "Tutorial");
            store.Save(text, "Name");
            store.Save(position, "BusPosition");
            store.Save(rotation, "BusRotation");
            for (var i = 0; i < edgeFloats.Length; i++) store.Save(edgeFloats[i], "F" + i);
        });

        // Read back under the invariant culture: a culture-bound writer would not survive this.
        var reopened = Open();
        Assert.Equal(int.MinValue, reopened.Load<int>("Min"));
        Assert.Equal(10000, reopened.LoadInt("Money"));
        Assert.True(reopened.LoadBool("Tutorial"));
        Assert.Equal(text, reopened.LoadString("Name"));
        Assert.Equal(position, reopened.LoadVector3("BusPosition"));
        Assert.Equal(rotation, reopened.LoadQuaternion("BusRotation"));
        // The default of 99 is not among the expected values, so a missing key cannot pass for a
        // stored one.
        for (var i = 0; i < edgeFloats.Length; i++) AssertSameBits(edgeFloats[i], reopened.LoadFloat("F" + i, 99f));
        Assert.DoesNotContain("0,1", File.ReadAllText(reopened.FilePath));
        Assert.False(File.Exists(reopened.FilePath + ".tmp"));
        Assert.Empty(fx.Lines);
    }

    /// <summary>
    /// A key holds one value of one type: after the string replaces the int, asking for an int
    /// gives the caller's default, 7.
    /// </summary>
    [Fact]
    public void Save_OverwritesAndChangesType_WhenKeyExists()
    {
        var store = Open();
        store.Save(5, "Level");
        store.Save(6, "Level");
        store.Save("six", "Level");
        Assert.Equal("six", Open().LoadString("Level"));
        Assert.Equal(7, Open().LoadInt("Level", 7));
    }

    /// <summary>
    /// No save follows either delete, so the reopened stores show that deleting writes the file by
    /// itself. A missing key is ignored without a log line.
    /// </summary>
    [Fact]
    public void Delete_RemovesDurably_AndIgnoresMissingKeys()
    {
        var store = Open();
        store.Save(1, "A");
        store.Save(2, "B");
        store.Delete("Missing");
        store.Delete("A");
        Assert.False(Open().Exists("A"));
        Assert.Equal(2, Open().LoadInt("B"));

        store.DeleteAll();
        var reopened = Open();
        Assert.False(reopened.Exists("B"));
        Assert.Equal(-1, reopened.LoadInt("B", -1));
        Assert.Empty(fx.Lines);
    }

    /// <summary>
    /// The complete save stays in save.json while save.json.tmp holds whatever a crash left.
    /// Opening must read the first, whatever the second contains, and remove the second; the later
    /// save shows the temp path can be used again.
    /// </summary>
    [Theory]
    [InlineData("{\"Money\":{\"t\":\"int\",\"v\":99")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("")]
    public void Open_KeepsLastCompleteSave_WhenCrashLeftTempFile(string tempContent)
    {
        Open().Save(10000, "Money");
        File.WriteAllText(fx.PathOf("save.json.tmp"), tempContent);

        var reopened = Open();

        Assert.Equal(10000, reopened.LoadInt("Money"));
        Assert.False(File.Exists(fx.PathOf("save.json.tmp")));
        reopened.Save(20000, "Money");
        Assert.Equal(20000, Open().LoadInt("Money"));
    }

    /// <summary>
    /// Some of these are broken JSON, others parse but break the entry format: no type tag, an
    /// unknown type, a string or a fraction for an int, a vector of two parts, a quaternion part
    /// that is not a number.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "{\n  \"Money\": {\n    \"t\": \"int\",\n    \"v\": 100",      // truncated mid-write
        "",
        "[1, 2]",
        "{\"Money\": 100}",
        "{\"Money\": {\"t\": \"int\", \"v\": \"100\"}}",
        "{\"Money\": {\"t\": \"int\", \"v\": 1.5}}",
        "{\"Money\": {\"t\": \"long\", \"v\": 100}}",
        "{\"Pos\": {\"t\": \"vector3\", \"v\": [1, 2]}}",
        "{\"Rot\": {\"t\": \"quaternion\", \"v\": [1, 2, 3, \"x\"]}}",
        "{\"Money\": {\"v\": 100}}",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Open_MovesDamagedFileAside_AndStartsFromDefaults(string content)
    {
        File.WriteAllText(fx.PathOf("save.json"), content);

        var store = Open();

        // The suffix is the fixture clock's time, so the name can be predicted. The damaged text
        // must survive unchanged, both now and after the new save below.
        var aside = fx.PathOf("save.json.damaged-20240102-030405");
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(store.FilePath));
        Assert.Equal(7, store.LoadInt("Money", 7));
        var line = Assert.Single(fx.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(aside, line.Message);

        store.Save(1, "Money");
        Assert.Equal(1, Open().LoadInt("Money"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// The clock gives the same time for both opens, so the two copies want the same name; the
    /// second gets -2 added instead of overwriting the first.
    /// </summary>
    [Fact]
    public void Open_KeepsEarlierDamagedCopies_WhenDamagedTwiceInOneSecond()
    {
        File.WriteAllText(fx.PathOf("save.json"), "first");
        Open();
        File.WriteAllText(fx.PathOf("save.json"), "second");
        Open();
        Assert.Equal("first", File.ReadAllText(fx.PathOf("save.json.damaged-20240102-030405")));
        Assert.Equal("second", File.ReadAllText(fx.PathOf("save.json.damaged-20240102-030405-2")));
    }

    [Fact]
    public void Load_ReturnsDefaultAndWarnsOncePerKey_WhenTypeDiffers()
    {
        var store = Open();
        store.Save("sepuluh", "Money");
        store.Save(3, "Level");

        Assert.Equal(7, store.Load("Money", 7));
        Assert.Equal(8, store.LoadInt("Money", 8));
        Assert.Equal(2.5f, store.LoadFloat("Level", 2.5f));
        Assert.Equal(1.5, store.Load("Level", 1.5)); // double is not a stored type

        // The two Money reads share one warning and the two Level reads account for the other two:
        // one for asking a float of an int, one for double, which the store does not support. A
        // mismatch leaves the stored value alone, as the last line checks.
        Assert.Equal(3, fx.Count(LogLevel.Warning));
        Assert.Single(fx.Lines, l => l.Message.Contains("'Money'"));
        Assert.Equal("sepuluh", store.LoadString("Money"));
    }

    [Fact]
    public void Calls_LogAndDoNothing_WhenKeyOrValueIsBad()
    {
        var store = Open();
        store.Save(1, null!);
        store.Save(1, "");
        store.Save<string>(null!, "Name");
        store.Save(1.5, "Double");
        store.Delete(null!);
        Assert.False(store.Exists(""));
        Assert.Equal(4, store.Load(null!, 4));

        Assert.False(File.Exists(store.FilePath));
        Assert.False(store.Exists("Name"));
        Assert.False(store.Exists("Double"));
        // Three saves with a bad key or value, one of an unsupported type and one delete make five
        // warnings. The minimum leaves room for Exists and Load to warn as well.
        Assert.True(fx.Count(LogLevel.Warning) >= 5);
        Assert.DoesNotContain(fx.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Store_KeepsValuesInMemory_WhenFolderIsUnusable()
    {
        // A plain file stands where a parent folder is needed, so creating the folder fails
        // whatever the user's permissions are.
        var blocker = fx.PathOf("not-a-folder");
        File.WriteAllText(blocker, "x");

        var store = new SaveStore(Path.Combine(blocker, "data"), fx.Clock);
        store.Save(5, "Money");

        Assert.False(store.IsPersistent);
        Assert.Equal(5, store.LoadInt("Money"));
        // Opening and saving both meet the unusable folder, yet only one error may be logged.
        Assert.Single(fx.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Open_CreatesMissingFolders()
    {
        var nested = Path.Combine(fx.Folder, "a", "b");
        new SaveStore(nested).Save(1, "X");
        Assert.Equal(1, new SaveStore(nested).LoadInt("X"));
    }

    /// <summary>
    /// Setting null clears the static store, and the next read makes a fallback that later reads
    /// return again, so two reads give one warning. The fallback has a folder of its own, which is
    /// deleted here. The finally block clears Current so later tests do not get a store on this
    /// fixture's folder.
    /// </summary>
    [Fact]
    public void Current_IsNeverNull_AndWarnsOnceWhenUnset()
    {
        try
        {
            SaveStore.Current = null!;
            var fallback = SaveStore.Current;
            Assert.Same(fallback, SaveStore.Current);
            Assert.True(fallback.IsPersistent);
            Assert.Single(fx.Lines, l => l.Level == LogLevel.Warning);
            Directory.Delete(Path.GetDirectoryName(fallback.FilePath)!, recursive: true);

            var mine = Open();
            SaveStore.Current = mine;
            Assert.Same(mine, SaveStore.Current);
        }
        finally { SaveStore.Current = null!; }
    }

    /// <summary>
    /// The patterns allow any white space, so this fixes only the structure and the tags; the exact
    /// layout is checked by the test on rewriting an earlier file.
    /// </summary>
    [Fact]
    public void File_IsReadableJsonWithTypeTags()
    {
        var store = Open();
        store.Save(10000, "Money");
        store.Save(new Vector3(1, 2, 3), "Pos");
        var json = File.ReadAllText(store.FilePath, Encoding.UTF8);
        Assert.Matches("\"Money\":\\s*\\{\\s*\"t\":\\s*\"int\",\\s*\"v\":\\s*10000\\s*\\}", json);
        Assert.Matches("\"Pos\":\\s*\\{\\s*\"t\":\\s*\"vector3\",\\s*\"v\":\\s*\\[\\s*1,\\s*2,\\s*3\\s*\\]", json);
    }

    // A file as the store writes it; every later version must read it and rewrite it byte for byte alike.
    private const string WrittenEarlier = """
        {
          "Money": {
            "t": "int",
            "v": 10000
          },
          "Name": {
            "t": "string",
            "v": "Rp 10.000,50 \"Jalan\" \\ ñ \uD83D\uDE8C\n"
          },
          "Pos": {
            "t": "vector3",
            "v": [
              1234.5677,
              -0.001,
              1E-30
            ]
          },
          "Rot": {
            "t": "quaternion",
            "v": [
              -0.12088711,
              0.51838005,
              0.78667486,
              0.31274784
            ]
          },
          "Speed": {
            "t": "float",
            "v": "-Infinity"
          },
          "b": {
            "t": "bool",
            "v": false
          },
          "ünïcode-kéy": {
            "t": "int",
            "v": 1
          }
        }
        """;

    /// <summary>
    /// What the edits in the test below must produce. Keys are in ordinal order, capitals before
    /// small letters, so Mute lands between Money and Name, and a comes after Speed. NaN is quoted
    /// because JSON has no such number, negative zero keeps its sign, and 16777217 appears as
    /// 16777216. Rot is not touched and must keep its digits.
    /// </summary>
    private const string RewrittenEarlier = """
        {
          "Money": {
            "t": "int",
            "v": 20000
          },
          "Mute": {
            "t": "bool",
            "v": true
          },
          "Name": {
            "t": "int",
            "v": 3
          },
          "Pos": {
            "t": "vector3",
            "v": [
              "NaN",
              -0,
              16777216
            ]
          },
          "Rot": {
            "t": "quaternion",
            "v": [
              -0.12088711,
              0.51838005,
              0.78667486,
              0.31274784
            ]
          },
          "Speed": {
            "t": "float",
            "v": 0.33333334
          },
          "a": {
            "t": "string",
            "v": "Tol"
          },
          "ünïcode-kéy": {
            "t": "int",
            "v": 1
          }
        }
        """;

    /// <summary>
    /// Raw string literals take their line breaks from the source file, so they are changed to the
    /// platform's before comparing with the file. GetBytes adds no byte order mark, so the file
    /// must not have one either.
    /// </summary>
    private static byte[] FileBytes(string text) => Encoding.UTF8.GetBytes(text.ReplaceLineEndings(Environment.NewLine));

    [Fact]
    public void File_KeepsItsExactLayout_WhenAnEarlierFileIsReadAndRewritten()
    {
        File.WriteAllBytes(fx.PathOf("save.json"), FileBytes(WrittenEarlier));

        var store = Open();
        Assert.Equal("Rp 10.000,50 \"Jalan\" \\ ñ 🚌\n", store.LoadString("Name"));
        // The file says 1234.5677 and the test 1234.5678, but floats near 1234 lie about 0.00012
        // apart and both texts give the same one.
        Assert.Equal(new Vector3(1234.5678f, -0.001f, 1e-30f), store.LoadVector3("Pos"));
        Assert.Equal(float.NegativeInfinity, store.LoadFloat("Speed"));

        // In place, a new key sorting in between, a type change, a removal, another new key.
        store.Save(20000, "Money");
        store.Save(new Vector3(float.NaN, -0f, 16777217f), "Pos");
        store.Save(3, "Name");
        store.Save(true, "Mute");
        store.Delete("b");
        store.Save(1f / 3f, "Speed");
        store.Save("Tol", "a");

        Assert.Equal(FileBytes(RewrittenEarlier), File.ReadAllBytes(store.FilePath));
        Assert.Equal(3, Open().LoadInt("Name"));
        Assert.Empty(fx.Lines);
    }

    [Fact]
    public void Save_AllocatesNothing_WhenAKeyKeepsItsType()
    {
        var store = Open();
        for (var i = 0; i < 40; i++) store.Save(i, "livery-" + i);
        // Made up front so that the string case measures the store and not the building of its own
        // argument.
        string[] maps = ["Bandung", "Jakarta"];
        (string Name, Action<int> Save)[] saves =
        [
            ("Vector3", n => store.Save(new Vector3(n, -0.5f * n, 1e-3f * n), "lastposition")),
            ("Quaternion", n => store.Save(new Quaternion(n, 0.25f, -n, 1f), "lastrotation")),
            ("float", n => store.Save(100f - 0.01f * n, "lastfuel")),
            ("int", n => store.Save(n * 1000, "income")),
            ("bool", n => store.Save(n % 2 == 0, "mute")),
            ("string", n => store.Save(maps[n % 2], "lastmap")),
        ];
        const int Count = 100;
        // The runtime makes one SafeFileHandle object per opened file (64 B on .NET 10); a save is an event and
        // may have its handle, but must allocate nothing beyond it.
        var handleBytes = BytesToOpenHandles(fx.PathOf("probe.tmp"), Count);

        var report = new List<string>();
        foreach (var (name, save) in saves)
        {
            // Three unmeasured saves first create the key with its type and take one-time costs
            // such as JIT, which are not what this test limits.
            for (var n = 0; n < 3; n++) save(n);
            long before = Lintas.TestSupport.AllocationCounter.Start();
            for (var n = 1; n <= Count; n++) save(n);
            // What is left after taking off the cost of the file handles must be zero or less.
            // Failing kinds are collected so that one run names them together.
            long extra = GC.GetAllocatedBytesForCurrentThread() - before - handleBytes;
            if (extra > 0) report.Add($"{name}: {extra} B");
        }

        Assert.True(report.Count == 0, $"allocated beyond {Count} file handles ({handleBytes} B) over {Count} saves: " + string.Join(", ", report));
        var reopened = Open();
        // The last save used n = 100, so income is 100000 and the even index picks Bandung. This
        // shows the measured saves really reached the disk.
        Assert.Equal(new Vector3(Count, -0.5f * Count, 1e-3f * Count), reopened.LoadVector3("lastposition"));
        Assert.Equal(Count * 1000, reopened.LoadInt("income"));
        Assert.Equal("Bandung", reopened.LoadString("lastmap"));
        Assert.Equal(39, reopened.LoadInt("livery-39"));
    }

    /// <summary>
    /// Measures what opening and closing a file costs on this runtime, so the test does not depend
    /// on a fixed handle size. One open goes before the count to keep first-call costs out, and the
    /// probe file is deleted afterwards.
    /// </summary>
    private static long BytesToOpenHandles(string path, int count)
    {
        static void OpenOnce(string path) { using (File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None)) { } }
        OpenOnce(path);
        long before = Lintas.TestSupport.AllocationCounter.Start();
        for (var i = 0; i < count; i++) OpenOnce(path);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        File.Delete(path);
        return bytes;
    }

    /// <summary>
    /// With the folder deleted, both saves fail on disk but stay readable, and only the first
    /// failure is logged. Once the folder is back, the next save writes the whole content, so Pos,
    /// last saved during the outage, is in the file too. An Info line marks the recovery.
    /// </summary>
    [Fact]
    public void Save_KeepsValuesInMemoryAndLogsOnce_WhileTheFolderIsGone()
    {
        var folder = Path.Combine(fx.Folder, "data");
        var store = new SaveStore(folder, fx.Clock);
        store.Save(1, "Money");
        Directory.Delete(folder, recursive: true);

        store.Save(2, "Money");
        store.Save(new Vector3(1, 2, 3), "Pos");

        Assert.Equal(2, store.LoadInt("Money"));
        Assert.Equal(new Vector3(1, 2, 3), store.LoadVector3("Pos"));
        var error = Assert.Single(fx.Lines);
        Assert.Equal(LogLevel.Error, error.Level);

        Directory.CreateDirectory(folder);
        store.Save(3, "Money");

        Assert.Equal(LogLevel.Info, fx.Lines[^1].Level);
        var reopened = new SaveStore(folder, fx.Clock);
        Assert.Equal(3, reopened.LoadInt("Money"));
        Assert.Equal(new Vector3(1, 2, 3), reopened.LoadVector3("Pos"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Fact]
    public void Save_FailsCleanly_WhileAnotherCopyOfTheGameIsWritingTheSameFile()
    {
        var store = Open();
        store.Save(1, "Money");
        // FileShare.None keeps the temp file to this stream, so the store cannot open it and its
        // save fails before save.json is touched: memory says 2, disk still says 1. The 6 bytes
        // are the length of the half-written text.
        using (var other = File.Open(store.FilePath + ".tmp", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            other.Write("{\"half"u8);
            other.Flush();
            store.Save(2, "Money"); // the other copy holds the half-written file: ours must not interleave with it
            Assert.Equal(2, store.LoadInt("Money"));
            Assert.Equal(LogLevel.Error, Assert.Single(fx.Lines).Level);
            Assert.Equal(1, Open().LoadInt("Money"));
            Assert.Equal(6, other.Length); // not truncated under the other copy's feet
        }
        store.Save(3, "Money");
        Assert.Equal(3, Open().LoadInt("Money"));
    }

    /// <summary>
    /// Changes in a batch are seen at once by this store but reach the disk only when the outermost
    /// batch is disposed. DurableWrite.Writes counts the writes: ending the inner batch adds none,
    /// ending the outer one adds exactly one for both values. Deleting the absent velg key does no
    /// harm.
    /// </summary>
    [Fact]
    public void Batch_WritesOnceAtTheOutermostEnd_AndReadsInsideSeeTheNewValues()
    {
        var store = Open();
        store.Save(10000, "Money");
        long before = DurableWrite.Writes;
        using (store.BeginBatch())
        {
            store.Save(9000, "Money");
            using (store.BeginBatch()) store.Save(true, "livery-3");
            store.Delete("velg");
            Assert.Equal(9000, store.LoadInt("Money"));
            Assert.Equal(before, DurableWrite.Writes);
            Assert.Equal(10000, Open().LoadInt("Money")); // not on disk yet
        }
        Assert.Equal(before + 1, DurableWrite.Writes);
        var reopened = Open();
        Assert.Equal(9000, reopened.LoadInt("Money"));
        Assert.True(reopened.LoadBool("livery-3"));

        using (store.BeginBatch()) { }
        Assert.Equal(before + 1, DurableWrite.Writes); // nothing changed, nothing written
    }
}
