/*
 * Drives the factory bus with simulated keys and checks which sounds reach a recording sound
 * library, how often and how loud. The constructor puts that library into the static
 * SoundLibrary.Current before a test loads the Sandbox map, so the bus plays into it from the
 * start. Tests then clear the records, cause one event, step the host and count. Clearing at the
 * right moment matters, because sounds from loading or from an earlier phase would otherwise be
 * counted too.
 */
using Lintas.Game.Core;
using Lintas.Game.Tests.Vehicles;
using Lintas.Platform.Audio;
using Lintas.Platform.Input;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.Bus;

/// <summary>The factory bus's small sounds on the Sandbox map: indicator relay, wiper strokes from the cabin, the camera button, air brakes and exhaust.</summary>
public class BusButtonSoundTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    private readonly RecordingSoundLibrary sounds = new();

    public BusButtonSoundTests() => SoundLibrary.Current = sounds;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Indicator_TicksOncePerFlash_AndStopsWithTheSignal()
    {
        SandboxDrive.Load(host);
        sounds.ClearRecords();
        host.Input.Tap(KeyCode.Q);
        host.Advance(2.0f); // flashes at 0, 0.8 and 1.6 s, each going out 0.4 s later
        Assert.Equal(3, sounds.CountPlayed("Winker_1"));
        Assert.Equal(2, sounds.CountPlayed("Winker_2"));
        host.Input.Tap(KeyCode.Q);
        // Two frames let the signal go out before the records are cleared, so a last tick on
        // switching off is not held against the silent period.
        host.Step(2);
        sounds.ClearRecords();
        host.Advance(2f);
        Assert.False(sounds.WasPlayed("Winker_1") || sounds.WasPlayed("Winker_2"));
    }

    [Fact]
    public void Wipers_AreHeardFromTheCabinOnly()
    {
        SandboxDrive.Load(host);
        var bus = BusElementAssistant._Instance!;
        BusElementAssistant.ToggleWiper();
        host.Advance(3f);
        Assert.False(sounds.WasPlayed("Wiper_Up") || sounds.WasPlayed("Wiper_Down"), "wiper strokes heard from outside");
        // Looked up by mode, so the test does not depend on the order of the camera views.
        int cabin = bus.cam!.views.FindIndex(v => v.mode == Lintas.Platform.Vehicles.VehicleCameraMode.Cabin);
        bus.cam.SwitchTo(cabin);
        host.Advance(3f);
        // A lower bound, not an exact count, because the switch to the cabin can fall in the
        // middle of a stroke.
        Assert.True(sounds.CountPlayed("Wiper_Up") >= 2 && sounds.CountPlayed("Wiper_Down") >= 2,
            $"{sounds.CountPlayed("Wiper_Up")} up and {sounds.CountPlayed("Wiper_Down")} down strokes in 3 s");
    }

    [Fact]
    public void CameraButton_Clicks()
    {
        SandboxDrive.Load(host);
        sounds.ClearRecords();
        host.Input.Tap(KeyCode.C);
        host.Step(2);
        Assert.Equal(1, sounds.CountPlayed("Camera_Click"));
    }

    [Fact]
    public void AirBrake_HissesOnceWhenTheHeldBusStands_AtOnceWhenItAlreadyStands_AndAfterAHardStop()
    {
        var v = SandboxDrive.Load(host);
        var bus = BusElementAssistant._Instance!;
        // Puts the bus on the road already rolling at 40 km/h, so the hold has something to stop.
        SandboxDrive.Place(host, v, new Vector3(0f, 0f, -200f), 90f, 40f);
        host.Step(2);
        sounds.ClearRecords();
        host.Input.Tap(KeyCode.P); // the first press lets go
        host.Step(2);
        host.Input.Tap(KeyCode.P); // the second holds
        host.Step(2);
        // Loss of control shows that the hold took effect, so the silence checked next is not just
        // an ignored key.
        Assert.False(v.canControl);
        Assert.False(sounds.WasPlayed("Bus_Brake"), "hissed while still rolling");
        Assert.True(host.StepUntil(() => v.speed < 0.5f, 10f));
        // An extra second at rest, so that a second hiss from the hard-stop rule would be caught.
        host.Advance(1f);
        // heard from the driver's seat like the engine, once, though the hold was also a hard stop from 40 km/h
        Assert.Equal([new PlayedSound("Bus_Brake", null, 1f)], sounds.Played.Where(p => p.Name == "Bus_Brake"));

        host.Input.Tap(KeyCode.P);
        // Hisses closer together than this gap are suppressed; without the wait the next one could
        // be missing for that reason alone.
        host.Advance(BusElementAssistant.AirBrakeGap);
        sounds.ClearRecords();
        host.Input.Tap(KeyCode.P); // held again while standing: the valve hisses at once
        host.Step(2);
        Assert.Equal(1, sounds.CountPlayed("Bus_Brake"));
        host.Input.Tap(KeyCode.P);
        host.Step(2);
        Assert.True(v.canControl);

        // a hard stop on the brake pedal hisses as the bus comes to rest; a gentle one does not
        foreach (var (brake, hisses) in new[] { (KeyCode.S, 1), (KeyCode.None, 0) })
        {
            // Places the bus afresh at 45 km/h, so both passes start alike and differ only in the
            // pedal.
            SandboxDrive.Place(host, v, new Vector3(0f, 0f, -200f), 90f, 45f);
            host.Step(2);
            sounds.ClearRecords();
            if (brake != KeyCode.None) host.Input.Press(brake);
            // The limit is generous because without the brake the bus only coasts down.
            Assert.True(host.StepUntil(() => v.speed < 0.5f, 40f));
            host.Advance(1f);
            if (brake != KeyCode.None) host.Input.Release(brake);
            Assert.Equal(hisses, sounds.CountPlayed("Bus_Brake"));
        }
        // No sound in the whole run was turned down by the library.
        Assert.Empty(sounds.Rejected);
    }

    [Fact]
    public void Exhaust_PopsWhenTheGasIsLiftedAtHighRevs_NotAtLowRevs_NotTwiceInAFewSeconds_HalfAsLoudInTheCabin()
    {
        var v = SandboxDrive.Load(host);
        var bus = BusElementAssistant._Instance!;
        SandboxDrive.Place(host, v, new Vector3(-240f, 0f, -198.2f), 90f);
        host.Advance(1f);
        sounds.ClearRecords();
        // full gas from rest for a second: still crawling in low revs, a lift makes no pop
        host.Input.Press(KeyCode.W);
        host.Advance(1f);
        host.Input.Release(KeyCode.W);
        host.Advance(1f);
        Assert.False(sounds.WasPlayed("Spok2"), $"popped at {v.heardRpm:F0} rpm");

        float rpmAtLift = 0f;
        void RevAndLift()
        {
            host.Input.Press(KeyCode.W);
            // Second gear or higher at 90% of the top revs: well into the range for a pop, with
            // the bus moving properly. The message tells how far it got if 30 s are not enough.
            Assert.True(host.StepUntil(() => v.currentGear >= 2 && v.heardRpm >= 0.9f * v.maxRpm, 30f), $"{v.heardRpm:F0} rpm at {v.speed:F0} km/h");
            // Taken before the key is released, since the revs fall as soon as the gas is lifted.
            rpmAtLift = v.heardRpm;
            host.Input.Release(KeyCode.W);
            host.Advance(0.5f);
        }
        RevAndLift();
        Assert.Equal([new PlayedSound("Spok2", null, 1f)], sounds.Played.Where(p => p.Name == "Spok2"));
        RevAndLift(); // within the gap
        // Still one: the second lift came before BackfireGap had passed, so it made no new pop.
        Assert.Equal(1, sounds.CountPlayed("Spok2"));

        int cabin = bus.cam!.views.FindIndex(c => c.mode == Lintas.Platform.Vehicles.VehicleCameraMode.Cabin);
        bus.cam.SwitchTo(cabin);
        SandboxDrive.Place(host, v, new Vector3(-240f, 0f, -198.2f), 90f);
        // Lets the gap run out, so a missing pop could only come from the cabin view and not from
        // the earlier one.
        host.Advance(BusElementAssistant.BackfireGap);
        sounds.ClearRecords();
        RevAndLift();
        Assert.Equal([new PlayedSound("Spok2", null, 0.5f)], sounds.Played.Where(p => p.Name == "Spok2"));
        // Confirms that the last lift was above the threshold, a share of the top revs, so the pop
        // was due by rule.
        Assert.True(rpmAtLift >= BusElementAssistant.BackfireRpm * v.maxRpm);
    }
}
