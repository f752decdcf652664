using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Platform.Animation;
using Lintas.Platform.Audio;
using Lintas.Platform.Input;
using Lintas.Platform.Scenes;
using Lintas.Platform.Services;
using Lintas.Platform.UI;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.UI;

// The HUD half: the player's control settings applied when the drive starts, the HUD buttons that are not
// dialog buttons, the drive-direction icon and the panels that follow the camera view.
public sealed partial class UIManager
{
    /// <summary>The frame cap of the driving scene.</summary>
    public const int DrivingFrameRate = 45;
    /// <summary>How long after an engine-button press its picture follows the engine.</summary>
    public const float PowerPictureDelay = 1.5f;
    public const string DashboardState = "DashboardUI";
    public const string DashboardSpeed = "FloatMultiplier";

    /// <summary>The gauges: shown in the top view, hidden in the cabin view.</summary>
    public GameObject? dashboardGO;
    /// <summary>The driver indicator: shown in the cabin view, hidden in the top view, switched by the dashboard fold.</summary>
    public GameObject? supirIndicatorGO;

    /// <summary>The engine button's image and its two faces.</summary>
    public Image? powerBtnImg;
    public Sprite? powerOn, powerOff;

    /// <summary>Folds and unfolds the dashboard: state "DashboardUI", its speed in the float "FloatMultiplier".</summary>
    public Animator? dashboardAnim;

    /// <summary>The whole HUD and its opacity steps.</summary>
    public CanvasGroup? hudGroup;
    public float[] hudVisibility = [1f, 0.5f, 0f];
    public int visibilityIndex;

    /// <summary>Quality low, medium, high; steering method 0, 1, 2; pedal side (0 pedals right, 1 pedals left).</summary>
    public Toggle?[] highGraphicToggle = new Toggle?[3];
    public Toggle?[] steerToggle = new Toggle?[3];
    public Toggle?[] positionToggle = new Toggle?[2];

    /// <summary>The steering control and the two pedals.</summary>
    public RectTransform? directionControl, gasControl, brakeControl;

    /// <summary>[0] shown when muted, [1] shown when sound is on.</summary>
    public GameObject?[] Motebg = new GameObject?[2];

    /// <summary>The player is touching the free screen area.</summary>
    public bool isTouchEmptyArea;

    [NotCopied] private Action? cabinView, topView;
    [NotCopied] private bool listeningToViews;

    /// <summary>Whether the player's drag started on free screen; the kit camera orbits only then.</summary>
    public static bool IsTouch => Instance && Instance!.isTouchEmptyArea;

    private static readonly Func<bool> IsTouchHook = () => IsTouch;

    /// <summary>The first run is over: the saved quality (announced to its listeners), sound and pedal side are applied.</summary>
    public bool SettingsApplied { get; private set; }

    protected override void Start()
    {
        Application.targetFrameRate = DrivingFrameRate;
        VehicleKit.IsTouch = IsTouchHook;
        int quality = Math.Clamp(SaveManager.Quality, 0, highGraphicToggle.Length - 1);
        if (highGraphicToggle[quality] is { } q) q.isOn = true;
        bool mute = SaveManager.Mute;
        SoundLibrary.Current.Muted = mute;
        if (Motebg.Length > 1 && Motebg[0] && Motebg[1]) { Motebg[0]!.SetActive(mute); Motebg[1]!.SetActive(!mute); }
        bool reverse = SaveManager.ReverseControl;
        if (positionToggle[0] is { } p0) p0.isOn = reverse;
        if (positionToggle[1] is { } p1) p1.isOn = !reverse;
        // the pedals follow the saved side even when the scene has no side toggles
        if (reverse) ToggleLeft(); else ToggleRight();
        SettingsApplied = true;
    }

    private void EnableHud()
    {
        int steer = SaveManager.SteerInput;
        if (steer < steerToggle.Length && steerToggle[steer] is { } t) t.isOn = true;
        SelectSteerMethod(steer);
        if (listeningToViews) return;
        cabinView ??= OnCabinView;
        topView ??= OnTopView;
        VehicleCamera.OnCabinView += cabinView;
        VehicleCamera.OnTopView += topView;
        listeningToViews = true;
    }

    private void DisableHud()
    {
        if (!listeningToViews) return;
        VehicleCamera.OnCabinView -= cabinView;
        VehicleCamera.OnTopView -= topView;
        listeningToViews = false;
    }

    private void OnCabinView()
    {
        if (dashboardGO) dashboardGO!.SetActive(false);
        if (supirIndicatorGO) supirIndicatorGO!.SetActive(true);
    }

    private void OnTopView()
    {
        if (dashboardGO) dashboardGO!.SetActive(true);
        if (supirIndicatorGO) supirIndicatorGO!.SetActive(false);
    }

    /// <summary>Sets the free-screen touch flag; a touch that starts an orbit remembers which touch it is.</summary>
    public void ToggleTouch(bool touching)
    {
        isTouchEmptyArea = touching;
        if (touching) VehicleCamera.TouchIndex = Input.touchCount;
    }

    /// <summary>Steering: 0 arrow buttons, 1 the on-screen wheel, 2 tilt (keys, the gamepad stick or the mouse lean it). Saved.</summary>
    public void SelectSteerMethod(int index)
    {
        if ((uint)index > 2u) { Log.Warn($"UIManager.SelectSteerMethod: no steering method {index}"); return; }
        VehicleKit.SteeringWheel = index == 1;
        VehicleKit.Tilt = index == 2;
        SaveManager.SteerInput = index;
    }

