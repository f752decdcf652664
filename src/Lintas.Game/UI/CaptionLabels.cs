using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// Makes a built label or button speak the caption table: its texts come from <see cref="Captions"/> in both
/// languages and switch with the language. Returns what it was given so builders can chain it.
/// </summary>
public static class CaptionLabels
{
    public static Text Localize(this Text label, Caption caption, string suffix = "")
    {
        var texts = new string[LocalizationManager.LanguageCount];
        for (int i = 0; i < texts.Length; i++) texts[i] = Captions.Get(caption, i) + suffix;
        return label.Localize(texts);
    }

    /// <summary>The caption with <paramref name="place"/> put in for "{0}", in every language, switching live.</summary>
    public static Text Localize(this Text label, Caption caption, string place, bool formatted)
    {
        if (!formatted) return label.Localize(caption, place);
        var texts = new string[LocalizationManager.LanguageCount];
        for (int i = 0; i < texts.Length; i++) texts[i] = Captions.Get(caption, i).Replace("{0}", place, StringComparison.Ordinal);
        return label.Localize(texts);
    }

    /// <summary>A label with texts of its own (one per language) rather than from the table.</summary>
    public static Text Localize(this Text label, string[] texts)
    {
        var l = label.GetComponent<LocalizedText>() ?? label.gameObject.AddComponent<LocalizedText>();
        l.localizedText = texts;
        l.label = l.labelB = l.labelC = label;
        l.SetText(LocalizationManager.Localization);
        return label;
    }

    /// <summary>The button's caption label (the child the factory names "Caption").</summary>
    public static Button Localize(this Button button, Caption caption, string suffix = "")
    {
        var label = button.transform.Find("Caption")?.GetComponent<Text>() ?? button.GetComponentInChildren<Text>();
        if (label) label!.Localize(caption, suffix);
        else Log.Warn($"CaptionLabels: button {button.name} has no caption label for {caption}");
        return button;
    }
}
