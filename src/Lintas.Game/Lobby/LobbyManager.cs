/*
 * Keeps the lobby's widgets and the stored settings in step. On enable, values go from SaveManager
 * into toggles and labels through the no-notify setters, and the setting handlers write changes
 * straight back to SaveManager. Awake publishes the instance in a static field and shows or hides
 * buttons according to remote strings. The page sequence runs from callBuffring through the Buffer
 * coroutine to Loadescen, then through Page for each further page, until the page number passes
 * PageCount and the city panel opens. Scene references may be left empty, since the helpers Show,
 * ShowPage and SwitchOn skip missing entries.
 */
using System.Collections;
using System.Globalization;
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Audio;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Lobby;

/// <summary>
/// The lobby's main menu: fills the settings and statistics from the save file and stores each setting as it
/// changes, switches the menu screens, offers to resume or discard the last trip, stores the start city, hands
/// out free coins and runs the short page sequence between the main panel and the city choice. It also owns
/// the garage price table.
/// </summary>
public sealed class LobbyManager : MonoBehaviour
{
    public const string SplashScene = "Splash";
    public const int FreeCoinsAmount = 10000;
    /// <summary>How long <see cref="callBuffring"/> waits before the page sequence starts.</summary>
    public const float BuffringSeconds = 2f;

    /// <summary>
    /// Claimed in Awake by the first manager to find it empty and released in OnDestroy by that
    /// same object.
    /// </summary>
    public static LobbyManager? Instasnh;

    /// <summary>
    /// These prices are mutable statics that PriceOf reads on each call. Their starting values are
    /// repeated in ResetStatics, so a changed default has to be edited in both places.
    /// </summary>
    public static int stroboPrice = 1000000;
    public static int upgradeSHD = 250000;
    public static int sddPrice = 1000000;
    public static int liveryPrice = 100000;
    public static int velgPrice = 50000;
    public static int bumperPrice = 50000;
    public static int klaksonPrice = 20000;

    // menu screens
    public GameObject?[] bottomMenusScreen = Array.Empty<GameObject?>();
    public GameObject?[] rightMenusScreen = Array.Empty<GameObject?>();
    public GameObject? BottomMenu;
    public GameObject? activatedScreen;
    public GameObject?[] accList = Array.Empty<GameObject?>();
    public GameObject? activatedAccList;

    public GameObject? lastSessionScreen;
    public Text? locationLabel;
    public GameObject? LocationPanel, MainPanel;

    // settings widgets
    public Toggle?[] highGraphicToggle = Array.Empty<Toggle?>();
    public Toggle?[] steerToggle = Array.Empty<Toggle?>();
    public Toggle?[] languageToggle = Array.Empty<Toggle?>();
    public Toggle?[] positionToggle = Array.Empty<Toggle?>();
    public Toggle? notifToggle, muteSound;
    public GameObject?[] Motebg = Array.Empty<GameObject?>();
    public InputField? playerName;
    public Text? playerName2;

    public Text? statisticIncome, statisticPassenger, statisticDistance, statisticPlaytime;

    // intermediate pages: page k is entry k-1
    public GameObject?[] SamePage = Array.Empty<GameObject?>();
    public GameObject? Buffring, GoldNAtiveparent, SmallNative;

    // buttons switched by the remote configuration
    public GameObject? PrizeButton, FingerHand, ShopBUtton, Busmodifiy, CoinHoldwe, SkinButton, UlatimateButton, RewadPanelButton;
    public GameObject? teloletPromotion;

    private bool started;

    /// <summary>
    /// The static constructor runs once, after the field initialisers, so the handler is subscribed
    /// a single time however many managers are created.
    /// </summary>
    static LobbyManager() => EngineLoop.StaticsReset += ResetStatics;

    /// <summary>
    /// Restores the values the field initialisers gave. A new mutable static needs a line here too,
    /// or its last value survives the reset.
    /// </summary>
    private static void ResetStatics()
    {
        Instasnh = null;
        stroboPrice = 1000000;
        upgradeSHD = 250000;
        sddPrice = 1000000;
        liveryPrice = 100000;
        velgPrice = 50000;
        bumperPrice = 50000;
        klaksonPrice = 20000;
    }

