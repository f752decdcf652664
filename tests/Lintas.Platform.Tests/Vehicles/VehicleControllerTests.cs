/*
 * Tests the vehicle controller on the kit bus: who controls it, how pedals become wheel torque,
 * the gearbox and direction, the engine, bad input and the air brake sound. Most tests start from
 * Settle, which returns a braked bus marked as AI-controlled, and then feed it through SetInputs;
 * PlayerBus clears that mark so that keys and touch pedals drive it instead. Tests that need no
 * driving build the bus directly and run one step. Hooks and sound libraries are static, so a test
 * sets them itself when it needs them.
 */
using Lintas.Platform.Audio;
using Lintas.Platform.Input;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;
using static Lintas.Platform.Tests.Vehicles.KitVehicles;

namespace Lintas.Platform.Tests.Vehicles;

public class VehicleControllerTests
{
    /// <summary>
    /// Settle leaves the bus marked as AI-controlled. Clearing the mark afterwards hands it to the
    /// player's keys and pedals, which replace the brake it was parked with.
    /// </summary>
    private static VehicleController PlayerBus(TestHost host)
    {
        var bus = Settle(host, () => Bus(new Vector3(0f, 0.02f, 0f), player: true));
        bus.isAIControlled = false;
        return bus;
    }

    [Fact]
    public void CanControl_False_IgnoresKeys_AndDropsThrottleHeldWhenControlIsTaken()
    {
        using var host = Host();
        var bus = PlayerBus(host);
        bus.canControl = false;
        // The key stays down for the rest of the test. Only canControl changes, so the bus
        // standing, driving and then losing its throttle can come from nothing else.
        host.Input.Press(KeyCode.W);
        host.Advance(3f);
        Assert.True(bus.speed < 1f, $"moved at {bus.speed} km/h without control");

        bus.canControl = true;
        host.Advance(4f);
        float driving = bus.speed;
        Assert.True(driving > 10f, $"only {driving} km/h with the gas held");
        bus.canControl = false;
        host.Advance(3f);
        Assert.Equal(0f, bus.throttleInput);
        Assert.True(bus.speed < driving, $"kept accelerating to {bus.speed} km/h after control was taken");
    }

    /// <summary>A script taking control sets its inputs before or after clearing control, before or after the controller's frame: they stay.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void TakingControl_KeepsWhatAScriptSet_LetsGoOfTheDriversPedals(bool brakeFirst, bool afterControllerFrame)
    {
        using var host = Host();
        var bus = PlayerBus(host);
        host.Input.Press(KeyCode.W);
        host.Input.Press(KeyCode.D);
        host.Advance(3f);
        // Throttle and steering must both be in use at this point, or finding them at zero later
        // would prove nothing.
        Assert.True(bus.throttleInput > 0.9f && bus.steerInput > 0.1f);
        var script = host.Build(() => bus.gameObject.AddComponent<ScriptedHold>());
        script.vehicle = bus;
        script.brakeFirst = brakeFirst;
        script.late = afterControllerFrame;
        // Armed last, once the script knows its vehicle and its order. Until then it does nothing
        // in its frames.
        script.armed = true;
        host.Advance(4f);

        Assert.False(bus.canControl);
        Assert.Equal(1f, bus.brakeInput);
        Assert.Equal(0f, bus.throttleInput);
        Assert.Equal(0f, bus.steerInput);
        Assert.All(bus.wheels, w => Assert.True(w.collider!.brakeTorque >= bus.maxBrakeTorque && w.collider.motorTorque == 0f));
    }

    /// <summary>
    /// Stands in for a game script that takes the vehicle over. Acting in Update or in LateUpdate
    /// lets it write before or after the controller has had its turn in the frame.
    /// </summary>
    private sealed class ScriptedHold : Behaviour
    {
        public VehicleController? vehicle;
        public bool brakeFirst, late, armed;

        protected internal override void Update() { if (!late) Take(); }
        protected internal override void LateUpdate() { if (late) Take(); }

