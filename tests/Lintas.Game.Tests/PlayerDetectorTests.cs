/*
 * Checks a trigger zone that raises its enter and exit events for bodies tagged as the player and
 * ignores others. The tests push tagged colliders through TriggerEnter and TriggerExit and record
 * the calls in a journal, so order matters as well as number. CountingZone shows that an override
 * runs for any body, after the base has raised its event.
 */
using Lintas.Game.Stops;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests;

/// <summary>A derived zone adds its own reaction after the base one.</summary>
internal sealed class CountingZone : PlayerDetector
{
    public readonly List<string> journal = new();
    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        journal.Add("zone saw " + other.tag);
    }
}

public class PlayerDetectorTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void PlayerBus_EnteringAndLeavingTwice_RaisesInOrder()
    {
        var zone = new GameObject("zone").AddComponent<PlayerDetector>();
        var journal = new List<string>();
        // One listener is persistent and the other is a plain runtime one, so both ways of
        // subscribing are exercised.
        zone.OnPlayerEnter.AddPersistentListener(() => journal.Add("enter"));
        zone.OnPlayerExit.AddListener(() => journal.Add("exit"));
        var bus = TagCollider.Make("Player");
        for (int i = 0; i < 2; i++) { zone.TriggerEnter(bus); zone.TriggerExit(bus); }
        Assert.Equal(["enter", "exit", "enter", "exit"], journal);
    }

    /// <summary>
    /// The untagged car leaves just the override's entry, and its exit leaves nothing. For the
    /// player, "enter" comes first because the override calls the base before it writes.
    /// </summary>
    [Fact]
    public void OtherBodies_RaiseNothing_ButDerivedReactionStillRuns()
    {
        var zone = new GameObject("zone").AddComponent<CountingZone>();
        zone.OnPlayerEnter.AddListener(() => zone.journal.Add("enter"));
        zone.OnPlayerExit.AddListener(() => zone.journal.Add("exit"));
        var car = TagCollider.Make("Untagged");
        zone.TriggerEnter(car);
        zone.TriggerExit(car);
        zone.TriggerEnter(TagCollider.Make("Player"));
        Assert.Equal(["zone saw Untagged", "enter", "zone saw Player"], zone.journal);
    }
}