    /// <summary>The price a label of <paramref name="type"/> shows; 0 for a value outside the table.</summary>
    public static int PriceOf(eBuyType type) => type switch
    {
        eBuyType.SDD => sddPrice,
        eBuyType.SHD => upgradeSHD,
        eBuyType.LIVERY => liveryPrice,
        eBuyType.BUMPER => bumperPrice,
        eBuyType.VELG => velgPrice,
        eBuyType.KLAKSON => klaksonPrice,
        eBuyType.STROBO => stroboPrice,
        _ => 0,
    };

    protected override void Awake()
    {
        if (!Instasnh) Instasnh = this;
        // The match is exact and case-sensitive: "True", "1" or null all hide the buttons. This
        // one flag drives five objects.
        bool spin = AdManager.SpinAndWin == "true";
        Show(PrizeButton, spin);
        Show(FingerHand, spin);
        Show(ShopBUtton, spin);
        Show(Busmodifiy, spin);
        Show(CoinHoldwe, spin);
        Show(SkinButton, AdManager.SkinPanel == "true");
        Show(UlatimateButton, AdManager.UltimateOffer == "true");
        Show(RewadPanelButton, AdManager.RewardsPanel == "true");
    }

    protected override void OnDestroy()
    {
        // Compares identity, so destroying a second manager leaves the published one in place.
        if (ReferenceEquals(Instasnh, this)) Instasnh = null;
    }

    /// <summary>
    /// Runs on each enable, so the widgets pick up values stored while the lobby was disabled. The
    /// stored mute is applied before SelectSteerMethod, because that call plays a click.
    /// </summary>
    protected override void OnEnable()
    {
        string name = SaveManager.PlayerName;
        if (playerName) playerName!.SetTextWithoutNotify(name);
        if (playerName2) playerName2!.text = name;
        SwitchOn(highGraphicToggle, SaveManager.Quality);
        SwitchOn(languageToggle, LobbyTexts.Language);
        if (notifToggle) notifToggle!.SetIsOnWithoutNotify(SaveManager.Notification);
        bool mute = SaveManager.Mute;
        SoundLibrary.Current.Muted = mute;
        if (muteSound) muteSound!.SetIsOnWithoutNotify(mute);
        ShowMuted(mute);
        RefreshStatistics();
        int steer = SaveManager.SteerInput;
        SwitchOn(steerToggle, steer);
        // Goes through the handler because the steering flags live in VehicleKit and have to be
        // set from the stored index; the same index is then written back.
        SelectSteerMethod(steer);
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        bool reverse = SaveManager.ReverseControl;
        // The two toggles are opposites: with reverse true, entry 0 is on and entry 1 is off.
        if (positionToggle.Length > 0 && positionToggle[0]) positionToggle[0]!.SetIsOnWithoutNotify(reverse);
        if (positionToggle.Length > 1 && positionToggle[1]) positionToggle[1]!.SetIsOnWithoutNotify(!reverse);
        var loading = LoadingManager.Instance;
        // Unloads the splash scene when the loading manager is active in the hierarchy and the
        // lookup by name finds that scene.
        if (loading && loading!.gameObject.activeInHierarchy && SceneManager.GetSceneByName(SplashScene) is not null)
            SceneManager.UnloadSceneAsync(SplashScene);
    }

    /// <summary>The statistics texts from the save file: grouped whole numbers and the play time as h:mm:ss (with days from 24 h).</summary>
    public void RefreshStatistics()
    {
        // The invariant culture fixes the separator whatever the system locale: 1234567 shows as
        // 1,234,567.
        if (statisticDistance) statisticDistance!.text = SaveManager.Distance.ToString("N0", CultureInfo.InvariantCulture);
        if (statisticIncome) statisticIncome!.text = SaveManager.Income.ToString("N0", CultureInfo.InvariantCulture);
        if (statisticPassenger) statisticPassenger!.text = SaveManager.Passenger.ToString("N0", CultureInfo.InvariantCulture);
        // The "c" format pads hours to two digits and puts days in front with a dot: 25 hours and
        // 3 minutes read 1.01:03:00.
        if (statisticPlaytime) statisticPlaytime!.text = SaveManager.PlayTime.ToString("c", CultureInfo.InvariantCulture);
    }

    // ---- settings ----

