using System.Text.Json;
using System.Text.Json.Serialization;
using Lintas.Platform.Core;

namespace Lintas.Platform.Net;

/// <summary>
/// JSON for saves, remote configuration and map data, bound by public field and property name
/// (case-sensitive). Missing members keep the defaults the type gives them, unknown members are
/// skipped, numbers are read and written culture-invariantly. Nothing here throws: bad input gives
/// a default value and one log line naming the type and where the text went wrong.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions compact = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions indented = CreateOptions(indented: true);

    /// <summary>Reads a <typeparamref name="T"/>; on malformed or empty text logs one warning and returns default.</summary>
    public static T? FromJson<T>(string json)
    {
        if (TryFromJson<T>(json, out var value, out var error)) return value;
        Log.Warn(error);
        return default;
    }

    /// <summary>Reads a <typeparamref name="T"/> without logging; <paramref name="error"/> is "" on success.</summary>
    public static bool TryFromJson<T>(string json, out T? value, out string error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = $"JSON for {TypeName(typeof(T))} is empty";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, compact);
            error = "";
            return true;
        }
        catch (JsonException ex)
        {
            var reason = ex.Message;
            int cut = reason.IndexOf(" Path: ", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            var where = ex.LineNumber.HasValue
                ? $" at line {ex.LineNumber + 1}, position {ex.BytePositionInLine + 1}"
                : "";
            var path = string.IsNullOrEmpty(ex.Path) ? "" : $" ({ex.Path})";
            error = $"JSON for {TypeName(typeof(T))} is malformed{where}{path}: {reason}";
            return false;
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = $"JSON for {TypeName(typeof(T))} cannot be read: {ex.Message}";
            return false;
        }
    }

    /// <summary>Writes <paramref name="obj"/>'s public fields and properties; "" with a log line for null or an unwritable value.</summary>
    public static string ToJson(object? obj, bool pretty = false)
    {
        if (obj == null)
        {
            Log.Warn("JsonUtility.ToJson: object is null; wrote nothing");
            return "";
        }
        try
        {
            return JsonSerializer.Serialize(obj, obj.GetType(), pretty ? indented : compact);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warn($"JsonUtility.ToJson: {TypeName(obj.GetType())} cannot be written: {ex.Message}");
            return "";
        }
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            WriteIndented = indented,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    private static string TypeName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        int tick = name.IndexOf('`');
        if (tick > 0) name = name[..tick];
        var args = type.GetGenericArguments();
        var parts = new string[args.Length];
        for (int i = 0; i < args.Length; i++) parts[i] = TypeName(args[i]);
        return $"{name}<{string.Join(", ", parts)}>";
    }
}
