using Lintas.Game.UI;
using Lintas.Platform.Services;

namespace Lintas.Game.Ads;

/// <summary>
/// The primary ad network with the first set of unit ids: top banner, interstitial, medium rectangles and the
/// app-open ad shown when the game comes back to the foreground. Its interstitial falls back to the second set
/// (<see cref="GoogleAdsManager1"/>), its banner likewise.
/// </summary>
public sealed class GoogleAdsManager : MonoBehaviour
{
    public static GoogleAdsManager? instance;

    public string BannerId1 = "", InterId1 = "", RewardId1 = "", CenretBannerId = "", AD_UNIT_ID = "";

    /// <summary>"true": show the app-open ad when the game returns from the background.</summary>
    public string Check = "";

    /// <summary>An interstitial of this adapter has loaded; cleared only when a load fails.</summary>
    public bool GoogleInter1;

    public bool isShowingAd;

    /// <summary>The interstitial the network holds ready to show; used up by showing it.</summary>
    private bool interstitialReady;
    private bool appOpenLoaded;
    private bool wasInBackground;
    private int centreRequest, topRectangleRequest;
    private readonly RetryBackoff centreRetry = new(), topRectangleRetry = new();

    /// <summary>Paces a new round after every network failed to fill an interstitial.</summary>
    internal static readonly RetryBackoff RoundRetry = new();

    static GoogleAdsManager() => EngineLoop.StaticsReset += () => { instance = null; RoundRetry.Reset(); };

    private static IAdNetwork Sdk => DeviceServices.PrimaryAds;

    /// <summary>True while an app-open ad is loaded.</summary>
    public bool IsAdAvailable => appOpenLoaded;

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this)) { Destroy(this); return; }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        // requests are child-directed with general-audience content only
        Log.Info("Ads: primary network requests are child-directed, rated G");
        Sdk.Initialize("", null);
    }

    /// <summary>Start of the primary ads at the end of loading: the top banner, and the first interstitial when cached.</summary>
    public void InvokId()
    {
        if (AdManager.Mode is "1" or "2") RequestBottomBanner();
        if (AdManager.PreLoadOn) RequestInterstitial();
    }

    public void RequestInterstitial()
    {
        Sdk.Load(AdFormat.Interstitial, InterId1, (ok, why) =>
        {
            AdManager.HideLoading();
            if (ok)
            {
                RoundRetry.Reset();
                interstitialReady = true;
                if (AdManager.PostLoadOn) ShowInterstitial();
                GoogleInter1 = true;
                return;
            }
            Log.Info($"Ads: first primary interstitial failed to load: {why}");
            GoogleInter1 = false;
            interstitialReady = false;
            GoogleAdsManager1.instance?.RequestInterstitial();
        });
    }

    /// <summary>A new round of the interstitial chain after the mediation network failed too; waits 1 s doubling to 60 s.</summary>
    internal void RequestInterstitialNextRound()
    {
        CancelInvoke(nameof(RequestInterstitial));
        Invoke(nameof(RequestInterstitial), RoundRetry.Next());
    }

    /// <summary>Shows the loaded interstitial; nothing when the network has none ready.</summary>
    public void ShowInterstitial()
    {
        if (!interstitialReady) return;
        if (!AdOverlay.ShowInterstitial("primary", Caption.AdTitle, AdsCounter, AdManager.NextAfterClose)) return;
        interstitialReady = false;
    }

    private static void AdsCounter() => AdManager.instance?.AdsCounter();

    public void RequestBottomBanner()
    {
        AdOverlay.instance?.HideBanner(AdSlot.Top);
        Sdk.Load(AdFormat.Banner, BannerId1, (ok, why) =>
        {
            if (ok) { AdOverlay.instance?.ShowBanner(AdSlot.Top, "primary"); return; }
            Log.Info($"Ads: first primary banner failed to load: {why}");
            GoogleAdsManager1.instance?.RequestBottomBanner();
        });
    }

    /// <summary>The medium rectangle in the centre; a failed load is retried after 1 s doubling to 60 s.</summary>
    public void RequestRectengleBanner() => RequestRectangle(AdSlot.Centre, ++centreRequest, centreRetry);

    /// <summary>The second medium rectangle, at the top; retried like the centre one.</summary>
    public void RequestRectengleBannerBotom() => RequestRectangle(AdSlot.TopRectangle, ++topRectangleRequest, topRectangleRetry);

    private void RequestRectangle(AdSlot slot, int request, RetryBackoff retry)
    {
        AdOverlay.instance?.HideBanner(slot);
        Sdk.Load(AdFormat.Rectangle, CenretBannerId, (ok, why) =>
        {
            // a newer request or a destroy replaced this view
            if (!this || request != (slot == AdSlot.Centre ? centreRequest : topRectangleRequest)) return;
            if (ok)
            {
                retry.Reset();
                AdOverlay.instance?.ShowBanner(slot, "primary");
                return;
            }
            Log.Info($"Ads: rectangle failed to load: {why}");
            Invoke(slot == AdSlot.Centre ? nameof(RequestRectengleBanner) : nameof(RequestRectengleBannerBotom), retry.Next());
        });
    }

    public void HideRectengleBanner() => AdOverlay.instance?.HideBanner(AdSlot.Centre);

    public void DestroyBanner()
    {
        centreRequest++;
        CancelInvoke(nameof(RequestRectengleBanner));
        AdOverlay.instance?.HideBanner(AdSlot.Centre);
    }

    public void HideRectengleBannerBottom() => AdOverlay.instance?.HideBanner(AdSlot.TopRectangle);

    public void DestroyBannerBottom()
    {
        topRectangleRequest++;
        CancelInvoke(nameof(RequestRectengleBannerBotom));
        AdOverlay.instance?.HideBanner(AdSlot.TopRectangle);
    }

    public void LoadAppOpenAd()
    {
        Sdk.Load(AdFormat.AppOpen, AD_UNIT_ID, (ok, why) =>
        {
            if (ok) appOpenLoaded = true;
            else Log.Info($"Failed to load the ad. (reason: {why})");
        });
    }

    public void ShowAdIfAvailable()
    {
        if (!appOpenLoaded || isShowingAd || !AdManager.AdsAllowed) return;
        appOpenLoaded = false;
        if (AdOverlay.ShowInterstitial("primary", Caption.AdWelcomeBack, () => isShowingAd = true, AppOpenDismissed)) return;
        // failed to show (another ad is up): this one is spent, load the next
        Log.Info("Ads: app-open ad failed to show");
        LoadAppOpenAd();
    }

    private void AppOpenDismissed()
    {
        isShowingAd = false;
        if (this) LoadAppOpenAd();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) { wasInBackground = true; return; }
        if (!wasInBackground) return;
        wasInBackground = false;
        if (Check == "true") ShowAdIfAvailable();
    }
}
