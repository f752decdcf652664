/*
 * Runs the ad adapters against fake networks and checks who is asked next, which flags are set and
 * what the overlay shows. AdRig.Make builds the adapters on a test host, and its mode string
 * decides how far a failed load is passed on. A test then answers requests by hand with Fail and
 * Fill, or sets AutoFill to have them answered without further calls. Loads keeps every request in
 * order and Pending counts the unanswered ones, so a test can tell a request that was never made
 * from one still waiting. Retry waits pass only as the host advances.
 */
using Lintas.Game.Ads;
using Lintas.Platform.Services;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Ads;

public class AdapterChainTests : IDisposable
{
    /// <summary>
    /// One step is 0.02 s, fine enough to place a retry within a tenth of a second.
    /// </summary>
    private readonly TestHost host = new(frameTime: 1f / 50f);
    public void Dispose() => host.Dispose();

    [Fact]
    public void FirstSetFails_SecondSetLoads_AndACachedPlacementShowsTheSecond()
    {
        var r = AdRig.Make(host, "1");
        r.G1.RequestInterstitial();
        r.Primary.Fail(AdFormat.Interstitial);
        // Loads ends with the newest request, so this is the one the failure itself caused, with
        // no time passed in between.
        Assert.Equal("Interstitial:inter2", r.Primary.Loads[^1]);
        r.Primary.Fill(AdFormat.Interstitial);
        // Both sets load through the same Primary service, so the pair also proves that the fill
        // was credited to the second set alone.
        Assert.Equal((false, true), (r.G1.GoogleInter1, r.G2.GoogleInter2));
        AdManager.ConfirmInter();
        Assert.Equal("primary (2)", r.Overlay.ShownNetwork);
    }

    [Fact]
    public void MediationFailsOnline_TheFirstSetIsAskedAfterAPause_AndPostLoadShowsIt()
    {
        var r = AdRig.Make(host, "3", postLoad: "true");
        r.Irs.InterInit();
        r.Mediation.Fail(AdFormat.Interstitial);
        // The fallback must not go out in the frame of the failure. It has to arrive after a pause
        // of at most 1.05 s.
        Assert.Equal(0, r.Primary.Pending(AdFormat.Interstitial));
        host.Advance(1.05f);
        Assert.Equal("Interstitial:inter1", r.Primary.Loads[^1]);
        r.Primary.Fill(AdFormat.Interstitial);
        // No show call was made: with postLoad on, the fill itself puts the ad up.
        Assert.True(r.Overlay.ShowingFullScreen);
        Assert.Equal("primary", r.Overlay.ShownNetwork);
    }

    [Fact]
    public void MediationFailsOffline_EndsTheChain_AndKeepsItsFlag()
    {
        var r = AdRig.Make(host, "3");
        // Set by hand so the end of the test can tell a kept flag from one that was cleared by the
        // failure.
        r.Irs.initInter = true;
        r.Mediation.IsOnline = false;
        r.Irs.InterInit();
        r.Mediation.Fail(AdFormat.Interstitial);
        // Far longer than the pause of about 1 s before the online fallback, so a delayed request
        // would show up in Loads too.
        host.Advance(70f);
        Assert.Empty(r.Primary.Loads);
        Assert.True(r.Irs.initInter);
        Assert.Contains(host.Logs, l => l.Message == "Error. Check internet connection!");
    }

    [Fact]
    public void ANetworkThatNeverFills_IsAskedAtAGrowingPace_NotInABusyLoop()
    {
        var r = AdRig.Make(host, "1");
        r.Primary.AutoFill = false;
        r.Mediation.AutoFill = false;
        r.G1.RequestInterstitial();
        host.Advance(60f);
        // rounds of three networks after 0, 1, 2, 4, 8, 16 and 32 s
        int rounds = r.Primary.Loads.Count(l => l == "Interstitial:inter1");
        // The waits add up: rounds start at about 0, 1, 3, 7, 15 and 31 s, the next near 63 s.
        // That gives six in 60 s, and each round asks for inter1 once.
        Assert.InRange(rounds, 6, 8);
        r.Primary.AutoFill = true;
        // Long enough to reach the round near 63 s, which now fills.
        host.Advance(70f);
        Assert.True(r.G1.GoogleInter1);
    }

    [Fact]
    public void InterInitTenTimes_HooksTheEventsOnce()
    {
        var r = AdRig.Make(host, "3");
        for (int i = 0; i < 10; i++) r.Irs.InterInit();
        // With a handler hooked per call, one fill would be handled ten times.
        Assert.Equal(1, r.Irs.handlerRegistrations);
        r.Mediation.Fill(AdFormat.Interstitial);
        Assert.True(r.Irs.initInter);
    }

