/*
 * Exercises the on-screen driving controls by sending mouse, touch and key input to the built
 * widgets. Controls builds a player bus with its HUD and runs one frame, and At gives the screen
 * point to press. From there a press goes through the widget into the static VehicleKit touch
 * values and on to the bus, and the tests check it at one or more of those stages. VehicleKit's
 * switches decide which steering widget is shown and which side the pedals are on; a change made
 * after building is checked after another step.
 */
using Lintas.Platform.Input;
using Lintas.Platform.Tests.UI;
using Lintas.Platform.UI;
using Lintas.Platform.Vehicles;
using Lintas.Platform.Vehicles.OnScreen;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Vehicles;

public class DrivingControlsTests
{
    /// <summary>
    /// Build returns null when it has no vehicle, hence the null-forgiving mark. The extra step
    /// gives the controls one frame before a test reads their positions or visibility.
    /// </summary>
    private static (DrivingControls dc, VehicleController bus) Controls(TestHost host)
    {
        var result = host.Build(() =>
        {
            var bus = KitVehicles.Bus(new Vector3(0f, 0.6f, 0f), player: true);
            var canvas = UiFactory.Canvas("HUD");
            return (DrivingControls.Build(canvas, bus)!, bus);
        });
        host.Step();
        return result;
    }

    private static Vector2 At(Component c) => Ui.Centre(c.GetComponent<RectTransform>()!);

    /// <summary>
    /// Zero degrees is straight above the centre and angles grow clockwise, because screen Y grows
    /// downwards. At 90 degrees with the default radius the offset is (120, 0), to the right of the
    /// centre.
    /// </summary>
    private static Vector2 OnCircle(Vector2 centre, float degrees, float r = 120f)
    {
        float a = degrees * Mathf.Deg2Rad;
        return centre + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
    }

    [Fact]
    public void Wheel_DragAroundCentre_TurnsAndSetsTouchWheel_ClampsAtFullLock_SpringsBackOnRelease()
    {
        using var host = new TestHost();
        // Set before the controls are built, so the wheel is already showing in place of the
        // arrows when its position is read.
        VehicleKit.SteeringWheel = true;
        var (dc, _) = Controls(host);
        var wheel = dc.Wheel!;
        Assert.True(wheel.isActiveAndEnabled);
        Assert.False(dc.Arrows!.gameObject.activeSelf);
        var centre = At(wheel);

        host.Input.MouseDown(OnCircle(centre, 0f));
        host.Step();
        // Each 10 degree move gets a frame of its own, so the wheel sees a run of small turns like
        // a real drag.
        for (int deg = 10; deg <= 90; deg += 10) { host.Input.MoveMouse(OnCircle(centre, deg)); host.Step(); }
        host.Step();
        Assert.Equal(90f, wheel.angle, 1);
        // Full lock is 270 degrees, so a quarter turn gives 90 / 270, one third.
        Assert.Equal(1f / 3f, VehicleKit.TouchWheel, 2);
        // The marker travels with the rim: after a quarter turn to the right it sits beside the
        // centre, with X large and Y near 0.
        var marker = wheel.marker!.anchoredPosition;
        Assert.True(marker.X > 100f && MathF.Abs(marker.Y) < 2f, $"marker at {marker}");

        // At 400 degrees the pointer is in the same place as at 40, so only a turn added up over
        // the frames can reach the stop at 270.
        for (int deg = 100; deg <= 400; deg += 10) { host.Input.MoveMouse(OnCircle(centre, deg)); host.Step(); }
        host.Step();
        Assert.Equal(270f, wheel.angle, 1);
        Assert.Equal(1f, VehicleKit.TouchWheel, 3);

        host.Input.MouseUp();
        host.Advance(1f);
        Assert.Equal(0f, wheel.angle);
        Assert.Equal(0f, VehicleKit.TouchWheel);

        // turning the other way is negative
        host.Input.MouseDown(OnCircle(centre, 0f));
        host.Step();
        for (int deg = -10; deg >= -60; deg -= 10) { host.Input.MoveMouse(OnCircle(centre, deg)); host.Step(); }
        host.Step();
        Assert.Equal(-60f / 270f, VehicleKit.TouchWheel, 2);
    }

