using Lintas.Platform.Storage;

namespace Lintas.Game.Ads;

/// <summary>
/// The ad policy: decides whether an interstitial is shown at a placement, from which network, and how long
/// the game then waits before the next one. Every placement calls <see cref="ConfirmInter"/>. The switches
/// are written once by the start-up configuration; the component lives on the persistent "Ads" object with
/// the network adapters and the overlay (<see cref="Ensure"/>).
/// </summary>
public sealed class AdManager : MonoBehaviour
{
    /// <summary>The single live ad policy; null until the start-up screen has made one.</summary>
    public static AdManager? instance;

    /// <summary>Preference: 1 = the player turned interstitials and banners off (rewarded videos stay).</summary>
    public const string NoAdsKey = "AdsOff";

    /// <summary>Set by the desktop's --no-ads: interstitials and banners off for this run.</summary>
    public static bool NoAdsByCommandLine;

    public string appKey = "";
    public float intervalTime;
    public float timer;
    public bool canshowInter = true;
    public IrsAdManager? irsAdManager;
    public readonly List<Action> InvokeSdkAction = [];
    public string AdsPerameter = "", PreLoad = "", PostLoad = "";
    public string Pagenumber2 = "", BgBignativeCopy = "", BigNAtive = "";

    /// <summary>Lobby switches, compared with "true"; class-wide so the lobby reads them without the ad object.</summary>
    public static string SpinAndWin = "false", SkinPanel = "false", UltimateOffer = "false", RewardsPanel = "false", BgBignative = "false";

    /// <summary>How many intermediate pages the lobby shows before the city choice (a decimal count).</summary>
    public static string Pagenumber = "0";

    /// <summary>How often each placement was asked for this run (the lobby's page sequence is checked by them).</summary>
    internal static int InterstitialRequests, BannerRequests, BannerRemovals;

    /// <summary>The "loading ad" overlay shown while an interstitial is fetched on demand.</summary>
    public GameObject? OnLoadeAdsObject;

    /// <summary>Impressions counted this run (the adapters report each one).</summary>
    public int impressions;

    static AdManager() => EngineLoop.StaticsReset += () =>
    {
        instance = null;
        NoAdsByCommandLine = false;
        SpinAndWin = SkinPanel = UltimateOffer = RewardsPanel = BgBignative = "false";
        Pagenumber = "0";
        PrivacyPolicy = "";
        InterstitialRequests = BannerRequests = BannerRemovals = 0;
    };

    /// <summary>False when the player or the command line turned interstitials and banners off.</summary>
    public static bool AdsAllowed => !NoAdsByCommandLine && PreferenceStore.Current.GetInt(NoAdsKey) == 0;

    /// <summary>The address of the privacy policy page (from the remote configuration; empty until it arrives).</summary>
    public static string PrivacyPolicy = "";

    /// <summary>The settings switch: true shows interstitials and banners.</summary>
    public static void SetAdsOn(bool on)
    {
        PreferenceStore.Current.SetInt(NoAdsKey, on ? 0 : 1);
        if (!AdsAllowed) AdOverlay.instance?.HideAllBanners();
    }