        private void Take()
        {
            if (!armed || vehicle is null) return;
            // Disarming first makes the takeover happen once. The brake still being on 4 s later
            // then shows that the controller kept it, not that the script kept writing it.
            armed = false;
            if (brakeFirst) { vehicle.brakeInput = 1f; vehicle.canControl = false; }
            else { vehicle.canControl = false; vehicle.brakeInput = 1f; }
        }
    }

    [Theory]
    [InlineData("cut gas")]
    [InlineData("engine off")]
    [InlineData("engine starting")]
    public void Throttle_GivesNoMotorTorque_When(string state)
    {
        using var host = Host();
        var bus = Settle(host, () => Bus(new Vector3(0f, 0.02f, 0f)));
        switch (state)
        {
            case "cut gas": bus.cutGas = true; break;
            case "engine off": bus.StopEngine(); break;
            // Starting takes about a second, so at the check 0.5 s later the engine is still
            // cranking and must give no torque.
            default: bus.StopEngine(); bus.StartEngine(); break;
        }
        bus.SetInputs(1f, 0f, 0f);
        host.Advance(0.5f);
        Assert.All(bus.wheels, w => Assert.Equal(0f, w.collider!.motorTorque));
        Assert.True(bus.speed < 0.5f);

        bus.cutGas = false;
        // Only the stopped engine needs a start here. The one that is already cranking just
        // finishes, and 1.5 s is long enough for either to run and pull.
        if (!bus.engineRunning && !bus.engineStarting) bus.StartEngine();
        host.Advance(1.5f);
        Assert.Contains(bus.wheels, w => w.collider!.motorTorque > 0f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // standing with no pedal pressed holds too
    public void Brake_HoldsBusOnSixPercentSlope(float brake)
    {
        using var host = Host();
        var bus = Settle(host, () => Bus(new Vector3(0f, 0.02f, 0f)), grade: 0.06f);
        bus.SetInputs(0f, brake, 0f);
        host.Advance(1f);
        // The first second lets the bus settle into its hold, so only later movement counts as
        // creep. On this slope gravity pulls the 12 t bus downhill with about 7 kN.
        var start = bus.transform.position;
        host.Advance(5f);
        float creep = Vector3.Distance(start, bus.transform.position);
        Assert.True(creep < 0.02f, $"crept {creep:F3} m");
    }

    [Fact]
    public void Gearbox_ZeroWhileCrawling_RisesWithSpeed_SpeedNeverNegativeInReverse()
    {
        using var host = Host();
        var bus = Settle(host, () => Bus(new Vector3(0f, 0.02f, 0f)), roadLength: 900f);
        var gears = new List<int>();
        Run(host, 30f, () =>
        {
            bus.SetInputs(1f, 0f, 0f);
            if (bus.speed < 5f) Assert.Equal(0, bus.currentGear);
            gears.Add(bus.currentGear);
        });
        // Gears are compared step by step, so a box that hunts between two gears fails even if it
        // ends in a high one.
        for (int i = 1; i < gears.Count; i++) Assert.True(gears[i] >= gears[i - 1], $"shifted down while accelerating at step {i}");
        Assert.True(gears[^1] >= 4, $"top gear reached {gears[^1]}");

        // brake to a crawl: the gear drops back to 0 below 5 km/h
        bool sawCrawl = false;
        Run(host, 20f, () =>
        {
            // Letting go of the brake at 4 km/h and below keeps the bus from stopping at once, so
            // samples fall inside the crawl window. The sawCrawl flag makes sure that at least one
            // did.
            bus.SetInputs(0f, bus.speed > 4f ? 1f : 0f, 0f);
            if (bus.speed is > 0.5f and < 4.5f) { sawCrawl = true; Assert.Equal(0, bus.currentGear); }
        });
        Assert.True(sawCrawl);

        bus.SetDirection(-1);
        Run(host, 8f, () =>
        {
            bus.SetInputs(1f, 0f, 0f);
            Assert.True(bus.speed >= 0f);
        });
        Assert.True(bus.signedSpeed < -5f, $"reversing at {bus.signedSpeed} km/h");
        // Speed is the size of signedSpeed, so a bus reversing at -8 km/h reports 8.
        Assert.Equal(-bus.signedSpeed, bus.speed, 3);
        Assert.True(bus.speed <= bus.reverseTopSpeed + 1f);
    }

    [Fact]
    public void Direction_GearControlCallsIconHook_ForPlayerVehicleOnly()
    {
        using var host = Host();
        int calls = 0;
        VehicleKit.GearIconChanged = () => calls++;
        // The buses stand 10 m apart and are 2.5 m wide, so they do not touch.
        var (player, ai) = host.Build(() => (Bus(new Vector3(0f, 0.6f, 0f), player: true), Bus(new Vector3(10f, 0.6f, 0f))));
        host.Step();

        player.ToggleDirection();
        Assert.Equal(-1, player.direction);
        player.SetDirection(-1); // no change
        player.ToggleDirection();
        Assert.Equal(1, player.direction);
        ai.ToggleDirection();
        Assert.Equal(-1, ai.direction);
        // Only the two player toggles count. Setting the direction it already has, and toggling
        // the other bus, leave the hook alone.
        Assert.Equal(2, calls);

        // Zero is neither forward nor reverse, so it is refused with a warning and the bus keeps
        // its direction.
        player.SetDirection(0);
        Assert.Equal(1, player.direction);
        Assert.Single(host.Warnings);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pedal")]
    public void InReverse_TheGasDrivesBackwards_AndTheBrakeBrakes(string how)
    {
        using var host = Host();
        var bus = PlayerBus(host);
        bus.ToggleDirection();
        // Gas and Brake work either the key or the touch pedal, so both ways of driving run
        // through the same checks.
        void Gas(bool on) { if (how == "key") { if (on) host.Input.Press(KeyCode.W); else host.Input.Release(KeyCode.W); } else VehicleKit.TouchGas = on ? 1f : 0f; }
        void Brake(bool on) { if (how == "key") { if (on) host.Input.Press(KeyCode.S); else host.Input.Release(KeyCode.S); } else VehicleKit.TouchBrake = on ? 1f : 0f; }
        // The touch pedals are static, so they are reset in the finally block even when an
        // assertion fails. A pedal left pressed could drive the bus of a later test.
        try
        {
            Gas(true);
            host.Advance(4f);
            Assert.True(bus.signedSpeed < -3f, $"signed speed {bus.signedSpeed}");
            Gas(false);
            Brake(true);
            Assert.True(host.StepUntil(() => bus.speed < 0.2f, 4f), $"still {bus.signedSpeed:F1} km/h on the brake");
            // The brake is held on after the stop. If it also worked as a gas pedal for the other
            // direction, the bus would be moving again within these 2 s.
            host.Advance(2f);
            Assert.True(bus.speed < 0.2f, $"the brake drove the bus at {bus.signedSpeed:F1} km/h");
        }
        finally { VehicleKit.TouchGas = VehicleKit.TouchBrake = 0f; }
    }

    [Fact]
    public void Engine_StartTakesAboutASecondWithStarterSound_StopCutsTorque()
    {
        using var host = Host();
        var sounds = new RecordingSoundLibrary();
        // Set before the bus is built, so that its sounds go to the recorder from the start.
        SoundLibrary.Current = sounds;
        var bus = Settle(host, () => Bus(new Vector3(0f, 0.02f, 0f)));
        int started = 0, stopped = 0;
        bus.EngineStarted += () => started++;
        bus.EngineStopped += () => stopped++;

        bus.SetInputs(1f, 0f, 0f);
        host.Advance(1f);
        Assert.Contains(bus.wheels, w => w.collider!.motorTorque > 0f);
        bus.EngineButton();
        Assert.False(bus.engineRunning);
        host.Step();
        Assert.All(bus.wheels, w => Assert.Equal(0f, w.collider!.motorTorque));
        Assert.Equal(1, stopped);

        bus.EngineButton();
        Assert.True(bus.engineStarting);
        Assert.True(sounds.WasPlayed("Engine_Start"));
        bus.EngineButton(); // pressing again while cranking does nothing
        // Still cranking after 0.8 s and running after 1.1 s, the engine must take a time between
        // the two. The extra press just before must not restart the count or play the starter
        // again.
        host.Advance(0.8f);
        Assert.True(bus.engineStarting);
        Assert.False(bus.engineRunning);
        host.Advance(0.3f);
        Assert.False(bus.engineStarting);
        Assert.True(bus.engineRunning);
        Assert.Equal(1, started);
        Assert.Equal(1, sounds.CountPlayed("Engine_Start"));
    }

    [Fact]
    public void EngineButton_WhileRefilling_DoesNothing()
    {
        using var host = Host();
        var bus = host.Build(() => Bus(new Vector3(0f, 0.6f, 0f)));
        host.Step();
        bool refilling = true;
        // The hook reads the local variable each time it is called, so the test can switch
        // refilling on and off. It has to block the button both ways: stopping a running engine
        // and starting a stopped one.
        VehicleKit.Refilling = () => refilling;
        bus.EngineButton();
        Assert.True(bus.engineRunning);
        refilling = false;
        bus.EngineButton();
        Assert.False(bus.engineRunning);
        refilling = true;
        bus.EngineButton();
        Assert.False(bus.engineRunning);
        Assert.False(bus.engineStarting);
    }

    [Fact]
    public void NonFiniteInputs_AreIgnoredWithOneLogLine()
    {
        using var host = Host();
        var bus = host.Build(() => Bus(new Vector3(0f, 0.6f, 0f)));
        host.Step();
        // This call is valid and sets the values expected below. Each of the next two has one bad
        // number and is refused as a whole, so its zeros are not taken over either, and the two
        // share a single warning.
        bus.SetInputs(0.5f, 0.25f, -0.5f);
        bus.SetInputs(float.NaN, 0f, 0f);
        bus.SetInputs(0f, float.PositiveInfinity, 0f);
        Assert.Equal((0.5f, 0.25f, -0.5f), (bus.throttleInput, bus.brakeInput, bus.steerInput));
        Assert.Single(host.Warnings);

        bus.steerInput = float.NaN; // written straight to the field
        // Writing to the field goes round the check in SetInputs, so the controller has to replace
        // the value with 0 during its frame, before it reaches the wheels. Three steps add only
        // one more warning.
        host.Step(3);
        Assert.Equal(0f, bus.steerInput);
        Assert.All(bus.wheels, w => Assert.True(float.IsFinite(w.collider!.steerAngle)));
        Assert.Equal(2, host.Warnings.Count());
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.3f, 0)]
    public void HardStop_PlaysAirBrake_GentleStopDoesNot(float brake, int expected)
    {
        using var host = Host();
        var sounds = new RecordingSoundLibrary();
        SoundLibrary.Current = sounds;
        var bus = Settle(host, () => Bus(new Vector3(0f, 0.02f, 0f)));
        bus.SetInputs(0f, 0f, 0f);
        // Setting the velocity directly, 45 km/h or 12.5 m/s, gives both cases the same starting
        // speed without a long run-up. The inputs are cleared first to release the brake left on
        // by Settle.
        bus.body!.velocity = new Vector3(0f, 0f, 45f * Kmh);
        host.Step();
        // The long run gives the gentle stop time to finish, so its count of 0 covers the whole
        // stop. Both cases end below 0.5 km/h, which leaves the brake strength as the difference
        // between them.
        Run(host, 25f, () => bus.SetInputs(0f, brake, 0f));
        Assert.True(bus.speed < 0.5f);
        Assert.Equal(expected, sounds.CountPlayed("Bus_Brake"));
    }
}
