using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// Meshes and textures built once per kind and shared by every instance. Entries whose asset was
/// destroyed are rebuilt on the next request. Safe to call from a loading thread.
/// </summary>
internal static class ModelCache
{
    private static readonly Dictionary<string, Object> entries = new();
    private static readonly object gate = new();

    public static T Get<T>(string key, Func<T> build) where T : Object
    {
        lock (gate)
        {
            if (entries.TryGetValue(key, out var o) && o is T t && t) return t;
        }
        var made = build();
        lock (gate)
        {
            if (entries.TryGetValue(key, out var o) && o is T t && t) return t;
            entries[key] = made;
        }
        return made;
    }

    /// <summary>Several meshes that are built together (one pass over a body) under one key.</summary>
    public static Mesh[] GetSet(string key, int count, Func<Mesh[]> build)
    {
        lock (gate)
        {
            var all = true;
            var set = new Mesh[count];
            for (int i = 0; i < count && all; i++)
            {
                if (entries.TryGetValue(key + "#" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), out var o) && o is Mesh m && m) set[i] = m;
                else all = false;
            }
            if (all) return set;
        }
        var made = build();
        lock (gate)
        {
            for (int i = 0; i < made.Length; i++)
                entries[key + "#" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = made[i];
        }
        return made;
    }

    public static void Clear()
    {
        lock (gate) entries.Clear();
    }
}
