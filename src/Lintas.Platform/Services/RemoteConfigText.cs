using System.Text.Json;

namespace Lintas.Platform.Services;

/// <summary>
/// Reads a remote configuration document: a JSON array of text entries, or an object whose "entries" member
/// is that array (other members are notes for whoever edits the file). Anything else is refused with a
/// message a player or server admin can act on; nothing here throws.
/// </summary>
public static class RemoteConfigText
{
    /// <summary>Largest document read (the real one is a few kilobytes).</summary>
    public const int MaxChars = 1 << 20;

    /// <summary>Most entries kept; the game reads the first 31.</summary>
    public const int MaxEntries = 256;

    /// <summary>Longest single entry (addresses and messages are far shorter).</summary>
    public const int MaxEntryChars = 4096;

    private static readonly JsonDocumentOptions options = new() { MaxDepth = 8, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static bool TryParse(string? text, out string[] entries, out string error)
    {
        entries = [];
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "the configuration is empty"; return false; }
        if (text.Length > MaxChars) { error = $"the configuration is larger than {MaxChars / 1024} KB"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(text, options);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object)
            {
                if (!root.TryGetProperty("entries", out root)) { error = "the configuration has no \"entries\" list"; return false; }
            }
            if (root.ValueKind != JsonValueKind.Array) { error = "the configuration's entries are not a list"; return false; }
            int count = root.GetArrayLength();
            if (count > MaxEntries) { error = $"the configuration has {count} entries, more than {MaxEntries}"; return false; }
            var list = new string[count];
            int i = 0;
            foreach (var e in root.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String) { error = $"entry {i} is {Describe(e.ValueKind)}, not text"; return false; }
                string s = e.GetString() ?? "";
                if (s.Length > MaxEntryChars) { error = $"entry {i} is longer than {MaxEntryChars} characters"; return false; }
                list[i++] = s;
            }
            entries = list;
            return true;
        }
        catch (JsonException ex)
        {
            // the reader's own message is long and technical; where it went wrong is what an editor needs
            string at = ex.LineNumber is long line ? $" at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "";
            error = ex.Message.Contains("depth", StringComparison.OrdinalIgnoreCase)
                ? $"the configuration is nested deeper than {options.MaxDepth} levels{at}"
                : $"the configuration is not valid JSON{at}";
            return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "not text",
    };
}
