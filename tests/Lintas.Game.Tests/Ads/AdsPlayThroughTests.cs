/*
 * Plays one long session from the splash scene to the driving HUD with the shipped remote
 * configuration and ads that always fill. The steps depend on each other: the first fine uses up
 * the interstitial interval, and the second fine relies on that interval still running. Buttons
 * are pressed by name and scenes are awaited with time limits, so a stuck screen fails at the step
 * where it happens. Money, time scale and the impression count are compared before and after each
 * ad.
 */
using Lintas.Desktop.Services;
using Lintas.Game.Ads;
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Input;
using Lintas.Platform.Scenes;
using Lintas.Platform.UI;
using Lintas.TestSupport;
using Lintas.TestSupport.Services;
using LoadingScene = Lintas.Game.Content.Scenes.LoadingScene;

namespace Lintas.Game.Tests.Ads;

public class AdsPlayThroughTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The pattern is false for a null scene as well as for one that is not loaded yet, so it can
    /// be polled from the start.
    /// </summary>
    private static bool Loaded(string name) => SceneManager.GetSceneByName(name) is { isLoaded: true };

    /// <summary>
    /// Single throws when no active button, or more than one, has the name, so a press on the wrong
    /// screen ends the test.
    /// </summary>
    private static Button ButtonNamed(string name) =>
        Object.FindObjectsOfType<Button>().Single(b => b.name == name && b.isActiveAndEnabled);

    [Fact]
    public void FromSplash_WithTheShippedConfiguration_ToTheRealBus_APacedInterstitialWhenPayingAFine_AndAVideoThatWaivesTheNext()
    {
        var services = TestDeviceServices.Install();
        using var plugin = new DesktopVpnPlugin(DesktopServices.ShippedRemoteConfig);
        // Set before the splash scene loads, so that start-up reads the shipped configuration.
        Lintas.Platform.Services.DeviceServices.RemoteConfig = plugin;
        services.PrimaryAds.AutoFill = true;
        services.MediationAds.AutoFill = true;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(SplashScene.SceneName);

        Assert.True(host.StepUntil(() => Loaded(HomeScene.SceneName), 12f), "the shipped configuration leads to Home");
        var ads = AdManager.instance!;
        Assert.Equal(RemoteConfig.Defaults()[RemoteConfig.AdsPerameter], ads.AdsPerameter);
        Assert.True(GoogleAdsManager.instance!.GoogleInter1);
        Assert.True(AdOverlay.instance!.BannerShown(AdSlot.Top));
        // Equal values cannot tell the shipped configuration from the defaults, so the log must
        // also hold no warning that mentions "built-in".
        Assert.DoesNotContain(host.Warnings, w => w.Contains("built-in"));

        host.Step(5);
        ButtonNamed("Play").Press();
        host.Step(3);
        ButtonNamed("Start").Press(); // the city choice
        Assert.True(host.StepUntil(() => Loaded(EssentialScene.SceneName) && !Loaded(LoadingScene.SceneName)
            && BusElementAssistant._Instance is { } b && b.uiCanvas && b.uiCanvas!.activeInHierarchy, 60f), "Play leads to the driving HUD");
        var overlay = AdOverlay.instance!;
        Assert.False(overlay.ShowingFullScreen);

        // the interval from the configuration paces the first placement: paying a fine
        var ui = UIManager.Instance!;
        var money = MoneyManager._Instance!;
        // Coarse frames get through the interval in a third of the steps: 30 s would take 300
        // instead of 900. The normal frame time returns before play goes on.
        host.FrameTime = 0.1f;
        Assert.True(host.StepUntil(() => ads.canshowInter, ads.intervalTime + 5f));
        host.FrameTime = 1f / 30f;
        int before = money.money;
        GameManager.StartTilang();
        Assert.True(host.StepUntil(() => ui.tilangGO!.activeSelf, GameManager.TilangStageSeconds + 2f));
        ButtonNamed("Pay").Press();
        host.Step(2);
        Assert.True(overlay.ShowingFullScreen);
        Assert.Equal(1, ads.impressions);
        // The fine is taken once, and the ad changes nothing about the amount.
        Assert.Equal(before - UIManager.Denda, money.money);
        Assert.False(ui.tilangGO!.activeSelf);

        // the drive stands still behind the ad, whatever the gas does, and goes on once it is closed
        Assert.True(overlay.PausingDrive);
        Assert.Equal(0f, Time.timeScale);
        // Position and clock are compared exactly: with a time scale of 0, holding the gas for 20
        // steps must not move either at all.
        var busBody = BusElementAssistant.Vehicle!.transform;
        var standing = busBody.position;
        float clock = Time.time;
        host.Input.Press(KeyCode.W);
        host.Step(20);
        host.Input.Release(KeyCode.W);
        Assert.Equal(standing, busBody.position);
        Assert.Equal(clock, Time.time);

        // the driving HUD's Esc waits while the ad is up, and closes it once it may be closed
        host.Input.Tap(KeyCode.Escape);
        host.Step(2);
        Assert.True(overlay.ShowingFullScreen);
        // Time.time stands still here, so the wait before closing has to run on a clock that the
        // pause does not stop.
        host.Advance(AdOverlay.CloseSeconds);
        host.Input.Tap(KeyCode.Escape);
        host.Step(2);
        Assert.False(overlay.ShowingFullScreen);
        // The Esc that closes the ad must not also reach the HUD and leave the drive.
        Assert.True(Loaded(EssentialScene.SceneName));
        Assert.False(overlay.PausingDrive);
        Assert.Equal(1f, Time.timeScale);

        // a fine: its video closed early pays nothing, watched to the end waives the fine
        before = money.money;
        GameManager.StartTilang();
        Assert.True(host.StepUntil(() => ui.tilangGO!.activeSelf, GameManager.TilangStageSeconds + 2f));
        ButtonNamed("Video").Press();
        host.Step(2);
        Assert.True(overlay.ShowingVideo);
        host.Advance(2f);
        host.Input.Tap(KeyCode.Escape);
        host.Step(2);
        Assert.False(overlay.ShowingVideo);
        Assert.True(ui.tilangGO.activeSelf);

        ButtonNamed("Video").Press();
        // The reward comes while the video is still up: the fine closes first, then Return closes
        // the video.
        host.Advance(AdOverlay.RewardSeconds + 0.2f);
        Assert.False(ui.tilangGO.activeSelf);
        host.Input.Tap(KeyCode.Return);
        host.Step(2);
        Assert.False(overlay.ShowingVideo);
        // The balance was read again before this fine, so equality means that neither video
        // attempt cost anything.
        Assert.Equal(before, money.money);
        Assert.Equal(1, ads.impressions); // the free fine asked for no second interstitial inside the interval
    }
}
