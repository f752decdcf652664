using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lintas.Platform.Core;

namespace Lintas.Platform.Storage;

/// <summary>
/// A typed key-value map kept whole in memory and mirrored to one JSON file. Each entry is stored as
/// <c>{"t": type, "v": value}</c> so a value comes back with the type it was saved with. Every change is
/// on disk when the call returns: the whole map goes to a temporary file in the same folder, is flushed
/// to the device, then renamed over the old file, so a crash leaves either the old or the new file.
/// Values are int, float, bool, string, Vector3 or Quaternion. Saves happen while driving, so a save of a
/// value type allocates nothing once the first write sized the buffers: entries are overwritten in place,
/// keys are kept sorted as they come and go, and the JSON goes through one kept writer and buffer.
/// </summary>
internal sealed class DurableValueFile
{
    private const string TempSuffix = ".tmp";

    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // A local file read by people, never embedded in HTML: keep non-ASCII names legible.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Sorted, so the file lists keys in ordinal order without sorting on every write.
    private SortedList<string, Entry> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly ArrayBufferWriter<byte> buffer = new();
    private readonly Utf8JsonWriter json;
    private readonly string owner;
    private readonly string what;
    private readonly string tempPath;
    private bool persistent;
    private bool lastWriteFailed;
    // while above zero, changes stay in memory and one write at the end puts them all on disk together
    private int batchDepth;
    private bool batchDirty;

    public DurableValueFile(string owner, string folder, string fileName, IClock clock, string what, bool readOnly)
    {
        this.owner = owner;
        this.what = what;
        json = new Utf8JsonWriter(buffer, writerOptions);
        if (string.IsNullOrWhiteSpace(folder) || !IsPlainFileName(fileName))
        {
            Log.Error($"{owner}: folder '{folder}' or file name '{fileName}' is not usable; values are kept in memory only and will be lost on exit.");
            FilePath = tempPath = "";
            return;
        }
        FilePath = Path.Combine(folder, fileName);
        tempPath = FilePath + TempSuffix;
        if (readOnly)
        {
            // another copy of the game owns the folder: read what it has, never write or move anything
            Log.Info($"{owner}: reading '{FilePath}' without saving; changes last until exit.");
            Load(clock, mayMoveAside: false, quiet: true);
            return;
        }
        persistent = PrepareFolder(folder);
        if (persistent) Load(clock, mayMoveAside: true, quiet: false);
        else if (Directory.Exists(folder))
        {
            // a read-only folder (a locked-down account, a full or read-only disk): play on with what it holds
            Load(clock, mayMoveAside: false, quiet: false);
            Notice(StorageNotice.FolderReadOnly, [what], $"The folder of your {what} cannot be written. Your {what} was loaded, but changes last only until you quit.");
        }
        else Notice(StorageNotice.FolderUnusable, [what], $"The folder for your {what} cannot be used. Changes last only until you quit.");
    }

    /// <summary>Largest file read back; the game writes a few kilobytes, so anything past this is not its save.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Most keys a file may hold; the game's own saves hold a few hundred.</summary>
    public const int MaxKeys = 100_000;

    /// <summary>How often a file that exists but cannot be read (locked, no permission) is tried before giving up.</summary>
    public const int ReadAttempts = 3;

    private const int RetryPauseMs = 150;

    /// <summary>Test hook: runs before each read of a store's file with its path and may throw to stand for a failing read.</summary>
    internal static Action<string>? BeforeRead;

    // The name comes from code, but it must never steer the file outside its folder.
    private static bool IsPlainFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".."
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(['/', '\\']) < 0;

    public string FilePath { get; }

    /// <summary>False when the folder could not be used; the map then lives in memory only.</summary>
    public bool IsPersistent { get { lock (gate) return persistent; } }