    /// <summary>Pedals bottom-left, steering bottom-right.</summary>
    public void ToggleRight() => PlaceControls(pedalsRight: false);

    /// <summary>Pedals bottom-right, steering bottom-left.</summary>
    public void ToggleLeft() => PlaceControls(pedalsRight: true);

    private void PlaceControls(bool pedalsRight)
    {
        var pedals = pedalsRight ? new Vector2(1f, 0f) : Vector2.Zero;
        var steering = pedalsRight ? Vector2.Zero : new Vector2(1f, 0f);
        float sign = pedalsRight ? -1f : 1f;
        Anchor(gasControl, pedals, new Vector2(sign * (pedalsRight ? 123f : 343f), 186.4f));
        Anchor(brakeControl, pedals, new Vector2(sign * (pedalsRight ? 343f : 123f), 158.1f));
        Anchor(directionControl, steering, new Vector2(-sign * 220f, 227f));
        // the kit's own layout follows the same side, so it does not put them back
        VehicleKit.PedalsRight = pedalsRight;
    }

    private static void Anchor(RectTransform? rt, Vector2 anchor, Vector2 position)
    {
        if (!rt) return;
        rt!.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = position;
    }

    public void ToggleBusDoor() => BusElementAssistant.ToggleDoor();

    public void ToggleWiper() => BusElementAssistant.ToggleWiper();

    /// <summary>The engine button's picture follows the engine once the kit has had time to start or stop it.</summary>
    public void TogglePowerButton()
    {
        CancelInvoke(nameof(ShowPowerPicture));
        Invoke(nameof(ShowPowerPicture), PowerPictureDelay);
    }

    private void ShowPowerPicture()
    {
        if (!powerBtnImg) return;
        var v = BusElementAssistant.Vehicle;
        var face = v && v!.engineRunning ? powerOff : powerOn;
        if (face is not null) powerBtnImg!.sprite = face;
    }

    /// <summary>Folds the dashboard away, or unfolds it with the driver indicator.</summary>
    public void ToggleDashboardUI()
    {
        if (!dashboardAnim) return;
        var anim = dashboardAnim!;
        bool unfold = anim.GetFloat(DashboardSpeed) == -1f;
        float multiplier = unfold ? 1f : -1f;
        anim.SetFloat(DashboardSpeed, multiplier);
        // the parameter is the state's speed: the fold plays the unfold backwards
        anim.speed = multiplier;
        anim.Play(DashboardState, 0, unfold ? 0.25f : 0.5f);
        if (supirIndicatorGO) supirIndicatorGO!.SetActive(unfold);
    }

    /// <summary>Next HUD opacity step: with the defaults 0.5, 0, then full again.</summary>
    public void ToggleHUDVisibility()
    {
        if (hudVisibility.Length == 0) return;
        visibilityIndex = (visibilityIndex + 1) % hudVisibility.Length;
        if (hudGroup) hudGroup!.alpha = hudVisibility[visibilityIndex];
    }

    /// <summary>Muted picture on, sound off, saved; the sound sources are not told (only <see cref="SetMute"/> tells them).</summary>
    public void Mutetrue() => ShowMute(true);

    /// <summary>Sound-on picture on, sound on, saved.</summary>
    public void Mutefalse() => ShowMute(false);

    /// <summary>The HUD's sound button: flips muting with its pictures and tells the sound sources.</summary>
    public void ToggleMute()
    {
        bool muted = !SaveManager.Mute;
        ShowMute(muted);
        RaiseMute(muted);
    }

    private void ShowMute(bool muted)
    {
        if (Motebg.Length > 0 && Motebg[0]) Motebg[0]!.SetActive(muted);
        if (Motebg.Length > 1 && Motebg[1]) Motebg[1]!.SetActive(!muted);
        SoundLibrary.Current.Muted = muted;
        SaveManager.Mute = muted;
        SoundLibrary.Current.Play("Button_OK");
    }

    /// <summary>Whether the cabin view shows the side mirror.</summary>
    public void SetSpion(bool on) => SaveManager.Spion = on;

    /// <summary>Whether the game may schedule its reminders.</summary>
    public void SetNotif(bool on) => SaveManager.Notification = on;

    /// <summary>Opens the privacy policy in the system browser, which refuses anything but an http or https address.</summary>
    public void Privacy()
    {
        string url = AdManager.PrivacyPolicy;
        if (string.IsNullOrWhiteSpace(url)) { Log.Warn("UIManager.Privacy: no privacy policy address"); return; }
        DeviceServices.Browser.OpenUrl(url);
    }

    /// <summary>Shows a hidden panel or hides a shown one.</summary>
    public void ToggleGameObject(GameObject? panel)
    {
        if (panel) panel!.SetActive(!panel.activeSelf);
    }

    /// <summary>Replaces the loaded scenes with the one of that build index; an unknown index logs and changes nothing.</summary>
    public void ChangeScebe(int index)
    {
        if (SceneRegistry.NameOf(index) is null) { Log.Warn($"UIManager.ChangeScebe: no scene with build index {index}"); return; }
        SceneManager.LoadScene(index, LoadSceneMode.Single);
    }
}
