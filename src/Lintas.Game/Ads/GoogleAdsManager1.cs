/*
 * Requests interstitials and banners with the second id set, normally after a load by
 * GoogleAdsManager has failed. Results arrive in callbacks: success marks the interstitial ready
 * or draws the banner, while failure hands over to IrsAdManager. A mediation interstitial that
 * fails online schedules another round at GoogleAdsManager, so the interstitial chain is a ring.
 * The ids start empty, so LoadingScene.Setid has to fill them before a request.
 */
using Lintas.Game.UI;
using Lintas.Platform.Services;

namespace Lintas.Game.Ads;

/// <summary>
/// The primary ad network with the second set of unit ids: the first fallback for interstitials and top
/// banners. Its own failures move on to the mediation network.
/// </summary>
public sealed class GoogleAdsManager1 : MonoBehaviour
{
    public static GoogleAdsManager1? instance;

    public string BannerId2 = "", InterId2 = "", RewardId2 = "", CenretBannerId2 = "", AD_UNIT_ID2 = "";

    /// <summary>An interstitial of this adapter has loaded; cleared only when a load fails.</summary>
    public bool GoogleInter2;

    /// <summary>
    /// Cleared once the ad is shown, unlike GoogleInter2, which can stay true with nothing left to
    /// show.
    /// </summary>
    private bool interstitialReady;

    static GoogleAdsManager1() => EngineLoop.StaticsReset += () => instance = null;

    private static IAdNetwork Sdk => DeviceServices.PrimaryAds;

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this)) { Destroy(this); return; }
        instance = this;
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also gets here; the check keeps it from clearing the
        // surviving adapter's reference.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void InvokId() => Log.Info("Ads: second primary set starts only as a fallback");

    public void RequestInterstitial()
    {
        Sdk.Load(AdFormat.Interstitial, InterId2, (ok, why) =>
        {
            AdManager.HideLoading();
            if (ok)
            {
                // The backoff is shared by the whole chain, so a fill here returns the next failed
                // round's wait to 1 s.
                GoogleAdsManager.RoundRetry.Reset();
                interstitialReady = true;
                if (AdManager.PostLoadOn) ShowInterstitial();
                GoogleInter2 = true;
                return;
            }
            Log.Info($"Ads: second primary interstitial failed to load: {why}");
            GoogleInter2 = false;
            interstitialReady = false;
            IrsAdManager.Instance?.InterInit();
        });
    }

    public void ShowInterstitial()
    {
        if (!interstitialReady) return;
        // If the overlay refuses, the ad stays ready for a later call.
        if (!AdOverlay.ShowInterstitial("primary (2)", Caption.AdTitle, () => AdManager.instance?.AdsCounter(), AdManager.NextAfterClose)) return;
        interstitialReady = false;
    }

    public void RequestBottomBanner()
    {
        AdOverlay.instance?.HideBanner(AdSlot.Top);
        Sdk.Load(AdFormat.Banner, BannerId2, (ok, why) =>
        {
            if (ok) { AdOverlay.instance?.ShowBanner(AdSlot.Top, "primary"); return; }
            Log.Info($"Ads: second primary banner failed to load: {why}");
            // In mode "2", for example, the chain ends here and the top slot stays empty.
            if (AdManager.Mode is "1" or "5") IrsAdManager.Instance?.BannerInit();
        });
    }

    /// <summary>The second set's centre rectangle; a failed load falls back to its top banner.</summary>
    public void RequestRectengleBanner()
    {
        AdOverlay.instance?.HideBanner(AdSlot.Centre);
        Sdk.Load(AdFormat.Rectangle, CenretBannerId2, (ok, why) =>
        {
            if (ok) { AdOverlay.instance?.ShowBanner(AdSlot.Centre, "primary"); return; }
            Log.Info($"Ads: second rectangle failed to load: {why}");
            // This also hides whatever banner is at the top before loading.
            RequestBottomBanner();
        });
    }

    public void HideRectengleBanner() => AdOverlay.instance?.HideBanner(AdSlot.Centre);

    public void DestroyBanner() => AdOverlay.instance?.HideBanner(AdSlot.Centre);
}
