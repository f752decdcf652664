using System.Globalization;
using Lintas.Game.Core;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// The driving HUD's own behaviour (built by <c>Content.DrivingHudBuilder</c>): keeps the speed, gear and engine
/// labels current and answers the HUD keys. The dialogs are <see cref="UIManager"/>'s.
/// </summary>
public sealed class DrivingHud : MonoBehaviour
{
    public Text? speedLabel, gearLabel, engineLabel;
    private int shownEngine = -1;
    public UIManager? ui;

    private int shownSpeed = -1, shownGear = int.MinValue;
    private static readonly string[] Numbers = MakeNumbers(400);

    private static string[] MakeNumbers(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>The menu button (Esc: closes the settings when they are open).</summary>
    public Button? backButton;
    /// <summary>The settings panel (quality, steering, pedal side, mirror, reminders, trees, tow, privacy) and its button.</summary>
    public GameObject? settingsPanel;
    public Button? settingsButton;
    /// <summary>Buttons of the settings panel whose keys work while the panel is closed (trees, tow).</summary>
    public readonly List<Button> panelKeys = new();
    /// <summary>The switch buttons' lit states and the objective line.</summary>
    public HudToggleStates? states;
    public HudObjective? objective;
    /// <summary>The fuel bar of the driver indicator (the cabin view's stand-in for the gauges).</summary>
    public Image? fuelPill;
    private int shownFuel = -1;

    protected override void Update()
    {
        HudKeys();
        var v = BusElementAssistant.Vehicle;
        if (!v) return;
        int speed = Math.Clamp((int)v!.speed, 0, Numbers.Length - 1);
        if (speed != shownSpeed && speedLabel)
        {
            shownSpeed = speed;
            speedLabel!.text = Numbers[speed];
        }
        // R while reversing, else N standing and D1.. with the gear index
        int gear = v.direction < 0 ? -1 : v.currentGear;
        if (gear != shownGear && gearLabel)
        {
            shownGear = gear;
            gearLabel!.text = gear < 0 ? "R" : gear == 0 ? "N" : GearNames[Math.Min(gear, GearNames.Length - 1)];
        }
        int fuel = BusElementAssistant.MaxFuel > 0f ? (int)(BusElementAssistant.Fuel / BusElementAssistant.MaxFuel * 100f) : 0;
        if (fuel != shownFuel && fuelPill)
        {
            shownFuel = fuel;
            fuelPill!.fillAmount = Math.Clamp(fuel, 0, 100) / 100f;
        }
        int engine = v.engineStarting ? 1 : v.engineRunning ? 2 : 0;
        if (engine != shownEngine && engineLabel)
        {
            shownEngine = engine;
            engineLabel!.text = Captions.Get(EngineStates[engine]);
            engineLabel.color = engine == 2 ? Color.green : engine == 1 ? UiFactory.AccentColour : new Color(1f, 0.35f, 0.3f);
        }
    }

    // F5-F7 pick the quality, F8/F9 work the settings' tow and trees while the panel is closed.
    // The HUD's buttons carry their own keys.
    private void HudKeys()
    {
        if (ui)
        {
            var q = ui!.highGraphicToggle;
            for (int i = 0; i < QualityKeys.Length && i < q.Length; i++)
                if (Input.GetKeyDown(QualityKeys[i]) && q[i] is { } t) t.isOn = true;
        }
        // a full-window ad above takes the keys
        if (!(settingsPanel && settingsPanel!.activeSelf) && Canvas.ModalSortingOrder is null)
            for (int i = 0; i < panelKeys.Count; i++)
                if (panelKeys[i] is { } b && b.shortcut != KeyCode.None && Input.GetKeyDown(b.shortcut)) b.onClick.Invoke();
    }

    private static readonly KeyCode[] QualityKeys = [KeyCode.F5, KeyCode.F6, KeyCode.F7];

    private static readonly Caption[] EngineStates = [Caption.EngineOff, Caption.EngineStarting, Caption.EngineOn];

    // the engine line is composed here, so it is redrawn in the new language on the next frame
    private Action<int>? onLanguage;

    protected override void OnEnable()
    {
        onLanguage ??= _ => shownEngine = -1;
        LocalizationManager.onLocalizationChanged += onLanguage;
    }

    protected override void OnDisable()
    {
        if (onLanguage is not null) LocalizationManager.onLocalizationChanged -= onLanguage;
    }

    private static readonly string[] GearNames = ["N", "D1", "D2", "D3", "D4", "D5", "D6", "D7"];
}