    [Fact]
    public void AMediationShowThatFails_ClearsTheFlag_AndFetchesAFreshOne()
    {
        var r = AdRig.Make(host, "3");
        r.Ready("1m");
        r.G1.ShowInterstitial(); // the overlay is taken
        // Counted after the set-up loads, so only the refetch adds to it.
        int loads = r.Mediation.Loads.Count;
        r.Irs.ShowInst();
        Assert.False(r.Irs.initInter);
        host.Advance(RetryBackoff.First + 0.1f);
        Assert.Equal(loads + 1, r.Mediation.Loads.Count);
        // The overlay must be free again, or the second ShowInst would fail like the first.
        r.CloseAd();
        r.Mediation.Fill(AdFormat.Interstitial);
        Assert.True(r.Irs.initInter);
        r.Irs.ShowInst();
        Assert.Equal("mediation", r.Overlay.ShownNetwork);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("5", true)]
    [InlineData("2", false)]
    public void TopBanner_FallsToTheSecondSet_ThenToMediationInModes1And5(string mode, bool mediation)
    {
        var r = AdRig.Make(host, mode);
        r.G1.RequestBottomBanner();
        r.Primary.Fail(AdFormat.Banner);
        Assert.Equal("Banner:banner2", r.Primary.Loads[^1]);
        r.Primary.Fail(AdFormat.Banner);
        // Comparing with the expected flag checks both directions: mode 2 must leave no mediation
        // banner pending.
        Assert.Equal(mediation, r.Mediation.Pending(AdFormat.Banner) == 1);
        if (!mediation) return;
        r.Mediation.Fill(AdFormat.Banner);
        Assert.True(r.Overlay.BannerShown(AdSlot.Top));
    }

    [Theory]
    [InlineData("3", true)]
    [InlineData("6", true)]
    [InlineData("4", false)]
    public void MediationBanner_FallsToTheFirstSetInModes3And6(string mode, bool primary)
    {
        var r = AdRig.Make(host, mode);
        r.Irs.BannerInit();
        r.Mediation.Fail(AdFormat.Banner);
        Assert.Equal(primary, r.Primary.Pending(AdFormat.Banner) == 1);
    }

    [Fact]
    public void Rectangle_TwiceGivesOneView_AndAFailedLoadIsRetriedAtAGrowingPace()
    {
        var r = AdRig.Make(host, "1");
        r.G1.RequestRectengleBanner();
        r.G1.RequestRectengleBanner();
        r.Primary.Fill(AdFormat.Rectangle); // the replaced request
        Assert.False(r.Overlay.BannerShown(AdSlot.Centre));
        r.Primary.Fill(AdFormat.Rectangle);
        Assert.True(r.Overlay.BannerShown(AdSlot.Centre));

        r.Primary.AutoFill = false;
        // Two rectangle loads are already logged. Tries at 0, 1, 3, 7 and 15 s add five within 30
        // s, so 7 sits in the middle of the allowed 6 to 8.
        r.G1.RequestRectengleBanner();
        host.Advance(30f);
        // tries at 0, 1, 3, 7, 15 s (and 31): not one per frame
        Assert.InRange(r.Primary.Loads.Count(l => l.StartsWith("Rectangle")), 2 + 4, 2 + 6);
        r.G1.DestroyBanner();
        int before = r.Primary.Loads.Count;
        // A retry is still waiting when the banner is destroyed. Any wait left would run out in
        // this time, so an unchanged count means it was cancelled.
        host.Advance(70f);
        Assert.Equal(before, r.Primary.Loads.Count);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void ReturningFromTheBackground_ShowsTheAppOpenAd_OnlyWhenSwitchedOn(string check, bool shown)
    {
        var r = AdRig.Make(host, "1");
        r.G1.Check = check;
        r.G1.LoadAppOpenAd();
        r.Primary.Fill(AdFormat.AppOpen);
        Assert.True(r.G1.IsAdAvailable);
        // Each focus change gets its own step, so the game sees the leaving and the return as two
        // events.
        host.Input.SetFocus(false);
        host.Step();
        host.Input.SetFocus(true);
        host.Step();
        Assert.Equal(shown, r.Overlay.ShowingFullScreen);
        if (!shown) return;
        Assert.True(r.G1.isShowingAd);
        r.CloseAd();
        Assert.False(r.G1.isShowingAd);
        Assert.Equal(2, r.Primary.Loads.Count(l => l == "AppOpen:open1")); // dismissed: the next one loads
    }
}
