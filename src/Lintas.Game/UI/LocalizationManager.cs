using Lintas.Platform.Audio;
using Lintas.Platform.Storage;

namespace Lintas.Game.UI;

/// <summary>
/// The game's language: 0 English (a fresh install), 1 Indonesian, kept in the preferences under "Localization".
/// Widgets that show text listen to <see cref="onLocalizationChanged"/> and switch at once; the lobby's language
/// toggles and button call the operations here.
/// </summary>
public sealed class LocalizationManager : MonoBehaviour
{
    public const string KEY = "Localization";
    public const int English = 0, Indonesian = 1, LanguageCount = 2;

    /// <summary>Raised after every <see cref="SetLocalization"/> with the new language index.</summary>
    public static event Action<int>? onLocalizationChanged;

    static LocalizationManager() => EngineLoop.StaticsReset += () => onLocalizationChanged = null;

    /// <summary>
    /// The saved language, read from the preferences each time. An index the game has no texts for (a hand-edited
    /// or newer file) reads as English.
    /// </summary>
    public static int Localization
    {
        get
        {
            int saved = PreferenceStore.Current.GetInt(KEY, English);
            if ((uint)saved < LanguageCount) return saved;
            Log.WarnOnce("localization.unknown." + saved, $"Localization: language {saved} is unknown; showing English");
            return English;
        }
        set => PreferenceStore.Current.SetInt(KEY, value);
    }

    /// <summary>Saves the language, clicks, and tells every listening widget.</summary>
    public static void SetLocalization(int index)
    {
        Localization = index;
        SoundLibrary.Current.Play("Button_OK");
        onLocalizationChanged?.Invoke(index);
        Lobby.LobbyTexts.Refresh();
    }

    /// <summary>The English toggle: switching it on picks English; switching it off does nothing.</summary>
    public static void SetEnglish(bool on)
    {
        if (on) SetLocalization(English);
    }

    /// <summary>The Indonesian toggle: switching it on picks Indonesian; switching it off does nothing.</summary>
    public static void SetBahasa(bool on)
    {
        if (on) SetLocalization(Indonesian);
    }

    /// <summary>The language button: English to Indonesian and back.</summary>
    public static void ToggleLocalization() => SetLocalization((Localization + 1) % LanguageCount);
}
