using System.Globalization;
using Lintas.Platform.Physics;

namespace Lintas.Game.World;

/// <summary>
/// A facility the map builder placed in a town or connection scene: its kind (one of
/// <see cref="Content.Maps.FacilityKinds"/>), its root object with the markers and volumes the builder gave it, and
/// the file's scene values as invariant text (numbers as written, booleans "true"/"false"). The one record a
/// facility's subsystem reads in its <c>Attach</c>; see <see cref="FacilityBindings"/>.
/// </summary>
public sealed record TownFacility(string Kind, GameObject Object, IReadOnlyDictionary<string, string> Values)
{
    /// <summary>The town or road scene the facility belongs to.</summary>
    public string Town { get; init; } = "";

    /// <summary>The facility's id in its map file.</summary>
    public string Id { get; init; } = "";

    /// <summary>The text the file gives it (a gateway's town name, a gate's label); empty when none.</summary>
    public string Label { get; init; } = "";

    /// <summary>The road it stands on and how far along it (units), and its side ("left", "right", "both" or empty).</summary>
    public string Road { get; init; } = "";
    public float Distance { get; init; }
    public string Side { get; init; } = "";

    /// <summary>The scene a detector loads; empty for other kinds.</summary>
    public string Scene { get; init; } = "";

    public bool Has(string key) => Values.ContainsKey(key);

    /// <summary>The value as written; <paramref name="fallback"/> when absent or blank.</summary>
    public string Value(string key, string fallback) => Values.TryGetValue(key, out var v) && !string.IsNullOrWhiteSpace(v) ? v : fallback;

    /// <summary>A finite invariant number; <paramref name="fallback"/> when absent, and also (with a log line) when malformed, NaN or infinite.</summary>
    public float Float(string key, float fallback)
    {
        if (!Values.TryGetValue(key, out var v) || string.IsNullOrWhiteSpace(v)) return fallback;
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        Malformed(key, v, "a finite number");
        return fallback;
    }

    /// <summary>A whole invariant number; <paramref name="fallback"/> when absent, and also (with a log line) when malformed.</summary>
    public int Int(string key, int fallback)
    {
        if (!Values.TryGetValue(key, out var v) || string.IsNullOrWhiteSpace(v)) return fallback;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
        Malformed(key, v, "a whole number");
        return fallback;
    }

    /// <summary>"true" or "false"; <paramref name="fallback"/> when absent, and also (with a log line) for anything else.</summary>
    public bool Bool(string key, bool fallback)
    {
        if (!Values.TryGetValue(key, out var v) || string.IsNullOrWhiteSpace(v)) return fallback;
        if (v == "true") return true;
        if (v == "false") return false;
        Malformed(key, v, "true or false");
        return fallback;
    }

    /// <summary>A value written "x,y,z" (finite invariant numbers); <paramref name="fallback"/> when absent, and also (with a log line) when malformed.</summary>
    public Vector3 VectorValue(string key, Vector3 fallback)
    {
        if (!Values.TryGetValue(key, out var v)) return fallback;
        var parts = v.Split(',');
        if (parts.Length == 3
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float z)
            && float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z))
            return new Vector3(x, y, z);
        Malformed(key, v, "x,y,z");
        return fallback;
    }

    /// <summary>
    /// The facility's trigger volume: the box the builder gave it, or a new one of <paramref name="defaultSize"/>; a
    /// "size" value ("x,y,z") overrides either.
    /// </summary>
    public BoxCollider TriggerVolume(Vector3 defaultSize)
    {
        var box = Object.GetComponent<BoxCollider>() ?? Object.AddComponent<BoxCollider>();
        box.size = VectorValue("size", box.size == Vector3.One ? defaultSize : box.size);
        box.isTrigger = true;
        return box;
    }

    private void Malformed(string key, string value, string expected) =>
        Log.Warn($"{Kind} facility {(Object ? Object.name : Id)}: '{key}' = '{value}' is not {expected}; the default is used");
}
