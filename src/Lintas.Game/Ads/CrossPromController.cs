using Lintas.Platform.Net;
using Lintas.Platform.Rendering;
using Lintas.Platform.Services;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;

namespace Lintas.Game.Ads;

/// <summary>
/// The cross-promotion display: holds the promoted games, shows one at a time when asked (its name,
/// description and colour, and a button that opens its store page in the browser), closes it on request and
/// records list updates by the day rule. The pick leaves out this game itself and games the device reports
/// installed; when nothing is left, or every weight is 0, it shows that there is nothing to show.
/// </summary>
public sealed class CrossPromController : MonoBehaviour
{
    public const string LastUpdateKey = "CrossPromLastUpdate", LastUpdateStatusKey = "CrossPromLastUpdateStatus", SavedListKey = "CrossPromList";

    public static CrossPromController? instance;

    public CrossPromOptions? m_Options;
    public GameObject? adPanel;
    public Text? nameLabel, descriptionLabel;
    public Image? colourSwatch;
    /// <summary>The game's initials on its colour, standing in for its picture.</summary>
    public Text? initialsLabel;
    public GameObject? nothingLabel;
    /// <summary>True while the display fetches its own list or pictures.</summary>
    public bool downloading;

    /// <summary>Raised when a game is put on screen.</summary>
    public event Action<GameAd>? OnAdShown;

    /// <summary>The game on screen, or null.</summary>
    public GameAd? Shown { get; private set; }

    static CrossPromController() => EngineLoop.StaticsReset += () => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static bool Allowed => AdManager.instance is { } a && a && a.BigNAtive == "true";

    public void InvokeNewAd()
    {
        if (!Allowed) return;
        Log.Info("Invoking new ad");
        if (!IsInvoking(nameof(ShowAd))) Invoke(nameof(ShowAd), 0.1f);
    }

    public void OnQuitClick()
    {
        if (!Allowed) return;
        Log.Info("On Quit Click");
        if (adPanel) adPanel!.SetActive(false);
        Shown = null;
        if (m_Options && m_Options!.autoShow) InvokeNewAd();
    }

    /// <summary>Records a list update when one is due: none recorded yet, or at least the update frequency in whole days since the last.</summary>
    public void CheckForUpdates()
    {
        if (!m_Options || m_Options!.offlineMode) return;
        var prefs = PreferenceStore.Current;
        var last = prefs.GetString(LastUpdateKey, "");
        var now = EngineLoop.Current.Clock.Now;
        bool due = prefs.GetInt(LastUpdateStatusKey, 0) != 1 || last.Length == 0
            || !DateTime.TryParse(last, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var then)
            || (now - then).TotalDays >= m_Options.updateFrequencyDays;
        // the list is asked about once per game added: the update recorded for the first keeps the rest in the saved list
        if (!due && !updatedThisRun) return;
        prefs.SetString(SavedListKey, JsonUtility.ToJson(new SavedList { games = m_Options.games }));
        if (!due) return;
        updatedThisRun = true;
        prefs.SetString(LastUpdateKey, now.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        prefs.SetInt(LastUpdateStatusKey, 1);
    }

    private bool updatedThisRun;

    /// <summary>The scheduled show: picks one of the games fit to show and puts it up, or says there is none.</summary>
    public void ShowAd()
    {
        if (!isActiveAndEnabled || downloading || !m_Options) return;
        var candidates = new List<GameAd>();
        foreach (var g in m_Options!.games)
        {
            // never this game itself, nor one the device reports installed: picking again could never end
            if (g.m_PackageID == Application.identifier || CheckAppInstalled.IsAppInstalled(g.m_PackageID)) continue;
            candidates.Add(g);
        }
        int i = m_Options.Pick(candidates);
        if (i < 0)
        {
            Shown = null;
            if (adPanel) adPanel!.SetActive(false);
            if (nothingLabel) nothingLabel!.SetActive(true);
            return;
        }
        var game = candidates[i];
        Shown = game;
        if (nothingLabel) nothingLabel!.SetActive(false);
        if (nameLabel) nameLabel!.text = Cloud.CloudDataManager.Printable(game.m_Name, 40);
        if (descriptionLabel) descriptionLabel!.text = Cloud.CloudDataManager.Printable(game.m_Description, 200);
        if (colourSwatch) colourSwatch!.color = ParseColour(game.m_Color);
        if (initialsLabel) initialsLabel!.text = Initials(game.m_Name);
        if (adPanel) adPanel!.SetActive(true);
        OnAdShown?.Invoke(game);
    }

    /// <summary>Opens the shown game's store page through the browser (http and https only).</summary>
    public void OpenStore()
    {
        if (Shown == null) return;
        if (!WebUrl.TryParse(Shown.m_AndroidUrl, out _)) { Log.Warn($"CrossProm: {WebUrl.Describe(Shown.m_AndroidUrl)} is not an http(s) address; not opened"); return; }
        DeviceServices.Browser.OpenUrl(Shown.m_AndroidUrl);
    }

    /// <summary>The first letters of the last two words of <paramref name="name"/>.</summary>
    public static string Initials(string? name)
    {
        var words = (name ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var sb = new System.Text.StringBuilder(2);
        for (int i = Math.Max(0, words.Length - 2); i < words.Length; i++)
            if (char.IsLetterOrDigit(words[i][0])) sb.Append(char.ToUpperInvariant(words[i][0]));
        return sb.ToString();
    }

    /// <summary>"#rrggbb" or "#rrggbbaa"; anything else is the panel's own blue.</summary>
    public static Color ParseColour(string? text)
    {
        var fallback = new Color(0.2f, 0.45f, 0.8f, 1f);
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9)) return fallback;
        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out uint v)) return fallback;
        if (text.Length == 7) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    [Serializable]
    private sealed class SavedList
    {
        public List<GameAd> games = new();
    }
}
