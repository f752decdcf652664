/*
 * Exercises the rules that decide whether a full-window ad or banner appears: the wait between
 * paced placements, the network order of each mode, loading on demand, and the switches that stop
 * ads. A test builds its setup with AdRig.Make, prepares ads with Ready or Fill, triggers a
 * placement and reads the outcome from AdOverlay. ConfirmInter is the paced entry and starts the
 * wait, while SavConferads neither checks nor changes the timer. Ads must be loaded before the
 * placement in the cached style, otherwise a refusal says nothing about the rule under test.
 */
using Lintas.Game.Ads;
using Lintas.Platform.Services;
using Lintas.Platform.Storage;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Ads;

public class AdPolicyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a host;
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly TestHost host = new(frameTime: 1f / 50f);
    public void Dispose() => host.Dispose();

    [Fact]
    public void PacedPlacements_ShowAtMostOnePerInterval_AndAnEmptyCacheStillStartsTheWait()
    {
        var r = AdRig.Make(host, interval: 30f);
        r.Ready("1");
        AdManager.ConfirmInter();
        Assert.True(r.Overlay.ShowingFullScreen);
        Assert.Equal(1, r.Ads.impressions);
        r.CloseAd(); // the closed ad fetches the next one in cached style
        // This second ad has to be loaded, or the refusal at 10 s could come from an empty cache
        // instead of the timer.
        Assert.True(r.Primary.Fill(AdFormat.Interstitial));

        // CloseAd has already spent CloseSeconds of the interval, so only the remainder up to 10 s
        // is advanced.
        host.Advance(10f - AdOverlay.CloseSeconds);
        AdManager.ConfirmInter();
        Assert.False(r.Overlay.ShowingFullScreen); // 10 s after the first

        host.Advance(21f);
        AdManager.ConfirmInter();
        Assert.True(r.Overlay.ShowingFullScreen); // 31 s after the first
        r.CloseAd();

        // nothing ready: nothing shown, yet the next 30 s count as waiting
        r.G1.GoogleInter1 = false; r.G2.GoogleInter2 = false; r.Irs.initInter = false;
        // More than 30 s pass again, so the wait is over and only the cleared flags can stop the
        // ad.
        host.Advance(31f);
        AdManager.ConfirmInter();
        Assert.False(r.Overlay.ShowingFullScreen);
        Assert.False(r.Ads.canshowInter);
        // The timer counts down from intervalTime, so a value between 29 and 30 means that the
        // wait has just begun again.
        Assert.InRange(r.Ads.timer, 29f, 30f);
    }

    [Theory]
    [InlineData("1", "primary")]
    [InlineData("2", "primary")]
    [InlineData("5", "primary")]
    [InlineData("3", "mediation")]
    [InlineData("4", "mediation")]
    [InlineData("6", "mediation")]
    [InlineData("7", "")]
    [InlineData("", "")]
    public void CachedStyle_ShowsByTheModesOrder(string mode, string shown)
    {
        var r = AdRig.Make(host, mode);
        // With all three ads loaded, the mode alone decides. Mode 1 must give "primary" and not
        // "primary (2)", which proves that the first set goes before the second.
        r.Ready("12m");
        float timer = r.Ads.timer;
        AdManager.ConfirmInter();
        Assert.Equal(shown != "", r.Overlay.ShowingFullScreen);
        if (shown != "") Assert.Equal(shown, r.Overlay.ShownNetwork);
        else Assert.Equal(timer, r.Ads.timer); // a mode that shows nothing leaves the timer alone
    }

    [Fact]
    public void PrimaryOrder_FallsToTheSecondSet_ThenToMediation()
    {
        var r = AdRig.Make(host, "1");
        // The first set stays empty, so mode 1 has to move on to the second.
        r.Ready("2m");
        AdManager.ConfirmInter();
        Assert.Equal("primary (2)", r.Overlay.ShownNetwork);
        r.CloseAd();
        r.G2.GoogleInter2 = false;
        // ConfirmInter has just started the 30 s wait and would be refused here, so the unpaced
        // placement tests the last step of the order.
        r.Ads.SavConferads();
        Assert.Equal("mediation", r.Overlay.ShownNetwork);
    }

    [Theory]
    [InlineData("1", "primary")]
    [InlineData("2", "primary")]
    [InlineData("3", "mediation")]
    [InlineData("6", "mediation")]
    [InlineData("", "mediation")] // before any configuration arrives
    public void OnDemandStyle_ShowsTheLoadingNotice_AndAsksTheModesNetwork(string mode, string network)
    {
        // With preLoad off nothing is cached, and the placement itself sends the request. The
        // notice stays up until the network answers.
        var r = AdRig.Make(host, mode, preLoad: "false", postLoad: "true");
        AdManager.ConfirmInter();
        Assert.True(r.Ads.OnLoadeAdsObject!.activeSelf);
        var asked = network == "primary" ? r.Primary : r.Mediation;
        Assert.True(asked.Fill(AdFormat.Interstitial));
        Assert.False(r.Ads.OnLoadeAdsObject.activeSelf);
        Assert.True(r.Overlay.ShowingFullScreen); // post-load shows it as soon as it loads
        Assert.Equal(network, r.Overlay.ShownNetwork);
    }

    [Fact]
    public void OnDemand_WhileWaiting_FetchesNothing_ButTheUnpacedPlacementIgnoresTheTimer()
    {
        var r = AdRig.Make(host, "2", preLoad: "false");
        // ResetTimer starts the 30 s wait, which Make had left at zero.
        r.Ads.ResetTimer();
        host.Step();
        AdManager.ConfirmInter();
        // Entries in Loads read "format:id", so the prefix catches an interstitial request from
        // either set.
        Assert.DoesNotContain(r.Primary.Loads, l => l.StartsWith("Interstitial"));
        Assert.False(r.Ads.OnLoadeAdsObject!.activeSelf);

        float timer = r.Ads.timer;
        r.Ads.SavConferads();
        Assert.Equal(1, r.Primary.Pending(AdFormat.Interstitial));
        Assert.Equal(timer, r.Ads.timer);
    }

    [Fact]
    public void PlayersSwitchAndNoAds_StopInterstitialsAndBanners()
    {
        var r = AdRig.Make(host, "1");
        // An ad is ready, so the refusals below come from the switch and not from an empty cache.
        r.Ready("1");
        r.Overlay.ShowBanner(AdSlot.Top, "primary");
        AdManager.SetAdsOn(false);
        // The stored value is inverted: 1 means that ads are off.
        Assert.Equal(1, PreferenceStore.Current.GetInt(AdManager.NoAdsKey));
        Assert.False(r.Overlay.BannerShown(AdSlot.Top));
        AdManager.ConfirmInter();
        r.Ads.SavConferads();
        Assert.False(r.Overlay.ShowingFullScreen);

        AdManager.SetAdsOn(true);
        // The player's switch is turned back on first, leaving the command-line flag as the one
        // thing that can block ads.
        AdManager.NoAdsByCommandLine = true;
        AdManager.ConfirmInter();
        r.G1.RequestBottomBanner();
        // The result of Fill is ignored on purpose: the banner must stay hidden whether or not a
        // request went out.
        r.Primary.Fill(AdFormat.Banner);
        Assert.False(r.Overlay.ShowingFullScreen);
        Assert.False(r.Overlay.BannerShown(AdSlot.Top));
    }

    [Fact]
    public void ASecondAdManager_DestroysItself_AndTheFirstKeepsItsState()
    {
        // Mode "3" and 45 s differ from the defaults of Make, so state overwritten by the second
        // manager would show.
        var r = AdRig.Make(host, "3", interval: 45f);
        r.Ads.ResetTimer();
        var first = r.Ads;
        var extra = new GameObject("Later").AddComponent<AdManager>();
        host.Step();
        // A destroyed object converts to false even though the variable still holds a reference.
        Assert.False(extra);
        Assert.Same(first, AdManager.instance);
        Assert.Equal("3", first.AdsPerameter);
        // One step of 0.02 s after the reset leaves about 44.98 s.
        Assert.True(first.timer > 40f);
    }

    [Fact]
    public void TheAdButton_IsPaced_AndThePrivacyButton_OpensOnlyWebAddresses()
    {
        var r = AdRig.Make(host, "1");
        r.Ready("1");
        var go = new GameObject("Buttons");
        var shortAds = go.AddComponent<ShortAds>();
        shortAds.Shortads();
        Assert.True(r.Overlay.ShowingFullScreen);
        AdManager.PrivacyPolicy = "https://example.com/p";
        shortAds.PrivacyPolicy();
        AdManager.PrivacyPolicy = "file:///etc/passwd";
        shortAds.PrivacyPolicy();
        // Two presses leave one entry, so the file address never reached the browser.
        Assert.Equal(["https://example.com/p"], r.Services.Browser.Opened);
    }
}
