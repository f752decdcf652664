/*
 * Checks the roadside systems that run on timers and triggers: the railway crossing, the traffic
 * lights, the fine zones with their police officer, and the video offer. Scenes are built in code
 * through the host, and time moves when a test steps or advances it, so delays are checked just
 * before and just after they fall due. Several tests also count the listeners on the rewarded
 * video event, since one left behind would react to a video watched for something else. Fines and
 * offers pass through static GameManager events and flags to the dialogs of a RoadRig.
 */
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Game.Road;
using Lintas.Game.Traffic;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Road;

public class CrossingAndSignalTests : IDisposable
{
    /// <summary>
    /// Frames of 20 ms are short enough to land on either side of a delay with the 0.1 s margins
    /// used below.
    /// </summary>
    private readonly TestHost host = new(frameTime: 1f / 50f);
    public void Dispose() => host.Dispose();

    // ---------------- railway crossing ----------------

    private TrainGate Crossing() => host.Build(() =>
    {
        var root = new GameObject("TrainGate");
        var gate = root.AddComponent<TrainGate>();
        // Places a named marker on the crossing's own x axis, so all distances are local to the
        // gate.
        Transform Point(string name, float x)
        {
            var p = new GameObject(name).transform;
            p.SetParent(root.transform, false);
            p.localPosition = new Vector3(x, 0f, 0f);
            return p;
        }
        gate.leftSide = Point("LeftSide", -260f);
        gate.rightSide = Point("RightSide", 260f);
        gate.leftPos = Point("LeftPos", -18f);
        gate.rightPos = Point("RightPos", 18f);
        var train = new GameObject("Train");
        train.transform.SetParent(root.transform, false);
        var tail = new GameObject("LastCart").transform;
        tail.SetParent(train.transform, false);
        // The last cart trails 72 units behind the train's origin, so the tail reaches a marker
        // well after the front has passed it.
        tail.localPosition = new Vector3(0f, 0f, -72f);
        train.SetActive(false);
        gate.train = train;
        gate.lastCart = tail;
        gate.speed = 25f;
        var blocks = new List<GameObject?>();
        for (int i = 0; i < 2; i++)
        {
            var b = new GameObject("Block_" + i);
            b.transform.SetParent(root.transform, false);
            // The two barriers start raised, at z = -8 and z = 8. The run test expects them down
            // and up again, so the starting height matters.
            b.transform.localPosition = new Vector3(0f, TrainGate.RaisedHeight, i * 16f - 8f);
            blocks.Add(b);
        }
        gate.gate = blocks.ToArray();
        gate.adOffer = new GameObject("AdOffer").AddComponent<AdOffer>();
        return gate;
    });

    private static float BlockHeight(TrainGate g) => g.gate[0]!.transform.localPosition.Y;

    [Fact]
    public void Run_LowersTheBarriersAfter2s_StartsTheTrainAt17s_RaisesThemAsTheTailNearsTheMarker()
    {
        // The clock since SetTrain reads 1.9 s (still raised), 2.1 s (lowered), 16.9 s (train
        // waiting) and 17.1 s (train moving). The train is already visible during the wait;
        // isProcess is what marks movement.
        var gate = Crossing();
        host.Step();
        int listeners = RoadRig.VideoListeners;
        gate.SetTrain();
        Assert.True(gate.train!.activeSelf);
        Assert.Equal(listeners + 1, RoadRig.VideoListeners);
        host.Advance(1.9f);
        Assert.Equal(TrainGate.RaisedHeight, BlockHeight(gate));
        host.Advance(0.2f);
        Assert.Equal(TrainGate.LoweredHeight, BlockHeight(gate));
        host.Advance(14.8f);
        Assert.False(gate.isProcess);
        host.Advance(0.2f);
        Assert.True(gate.isProcess);
        var start = gate.train.transform.position;
        host.Advance(2f);
        // At speed 25, two seconds cover 50 units, and one unit of slack allows for frame
        // rounding.
        Assert.InRange(Vector3.Distance(start, gate.train.transform.position), 49f, 51f);
        Assert.True(host.StepUntil(() => BlockHeight(gate) == TrainGate.RaisedHeight, 40f), "the barriers rise behind the train");
        Assert.True(gate.train.activeSelf, "they rise before the train has gone");
        Assert.True(host.StepUntil(() => !gate.train.activeSelf, 30f));
        // A finished run must take its video listener away again, back to the count from before
        // SetTrain.
        Assert.Equal(listeners, RoadRig.VideoListeners);
        // a video watched later for something else leaves the crossing alone
        var video = host.Build(() => new GameObject("video").AddComponent<VideoAdsManager>());
        video.ShowRewardedAd();
        Assert.False(gate.train.activeSelf);
        Assert.Equal(TrainGate.RaisedHeight, BlockHeight(gate));
    }

