using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// A label that carries its own text per language (index 0 English, 1 Indonesian) and shows the current one:
/// when enabled and on every language change while enabled. A label disabled during a change catches up when it is
/// enabled again.
/// </summary>
public sealed class LocalizedText : MonoBehaviour
{
    public string[] localizedText = [];
    [NotCopied] public Text? label, labelB, labelC;
    private Action<int>? onChanged;

    protected override void Awake()
    {
        label = labelB = labelC = GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        // a label given its texts by a builder right after it was added has none yet: nothing to show, nothing wrong
        if (localizedText.Length > 0) SetText(LocalizationManager.Localization);
        onChanged ??= SetText;
        LocalizationManager.onLocalizationChanged += onChanged;
    }

    protected override void OnDisable()
    {
        if (onChanged is not null) LocalizationManager.onLocalizationChanged -= onChanged;
    }

    /// <summary>Shows the text of <paramref name="index"/>; an index with no text shows English.</summary>
    public void SetText(int index)
    {
        var target = label ? label : labelB ? labelB : labelC;
        if (!target) return;
        if (localizedText.Length == 0)
        {
            Log.WarnOnce("localizedtext.empty." + name, $"LocalizedText on {name} has no texts");
            return;
        }
        target!.text = localizedText[(uint)index < (uint)localizedText.Length ? index : 0];
    }
}
