using Lintas.Platform.Storage;
using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>
/// The lobby's captions in English and Indonesian, by key, and the language choice ("Localization": 0 English,
/// 1 Indonesian; anything else reads as English). Captions bound with <see cref="Bind"/> follow a language
/// switch at once.
/// </summary>
public static class LobbyTexts
{
    public const string LanguageKey = "Localization";

    private static readonly Dictionary<string, (string En, string Id)> table = new(StringComparer.Ordinal)
    {
        ["play"] = ("Play", "Main"),
        ["garage"] = ("Garage", "Garasi"),
        ["settings"] = ("Settings", "Pengaturan"),
        ["statistics"] = ("Statistics", "Statistik"),
        ["freecoins"] = ("Free coins", "Koin gratis"),
        ["quit"] = ("Quit", "Keluar"),
        ["back"] = ("Back", "Kembali"),
        ["livery"] = ("Livery", "Livery"),
        ["velg"] = ("Rims", "Velg"),
        ["klakson"] = ("Horn", "Klakson"),
        ["telolet"] = ("Telolet", "Telolet"),
        ["fbumper"] = ("Front bumper", "Bemper depan"),
        ["rbumper"] = ("Rear bumper", "Bemper belakang"),
        ["strobo"] = ("Strobe", "Strobo"),
        ["body"] = ("Bus body", "Bodi bus"),
        ["buy"] = ("Buy", "Beli"),
        ["slotA"] = ("Telolet A", "Telolet A"),
        ["slotB"] = ("Telolet B", "Telolet B"),
        ["setslot"] = ("Put on button", "Pasang di tombol"),
        ["upgrade"] = ("Upgrade SHD", "Upgrade SHD"),
        ["buysdd"] = ("Buy SDD", "Beli SDD"),
        ["sddlocked"] = ("SDD is locked", "SDD terkunci"),
        ["notenough"] = ("Not enough money", "Uang tidak cukup"),
        ["notenoughhint"] = ("Drive more trips or take the free coins.", "Jalankan trip lagi atau ambil koin gratis."),
        ["shop"] = ("Get coins", "Ambil koin"),
        ["ok"] = ("OK", "OK"),
        ["quality"] = ("Graphics", "Grafis"),
        ["low"] = ("Low", "Rendah"),
        ["medium"] = ("Medium", "Sedang"),
        ["high"] = ("High", "Tinggi"),
        ["steer"] = ("Steering", "Kemudi"),
        ["steerbuttons"] = ("Buttons", "Tombol"),
        ["steerwheel"] = ("Wheel", "Setir"),
        ["steertilt"] = ("Tilt", "Miring"),
        ["language"] = ("Language", "Bahasa"),
        ["mute"] = ("Mute sound", "Bisukan suara"),
        ["notification"] = ("Notifications", "Notifikasi"),
        ["controlside"] = ("Pedals on the right", "Pedal di kanan"),
        ["mirror"] = ("Side mirror", "Spion"),
        ["drivername"] = ("Driver name", "Nama sopir"),
        ["income"] = ("Income", "Pendapatan"),
        ["passengers"] = ("Passengers", "Penumpang"),
        ["distance"] = ("Distance (km)", "Jarak (km)"),
        ["playtime"] = ("Play time", "Waktu main"),
        ["choosecity"] = ("Choose your start city", "Pilih kota awal"),
        ["start"] = ("Start", "Berangkat"),
        ["lasttrip"] = ("Your last trip is not finished.", "Trip terakhir belum selesai."),
        ["resume"] = ("Resume", "Lanjutkan"),
        ["discard"] = ("Discard", "Buang"),
        ["next"] = ("Next", "Lanjut"),
        ["keys"] = ("Arrows: choose   Enter: press   Esc: back   Drag / wheel / A D W S: turn the camera",
            "Panah: pilih   Enter: tekan   Esc: kembali   Seret / roda / A D W S: putar kamera"),
        ["unlockedbus"] = ("Liveries", "Livery"),
        ["unlockedtelolet"] = ("Telolets", "Telolet"),
        ["price"] = ("Price", "Harga"),
        ["waiting"] = ("Please wait…", "Tunggu sebentar…"),
        ["page"] = ("Page", "Halaman"),
        ["notinstalled"] = ("not installed", "belum tersedia"),
    };

    private static readonly List<(Text Label, string Key, string Suffix)> bound = new();

    /// <summary>Raised after a language switch re-captioned the bound labels, for texts built from parts.</summary>
    public static event Action? Changed;

    static LobbyTexts() => EngineLoop.StaticsReset += () =>
    {
        bound.Clear();
        Changed = null;
    };

    /// <summary>The language index in use: 0 English, 1 Indonesian; an unknown stored index reads as English.</summary>
    public static int Language
    {
        get
        {
            int i = PreferenceStore.Current?.GetInt(LanguageKey, 0) ?? 0;
            return i == 1 ? 1 : 0;
        }
        set
        {
            PreferenceStore.Current?.SetInt(LanguageKey, value == 1 ? 1 : 0);
            Refresh();
        }
    }

    /// <summary>The caption of <paramref name="key"/> in the current language; the key itself when unknown.</summary>
    public static string Get(string key) => Get(key, Language);

    public static string Get(string key, int language)
    {
        if (!table.TryGetValue(key, out var t)) { Log.WarnOnce("lobby-text:" + key, $"LobbyTexts: no caption '{key}'"); return key; }
        return language == 1 ? t.Id : t.En;
    }

    /// <summary>Every caption key, for checks that each has both languages.</summary>
    public static IEnumerable<string> Keys => table.Keys;

    /// <summary>Captions <paramref name="label"/> now and again on every language switch.</summary>
    public static Text Bind(Text label, string key, string suffix = "")
    {
        bound.Add((label, key, suffix));
        label.text = Get(key) + suffix;
        return label;
    }

    /// <summary>Re-captions every bound label that is still alive.</summary>
    public static void Refresh()
    {
        int lang = Language;
        for (int i = bound.Count - 1; i >= 0; i--)
        {
            var (label, key, suffix) = bound[i];
            if (!label) { bound.RemoveAt(i); continue; }
            label.text = Get(key, lang) + suffix;
        }
        Changed?.Invoke();
    }
}
