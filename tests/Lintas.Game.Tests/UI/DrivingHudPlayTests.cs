/*
 * Loads the real game scene, waits for the bus and its HUD, and works the controls with simulated
 * mouse and keys, comparing game state with what the widgets show. Click presses and releases at a
 * control's place on screen, Named finds the control, and Background and CaptionOf read a button's
 * look. The first test is a single sequence in which later steps need earlier ones, as the
 * settings toggles need the open panel. The second calls the refresh methods directly and demands
 * that they allocate nothing.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.UI;
using Lintas.Platform.Vehicles;
using Lintas.Platform.Vehicles.OnScreen;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.UI;

/// <summary>The driving HUD of the real game scene, on the factory bus in Jakarta, worked with the mouse.</summary>
public class DrivingHudPlayTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Single throws when there is no match or more than one, so a hidden or duplicated control
    /// fails the test at the lookup.
    /// </summary>
    private static T Named<T>(string name) where T : Behaviour =>
        Object.FindObjectsOfType<T>().Single(c => c.name == name && c.isActiveAndEnabled);

    private void Click(Component c)
    {
        // The press goes to a screen point, not to the component, so the control must already be
        // laid out where it is shown.
        var at = c.GetComponent<RectTransform>()!.GetScreenRect().center;
        host.Input.MouseDown(at);
        // Press and release fall in different frames; the two steps after the release give the
        // handlers and the repaint time to run.
        host.Step();
        host.Input.MouseUp();
        host.Step(2);
    }

    /// <summary>
    /// Holds only for buttons whose target graphic is an Image; another kind fails the cast.
    /// </summary>
    private static Color Background(Button b) => ((Image)b.targetGraphic!).color;
    private static string CaptionOf(Button b) => b.transform.Find("Caption")!.GetComponent<Text>()!.text;

    [Fact]
    public void TheMouseWorksEveryGroup_SwitchesShowTheirState_AndTheObjectiveNamesTheNextStop()
    {
        GameScenes.RegisterAll();
        // Set before the scene loads, so that the click on \"Pedal kiri\" further down has a value
        // to turn to false.
        SaveManager.ReverseControl = true;
        SceneManager.LoadScene(EssentialScene.SceneName);
        // The bus instance can exist before its canvas is shown or the bus has spawned, so all of
        // these are awaited together.
        Assert.True(host.StepUntil(() => BusElementAssistant._Instance is { } b && b.uiCanvas && b.uiCanvas!.activeInHierarchy && BusElementAssistant.Spawned, 60f),
            "the bus stands in Jakarta with its HUD");
        host.Step(10);
        var bus = BusElementAssistant._Instance!;
        var ui = UIManager.Instance!;
        Assert.Equal(UIManager.DrivingFrameRate, Application.targetFrameRate);

        // lights and signals: each click shows the new state on the button
        var lights = Named<Button>("Lights");
        Click(lights);
        // The index, caption and colour are compared as one tuple, so the button can't lag behind
        // the light. Three clicks in all lead back to index 0; the state after the second is not
        // checked.
        Assert.Equal((1, "Low beam", HudToggleStates.LitColour), (bus.lightIndex, CaptionOf(lights), Background(lights)));
        Click(lights);
        Click(lights);
        Assert.Equal((0, "Lights", UiFactory.ButtonColour), (bus.lightIndex, CaptionOf(lights), Background(lights)));
        var hazard = Named<Button>("Hazard");
        Click(hazard);
        Assert.True(bus.emergency);
        Assert.Equal(HudToggleStates.LitColour, Background(hazard));
        // The hazard switch must light its own button only, not the turn signal's.
        Assert.Equal(UiFactory.ButtonColour, Background(Named<Button>("SeinKiri")));

        // driving: the direction button flips the gear and its icon
        Click(Named<Button>("Direction"));
        Assert.Equal(-1, bus.vehicle!.direction);
        Assert.Equal("R", ui.gearText!.text);
        Click(Named<Button>("Direction"));
        Assert.Equal("D", ui.gearText!.text);

        // view and menu: opacity steps, sound, the camera and the panels that follow it
        var group = ui.hudGroup!;
        // The steps go 1, 0.5, 0 and back to 1. The last click lands while the group is fully
        // transparent, so the button must stay active and clickable at alpha 0.
        var opacity = Named<Button>("HudOpacity");
        Click(opacity);
        Assert.Equal(0.5f, group.alpha);
        Click(opacity);
        Assert.Equal(0f, group.alpha);
        Click(opacity);
        Assert.Equal(1f, group.alpha);
        Click(Named<Button>("Mute"));
        Assert.True(SaveManager.Mute);
        Assert.True(ui.Motebg[0]!.activeSelf && !ui.Motebg[1]!.activeSelf);
        Assert.Equal(HudToggleStates.LitColour, Background(Named<Button>("Mute")));

        // The number of clicks depends on the order of the cameras; the loop ends only when a
        // cabin view comes up, so the bus needs one.
        var cam = bus.cam!;
        while (!cam.IsCabin) Click(Named<Button>("Camera"));
        Assert.False(ui.dashboardGO!.activeSelf);
        Assert.True(ui.supirIndicatorGO!.activeSelf);
        // With UIManager disabled the camera leaves the cabin but the panels keep their cabin
        // state, which shows that the switching of panels depends on it being enabled.
        ui.enabled = false;
        cam.SwitchTo(cam.defaultIndex);
        host.Step();
        Assert.False(ui.dashboardGO!.activeSelf);
        Assert.True(ui.supirIndicatorGO!.activeSelf);
        ui.enabled = true;
        // The camera is already on its default view, so it goes to view 1 and back to make a
        // switch that the enabled UIManager can follow.
        cam.SwitchTo(1);
        cam.SwitchTo(cam.defaultIndex);
        host.Step();
        Assert.True(ui.dashboardGO!.activeSelf);
        Assert.False(ui.supirIndicatorGO!.activeSelf);

        // a drag on the free road turns the camera; one on a button does not
        host.Input.MouseDown(new Vector2(960f, 560f));
        host.Step();
        // VehicleKit.IsTouch is a delegate and must agree with UIManager's own flag, as the
        // vehicle side reads the touch through it.
        Assert.True(UIManager.IsTouch && VehicleKit.IsTouch!());
        host.Input.MouseUp();
        host.Step();
        Assert.False(UIManager.IsTouch);
        host.Input.MouseDown(Named<Button>("Horn").GetComponent<RectTransform>()!.GetScreenRect().center);
        host.Step();
        Assert.False(UIManager.IsTouch);
        host.Input.MouseUp();
        host.Step();

        // settings: steering method and pedal side by mouse, saved for the next drive
        Click(Named<Button>("Settings"));
        Click(Named<Toggle>("Setir"));
        Assert.True(VehicleKit.SteeringWheel);
        Assert.Equal(1, SaveManager.SteerInput);
        Click(Named<Toggle>("Pedal kiri"));
        Assert.False(VehicleKit.PedalsRight);
        Assert.False(SaveManager.ReverseControl);
        // One step lets the pedals move to their new side before the position is read.
        host.Step();
        var gas = Object.FindObjectsOfType<HoldButton>().Single(h => h.name == "Gas").GetComponent<RectTransform>()!;
        // A zero anchor ties the pedal to the left side, and the next check makes sure it is the
        // same control moved over, not a second one.
        Assert.Equal((Vector2.Zero, new Vector2(343f, 186.4f)), (gas.anchorMin, gas.anchoredPosition));
        Assert.Same(gas, ui.gasControl);
        Click(Named<Toggle>("Tinggi F7"));
        Assert.Equal(2, SaveManager.Quality);
        // Fetched while the HUD is at hand and kept, so that the panel's state can be read after
        // it closes.
        var hudBehaviour = Named<DrivingHud>("DrivingHUD");
        Click(Named<Button>("Close"));
        Assert.False(hudBehaviour.settingsPanel!.activeSelf);
        // Esc closes the settings and stays on the road
        host.Input.Tap(KeyCode.F1);
        host.Step(2);
        Assert.True(hudBehaviour.settingsPanel!.activeSelf);
        host.Input.Tap(KeyCode.Escape);
        // Thirty frames give a scene change time to show, if Esc had wrongly started one as well
        // as closing the panel.
        host.Step(30);
        Assert.False(hudBehaviour.settingsPanel.activeSelf);
        Assert.True(SceneManager.GetSceneByName(EssentialScene.SceneName) is { isLoaded: true });

        // what to do next: the nearest stop ahead, with its distance, and its marker on the minimap
        var objective = Object.FindObjectOfType<HudObjective>()!;
        host.Step(10);
        Assert.NotNull(objective.Target);
        Assert.StartsWith("Pick up passengers at Halte ", objective.message!.text);
        Assert.EndsWith(" m", objective.distance!.text);
        Assert.True(objective.targetMarker!.gameObject.activeSelf);
        var route = Object.FindObjectOfType<MinimapRoute>()!;
        var way = route.Way.ToArray();
        Assert.True(way.Length >= 3, $"the way ahead is traced ({way.Length} points)");
        var goal = objective.Target!.transform.position;
        // The traced way need not reach the stop: with the bus 400 m from it, the last point only
        // has to be nearer than 400 m.
        Assert.True(Vector3.Distance(way[^1], goal) < Vector3.Distance(bus.vehicle!.transform.position, goal), "the way leads towards the stop");

        // a stop that offers the door: the big door button and the line say so
        BusElementAssistant.ToggleDoorButton(true);
        host.Step(10);
        var door = Named<Button>("Door");
        Assert.True(door.GetComponent<RectTransform>()!.GetScreenRect().width >= 300f);
        Assert.Equal(Captions.Get(Caption.ObjectiveOpenDoorStop), objective.message!.text);
        Assert.Equal("", objective.distance!.text);
        Assert.Equal(("Open Door", HudToggleStates.LitColour), (CaptionOf(door), Background(door)));
        Click(door);
        Assert.True(BusElementAssistant.DoorOpen);
        host.Step(10);
        Assert.Equal("Close Door", CaptionOf(door));
        Assert.Equal(Captions.Get(Caption.ObjectiveCloseDoor), objective.message!.text);
        // Uses the reference found earlier: closing hides the button, and Named would then throw
        // instead of finding it.
        Click(door);
        Assert.False(BusElementAssistant.DoorOpen);
        Assert.False(door.gameObject.activeSelf);
    }

    [Fact]
    public void ObjectiveAndSwitchStates_AllocateNothingOnSteadyFrames()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant._Instance is { } b && b.uiCanvas && b.uiCanvas!.activeInHierarchy && BusElementAssistant.Spawned, 60f));
        host.Step(60);
        var states = Object.FindObjectOfType<HudToggleStates>()!;
        var objective = Object.FindObjectOfType<HudObjective>()!;
        var route = Object.FindObjectOfType<MinimapRoute>()!;
        // Changes a state and then runs each method once, so that new captions and first-time work
        // are paid for before the measurement starts.
        BusElementAssistant._Instance!.ToggleLight();
        states.Repaint();
        objective.Refresh();
        route.Trace(BusElementAssistant.Vehicle!.transform.position, BusElementAssistant.Vehicle.transform.forward, objective.Target!.transform.position);
        long before = Lintas.TestSupport.AllocationCounter.Start();
        // No frame is stepped inside the loop, so the bytes counted come from these four calls and
        // not from the rest of the scene. The bus stands still, which makes each round a repeat of
        // the one before.
        for (int i = 0; i < 30; i++)
        {
            objective.Refresh();
            route.Refresh();
            route.Trace(BusElementAssistant.Vehicle!.transform.position, BusElementAssistant.Vehicle.transform.forward, objective.Target!.transform.position);
            states.Repaint();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
