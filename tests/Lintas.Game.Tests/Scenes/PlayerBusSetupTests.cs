using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Input;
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
}
