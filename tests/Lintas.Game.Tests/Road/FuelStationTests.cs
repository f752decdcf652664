/*
 * Exercises refuelling at a pump lane: the hint, the engine button that opens the panel, the litre
 * slider, payment, the refill with its gauge, and the emergency fuel price. AtPump builds the
 * driving rig, adds one pump and reports the bus as inside its zone, so a test begins ready to
 * buy. From there the tests work the HUD as a player would, with the engine button and the slider,
 * and step the simulated host so that timed work advances. The fuel level is static on
 * BusElementAssistant, so AtPump sets it anew once the rig exists.
 */
using Lintas.Game.Core;
using Lintas.Game.Road;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Road;

public class FuelStationTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Fuel is given in litres, so 40 of 100 puts the gauge at 0.4. A yaw of 0 faces the bus along
    /// the lane and 180 turns it against it. The default money does not cover a fill from 40 to 100
    /// litres, which costs 15,000, so tests that pay for one pass more.
    /// </summary>
    private (RoadRig r, PomBehaviour pump) AtPump(float fuel, float maxFuel = 100f, int money = 10000, float busYaw = 0f)
    {
        var r = RoadRig.Make(host, money);
        r.Rig.Bus.maxFuel = maxFuel;
        BusElementAssistant.Fuel = fuel;
        r.Rig.Bus.transform.rotation = Quaternion.Euler(0f, busYaw, 0f);
        // the lane axis (local -Y) points along world +X: to the right of a bus heading +Z
        var pump = host.Build(() =>
        {
            var go = new GameObject("PumpLane_0");
            go.transform.rotation = Quaternion.Euler(0f, 0f, 90f);
            go.AddComponent<BoxCollider>().isTrigger = true;
            return go.AddComponent<PomBehaviour>();
        });
        host.Step();
        // The entry is reported by hand, so it does not depend on where physics has put the bus.
        pump.TriggerEnter(r.Rig.Bus.GetComponent<Collider>()!);
        return (r, pump);
    }

    private static void PressEngine(RoadRig r) => r.Spbu.engineBtn!.onClick.Invoke();

    /// <summary>
    /// Needs a running engine: the same button starts a stopped one, and then no panel opens.
    /// </summary>
    private void StopEngine(RoadRig r)
    {
        PressEngine(r); // running: the first press stops the engine and opens the panel
        host.Step();
    }

    /// <summary>
    /// At 40 of 100 litres the slider opens at 0.4. Pulled to 1 it adds 60 litres, which at 250 a
    /// litre is 15,000. Pulled to 0.1 it returns to 0.4, so the amount and the price stop at zero
    /// and cannot turn negative.
    /// </summary>
    [Fact]
    public void Slider_PricesTheLitresAdded_AndNeverGoesBelowTheOpeningLevel()
    {
        var (r, _) = AtPump(40f);
        StopEngine(r);
        var spbu = r.Spbu;
        Assert.True(spbu.spbuAmount!.activeSelf);
        Assert.Equal(0.4f, spbu.amountSlider!.value, 4);
        spbu.amountSlider.value = 1f;
        Assert.Equal(("60.00", "15,000"), (spbu.amountLabel!.text, spbu.priceLabel!.text));
        spbu.amountSlider.value = 0.1f;
        Assert.Equal(0.4f, spbu.amountSlider.value, 4);
        Assert.Equal(("0.00", "0"), (spbu.amountLabel.text, spbu.priceLabel.text));
        // a fraction of a unit shows rounded and charges truncated
        spbu.amountSlider.value = 0.40123f;
        // 0.40123 lies 0.123 litres above the opening level, and 0.123 × 250 = 30.75: Charge cuts
        // that to 30 while the label rounds it to 31.
        Assert.Equal(30, spbu.Charge);
        Assert.Equal("31", spbu.priceLabel.text);
    }

    /// <summary>
    /// Heading decides only the stop event and the hint. The engine button is armed by entering the
    /// zone, whichever way the bus faces.
    /// </summary>
    [Fact]
    public void WrongWay_GetsNoHintAndNoStop_ButTheEngineButtonStillOpensThePanel()
    {
        var (r, pump) = AtPump(40f, busYaw: 180f);
        int stops = 0;
        pump.OnBusStop.AddListener(() => stops++);
        pump.CheckBusSpeed();
        Assert.Equal(0, stops);
        Assert.False(r.Spbu.spbuWarning!.activeSelf);
        StopEngine(r);
        Assert.True(r.Spbu.spbuAmount!.activeSelf);
    }

    [Fact]
    public void RightWay_ShowsTheHint_AndStoppingTheEngineHidesIt()
    {
        var (r, pump) = AtPump(40f);
        int stops = 0, engineOff = 0;
        pump.OnBusStop.AddListener(() => stops++);
        pump.OnEngineOff.AddListener(() => engineOff++);
        pump.CheckBusSpeed();
        Assert.Equal(1, stops);
        Assert.True(r.Spbu.spbuWarning!.activeSelf);
        StopEngine(r);
        Assert.Equal(1, engineOff);
        Assert.False(r.Spbu.spbuWarning.activeSelf);
    }

    [Fact]
    public void EngineButton_WhileTheEngineStarts_OpensNothing_AndLeavingTheZoneDisarmsIt()
    {
        var (r, pump) = AtPump(40f);
        // Stopping the vehicle directly bypasses the button, so the next press is a start and not
        // a stop.
        r.Rig.Vehicle.StopEngine();
        host.Step();
        PressEngine(r); // starts the engine: the starting flag is set before the pump's listener runs
        Assert.True(r.Rig.Vehicle.engineStarting);
        Assert.False(r.Spbu.spbuAmount!.activeSelf);
        // Two seconds let the start finish. The press after the exit then stops a running engine,
        // which would open the panel if the pump were still armed.
        host.Advance(2f);
        pump.TriggerExit(r.Rig.Bus.GetComponent<Collider>()!);
        PressEngine(r);
        host.Step();
        Assert.False(r.Spbu.spbuAmount.activeSelf);
    }

    [Fact]
    public void Buying_Charges_RefillsAtTheSetSpeed_LocksTheEngine_AndHidesTheGaugeASecondAfter()
    {
        var (r, _) = AtPump(40f, money: 20000);
        int ends = 0;
        GameManager.OnTransactionEnd += () => ends++;
        StopEngine(r);
        r.Spbu.amountSlider!.value = 1f;
        r.Spbu.CheckMoney();
        // 20,000 less 60 × 250 leaves 5,000. The transaction ends on payment, before the tank has
        // filled.
        Assert.Equal((5000, 1), (r.Money.money, ends));
        Assert.False(r.Spbu.spbuAmount!.activeSelf);
        Assert.True(r.Spbu.Refilling);
        var gauge = r.Spbu.refillImage!.transform.parent!.gameObject;
        Assert.True(gauge.activeSelf);
        // the engine button neither starts the engine nor reopens the panel while the tank fills
        PressEngine(r);
        host.Step();
        Assert.False(r.Rig.Vehicle.engineRunning || r.Rig.Vehicle.engineStarting);
        Assert.False(r.Spbu.spbuAmount.activeSelf);
        float start = Time.time;
        Assert.True(host.StepUntil(() => !r.Spbu.Refilling, 5f));
        // 0.6 of a tank at 0.2 a second takes 3 s; the margin is two frames of 0.02 s either way.
        Assert.InRange(Time.time - start, 2.96f, 3.04f); // 60 % of the tank at a fifth a second
        // One frame adds 0.2 × 0.02 × 100 = 0.4 litres, so the last one may overshoot by nearly
        // that much.
        Assert.InRange(BusElementAssistant.Fuel, 100f, 100.5f);
        host.Advance(0.9f);
        Assert.True(gauge.activeSelf);
        host.Advance(0.2f);
        Assert.False(gauge.activeSelf);
        PressEngine(r);
        host.Step();
        Assert.True(r.Rig.Vehicle.engineStarting, "the engine starts again after the refill");
    }

    /// <summary>
    /// The longest case fills 45.5 of 65 litres: 11,375 to pay and 3.5 s to wait, within the money
    /// and the 6 s limit. The second case leaves about 0.0001 litres to add.
    /// </summary>
    [Theory]
    [InlineData(65f, 0.3f)]   // a float target a hair above a full gauge
    [InlineData(100f, 0.999999f)]
    [InlineData(65f, 1f)]     // already full: an empty refill
    public void RefillToAFullTank_AlwaysEnds(float maxFuel, float level)
    {
        var (r, _) = AtPump(maxFuel * level, maxFuel, money: 100000);
        StopEngine(r);
        r.Spbu.amountSlider!.value = 1f;
        r.Spbu.CheckMoney();
        Assert.True(host.StepUntil(() => !r.Spbu.Refilling, 6f), "the refill ends");
        Assert.InRange(BusElementAssistant.Fuel, maxFuel - 0.01f, maxFuel * 1.01f);
    }

    /// <summary>
    /// 14,999 is one short of the 15,000 for 60 litres, so this pins the exact edge of the money
    /// check.
    /// </summary>
    [Fact]
    public void TooLittleMoney_KeepsThePanelOpen_ChargesNothing_AndCloseEndsTheTransaction()
    {
        var (r, _) = AtPump(40f, money: 14999);
        int ends = 0;
        GameManager.OnTransactionEnd += () => ends++;
        StopEngine(r);
        r.Spbu.amountSlider!.value = 1f;
        r.Spbu.CheckMoney();
        Assert.Equal(14999, r.Money.money);
        Assert.True(r.Spbu.spbuAmount!.activeSelf);
        Assert.True(r.Money.notEnoughMoneyGO!.activeSelf);
        Assert.False(r.Spbu.Refilling);
        r.Spbu.EndTransaction();
        Assert.Equal(1, ends);
        Assert.False(r.Spbu.spbuAmount.activeSelf);
        // still armed: switching the engine on and off again reopens the panel
        PressEngine(r);
        host.Advance(2f);
        StopEngine(r);
        Assert.True(r.Spbu.spbuAmount.activeSelf);
    }

    [Fact]
    public void EmergencyPrice_IsFifteenPercentOfTheTankAtThePumpPrice_PlusTwentyPercent()
    {
        var r = RoadRig.Make(host);
        r.Rig.Bus.maxFuel = 65f;
        // The cut to whole money before the surcharge matters: 2437 × 1.2 gives 2924, while 2437.5
        // × 1.2 would give 2925.
        Assert.Equal(2924, Lintas.Game.UI.UIManager.EmergencyPrice()); // 9.75 l × 250 = 2437, + 20 %
        // The price follows the tank size alone, so changing the fuel level must leave it as it
        // was.
        BusElementAssistant.Fuel = 30f;
        Assert.Equal(2924, Lintas.Game.UI.UIManager.EmergencyPrice());
        r.Rig.Bus.maxFuel = 100f;
        Assert.Equal(4500, Lintas.Game.UI.UIManager.EmergencyPrice());
    }
}
