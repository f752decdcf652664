using System.Globalization;
using System.Text.Json;
using Lintas.Game.Core;
using Lintas.Game.Lobby;
using Lintas.Platform.Storage;

namespace Lintas.Game.Cloud;

/// <summary>
/// Reading, checking, making and restoring cloud records. A record from outside is read member by member:
/// unknown members are ignored, a known member of the wrong kind (or a record that is no JSON object, too
/// long or too deeply nested) refuses the whole record with a reason, and nothing is written. A record that
/// reads is then held to what the game can hold: money within 0 to the money limit, each flag list cut to
/// its garage list, free items unlocked. A restore writes everything in one durable save.
/// </summary>
public static class CloudRecord
{
    /// <summary>Largest record taken (a real one is under a kilobyte).</summary>
    public const int MaxRecordChars = 256 * 1024;

    /// <summary>Deepest nesting taken; a record is two levels deep.</summary>
    public const int MaxDepth = 8;

    private static readonly JsonDocumentOptions options = new() { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false };

    /// <summary>
    /// Reads an envelope (<see cref="CloudData"/> JSON whose player_data holds the <see cref="GameData"/> JSON).
    /// False with <paramref name="problem"/> (a sentence for the log; the player is told the record is unreadable)
    /// when it cannot be taken.
    /// </summary>
    public static bool TryReadEnvelope(string? text, out CloudData envelope, out GameData data, out string problem)
    {
        envelope = new CloudData();
        data = new GameData();
        if (!TryObject(text, out var root, out problem)) return false;
        using (root)
        {
            var e = root!.RootElement;
            if (!TryString(e, "player_data", out var inner, out problem)) return false;
            if (!TryString(e, "last_update", out var stamp, out problem)) return false;
            envelope.player_data = inner;
            envelope.last_update = stamp;
        }
        return TryReadGameData(envelope.player_data, out data, out problem);
    }

    /// <summary>Reads a <see cref="GameData"/> JSON text and holds it to the garage (<see cref="Validate"/>).</summary>
    public static bool TryReadGameData(string? text, out GameData data, out string problem)
    {
        data = new GameData();
        if (!TryObject(text, out var doc, out problem)) return false;
        using (doc)
        {
            var e = doc!.RootElement;
            if (!TryNumber(e, "player_money", out double money, out problem)
                || !TryNumber(e, "player_upgrade_shd", out double shd, out problem)
                || !TryNumber(e, "player_buy_sdd", out double sdd, out problem)
                || !TryFlags(e, "player_liveries", data.player_liveries, out problem)
                || !TryFlags(e, "player_velg", data.player_velg, out problem)
                || !TryFlags(e, "player_bumper_depan", data.player_bumper_depan, out problem)
                || !TryFlags(e, "player_bumper_belakang", data.player_bumper_belakang, out problem)
                || !TryFlags(e, "player_strobe", data.player_strobe, out problem)
                || !TryFlags(e, "player_klakson", data.player_klakson, out problem)
                || !TryFlags(e, "player_telolet", data.player_telolet, out problem))
                return false;
            data.player_money = (int)Math.Clamp(Math.Floor(money), 0, MoneyManager.MAX_MONEY);
            data.player_upgrade_shd = shd == 1 ? 1 : 0;
            data.player_buy_sdd = sdd == 1 ? 1 : 0;
        }
        Validate(data);
        return true;
    }

