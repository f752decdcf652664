using System.Numerics;
using Lintas.Platform.Core;

namespace Lintas.Platform.Storage;

/// <summary>
/// The player's progress: typed values (int, float, bool, string, Vector3, Quaternion) by key, kept in
/// one JSON file in the data folder. The file is read once at construction; every <see cref="Save{T}"/>,
/// <see cref="Delete"/> and <see cref="DeleteAll"/> is on disk when it returns (temporary file, flush,
/// atomic rename). A file that was read and found damaged (or is empty, a pipe or device, or larger than
/// 16 MB) is moved aside as <c>save.json.damaged-yyyyMMdd-HHmmss</c> with a warning and the store starts
/// empty; a file that exists but cannot be read (locked, no permission) is tried a few times, then left
/// untouched while the store keeps its values in memory. Problems the player must know of go to
/// <see cref="StorageNotices"/>. Bad keys, unsupported types and type mismatches log and fall back
/// to the caller's default; nothing here throws. Safe to call from any thread.
/// </summary>
public sealed class SaveStore
{
    private const string Owner = "SaveStore";
    private static readonly object currentGate = new();
    private static SaveStore? current;

    private readonly DurableValueFile file;

    /// <summary>
    /// Opens (or creates) <paramref name="fileName"/> in <paramref name="folder"/>, creating the folder if
    /// needed. A folder that cannot be created or written logs an error and the store keeps its values in
    /// memory only (a read-only folder's save is still loaded). <paramref name="clock"/> dates the name of a
    /// damaged file (default: the system clock). <paramref name="readOnly"/> reads the file and never writes,
    /// moves or deletes anything, for a second copy of the game on the same folder.
    /// </summary>
    public SaveStore(string folder, IClock? clock = null, string fileName = "save.json", bool readOnly = false)
    {
        file = StoreFiles.Open(Owner, folder, fileName, clock, "progress", readOnly);
    }

    /// <summary>
    /// The store the game uses, set by the host at start-up before any scene loads. Never null: read
    /// before it was set, it is a throwaway store in a fresh temporary folder (with a one-time warning).
    /// Setting null forgets the current store, so the next read makes a new throwaway one.
    /// </summary>
    public static SaveStore Current
    {
        get
        {
            lock (currentGate)
            {
                if (current == null)
                {
                    var folder = StoreFiles.FallbackFolder("save");
                    Log.WarnOnce("SaveStore.Current.fallback", $"SaveStore.Current was never set; progress goes to '{folder}' and will not be kept.");
                    current = new SaveStore(folder);
                }
                return current;
            }
        }
        set { lock (currentGate) current = value; }
    }

    /// <summary>Full path of the save file.</summary>
    public string FilePath => file.FilePath;

    /// <summary>False when the store does not write this run (an unusable or read-only folder, a file that could not be read, a read-only store); values then last only until exit.</summary>
    public bool IsPersistent => file.IsPersistent;

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool Exists(string key) => StoreFiles.ValidKey(Owner, "Exists", key) && file.Contains(key);

    /// <summary>
    /// The value saved under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is
    /// missing, holds another type (logged once per key) or <typeparamref name="T"/> is not one of the six
    /// stored types (logged once per type).
    /// </summary>
    public T Load<T>(string key, T defaultValue = default!) => StoreFiles.Get(Owner, file, key, defaultValue);

    /// <summary><see cref="Load{T}"/> for an int.</summary>
    public int LoadInt(string key, int defaultValue = 0) => Load(key, defaultValue);
    /// <summary><see cref="Load{T}"/> for a float.</summary>
    public float LoadFloat(string key, float defaultValue = 0f) => Load(key, defaultValue);
    /// <summary><see cref="Load{T}"/> for a bool.</summary>
    public bool LoadBool(string key, bool defaultValue = false) => Load(key, defaultValue);
    /// <summary><see cref="Load{T}"/> for a string.</summary>
    public string LoadString(string key, string defaultValue = "") => Load(key, defaultValue);
    /// <summary><see cref="Load{T}"/> for a Vector3.</summary>
    public Vector3 LoadVector3(string key, Vector3 defaultValue = default) => Load(key, defaultValue);
    /// <summary><see cref="Load{T}"/> for a Quaternion.</summary>
    public Quaternion LoadQuaternion(string key, Quaternion defaultValue = default) => Load(key, defaultValue);

    /// <summary>
    /// Creates or overwrites <paramref name="key"/> with <paramref name="value"/>, replacing a value of
    /// another type; durable on return. A null string, a bad key or an unsupported type logs and changes nothing.
    /// </summary>
    public void Save<T>(T value, string key) => StoreFiles.Set(Owner, file, key, value);

    /// <summary>Removes <paramref name="key"/>; durable on return. A missing key is not an error.</summary>
    public void Delete(string key)
    {
        if (StoreFiles.ValidKey(Owner, "Delete", key)) file.Remove(key);
    }

    /// <summary>
    /// Groups saves and deletes so they reach the disk together, in one atomic write when the returned scope is
    /// disposed: a purchase's money and unlock flag are both on disk or neither is. Reads inside the group see
    /// the new values at once. Groups nest; the outermost one writes.
    /// </summary>
    public Batch BeginBatch()
    {
        file.BeginBatch();
        return new Batch(this);
    }

    /// <summary>The scope of <see cref="BeginBatch"/>; disposing it writes the group.</summary>
    public readonly struct Batch : IDisposable
    {
        private readonly SaveStore? store;
        internal Batch(SaveStore store) => this.store = store;
        public void Dispose() => store?.file.EndBatch();
    }

    /// <summary>Removes every key; durable on return.</summary>
    public void DeleteAll() => file.Clear();
}
