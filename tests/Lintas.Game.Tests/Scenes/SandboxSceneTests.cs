using Lintas.Game.Content;
using Lintas.Game.Core;
using Lintas.Platform.Input;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Scenes;

public class SandboxSceneTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    public void Dispose() => host.Dispose();

    [Fact]
    public void Sandbox_BusSpawnsAndDrivesAlongItsLane()
    {
        GameScenes.RegisterAll();
        var op = SceneManager.LoadSceneAsync(SandboxScene.SceneName)!;
        Assert.True(host.StepUntil(() => op.isDone, 30f));
        host.Step(10);
        var vehicle = BusElementAssistant.Vehicle!;
        Assert.NotNull(vehicle);
        var start = vehicle.transform.position;
        var fwd = vehicle.transform.forward;
        host.Input.Press(KeyCode.W);
        host.Advance(12f);
        var p = vehicle.transform.position;
        var moved = p - start;
        float along = Vector3.Dot(moved, fwd);
        float side = Vector3.Dot(moved, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd)));
        Assert.True(along > 60f, $"drove only {along:F1} m in 12 s (speed {vehicle.speed:F1} km/h)");
        Assert.True(MathF.Abs(side) < 1.5f, $"drifted {side:F2} m sideways over {along:F0} m");
        Assert.DoesNotContain(host.Logs, l => l.Level == Platform.Core.LogLevel.Error);
    }
}
