using Lintas.Platform.Core;

namespace Lintas.Platform.Audio;

/// <summary>The game's sound library. The host installs its backend at start-up; until then (and in tests that do not care) it is silent.</summary>
public static class SoundLibrary
{
    private static ISoundLibrary current = new NullSoundLibrary();

    /// <summary>The library game code plays through. Setting null logs a warning and installs a silent library.</summary>
    public static ISoundLibrary Current
    {
        get => current;
        set
        {
            if (value is null)
            {
                Log.Warn("Audio: SoundLibrary.Current set to null; using a silent library.");
                current = new NullSoundLibrary();
                return;
            }
            current = value;
        }
    }

    /// <summary>Installs a fresh silent library (engine reset between tests). Does not dispose the previous one; its owner does.</summary>
    public static void Reset() => current = new NullSoundLibrary();
}
