using Lintas.Platform.Net;
using Lintas.Platform.Services;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// The rating prompt shown at every trip result until the player agrees to rate; the answer is kept under "Rate".
/// "Rate now" opens the game's page (<see cref="ProjectPage"/>, unless the scene set <see cref="androidLink"/>) in the browser. While the prompt is open the back key (Esc) presses
/// <see cref="noButton"/>; closing it hands the key back to what it pressed before.
/// </summary>
public sealed class RateManager : MonoBehaviour
{
    public const string KEY = "Rate";
    public const string RatedAlready = "Already", RatedNever = "Never", RatedLater = "Later";

    public static RateManager? Instance { get; private set; }

    public GameObject? ratePopup;
    public int rateCounter;
    public string androidLink = "";
    public Button? noButton;
    // what the back key pressed before the prompt opened (the trip result's way out)
    [NotCopied] private Button? savedBack;
    private bool holdsBackKey;

    static RateManager() => EngineLoop.StaticsReset += () => Instance = null;

    protected override void Awake()
    {
        Instance = this;
        if (string.IsNullOrEmpty(androidLink)) androidLink = ProjectPage.Address;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The saved answer; empty before the first one.</summary>
    public static string Answer => PreferenceStore.Current.GetString(KEY, "");

    /// <summary>At a trip result: opens the prompt unless the player already rated.</summary>
    public static void Check()
    {
        if (!Instance || Answer == RatedAlready) return;
        Instance!.Ask();
    }

    public void Ask()
    {
        if (!ratePopup) return;
        ratePopup!.SetActive(true);
        if (!holdsBackKey)
        {
            savedBack = AndroidBackButtonHandler.ActionButton;
            holdsBackKey = true;
        }
        AndroidBackButtonHandler.RegisterActionButton(noButton);
    }

    public void Agree()
    {
        // only a web page is handed to the browser, whatever the scene put here
        if (WebUrl.TryParse(androidLink, out var page)) DeviceServices.Browser.OpenUrl(page!.AbsoluteUri);
        else Log.Warn($"RateManager: {WebUrl.Describe(androidLink)} is not an http or https address; nothing opened");
        Record(RatedAlready);
    }

    public void Never() => Record(RatedNever);

    public void Later()
    {
        rateCounter = 5;
        Record(RatedLater);
    }

    /// <summary>Counts a trip down from "Later"'s five; at zero the prompt opens again.</summary>
    public void CountingDown(int ignored)
    {
        rateCounter -= 1;
        if (rateCounter <= 0) Ask();
    }

    private void Record(string answer)
    {
        PreferenceStore.Current.SetString(KEY, answer);
        Hide();
    }

    private void Hide()
    {
        if (ratePopup) ratePopup!.SetActive(false);
        if (!holdsBackKey) return;
        holdsBackKey = false;
        if (ReferenceEquals(AndroidBackButtonHandler.ActionButton, noButton)) AndroidBackButtonHandler.RegisterActionButton(savedBack);
        savedBack = null;
    }
}
