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

    /// <summary>Every facility under <paramref name="root"/> (a built map's root), in hierarchy order; empty for null.</summary>
    public static List<MapFacility> Under(GameObject? root)
    {
        var list = new List<MapFacility>();
        if (!root) return list;
        var facilities = root!.transform.Find("Facilities");
        if (facilities is null) return list;
        for (int i = 0; i < facilities.childCount; i++)
            if (facilities.GetChild(i).GetComponent<MapFacility>() is { } f) list.Add(f);
        return list;
    }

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