    /// <summary>
    /// Holds a record to what the game can take: money within 0…<see cref="MoneyManager.MAX_MONEY"/>, flags 1 or 0,
    /// each list no longer than its garage list, and the free items unlocked.
    /// </summary>
    public static GameData Validate(GameData d)
    {
        d.player_money = Math.Clamp(d.player_money, 0, MoneyManager.MAX_MONEY);
        d.player_upgrade_shd = d.player_upgrade_shd == 1 ? 1 : 0;
        d.player_buy_sdd = d.player_buy_sdd == 1 ? 1 : 0;
        Hold(d.player_liveries ??= new(), CloudCatalogue.Liveries, CloudCatalogue.FreeLiveries);
        Hold(d.player_velg ??= new(), CloudCatalogue.Velgs, CloudCatalogue.FreeVelgs);
        Hold(d.player_klakson ??= new(), CloudCatalogue.Klaksons, CloudCatalogue.FreeKlaksons);
        Hold(d.player_telolet ??= new(), CloudCatalogue.Telolets, CloudCatalogue.FreeTelolets);
        Hold(d.player_bumper_depan ??= new(), CloudCatalogue.FrontBumpers, 0);
        Hold(d.player_bumper_belakang ??= new(), CloudCatalogue.RearBumpers, 0);
        Hold(d.player_strobe ??= new(), CloudCatalogue.Strobes, 0);
        return d;
    }

    private static void Hold(List<int> flags, int length, int free)
    {
        if (flags.Count > length) flags.RemoveRange(length, flags.Count - length);
        for (int i = 0; i < flags.Count; i++) flags[i] = flags[i] == 1 || i < free ? 1 : 0;
        // a shorter list leaves the later flags as they are, but a free item is never locked
        for (int i = flags.Count; i < Math.Min(free, length); i++) flags.Add(1);
    }

    /// <summary>The player's progress as it stands in the save file.</summary>
    public static GameData FromLocal()
    {
        static List<int> Flags(int n, int free, Func<int, bool> unlocked)
        {
            var list = new List<int>(n);
            for (int i = 0; i < n; i++) list.Add(i < free || unlocked(i) ? 1 : 0);
            return list;
        }
        return new GameData
        {
            player_money = Math.Clamp(MoneyManager.Money, 0, MoneyManager.MAX_MONEY),
            player_upgrade_shd = SaveManager.SHD_Upgraded ? 1 : 0,
            player_buy_sdd = SaveManager.SDD_Unlocked ? 1 : 0,
            player_liveries = Flags(CloudCatalogue.Liveries, CloudCatalogue.FreeLiveries, SaveManager.IsLiveryUnlocked),
            player_velg = Flags(CloudCatalogue.Velgs, CloudCatalogue.FreeVelgs, SaveManager.IsVelgUnlocked),
            player_klakson = Flags(CloudCatalogue.Klaksons, CloudCatalogue.FreeKlaksons, SaveManager.IsKlaksonUnlocked),
            player_telolet = Flags(CloudCatalogue.Telolets, CloudCatalogue.FreeTelolets, SaveManager.IsTeloletUnlocked),
            player_bumper_depan = Flags(CloudCatalogue.FrontBumpers, 0, SaveManager.IsFBumperUnlocked),
            player_bumper_belakang = Flags(CloudCatalogue.RearBumpers, 0, SaveManager.IsRBumperUnlocked),
            player_strobe = Flags(CloudCatalogue.Strobes, 0, SaveManager.IsStroboUnlocked),
        };
    }

