using System.Globalization;
using Lintas.Game.Core;
using Lintas.Game.Road;
using Lintas.Game.UI;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;
using Lintas.Platform.Vehicles;
using Lintas.Platform.Vehicles.OnScreen;

namespace Lintas.Game.Content;

/// <summary>
/// Builds the driving scene's HUD: the bus's buttons with their keys, fuel gauges, passenger count, money,
/// speed and gear, the money panel and its popups, and the event dialogs (<see cref="EventDialogsBuilder"/>), wired into
/// the bus, the money manager, the interface manager and the fuel station manager; its behaviour is
/// <see cref="DrivingHud"/>.
/// </summary>
public static class DrivingHudBuilder
{
    /// <summary>Drawing order of the dialogs' canvas: above the HUD and the world HUD.</summary>
    public const int DialogsSortingOrder = 30;

    private static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);
    private static readonly Vector2 Small = new(110f, 110f);

    /// <summary>
    /// Adds the on-screen steering and pedals to the HUD's canvas. The HUD has its own engine and
    /// drive-direction buttons, so the controls are built without theirs.
    /// </summary>
    public static DrivingControls? AttachControls(DrivingHud hud, VehicleController? vehicle)
    {
        if (!hud || !vehicle) { Log.Warn("DrivingHudBuilder.AttachControls: needs a HUD and a vehicle"); return null; }
        return DrivingControls.Build(hud.GetComponent<Canvas>()!, vehicle!, gearButton: false, engineButton: false);
    }

    /// <summary>
    /// Builds the HUD canvas for <paramref name="bus"/> and wires it into the bus, <paramref name="money"/>
    /// (labels, panel, popups) and the interface manager (created on the canvas when none is given). Returns
    /// the HUD component; the canvas is its object. Call while building the driving scene.
    /// </summary>
    public static DrivingHud? Build(BusElementAssistant bus, MoneyManager? money = null, UIManager? ui = null, SPBUManager? spbu = null)
    {
        if (!bus) { Log.Warn("DrivingHudBuilder.Build: no bus"); return null; }
        var canvas = UiFactory.Canvas("DrivingHUD", 10);
        var hud = canvas.gameObject.AddComponent<DrivingHud>();
        ui ??= canvas.gameObject.AddComponent<UIManager>();
        hud.ui = ui;

        // bottom-right: the bus's own buttons
        var door = UiFactory.Button(canvas, "Door", BottomRight, new Vector2(-100f, 720f), new Vector2(150f, 150f), "Pintu", UiSprites.door, KeyCode.O, BusElementAssistant.ToggleDoor).Localize(Caption.HudDoor);
        door.gameObject.SetActive(false);
        bus.doorButton = door.gameObject;
        ui.doorBtnImg = door.transform.Find("Icon")?.GetComponent<Image>();
        ui.doorOpen = UiSprites.door;
        ui.doorClose = UiSprites.arrowRight;

        // above the pedals in the bottom-right corner
        float x0 = -80f, step = -125f;
        Button Row(int i, float y, string name, string caption, Sprite? icon, KeyCode key, Action click) =>
            UiFactory.Button(canvas, name, BottomRight, new Vector2(x0 + step * i, y + 350f), Small, caption, icon, key, click);
        Row(0, 80f, "Lights", "Lampu", UiSprites.lamp, KeyCode.L, bus.ToggleLight).Localize(Caption.HudLights);
        Row(1, 80f, "SeinKanan", "Kanan", UiSprites.arrowRight, KeyCode.E, bus.ToggleSeinKanan).Localize(Caption.HudRight);
        Row(2, 80f, "Hazard", "Hazard", UiSprites.triangle, KeyCode.X, bus.ToggleEmergency).Localize(Caption.HudHazard);
        Row(3, 80f, "SeinKiri", "Kiri", UiSprites.arrowLeft, KeyCode.Q, bus.ToggleSeinKiri).Localize(Caption.HudLeft);
        Row(4, 80f, "Wiper", "Wiper", UiSprites.arrowUp, KeyCode.K, BusElementAssistant.ToggleWiper).Localize(Caption.HudWiper);
        Row(0, 205f, "Horn", "Klakson", UiSprites.horn, KeyCode.H, bus.KlaksonOn).Localize(Caption.HudHorn);
        Row(1, 205f, "Telolet1", "Telolet 1", UiSprites.horn, KeyCode.T, bus.Telolet1On).Localize(Caption.HudTelolet1);
        Row(2, 205f, "Telolet2", "Telolet 2", UiSprites.horn, KeyCode.Y, bus.Telolet2On).Localize(Caption.HudTelolet2);
        var strobe = Row(3, 205f, "Strobo", "Strobo", UiSprites.lamp, KeyCode.B, bus.ToggleStrobo).Localize(Caption.HudStrobe);
        var toggle = strobe.gameObject.AddComponent<UIToggleSprite>();
        toggle.img = strobe.GetComponent<Image>();
        toggle.canToggle = false;
        toggle.sprites = [UiSprites.roundedButton, UiSprites.roundedPanel];
        bus.stroboToggle = toggle;
        Row(4, 205f, "BrakeHold", "Rem", UiSprites.pedalBrake, KeyCode.None, bus.BreackNow).Localize(Caption.HudBrake);

        // bottom-left: engine, camera and drive direction
        var vehicle = bus.vehicle;
        var engine = UiFactory.Button(canvas, "Engine", BottomLeft, new Vector2(80f, 300f), Small, "Mesin", UiSprites.steeringWheel, KeyCode.I, () => { if (vehicle) vehicle!.EngineButton(); }).Localize(Caption.HudEngine);
        UiFactory.Button(canvas, "Camera", BottomLeft, new Vector2(205f, 300f), Small, "Kamera", UiSprites.camera, KeyCode.C, () => { Lintas.Platform.Audio.SoundLibrary.Current.Play("Camera_Click"); if (bus.cam) bus.cam!.NextView(); }).Localize(Caption.HudCamera);
        var gearButton = UiFactory.Button(canvas, "Direction", BottomLeft, new Vector2(330f, 300f), Small, "", null, KeyCode.G, () => { if (vehicle) vehicle!.ToggleDirection(); });
        var gearIcon = UiFactory.Rect(gearButton, "GearIcon", Centre, Vector2.Zero, new Vector2(70f, 70f));
        gearIcon.gameObject.AddComponent<Image>().sprite = UiSprites.arrowUp;
        var gearText = UiFactory.Label(gearButton, "GearText", "D", Centre, Vector2.Zero, new Vector2(70f, 50f), 34, TextAnchor.MiddleCenter, Color.green, true);
        ui.gear = gearIcon;
        ui.gearText = gearText;
        VehicleKit.GearIconChanged = UIManager.ReverseGearIcon;

        // top-left: fuel, passengers, money
        var fuelPanel = UiFactory.Panel(canvas, "FuelPanel", TopLeft, new Vector2(20f, -20f), new Vector2(420f, 190f));
        bus.fuelImg = Gauge(fuelPanel, "FuelGauge", new Vector2(110f, -70f), Image.FillMethod.Horizontal);
        bus.fuelImg2 = Gauge(fuelPanel, "FuelGaugeRadial", new Vector2(330f, -90f), Image.FillMethod.Radial180);
        UiFactory.Label(fuelPanel, "FuelIcon", "BBM", TopLeft, new Vector2(20f, -110f), new Vector2(180f, 40f), 24, TextAnchor.MiddleLeft).Localize(Caption.HudFuel);
        var passengers = UiFactory.Panel(canvas, "PassengerPanel", TopLeft, new Vector2(460f, -20f), new Vector2(260f, 90f));
        ui.passengerLabel = UiFactory.Label(passengers, "Passengers", "0", BottomLeft, new Vector2(70f, 10f), new Vector2(80f, 70f), 38, TextAnchor.MiddleRight, null, true);
        bus.totalChairLabel = UiFactory.Label(passengers, "Capacity", "00", BottomLeft, new Vector2(160f, 10f), new Vector2(90f, 70f), 30, TextAnchor.MiddleLeft);
        UiFactory.Rect(passengers, "PersonIcon", BottomLeft, new Vector2(12f, 20f), new Vector2(50f, 50f)).gameObject.AddComponent<Image>().sprite = UiSprites.person;
        var dash = UiFactory.Panel(canvas, "Dashboard", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(360f, 120f));
        hud.speedLabel = UiFactory.Label(dash, "Speed", "0", BottomLeft, new Vector2(20f, 20f), new Vector2(170f, 80f), 56, TextAnchor.MiddleRight, null, true);
        UiFactory.Label(dash, "Unit", "km/j", BottomLeft, new Vector2(195f, 30f), new Vector2(80f, 40f), 24, TextAnchor.MiddleLeft).Localize(Caption.HudSpeedUnit);
        hud.gearLabel = UiFactory.Label(dash, "Gear", "N", BottomRight, new Vector2(-20f, 20f), new Vector2(70f, 80f), 44, TextAnchor.MiddleCenter, UiFactory.AccentColour, true);
        hud.engineLabel = UiFactory.Label(dash, "Engine", "MESIN HIDUP", TopRight, new Vector2(-14f, -6f), new Vector2(200f, 30f), 20, TextAnchor.MiddleRight, Color.green);
        ui.passengerLabel2 = UiFactory.Label(dash, "Passengers2", "0", TopLeft, new Vector2(20f, -6f), new Vector2(60f, 30f), 22, TextAnchor.MiddleLeft);
        bus.totalChairLabe5 = UiFactory.Label(dash, "Capacity2", "00", TopLeft, new Vector2(80f, -6f), new Vector2(60f, 30f), 22, TextAnchor.MiddleLeft);

        var moneyBox = UiFactory.Panel(canvas, "MoneyBox", TopRight, new Vector2(-20f, -20f), new Vector2(340f, 80f));
        UiFactory.Rect(moneyBox, "Coin", BottomLeft, new Vector2(12f, 15f), new Vector2(50f, 50f)).gameObject.AddComponent<Image>().sprite = UiSprites.coin;
        var moneyLabel = UiFactory.Label(moneyBox, "Money", "0", BottomLeft, new Vector2(70f, 5f), new Vector2(260f, 70f), 34, TextAnchor.MiddleRight, null, true);

        if (spbu) spbu!.engineBtn = engine;
        // the dialogs shade every HUD below them; the money popups go on top, so the not-enough-money notice
        // shows over a dialog
        var dialogs = UiFactory.Canvas("Dialogs", DialogsSortingOrder);
        EventDialogsBuilder.Build(dialogs, ui, spbu);
        BuildMoneyDialogs(dialogs, money, moneyLabel);
        return hud;
    }

    private static Image Gauge(Component parent, string name, Vector2 pos, Image.FillMethod method)
    {
        var back = UiFactory.Rect(parent, name + "Back", TopLeft, pos, new Vector2(180f, 60f), new Vector2(0.5f, 0.5f)).gameObject.AddComponent<Image>();
        back.sprite = UiSprites.roundedButton; back.type = Image.Type.Sliced; back.color = new Color(0f, 0f, 0f, 0.5f);
        var img = UiFactory.Fill(back, name, 6f).gameObject.AddComponent<Image>();
        img.sprite = UiSprites.white;
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillAmount = 1f;
        img.color = new Color(0.3f, 0.85f, 0.3f);
        return img;
    }

    private static void BuildMoneyDialogs(Canvas canvas, MoneyManager? money, Text moneyLabel)
    {
        var panel = UiFactory.Panel(canvas, "MoneyPanel", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(420f, 90f));
        var panelLabel = UiFactory.Label(panel, "Money", "0", Centre, Vector2.Zero, new Vector2(400f, 80f), 40, TextAnchor.MiddleCenter, UiFactory.AccentColour, true);
        panel.gameObject.SetActive(false);

        var packs = UiFactory.Panel(canvas, "MoneyPacks", Centre, Vector2.Zero, new Vector2(900f, 360f), new Color(0.05f, 0.07f, 0.1f, 0.95f));
        UiFactory.Label(packs, "Title", "Tambah Uang", TopLeft, new Vector2(30f, -20f), new Vector2(600f, 60f), 36, TextAnchor.MiddleLeft, null, true).Localize(Caption.AddMoney);
        for (int i = 0; i < 4; i++)
        {
            int id = i;
            string caption = MoneyManager.IAPValue[i].ToString("N0", CultureInfo.InvariantCulture);
            UiFactory.Button(packs, "Pack" + id.ToString(CultureInfo.InvariantCulture), BottomLeft, new Vector2(40f + 210f * i, 60f), new Vector2(190f, 160f), caption, UiSprites.coin,
                KeyCode.None, () => { if (MoneyManager._Instance) MoneyManager._Instance!.BuyMoney(id); });
        }
        UiFactory.Button(packs, "Close", TopRight, new Vector2(-20f, -20f), new Vector2(70f, 70f), "X", null, KeyCode.None, () => packs.gameObject.SetActive(false));
        packs.gameObject.SetActive(false);

        var popup = UiFactory.Panel(canvas, "NotEnoughMoney", Centre, new Vector2(0f, 40f), new Vector2(620f, 260f), new Color(0.1f, 0.05f, 0.05f, 0.95f));
        UiFactory.Label(popup, "Text", Captions.Get(Caption.NotEnoughMoney), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(560f, 60f), 36, TextAnchor.MiddleCenter, null, true).Localize(Caption.NotEnoughMoney);
        var shop = UiFactory.Button(popup, "Shop", new Vector2(0.5f, 0f), new Vector2(-110f, 30f), new Vector2(200f, 90f), "Toko", UiSprites.coin, KeyCode.None,
            () => { packs.gameObject.SetActive(true); popup.gameObject.SetActive(false); }).Localize(Caption.Shop);
        shop.gameObject.SetActive(false);
        UiFactory.Button(popup, "Ok", new Vector2(0.5f, 0f), new Vector2(110f, 30f), new Vector2(200f, 90f), "OK", null, KeyCode.None, () => popup.gameObject.SetActive(false));
        popup.gameObject.SetActive(false);

        if (!money) return;
        money!.moneyLabel = moneyLabel;
        money.moneyLabel3 = [panelLabel];
        money.moneyGO = panel.gameObject;
        money.notEnoughMoneyGO = popup.gameObject;
        money.IAPButton = shop.gameObject;
        money.UpdateMoney();
    }
}
