/*
 * Checks how barriers sense, hold and release vehicles: StopGate opens by itself after a random
 * wait, while TollGate holds the player's bus until it is paid for or let through another way.
 * Gate builds either kind at the origin with the lane along +Z, and Car and Move place vehicles at
 * chosen distances from its pivot. Since vehicles are set down and not driven, each test walks one
 * through the stages of approach, waiting, passing and leaving, and reads the gate's flags after
 * each. Toll tests also need a RoadRig, for the money, the dialog and the bus controls.
 */
using Lintas.Game.Core;
using Lintas.Game.Road;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Road;

public class GateTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    public void Dispose() => host.Dispose();

    private static int L(string name) => LayerMask.NameToLayer(name);

    // a lane along +Z; the pivot stands 0.3 m past the barrier, 1.2 m up
    private T Gate<T>() where T : StopGate, new() => host.Build(() =>
    {
        var go = new GameObject("Gate_0");
        var gate = go.AddComponent<T>();
        var barrier = new GameObject("Barrier") { layer = L("Gate") };
        barrier.transform.SetParent(go.transform, false);
        barrier.transform.localPosition = new Vector3(0f, 1.05f, 0f);
        barrier.AddComponent<BoxCollider>().size = new Vector3(3f, 0.15f, 0.15f);
        var pivot = new GameObject("Pivot");
        pivot.transform.SetParent(go.transform, false);
        pivot.transform.localPosition = new Vector3(0f, 1.2f, 0.3f);
        gate.gate = barrier;
        gate.pivot = pivot.transform;
        // One bit per layer: the gate reacts to the player and to traffic. The barrier itself is
        // on the Gate layer, outside this mask, so it does not count as a vehicle.
        gate.vehicleLayers = (1 << L("Player")) | (1 << L("Vehicle"));
        gate.openRayDegree1 = RoadFacilities.GateRayTilt;
        return gate;
    });

    /// <summary>
    /// The box is 4 m long and centred on z, so the nose is at z + 2 and the tail at z − 2. It
    /// reaches from 0.2 to 1.6 m up and so crosses the pivot's height of 1.2 m.
    /// </summary>
    private GameObject Car(float z) => host.Build(() =>
    {
        var car = new GameObject("car") { layer = L("Vehicle") };
        car.transform.position = new Vector3(0f, 0.2f, z);
        var box = car.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 1.4f, 4f);
        box.center = new Vector3(0f, 0.7f, 0f);
        return car;
    });

    /// <summary>
    /// The bus has a rigidbody that must be moved along with the transform, and its velocity is
    /// cleared so that it does not drift on. Cars from Car have none. The three frames afterwards
    /// give the gate time to notice the new position.
    /// </summary>
    private void Move(GameObject go, float z)
    {
        go.transform.position = new Vector3(go.transform.position.X, go.transform.position.Y, z);
        if (go.GetComponent<Rigidbody>() is { } rb) { rb.position = go.transform.position; rb.velocity = Vector3.Zero; }
        host.Step(3);
    }

    [Fact]
    public void StopGate_OpensThreeToFiveSecondsAfterAVehicleWaits_StaysOpenWhileItPasses_ClosesBehindIt()
    {
        var gate = Gate<StopGate>();
        var car = Car(-8.5f); // nose 6.2 m from the pivot: out of reach
        host.Step(5);
        Assert.False(gate.isProcess);
        Move(car, -6f);       // nose 3.7 m away
        Assert.True(gate.isProcess);
        // The clock is read after Move's three frames, so up to 0.06 s of the wait may already be
        // over; the lower bound of 2.9 s allows for that.
        float sensed = Time.time;
        var closed = gate.gate!.transform.position;
        Assert.True(host.StepUntil(() => gate.isOpen, 6f));
        Assert.InRange(Time.time - sensed, 2.9f, 5.1f);
        Assert.Equal(closed + new Vector3(0f, 5f, 0f), gate.gate.transform.position);
        Move(car, -3f);     // still waiting behind
        Move(car, 0f);      // under the pivot
        Assert.True(gate.isOpen);
        // The tail is at 2.6 − 2 = 0.6, beyond the pivot at 0.3, so nothing is left under the
        // barrier.
        Move(car, 2.6f);    // tail just past the pivot: through
        Assert.False(gate.isOpen);
        Assert.Equal(closed, gate.gate.transform.position);
    }

    [Fact]
    public void StopGate_DrawsItsWaitFromTheRange()
    {
        var delays = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            var gate = Gate<StopGate>();
            // Lanes 50 m apart keep each gate from sensing the cars of the others, which all stay
            // in the scene.
            gate.transform.position = new Vector3(i * 50f, 0f, 0f);
            var car = Car(-4f);
            car.transform.position += new Vector3(i * 50f, 0f, 0f);
            host.Step(2);
            float t0 = Time.time;
            Assert.True(host.StepUntil(() => gate.isOpen, 6f));
            delays.Add(Time.time - t0);
        }
        Assert.All(delays, d => Assert.InRange(d, 2.9f, 5.1f));
        Assert.True(delays.Max() - delays.Min() > 0.1f, "the wait is drawn, not fixed");
    }

    [Fact]
    public void TollGate_HoldsTheBus_PaymentOpens_TheBusSeenPastThePivotKeepsItOpen_ThenItClosesAndStopsListening()
    {
        var r = RoadRig.Make(host);
        var gate = Gate<TollGate>();
        var bus = r.Rig.Bus.gameObject;
        // The gate's mask covers the Player layer, so the bus has to be on it to be sensed.
        bus.layer = L("Player");
        Move(bus, -30f);
        Move(bus, -7.5f); // nose 1.8 m before the pivot
        var v = r.Rig.Vehicle;
        Assert.True(gate.isProcess);
        // Held means three things together: no control, gas cut and full brake. Payment must undo
        // the hold, or the bus would stay stuck before an open barrier.
        Assert.Equal((false, true, 1f), (v.canControl, v.cutGas, v.brakeInput));
        Assert.True(r.Ui.tollPaymentGo!.activeSelf);
        Assert.Equal("500", r.Ui.tollLabel!.text);
        r.Ui.BayarToll();
        Assert.Equal(9500, r.Money.money);
        Assert.False(r.Ui.tollPaymentGo.activeSelf);
        Assert.True(gate.isOpen);
        Assert.Equal((true, false), (v.canControl, v.cutGas));
        Move(bus, 0f);
        Move(bus, 6.5f);  // the tail just past the pivot: ray A on the bus, B clear
        Assert.True(gate.playerExit);
        Assert.True(gate.isOpen);
        Move(bus, 30f);   // gone: ray A clear
        Assert.False(gate.isOpen);
        Assert.False(gate.playerExit);
        // Raises the payment event with no bus at this gate. A gate still subscribed from its
        // earlier customer would open here.
        GameManager.PaidTollPayment(); // another toll paid later does not lift this barrier
        host.Step();
        Assert.False(gate.isOpen);
    }

    /// <summary>
    /// 499 is one short of the toll of 500, so paying fails at the exact edge and the bus stays
    /// held. Both other routes open the gate without touching the money.
    /// </summary>
    [Theory]
    [InlineData("free")]
    [InlineData("video")]
    public void TollGate_WithTooLittleMoney_PayKeepsTheBusHeld_TheOtherRoutesLetItThrough(string route)
    {
        var r = RoadRig.Make(host, money: 499);
        // Counted before the gate exists, so that the comparison at the end shows whether the gate
        // took its video listener off again on either route.
        int listeners = RoadRig.VideoListeners;
        var gate = Gate<TollGate>();
        var bus = r.Rig.Bus.gameObject;
        bus.layer = L("Player");
        Move(bus, -7.5f);
        r.Ui.BayarToll();
        Assert.Equal(499, r.Money.money);
        Assert.True(r.Money.notEnoughMoneyGO!.activeSelf);
        Assert.True(r.Ui.tollPaymentGo!.activeSelf);
        Assert.False(r.Rig.Vehicle.canControl);
        if (route == "free") r.Ui.FreeToll(); else r.Video.ShowRewardedAd();
        Assert.True(gate.isOpen);
        Assert.True(r.Rig.Vehicle.canControl);
        Assert.Equal(listeners, RoadRig.VideoListeners);
        Assert.Equal(499, r.Money.money);
    }

    [Fact]
    public void TollGate_LetsAiTrafficThroughLikeAStopGate_AndItsOpeningFreesThePlayerBus()
    {
        var r = RoadRig.Make(host);
        var gate = Gate<TollGate>();
        // Stands in for a bus held at the barrier: when the gate opens for the car, control must
        // come back to the player too.
        r.Rig.Vehicle.canControl = false;
        var car = Car(-4f);
        host.Step(2);
        Assert.True(gate.isProcess);
        Assert.False(r.Ui.tollPaymentGo!.activeSelf);
        Assert.True(host.StepUntil(() => gate.isOpen, 6f));
        Assert.True(r.Rig.Vehicle.canControl);
        Move(car, 2.6f);
        Assert.False(gate.isOpen);
    }
}