    /// <summary>The persistent ad object (policy, the three network adapters, the overlay), made once.</summary>
    public static AdManager Ensure()
    {
        if (instance) return instance!;
        var go = new GameObject("Ads");
        var ads = go.AddComponent<AdManager>();
        go.AddComponent<GoogleAdsManager>();
        go.AddComponent<GoogleAdsManager1>();
        go.AddComponent<ZaprManager>();
        AdOverlay.Create();
        return ads;
    }

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this)) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
        InvokeSdkAction.Add(InvokeIrs);
        irsAdManager = gameObject.AddComponent<IrsAdManager>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        _ = Application.identifier;
        Log.Info("Ads: push notifications start with the build's push id");
        Application.targetFrameRate = 60;
    }

    protected override void Update()
    {
        if (timer > 0f)
        {
            timer -= Time.unscaledDeltaTime;
            canshowInter = false;
        }
        else canshowInter = true;
    }

    /// <summary>The paced interstitial placement; does nothing before the ad policy exists or with ads off.</summary>
    public static void ConfirmInter()
    {
        InterstitialRequests++;
        instance?.PacedPlacement();
    }

    /// <summary>The lobby's medium rectangle, from the first primary set.</summary>
    public static void RequestRectengleBanner()
    {
        BannerRequests++;
        if (AdsAllowed) GoogleAdsManager.instance?.RequestRectengleBanner();
    }

    /// <summary>Removes the lobby's medium rectangle.</summary>
    public static void DestroyBanner()
    {
        BannerRemovals++;
        GoogleAdsManager.instance?.DestroyBanner();
    }

    private void PacedPlacement()
    {
        if (!AdsAllowed) return;
        if (PreLoad == "true")
        {
            if (!canshowInter) return;
            if (AdsPerameter is "1" or "2" or "5") ShowPrimaryOrder();
            else if (AdsPerameter is "3" or "4" or "6") ShowMediationOrder();
            else return;
            ResetTimer();
            return;
        }
        if (!canshowInter) return;
        FetchOnDemand();
        ResetTimer();
    }

    /// <summary>An interstitial placement without pacing; the timer is neither read nor changed.</summary>
    public void SavConferads()
    {
        if (!AdsAllowed) return;
        if (PreLoad != "true") { FetchOnDemand(); return; }
        if (AdsPerameter is "1" or "2" or "5") ShowPrimaryOrder();
        else if (AdsPerameter is "3" or "4" or "6") ShowMediationOrder();
    }

    public void ResetTimer()
    {
        canshowInter = false;
        timer = intervalTime;
    }

    public void InvokeIrs() => irsAdManager?.InvokeSdk(appKey);

    /// <summary>An interstitial made an impression.</summary>
    public void AdsCounter()
    {
        _ = Application.identifier;
        impressions++;
    }

    /// <summary>Shows the "loading ad" overlay (on-demand fetches).</summary>
    public void ShowLoading() { if (OnLoadeAdsObject) OnLoadeAdsObject!.SetActive(true); }

    /// <summary>Hides the "loading ad" overlay; the adapters call it whenever a fetch ends.</summary>
    public static void HideLoading()
    {
        if (instance && instance!.OnLoadeAdsObject) instance.OnLoadeAdsObject!.SetActive(false);
    }

    private void FetchOnDemand()
    {
        ShowLoading();
        if (AdsPerameter is "1" or "2") GoogleAdsManager.instance?.RequestInterstitial();
        else irsAdManager?.InterInit();
    }

    private static void ShowPrimaryOrder()
    {
        var g1 = GoogleAdsManager.instance;
        var g2 = GoogleAdsManager1.instance;
        var irs = IrsAdManager.Instance;
        if (g1 && g1!.GoogleInter1) g1.ShowInterstitial();
        else if (g2 && g2!.GoogleInter2) g2.ShowInterstitial();
        else if (irs && irs!.initInter) irs.ShowInst();
    }

    private static void ShowMediationOrder()
    {
        var g1 = GoogleAdsManager.instance;
        var g2 = GoogleAdsManager1.instance;
        var irs = IrsAdManager.Instance;
        if (irs && irs!.initInter) irs.ShowInst();
        else if (g1 && g1!.GoogleInter1) g1.ShowInterstitial();
        else if (g2 && g2!.GoogleInter2) g2.ShowInterstitial();
    }

    /// <summary>After an interstitial closes in cached style, fetch the next one from the mode's network.</summary>
    internal static void NextAfterClose()
    {
        var ads = instance;
        if (!ads || ads!.PreLoad != "true") return;
        if (ads.AdsPerameter is "1" or "2") GoogleAdsManager.instance?.RequestInterstitial();
        else IrsAdManager.Instance?.InterInit();
    }

    internal static string Mode => instance ? instance!.AdsPerameter : "";
    internal static bool PostLoadOn => instance && instance!.PostLoad == "true";
    internal static bool PreLoadOn => instance && instance!.PreLoad == "true";
}