    public void SelectSteerMethod(int index)
    {
        // Index 1 selects the wheel and 2 the tilt; any other value, such as 0, clears both flags,
        // so the two are not on together.
        VehicleKit.SteeringWheel = index == 1;
        VehicleKit.Tilt = index == 2;
        SoundLibrary.Current.Play("Button_OK");
        SaveManager.SteerInput = index;
    }

    /// <summary>
    /// The index is a position in highGraphicToggle: OnEnable passes the stored number to SwitchOn
    /// to light that entry.
    /// </summary>
    public void SetHighQuality(int i)
    {
        SoundLibrary.Current.Play("Button_OK");
        SaveManager.Quality = i;
    }

    public void SetMute(bool b)
    {
        // Set before the click is played, so the click already follows the new state. The Motebg
        // pictures are left to Mutetrue and Mutefalse.
        SoundLibrary.Current.Muted = b;
        SaveManager.Mute = b;
        SoundLibrary.Current.Play("Button_OK");
    }

    public void Mutetrue()
    {
        ShowMuted(true);
        SetMute(true);
    }

    public void Mutefalse()
    {
        ShowMuted(false);
        SetMute(false);
    }

    /// <summary>
    /// Entry 0 is shown while muted and entry 1 while not; the length checks allow a shorter array.
    /// </summary>
    private void ShowMuted(bool muted)
    {
        if (Motebg.Length > 0) Show(Motebg[0], muted);
        if (Motebg.Length > 1) Show(Motebg[1], !muted);
    }

    public void SetSpion(bool b) => SaveManager.Spion = b;
    public void SetNotification(bool b) => SaveManager.Notification = b;
    public void ToggleLeftRight(bool b) => SaveManager.ReverseControl = b;

    /// <summary>Stores the driver name; a blank name keeps the stored one.</summary>
    public void SavePlayerName(string n)
    {
        // Falling back to the stored name also puts that name in the label below. A name that is
        // not blank is stored untrimmed.
        if (string.IsNullOrWhiteSpace(n)) n = SaveManager.PlayerName;
        SaveManager.PlayerName = n;
        if (playerName2) playerName2!.text = n;
    }

    /// <summary>Switches the language (0 English, 1 Indonesian) and re-captions every screen at once.</summary>
    public void SetLanguage(int index)
    {
        LobbyTexts.Language = index;
    }

    // ---- menus ----

    public void ToggleBottomMenu(int id)
    {
        if (activatedScreen) activatedScreen!.SetActive(false);
        // Visits all entries, so at most one stays open; an id outside the array, such as -1,
        // closes them all.
        for (int i = 0; i < bottomMenusScreen.Length; i++) Show(bottomMenusScreen[i], i == id);
    }

    public void ToggleRightMenu(int id)
    {
        if (activatedScreen) activatedScreen!.SetActive(false);
        // The cast turns -1 into 4294967295, so one comparison rejects negative and too large ids.
        // BottomMenu is hidden even then.
        if ((uint)id < (uint)rightMenusScreen.Length) Show(rightMenusScreen[id], true);
        Show(BottomMenu, false);
    }

    public void ToggleAccList(int id)
    {
        if (activatedAccList) activatedAccList!.SetActive(false);
        // Remembers the open list so the next call can hide it. An id out of range leaves null,
        // which Show ignores.
        activatedAccList = (uint)id < (uint)accList.Length ? accList[id] : null;
        Show(activatedAccList, true);
    }

    public void DeactivateMenu()
    {
        if (activatedScreen && activatedScreen!.activeSelf) activatedScreen.SetActive(false);
    }

    // ---- city and last trip ----

    public void SelectCity(string c) => PreferenceStore.Current?.SetString(MapManager.StartCityKey, c);

    /// <summary>
    /// Changes the label alone; SelectCity is what stores the choice.
    /// </summary>
    public void Cityname(string c)
    {
        if (locationLabel) locationLabel!.text = c;
    }

    /// <summary>With a stored trip: its town becomes the start city and the resume prompt shows. True when it did.</summary>
    public bool CheckLastSession()
    {
        // The stored position marks that a trip exists. Without it the method returns before
        // touching the start city.
        if (!SaveStore.Current.Exists(SaveManager.LAST_POS)) return false;
        SelectCity(SaveManager.LastMap);
        Show(lastSessionScreen, true);
        return true;
    }

