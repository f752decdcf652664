using Lintas.Platform.Storage;

namespace Lintas.Game.Core;

/// <summary>
/// Typed accessors over <see cref="SaveStore.Current"/>. Nothing is cached: every getter asks the store and
/// returns the key's fixed default when it is absent; every setter stores at once (durable on return).
/// Main thread only.
/// </summary>
public static class SaveManager
{
    public const string LAST_POS = "lastposition";
    public const string LAST_ROT = "lastrotation";
    public const string LAST_PASSENGER = "lastpassenger";
    public const string LAST_FUEL = "lastfuel";
    public const string LAST_DISTANCE = "lastdistance";
    public const string LAST_MAP = "lastmap";
    public const string LAST_TELOLET = "lasttelolet";
    public const string START_SESSION = "startsession";
    public const string STEER = "steer";
    public const string REVERSE_CONTROL = "reverse";
    public const string QUALITY = "quality";
    public const string LIVERY = "buslivery";
    public const string UNLOCKED_LIVERY = "livery-";
    public const string VELG = "velg";
    public const string UNLOCKED_VELG = "velg-";
    public const string KLAKSON = "klakson";
    public const string UNLOCKED_KLAKSON = "klakson-";
    public const string TELOLET_1 = "teloletA";
    public const string TELOLET_2 = "teloletB";
    public const string SPION = "spion";
    public const string UNLOCKED_TELOLET = "telolet-";
    public const string SDD = "sdd";
    public const string SHD_UPGRADED = "shdupgraded";
    public const string SDD_UNLOCKED = "sddunlocked";
    public const string MUTE = "mute";
    public const string STROBO = "strobo";
    public const string UNLOCKED_STROBO = "strobo-";
    public const string NOTIFICATION = "notification";
    public const string BUMPER_FRONT = "fBumper";
    public const string UNLOCKED_F_BUMPER = "fBumper-";
    public const string BUMPER_REAR = "rBumper";
    public const string UNLOCKED_R_BUMPER = "rBumper-";
    public const string INCOME = "income";
    public const string DISTANCE = "distance";
    public const string PASSENGER = "passenger";
    public const string PLAYTIMEHOUR = "playtimehour";
    public const string PLAYTIMEMINUTE = "playtimeminute";
    public const string PLAYTIMESECOND = "playtimesecond";
    public const string MONEYSPENT = "moneyspent";
    public const string PLAYER_NAME = "playername";

    private static SaveStore Store => SaveStore.Current;

    private static T Get<T>(string key, T absent) => Store.Exists(key) ? Store.Load(key, absent) : absent;
    private static void Set<T>(string key, T value) => Store.Save(value, key);

    // A save edited by hand or copied from elsewhere can hold anything: a value out of its key's range
    // reads as the nearest value in range (a number that is no number reads as the key's default), with
    // one log line per key and run.
    private static int GetInRange(string key, int absent, int min, int max)
    {
        int v = Get(key, absent);
        if (v >= min && v <= max) return v;
        int c = Math.Clamp(v, min, max);
        Log.WarnOnce("save-range:" + key, $"SaveManager: \"{key}\" = {v} is out of range; read as {c}");
        return c;
    }

    private static float GetInRange(string key, float absent, float min, float max)
    {
        float v = Get(key, absent);
        if (v >= min && v <= max) return v;
        float c = float.IsNaN(v) ? absent : Math.Clamp(v, min, max);
        Log.WarnOnce("save-range:" + key, $"SaveManager: \"{key}\" = {v} is out of range; read as {c}");
        return c;
    }

    // play-time counters: far beyond a lifetime, small enough that hours × 3600 stays a valid duration
    private const int MaxPlayCounter = 10_000_000;

