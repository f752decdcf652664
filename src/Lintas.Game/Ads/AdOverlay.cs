using Lintas.Platform.Rendering;
using Lintas.Platform.Input;
using Lintas.Game.Lobby;
using Lintas.Game.UI;
using Lintas.Game.Content.Scenes;
using Lintas.Platform.UI;
using Lintas.Platform.Scenes;

namespace Lintas.Game.Ads;

/// <summary>
/// How the desktop shows ads: interstitials and app-open ads as a full-window panel whose close button
/// appears after a countdown, rewarded videos as a panel that pays only when watched to the end, banners and
/// rectangles in their slots, and the "loading ad" notice. Lives on its own persistent canvas above every scene.
/// </summary>
public sealed class AdOverlay : MonoBehaviour
{
    public static AdOverlay? instance;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public const float CloseSeconds = 5f;

    /// <summary>Length of a rewarded video.</summary>
    public const float RewardSeconds = 6f;

    private GameObject fullPanel = null!, closeButton = null!, videoPanel = null!, skipButton = null!, collectButton = null!;
    private Text fullTitle = null!, fullBody = null!, fullCountdown = null!, videoCountdown = null!;
    private Image videoBar = null!;
    private readonly GameObject[] slots = new GameObject[3];
    private readonly Text[] slotLabels = new Text[3];
    private float fullLeft, videoLeft;
    private Action? onFullClosed, onWatched;
    private bool videoPaid;

    static AdOverlay() => EngineLoop.StaticsReset += () => instance = null;

    /// <summary>An interstitial or app-open ad is on screen.</summary>
    public bool ShowingFullScreen => fullPanel.activeSelf;

    /// <summary>A rewarded video is on screen.</summary>
    public bool ShowingVideo => videoPanel.activeSelf;

    /// <summary>The network of the full-window ad on screen (or last shown).</summary>
    public string ShownNetwork { get; private set; } = "";

    public bool BannerShown(AdSlot slot) => slots[(int)slot].activeSelf;

    internal static void Create()
    {
        if (instance) return;
        var canvas = UiFactory.Canvas("AdOverlay", sortingOrder: SortingOrder);
        DontDestroyOnLoad(canvas.gameObject);
        canvas.gameObject.AddComponent<AdOverlay>().Build(canvas);
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneUnloaded -= OnSceneUnloaded;
        ResumeTime();
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        Canvas.ModalSortingOrder = null;
    }

    private void Build(Canvas canvas)
    {
        var centre = new Vector2(0.5f, 0.5f);
        // banner slots: a standard banner and two medium rectangles, placed by the scene in front (Place)
        slots[(int)AdSlot.Top] = Slot(canvas, "TopBanner", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(728f, 80f), out slotLabels[(int)AdSlot.Top]);
        slots[(int)AdSlot.Centre] = Slot(canvas, "CentreRectangle", centre, Vector2.Zero, new Vector2(450f, 375f), out slotLabels[(int)AdSlot.Centre]);
        slots[(int)AdSlot.TopRectangle] = Slot(canvas, "TopRectangle", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(450f, 375f), out slotLabels[(int)AdSlot.TopRectangle]);
        Place();
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.sceneUnloaded += OnSceneUnloaded;

        var loading = UiFactory.Panel(canvas, "AdLoading", centre, Vector2.Zero, new Vector2(520f, 120f), new Color(0.05f, 0.06f, 0.08f, 0.92f));
        LobbyTexts.Bind(UiFactory.Label(loading, "Text", "", centre, Vector2.Zero, new Vector2(500f, 100f), 40), Caption.AdLoading);
        loading.gameObject.SetActive(false);
        AdManager.instance?.OnLoadeAdsObject?.SetActive(false);
        if (AdManager.instance) AdManager.instance!.OnLoadeAdsObject = loading.gameObject;

        var full = UiFactory.Fill(canvas, "Interstitial").gameObject.AddComponent<Image>();
        full.color = new Color(0.03f, 0.04f, 0.06f, 0.97f);
        fullPanel = full.gameObject;
        fullTitle = UiFactory.Label(full, "Title", "", centre, new Vector2(0f, 200f), new Vector2(1200f, 110f), 80, colour: UiFactory.AccentColour, bold: true);
        fullBody = UiFactory.Label(full, "Body", "", centre, new Vector2(0f, 70f), new Vector2(1400f, 70f), 36);
        fullCountdown = UiFactory.Label(full, "Countdown", "", centre, new Vector2(0f, -40f), new Vector2(1200f, 60f), 34, colour: new Color(0.8f, 0.83f, 0.88f));
        closeButton = UiFactory.Button(full, "AdClose", centre, new Vector2(0f, -170f), new Vector2(360f, 96f), Captions.Get(Caption.AdClose),
            shortcut: KeyCode.Escape, onClick: CloseFullScreen, fontSize: 36).gameObject;
        UiFactory.Label(closeButton.GetComponent<RectTransform>()!, "Keys", "Esc / Enter", new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(360f, 40f), 24,
            colour: new Color(0.7f, 0.73f, 0.78f)).raycastTarget = false;
        fullPanel.SetActive(false);

        var video = UiFactory.Fill(canvas, "RewardedVideo").gameObject.AddComponent<Image>();
        video.color = new Color(0.03f, 0.04f, 0.06f, 0.97f);
        videoPanel = video.gameObject;
        var videoTitle = UiFactory.Label(video, "Title", "", centre, new Vector2(0f, 200f), new Vector2(1200f, 110f), 80, colour: UiFactory.AccentColour, bold: true);
        LobbyTexts.Bind(videoTitle, Caption.VideoTitle);
        videoBar = SceneUi.ProgressBar(video, centre, new Vector2(0f, 70f), new Vector2(900f, 34f));
        videoCountdown = UiFactory.Label(video, "Countdown", "", centre, new Vector2(0f, -20f), new Vector2(1400f, 60f), 36);
        skipButton = UiFactory.Button(video, "VideoSkip", centre, new Vector2(0f, -170f), new Vector2(520f, 96f), Captions.Get(Caption.VideoSkip),
            shortcut: KeyCode.Escape, onClick: CloseVideo, fontSize: 34).gameObject;
        collectButton = UiFactory.Button(video, "VideoCollect", centre, new Vector2(0f, -170f), new Vector2(420f, 96f), Captions.Get(Caption.VideoCollect),
            shortcut: KeyCode.Return, onClick: CloseVideo, fontSize: 36).gameObject;
        // the buttons' captions follow the language the player picks in the lobby
        foreach (var (b, c) in new[] { (closeButton, Caption.AdClose), (skipButton, Caption.VideoSkip), (collectButton, Caption.VideoCollect) })
            LobbyTexts.Bind(b.transform.Find("Caption")!.GetComponent<Text>()!, c);
        videoPanel.SetActive(false);
    }

