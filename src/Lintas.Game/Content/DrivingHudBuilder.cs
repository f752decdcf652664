using System.Globalization;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Road;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Animation;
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
    private const float KeySize = 92f, SmallKey = 80f, KeyGap = 8f, GroupPad = 8f;
    /// <summary>Bottom of the two control groups: clear of the steering wheel's rim and the pedals below.</summary>
    private const float ControlsTop = 420f;
    private static readonly Color GroupColour = new(0.05f, 0.06f, 0.08f, 0.45f);

    /// <summary>
    /// Adds the on-screen steering and pedals to the HUD's canvas. The HUD has its own engine and
    /// drive-direction buttons, so the controls are built without theirs.
    /// </summary>
    public static DrivingControls? AttachControls(DrivingHud hud, VehicleController? vehicle)
    {
        if (!hud || !vehicle) { Log.Warn("DrivingHudBuilder.AttachControls: needs a HUD and a vehicle"); return null; }
        var dc = DrivingControls.Build(hud.GetComponent<Canvas>()!, vehicle!, gearButton: false, engineButton: false);
        // the interface places the pedals and the steering on the saved side; the kit's wheel follows the same switch
        if (dc is not null && hud.ui)
        {
            hud.ui!.gasControl = dc.Gas?.GetComponent<RectTransform>();
            hud.ui.brakeControl = dc.Brake?.GetComponent<RectTransform>();
            hud.ui.directionControl = dc.Arrows;
        }
        return dc;
    }

    /// <summary>
    /// Builds the HUD canvas for <paramref name="bus"/> and wires it into the bus, <paramref name="money"/>
    /// (labels, panel, popups) and the interface manager (created on the canvas when none is given). Returns
    /// the HUD component; the canvas is its object. Call while building the driving scene.
    /// </summary>
    /// <remarks>
    /// The controls sit in four groups around the edges so the road and the cabin mirror stay clear: gauges and
    /// the view-and-menu row top-left, speed and the objective line top-centre, money and the minimap top-right,
    /// lights and signals above the steering, horns and driving above the pedals. Every switch shows whether
    /// it is on; the door button appears large in the middle when a stop or terminal offers it.
    /// </remarks>
    public static DrivingHud? Build(BusElementAssistant bus, MoneyManager? money = null, UIManager? ui = null, SPBUManager? spbu = null)
    {
        if (!bus) { Log.Warn("DrivingHudBuilder.Build: no bus"); return null; }
        var canvas = UiFactory.Canvas("DrivingHUD", 10);
        var hud = canvas.gameObject.AddComponent<DrivingHud>();
        ui ??= canvas.gameObject.AddComponent<UIManager>();
        hud.ui = ui;
        ui.hudGroup = canvas.gameObject.AddComponent<CanvasGroup>();
        // first, so it lies behind every control: presses on the free screen turn the camera
        var free = UiFactory.Fill(canvas, "FreeArea").gameObject.AddComponent<Image>();
        free.color = new Color(0f, 0f, 0f, 0.001f);
        free.gameObject.AddComponent<HudTouchArea>();
        var states = canvas.gameObject.AddComponent<HudToggleStates>();
        hud.states = states;
        var vehicle = bus.vehicle;

        BuildDoor(canvas, bus, ui, states);
        BuildLightsAndSignals(canvas, bus, states);
        var engine = BuildHornsAndDriving(canvas, bus, ui, states);
        BuildGauges(canvas, bus, ui, hud);
        BuildViewRow(canvas, bus, ui, hud, states);

        var moneyBox = UiFactory.Panel(canvas, "MoneyBox", TopRight, new Vector2(-20f, -20f), new Vector2(300f, 72f));
        UiFactory.Rect(moneyBox, "Coin", BottomLeft, new Vector2(12f, 12f), new Vector2(48f, 48f)).gameObject.AddComponent<Image>().sprite = UiSprites.coin;
        var moneyLabel = UiFactory.Label(moneyBox, "Money", "0", BottomLeft, new Vector2(66f, 4f), new Vector2(222f, 64f), 32, TextAnchor.MiddleRight, null, true);

        if (spbu) spbu!.engineBtn = engine;
        // the dialogs shade every HUD below them; the money popups go on top, so the not-enough-money notice
        // shows over a dialog
        var dialogs = UiFactory.Canvas("Dialogs", DialogsSortingOrder);
        EventDialogsBuilder.Build(dialogs, ui, spbu);
        BuildMoneyDialogs(dialogs, money, moneyLabel);
        return hud;
    }

    // shown by the stop or terminal that offers it: big, in the middle, above the bus
    private static void BuildDoor(Canvas canvas, BusElementAssistant bus, UIManager ui, HudToggleStates states)
    {
        var door = UiFactory.Button(canvas, "Door", Bottom, new Vector2(0f, 250f), new Vector2(340f, 120f), Captions.Get(Caption.HudDoorOpen), UiSprites.door, KeyCode.O, BusElementAssistant.ToggleDoor, 40);
        door.rectTransform.pivot = new Vector2(0.5f, 0f);
        if (door.targetGraphic is Image bg) bg.color = HudToggleStates.LitColour;
        if (door.transform.Find("Caption")?.GetComponent<Text>() is { } caption) { caption.color = HudToggleStates.LitCaption; caption.effect = TextEffect.None; caption.fontStyle = FontStyle.Bold; }
        // lit while it offers to open; once open it says how to close
        states.Watch(door, () => BusElementAssistant.DoorOpen ? 0 : 1, Caption.HudDoorClose, Caption.HudDoorOpen);
        door.gameObject.SetActive(false);
        bus.doorButton = door.gameObject;
        ui.doorBtnImg = door.transform.Find("Icon")?.GetComponent<Image>();
        ui.doorOpen = UiSprites.door;
        ui.doorClose = UiSprites.arrowRight;
    }

    private static Button Key(Component group, string name, int column, int row, string caption, Sprite? icon, KeyCode key, Action click) =>
        UiFactory.Button(group, name, TopLeft, new Vector2(GroupPad + column * (KeySize + KeyGap), -GroupPad - row * (KeySize + KeyGap)), new Vector2(KeySize, KeySize), caption, icon, key, click);

    private static Image Group(Canvas canvas, string name, Vector2 anchor, Vector2 position, int columns, int rows) =>
        UiFactory.Panel(canvas, name, anchor, position,
            new Vector2(GroupPad * 2f + columns * KeySize + (columns - 1) * KeyGap, GroupPad * 2f + rows * KeySize + (rows - 1) * KeyGap), GroupColour);

    // above the steering, on the left
    private static void BuildLightsAndSignals(Canvas canvas, BusElementAssistant bus, HudToggleStates states)
    {
        var g = Group(canvas, "LightsAndSignals", BottomLeft, new Vector2(20f, ControlsTop), 3, 2);
        states.Watch(Key(g, "SeinKiri", 0, 0, Captions.Get(Caption.HudLeft), UiSprites.arrowLeft, KeyCode.Q, bus.ToggleSeinKiri).Localize(Caption.HudLeft), () => bus.LeftSignalShown && !bus.emergency ? 1 : 0);
        states.Watch(Key(g, "Hazard", 1, 0, Captions.Get(Caption.HudHazard), UiSprites.triangle, KeyCode.X, bus.ToggleEmergency).Localize(Caption.HudHazard), () => bus.emergency ? 1 : 0);
        states.Watch(Key(g, "SeinKanan", 2, 0, Captions.Get(Caption.HudRight), UiSprites.arrowRight, KeyCode.E, bus.ToggleSeinKanan).Localize(Caption.HudRight), () => bus.RightSignalShown && !bus.emergency ? 1 : 0);
        states.Watch(Key(g, "Lights", 0, 1, Captions.Get(Caption.HudLights), UiSprites.lamp, KeyCode.L, bus.ToggleLight), () => bus.lightIndex, Caption.HudLights, Caption.HudLightsLow, Caption.HudLightsHigh);
        states.Watch(Key(g, "Wiper", 1, 1, Captions.Get(Caption.HudWiper), UiSprites.arrowUp, KeyCode.K, BusElementAssistant.ToggleWiper).Localize(Caption.HudWiper), () => bus.wiperAnim && bus.wiperAnim!.GetBool("BoolOn") ? 1 : 0);
        var strobe = Key(g, "Strobo", 2, 1, Captions.Get(Caption.HudStrobe), UiSprites.lamp, KeyCode.B, bus.ToggleStrobo).Localize(Caption.HudStrobe);
        var toggle = strobe.gameObject.AddComponent<UIToggleSprite>();
        toggle.img = strobe.GetComponent<Image>();
        toggle.canToggle = false;
        toggle.sprites = [UiSprites.roundedButton, UiSprites.roundedButton];
        bus.stroboToggle = toggle;
        states.Watch(strobe, () => bus.strobo && bus.strobo!.activeSelf ? 1 : 0);
    }

    // above the pedals, on the right
    private static Button BuildHornsAndDriving(Canvas canvas, BusElementAssistant bus, UIManager ui, HudToggleStates states)
    {
        var g = Group(canvas, "HornsAndDriving", BottomRight, new Vector2(-20f, ControlsTop), 3, 2);
        Key(g, "Horn", 0, 0, Captions.Get(Caption.HudHorn), UiSprites.horn, KeyCode.H, bus.KlaksonOn).Localize(Caption.HudHorn);
        Key(g, "Telolet1", 1, 0, Captions.Get(Caption.HudTelolet1), UiSprites.horn, KeyCode.T, bus.Telolet1On).Localize(Caption.HudTelolet1);
        Key(g, "Telolet2", 2, 0, Captions.Get(Caption.HudTelolet2), UiSprites.horn, KeyCode.Y, bus.Telolet2On).Localize(Caption.HudTelolet2);

        var vehicle = bus.vehicle;
        var engine = Key(g, "Engine", 0, 1, Captions.Get(Caption.HudEngine), UiSprites.ring, KeyCode.I, () =>
        {
            if (vehicle) vehicle!.EngineButton();
            ui.TogglePowerButton();
        });
        ui.powerBtnImg = engine.transform.Find("Icon")?.GetComponent<Image>();
        ui.powerOn = UiSprites.circle;
        ui.powerOff = UiSprites.ring;
        states.Watch(engine, () => vehicle && vehicle!.engineRunning ? 1 : 0, Caption.HudEngine, Caption.HudEngineOn);

        var gearButton = Key(g, "Direction", 1, 1, "", null, KeyCode.G, () => { if (vehicle) vehicle!.ToggleDirection(); });
        var gearIcon = UiFactory.Rect(gearButton, "GearIcon", Centre, Vector2.Zero, new Vector2(60f, 60f), Centre);
        gearIcon.gameObject.AddComponent<Image>().sprite = UiSprites.arrowUp;
        var gearText = UiFactory.Label(gearButton, "GearText", "D", Centre, Vector2.Zero, new Vector2(60f, 44f), 32, TextAnchor.MiddleCenter, Color.green, true);
        gearText.rectTransform.pivot = Centre;
        ui.gear = gearIcon;
        ui.gearText = gearText;
        VehicleKit.GearIconChanged = UIManager.ReverseGearIcon;

        states.Watch(Key(g, "BrakeHold", 2, 1, Captions.Get(Caption.HudBrake), UiSprites.pedalBrake, KeyCode.P, bus.BreackNow),
            () => vehicle && !vehicle!.canControl && !BusElementAssistant.DoorOpen ? 1 : 0, Caption.HudBrake, Caption.HudBrakeHeld);
        return engine;
    }

    // top-left gauges (the dashboard), the driver indicator that replaces them in the cabin view, top-centre speed
    private static void BuildGauges(Canvas canvas, BusElementAssistant bus, UIManager ui, DrivingHud hud)
    {
        var gauges = UiFactory.Panel(canvas, "Dashboard", TopLeft, new Vector2(20f, -20f), new Vector2(430f, 96f));
        UiFactory.Label(gauges, "FuelIcon", Captions.Get(Caption.HudFuel), TopLeft, new Vector2(14f, -8f), new Vector2(80f, 30f), 22, TextAnchor.MiddleLeft, null, true).Localize(Caption.HudFuel);
        bus.fuelImg = Bar(gauges, "FuelGauge", new Vector2(14f, -44f), new Vector2(170f, 36f), Image.FillMethod.Horizontal);
        bus.fuelImg2 = Bar(gauges, "FuelGaugeRadial", new Vector2(194f, -30f), new Vector2(72f, 50f), Image.FillMethod.Radial180);
        var person = UiFactory.Rect(gauges, "PersonIcon", TopLeft, new Vector2(282f, -26f), new Vector2(44f, 44f)).gameObject.AddComponent<Image>();
        person.sprite = UiSprites.person;
        ui.passengerLabel = UiFactory.Label(gauges, "Passengers", "0", TopLeft, new Vector2(322f, -16f), new Vector2(50f, 64f), 34, TextAnchor.MiddleRight, null, true);
        UiFactory.Label(gauges, "Of", "/", TopLeft, new Vector2(372f, -22f), new Vector2(14f, 56f), 24);
        bus.totalChairLabel = UiFactory.Label(gauges, "Capacity", "00", TopLeft, new Vector2(386f, -22f), new Vector2(44f, 56f), 24, TextAnchor.MiddleLeft);
        ui.dashboardGO = gauges.gameObject;
        ui.dashboardAnim = DashboardFold(gauges);

        var driver = UiFactory.Panel(canvas, "DriverIndicator", TopLeft, new Vector2(20f, -20f), new Vector2(250f, 56f));
        UiFactory.Label(driver, "FuelIcon", Captions.Get(Caption.HudFuel), TopLeft, new Vector2(12f, -8f), new Vector2(60f, 40f), 20, TextAnchor.MiddleLeft, null, true).Localize(Caption.HudFuel);
        hud.fuelPill = Bar(driver, "Fuel", new Vector2(72f, -12f), new Vector2(166f, 32f), Image.FillMethod.Horizontal);
        driver.gameObject.SetActive(false);
        ui.supirIndicatorGO = driver.gameObject;

        var dash = UiFactory.Panel(canvas, "Speedometer", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(360f, 110f));
        hud.speedLabel = UiFactory.Label(dash, "Speed", "0", BottomLeft, new Vector2(20f, 14f), new Vector2(170f, 80f), 56, TextAnchor.MiddleRight, null, true);
        UiFactory.Label(dash, "Unit", Captions.Get(Caption.HudSpeedUnit), BottomLeft, new Vector2(195f, 24f), new Vector2(80f, 40f), 24, TextAnchor.MiddleLeft).Localize(Caption.HudSpeedUnit);
        hud.gearLabel = UiFactory.Label(dash, "Gear", "N", BottomRight, new Vector2(-20f, 14f), new Vector2(70f, 80f), 44, TextAnchor.MiddleCenter, UiFactory.AccentColour, true);
        hud.engineLabel = UiFactory.Label(dash, "Engine", Captions.Get(Caption.EngineOn), TopRight, new Vector2(-14f, -4f), new Vector2(200f, 28f), 18, TextAnchor.MiddleRight, Color.green);
        ui.passengerLabel2 = UiFactory.Label(dash, "Passengers2", "0", TopLeft, new Vector2(18f, -4f), new Vector2(50f, 28f), 20, TextAnchor.MiddleRight);
        UiFactory.Label(dash, "Of2", "/", TopLeft, new Vector2(68f, -4f), new Vector2(12f, 28f), 18);
        bus.totalChairLabe5 = UiFactory.Label(dash, "Capacity2", "00", TopLeft, new Vector2(80f, -4f), new Vector2(60f, 28f), 18, TextAnchor.MiddleLeft);

        // the objective line: what to do next and how far
        var line = UiFactory.Panel(canvas, "Objective", new Vector2(0.5f, 1f), new Vector2(0f, -138f), new Vector2(820f, 52f), new Color(0.05f, 0.06f, 0.08f, 0.7f));
        var objective = hud.gameObject.AddComponent<HudObjective>();
        objective.message = UiFactory.Label(line, "Message", "", new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(640f, 48f), 24, TextAnchor.MiddleLeft);
        objective.distance = UiFactory.Label(line, "Distance", "", new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(150f, 48f), 26, TextAnchor.MiddleRight, UiFactory.AccentColour, true);
        hud.objective = objective;
    }

    // the gauges slide up out of view and back: the clip's first quarter is folded, from its half on unfolded;
    // until the first fold they rest unfolded in a state of their own
    private static Animator DashboardFold(Image gauges)
    {
        var anim = gauges.gameObject.AddComponent<Animator>();
        static void SetY(RectTransform r, float y) => r.anchoredPosition = new Vector2(r.anchoredPosition.X, y);
        anim.AddState("Unfolded", new AnimationClip("Unfolded", 0.1f).Float<RectTransform>("", SetY, (0f, -20f), (0.1f, -20f)));
        anim.AddState(UIManager.DashboardState, new AnimationClip(UIManager.DashboardState, 1.2f)
            .Float<RectTransform>("", SetY, (0f, 130f), (0.3f, 130f), (0.6f, -20f), (1.2f, -20f)));
        anim.AddParameter(UIManager.DashboardSpeed, AnimatorParameterType.Float);
        return anim;
    }

    // top-left under the gauges: camera, HUD opacity, dashboard, sound, settings, menu
    private static void BuildViewRow(Canvas canvas, BusElementAssistant bus, UIManager ui, DrivingHud hud, HudToggleStates states)
    {
        var g = UiFactory.Panel(canvas, "ViewAndMenu", TopLeft, new Vector2(20f, -126f), new Vector2(GroupPad * 2f + 6 * SmallKey + 5 * KeyGap, GroupPad * 2f + SmallKey), GroupColour);
        Button Small(int i, string name, string caption, Sprite? icon, KeyCode key, Action click) =>
            UiFactory.Button(g, name, TopLeft, new Vector2(GroupPad + i * (SmallKey + KeyGap), -GroupPad), new Vector2(SmallKey, SmallKey), caption, icon, key, click, 24);
        Small(0, "Camera", Captions.Get(Caption.HudCamera), UiSprites.camera, KeyCode.C, () => { if (bus.cam) bus.cam!.NextView(); }).Localize(Caption.HudCamera).gameObject.AddComponent<UIButton>().sfxID = "Camera_Click";
        var opacity = Small(1, "HudOpacity", "HUD", null, KeyCode.Tab, ui.ToggleHUDVisibility);
        // stays visible and clickable when the rest of the HUD is faded out, so the HUD can always come back
        var own = opacity.gameObject.AddComponent<CanvasGroup>();
        own.ignoreParentGroups = true;
        own.alpha = 0.8f;
        Small(2, "DashboardFold", Captions.Get(Caption.HudDashboard), UiSprites.arrowUp, KeyCode.F2, ui.ToggleDashboardUI).Localize(Caption.HudDashboard);
        var mute = Small(3, "Mute", "", UiSprites.horn, KeyCode.M, ui.ToggleMute);
        mute.gameObject.AddComponent<UIButton>().sfxID = ""; // the toggle clicks itself, after unmuting
        ui.Motebg[0] = UiFactory.Label(mute, "Muted", Captions.Get(Caption.HudMuted), new Vector2(0.5f, 0f), new Vector2(0f, SmallKey * 0.16f), new Vector2(SmallKey - 8f, SmallKey * 0.34f), 18, TextAnchor.MiddleCenter, new Color(1f, 0.35f, 0.3f), true).Localize(Caption.HudMuted).gameObject;
        ui.Motebg[1] = UiFactory.Label(mute, "SoundOn", Captions.Get(Caption.HudSound), new Vector2(0.5f, 0f), new Vector2(0f, SmallKey * 0.16f), new Vector2(SmallKey - 8f, SmallKey * 0.34f), 18).Localize(Caption.HudSound).gameObject;
        states.Watch(mute, () => SaveManager.Mute ? 1 : 0);
        hud.settingsButton = Small(4, "Settings", Captions.Get(Caption.Settings), UiSprites.gear, KeyCode.F1, () => { if (hud.settingsPanel) ui.ToggleGameObject(hud.settingsPanel); }).Localize(Caption.Settings);
        // Esc closes the settings first, and goes back to the lobby (through the loading screen) only from the road
        var nav = ui.gameObject.GetComponent<SceneNavigation>() ?? ui.gameObject.AddComponent<SceneNavigation>();
        hud.backButton = Small(5, "Menu", Captions.Get(Caption.HudMenu), UiSprites.arrowLeft, KeyCode.Escape, () =>
        {
            if (hud.settingsPanel && hud.settingsPanel!.activeSelf) hud.settingsPanel.SetActive(false);
            else LoadingScene.Open(nav, HomeScene.SceneName);
        }).Localize(Caption.HudMenu);
    }

    /// <summary>
    /// The minimap in the top-right corner, under the money: <paramref name="view"/> is the map camera's picture
    /// (which turns with the bus), with the bus in the middle pointing up, north and the objective on the rim.
    /// </summary>
    public static void AddMinimap(DrivingHud hud, RenderTexture view, float worldRadius)
    {
        if (!hud) return;
        var frame = UiFactory.Panel(hud, "Minimap", TopRight, new Vector2(-20f, -104f), new Vector2(270f, 270f), new Color(0.05f, 0.06f, 0.08f, 0.85f));
        var map = UiFactory.Fill(frame, "View", 7f).gameObject.AddComponent<RawImage>();
        map.renderTexture = view;
        map.cornerRadius = 128f;
        map.raycastTarget = false;
        // the way to the objective, under the markers
        var route = hud.gameObject.AddComponent<MinimapRoute>();
        route.objective = hud.objective;
        route.dots = new RectTransform?[10];
        for (int i = 0; i < route.dots.Length; i++)
        {
            var dot = UiFactory.Rect(map, "Route", Centre, Vector2.Zero, new Vector2(10f, 10f), Centre).gameObject.AddComponent<Image>();
            dot.sprite = UiSprites.circle;
            dot.color = new Color(0.2f, 0.9f, 0.35f, 1f);
            dot.raycastTarget = false;
            dot.gameObject.SetActive(false);
            route.dots[i] = dot.rectTransform;
        }
        var bus = UiFactory.Rect(map, "Bus", Centre, Vector2.Zero, new Vector2(30f, 30f), Centre).gameObject.AddComponent<Image>();
        bus.sprite = UiSprites.arrowUp;
        bus.color = UiFactory.AccentColour;
        var north = UiFactory.Label(map, "North", Captions.Get(Caption.HudNorth), Centre, Vector2.Zero, new Vector2(30f, 30f), 22, TextAnchor.MiddleCenter, Color.white, true).Localize(Caption.HudNorth);
        north.rectTransform.pivot = Centre;
        var target = UiFactory.Rect(map, "Objective", Centre, Vector2.Zero, new Vector2(24f, 24f), Centre).gameObject.AddComponent<Image>();
        target.sprite = UiSprites.circle;
        target.color = new Color(0.2f, 0.9f, 0.35f, 1f);
        target.raycastTarget = false;
        target.gameObject.SetActive(false);
        if (hud.objective is { } o)
        {
            o.map = map.rectTransform;
            o.northMarker = north.rectTransform;
            o.targetMarker = target.rectTransform;
            o.mapWorldRadius = worldRadius;
        }
    }

    /// <summary>
    /// The settings panel the view row's Settings button (F1) opens: graphics quality, steering method, pedal
    /// side, side mirror, reminders, language, trees, tow (when <paramref name="tow"/> is given) and the privacy page.
    /// </summary>
    public static void AddSettings(DrivingHud hud, UIManager ui, Action? tow)
    {
        if (!hud || !ui) return;
        var panel = UiFactory.Panel(hud, "Settings", Centre, Vector2.Zero, new Vector2(1040f, 600f), new Color(0.05f, 0.07f, 0.1f, 0.95f));
        panel.rectTransform.pivot = Centre;
        KeepVisible(panel);
        UiFactory.Label(panel, "Title", Captions.Get(Caption.Settings), TopLeft, new Vector2(30f, -18f), new Vector2(600f, 60f), 36, TextAnchor.MiddleLeft, null, true).Localize(Caption.Settings);
        UiFactory.Button(panel, "Close", TopRight, new Vector2(-18f, -18f), new Vector2(70f, 70f), "X", null, KeyCode.None, () => panel.gameObject.SetActive(false));

        void Row(string name, Caption title, float y) => UiFactory.Label(panel, name, Captions.Get(title), TopLeft, new Vector2(30f, y), new Vector2(200f, 56f), 26, TextAnchor.MiddleLeft, UiFactory.AccentColour, true).Localize(title);
        // the toggles keep their object names; their captions follow the language
        Toggle[] Choice(float y, (string Name, Caption Caption, string Key)[] options, Action<int> chosen)
        {
            var group = UiFactory.Rect(panel, "Group", TopLeft, new Vector2(240f, y), new Vector2(780f, 56f)).gameObject.AddComponent<ToggleGroup>();
            var toggles = new Toggle[options.Length];
            for (int i = 0; i < options.Length; i++)
            {
                int index = i;
                var (name, caption, key) = options[i];
                var t = UiFactory.Toggle(panel, name, Captions.Get(caption) + key, TopLeft, new Vector2(240f + i * 260f, y), false, on => { if (on) chosen(index); });
                Captioned(t, caption, key);
                t.group = group;
                toggles[i] = t;
            }
            return toggles;
        }
        static void Captioned(Toggle t, Caption caption, string suffix = "")
        {
            if (t.transform.Find("Caption")?.GetComponent<Text>() is { } label) label.Localize(caption, suffix);
        }

        Row("Grafis", Caption.HudGraphics, -100f);
        var quality = Choice(-100f, [("Rendah F5", Caption.QualityLow, " F5"), ("Sedang F6", Caption.QualityMedium, " F6"), ("Tinggi F7", Caption.QualityHigh, " F7")], i =>
        {
            if (i == 0) ui.SetLowQuality(true); else if (i == 1) ui.SetMediumQuality(true); else ui.SetHighQuality(true);
        });
        Row("Kemudi", Caption.HudSettingsSteer, -170f);
        var steer = Choice(-170f, [("Panah", Caption.HudSteerArrows, ""), ("Setir", Caption.HudSteerWheel, ""), ("Miring", Caption.HudSteerTilt, "")], ui.SelectSteerMethod);
        Row("Pedal", Caption.HudSettingsPedal, -240f);
        // the side is remembered for the next drive, as the lobby's switch does
        var side = Choice(-240f, [("Pedal kanan", Caption.HudPedalRight, ""), ("Pedal kiri", Caption.HudPedalLeft, "")], i =>
        {
            if (i == 0) ui.ToggleLeft(); else ui.ToggleRight();
            SaveManager.ReverseControl = i == 0;
        });
        for (int i = 0; i < 3; i++) { ui.highGraphicToggle[i] = quality[i]; ui.steerToggle[i] = steer[i]; }
        ui.positionToggle[0] = side[0];
        ui.positionToggle[1] = side[1];

        Row("Lainnya", Caption.HudSettingsOther, -310f);
        Captioned(UiFactory.Toggle(panel, "Spion", Captions.Get(Caption.HudMirror), TopLeft, new Vector2(240f, -310f), SaveManager.Spion, ui.SetSpion), Caption.HudMirror);
        Captioned(UiFactory.Toggle(panel, "Notif", Captions.Get(Caption.HudReminders), TopLeft, new Vector2(500f, -310f), SaveManager.Notification, ui.SetNotif), Caption.HudReminders);

        // the language switches every text at once, the lobby's too; each language is named in itself
        Row("Bahasa", Caption.HudLanguage, -380f);
        var languages = Choice(-380f, [("English", Caption.LobbyLanguageEnglish, ""), ("Bahasa Indonesia", Caption.LobbyLanguageIndonesian, "")], i =>
        {
            if (LocalizationManager.Localization != i) LocalizationManager.SetLocalization(i);
        });
        languages[LocalizationManager.Localization].SetIsOnWithoutNotify(true);

        float bx = 30f;
        Button Action(string name, Caption caption, KeyCode key, Action click)
        {
            var b = UiFactory.Button(panel, name, BottomLeft, new Vector2(bx, 30f), new Vector2(220f, 90f), Captions.Get(caption), null, key, null, 28).Localize(caption);
            b.onClick.AddPersistentListener(click);
            if (key != KeyCode.None) hud.panelKeys.Add(b);
            bx += 240f;
            return b;
        }
        Action("Trees", Caption.HudTrees, KeyCode.F9, ui.ToggleTree);
        if (tow is not null) Action("Tow", Caption.HudTow, KeyCode.F8, tow);
        Action("Privacy", Caption.HudPrivacy, KeyCode.None, ui.Privacy);
        panel.gameObject.SetActive(false);
        hud.settingsPanel = panel.gameObject;
    }

    /// <summary>A dialog stays visible and clickable whatever the HUD's opacity step.</summary>
    public static void KeepVisible(Component panel) => panel.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;

    private static Image Bar(Component parent, string name, Vector2 pos, Vector2 size, Image.FillMethod method)
    {
        var back = UiFactory.Rect(parent, name + "Back", TopLeft, pos, size).gameObject.AddComponent<Image>();
        back.sprite = UiSprites.roundedButton; back.type = Image.Type.Sliced; back.color = new Color(0f, 0f, 0f, 0.5f);
        var img = UiFactory.Fill(back, name, 5f).gameObject.AddComponent<Image>();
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
        UiFactory.Label(packs, "Title", Captions.Get(Caption.AddMoney), TopLeft, new Vector2(30f, -20f), new Vector2(600f, 60f), 36, TextAnchor.MiddleLeft, null, true).Localize(Caption.AddMoney);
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
        var shop = UiFactory.Button(popup, "Shop", new Vector2(0.5f, 0f), new Vector2(-110f, 30f), new Vector2(200f, 90f), Captions.Get(Caption.Shop), UiSprites.coin, KeyCode.None,
            () => { packs.gameObject.SetActive(true); popup.gameObject.SetActive(false); }).Localize(Caption.Shop);
        shop.gameObject.SetActive(false);
        UiFactory.Button(popup, "Ok", new Vector2(0.5f, 0f), new Vector2(110f, 30f), new Vector2(200f, 90f), Captions.Get(Caption.Ok), null, KeyCode.None, () => popup.gameObject.SetActive(false)).Localize(Caption.Ok);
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