    /// <summary>Fuel left when the bus was last shut down ("lastfuel", 100 when absent); never negative or NaN (the bus also caps it at its tank).</summary>
    public static float Fuel { get => GetInRange(LAST_FUEL, 100f, 0f, float.MaxValue); set => Set(LAST_FUEL, value); }
    /// <summary>True while the SDD body is in use, false for the SHD body.</summary>
    public static bool IsSDD { get => Get(SDD, false); set => Set(SDD, value); }
    public static int Livery { get => Get(LIVERY, 0); set => Set(LIVERY, value); }
    public static int Velg { get => Get(VELG, 0); set => Set(VELG, value); }
    public static int Klakson { get => Get(KLAKSON, 0); set => Set(KLAKSON, value); }
    public static int TeloletA { get => Get(TELOLET_1, 0); set => Set(TELOLET_1, value); }
    public static int TeloletB { get => Get(TELOLET_2, 1); set => Set(TELOLET_2, value); }
    /// <summary>Chosen front bumper; -1 for none.</summary>
    public static int FRONT_BUMPER { get => Get(BUMPER_FRONT, -1); set => Set(BUMPER_FRONT, value); }
    /// <summary>Chosen rear bumper; -1 for none.</summary>
    public static int REAR_BUMPER { get => Get(BUMPER_REAR, -1); set => Set(BUMPER_REAR, value); }

    /// <summary>The strobe variation in use: the stored id only while that variation is unlocked, otherwise -1.</summary>
    public static int USED_STROBO
    {
        get
        {
            if (!Store.Exists(STROBO)) return -1;
            int id = Store.Load(STROBO, -1);
            return IsStroboUnlocked(id) ? id : -1;
        }
        set => Set(STROBO, value);
    }

    public static bool SHD_Upgraded { get => Get(SHD_UPGRADED, false); set => Set(SHD_UPGRADED, value); }
    public static bool SDD_Unlocked { get => Get(SDD_UNLOCKED, false); set => Set(SDD_UNLOCKED, value); }
    public static bool Spion { get => Get(SPION, false); set => Set(SPION, value); }
    public static bool Mute { get => Get(MUTE, false); set => Set(MUTE, value); }
    public static bool Notification { get => Get(NOTIFICATION, true); set => Set(NOTIFICATION, value); }
    /// <summary>State of the first control-layout toggle (the second shows its negation).</summary>
    public static bool ReverseControl { get => Get(REVERSE_CONTROL, true); set => Set(REVERSE_CONTROL, value); }
    /// <summary>Graphics level: 0 low, 1 medium, 2 high.</summary>
    public static int Quality { get => Get(QUALITY, 1); set => Set(QUALITY, value); }
    /// <summary>Steering input: 0 on-screen buttons, 1 steering wheel, 2 tilt.</summary>
    public static int SteerInput { get => GetInRange(STEER, 0, 0, 2); set => Set(STEER, value); }
    public static string PlayerName { get => Get(PLAYER_NAME, "- Driver Name -"); set => Set(PLAYER_NAME, value); }
    /// <summary>Town of the last checkpoint passed.</summary>
    public static string LastMap { get => Get(LAST_MAP, "Bandung"); set => Set(LAST_MAP, value); }
    /// <summary>Town of the terminal or spawn point where the running trip began.</summary>
    public static string Start_Location { get => Get(START_SESSION, ""); set => Set(START_SESSION, value); }
    /// <summary>Bus position for a resume; its presence marks a resumable trip.</summary>
    public static Vector3 LastPosition { get => Get(LAST_POS, Vector3.Zero); set => Set(LAST_POS, value); }
    public static Quaternion LastRotation { get => Get(LAST_ROT, Quaternion.Identity); set => Set(LAST_ROT, value); }
    /// <summary>Lifetime sum of trip totals; a plain store, callers add.</summary>
    public static int Income { get => GetInRange(INCOME, 0, 0, int.MaxValue); set => Set(INCOME, value); }
    /// <summary>Lifetime sum of passengers at trip ends; a plain store, callers add.</summary>
    public static int Passenger { get => GetInRange(PASSENGER, 0, 0, int.MaxValue); set => Set(PASSENGER, value); }
    /// <summary>Lifetime sum of displayed trip distances; a plain store, callers add.</summary>
    public static float Distance { get => GetInRange(DISTANCE, 0f, 0f, float.MaxValue); set => Set(DISTANCE, value); }

    /// <summary>
    /// Lifetime money spent. The setter adds its argument to the stored value (saturating at
    /// <see cref="int.MaxValue"/>); a negative argument is refused with a warning.
    /// </summary>
    public static int MoneySpent
    {
        get => GetInRange(MONEYSPENT, 0, 0, int.MaxValue);
        set
        {
            if (value < 0) { Log.Warn($"SaveManager.MoneySpent: negative amount {value} ignored"); return; }
            long sum = (long)MoneySpent + value;
            Set(MONEYSPENT, (int)Math.Min(sum, int.MaxValue));
        }
    }