    private static GameObject Slot(Canvas canvas, string name, Vector2 anchor, Vector2 position, Vector2 size, out Text label)
    {
        var p = UiFactory.Panel(canvas, name, anchor, position, size, new Color(0.93f, 0.94f, 0.96f, 0.96f));
        label = UiFactory.Label(p, "Label", "", new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(16f, 8f), 30, colour: new Color(0.15f, 0.17f, 0.22f));
        label.effect = TextEffect.None;
        p.raycastTarget = false;
        p.gameObject.SetActive(false);
        return p.gameObject;
    }

    /// <summary>
    /// Puts a full-window ad up; false (nothing shown) while another one is up, with ads turned off, or with no
    /// overlay. <paramref name="shown"/> runs when it appears (the impression), <paramref name="closed"/> when the
    /// player closes it.
    /// </summary>
    public static bool ShowInterstitial(string network, Caption title, Action? shown, Action? closed)
    {
        var o = instance;
        if (!o || o!.ShowingFullScreen || o.ShowingVideo || !AdManager.AdsAllowed) return false;
        o.ShownNetwork = network;
        o.fullTitle.Localize(title);
        o.fullBody.Localize(Caption.AdBody, network, formatted: true);
        o.fullLeft = CloseSeconds;
        o.shownCloseSecond = -1;
        o.onFullClosed = closed;
        o.closeButton.SetActive(false);
        o.RefreshCountdown();
        o.fullPanel.SetActive(true);
        o.UpdateModal();
        shown?.Invoke();
        return true;
    }

    public void CloseFullScreen()
    {
        if (!ShowingFullScreen || fullLeft > 0f) return;
        fullPanel.SetActive(false);
        UpdateModal();
        var done = onFullClosed;
        onFullClosed = null;
        done?.Invoke();
    }

    /// <summary>Starts a rewarded video; <paramref name="watched"/> runs once if it plays to the end. False while another is up.</summary>
    public bool PlayRewarded(Action watched)
    {
        if (ShowingVideo || ShowingFullScreen) return false;
        onWatched = watched;
        videoPaid = false;
        videoLeft = RewardSeconds;
        shownVideoSecond = -1;
        videoBar.fillAmount = 0f;
        skipButton.SetActive(true);
        collectButton.SetActive(false);
        RefreshVideo();
        videoPanel.SetActive(true);
        UpdateModal();
        return true;
    }

    /// <summary>Closes the video: before the end nothing is paid.</summary>
    public void CloseVideo()
    {
        if (!ShowingVideo) return;
        videoPanel.SetActive(false);
        UpdateModal();
        onWatched = null;
    }

    /// <summary>
    /// While a full-window panel is up, the keys belong to it, not to the buttons beneath; on the road the drive
    /// also stands still behind it (as a phone's game does under an ad), so nobody drives on blind.
    /// </summary>
    private void UpdateModal()
    {
        bool up = ShowingFullScreen || ShowingVideo;
        Canvas.ModalSortingOrder = up ? SortingOrder : null;
        if (up && Driving && pausedTimeScale < 0f)
        {
            pausedTimeScale = Time.timeScale;
            Time.timeScale = 0f;
        }
        else if (!up) ResumeTime();
    }

