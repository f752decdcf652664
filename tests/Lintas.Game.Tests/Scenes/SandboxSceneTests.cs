/*
 * Runs the sandbox scene on the real bus: driving straight on, ending a trip at the second
 * terminal, recovery from a fall and the HUD keys. The first class waits for the load itself,
 * while the trip tests share a Load helper that must run before anything touches the bus, because
 * the bus is reached through static members that the scene fills. Place then puts the bus where a
 * test needs it instead of driving it there, and simulated time lets triggers and scripts react
 * before the state is checked.
 */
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
        // At 50 frames a second, 12 s is 600 steps. The 60 m asked for below means an average of 5
        // m/s, or 18 km/h, including the pull-away from rest.
        host.Advance(12f);
        var p = vehicle.transform.position;
        var moved = p - start;
        float along = Vector3.Dot(moved, fwd);
        // Up crossed with the starting heading gives the horizontal sideways axis, so this is the
        // drift out of the lane. Its sign tells left from right, which is why the check takes the
        // absolute value.
        float side = Vector3.Dot(moved, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd)));
        Assert.True(along > 60f, $"drove only {along:F1} m in 12 s (speed {vehicle.speed:F1} km/h)");
        Assert.True(MathF.Abs(side) < 1.5f, $"drifted {side:F2} m sideways over {along:F0} m");
        Assert.DoesNotContain(host.Logs, l => l.Level == Platform.Core.LogLevel.Error);
    }
}

public class SandboxTripTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    public void Dispose() => host.Dispose();

    private void Load()
    {
        GameScenes.RegisterAll();
        var op = SceneManager.LoadSceneAsync(SandboxScene.SceneName)!;
        Assert.True(host.StepUntil(() => op.isDone, 30f));
        host.Step(10);
    }

    /// <summary>
    /// Sets the body and its transform to the same pose, so code reading either one agrees before
    /// the next physics step. The velocity is cleared as well, or the bus would carry its old
    /// motion into the new place.
    /// </summary>
    private static void Place(Vector3 p, Quaternion r)
    {
        var rb = BusElementAssistant.Vehicle!.body!;
        rb.position = p;
        rb.rotation = r;
        rb.transform.SetPositionAndRotation(p, r);
        rb.velocity = Vector3.Zero;
    }

    [Fact]
    public void StoppingAtTheOtherTerminal_OffersTheDoor_AndOpeningItEndsTheTrip()
    {
        Load();
        var terminal = Platform.Core.Object.FindObjectsOfType<Lintas.Game.Stops.TerminalBehaviour>().Single(t => t.map == SandboxScene.Terminals[1].Name);
        int ends = 0;
        // Counts the calls instead of setting a flag, so a trip that ended twice on one door
        // opening would fail too.
        GameManager.OnTripEnd += () => ends++;
        Place(terminal.transform.position - new Vector3(0f, 1.2f, 0f), terminal.transform.rotation);
        host.Advance(3f);
        var door = BusElementAssistant._Instance!.doorButton!;
        Assert.True(door.activeSelf, "the door button is offered once the bus stands in the bay");
        BusElementAssistant.ToggleDoor();
        host.Step();
        Assert.Equal(1, ends);
        var hud = Platform.Core.Object.FindObjectOfType<Lintas.Game.UI.DrivingHud>(true)!;
        host.Advance(1f);
        Assert.True(hud.ui!.resultGO!.activeInHierarchy, "the trip result shows");
    }

    [Fact]
    public void FacingTheWrongWay_GetsNoDoor()
    {
        Load();
        var terminal = Platform.Core.Object.FindObjectsOfType<Lintas.Game.Stops.TerminalBehaviour>().Single(t => t.map == SandboxScene.Terminals[1].Name);
        // Same spot as in the test above but turned half a circle about the vertical, so the
        // heading alone decides that no door is offered.
        Place(terminal.transform.position - new Vector3(0f, 1.2f, 0f), terminal.transform.rotation * Quaternion.Euler(0f, 180f, 0f));
        host.Advance(3f);
        Assert.False(BusElementAssistant._Instance!.doorButton!.activeSelf);
    }

    [Fact]
    public void ABusThatFallsThroughTheWorld_IsPutBackOnTheRoad()
    {
        Load();
        Place(new Vector3(40f, -95f, 40f), Quaternion.identity);
        // Has to come after Place, which zeroes the velocity. Thirty steps at 1/50 s are 0.6 s, so
        // a bus left to fall would drop at least 12 m further below -95; only being moved back can
        // bring it above -5.
        BusElementAssistant.Vehicle!.body!.velocity = new Vector3(0f, -20f, 0f);
        host.Step(30);
        var p = BusElementAssistant.Vehicle!.transform.position;
        Assert.True(p.Y > -5f, $"still lost at {p}: " + string.Join(" | ", host.Logs.Select(l => l.Message).Where(m => m.Contains("lost") || m.Contains("road"))));
        Assert.Contains(host.Logs, l => l.Message.Contains("put back on the road"));
    }

    [Fact]
    public void HudKeys_TabStepsTheHudOpacity_MMutes()
    {
        Load();
        var hud = Platform.Core.Object.FindObjectOfType<Lintas.Game.UI.DrivingHud>()!;
        var group = hud.GetComponent<Platform.UI.CanvasGroup>()!;
        // The fourth tap returns to 0.5, which shows that the steps wrap round after full opacity.
        foreach (float expected in new[] { 0.5f, 0f, 1f, 0.5f })
        {
            host.Input.Tap(KeyCode.Tab);
            host.Step(2);
            Assert.Equal(expected, group.alpha, 3);
        }
        host.Input.Tap(KeyCode.M);
        host.Step(2);
        Assert.True(SaveManager.Mute);
        Assert.True(Platform.Audio.SoundLibrary.Current.Muted);
    }
}
