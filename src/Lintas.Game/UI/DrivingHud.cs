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

    /// <summary>Pressed by the Esc key (the scene wires its menu button here).</summary>
    public Button? backButton;
    [NotCopied] private CanvasGroup? group;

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
        int engine = v.engineStarting ? 1 : v.engineRunning ? 2 : 0;
        if (engine != shownEngine && engineLabel)
        {
            shownEngine = engine;
            engineLabel!.text = Captions.Get(EngineStates[engine]);
            engineLabel.color = engine == 2 ? Color.green : engine == 1 ? UiFactory.AccentColour : new Color(1f, 0.35f, 0.3f);
        }
    }

    // Tab dims the HUD so more of the road shows, M mutes, Esc goes back to the menu
    private void HudKeys()
    {
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            group.alpha = group.alpha > 0.9f ? 0.35f : 1f;
        }
        if (Input.GetKeyDown(KeyCode.M) && ui) ui!.SetMute(!SaveManager.Mute);
        if (Input.GetKeyDown(KeyCode.Escape) && backButton && backButton!.isActiveAndEnabled && backButton.interactable) backButton.onClick.Invoke();
    }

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
