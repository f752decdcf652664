using Lintas.Game.UI;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>
/// The language choice ("Localization": 0 English, 1 Indonesian; anything else reads as English) and the
/// lobby's captions from the game's one <see cref="Captions"/> table. Captions bound with <see cref="Bind"/>
/// follow a language switch at once; texts composed from captions listen to
/// <see cref="LocalizationManager.onLocalizationChanged"/> or <see cref="Changed"/>.
/// </summary>
public static class LobbyTexts
{
    public const string LanguageKey = "Localization";

    /// <summary>Raised after every language switch, wherever it was made, for texts composed from captions.</summary>
    public static event Action? Changed;

    static LobbyTexts() => EngineLoop.StaticsReset += () => Changed = null;

    /// <summary>The language index in use: 0 English, 1 Indonesian; an unknown stored index reads as English.</summary>
    public static int Language
    {
        get => LocalizationManager.Localization;
        set
        {
            // saves, clicks and switches every localized label and every text composed from captions
            LocalizationManager.SetLocalization(value == Captions.Indonesian ? Captions.Indonesian : Captions.English);
        }
    }

    /// <summary>The caption of <paramref name="key"/> in the current language.</summary>
    public static string Get(Caption key) => Captions.Get(key, Language);

    /// <summary>Every lobby caption, for checks that each has both languages.</summary>
    public static IEnumerable<Caption> Keys
    {
        get
        {
            foreach (var c in Enum.GetValues<Caption>())
                if (c >= Caption.LobbyPlay) yield return c;
        }
    }

    /// <summary>Tells the texts composed from captions that the language changed (after every switch).</summary>
    internal static void Refresh() => Changed?.Invoke();

    /// <summary>Captions <paramref name="label"/> now and again on every language switch.</summary>
    public static Text Bind(Text label, Caption key, string suffix = "") => label.Localize(key, suffix);
}
