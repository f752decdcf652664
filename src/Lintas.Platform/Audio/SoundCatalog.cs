using Lintas.Platform.Core;

namespace Lintas.Platform.Audio;

/// <summary>
/// Every sound the game can play, by the name the game uses, with its category. All are synthesised by
/// <see cref="SoundSynth"/>; no audio files exist.
/// </summary>
public static class SoundCatalog
{
    public const string UI = "UI";
    public const string Vehicle = "Vehicle";
    public const string Klakson = "Klakson";
    public const string Telolet = "Telolet";
    public const string Environment = "Environment";
    public const string Crowd = "Crowd";
    public const string Railway = "Railway";

    /// <summary>Number of distinct horns ("Klakson-1".."Klakson-6").</summary>
    public const int KlaksonCount = 6;

    /// <summary>Number of distinct telolet melodies ("Telolet-1".."Telolet-8").</summary>
    public const int TeloletCount = 8;

    private static readonly SoundItem[] items = BuildItems();
    private static readonly Dictionary<string, SoundItem> byName = BuildIndex();

    /// <summary>All categories, in a fixed order.</summary>
    public static IReadOnlyList<string> Categories { get; } = [UI, Vehicle, Klakson, Telolet, Environment, Crowd, Railway];

    /// <summary>All items, in a fixed order.</summary>
    public static IReadOnlyList<SoundItem> Items => items;

    /// <summary>Finds an item by exact (case-sensitive) name; false for null or unknown names.</summary>
    public static bool TryGet(string? name, out SoundItem item)
    {
        if (name is not null && byName.TryGetValue(name, out var found)) { item = found; return true; }
        item = null!;
        return false;
    }

    public static bool Has(string? name) => name is not null && byName.ContainsKey(name);

    /// <summary>The item's category, or null for an unknown name.</summary>
    public static string? CategoryOf(string? name) => TryGet(name, out var item) ? item.Category : null;

    public static bool IsCategory(string? category)
    {
        if (category is null) return false;
        foreach (var c in Categories)
            if (c == category) return true;
        return false;
    }

    /// <summary>True when the name is known; otherwise logs once per name and operation and returns false.</summary>
    public static bool Check(string? name, string operation)
    {
        if (Has(name)) return true;
        Log.WarnOnce("audio.unknown." + operation + "." + (name ?? "<null>"),
            $"Audio: {operation}: unknown sound '{name ?? "<null>"}', ignored.");
        return false;
    }

    /// <summary>True when the category is known; otherwise logs once per category and operation and returns false.</summary>
    public static bool CheckCategory(string? category, string operation)
    {
        if (IsCategory(category)) return true;
        Log.WarnOnce("audio.unknowncategory." + operation + "." + (category ?? "<null>"),
            $"Audio: {operation}: unknown category '{category ?? "<null>"}', ignored.");
        return false;
    }

    private static SoundItem[] BuildItems()
    {
        var list = new List<SoundItem>
        {
            new("Button_OK", UI, false),
            new("Get_Money", UI, false),
            new("Use_Money", UI, false),
            new("Camera_Click", UI, false),

            new("Bus_Door", Vehicle, false),
            new("Bus_Brake", Vehicle, false),
            new("Empty_Fuel", Vehicle, false),
            new("Wiper_Up", Vehicle, false),
            new("Wiper_Down", Vehicle, false),
            new("Winker_1", Vehicle, false),
            new("Winker_2", Vehicle, false),
            new("Spok2", Vehicle, false),
            new("Engine_Loop", Vehicle, true),
            new("Engine_Start", Vehicle, false),
            new("Engine_Stop", Vehicle, false),

            new("Police_Peluit", Environment, false),
            new("Rain", Environment, true),
            new("Thunder", Environment, false),
            new("Toll_Beep", Environment, false),
            new("Gate_Motor", Environment, false),

            new("Bocah_Cheer", Crowd, false),
            new("Chant", Crowd, false),

            new("Railway_Bell", Railway, true),
            new("Train_Horn", Railway, false),
            new("Train_Pass", Railway, false),
        };
        for (int i = 1; i <= KlaksonCount; i++) list.Add(new(KlaksonName(i), Klakson, false));
        for (int i = 1; i <= TeloletCount; i++) list.Add(new(TeloletName(i), Telolet, false));
        return list.ToArray();
    }

    /// <summary>"Klakson-<paramref name="index"/>" (1-based), the name the game plays a horn by.</summary>
    public static string KlaksonName(int index) => "Klakson-" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Telolet-<paramref name="index"/>" (1-based).</summary>
    public static string TeloletName(int index) => "Telolet-" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Dictionary<string, SoundItem> BuildIndex()
    {
        var map = new Dictionary<string, SoundItem>(StringComparer.Ordinal);
        foreach (var item in items) map.Add(item.Name, item);
        return map;
    }
}
