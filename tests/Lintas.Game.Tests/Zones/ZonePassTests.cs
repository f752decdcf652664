/*
 * Drives the factory bus through a checkpoint and a terminal under real physics and checks that
 * each zone reports one entry and one exit. The bus has several solid colliders, so the physics
 * could report one pass many times. A PassCounter on each zone object counts what any behaviour
 * there hears, while listeners count the checkpoint's and terminal's own events.
 */
using Lintas.Game.Content;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Tests.Vehicles;
using Lintas.Platform.Input;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Zones;

/// <summary>Counts the player's bus entering and leaving the zone it sits on, as any zone behaviour hears it.</summary>
internal sealed class PassCounter : MonoBehaviour
{
    public int enters, exits;

    /// <summary>
    /// The tag check keeps other traffic and scenery out of the count.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) { if (other.CompareTag(PlayerDetector.PlayerTag)) enters++; }
    protected override void OnTriggerExit(Collider other) { if (other.CompareTag(PlayerDetector.PlayerTag)) exits++; }
}

public class ZonePassTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    public void Dispose() => host.Dispose();

    [Fact]
    public void FactoryBus_DrivingThroughTheCheckpointAndATerminal_EntersAndLeavesEachOnce()
    {
        var v = SandboxDrive.Load(host);
        // A precondition: with one solid collider, a single entry and exit would prove nothing
        // about merging.
        Assert.True(v.body!.GetComponents<Collider>().Count(c => !c.isTrigger) >= 2, "the factory bus has several body colliders");
        var checkpoint = Platform.Core.Object.FindObjectOfType<CheckPoint>()!;
        int cpEnter = 0, cpExit = 0;
        checkpoint.OnPlayerEnter.AddListener(() => cpEnter++);
        checkpoint.OnPlayerExit.AddListener(() => cpExit++);
        var cpCount = host.Build(() => checkpoint.gameObject.AddComponent<PassCounter>());
        var terminal = Platform.Core.Object.FindObjectsOfType<TerminalBehaviour>().Single(t => t.map == SandboxScene.Terminals[0].Name);
        var tCount = host.Build(() => terminal.gameObject.AddComponent<PassCounter>());
        int drives = 0;
        terminal.OnBusDrive.AddListener(() => drives++);

        host.Input.Press(KeyCode.W);
        // The road runs along +X, so the bus is clear of the terminal once it is 25 units beyond
        // its centre.
        float past = terminal.transform.position.X + 25f;
        Assert.True(host.StepUntil(() => v.transform.position.X > past, 60f), $"the bus passes the terminal (at {v.transform.position}, {v.speed:F0} km/h)");
        host.Input.Release(KeyCode.W);

        Assert.Equal((1, 1), (cpEnter, cpExit));
        Assert.Equal((1, 1), (cpCount.enters, cpCount.exits));
        Assert.Equal((1, 1), (tCount.enters, tCount.exits));
        Assert.False(terminal.isInside);
        // one polling chain while inside: a second enter would run two
        float inside = 30f / (v.speed / 3.6f);
        Assert.InRange(drives, 1, (int)(inside / terminal.checkIteration) + 2);
        Assert.Equal(SandboxScene.TownName, SaveManager.LastMap);
    }
}
