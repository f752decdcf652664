using Lintas.Platform.Core;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Platform.Vehicles.OnScreen;

/// <summary>
/// The on-screen driving controls of the player's vehicle on a 1920×1080 canvas: gas and brake pedals, steering
/// (left/right arrow buttons, or the steering wheel when <see cref="VehicleKit.SteeringWheel"/> is on, or nothing
/// while <see cref="VehicleKit.Tilt"/> steers), the D/R gear toggle and the engine button. With
/// <see cref="VehicleKit.PedalsRight"/> the pedals sit bottom-right and the steering bottom-left; otherwise the other
/// way round. Every control shows its keyboard key. The layout follows the kit's switches by itself (checked each
/// Update); <see cref="Refresh"/> applies them at once.
/// </summary>
public class DrivingControls : Behaviour
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public HoldButton? Gas { get; private set; }
    public HoldButton? Brake { get; private set; }
    public HoldButton? Left { get; private set; }
    public HoldButton? Right { get; private set; }
    public SteeringWheelWidget? Wheel { get; private set; }
    public GearToggle? Gear { get; private set; }
    public EngineButtonWidget? Engine { get; private set; }
    /// <summary>The group holding the two arrow buttons.</summary>
    public RectTransform? Arrows { get; private set; }

    [NotCopied] private bool laidOut;
    [NotCopied] private bool wheelOn, tiltOn, pedalsRight;

    /// <summary>
    /// Builds the controls under <paramref name="canvas"/> for <paramref name="vehicle"/> and lays them out for the
    /// current switches. A HUD with its own gear or engine control leaves ours out (<paramref name="gearButton"/>,
    /// <paramref name="engineButton"/> false; <see cref="Gear"/> or <see cref="Engine"/> is then null). Call at build
    /// time. Returns null (with a log line) without a canvas or a vehicle.
    /// </summary>
    public static DrivingControls? Build(Canvas canvas, VehicleController vehicle, bool gearButton = true, bool engineButton = true)
    {
        if (canvas is null || canvas.isDestroyed) { Log.Warn("DrivingControls.Build: no canvas"); return null; }
        if (vehicle is null || vehicle.isDestroyed) { Log.Warn("DrivingControls.Build: no vehicle"); return null; }

        var root = UiFactory.Fill(canvas, "DrivingControls");
        var dc = root.gameObject.AddComponent<DrivingControls>();

        dc.Gas = Pedal(root, "Gas", UiSprites.pedalGas, new Vector2(150f, 280f), HoldTarget.Gas, KeyCode.W);
        dc.Brake = Pedal(root, "Brake", UiSprites.pedalBrake, new Vector2(190f, 220f), HoldTarget.Brake, KeyCode.S);

        var arrows = UiFactory.Rect(root, "SteerArrows", Vector2.Zero, Vector2.Zero, new Vector2(400f, 190f), Centre);
        dc.Arrows = arrows;
        dc.Left = Pedal(arrows, "Left", UiSprites.arrowLeft, new Vector2(180f, 180f), HoldTarget.SteerLeft, KeyCode.A);
        dc.Right = Pedal(arrows, "Right", UiSprites.arrowRight, new Vector2(180f, 180f), HoldTarget.SteerRight, KeyCode.D);
        Place(dc.Left.GetComponent<RectTransform>()!, Centre, new Vector2(-105f, 0f));
        Place(dc.Right.GetComponent<RectTransform>()!, Centre, new Vector2(105f, 0f));

        var wheelImg = UiFactory.Rect(root, "SteeringWheel", Vector2.Zero, Vector2.Zero, new Vector2(360f, 360f), Centre).gameObject.AddComponent<Image>();
        wheelImg.sprite = UiSprites.steeringWheel;
        wheelImg.color = new Color(1f, 1f, 1f, 0.85f);
        var arc = UiFactory.Rect(wheelImg, "Arc", Centre, Vector2.Zero, new Vector2(380f, 380f), Centre).gameObject.AddComponent<Image>();
        arc.sprite = UiSprites.ring;
        arc.type = Image.Type.Filled;
        arc.fillMethod = Image.FillMethod.Radial360;
        arc.fillOrigin = (int)Image.Origin360.Top;
        arc.fillAmount = 0f;
        arc.color = new Color(1f, 0.75f, 0.2f, 0.8f);
        arc.raycastTarget = false;
        var marker = UiFactory.Rect(wheelImg, "Marker", Centre, Vector2.Zero, new Vector2(40f, 40f), Centre).gameObject.AddComponent<Image>();
        marker.sprite = UiSprites.circle;
        marker.color = UiFactory.AccentColour;
        marker.raycastTarget = false;
        var wheel = wheelImg.gameObject.AddComponent<SteeringWheelWidget>();
        wheel.marker = marker.rectTransform;
        wheel.arc = arc;
        KeyLabel(wheelImg, KeyLabels.For(KeyCode.A) + "  " + KeyLabels.For(KeyCode.D), 380f);
        dc.Wheel = wheel;

        if (gearButton)
        {
            var button = UiFactory.Button(root, "Gear", Vector2.Zero, Vector2.Zero, new Vector2(130f, 110f), "D", shortcut: KeyCode.G, fontSize: 54);
            button.rectTransform.pivot = Centre;
            var gear = button.gameObject.AddComponent<GearToggle>();
            gear.vehicle = vehicle;
            gear.label = button.transform.Find("Caption")?.GetComponent<Text>();
            dc.Gear = gear;
        }

        if (engineButton)
        {
            var button = UiFactory.Button(root, "Engine", Vector2.Zero, Vector2.Zero, new Vector2(130f, 110f), "ENGINE", UiSprites.circle, KeyCode.I, fontSize: 26);
            button.rectTransform.pivot = Centre;
            var engine = button.gameObject.AddComponent<EngineButtonWidget>();
            engine.vehicle = vehicle;
            engine.indicator = button.transform.Find("Icon")?.GetComponent<Image>();
            dc.Engine = engine;
        }

        dc.Refresh();
        return dc;
    }

    /// <summary>Lays the controls out for the kit's current steering method and pedal side.</summary>
    public void Refresh()
    {
        wheelOn = VehicleKit.SteeringWheel;
        tiltOn = VehicleKit.Tilt;
        pedalsRight = VehicleKit.PedalsRight;
        laidOut = true;

        var pedalAnchor = pedalsRight ? new Vector2(1f, 0f) : Vector2.Zero;
        var steerAnchor = pedalsRight ? Vector2.Zero : new Vector2(1f, 0f);
        var gasAt = pedalsRight ? new Vector2(-123f, 186.4f) : new Vector2(343f, 186.4f);
        var brakeAt = pedalsRight ? new Vector2(-343f, 158.1f) : new Vector2(123f, 158.1f);
        var steerAt = pedalsRight ? new Vector2(220f, 227f) : new Vector2(-220f, 227f);

        if (Gas is not null) Place(Gas.GetComponent<RectTransform>()!, pedalAnchor, gasAt);
        if (Brake is not null) Place(Brake.GetComponent<RectTransform>()!, pedalAnchor, brakeAt);
        if (Gear is not null) Place(Gear.GetComponent<RectTransform>()!, pedalAnchor, new Vector2(brakeAt.X, 420f));
        if (Engine is not null) Place(Engine.GetComponent<RectTransform>()!, pedalAnchor, new Vector2(gasAt.X, 420f));
        if (Arrows is not null)
        {
            Place(Arrows, steerAnchor, steerAt);
            Arrows.gameObject.SetActive(!wheelOn && !tiltOn);
        }
        if (Wheel is not null)
        {
            Place(Wheel.GetComponent<RectTransform>()!, steerAnchor, steerAt);
            Wheel.gameObject.SetActive(wheelOn);
        }
    }

    protected internal override void Update()
    {
        if (!laidOut || wheelOn != VehicleKit.SteeringWheel || tiltOn != VehicleKit.Tilt || pedalsRight != VehicleKit.PedalsRight) Refresh();
    }

    private static HoldButton Pedal(Component parent, string name, Sprite sprite, Vector2 size, HoldTarget target, KeyCode key)
    {
        var img = UiFactory.Rect(parent, name, Vector2.Zero, Vector2.Zero, size, Centre).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        var hb = img.gameObject.AddComponent<HoldButton>();
        hb.target = target;
        hb.key = key;
        hb.targetGraphic = img;
        img.color = hb.normalColor;
        KeyLabel(img, KeyLabels.For(key), size.Y);
        return hb;
    }

    /// <summary>The key that does the same, in a small label just under the control.</summary>
    private static void KeyLabel(Component control, string text, float controlHeight)
    {
        var label = UiFactory.Label(control, "Key", text, Centre, new Vector2(0f, -controlHeight * 0.5f - 4f), new Vector2(160f, 30f), 22, bold: true);
        label.rectTransform.pivot = new Vector2(0.5f, 1f);
        label.raycastTarget = false;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = Centre;
        rt.anchoredPosition = position;
    }
}