    public void DeleteLastSession()
    {
        var store = SaveStore.Current;
        // Groups the four deletions in one batch, which the using statement closes even if one
        // throws. LAST_POS must be among them, as CheckLastSession tests that key.
        using (store.BeginBatch())
        {
            store.Delete(SaveManager.LAST_POS);
            store.Delete(SaveManager.LAST_ROT);
            store.Delete(SaveManager.LAST_DISTANCE);
            store.Delete(SaveManager.LAST_PASSENGER);
        }
    }

    /// <summary>Nothing to do here: the driving scene resumes from the stored last-trip keys.</summary>
    public void ContinueLastSession() { }

    // ---- coins ----

    public void FreeCoins()
    {
        AdManager.ConfirmInter();
        RewadFreeCoins();
    }

    public void RewadFreeCoins() => MoneyManager.GetMoney(FreeCoinsAmount);

    // ---- page sequence ----

    /// <summary>The remote page count; a missing or malformed value counts as no pages.</summary>
    public static int PageCount =>
        int.TryParse(AdManager.Pagenumber, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;

    private static bool BigNative => AdManager.BgBignative == "true";

    public void callBuffring() => StartCoroutine(Buffer());

    private IEnumerator Buffer()
    {
        Show(Buffring, true);
        // An absolute end time: started at 10 s, the wait ends on the first frame at or after 12
        // s.
        float end = Time.time + BuffringSeconds;
        while (Time.time < end) yield return null;
        Show(Buffring, false);
        Loadescen();
    }

    public void Loadescen()
    {
        // PageCount parses without signs or spaces, so "-1" and " 3" count as 0 and lead straight
        // to the city panel.
        if (PageCount <= 0)
        {
            AdManager.ConfirmInter();
            Show(MainPanel, false);
            Show(LocationPanel, true);
            return;
        }
        Page1();
        if (BigNative) AdManager.ConfirmInter();
        AdManager.RequestRectengleBanner();
    }

    /// <summary>
    /// Needs no count check, since Loadescen has made it, and has no earlier page to hide.
    /// </summary>
    public void Page1() => ShowPage(1, true);
    public void Page2() => Page(2);
    public void Page3() => Page(3);
    public void Page4() => Page(4);
    public void Page5() => Page(5);
    public void Page6() => Page(6);

    /// <summary>
    /// With PageCount 3, Page(2) shows page 2 and hides page 1, while Page(4) opens the city panel
    /// and hides pages 1 to 4. The old banner is destroyed first, so none is requested for the city
    /// panel.
    /// </summary>
    private void Page(int k)
    {
        if (BigNative) AdManager.ConfirmInter();
        AdManager.DestroyBanner();
        if (PageCount < k)
        {
            Show(MainPanel, false);
            Show(LocationPanel, true);
            ShowPage(k, false);
        }
        else
        {
            AdManager.RequestRectengleBanner();
            ShowPage(k, true);
        }
        // Earlier pages are hidden last, after their replacement is shown. Pages above k are not
        // touched.
        for (int p = 1; p < k; p++) ShowPage(p, false);
    }

    /// <summary>The page the sequence shows now (1-based), 0 when none.</summary>
    public int VisiblePage
    {
        get
        {
            // Read from the objects' own active flags instead of a counter; if several are active,
            // the lowest number wins.
            for (int i = 0; i < SamePage.Length; i++) if (SamePage[i] && SamePage[i]!.activeSelf) return i + 1;
            return 0;
        }
    }

    private void ShowPage(int k, bool on)
    {
        // Converts the 1-based number to an index; k = 0 becomes -1, which the unsigned comparison
        // rejects like a number past the end.
        if ((uint)(k - 1) < (uint)SamePage.Length) Show(SamePage[k - 1], on);
    }

    public void ShowAchievement() { }
    public void ShowLeaderboard() { }

    private static void SwitchOn(Toggle?[] toggles, int index)
    {
        // Turns on the entry at index and turns the rest off without raising their change events;
        // an index outside the array leaves all off.
        for (int i = 0; i < toggles.Length; i++)
            if (toggles[i]) toggles[i]!.SetIsOnWithoutNotify(i == index);
    }

    private static void Show(GameObject? go, bool on)
    {
        // Calls SetActive only on a real change, so repeated requests for the same state do
        // nothing.
        if (go is not null && go.activeSelf != on) go.SetActive(on);
    }
}
