using Lintas.Game.UI;
using Lintas.Platform.Services;

namespace Lintas.Game.Ads;

/// <summary>
/// The mediation ad network: interstitial and a continuously reloaded top banner. A failed interstitial
/// moves back to the first primary set, unless the device is offline, which ends the chain.
/// </summary>
public sealed class IrsAdManager : MonoBehaviour
{
    /// <summary>The first adapter made; it lives on the persistent ad object.</summary>
    public static IrsAdManager? Instance;

    public string AppKey = "";

    /// <summary>A mediation interstitial is ready; cleared by a failed load while online or a failed show.</summary>
    public bool initInter;

    public bool rewardedVideoAvailability;
    public string RewardType = "";
    public bool IrsRewad;

    private bool interstitialHandlers, bannerHandlers, bannerOn;
    private bool interstitialReady;
    private readonly RetryBackoff showRetry = new();

    /// <summary>How many times the interstitial events were hooked up (once, however often <see cref="InterInit"/> runs).</summary>
    internal int handlerRegistrations;

    static IrsAdManager() => EngineLoop.StaticsReset += () => Instance = null;

    private static IAdNetwork Sdk => DeviceServices.MediationAds;

    protected override void Awake()
    {
        if (!Instance) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        Log.Info("Ads: mediation integration checked");
        DeviceServices.PrimaryAds.Initialize("", null);
    }

    public void InvokeSdk(string appKey)
    {
        AppKey = appKey ?? "";
        Sdk.Initialize(AppKey, () => { if (this) LoadAds(); });
    }

    public void LoadAds()
    {
        if (AdManager.PreLoadOn) InterInit();
        if (AdManager.Mode is "3" or "4") BannerInit();
    }

    public void InterInit()
    {
        if (!interstitialHandlers) { interstitialHandlers = true; handlerRegistrations++; }
        Sdk.Load(AdFormat.Interstitial, AppKey, (ok, why) =>
        {
            AdManager.HideLoading();
            if (ok)
            {
                GoogleAdsManager.RoundRetry.Reset();
                interstitialReady = true;
                if (AdManager.PostLoadOn) ShowInst();
                initInter = true;
                return;
            }
            if (!Sdk.IsOnline) { Log.Info("Error. Check internet connection!"); return; }
            Log.Info($"Ads: mediation interstitial failed to load: {why}");
            initInter = false;
            GoogleAdsManager.instance?.RequestInterstitialNextRound();
        });
    }

    public void ShowInst()
    {
        if (!interstitialReady) { Log.Info("Ads: no mediation interstitial ready"); return; }
        // with ads switched off nothing is shown and nothing counts as a failed show
        if (!AdManager.AdsAllowed) return;
        if (!AdOverlay.ShowInterstitial("mediation", Caption.AdTitle, () => AdManager.instance?.AdsCounter(), AdManager.NextAfterClose))
        {
            // the overlay could not show it (another ad is up): a failed show, so fetch a fresh one; paced, so a
            // post-load ad that keeps meeting a busy screen does not reload every frame
            Log.Info("Ads: mediation interstitial failed to show");
            initInter = false;
            interstitialReady = false;
            CancelInvoke(nameof(InterInit));
            Invoke(nameof(InterInit), showRetry.Next());
            return;
        }
        showRetry.Reset();
        interstitialReady = false;
    }

    public void BannerInit()
    {
        if (!bannerHandlers) bannerHandlers = true;
        bannerOn = true;
        Sdk.Load(AdFormat.Banner, AppKey, (ok, why) =>
        {
            if (!this || !bannerOn) return;
            if (ok) { Show(); return; }
            Log.Info($"Ads: mediation banner failed to load: {why}");
            if (AdManager.Mode is "3" or "6") GoogleAdsManager.instance?.RequestBottomBanner();
        });
    }

    /// <summary>A banner loaded: show it and ask for the next one, so the mediation banner keeps refreshing.</summary>
    public void Show()
    {
        AdOverlay.instance?.ShowBanner(AdSlot.Top, "mediation");
        Invoke(nameof(BannerInit), BannerRefreshSeconds);
    }

    /// <summary>Seconds a mediation banner stays before the next one is asked for.</summary>
    public const float BannerRefreshSeconds = 30f;

    public void HideBanner() => AdOverlay.instance?.HideBanner(AdSlot.Top);

    public void DestroyBanner()
    {
        CancelInvoke(nameof(BannerInit));
        AdOverlay.instance?.HideBanner(AdSlot.Top);
        BannerInit();
    }

    /// <summary>The mediation network's own rewarded video is not used: rewards come from <see cref="VideoAdsManager"/>.</summary>
    public void ShowVideoAds(string rewardType)
    {
        if (!rewardedVideoAvailability) { Log.Info("Ads: no mediation rewarded video available"); return; }
        RewardType = rewardType;
    }

    protected override void OnApplicationQuit()
    {
        bannerOn = false;
        CancelInvoke(nameof(BannerInit));
    }
}