    [Fact]
    public void HoldButtons_TwoFingersOnGasAndLeftArrow_AreIndependent()
    {
        using var host = new TestHost();
        var touch = new TouchInput(host.Input);
        // The touch backend takes the place of the mouse before the controls run their first
        // frame. The numbers 1 and 2 given to Set tell the fingers apart.
        host.Loop.InputBackend = touch;
        var (dc, _) = Controls(host);
        Assert.True(dc.Arrows!.gameObject.activeSelf);
        Assert.False(dc.Wheel!.gameObject.activeSelf);

        touch.Set(1, At(dc.Gas!), TouchPhase.Began);
        host.Step();
        touch.Set(2, At(dc.Left!), TouchPhase.Began);
        host.Step();
        Assert.Equal(1f, VehicleKit.TouchGas);
        Assert.True(VehicleKit.TouchLeft);
        Assert.False(VehicleKit.TouchRight);

        // the steering finger slides off its button and lifts: only the arrow lets go
        touch.Set(2, At(dc.Left!) + new Vector2(0f, -300f), TouchPhase.Moved);
        host.Step();
        Assert.True(VehicleKit.TouchLeft);
        touch.Set(2, At(dc.Left!) + new Vector2(0f, -300f), TouchPhase.Ended);
        host.Step();
        Assert.False(VehicleKit.TouchLeft);
        Assert.Equal(1f, VehicleKit.TouchGas);
        Assert.True(dc.Gas!.isPressed);

        touch.Set(1, At(dc.Gas!), TouchPhase.Ended);
        host.Step();
        Assert.Equal(0f, VehicleKit.TouchGas);
    }

