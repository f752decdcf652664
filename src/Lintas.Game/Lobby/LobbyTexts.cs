using Lintas.Game.UI;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>
/// The language choice ("Localization": 0 English, 1 Indonesian; anything else reads as English) and the
/// lobby's captions from the game's one <see cref="Captions"/> table. Captions bound with <see cref="Bind"/>
/// follow a language switch at once; the dialogs built afterwards use the same language.
/// </summary>
public static class LobbyTexts
{
    public const string LanguageKey = "Localization";

    /// <summary>Raised after a language switch re-captioned the bound labels, for texts built from parts.</summary>
    public static event Action? Changed;

    static LobbyTexts() => EngineLoop.StaticsReset += () => Changed = null;

    /// <summary>The language index in use: 0 English, 1 Indonesian; an unknown stored index reads as English.</summary>
    public static int Language
    {
        get => LocalizationManager.Localization;
        set
        {
            // saves, clicks and switches every localized label, the bound lobby labels with them
            LocalizationManager.SetLocalization(value == Captions.Indonesian ? Captions.Indonesian : Captions.English);
            Refresh();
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

    /// <summary>Captions <paramref name="label"/> now and again on every language switch.</summary>
    public static Text Bind(Text label, Caption key, string suffix = "") => label.Localize(key, suffix);

    /// <summary>Tells the lobby's texts built from parts that the language changed.</summary>
    public static void Refresh() => Changed?.Invoke();
}