    /// <summary>An envelope of the local progress stamped with <paramref name="utc"/>.</summary>
    public static CloudData Envelope(GameData data, DateTime utc) => new()
    {
        player_data = Platform.Net.JsonUtility.ToJson(data),
        last_update = utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Writes a checked record into the save file in one durable save: money, the SHD upgrade and SDD purchase,
    /// and the unlock flag of every index the record holds (later indices are left as they are). Chosen
    /// accessories, settings and statistics are untouched.
    /// </summary>
    public static void Restore(GameData data)
    {
        Validate(data);
        var store = SaveStore.Current;
        using (store.BeginBatch())
        {
            store.Save(data.player_money, MoneyManager.MONEY_KEY);
            SaveManager.SHD_Upgraded = data.player_upgrade_shd == 1;
            SaveManager.SDD_Unlocked = data.player_buy_sdd == 1;
            Write(store, SaveManager.UNLOCKED_LIVERY, data.player_liveries);
            Write(store, SaveManager.UNLOCKED_VELG, data.player_velg);
            Write(store, SaveManager.UNLOCKED_F_BUMPER, data.player_bumper_depan);
            Write(store, SaveManager.UNLOCKED_R_BUMPER, data.player_bumper_belakang);
            Write(store, SaveManager.UNLOCKED_KLAKSON, data.player_klakson);
            Write(store, SaveManager.UNLOCKED_TELOLET, data.player_telolet);
            Write(store, SaveManager.UNLOCKED_STROBO, data.player_strobe);
        }
        Log.Info($"Cloud: restored money {data.player_money.ToString(CultureInfo.InvariantCulture)} and the garage unlocks");
    }

    private static void Write(SaveStore store, string prefix, List<int> flags)
    {
        for (int i = 0; i < flags.Count; i++) store.Save(flags[i] == 1, prefix + i.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Counts of unlocked items as the panel shows them: liveries, horns (both kinds), rims, bumpers (both), strobes.</summary>
    public static (int Liveries, int Horns, int Velgs, int Bumpers, int Strobes) Counts(GameData d) =>
        (Ones(d.player_liveries), Ones(d.player_klakson) + Ones(d.player_telolet), Ones(d.player_velg),
         Ones(d.player_bumper_depan) + Ones(d.player_bumper_belakang), Ones(d.player_strobe));

    private static int Ones(List<int>? list)
    {
        int n = 0;
        if (list != null) foreach (int f in list) if (f == 1) n++;
        return n;
    }

    /// <summary>"last_update" made fit to show: a date in the reader's form, or null when it is none.</summary>
    public static DateTime? Stamp(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 40) return null;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : null;
    }

    private static bool TryObject(string? text, out JsonDocument? doc, out string problem)
    {
        doc = null;
        if (string.IsNullOrWhiteSpace(text)) { problem = "the record is empty"; return false; }
        if (text.Length > MaxRecordChars) { problem = $"the record is {text.Length} characters long, more than {MaxRecordChars}"; return false; }
        try { doc = JsonDocument.Parse(text, options); }
        catch (JsonException ex) { problem = "the record is not JSON (" + Short(ex.Message) + ")"; return false; }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            problem = $"the record is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
            doc.Dispose();
            doc = null;
            return false;
        }
        problem = "";
        return true;
    }

    private static bool TryString(JsonElement e, string name, out string value, out string problem)
    {
        value = "";
        if (!e.TryGetProperty(name, out var p)) { problem = $"the record has no {name}"; return false; }
        if (p.ValueKind != JsonValueKind.String) { problem = $"{name} is a {Kind(p)}, not text"; return false; }
        value = p.GetString() ?? "";
        problem = "";
        return true;
    }

    private static bool TryNumber(JsonElement e, string name, out double value, out string problem)
    {
        value = 0;
        if (!e.TryGetProperty(name, out var p)) { problem = $"the record has no {name}"; return false; }
        if (p.ValueKind != JsonValueKind.Number || !p.TryGetDouble(out value) || !double.IsFinite(value))
        {
            problem = $"{name} is a {Kind(p)}, not a number";
            return false;
        }
        problem = "";
        return true;
    }

    private static bool TryFlags(JsonElement e, string name, List<int> into, out string problem)
    {
        if (!e.TryGetProperty(name, out var p)) { problem = $"the record has no {name}"; return false; }
        if (p.ValueKind != JsonValueKind.Array) { problem = $"{name} is a {Kind(p)}, not a list"; return false; }
        foreach (var item in p.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double f))
            {
                problem = $"{name} holds a {Kind(item)}, not a number";
                return false;
            }
            into.Add(f == 1 ? 1 : 0);
        }
        problem = "";
        return true;
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => "null",
    };

    private static string Short(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return message.Length > 160 ? message[..160] : message;
    }
}
