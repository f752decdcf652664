using System.Globalization;
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// The driving HUD's own behaviour (built by <c>Content.DrivingHudBuilder</c>): keeps the speed, gear and engine
/// labels current, answers the HUD keys, and opens the trip result and the empty-tank rescue on the hub's events.
/// </summary>
public sealed class DrivingHud : MonoBehaviour
{
    public Text? speedLabel, gearLabel, engineLabel;
    private int shownEngine = -1;
    public GameObject? resultPanel, emptyFuelPanel;
    public Text? passengerBonusLabel, distanceBonusLabel, teloletBonusLabel, totalLabel, distanceLabel;
    public UIManager? ui;

    private int shownSpeed = -1, shownGear = int.MinValue;
    private static readonly string[] Numbers = MakeNumbers(400);

    private static string[] MakeNumbers(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    protected override void OnEnable()
    {
        GameManager.OnTripEnd += ShowResult;
        GameManager.OnEmptyFuelStart += ShowEmptyFuel;
    }

    protected override void OnDisable()
    {
        GameManager.OnTripEnd -= ShowResult;
        GameManager.OnEmptyFuelStart -= ShowEmptyFuel;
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
            engineLabel!.text = EngineStates[engine];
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

    private static readonly string[] EngineStates = ["MESIN MATI", "MENYALAKAN...", "MESIN HIDUP"];

    private static readonly string[] GearNames = ["N", "D1", "D2", "D3", "D4", "D5", "D6", "D7"];

    /// <summary>Trip end: the bonuses as the bus counts them, while every passenger is still seated.</summary>
    public void ShowResult()
    {
        int passenger = BusElementAssistant.PassengerBonus, distance = BusElementAssistant.DistanceBonus, telolet = BusElementAssistant.TeloletBonus;
        int total = passenger + distance + telolet;
        SetText(passengerBonusLabel, $"{BusElementAssistant.TotalPassenger.ToString(CultureInfo.InvariantCulture)} penumpang: {passenger.ToString("N0", CultureInfo.InvariantCulture)}");
        SetText(distanceLabel, BusElementAssistant.TotalDistance.ToString("N2", CultureInfo.InvariantCulture) + " km");
        SetText(distanceBonusLabel, "Bonus jarak: " + distance.ToString("N0", CultureInfo.InvariantCulture));
        SetText(teloletBonusLabel, $"Telolet x{BusElementAssistant.TeloletCount.ToString(CultureInfo.InvariantCulture)}: {telolet.ToString("N0", CultureInfo.InvariantCulture)}");
        SetText(totalLabel, "Total: " + total.ToString("N0", CultureInfo.InvariantCulture));
        if (ui) ui!.total = total;
        if (resultPanel) resultPanel!.SetActive(true);
    }

    /// <summary>The result's Continue: pays the total, announces the continue and starts the next trip.</summary>
    public void Continue()
    {
        if (ui) ui!.CloseResult();
        else Log.Warn("DrivingHud.Continue: no interface manager; the trip result cannot be closed");
    }

    /// <summary>The tank ran dry: the bus is held and the rescue offered.</summary>
    public void ShowEmptyFuel()
    {
        BusElementAssistant.Hold();
        if (emptyFuelPanel) emptyFuelPanel!.SetActive(true);
    }

    /// <summary>The rescue: 15% of the tank, the bus released, the dialog closed.</summary>
    public void AddRescueFuel()
    {
        BusElementAssistant.Fuel = BusElementAssistant.Fuel + BusElementAssistant.GetCapacityByPercentage(0.15f);
        BusElementAssistant.Release();
        if (emptyFuelPanel) emptyFuelPanel!.SetActive(false);
        AdManager.ConfirmInter();
        GameManager.EndEmptyFuel();
    }

    private static void SetText(Text? t, string s)
    {
        if (t) t!.text = s;
    }
}
