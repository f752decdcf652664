using System.Globalization;

namespace Lintas.Game.Content.Maps;

/// <summary>
/// Marks a facility object placed from a map file: its kind, id, town, the scene a detector loads, where it stands
/// along its road, and the file's scene values. Game classes added to the same object later read their settings
/// here; it has no behaviour of its own.
/// </summary>
public sealed class MapFacility : Component
{
    public string kind = "";
    public string id = "";
    public string town = "";
    public string scene = "";
    public string label = "";
    public string road = "";
    public float distance;
    public string side = "";
    /// <summary>Scene values as invariant text (numbers as written in the file, booleans "true"/"false").</summary>
    public Dictionary<string, string> values = new(StringComparer.Ordinal);

    public bool Has(string key) => values.ContainsKey(key);

    /// <summary>The value as a number, or <paramref name="fallback"/> when absent or not a number.</summary>
    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public bool GetBool(string key, bool fallback = false) =>
        values.TryGetValue(key, out var s) ? s == "true" || (s != "false" && fallback) : fallback;

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var s) ? s : fallback;
}