    private void ResumeTime()
    {
        if (pausedTimeScale < 0f) return;
        Time.timeScale = pausedTimeScale;
        pausedTimeScale = -1f;
    }

    // the time scale the drive had before a full-window ad stopped it; negative while nothing is stopped
    private float pausedTimeScale = -1f;

    /// <summary>True while a full-window ad holds the drive still.</summary>
    public bool PausingDrive => pausedTimeScale >= 0f;

    private const int SortingOrder = 900;

    /// <summary>True while the driving HUD is up: the slots then keep clear of its controls.</summary>
    public bool Driving { get; private set; }

    // Where each slot sits, by slot, so it covers no control (reference pixels of a 1920x1080 canvas).
    // The lobby: the banner along the top edge above the logo, the rectangle beside the centred page popups,
    // the second rectangle over the bus, between the menu columns.
    private static readonly (Vector2 Anchor, Vector2 Position)[] lobbyPlaces =
    [
        (new Vector2(0.5f, 1f), new Vector2(0f, -8f)),
        (new Vector2(0f, 0.5f), new Vector2(40f, 0f)),
        (new Vector2(0.5f, 1f), new Vector2(0f, -230f)),
    ];

    // Driving: the banner along the bottom edge between the steering arrows and the pedals, below the bus and
    // the door button; the HUD's top holds the gauges, the speed and objective lines and the minimap. No place
    // of a rectangle's size is free of controls there, so rectangles wait for the lobby.
    private static readonly (Vector2 Anchor, Vector2 Position)[] drivingPlaces =
    [
        (new Vector2(0.5f, 0f), new Vector2(0f, 8f)),
        (new Vector2(0f, 0.5f), new Vector2(40f, 0f)),
        (new Vector2(0.5f, 1f), new Vector2(0f, -230f)),
    ];

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Place();

    private void OnSceneUnloaded(Scene scene) => Place();

    /// <summary>Moves the slots to the places of the scene in front; rectangles are taken down while driving.</summary>
    public void Place()
    {
        Driving = SceneManager.GetSceneByName(EssentialScene.SceneName) is not null;
        if (!Driving) ResumeTime();
        var places = Driving ? drivingPlaces : lobbyPlaces;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!slots[i]) continue;
            var rt = slots[i].GetComponent<RectTransform>()!;
            rt.anchorMin = rt.anchorMax = rt.pivot = places[i].Anchor;
            rt.anchoredPosition = places[i].Position;
            if (Driving && i != (int)AdSlot.Top) slots[i].SetActive(false);
        }
    }

    public void ShowBanner(AdSlot slot, string network)
    {
        if (!AdManager.AdsAllowed) return;
        if (Driving && slot != AdSlot.Top)
        {
            Log.Info($"Ads: no place for the {slot} rectangle beside the driving controls; not shown");
            return;
        }
        slotLabels[(int)slot].Localize(slot == AdSlot.Top ? Caption.AdBanner : Caption.AdRectangle, network, formatted: true);
        slots[(int)slot].SetActive(true);
    }

    public void HideBanner(AdSlot slot) => slots[(int)slot].SetActive(false);

    public void HideAllBanners()
    {
        foreach (var s in slots) s.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        // Enter closes like Esc, once closing is allowed
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (ShowingFullScreen && fullLeft <= 0f) { CloseFullScreen(); return; }
        }
        if (ShowingVideo && videoPaid && Input.GetKeyDown(KeyCode.Escape)) { CloseVideo(); return; }
        if (ShowingFullScreen && fullLeft > 0f)
        {
            fullLeft -= dt;
            RefreshCountdown();
        }
        if (ShowingVideo && !videoPaid)
        {
            videoLeft -= dt;
            videoBar.fillAmount = Math.Clamp(1f - videoLeft / RewardSeconds, 0f, 1f);
            if (videoLeft <= 0f)
            {
                videoPaid = true;
                skipButton.SetActive(false);
                collectButton.SetActive(true);
                var pay = onWatched;
                onWatched = null;
                pay?.Invoke();
            }
            RefreshVideo();
        }
    }

    // the texts change once a second, so they are rebuilt only then
    private int shownCloseSecond = -1, shownVideoSecond = -1;

    private void RefreshCountdown()
    {
        bool ready = fullLeft <= 0f;
        closeButton.SetActive(ready);
        int second = ready ? 0 : (int)MathF.Ceiling(fullLeft);
        if (second == shownCloseSecond && !(ready && fullCountdown.text.Length > 0)) return;
        shownCloseSecond = second;
        fullCountdown.text = ready ? "" : string.Format(Captions.Get(Caption.AdCloseIn), second);
    }

    private void RefreshVideo()
    {
        int second = videoPaid ? -2 : (int)MathF.Ceiling(MathF.Max(0f, videoLeft));
        if (second == shownVideoSecond) return;
        shownVideoSecond = second;
        videoCountdown.text = videoPaid ? Captions.Get(Caption.VideoEarned) : string.Format(Captions.Get(Caption.VideoRewardIn), second);
    }
}