    [Fact]
    public void HeldPedal_ReachesTheVehicle_AndIsReleasedWhenTheControlsHide()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var (dc, bus) = Controls(host);
        host.Input.MouseDown(At(dc.Brake!));
        // Two steps leave time for the press to pass from the widget into VehicleKit and on to the
        // bus.
        host.Step(2);
        Assert.Equal(1f, bus.brakeInput);
        // The mouse button is still down here and no release is ever sent, so hiding the controls
        // has to clear the pedal by itself. Otherwise the bus would stay braked by a pedal nobody
        // can see.
        dc.gameObject.SetActive(false);
        host.Step();
        Assert.Equal(0f, VehicleKit.TouchBrake);
        Assert.Equal(0f, bus.brakeInput);
    }

    /// <summary>
    /// The wheel switch wins over tilt, tilt alone hides both steering widgets, and arrows are what
    /// is left when both are off. The pedals stay in every case. The switches change after
    /// building, so the layout has to follow them at run time.
    /// </summary>
    [Theory]
    [InlineData(false, false, "arrows")]
    [InlineData(true, false, "wheel")]
    [InlineData(false, true, "none")]
    [InlineData(true, true, "wheel")]
    public void Layout_SteeringMethodFollowsTheSwitches(bool wheel, bool tilt, string shown)
    {
        using var host = new TestHost();
        var (dc, _) = Controls(host);
        VehicleKit.SteeringWheel = wheel;
        VehicleKit.Tilt = tilt;
        host.Step();
        Assert.Equal(shown == "arrows", dc.Arrows!.gameObject.activeInHierarchy);
        Assert.Equal(shown == "wheel", dc.Wheel!.gameObject.activeInHierarchy);
        Assert.True(dc.Gas!.gameObject.activeInHierarchy && dc.Brake!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Layout_MirrorsWithPedalSide()
    {
        using var host = new TestHost();
        var (dc, _) = Controls(host);
        // The assertions below go by these positions: 0 gas, 1 brake, 2 arrows, 3 gear, 4 engine.
        // They also assume a screen 1920 wide and 1080 high.
        Component[] parts = [dc.Gas!, dc.Brake!, dc.Arrows!, dc.Gear!, dc.Engine!];
        var right = parts.Select(At).ToArray();
        Assert.True(right[0].X > 1500f && right[1].X > 1400f && right[1].X < right[0].X, "pedals bottom-right, brake left of gas");
        Assert.True(right[2].X < 400f, "steering bottom-left");
        Assert.All(right, p => Assert.True(p.Y > 540f, "in the lower half"));

        VehicleKit.PedalsRight = false;
        host.Step();
        var left = parts.Select(At).ToArray();
        Assert.True(left[0].X < 400f && left[2].X > 1500f);
        // gas and brake swap edge distances; the steering and the buttons mirror exactly
        Assert.Equal(1920f - right[1].X, left[0].X, 1);
        // The pair moves across as a block, so the gas stays to the right of the brake on both
        // sides. With gas at 1800 and brake at 1600, the left layout puts gas at 320 and brake at
        // 120.
        Assert.Equal(1920f - right[0].X, left[1].X, 1);
        Assert.Equal(1920f - right[2].X, left[2].X, 1);
        for (int i = 0; i < parts.Length; i++) Assert.Equal(right[i].Y, left[i].Y, 1);
    }

    [Fact]
    public void GearToggle_ClickShowsRInRed_CallsIconHook_KeyGDoesTheSame()
    {
        using var host = new TestHost();
        int icon = 0;
        // The hook is in place before the controls are built, so the final count of 2 also shows
        // that building does not call it: one call is for the click and one for the key.
        VehicleKit.GearIconChanged = () => icon++;
        var (dc, bus) = Controls(host);
        var label = dc.Gear!.label!;
        Assert.Equal("D", label.text);

        Ui.Click(host, At(dc.Gear));
        Assert.Equal(-1, bus.direction);
        Assert.Equal("R", label.text);
        Assert.True(label.color.r > 0.8f && label.color.g < 0.4f);

        host.Input.Tap(KeyCode.G);
        host.Step(2);
        Assert.Equal(1, bus.direction);
        Assert.Equal("D", label.text);
        Assert.True(label.color.g > 0.8f);
        Assert.Equal(2, icon);
        Assert.Equal(KeyCode.G, dc.Gear.GetComponent<Button>()!.shortcut);
    }

    [Fact]
    public void EngineButton_ClickStopsAndStartsTheEngine()
    {
        using var host = new TestHost();
        var (dc, bus) = Controls(host);
        Ui.Click(host, At(dc.Engine!));
        Assert.False(bus.engineRunning);
        Ui.Click(host, At(dc.Engine!));
        // The second click only begins cranking, so the starting flag is checked here and not
        // engineRunning.
        Assert.True(bus.engineStarting);
        Assert.Equal(KeyCode.I, dc.Engine!.GetComponent<Button>()!.shortcut);
    }

    [Fact]
    public void Build_CanLeaveOutGearAndEngine_TheirKeysThenDoNothing()
    {
        using var host = new TestHost();
        var (dc, bus) = host.Build(() =>
        {
            var b = KitVehicles.Bus(new Vector3(0f, 0.6f, 0f), player: true);
            return (DrivingControls.Build(UiFactory.Canvas("HUD"), b, gearButton: false, engineButton: false)!, b);
        });
        host.Step();
        Assert.Null(dc.Gear);
        Assert.Null(dc.Engine);
        Assert.Null(dc.transform.Find("Gear"));
        Assert.Null(dc.transform.Find("Engine"));
        Assert.NotNull(dc.Gas);
        host.Input.Tap(KeyCode.G);
        host.Input.Tap(KeyCode.I);
        host.Step(2);
        Assert.Equal((1, true), (bus.direction, bus.engineRunning));
    }

    [Fact]
    public void Build_WithoutVehicle_LogsAndBuildsNothing()
    {
        using var host = new TestHost();
        var dc = host.Build(() => DrivingControls.Build(UiFactory.Canvas("HUD"), null!));
        Assert.Null(dc);
        Assert.Single(host.Warnings);
    }
}
