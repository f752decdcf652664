using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.Vehicles;
using Lintas.Platform.Scenes;
using Lintas.Platform.UI;
using Lintas.Platform.Vehicles.OnScreen;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Scenes;

public class PlayerBusSetupTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    public void Dispose() => host.Dispose();

    // Both driving scenes wire the bus the same way: the HUD is its interface, the hub knows it, and the on-screen
    // controls come without the gear and engine buttons the HUD has its own of (one G and one I, never two).
    [Theory]
    [InlineData(SandboxScene.SceneName)]
    [InlineData(EssentialScene.SceneName)]
    public void DrivingScene_WiresTheBusHudAndControlsOnce(string scene)
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(scene);
        Assert.True(host.StepUntil(() => BusElementAssistant._Instance is { } b && b.uiCanvas is { activeSelf: true }, 30f), "the bus is placed and shows its HUD");
        var bus = BusElementAssistant._Instance!;
        var hud = Object.FindObjectOfType<DrivingHud>()!;
        Assert.Same(hud.gameObject, bus.uiCanvas);
        Assert.Same(bus, GameManager._Instance!.busElementAssistantInstance);
        var controls = Assert.Single(Object.FindObjectsOfType<DrivingControls>());
        Assert.Null(controls.Gear);
        Assert.Null(controls.Engine);
        Assert.NotNull(controls.Gas);
        Assert.Single(Object.FindObjectsOfType<Button>(), b => b.shortcut == KeyCode.G);
        Assert.Single(Object.FindObjectsOfType<Button>(), b => b.shortcut == KeyCode.I);

        int direction = bus.vehicle!.direction;
        host.Input.Tap(KeyCode.G);
        host.Step(2);
        Assert.Equal(-direction, bus.vehicle.direction);
    }

    // The seat rows of both bodies are drawn from the cabin and door views only: the chase views and the minimap
    // leave their layer out, and switching back out of the cabin drops it again.
    [Fact]
    public void SeatRows_AreDrawnFromInsideViewsOnly()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant._Instance is { } b && b.uiCanvas is { activeSelf: true }, 30f), "the bus is placed");
        var bus = BusElementAssistant._Instance!;
        int interior = 1 << LayerMask.NameToLayer("Interior");
        var rows = bus.GetComponentsInChildren<Transform>(true).Where(t => t.name == "Seats").ToList();
        Assert.Equal(2, rows.Count);
        Assert.All(rows, t => Assert.Equal(interior, 1 << t.gameObject.layer));

        var rig = bus.cam!;
        var cam = rig.Camera!;
        foreach (var (view, drawn) in new[] { ("Chase", false), ("Cabin", true), ("Far", false), ("Door", true), ("Chase", false) })
        {
            rig.SwitchTo(rig.views.FindIndex(v => v.name == view));
            host.Step(1);
            Assert.True(((cam.cullingMask & interior) != 0) == drawn, $"{view} view draws the seats: expected {drawn}");
            Assert.NotEqual(0, cam.cullingMask & (1 << LayerMask.NameToLayer("Default")));
        }
        var map = GameObject.Find("Minimap Camera")!.GetComponent<Camera>()!;
        Assert.Equal(0, map.cullingMask & interior);
    }
}
