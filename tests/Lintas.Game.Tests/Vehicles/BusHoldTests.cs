/*
 * Drives the bus up to 25 km/h, holds it in one of four ways and checks that it stops, stays put
 * for 30 s and pulls away once released. Hold and Release translate the same key into the matching
 * game calls, so a way added to one needs its partner in the other. The gas key stays down from
 * the hold to the end, which tests the hold against a pulling engine and then provides the drive
 * for the restart.
 */
using Lintas.Game.Content;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Events;
using Lintas.Platform.Input;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;
using Xunit.Abstractions;

namespace Lintas.Game.Tests.Vehicles;

/// <summary>The factory bus on the Sandbox map, held at speed by each of the game's holds, on the flat and on the 6 % hill.</summary>
public class BusHoldTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    private readonly ITestOutputHelper output;
    public BusHoldTests(ITestOutputHelper output) { this.output = output; }
    public void Dispose() => host.Dispose();

    private static void Hold(string how)
    {
        switch (how)
        {
            case "door":
                // A fresh event carries no listeners from the scene, so the door is toggled
                // without their side effects.
                BusElementAssistant.OnDoorOpen = new SceneEvent();
                BusElementAssistant.ToggleDoor();
                break;
            case "button":
                var bus = BusElementAssistant._Instance!;
                bus.BreackNow(); // the first press releases
                bus.BreackNow();
                break;
            case "fuel":
                GameManager.StartEmptyFuel();
                break;
            default:
                BusElementAssistant.Hold();
                break;
        }
    }

    private static void Release(string how)
    {
        switch (how)
        {
            case "door": BusElementAssistant.ToggleDoor(); break;
            // One press is enough here, since Hold left the button in its holding state.
            case "button": BusElementAssistant._Instance!.BreackNow(); break;
            case "fuel": Lintas.Game.UI.UIManager.Instance!.FreeGas(); break;
            default: BusElementAssistant.Release(); break;
        }
    }

    [Theory]
    [InlineData("door", "flat")]
    [InlineData("button", "flat")]
    [InlineData("fuel", "flat")]
    [InlineData("door", "uphill")]
    [InlineData("button", "downhill")]
    [InlineData("assistant", "downhill")]
    public void HeldAt25_ComesToRest_StaysThere30s_DrivesOnWhenReleased(string how, string where)
    {
        var v = SandboxDrive.Load(host);
        // the left-hand lane: east along the south straight, west up the hill, east down it
        switch (where)
        {
            case "flat": SandboxDrive.Place(host, v, new Vector3(-240f, 0f, -198.2f), 90f, 15f); break;
            case "uphill": SandboxDrive.Place(host, v, new Vector3(185f, 0f, SandboxDrive.HillZ - 1.8f), -90f, 20f); break;
            default: SandboxDrive.Place(host, v, new Vector3(118f, 0f, SandboxDrive.HillZ + 1.8f), 90f, 20f); break;
        }
        // Two frames pass between placing the bus and driving it, so that the new position has
        // been stepped before any gas is given.
        host.Step(2);
        SandboxDrive.DriveUpTo(host, v, 25f);
        // The hold has to begin on the slope itself, at least 5 m from the top and from the foot;
        // otherwise the hill cases would test level ground.
        if (where != "flat") Assert.InRange(v.transform.position.X, SandboxDrive.HillTop + 5f, SandboxDrive.HillLow - 5f);

        var heldAt = v.transform.position;
        Hold(how);
        // the driver keeps the gas down: a held bus ignores it
        host.Input.Press(KeyCode.W);
        Assert.True(host.StepUntil(() => v.speed < 0.3f, 10f), $"{how}/{where}: still {v.speed:F1} km/h 10 s after the hold");
        // One more second lets the last movement die out, so that it counts as stopping distance
        // and not as creep.
        host.Advance(1f);
        var rest = v.transform.position;
        float stopping = Vector3.Distance(heldAt, rest);
        host.Advance(30f);
        float creep = Vector3.Distance(rest, v.transform.position);
        output.WriteLine($"{how}/{where}: stopped in {stopping:F1} m, crept {creep * 100f:F1} cm in 30 s");
        // 25 km/h is 6.9 m/s, so stopping within 12 m means slowing by about 2 m/s² on average.
        // The lower bound rejects a bus that freezes on the spot.
        Assert.InRange(stopping, 0.5f, 12f);
        Assert.True(creep < 0.05f, $"{how}/{where}: crept {creep:F2} m while held");
        Assert.True(v.speed < 0.1f);

        Release(how);
        host.Advance(6f);
        // W has been down since the hold, so the speed comes from the release alone, without a new
        // key press.
        Assert.True(v.speed > 15f, $"{how}/{where}: only {v.speed:F1} km/h 6 s after the release with the gas down");
        host.Input.Release(KeyCode.W);
    }
}
