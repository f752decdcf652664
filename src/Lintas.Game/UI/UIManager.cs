using System.Globalization;
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Platform.Audio;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// The in-game interface. Publishes the class-wide events through which other parts follow the player's
/// settings and the end of the trip result; each raise runs its listeners in subscription order over the
/// list as it stood when the raise began. The instance created last is <see cref="Instance"/>. Main thread only.
/// </summary>
public sealed partial class UIManager : MonoBehaviour
{
    /// <summary>The live interface; set in Awake (the component created last wins).</summary>
    public static UIManager? Instance;

    /// <summary>The player chose a graphics level: 0 low, 1 medium, 2 high.</summary>
    public static event Action<int>? OnQualitySet;

    /// <summary>The player switched all game sound off (true) or on (false).</summary>
    public static event Action<bool>? OnMute;

    /// <summary>The player toggled the roadside trees.</summary>
    public static event Action? OnTreeToggle;

    /// <summary>The trip result was closed.</summary>
    public static event Action? OnContinue;

    /// <summary>The two HUD passenger counters.</summary>
    public Text? passengerLabel;
    public Text? passengerLabel2;

    /// <summary>The door button's image and its two faces.</summary>
    public Image? doorBtnImg;
    public Sprite? doorOpen, doorClose;

    /// <summary>The drive-direction icon and its "D"/"R" label.</summary>
    public RectTransform? gear;
    public Text? gearText;

    static UIManager() => EngineLoop.StaticsReset += ResetStatics;

    private static void ResetStatics()
    {
        Instance = null;
        OnQualitySet = null;
        OnMute = null;
        OnTreeToggle = null;
        OnContinue = null;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ToggleTree() => OnTreeToggle?.Invoke();

    public void SetLowQuality(bool on) => SetQuality(on, 0);
    public void SetMediumQuality(bool on) => SetQuality(on, 1);
    public void SetHighQuality(bool on) => SetQuality(on, 2);

    /// <summary>Announces a level without storing it.</summary>
    public static void AnnounceQuality(int level) => OnQualitySet?.Invoke(level);

    // Quality toggles share a group: only the one turned on acts.
    private static void SetQuality(bool on, int level)
    {
        if (!on) return;
        SaveManager.Quality = level;
        OnQualitySet?.Invoke(level);
    }

    /// <summary>Saves the mute setting, applies it to all sound, announces it, then plays "Button_OK".</summary>
    public void SetMute(bool muted)
    {
        SaveManager.Mute = muted;
        SoundLibrary.Current.Muted = muted;
        OnMute?.Invoke(muted);
        SoundLibrary.Current.Play("Button_OK");
    }

    private static void RaiseMute(bool muted) => OnMute?.Invoke(muted);

    /// <summary>Writes the passengers on board into both HUD counters.</summary>
    public void UpdatePassengerLabel()
    {
        string text = BusElementAssistant.TotalPassenger.ToString(CultureInfo.InvariantCulture);
        if (passengerLabel) passengerLabel!.text = text;
        if (passengerLabel2) passengerLabel2!.text = text;
    }

    /// <summary>Door button face: the open picture while the door is shut (<paramref name="open"/> true), else the close picture.</summary>
    public void SetDoorIcon(bool open)
    {
        if (!doorBtnImg) return;
        var face = open ? doorOpen : doorClose;
        if (face is not null) doorBtnImg!.sprite = face;
    }

    /// <summary>
    /// The gear control's hook on every change of drive direction: flips the icon vertically and shows "D" in
    /// green when it was flipped before, "R" in red otherwise.
    /// </summary>
    public static void ReverseGearIcon()
    {
        var ui = Instance;
        if (!ui || !ui!.gear) return;
        var g = ui.gear!.transform;
        var s = g.localScale;
        g.localScale = new Vector3(s.X, -s.Y, s.Z);
        if (ui.gearText)
        {
            var t = ui.gearText!;
            t.transform.localScale = new Vector3(s.X, -s.Y, s.Z);
            t.text = s.Y < 0f ? "D" : "R";
            t.color = s.Y < 0f ? Color.green : Color.red;
        }
    }
}
