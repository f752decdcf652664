/*
 * Checks the cabin instruments and side mirrors of the factory bus against the state of the
 * vehicle itself. A test loads the Sandbox map, drives or switches something through SandboxDrive,
 * the keys or the bus, steps the host so that the displays catch up, and compares what they show
 * with speed, revs, lamps or quality. Dashboard fetches the instrument panel and can be called
 * only after the map is loaded, because it starts from the static bus instance.
 */
using Lintas.Game.Core;
using Lintas.Game.Tests.Vehicles;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Input;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Bus;

/// <summary>The cabin's instruments and mirrors on the factory bus, driven by the vehicle kit on the Sandbox map.</summary>
public class CabinDashboardTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    public void Dispose() => host.Dispose();

    private static BusDashboard Dashboard()
    {
        var bus = BusElementAssistant._Instance!;
        // Single fails if the bus carries no dashboard or two of them.
        var d = bus.GetComponentsInChildren<BusDashboard>().Single();
        // The panel and its meshes, inactive ones included, must be on the Interior layer; one
        // stray lamp on another layer fails here.
        Assert.Equal(LayerMask.NameToLayer("Interior"), d.gameObject.layer);
        foreach (var child in d.GetComponentsInChildren<Lintas.Platform.Rendering.MeshRenderer>(true))
            Assert.Equal(LayerMask.NameToLayer("Interior"), child.gameObject.layer);
        return d;
    }

    [Fact]
    public void Needles_FollowTheBusSpeedAndRpm_AsItDrivesAndBrakes()
    {
        var v = SandboxDrive.Load(host);
        var d = Dashboard();
        host.Step(5);
        Assert.InRange(d.ShownSpeed, 0f, 1f);
        float idle = d.RpmAngle;

        SandboxDrive.DriveUpTo(host, v, 50f);
        // Half a second for the needles to settle after the drive, before they are compared with
        // the live values.
        host.Step(25);
        Assert.InRange(d.ShownSpeed, v.speed - 4f, v.speed + 4f);
        Assert.InRange(d.ShownRpm, v.engineRpm - 150f, v.engineRpm + 150f);
        Assert.True(d.ShownRpm > 0f);
        // The needle starts half a sweep to one side and turns down from there: with a sweep of
        // 240, an angle of 80 would give a rotation of 120 - 80 = 40 degrees.
        Assert.Equal(d.speedNeedle!.localRotation, Quaternion.Euler(0f, 0f, d.bigSweep * 0.5f - d.SpeedAngle));
        // Without this the comparison above would also pass for a needle that never left its rest.
        Assert.True(d.SpeedAngle > 80f, $"needle at {d.SpeedAngle:0}° for {v.speed:0} km/h");
        Assert.True(d.RpmAngle != idle);

        // a firm stop: the needle comes back down with the bus and the brake spends air
        float air = d.airPressure;
        host.Input.Press(KeyCode.S);
        host.Step(3);
        // Three frames of braking must cost more than 0.2 bar; measured this early, the compressor
        // has had little time to make up for it.
        Assert.True(d.airPressure < air - 0.2f, $"air {d.airPressure:0.00} bar after braking, {air:0.00} before");
        Assert.True(host.StepUntil(() => v.speed < 1f, 20f));
        host.Input.Release(KeyCode.S);
        host.Step(25);
        Assert.InRange(d.ShownSpeed, 0f, 3f);
        // the compressor fills it again while the engine runs
        float low = d.airPressure;
        host.Advance(3f);
        // The second condition covers a system that was nearly full already, where the compressor
        // has stopped and the pressure need not rise.
        Assert.True(d.airPressure > low || d.airPressure > d.cutOut - 0.05f, $"air {d.airPressure:0.00} bar, {low:0.00} three seconds before");
        // the fuel needle reads the tank (a fresh game's 100 litres over a 65-litre tank shows full)
        float share = MathF.Min(1f, BusElementAssistant.Fuel / BusElementAssistant.MaxFuel);
        // The share is capped at 1: 100 / 65 is about 1.54, which the needle shows as full.
        Assert.InRange(d.ShownFuel, share - 0.02f, share + 0.02f);
    }

    [Fact]
    public void Telltales_BlinkWithTheRealSignals_AndTheNeedlesAllocateNothing()
    {
        var v = SandboxDrive.Load(host);
        var d = Dashboard();
        var bus = BusElementAssistant._Instance!;
        host.Input.Tap(KeyCode.Q);
        int lit = 0, dark = 0;
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            // The lamp outside is the reference: the telltale has to agree with it in the same
            // frame, not merely blink at a similar rate.
            var glow = bus.seinKiri!.transform.GetChild(0).gameObject.activeSelf;
            Assert.Equal(glow, d.leftLamp!.activeSelf);
            if (glow) lit++; else dark++;
            Assert.False(d.rightLamp!.activeSelf);
            Assert.False(d.hazardLamp!.activeSelf);
        }
        Assert.True(lit > 10 && dark > 10, $"{lit} lit, {dark} dark frames: it must blink");
        host.Input.Tap(KeyCode.Q);
        host.Input.Tap(KeyCode.X);
        host.Step(2);
        bool hazardSeen = false;
        // Both lamps must be lit in the same frame at least once in 1.2 s; the |= keeps a hit from
        // an earlier frame.
        for (int i = 0; i < 60; i++) { host.Step(); hazardSeen |= d.hazardLamp!.activeSelf && d.rightLamp!.activeSelf; }
        Assert.True(hazardSeen);
        host.Input.Tap(KeyCode.X);
        // high beam: lights twice
        bus.ToggleLight();
        bus.ToggleLight();
        host.Step(2);
        Assert.True(d.beamLamp!.activeSelf);

        SandboxDrive.DriveUpTo(host, v, 30f);
        // Gas is held so the readings keep changing and the measured ticks have needles to move.
        host.Input.Press(KeyCode.W);
        host.Step(20);
        long before = Lintas.TestSupport.AllocationCounter.Start();
        // Ticks the dashboard alone, outside the host, so allocations of the rest of the game do
        // not enter the count.
        for (int i = 0; i < 50; i++) d.Tick(0.02f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        host.Input.Release(KeyCode.W);
        Assert.Equal(0, after - before);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Mirrors_ShowTheRoadBehindOnlyAtHighQuality(int quality, bool road)
    {
        // Set before the map is loaded, so the bus comes up with the mirrors on and at the quality
        // under test.
        SaveManager.Spion = true;
        SaveManager.Quality = quality;
        SandboxDrive.Load(host);
        var bus = BusElementAssistant._Instance!;
        bus.cam!.SwitchTo(1);
        host.Step(3);
        Assert.True(bus.sideMirror!.activeInHierarchy);
        var view = bus.sideMirror.GetComponent<SideMirrorView>()!;
        Assert.Equal(road, view.ShowsRoad);
        // At high quality the glass shows the mirror camera's texture; otherwise it has none and
        // stays plain.
        Assert.Equal(road ? view.target : null, view.glassLeft!.sharedMaterial!.mainRenderTexture);
        // the road behind is drawn every second frame
        int drawn = 0;
        for (int i = 0; i < 6; i++)
        {
            host.Step(1);
            if (view.mirrorCamera!.enabled) drawn++;
        }
        // With a redraw every second frame, six frames give 6 / 2 = 3 drawn ones, wherever in the
        // cycle the count begins.
        Assert.Equal(road ? 6 / SideMirrorView.RedrawEvery : 0, drawn);
        // the camera looks back from the tail
        var back = view.mirrorCamera!.transform.rotation * Vector3.UnitZ;
        // A dot product below -0.9 means the view is within about 26 degrees of straight back.
        Assert.True(Vector3.Dot(back, bus.transform.rotation * Vector3.UnitZ) < -0.9f);
        // a target the display cannot make leaves plain glass, said once
        if (road)
        {
            view.target!.CreationFailed = true;
            host.Step(3);
            Assert.False(view.ShowsRoad);
            Assert.False(view.mirrorCamera.enabled);
            // Announcing high quality again must neither revive the failed target nor repeat the
            // warning.
            UIManager.AnnounceQuality(2);
            host.Step(2);
            Assert.False(view.ShowsRoad);
            Assert.Single(host.Warnings, w => w.Contains("Side mirrors", StringComparison.Ordinal));
        }
        // leaving the cabin switches the camera off
        bus.cam.SwitchTo(0);
        host.Step(2);
        Assert.False(view.mirrorCamera.enabled);
    }
}
