using Lintas.Platform.Core;

namespace Lintas.Platform.Storage;

/// <summary>
/// Player settings (volumes, control layout, quality): int, float and string values by key in
/// <c>preferences.json</c> in the config folder, apart from the progress in <see cref="SaveStore"/>.
/// Read once at construction; every Set and Delete is on disk when it returns, with the same damage
/// handling as <see cref="SaveStore"/>. A key holding another type reads as the default (logged once per
/// key). Nothing here throws. Safe to call from any thread.
/// </summary>
public sealed class PreferenceStore
{
    private const string Owner = "PreferenceStore";
    private static readonly object currentGate = new();
    private static PreferenceStore? current;

    private readonly DurableValueFile file;

    /// <summary>
    /// Opens (or creates) <paramref name="fileName"/> in <paramref name="folder"/>, creating the folder if
    /// needed; an unusable folder logs an error and the store keeps its values in memory only.
    /// <paramref name="readOnly"/> reads the file and never writes it, for a second copy of the game.
    /// </summary>
    public PreferenceStore(string folder, IClock? clock = null, string fileName = "preferences.json", bool readOnly = false)
    {
        file = StoreFiles.Open(Owner, folder, fileName, clock, "settings", readOnly);
    }

    /// <summary>
    /// The store the game uses, set by the host at start-up. Never null: read before it was set, it is a
    /// throwaway store in a fresh temporary folder (with a one-time warning). Setting null forgets it.
    /// </summary>
    public static PreferenceStore Current
    {
        get
        {
            lock (currentGate)
            {
                if (current == null)
                {
                    var folder = StoreFiles.FallbackFolder("config");
                    Log.WarnOnce("PreferenceStore.Current.fallback", $"PreferenceStore.Current was never set; settings go to '{folder}' and will not be kept.");
                    current = new PreferenceStore(folder);
                }
                return current;
            }
        }
        set { lock (currentGate) current = value; }
    }

    /// <summary>Full path of the preferences file.</summary>
    public string FilePath => file.FilePath;

    /// <summary>False when the store does not write this run (see <see cref="SaveStore.IsPersistent"/>); values then last only until exit.</summary>
    public bool IsPersistent => file.IsPersistent;

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) => StoreFiles.Get(Owner, file, key, defaultValue);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => StoreFiles.Get(Owner, file, key, defaultValue);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public string GetString(string key, string defaultValue = "") => StoreFiles.Get(Owner, file, key, defaultValue);

    /// <summary>Creates or overwrites <paramref name="key"/>; durable on return.</summary>
    public void SetInt(string key, int value) => StoreFiles.Set(Owner, file, key, value);

    /// <summary>Creates or overwrites <paramref name="key"/>; durable on return.</summary>
    public void SetFloat(string key, float value) => StoreFiles.Set(Owner, file, key, value);

    /// <summary>Creates or overwrites <paramref name="key"/>; durable on return. A null value logs and changes nothing.</summary>
    public void SetString(string key, string value) => StoreFiles.Set(Owner, file, key, value);

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key) => StoreFiles.ValidKey(Owner, "HasKey", key) && file.Contains(key);

    /// <summary>Removes <paramref name="key"/>; durable on return. A missing key is not an error.</summary>
    public void DeleteKey(string key)
    {
        if (StoreFiles.ValidKey(Owner, "DeleteKey", key)) file.Remove(key);
    }

    /// <summary>Removes every key; durable on return.</summary>
    public void DeleteAll() => file.Clear();

    /// <summary>Does nothing: every Set is already on disk. Kept for callers that flush at checkpoints.</summary>
    public void Save() { }
}
