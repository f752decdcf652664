/*
 * Tests the HUD handlers of UIManager one by one: opacity, gear icon, mute, steering, quality,
 * power picture, dashboard fold, privacy link and distance texts. Each test gets a fresh manager
 * on its own TestHost and wires just the fields its handler touches. Results are read from those
 * objects and from static state such as SaveManager, VehicleKit and UIManager's events. Most
 * handlers are called directly; start-up settings and the delayed power picture need host frames
 * to take effect.
 */
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Audio;
using Lintas.Platform.Rendering;
using Lintas.Platform.Services;
using Lintas.Platform.UI;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;
using Lintas.TestSupport.Services;

namespace Lintas.Game.Tests.UI;

public class UIManagerHudTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    private readonly UIManager ui;

    public UIManagerHudTests() => ui = new GameObject("ui").AddComponent<UIManager>();

    public void Dispose()
    {
        // These two are static and would outlive the test, so they are put back before the host
        // goes.
        AdManager.PrivacyPolicy = "";
        DeviceServices.Browser = null!;
        host.Dispose();
    }

    [Fact]
    public void HudOpacity_StepsHalfNoneFull_AndThreePressesBringItBack()
    {
        ui.hudGroup = ui.gameObject.AddComponent<CanvasGroup>();
        var seen = new List<float>();
        for (int i = 0; i < 4; i++) { ui.ToggleHUDVisibility(); seen.Add(ui.hudGroup.alpha); }
        // The index runs 1, 2, 0, 1 over the four presses, so the fourth shows half opacity again
        // and leaves visibilityIndex at 1.
        Assert.Equal([0.5f, 0f, 1f, 0.5f], seen);
        Assert.Equal(1, ui.visibilityIndex);
    }

    [Fact]
    public void GearIcon_StartingUpright_ShowsRThenD_AndFlipsIconAndLabel()
    {
        ui.gear = new GameObject("gear").AddComponent<RectTransform>();
        ui.gearText = new GameObject("text").AddComponent<Text>();
        // The uneven x scale shows that the flip changes the sign of y alone: (2, 1, 1) becomes
        // (2, -1, 1) and back.
        ui.gear.transform.localScale = new Vector3(2f, 1f, 1f);

        UIManager.ReverseGearIcon();
        Assert.Equal(("R", Color.red), (ui.gearText.text, ui.gearText.color));
        Assert.Equal(new Vector3(2f, -1f, 1f), ui.gear.transform.localScale);
        Assert.Equal(new Vector3(2f, -1f, 1f), ui.gearText.transform.localScale);

        UIManager.ReverseGearIcon();
        Assert.Equal(("D", Color.green), (ui.gearText.text, ui.gearText.color));
        Assert.Equal(new Vector3(2f, 1f, 1f), ui.gear.transform.localScale);
    }

    [Fact]
    public void MutePictures_FollowOnlyMutetrueAndMutefalse_WhichDoNotAnnounce()
    {
        var sounds = new RecordingSoundLibrary();
        SoundLibrary.Current = sounds;
        ui.Motebg = [new GameObject("muted"), new GameObject("sound")];
        int announced = 0;
        // Counting the calls separates the handlers: Mutetrue changes sound and pictures silently,
        // while SetMute announces but leaves the pictures as they were.
        UIManager.OnMute += _ => announced++;

        ui.Mutetrue();
        Assert.True(sounds.Muted && SaveManager.Mute);
        Assert.Equal(0, announced);
        Assert.Equal((true, false), (ui.Motebg[0]!.activeSelf, ui.Motebg[1]!.activeSelf));

        ui.SetMute(false);
        Assert.False(sounds.Muted || SaveManager.Mute);
        Assert.Equal(1, announced);
        Assert.True(ui.Motebg[0]!.activeSelf, "SetMute leaves the pictures alone");

        // the HUD's own button keeps pictures, sound and listeners together
        ui.ToggleMute();
        Assert.Equal((true, true, false, 2), (sounds.Muted, ui.Motebg[0]!.activeSelf, ui.Motebg[1]!.activeSelf, announced));
        // Mutetrue, SetMute and ToggleMute have each been called once, and together they give
        // three clicks.
        Assert.Equal(3, sounds.Played.Count(p => p.Name == "Button_OK"));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void SteerMethod_SetsTheKitSwitches_AndIsSaved(int method, bool wheel, bool tilt)
    {
        // Both switches start opposite to the expected result, so a method that left one untouched
        // would fail. Method 0, for example, starts with wheel and tilt both on and must turn both
        // off.
        VehicleKit.SteeringWheel = !wheel;
        VehicleKit.Tilt = !tilt;
        ui.SelectSteerMethod(method);
        Assert.Equal((wheel, tilt, method), (VehicleKit.SteeringWheel, VehicleKit.Tilt, SaveManager.SteerInput));
    }

    [Fact]
    public void SteerMethod_OutOfRange_ChangesNothing()
    {
        ui.SelectSteerMethod(1);
        // Valid methods are 0 to 2. The refused 3 must leave method 1 in force, both in the kit
        // switch and in the saved value, and log a warning.
        ui.SelectSteerMethod(3);
        Assert.True(VehicleKit.SteeringWheel);
        Assert.Equal(1, SaveManager.SteerInput);
        Assert.Contains(host.Warnings, w => w.Contains("no steering method 3"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FirstRun_AppliesSavedPedalSide_QualityAndMute_AndCapsTheFrameRate(bool reverse)
    {
        // The saved values must be in place before the first host step, because that frame is
        // where the manager reads and applies them.
        SaveManager.ReverseControl = reverse;
        SaveManager.Quality = 2;
        SaveManager.Mute = true;
        var sounds = new RecordingSoundLibrary();
        SoundLibrary.Current = sounds;
        var side = new[] { Toggle("right"), Toggle("left") };
        ui.positionToggle = side;
        var quality = Group(3);
        ui.highGraphicToggle = quality;
        var levels = new List<int>();
        UIManager.OnQualitySet += levels.Add;
        // The handlers are attached before the first frame, so switching on the saved toggle
        // passes through them; the single entry in levels shows that this does not announce the
        // quality twice.
        quality[0].onValueChanged.AddListener(ui.SetLowQuality);
        quality[1].onValueChanged.AddListener(ui.SetMediumQuality);
        quality[2].onValueChanged.AddListener(ui.SetHighQuality);
        ui.gasControl = new GameObject("gas").AddComponent<RectTransform>();
        ui.brakeControl = new GameObject("brake").AddComponent<RectTransform>();
        ui.directionControl = new GameObject("steer").AddComponent<RectTransform>();

        host.Step();

        Assert.Equal((reverse, !reverse), (side[0].isOn, side[1].isOn));
        Assert.Equal([2], levels);
        Assert.True(sounds.Muted);
        Assert.Equal(UIManager.DrivingFrameRate, Application.targetFrameRate);
        // the saved side: pedals bottom-right with the steering bottom-left, or the other way round
        var pedals = reverse ? new Vector2(1f, 0f) : Vector2.Zero;
        Assert.Equal(pedals, ui.gasControl.anchorMin);
        // The gas stays 220 units to the right of the brake on either side: -123 against -343 when
        // reversed, 343 against 123 otherwise. Only the corner they are measured from changes.
        Assert.Equal(reverse ? new Vector2(-123f, 186.4f) : new Vector2(343f, 186.4f), ui.gasControl.anchoredPosition);
        Assert.Equal(reverse ? new Vector2(-343f, 158.1f) : new Vector2(123f, 158.1f), ui.brakeControl.anchoredPosition);
        Assert.Equal(reverse ? Vector2.Zero : new Vector2(1f, 0f), ui.directionControl.anchorMax);
        Assert.Equal(reverse ? new Vector2(220f, 227f) : new Vector2(-220f, 227f), ui.directionControl.anchoredPosition);
        Assert.Equal(reverse, VehicleKit.PedalsRight);
    }

    [Fact]
    public void QualityGroup_SwitchingFromOneToAnother_AnnouncesOnce()
    {
        var quality = Group(3);
        // Medium is switched on before any listener is attached, so this starting state adds
        // nothing to levels.
        quality[1].isOn = true;
        quality[0].onValueChanged.AddListener(ui.SetLowQuality);
        quality[1].onValueChanged.AddListener(ui.SetMediumQuality);
        quality[2].onValueChanged.AddListener(ui.SetHighQuality);
        var levels = new List<int>();
        UIManager.OnQualitySet += levels.Add;
        // The group switches medium off as high goes on, so two handlers run. SetMediumQuality
        // receives false and must stay silent, which leaves just the 2.
        quality[2].isOn = true;
        Assert.False(quality[1].isOn);
        Assert.Equal([2], levels);
        Assert.Equal(2, SaveManager.Quality);
    }

    [Fact]
    public void PowerPicture_FollowsTheEngineOneAndAHalfSecondsAfterThePress()
    {
        var bus = new GameObject("bus").AddComponent<BusElementAssistant>();
        bus.vehicle = bus.gameObject.AddComponent<VehicleController>();
        // Assigned by hand so that the power button finds this bare bus through the static
        // instance.
        BusElementAssistant._Instance = bus;
        ui.powerBtnImg = new GameObject("power").AddComponent<Image>();
        ui.powerOn = UiSprites.circle;
        ui.powerOff = UiSprites.ring;
        var before = ui.powerBtnImg.sprite;
        bus.vehicle.engineRunning = true;

        ui.TogglePowerButton();
        host.Step(40); // 1.33 s
        Assert.Same(before, ui.powerBtnImg.sprite);
        // Fifty frames at 30 per second make 1.67 s, past the 1.5 s delay that the first forty had
        // not reached.
        host.Step(10);
        // The picture shows what a press would do next: a running engine gets powerOff, a stopped
        // one powerOn.
        Assert.Same(ui.powerOff, ui.powerBtnImg.sprite);

        bus.vehicle.engineRunning = false;
        ui.TogglePowerButton();
        host.Step(50);
        Assert.Same(ui.powerOn, ui.powerBtnImg.sprite);
    }

    [Fact]
    public void DashboardFold_FoldsFirst_ThenUnfoldsWithTheDriverIndicator()
    {
        var anim = ui.gameObject.AddComponent<Lintas.Platform.Animation.Animator>();
        // The fold plays a named state and steers it with a float parameter, so the bare animator
        // needs both before the first toggle.
        anim.AddState(UIManager.DashboardState, new Lintas.Platform.Animation.AnimationClip(UIManager.DashboardState, 1f));
        anim.AddParameter(UIManager.DashboardSpeed, Lintas.Platform.Animation.AnimatorParameterType.Float);
        ui.dashboardAnim = anim;
        ui.supirIndicatorGO = new GameObject("driver");

        ui.ToggleDashboardUI();
        Assert.Equal(-1f, anim.GetFloat(UIManager.DashboardSpeed));
        Assert.False(ui.supirIndicatorGO.activeSelf);
        // Folding plays backwards from the middle of the clip, at 0.5 with speed -1; unfolding
        // plays forwards from 0.25 with speed 1.
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);

        ui.ToggleDashboardUI();
        Assert.Equal(1f, anim.GetFloat(UIManager.DashboardSpeed));
        Assert.True(ui.supirIndicatorGO.activeSelf);
        Assert.Equal(0.25f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }

    [Theory]
    [InlineData("https://lintas.example/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void Privacy_OpensOnlyWebAddresses_ThroughTheBrowser(string address, bool opened)
    {
        var devices = TestDeviceServices.Install();
        AdManager.PrivacyPolicy = address;
        ui.Privacy();
        // A refused address must not reach the browser at all, so the list of opened pages stays
        // empty for the file path and for the empty string.
        Assert.Equal(opened ? [address] : [], devices.Browser.Opened);
    }

    [Fact]
    public void SettingsSwitches_AreSaved()
    {
        ui.SetSpion(true);
        ui.SetNotif(false);
        Assert.Equal((true, false), (SaveManager.Spion, SaveManager.Notification));
        var panel = new GameObject("panel");
        ui.ToggleGameObject(panel);
        Assert.False(panel.activeSelf);
        ui.ToggleGameObject(panel);
        Assert.True(panel.activeSelf);
    }

    [Fact]
    public void DistanceTexts_RoundToTensOfMetresThenTenthsOfKilometres()
    {
        // Values are cut down, not rounded to the nearest: 425 gives 420 m, 999 gives 990 m and
        // 12,460 gives 12.4 km. From 1000 m the unit changes, and at 140 km the decimal is gone.
        Assert.Equal(["0 m", "420 m", "990 m", "1.0 km", "12.4 km", "140 km"],
            new[] { 3f, 425f, 999f, 1000f, 12_460f, 140_200f }.Select(HudObjective.DistanceText));
        // Both distances fall in the 420 m step and must return the same string instance, not
        // merely equal text.
        Assert.Same(HudObjective.DistanceText(425f), HudObjective.DistanceText(429f));
    }

    private static Toggle Toggle(string name) => new GameObject(name).AddComponent<Toggle>();

    /// <summary>
    /// The toggles share one ToggleGroup, so switching one on switches the previous one off, as on
    /// the settings page.
    /// </summary>
    private static Toggle[] Group(int n)
    {
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var toggles = new Toggle[n];
        for (int i = 0; i < n; i++) { toggles[i] = Toggle("t" + i); toggles[i].group = group; }
        return toggles;
    }
}