    /// <summary>
    /// A target on the left means a start from the right. Of 2000 runs about 1200 are expected, and
    /// the bounds of 1120 and 1280 leave roughly 3.6 standard deviations on each side for chance.
    /// </summary>
    [Fact]
    public void Runs_StartFromTheRightSideSixTimesInTen()
    {
        var gate = Crossing();
        host.Step();
        int right = 0;
        const int runs = 2000;
        for (int i = 0; i < runs; i++)
        {
            gate.SetTrain();
            if (gate.targetPosition == gate.leftSide!.position) right++;
        }
        Assert.InRange(right / (float)runs, 0.56f, 0.64f);
        Assert.Equal(1, RoadRig.VideoListeners); // a new run replaces the old one's listener
    }

    [Fact]
    public void Skip_DuringTheWait_HidesTheTrain_RaisesTheBarriersASecondLater_AndWithdrawsTheOffer()
    {
        var gate = Crossing();
        host.Step();
        var video = host.Build(() => new GameObject("video").AddComponent<VideoAdsManager>());
        string? withdrawn = null;
        GameManager.OnTrafficEnd += t => withdrawn = t;
        gate.SetTrain();
        // Five seconds in, the barriers are down (2 s) and the train has not yet set off (17 s),
        // so the skip meets the waiting state.
        host.Advance(5f);
        video.ShowRewardedAd();
        Assert.False(gate.train!.activeSelf);
        Assert.False(gate.adOffer!.canOffer);
        Assert.NotNull(withdrawn);
        Assert.Equal(0, RoadRig.VideoListeners);
        host.Advance(0.9f);
        Assert.Equal(TrainGate.LoweredHeight, BlockHeight(gate));
        host.Advance(0.2f);
        Assert.Equal(TrainGate.RaisedHeight, BlockHeight(gate));
        // Carries the clock well past the 17 s mark of the skipped run, where a start that was not
        // cancelled would show.
        host.Advance(20f);
        Assert.False(gate.isProcess || gate.train.activeSelf, "no train crosses after a skip");
    }

    // ---------------- traffic lights ----------------

    private TrafficLamp Lamp(bool red, float redFor, float greenFor, float countDown = 0f) => host.Build(() =>
    {
        var go = new GameObject("TrafficLamp");
        var lamp = go.AddComponent<TrafficLamp>();
        GameObject Child(string n) { var c = new GameObject(n); c.transform.SetParent(go.transform, false); return c; }
        lamp.collider = Child("RedPhase");
        lamp.redLights = [Child("Red0"), Child("Red1")];
        lamp.yellowLights = [Child("Yellow0"), Child("Yellow1")];
        lamp.greenLights = [Child("Green0"), Child("Green1")];
        // The colour and the durations are set inside Build, before the host takes a step, so the
        // first phase already runs with them.
        lamp.isRed = red;
        lamp.redLightDuration = redFor;
        lamp.greenLightDuration = greenFor;
        lamp.startCountDown = countDown;
        return lamp;
    });

    /// <summary>
    /// Reads the second light of each pair, which proves that switching reaches beyond the first
    /// entry. The star stands for the collider object that is active during the red phase.
    /// </summary>
    private static string Shows(TrafficLamp l) =>
        (l.redLights[1]!.activeSelf ? "R" : "") + (l.greenLights[1]!.activeSelf ? "G" : "") + (l.yellowLights[1]!.activeSelf ? "Y" : "") + (l.collider!.activeSelf ? "*" : "");

    /// <summary>What the lamp shows each whole second from its start, as "R*" (red, red phase on), "RY*", "G", "GY".</summary>
    private List<string> Timeline(TrafficLamp lamp, int seconds)
    {
        var seen = new List<string>();
        host.Step();
        float t0 = Time.time;
        for (int s = 0; s <= seconds; s++)
        {
            // Samples at the middle of each second, away from the ticks on which the lamp changes.
            // The wait is worked out from the absolute start time, so frame rounding does not
            // build up over a long timeline. Both ends are included, so 19 seconds give 20
            // samples.
            host.Advance(t0 + s + 0.5f - Time.time);
            seen.Add(Shows(lamp));
        }
        return seen;
    }