    public static bool IsSupported(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(bool) || type == typeof(string)
        || type == typeof(Vector3) || type == typeof(Quaternion);

    public bool Contains(string key) { lock (gate) return values.ContainsKey(key); }

    /// <summary>
    /// Copies the value under <paramref name="key"/> out while holding the lock (entries change in place).
    /// False when the key is missing (<paramref name="storedType"/> null) or holds another type (its type).
    /// </summary>
    public bool TryGet<T>(string key, out T value, out Type? storedType)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var entry))
            {
                value = default!;
                storedType = null;
                return false;
            }
            storedType = entry.Type;
            return entry.TryRead(out value);
        }
    }

    /// <summary><typeparamref name="T"/> must pass <see cref="IsSupported"/> and a string must not be null.</summary>
    public void Set<T>(string key, T value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var entry))
            {
                if (entry.Holds(value)) return;
                entry.Store(value);
            }
            else values.Add(key, Entry.Of(value));
            Write();
        }
    }

    /// <summary>Starts a group of changes that reach the disk in one write (groups nest; the outermost end writes).</summary>
    public void BeginBatch()
    {
        lock (gate) batchDepth++;
    }

    /// <summary>Ends a group started by <see cref="BeginBatch"/>; the outermost end writes once if anything changed.</summary>
    public void EndBatch()
    {
        lock (gate)
        {
            if (batchDepth == 0) return;
            if (--batchDepth > 0 || !batchDirty) return;
            batchDirty = false;
            Write();
        }
    }

    public void Remove(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) Write();
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            values.Clear();
            Write();
        }
    }

    private bool PrepareFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(tempPath))
            {
                // Left by a crash before the rename; the real file still holds the last complete save.
                File.Delete(tempPath);
                Log.Info($"{owner}: removed an unfinished write '{tempPath}'.");
            }
            using (new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"{owner}: cannot use folder '{folder}' ({e.Message}); values are kept in memory only and will be lost on exit.");
            return false;
        }
    }

    // Only a file that was read and found malformed is moved aside. One that exists but cannot be read now
    // (locked by a backup tool, no permission) is left alone and nothing is written over it this run.
    private void Load(IClock clock, bool mayMoveAside, bool quiet)
    {
        var name = Path.GetFileName(FilePath);
        if (Directory.Exists(FilePath))
        {
            Refuse(quiet, $"'{FilePath}' is a folder, not a file", StorageNotice.IsFolder, [what, name],
                $"{name} is a folder, not a file: your {what} was not loaded and will not be saved this time.");
            return;
        }
        var info = new FileInfo(FilePath);
        if (!info.Exists) return;
        // A pipe or a device reports no length, and opening a pipe waits for a writer that never comes:
        // nothing of length 0 is opened. An empty regular file holds nothing either.
        if (info.Length == 0) { Unusable(clock, mayMoveAside, quiet, "it is empty, or a pipe or device rather than a file"); return; }
        if (info.Length > MaxFileBytes) { Unusable(clock, mayMoveAside, quiet, $"it is {info.Length / (1024 * 1024)} MB, more than a save can be"); return; }

        byte[]? bytes = null;
        for (var attempt = 1; bytes is null; attempt++)
        {
            try { bytes = ReadBounded(FilePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt < ReadAttempts) { Thread.Sleep(RetryPauseMs); continue; }
                Refuse(quiet, $"'{FilePath}' cannot be read ({e.Message}); it is left untouched", StorageNotice.Unreadable, [what, name],
                    $"Your {what} could not be read ({name} is in use or not readable). The game goes on without saving; the file is left untouched.");
                return;
            }
        }
        if (bytes.Length > MaxFileBytes) { Unusable(clock, mayMoveAside, quiet, "it grew past the size a save can be while it was read"); return; }
        try { values = Parse(bytes); }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Unusable(clock, mayMoveAside, quiet, e.Message, plain: "it is damaged");
        }
    }

    private static byte[] ReadBounded(string path)
    {
        BeforeRead?.Invoke(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var bytes = new byte[Math.Min(stream.Length, MaxFileBytes + 1L)];
        int read = 0, n;
        while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0) read += n;
        return read == bytes.Length ? bytes : bytes[..read];
    }

    // Not read, and nothing written: the file stays as it is.
    private void Refuse(bool quiet, string reason, StorageNotice kind, string[] args, string notice)
    {
        persistent = false;
        values.Clear();
        if (quiet) { Log.Warn($"{owner}: {reason}."); return; }
        Log.Error($"{owner}: {reason}; values are kept in memory only.");
        Notice(kind, args, notice);
    }

    // plain: the reason in the player's words where the logged one is the parser's.
    private void Unusable(IClock clock, bool mayMoveAside, bool quiet, string reason, string? plain = null)
    {
        values.Clear();
        if (!mayMoveAside)
        {
            persistent = false;
            if (quiet) Log.Warn($"{owner}: '{FilePath}' is damaged ({reason}).");
            else
            {
                Log.Error($"{owner}: '{FilePath}' is damaged ({reason}) and cannot be moved aside here; starting from defaults in memory only.");
                Notice(StorageNotice.UnusableReadOnly, [what, plain ?? reason], $"Your {what} file could not be used ({plain ?? reason}) and its folder cannot be written: starting from defaults, and changes last only until you quit.");
            }
            return;
        }
        MoveAside(clock, reason, plain ?? reason);
    }

    private static void Notice(StorageNotice kind, string[] args, string text) => StorageNotices.Raise(kind, args, text);

    // The system's words without the path the runtime appends ("No space left on device : '/x/save.json.tmp'").
    private static string Reason(Exception e)
    {
        var message = e.Message;
        int path = message.IndexOf(" : '", StringComparison.Ordinal);
        return (path > 0 ? message[..path] : message).TrimEnd('.');
    }

    private void MoveAside(IClock clock, string reason, string plain)
    {
        var stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{FilePath}.damaged-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            Log.Warn($"{owner}: '{FilePath}' is damaged ({reason}); moved it to '{target}' and starting from defaults.");
            Notice(StorageNotice.MovedAside, [what, plain, Path.GetFileName(target)], $"Your {what} file could not be used ({plain}). It was kept as {Path.GetFileName(target)}, and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing now would destroy the only copy of the old values.
            persistent = false;
            Log.Error($"{owner}: '{FilePath}' is damaged ({reason}) and could not be moved aside ({e.Message}); "
                + "starting from defaults in memory only.");
            Notice(StorageNotice.DamagedStuck, [what], $"Your {what} file is damaged and could not be moved aside: starting from defaults, and changes last only until you quit.");
        }
    }

    private void Write()
    {
        if (batchDepth > 0) { batchDirty = true; return; }
        if (!persistent) return;
        buffer.ResetWrittenCount();
        json.Reset();
        Serialize(json, values);
        json.Flush();
        try
        {
            DurableWrite.WriteAll(tempPath, buffer.WrittenSpan);
            File.Move(tempPath, FilePath, overwrite: true);
            if (lastWriteFailed)
            {
                Log.Info($"{owner}: writing '{FilePath}' works again.");
                Notice(StorageNotice.SavingAgain, [what], $"Your {what} is being saved again.");
            }
            lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDeleteTemp();
            if (!lastWriteFailed)
            {
                Log.Error($"{owner}: could not write '{FilePath}' ({e.Message}); the value is kept in memory only.");
                Notice(StorageNotice.SaveFailed, [what, Reason(e)], $"Your {what} could not be saved ({Reason(e)}). The game goes on and the last saved {what} is kept; it is saved again once writing works.");
            }
            lastWriteFailed = true;
        }
    }

    private void TryDeleteTemp()
    {
        try { File.Delete(tempPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    internal static void Serialize(Utf8JsonWriter writer, SortedList<string, Entry> map)
    {
        writer.WriteStartObject();
        for (var i = 0; i < map.Count; i++)
        {
            writer.WriteStartObject(map.GetKeyAtIndex(i));
            var entry = map.GetValueAtIndex(i);
            switch (entry.Kind)
            {
                case ValueKind.Int:
                    writer.WriteString("t", "int");
                    writer.WriteNumber("v", entry.Int);
                    break;
                case ValueKind.Float:
                    writer.WriteString("t", "float");
                    writer.WritePropertyName("v");
                    WriteFloat(writer, entry.Float);
                    break;
                case ValueKind.Bool:
                    writer.WriteString("t", "bool");
                    writer.WriteBoolean("v", entry.Bool);
                    break;
                case ValueKind.String:
                    writer.WriteString("t", "string");
                    writer.WriteString("v", entry.Text);
                    break;
                case ValueKind.Vector3:
                    var v = entry.Vector3;
                    writer.WriteString("t", "vector3");
                    writer.WriteStartArray("v");
                    WriteFloat(writer, v.X); WriteFloat(writer, v.Y); WriteFloat(writer, v.Z);
                    writer.WriteEndArray();
                    break;
                case ValueKind.Quaternion:
                    var q = entry.Quaternion;
                    writer.WriteString("t", "quaternion");
                    writer.WriteStartArray("v");
                    WriteFloat(writer, q.X); WriteFloat(writer, q.Y); WriteFloat(writer, q.Z); WriteFloat(writer, q.W);
                    writer.WriteEndArray();
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    // JSON has no NaN or infinity; those go as the invariant names (the kept symbols, not a new string
    // per write). Finite values use the writer's shortest round-trip form.
    private static void WriteFloat(Utf8JsonWriter writer, float f)
    {
        if (float.IsFinite(f)) writer.WriteNumberValue(f);
        else
        {
            var invariant = NumberFormatInfo.InvariantInfo;
            writer.WriteStringValue(float.IsNaN(f) ? invariant.NaNSymbol
                : f > 0 ? invariant.PositiveInfinitySymbol : invariant.NegativeInfinitySymbol);
        }
    }

    /// <summary>
    /// The map in the file's bytes; throws <see cref="FormatException"/> or <see cref="JsonException"/> on any flaw.
    /// Keys are gathered first and sorted once: inserting them one by one into the sorted list costs a shift
    /// per key, which is minutes for a file of a million keys in no order. More than <see cref="MaxKeys"/> is
    /// no save of this game and is refused.
    /// </summary>
    internal static SortedList<string, Entry> Parse(byte[] bytes)
    {
        var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var entry in root.EnumerateObject())
        {
            if (map.Count >= MaxKeys) throw new FormatException($"it holds more than {MaxKeys:N0} keys");
            var e = entry.Value;
            if (e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String
                || !e.TryGetProperty("v", out var v))
                throw new FormatException($"entry '{entry.Name}' is not {{\"t\":..., \"v\":...}}");
            map[entry.Name] = t.GetString() switch
            {
                "int" => Entry.Of(v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Bad(entry.Name)),
                "float" => Entry.Of(ReadFloat(v, entry.Name)),
                "bool" => Entry.Of(v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad(entry.Name) }),
                "string" => Entry.Of(v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad(entry.Name)),
                "vector3" => Entry.Of(ReadVector3(v, entry.Name)),
                "quaternion" => Entry.Of(ReadQuaternion(v, entry.Name)),
                var other => throw new FormatException($"entry '{entry.Name}' has unknown type '{other}'"),
            };
        }
        return new SortedList<string, Entry>(map, StringComparer.Ordinal);
    }

    private static Vector3 ReadVector3(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Bad(key);
        return new Vector3(ReadFloat(v[0], key), ReadFloat(v[1], key), ReadFloat(v[2], key));
    }

    private static Quaternion ReadQuaternion(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4) throw Bad(key);
        return new Quaternion(ReadFloat(v[0], key), ReadFloat(v[1], key), ReadFloat(v[2], key), ReadFloat(v[3], key));
    }

    private static float ReadFloat(JsonElement v, string key)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        if (v.ValueKind == JsonValueKind.String)
        {
            switch (v.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw Bad(key);
    }

    private static FormatException Bad(string key) => new($"entry '{key}' has a value that does not match its type");

    internal enum ValueKind : byte { Int, Float, Bool, String, Vector3, Quaternion }

    /// <summary>
    /// One stored value. A save of the key overwrites the entry in place, so it must never leave this
    /// class: readers copy out under the file's lock.
    /// </summary>
    internal sealed class Entry
    {
        public ValueKind Kind;
        public int Int;
        public float Float;
        public bool Bool;
        public string? Text;
        public Vector3 Vector3;
        public Quaternion Quaternion;

        public static Entry Of<T>(T value)
        {
            var entry = new Entry();
            entry.Store(value);
            return entry;
        }

        /// <summary>The type a caller saved, for messages about a mismatch.</summary>
        public Type Type => Kind switch
        {
            ValueKind.Int => typeof(int),
            ValueKind.Float => typeof(float),
            ValueKind.Bool => typeof(bool),
            ValueKind.String => typeof(string),
            ValueKind.Vector3 => typeof(Vector3),
            _ => typeof(Quaternion),
        };

        // Unsafe.As reinterprets T as the type just tested for; a cast through object would box in
        // unoptimised code.
        public void Store<T>(T value)
        {
            Text = null;
            if (typeof(T) == typeof(int)) { Kind = ValueKind.Int; Int = Unsafe.As<T, int>(ref value); }
            else if (typeof(T) == typeof(float)) { Kind = ValueKind.Float; Float = Unsafe.As<T, float>(ref value); }
            else if (typeof(T) == typeof(bool)) { Kind = ValueKind.Bool; Bool = Unsafe.As<T, bool>(ref value); }
            else if (typeof(T) == typeof(string)) { Kind = ValueKind.String; Text = Unsafe.As<T, string>(ref value); }
            else if (typeof(T) == typeof(Vector3)) { Kind = ValueKind.Vector3; Vector3 = Unsafe.As<T, Vector3>(ref value); }
            else if (typeof(T) == typeof(Quaternion)) { Kind = ValueKind.Quaternion; Quaternion = Unsafe.As<T, Quaternion>(ref value); }
            else throw new ArgumentException($"values of type {typeof(T).Name} cannot be stored", nameof(value));
        }

        public bool TryRead<T>(out T value)
        {
            value = default!;
            if (typeof(T) == typeof(int) && Kind == ValueKind.Int) Unsafe.As<T, int>(ref value) = Int;
            else if (typeof(T) == typeof(float) && Kind == ValueKind.Float) Unsafe.As<T, float>(ref value) = Float;
            else if (typeof(T) == typeof(bool) && Kind == ValueKind.Bool) Unsafe.As<T, bool>(ref value) = Bool;
            else if (typeof(T) == typeof(string) && Kind == ValueKind.String) Unsafe.As<T, string>(ref value) = Text!;
            else if (typeof(T) == typeof(Vector3) && Kind == ValueKind.Vector3) Unsafe.As<T, Vector3>(ref value) = Vector3;
            else if (typeof(T) == typeof(Quaternion) && Kind == ValueKind.Quaternion) Unsafe.As<T, Quaternion>(ref value) = Quaternion;
            else return false;
            return true;
        }

        /// <summary>
        /// True when the entry already holds exactly <paramref name="value"/>: same type and, for floats,
        /// the same bits (so 0 and -0 differ and NaN equals itself), sparing a write.
        /// </summary>
        public bool Holds<T>(T value)
        {
            if (typeof(T) == typeof(int)) return Kind == ValueKind.Int && Int == Unsafe.As<T, int>(ref value);
            if (typeof(T) == typeof(float)) return Kind == ValueKind.Float && Same(Float, Unsafe.As<T, float>(ref value));
            if (typeof(T) == typeof(bool)) return Kind == ValueKind.Bool && Bool == Unsafe.As<T, bool>(ref value);
            if (typeof(T) == typeof(string)) return Kind == ValueKind.String && string.Equals(Text, Unsafe.As<T, string>(ref value), StringComparison.Ordinal);
            if (typeof(T) == typeof(Vector3))
            {
                var v = Unsafe.As<T, Vector3>(ref value);
                return Kind == ValueKind.Vector3 && Same(Vector3.X, v.X) && Same(Vector3.Y, v.Y) && Same(Vector3.Z, v.Z);
            }
            if (typeof(T) == typeof(Quaternion))
            {
                var q = Unsafe.As<T, Quaternion>(ref value);
                return Kind == ValueKind.Quaternion && Same(Quaternion.X, q.X) && Same(Quaternion.Y, q.Y) && Same(Quaternion.Z, q.Z) && Same(Quaternion.W, q.W);
            }
            return false;
        }

        private static bool Same(float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y);
    }
}
