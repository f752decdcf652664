/*
 * Opens the value files behind both stores and screens typed reads and writes before they reach
 * DurableValueFile. Get and Set check the value's type first, then the key, and only then touch
 * the file, so a refused read returns the caller's default and a refused write leaves the key as
 * it was. The class holds no state; callers pass in their file, and the owner name labels log
 * messages and once-only warnings.
 */
using Lintas.Platform.Core;

namespace Lintas.Platform.Storage;

/// <summary>Argument checks and typed access shared by <see cref="SaveStore"/> and <see cref="PreferenceStore"/>.</summary>
internal static class StoreFiles
{
    public static DurableValueFile Open(string owner, string folder, string fileName, IClock? clock, string what, bool readOnly) =>
        new(owner, folder, fileName, clock ?? new SystemClock(), what, readOnly);

    /// <summary>A fresh folder under the system temp folder for a store the host forgot to set.</summary>
    public static string FallbackFolder(string kind)
    {
        // Each call makes a new, uniquely named folder, so two throwaway stores never share a
        // file.
        try { return Directory.CreateTempSubdirectory($"lintas-{kind}-").FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create a temporary {kind} folder ({e.Message}).");
            return "";
        }
    }

    public static bool ValidKey(string owner, string operation, string? key)
    {
        if (!string.IsNullOrEmpty(key)) return true;
        // The warning is limited per owner and operation, and Get and Set pass "Load" and "Save"
        // whichever public method was called.
        Log.WarnOnce($"{owner}.{operation}.emptyKey", $"{owner}.{operation}: the key is {(key == null ? "null" : "empty")}; ignored.");
        return false;
    }

    public static T Get<T>(string owner, DurableValueFile file, string key, T defaultValue)
    {
        if (!DurableValueFile.IsSupported(typeof(T)))
        {
            Log.WarnOnce($"{owner}.unsupported:{typeof(T).FullName}", $"{owner}: values of type {typeof(T).Name} cannot be stored; returning the default.");
            return defaultValue;
        }
        if (!ValidKey(owner, "Load", key)) return defaultValue;
        if (file.TryGet(key, out T value, out var storedType)) return value;
        // A null storedType means the key is missing, which stays silent; otherwise it is the type
        // found there.
        if (storedType != null)
        {
            Log.WarnOnce($"{owner}:{file.FilePath}:mismatch:{key}",
                $"{owner}: key '{key}' holds a {storedType.Name}, not a {typeof(T).Name}; returning the default.");
        }
        return defaultValue;
    }

    public static void Set<T>(string owner, DurableValueFile file, string key, T value)
    {
        if (!DurableValueFile.IsSupported(typeof(T)))
        {
            // Logged on every call, unlike in Get, because each refusal is a value not stored.
            Log.Warn($"{owner}: values of type {typeof(T).Name} cannot be stored; key '{key}' unchanged.");
            return;
        }
        if (!ValidKey(owner, "Save", key)) return;
        // The value-type test first: unoptimised code would box a value type just to compare it with null.
        if (!typeof(T).IsValueType && value is null)
        {
            Log.Warn($"{owner}: a null value for key '{key}' is not stored; key unchanged.");
            return;
        }
        file.Set(key, value);
    }
}