    [Fact]
    public void Light_Red10Green8_YellowOverlaysTheLastSecondOfEachPhase()
    {
        // Red lasts 10 samples, nine plain and one with yellow, then green lasts 8, seven plain
        // and one with yellow. Two samples of the next red complete the 20. Yellow is lit on top
        // of the phase's light and does not replace it.
        var seen = Timeline(Lamp(true, 10f, 8f), 19);
        string[] expected = [.. Enumerable.Repeat("R*", 9), "RY*", .. Enumerable.Repeat("G", 7), "GY", "R*", "R*"];
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Light_StartCountDownShortensOnlyTheFirstPhase()
    {
        // With 3 s on the clock the first red gives two plain samples and one with yellow. Green
        // then runs its full 8, and the second red is back to 10.
        var seen = Timeline(Lamp(true, 10f, 8f, countDown: 3f), 22);
        string[] expected = [.. Enumerable.Repeat("R*", 2), "RY*", .. Enumerable.Repeat("G", 7), "GY", .. Enumerable.Repeat("R*", 9), "RY*", "G", "G"];
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Light_FractionalPhase_CountsWholeTicks_YellowAt1Point5_SwitchAtMinusHalf()
    {
        // The counter goes 2.5, 1.5, 0.5, -0.5 in whole ticks. Yellow comes on at 1.5 and stays at
        // 0.5, and the switch happens below zero, so a 2.5 s phase fills three samples.
        var seen = Timeline(Lamp(false, 2.5f, 2.5f), 7);
        Assert.Equal(["G", "GY", "GY", "R*", "RY*", "RY*", "G", "GY"], seen);
    }

    [Fact]
    public void Light_WithItsTimerOff_NeverChanges_ButToggleStillWorks()
    {
        var lamp = Lamp(false, 2f, 2f);
        // Switched off before time moves, so the 10 s that follow cover several 2 s phases without
        // a change.
        lamp.isCountDown = false;
        host.Advance(10f);
        Assert.Equal("G", Shows(lamp));
        lamp.ToggleLight();
        Assert.Equal("R*", Shows(lamp));
    }

    // ---------------- fines ----------------

    private static TilangDetector Detector(bool enter, Transform? spot = null)
    {
        var d = new GameObject(enter ? "Enter" : "Exit").AddComponent<TilangDetector>();
        d.isEnter = enter;
        d.tilangSpot = spot;
        return d;
    }

    [Fact]
    public void Fine_FlagSetByTheEntry_FinesAtTheExit_LivesUntilTheEntryIsDisabled()
    {
        var r = RoadRig.Make(host);
        var spot = new GameObject("Spot").transform;
        // The spot's forward axis points up and its up axis points along world X. The bus is
        // expected to face X afterwards, so its heading comes from the spot's up axis.
        spot.SetPositionAndRotation(new Vector3(40f, 0.3f, 80f), Quaternion.LookRotation(Vector3.UnitY, Vector3.UnitX));
        var (entry, exit) = host.Build(() => (Detector(true), Detector(false, spot)));
        host.Step();
        var lamp = TagCollider.Make(TilangDetector.LampTag, "lamp sensor");
        var v = r.Rig.Vehicle;

        // Passing the exit alone neither sets the flag nor stops the bus.
        exit.TriggerEnter(lamp);
        exit.TriggerExit(lamp);
        Assert.False(GameManager.masukTilangArea);
        Assert.True(v.canControl, "no fine without the entry");

        entry.TriggerEnter(lamp);
        entry.TriggerExit(lamp);
        Assert.True(GameManager.masukTilangArea);
        exit.TriggerExit(lamp);
        // The fine takes control away, cuts the gas and applies the full brake as soon as the exit
        // is left.
        Assert.Equal((false, true, 1f), (v.canControl, v.cutGas, v.brakeInput));
        Assert.Contains(r.Sounds.Played, p => p.Name == "Police_Peluit");
        // Two waits follow each other. The bus is moved to the spot about 3 s after the exit, and
        // the dialog opens about 3 s after that: it is still closed at 5.9 s and open at 6.2 s.
        host.Advance(2.9f);
        Assert.False(r.Ui.tilangGO!.activeSelf);
        host.Advance(0.2f);
        Assert.InRange(Vector3.Distance(v.transform.position, spot.position), 0f, 0.01f);
        Assert.True(Vector3.Dot(v.transform.forward, Vector3.UnitX) > 0.999f, "the bus faces along the fine spot");
        host.Advance(2.8f);
        Assert.False(r.Ui.tilangGO.activeSelf);
        host.Advance(0.3f);
        Assert.True(r.Ui.tilangGO.activeSelf, "the fine dialog follows the 3 s staged scene");
        Assert.Equal("1,000", r.Ui.tilangLabel!.text);
        r.Ui.BayarTilang();
        Assert.Equal(9000, r.Money.money);
        Assert.Equal((true, false), (v.canControl, v.cutGas));

        Assert.True(GameManager.masukTilangArea, "the flag outlives the fine");
        exit.TriggerExit(lamp);
        Assert.False(v.canControl, "leaving an exit again fines again");
        // Seven seconds cover both waits, so the second fine's dialog is due before FreeTilang
        // closes it.
        host.Advance(7f);
        r.Ui.FreeTilang();
        // Disabling the entry clears the static flag, so the same exit stops fining.
        entry.gameObject.SetActive(false);
        Assert.False(GameManager.masukTilangArea);
        exit.TriggerExit(lamp);
        Assert.True(v.canControl);
    }

    [Fact]
    public void Police_WalksAtMostItsSpeedAFrame_LooksWhereItGoes_AndStands()
    {
        var target = host.Build(() => new GameObject("target").AddComponent<Waypoint>());
        target.transform.position = new Vector3(10f, 0f, 0f);
        var police = host.Build(() =>
        {
            var p = new GameObject("officer").AddComponent<PoliceBehaviour>();
            p.target = target;
            return p;
        });
        Assert.True(police.canMove);
        // The officer covers 2 units per step, so the 10 units take five steps. The sixth shows
        // that it neither overshoots nor moves on, and canMove has dropped.
        var seen = new List<float>();
        for (int i = 0; i < 6; i++) { host.Step(); seen.Add(police.transform.position.X); }
        Assert.Equal([2f, 4f, 6f, 8f, 10f, 10f], seen);
        Assert.False(police.canMove);
        Assert.True(Vector3.Dot(police.transform.forward, Vector3.UnitX) > 0.999f);
    }

    // ---------------- roadside video offer ----------------

    [Fact]
    public void Offer_KeepsReportingWhileTheBusWaits_OffersOnlyWhileInside_AndLeavingAlwaysWithdraws()
    {
        var r = RoadRig.Make(host);
        var offer = host.Build(() =>
        {
            var z = new GameObject("AdOffer").AddComponent<AdOffer>();
            z.checkIteration = 1f;
            return z;
        });
        // Connects the zone's repeated stop report to the offer, so each check made while the bus
        // waits can raise one "stuck" entry.
        offer.OnBusStop.AddListener(offer.OfferVideoAd);
        var journal = new List<string>();
        GameManager.OnTrafficStuck += t => journal.Add("stuck " + t);
        GameManager.OnTrafficEnd += t => journal.Add("end " + t);
        var body = r.Rig.Bus.GetComponent<Collider>()!;

        offer.TriggerExit(body); // never offered: leaving still withdraws
        Assert.Equal(["end " + offer.text[0]], journal);
        journal.Clear();
        offer.TriggerEnter(body);
        Assert.True(offer.canOffer);
        // With one check per second, 3.2 s leave room for the offers at about 1, 2 and 3 s, but
        // not for a fourth.
        host.Advance(3.2f);
        // the check at the entry runs before the zone re-arms its offer, so the offers come each second after it
        Assert.Equal(3, journal.Count(j => j.StartsWith("stuck ", StringComparison.Ordinal)));
        Assert.True(r.Ui.aiRemovalButton!.activeSelf);
        offer.TriggerExit(body);
        Assert.False(offer.canOffer);
        Assert.False(r.Ui.aiRemovalButton.activeSelf);
        // Three more seconds outside the zone must add no offer, which shows that the repeated
        // check brings none after the exit.
        host.Advance(3f);
        Assert.Equal(3, journal.Count(j => j.StartsWith("stuck ", StringComparison.Ordinal)));
        // A direct call from outside the zone is refused as well, so the limit lies in the offer
        // itself and not just in the timer.
        offer.OfferVideoAd();
        Assert.Equal(3, journal.Count(j => j.StartsWith("stuck ", StringComparison.Ordinal)));
    }
}
