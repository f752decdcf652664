using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// A tips line: half a second after it first runs it picks a random tip (never the one already shown) and shows it
/// in the current language; a language change shows the same tip in the new language.
/// </summary>
public sealed class TipsManager : MonoBehaviour
{
    public const float FirstTipDelay = 0.5f;
    public const string Prefix = "Tips: ";

    public string[] tipsEng = [], tipsIndo = [];
    public Text? tipsLabel;
    public int currentId = -1;
    private Action<int>? onLanguage;

    /// <summary>Fills both lists from the caption table's tips.</summary>
    public void UseCaptionTips()
    {
        int n = Caption.Tip9 - Caption.Tip0 + 1;
        tipsEng = new string[n];
        tipsIndo = new string[n];
        for (int i = 0; i < n; i++)
        {
            tipsEng[i] = Captions.Get(Caption.Tip0 + i, LocalizationManager.English);
            tipsIndo[i] = Captions.Get(Caption.Tip0 + i, LocalizationManager.Indonesian);
        }
    }

    protected override void Start() => Invoke(nameof(RandomTips), FirstTipDelay);

    protected override void OnEnable()
    {
        onLanguage ??= ShowTips;
        LocalizationManager.onLocalizationChanged += onLanguage;
    }

    protected override void OnDisable()
    {
        if (onLanguage is not null) LocalizationManager.onLocalizationChanged -= onLanguage;
    }

    public void RandomTips()
    {
        if (tipsIndo.Length == 0 || tipsEng.Length == 0) { Log.WarnOnce("tips.empty", "TipsManager: no tips to show"); return; }
        int id = Random.Range(0, tipsIndo.Length);
        if (id == currentId) id = (id + 1) % tipsEng.Length;
        currentId = id;
        ShowTips(LocalizationManager.Localization);
    }

    public void ShowTips(int language)
    {
        var tips = language == LocalizationManager.Indonesian ? tipsIndo : tipsEng;
        if (!tipsLabel || (uint)currentId >= (uint)tips.Length) return;
        tipsLabel!.text = Prefix + tips[currentId];
    }
}
