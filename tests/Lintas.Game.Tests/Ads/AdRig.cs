/*
 * Sets up the ad managers on scripted networks and gives the tests short handles to them. Make
 * installs the services, creates the managers, writes their settings and returns the rig; Ready
 * and CloseAd then carry an ad through loading and closing. The manager properties read static
 * instances, so the rig owns none of them and Make has to run before they are used.
 */
using Lintas.Game.Ads;
using Lintas.Platform.Services;
using Lintas.TestSupport;
using Lintas.TestSupport.Services;

namespace Lintas.Game.Tests.Ads;

/// <summary>The persistent ad object on scripted networks, with the switches set as a configuration would.</summary>
internal sealed class AdRig
{
    /// <summary>
    /// Borrowed from the test, which creates and disposes it.
    /// </summary>
    public required TestHost Host;
    public required TestDeviceServices Services;
    public FakeAdNetwork Primary => Services.PrimaryAds;
    public FakeAdNetwork Mediation => Services.MediationAds;
    public AdManager Ads => AdManager.instance!;
    public GoogleAdsManager G1 => GoogleAdsManager.instance!;
    public GoogleAdsManager1 G2 => GoogleAdsManager1.instance!;
    public IrsAdManager Irs => IrsAdManager.Instance!;
    public AdOverlay Overlay => AdOverlay.instance!;

    public static AdRig Make(TestHost host, string mode = "1", string preLoad = "true", string postLoad = "false", float interval = 30f)
    {
        // The services go in before the managers are created, so that these find the scripted
        // networks.
        var services = TestDeviceServices.Install();
        AdManager.Ensure();
        // This frame runs before the settings are written, so start-up work of the new components
        // cannot overwrite them.
        host.Step();
        var rig = new AdRig { Host = host, Services = services };
        var d = RemoteConfig.Defaults();
        d[RemoteConfig.AdsPerameter] = mode;
        d[RemoteConfig.PreLoad] = preLoad;
        d[RemoteConfig.PostLoad] = postLoad;
        d[RemoteConfig.GoogleInter1] = "inter1";
        d[RemoteConfig.GoogleInter2] = "inter2";
        d[RemoteConfig.GoogleBanner1] = "banner1";
        d[RemoteConfig.GoogleBanner2] = "banner2";
        d[RemoteConfig.GoogleRecatengle] = "rect1";
        d[RemoteConfig.IronAds] = "key";
        var a = rig.Ads;
        a.AdsPerameter = mode; a.PreLoad = preLoad; a.PostLoad = postLoad; a.appKey = "key";
        // A timer at zero lets the first paced placement show without a wait.
        a.intervalTime = interval; a.timer = 0f;
        // Each set has its own ids, so a test can tell from "Interstitial:inter1" or
        // "Interstitial:inter2" which one asked.
        rig.G1.InterId1 = "inter1"; rig.G1.BannerId1 = "banner1"; rig.G1.CenretBannerId = "rect1"; rig.G1.AD_UNIT_ID = "open1";
        rig.G2.InterId2 = "inter2"; rig.G2.BannerId2 = "banner2";
        rig.Irs.AppKey = "key";
        host.Step();
        return rig;
    }

    /// <summary>Loads one interstitial on each named network: "1" first set, "2" second set, "m" mediation.</summary>
    public void Ready(string networks)
    {
        // Both sets load through Primary, so each request is answered before the next is made. The
        // checks are independent: "2m" skips the first set and loads the other two.
        if (networks.Contains('1')) { G1.RequestInterstitial(); Primary.Fill(AdFormat.Interstitial); }
        if (networks.Contains('2')) { G2.RequestInterstitial(); Primary.Fill(AdFormat.Interstitial); }
        if (networks.Contains('m')) { Irs.InterInit(); Mediation.Fill(AdFormat.Interstitial); }
    }

    /// <summary>Waits out the close countdown and closes the full-window ad with Enter.</summary>
    public void CloseAd()
    {
        // This press comes too early on purpose and must be ignored; the one after the countdown
        // closes the ad.
        Host.Input.Tap(Lintas.Platform.Input.KeyCode.Return);
        Host.Step(2);
        Assert.True(Overlay.ShowingFullScreen); // not before the countdown
        Host.Advance(AdOverlay.CloseSeconds);
        Host.Input.Tap(Lintas.Platform.Input.KeyCode.Return);
        Host.Step(2);
        Assert.False(Overlay.ShowingFullScreen);
    }
}
