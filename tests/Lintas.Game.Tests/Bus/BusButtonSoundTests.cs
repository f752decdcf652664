/*
 * Listens to the bus's small sounds by counting clip names in a recording sound library. The
 * constructor installs that library before a test loads the Sandbox map. A test then presses a key
 * or calls a toggle, advances the clock and counts; records are cleared where earlier sounds would
 * spoil the count.
 */
using Lintas.Game.Core;
using Lintas.Game.Tests.Vehicles;
using Lintas.Platform.Audio;
using Lintas.Platform.Input;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.Bus;

/// <summary>The factory bus's small sounds on the Sandbox map: indicator relay, wiper strokes from the cabin, the camera button.</summary>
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
        // Winker_1 marks the lamp going on, at 0, 0.8 and 1.6 s. Winker_2 marks it going out, at
        // 0.4 and 1.2 s; the third, due at 2.0 s, is not counted yet.
        Assert.Equal(3, sounds.CountPlayed("Winker_1"));
        Assert.Equal(2, sounds.CountPlayed("Winker_2"));
        host.Input.Tap(KeyCode.Q);
        // Two frames let the key press take effect before the records are cleared, so sounds from
        // switching off are not taken for a signal still running.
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
        // The cabin is found by its mode, so the test does not depend on the order of the views.
        int cabin = bus.cam!.views.FindIndex(v => v.mode == Lintas.Platform.Vehicles.VehicleCameraMode.Cabin);
        bus.cam.SwitchTo(cabin);
        host.Advance(3f);
        // A minimum and not an exact count, because the wipers are already in mid-stroke when the
        // view changes.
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
}
