using System.Globalization;

namespace Lintas.Game.World;

/// <summary>
/// A facility the map builder placed in a town scene: its kind ("towndetector", "checkpoint",
/// "spawnpoint", "quality group", "tree container", "LOD zone", ...), its object and its values by name.
/// </summary>
public sealed record TownFacility(string Kind, GameObject Object, IReadOnlyDictionary<string, string> Values)
{
    /// <summary>The town or road scene the facility belongs to; set by <see cref="MapScenes"/>.</summary>
    public string Town { get; init; } = "";

    public string Value(string key, string fallback) => Values.TryGetValue(key, out var v) && !string.IsNullOrWhiteSpace(v) ? v : fallback;

    /// <summary>A value written "x,y,z" (invariant numbers); <paramref name="fallback"/> when absent or malformed.</summary>
    public Vector3 VectorValue(string key, Vector3 fallback)
    {
        if (!Values.TryGetValue(key, out var v)) return fallback;
        var parts = v.Split(',');
        if (parts.Length == 3
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float z)
            && float.IsFinite(x + y + z))
            return new Vector3(x, y, z);
        Log.Warn($"{Kind} facility {Object.name}: '{key}' = '{v}' is not x,y,z");
        return fallback;
    }
}
