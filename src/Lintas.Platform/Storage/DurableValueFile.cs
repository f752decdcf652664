using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lintas.Platform.Core;

namespace Lintas.Platform.Storage;

/// <summary>
/// A typed key-value map kept whole in memory and mirrored to one JSON file. Each entry is stored as
/// <c>{"t": type, "v": value}</c> so a value comes back with the type it was saved with. Every change is
/// on disk when the call returns: the whole map goes to a temporary file in the same folder, is flushed
/// to the device, then renamed over the old file, so a crash leaves either the old or the new file.
/// Values are boxed int, float, bool, string, Vector3 or Quaternion.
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

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly string owner;
    private readonly string tempPath;
    private bool persistent;
    private bool lastWriteFailed;

    public DurableValueFile(string owner, string folder, string fileName, IClock clock)
    {
        this.owner = owner;
        if (string.IsNullOrWhiteSpace(folder) || !IsPlainFileName(fileName))
        {
            Log.Error($"{owner}: folder '{folder}' or file name '{fileName}' is not usable; values are kept in memory only and will be lost on exit.");
            FilePath = tempPath = "";
            return;
        }
        FilePath = Path.Combine(folder, fileName);
        tempPath = FilePath + TempSuffix;
        persistent = PrepareFolder(folder);
        if (persistent) Load(clock);
    }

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

    public bool TryGet(string key, out object? value) { lock (gate) return values.TryGetValue(key, out value); }

    public void Set(string key, object value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && SameBits(old, value)) return;
            values[key] = value;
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

    private void Load(IClock clock)
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            Parse(bytes, values);
            return;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            MoveAside(clock, e.Message);
        }
    }

    private void MoveAside(IClock clock, string reason)
    {
        var stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{FilePath}.damaged-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            Log.Warn($"{owner}: '{FilePath}' is damaged ({reason}); moved it to '{target}' and starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing now would destroy the only copy of the old values.
            persistent = false;
            Log.Error($"{owner}: '{FilePath}' is damaged ({reason}) and could not be moved aside ({e.Message}); "
                + "starting from defaults in memory only.");
        }
    }

    private void Write()
    {
        if (!persistent) return;
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, writerOptions)) Serialize(writer, values);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, FilePath, overwrite: true);
            if (lastWriteFailed) Log.Info($"{owner}: writing '{FilePath}' works again.");
            lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDeleteTemp();
            if (!lastWriteFailed) Log.Error($"{owner}: could not write '{FilePath}' ({e.Message}); the value is kept in memory only.");
            lastWriteFailed = true;
        }
    }

    private void TryDeleteTemp()
    {
        try { File.Delete(tempPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool SameBits(object a, object b) => (a, b) switch
    {
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (Vector3 x, Vector3 y) => Same(x.X, y.X) && Same(x.Y, y.Y) && Same(x.Z, y.Z),
        (Quaternion x, Quaternion y) => Same(x.X, y.X) && Same(x.Y, y.Y) && Same(x.Z, y.Z) && Same(x.W, y.W),
        _ => a.Equals(b),
    };

    private static bool Same(float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y);

    internal static void Serialize(Utf8JsonWriter writer, Dictionary<string, object> map)
    {
        var keys = new string[map.Count];
        map.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        writer.WriteStartObject();
        foreach (var key in keys)
        {
            writer.WriteStartObject(key);
            switch (map[key])
            {
                case int i:
                    writer.WriteString("t", "int");
                    writer.WriteNumber("v", i);
                    break;
                case float f:
                    writer.WriteString("t", "float");
                    writer.WritePropertyName("v");
                    WriteFloat(writer, f);
                    break;
                case bool b:
                    writer.WriteString("t", "bool");
                    writer.WriteBoolean("v", b);
                    break;
                case string s:
                    writer.WriteString("t", "string");
                    writer.WriteString("v", s);
                    break;
                case Vector3 v:
                    writer.WriteString("t", "vector3");
                    writer.WriteStartArray("v");
                    WriteFloat(writer, v.X); WriteFloat(writer, v.Y); WriteFloat(writer, v.Z);
                    writer.WriteEndArray();
                    break;
                case Quaternion q:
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

    // JSON has no NaN or infinity; those go as the invariant names. Finite values use the writer's
    // shortest round-trip form.
    private static void WriteFloat(Utf8JsonWriter writer, float f)
    {
        if (float.IsFinite(f)) writer.WriteNumberValue(f);
        else writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Fills <paramref name="map"/> from the file's bytes; throws <see cref="FormatException"/> or <see cref="JsonException"/> on any flaw.</summary>
    internal static void Parse(byte[] bytes, Dictionary<string, object> map)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var entry in root.EnumerateObject())
        {
            var e = entry.Value;
            if (e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String
                || !e.TryGetProperty("v", out var v))
                throw new FormatException($"entry '{entry.Name}' is not {{\"t\":..., \"v\":...}}");
            map[entry.Name] = t.GetString() switch
            {
                "int" => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Bad(entry.Name),
                "float" => ReadFloat(v, entry.Name),
                "bool" => v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad(entry.Name) },
                "string" => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad(entry.Name),
                "vector3" => ReadVector3(v, entry.Name),
                "quaternion" => ReadQuaternion(v, entry.Name),
                var other => throw new FormatException($"entry '{entry.Name}' has unknown type '{other}'"),
            };
        }
    }

    private static object ReadVector3(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Bad(key);
        return new Vector3(ReadFloat(v[0], key), ReadFloat(v[1], key), ReadFloat(v[2], key));
    }

    private static object ReadQuaternion(JsonElement v, string key)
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
}