    /// <summary>
    /// Accumulated play time. The getter normalises the three counters (2 h 75 min 130 s reads 3:17:10) and is
    /// zero while "playtimesecond" is absent. The setter adds one play period: its hours (0..23, whole days
    /// are not counted), minutes and seconds components each to their own counter, with no carry. A negative
    /// period (the wall clock went back) is ignored with a warning.
    /// </summary>
    public static TimeSpan PlayTime
    {
        get
        {
            if (!Store.Exists(PLAYTIMESECOND)) return TimeSpan.Zero;
            long h = PlayCounter(PLAYTIMEHOUR), m = PlayCounter(PLAYTIMEMINUTE), s = PlayCounter(PLAYTIMESECOND);
            return TimeSpan.FromSeconds(h * 3600 + m * 60 + s);
        }
        set
        {
            if (value < TimeSpan.Zero) { Log.Warn($"SaveManager.PlayTime: negative play period {value} ignored"); return; }
            Set(PLAYTIMEHOUR, Math.Min(PlayCounter(PLAYTIMEHOUR) + value.Hours, MaxPlayCounter));
            Set(PLAYTIMEMINUTE, Math.Min(PlayCounter(PLAYTIMEMINUTE) + value.Minutes, MaxPlayCounter));
            Set(PLAYTIMESECOND, Math.Min(PlayCounter(PLAYTIMESECOND) + value.Seconds, MaxPlayCounter));
        }
    }

    private static int PlayCounter(string key) => GetInRange(key, 0, 0, MaxPlayCounter);

    /// <summary>Raw distance of the saved trip ("lastdistance"); 0 when absent, negative or no number.</summary>
    public static float LastDistance => GetInRange(LAST_DISTANCE, 0f, 0f, float.MaxValue);
    /// <summary>Passengers seated in the saved trip ("lastpassenger"); 0 when absent or negative.</summary>
    public static int LastPassenger => GetInRange(LAST_PASSENGER, 0, 0, int.MaxValue);
    /// <summary>Telolet count of the saved trip ("lasttelolet"); 0 when absent or negative.</summary>
    public static int LastTelolet => GetInRange(LAST_TELOLET, 0, 0, int.MaxValue);

    public static bool IsLiveryUnlocked(int id) => IsUnlocked(UNLOCKED_LIVERY, id);
    public static bool IsVelgUnlocked(int id) => IsUnlocked(UNLOCKED_VELG, id);
    public static bool IsKlaksonUnlocked(int id) => IsUnlocked(UNLOCKED_KLAKSON, id);
    public static bool IsTeloletUnlocked(int id) => IsUnlocked(UNLOCKED_TELOLET, id);
    public static bool IsFBumperUnlocked(int id) => IsUnlocked(UNLOCKED_F_BUMPER, id);
    public static bool IsRBumperUnlocked(int id) => IsUnlocked(UNLOCKED_R_BUMPER, id);
    public static bool IsStroboUnlocked(int id) => IsUnlocked(UNLOCKED_STROBO, id);

    /// <summary>The unlock key of item <paramref name="id"/> under <paramref name="prefix"/> ("livery-" and 3 make "livery-3").</summary>
    public static string UnlockKey(string prefix, int id) => prefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static bool IsUnlocked(string prefix, int id) => Get(UnlockKey(prefix, id), false);

    /// <summary>Deletes the last-session snapshot at a trip end, the telolet count and start town included.</summary>
    public static void ClearLastTrip()
    {
        Store.Delete(LAST_POS);
        Store.Delete(LAST_ROT);
        Store.Delete(LAST_DISTANCE);
        Store.Delete(LAST_PASSENGER);
        Store.Delete(LAST_TELOLET);
        Store.Delete(START_SESSION);
    }

    /// <summary>Deletes what the lobby discards of a last session; the telolet count and start town stay.</summary>
    public static void DiscardLastSession()
    {
        Store.Delete(LAST_POS);
        Store.Delete(LAST_ROT);
        Store.Delete(LAST_DISTANCE);
        Store.Delete(LAST_PASSENGER);
    }
}
