/*
 * Takes the bus through the real maps and checks what the road does to it: pumps, red lights,
 * terminals, toll gates and railway crossings. Place sets the bus down and lets it settle, while
 * RollThrough moves it along a line frame by frame so that triggers see it pass.
 * WaitBeforeTheCrossing loads the railway road and leaves the bus short of the barrier with a
 * train run started. The tests share static managers and the sound library, which is set before
 * the scenes load, and the loading of maps is awaited before their objects are looked up.
 */
using Lintas.Game.Ads;
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Road;
using Lintas.Game.Stops;
using Lintas.Game.UI;
using Lintas.Platform.Audio;
using Lintas.Platform.Physics;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.Road;

/// <summary>The factory bus in the game scene on the real maps: a pump, a red light and a trip that pays.</summary>
public class RoadPlayThroughTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    /// <summary>
    /// Takes the measured loudness figures, so they can be read in the test output.
    /// </summary>
    private readonly Xunit.Abstractions.ITestOutputHelper output;
    public RoadPlayThroughTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;
    public void Dispose() => host.Dispose();

    /// <summary>
    /// False both when no such scene is found and when it is still loading, so it can be polled
    /// with StepUntil.
    /// </summary>
    private static bool Loaded(string name) => SceneManager.GetSceneByName(name) is { isLoaded: true };

    private void Place(VehicleController v, Vector3 position, Vector3 heading)
    {
        // The bus is put 0.3 m above the given point, so it drops onto its wheels and does not
        // start inside the ground.
        BusElementAssistant.SpawnBus(position + new Vector3(0f, 0.3f, 0f), Quaternion.LookRotation(heading, Vector3.UnitY));
        host.Advance(2.5f); // settle and stand
    }

    // the bus rolls along the lane in steps of a quarter metre a frame, as if driven at 27 km/h
    // CRB-SMG loaded beside the town, the bus rolled along the road's own lanes (left of the centre line) toward
    // its crossing to wait before it: the approach starts a run
    private (TrainGate crossing, Vector3 centre, Vector3 fwd, Vector3 lane) WaitBeforeTheCrossing(VehicleController v)
    {
        SceneManager.LoadSceneAsync("CRB-SMG", LoadSceneMode.Additive);
        Assert.True(host.StepUntil(() => Loaded("CRB-SMG"), 30f));
        // The town stays loaded beside this road, so the search is narrowed to the road's own
        // scene. Single fails the test unless there is exactly one crossing.
        var crossing = Platform.Core.Object.FindObjectsOfType<TrainGate>().Single(g => g.gameObject.scene.name == "CRB-SMG");
        var trigger = crossing.transform.Find("Trigger_0")!;
        var fwd = crossing.transform.forward;
        var centre = crossing.transform.position;
        // Two metres against the crossing's right is the left-hand lane, seen in the direction of
        // travel.
        var lane = -crossing.transform.right * 2f;
        // The path starts 15 m before the trigger and ends 20 m before the crossing, so the bus
        // sets off the run but stays clear of the barrier.
        RollThrough(v, trigger.position - fwd * 15f + lane - new Vector3(0f, 3f, 0f), centre - fwd * 20f + lane);
        Assert.True(crossing.Running, "the approach starts a run");
        return (crossing, centre, fwd, lane);
    }

    private void RollThrough(VehicleController v, Vector3 from, Vector3 to, float step = 0.25f)
    {
        var body = v.body!;
        // The two points must differ, since a zero-length direction cannot be normalised.
        var dir = Vector3.Normalize(to - from);
        var rot = Quaternion.LookRotation(dir, Vector3.UnitY);
        // The cast drops the fraction, so the last pose may fall short of the end by less than one
        // step. A path of 60 m gives 240 steps and 241 poses, as both ends count.
        int steps = (int)(Vector3.Distance(from, to) / step);
        // The roll ends early when the bus loses control, as at a fine or a toll gate. Callers aim
        // well past the obstacle and then check where the bus was held.
        for (int i = 0; i <= steps && v.canControl; i++)
        {
            var p = from + dir * (i * step);
            v.transform.SetPositionAndRotation(p, rot);
            // The transform and the physics body are set together, so that neither pulls the bus
            // back to its old place, and the speed is cleared so the body adds no movement of its
            // own to the path.
            body.position = p;
            body.rotation = rot;
            body.velocity = Vector3.Zero;
            host.Step();
        }
    }

    [Fact]
    public void AWholeTrip_PumpRedLightAndTheNextTerminal_PaysAndIsSaved()
    {
        var sounds = new RecordingSoundLibrary();
        SoundLibrary.Current = sounds;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        // Loading takes many frames, so both the bus and the town are awaited before their
        // managers are read.
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && Loaded("Jakarta"), 30f), "the game scene brings the bus and Jakarta");
        var v = BusElementAssistant.Vehicle!;
        var money = MoneyManager._Instance!;
        var ui = UIManager.Instance!;
        var spbu = SPBUManager._Instance!;
        host.Advance(3f);
        SaveManager.Start_Location = "Jakarta";
        // Later sums are taken from this balance, so the test does not depend on how much money a
        // new game starts with.
        int start = money.money;

        // the pump: stop in the lane facing along it, switch the engine off, fill up
        var pump = Platform.Core.Object.FindObjectsOfType<PomBehaviour>().First(p => p.gameObject.scene.name == "Jakarta");
        BusElementAssistant.Fuel = 40f;
        // The cross product with the up axis turns the pump's facing by a right angle, which gives
        // the direction of the lane beside it.
        Place(v, pump.transform.position - new Vector3(0f, 2f, 0f), Vector3.Cross(pump.forward, Vector3.UnitY));
        Assert.True(spbu.spbuWarning!.activeSelf, "the hint shows at the pump");
        Assert.True(v.engineRunning);
        // The same button stops and starts the engine, and the amount panel is expected once the
        // engine is off.
        spbu.engineBtn!.onClick.Invoke();
        Assert.False(v.engineRunning);
        Assert.True(spbu.spbuAmount!.activeSelf);
        spbu.amountSlider!.value = 1f;
        int litresPrice = spbu.Charge;
        // A full tank costs 250 for each litre missing. The tolerance is the price of one litre,
        // because the engine ran while the bus settled and the fuel may no longer be exactly 40.
        Assert.Equal((int)((BusElementAssistant.MaxFuel - 40f) * 250f), litresPrice, 250f);
        spbu.CheckMoney();
        Assert.Equal(start - litresPrice, money.money);
        // The money is taken at once, but the fuel flows in over time, so the level is checked
        // after refilling ends.
        Assert.True(host.StepUntil(() => !spbu.Refilling, 10f));
        Assert.InRange(BusElementAssistant.Fuel, BusElementAssistant.MaxFuel - 0.1f, BusElementAssistant.MaxFuel + 1f);
        spbu.engineBtn.onClick.Invoke();
        host.Advance(2f);
        Assert.True(v.engineRunning);

        // a red light: roll through its fine detectors while it is red
        var lamp = Platform.Core.Object.FindObjectsOfType<TrafficLamp>().First(l => l.gameObject.scene.name == "Jakarta");
        // The countdown is switched off so that the light stays red until the test toggles it.
        lamp.isCountDown = false;
        if (!lamp.isRed) lamp.ToggleLight();
        var enter = lamp.collider!.transform.Find(RoadFacilities.FineEntryName + "0")!;
        var exit = lamp.transform.Find("Fines/Fine_0/Exit")!;
        var ground = new Vector3(0f, 2f - 0.3f, 0f);
        // The roll runs from 20 m before the entry detector to 12 m past the exit, so both are
        // crossed unless the bus is stopped first.
        RollThrough(v, enter.position - enter.forward * 20f - ground, exit.position + enter.forward * 12f - ground);
        Assert.False(v.canControl, "the bus is stopped after the red light");
        Assert.Contains(sounds.Played, p => p.Name == "Police_Peluit");
        lamp.ToggleLight(); // green while the officer walks up: the fine goes on
        Assert.True(host.StepUntil(() => ui.tilangGO!.activeSelf, 7f), "the fine dialog opens");
        var spot = exit.parent!.Find("Spot")!.position;
        // Heights are set to zero, so this is the distance along the ground between the bus and
        // the spot where it has to stand.
        Assert.InRange(Vector3.Distance(new Vector3(v.transform.position.X, 0f, v.transform.position.Z), new Vector3(spot.X, 0f, spot.Z)), 0f, 1.5f);
        Assert.True(BusElementAssistant._Instance!.sceneTilangGO!.activeSelf, "the police stand beside the bus");
        ui.BayarTilang();
        // The fine is 1000, on top of what the fuel cost.
        Assert.Equal(start - litresPrice - 1000, money.money);
        Assert.True(v.canControl);
        Assert.False(GameManager.masukTilangArea, "the green light cleared the flag");

        // the next town's terminal: stop in a bay, open the door, read the result, continue
        SceneManager.LoadSceneAsync("Cirebon", LoadSceneMode.Additive);
        Assert.True(host.StepUntil(() => Loaded("Cirebon"), 30f));
        var terminal = Platform.Core.Object.FindObjectsOfType<TerminalBehaviour>().Single(t => t.map == "Cirebon");
        var bay = terminal.transform.Find("Bay_0")!;
        // The bus was not driven here, so the trip length is set by hand. Dividing by the scale
        // gives the raw distance that counts as 150 km.
        BusElementAssistant._Instance!.totalDistance = 150f / BusElementAssistant.DistanceScale;
        Place(v, bay.position, bay.forward);
        Assert.True(host.StepUntil(() => BusElementAssistant._Instance!.doorButton!.activeSelf, 5f), "the door is offered at the terminal");
        BusElementAssistant.ToggleDoor();
        host.Step();
        Assert.True(ui.resultGO!.activeSelf);
        int total = ui.total;
        // The total has to be the plain sum of the three bonuses, with nothing hidden from the
        // player.
        Assert.Equal(BusElementAssistant.DistanceBonus + BusElementAssistant.PassengerBonus + BusElementAssistant.TeloletBonus, total);
        Assert.True(total >= 1500, $"150 km pays at least 1,500 (got {total})");
        Assert.Equal(total.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), ui.totalLabel!.text);
        // The balance is read with the result already open, so the next assertion shows that
        // closing it is what pays.
        int before = money.money;
        ui.CloseResult();
        Assert.Equal(before + total, money.money);
        Assert.Equal(money.money.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), money.moneyLabel!.text);
        Assert.Equal("Cirebon", SaveManager.Start_Location);
        // Reloading from disk shows that the pay was saved and not just held by the manager.
        host.RestartStores();
        Assert.Equal(before + total, MoneyManager.Money);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void EveryMap_GetsItsFacilities_APumpEverywhere_TollsOnTheTollRoad_CrossingsOnTheRailwayRoads()
    {
        GameScenes.RegisterAll();
        // The five towns come first and the connecting roads after them; the check on traffic
        // lights takes the first five, so the order matters.
        string[] maps = ["Jakarta", "Cirebon", "Semarang", "Bandung", "Yogyakarta", "JKT-CRB", "CRB-SMG", "SMG-JGJ", "BDG-JGJ", "JKT-BDG"];
        var seen = new List<string>();
        foreach (var map in maps)
        {
            SceneManager.LoadSceneAsync(map, LoadSceneMode.Additive);
            Assert.True(host.StepUntil(() => Loaded(map), 60f), map + " loads");
            // Counts inactive objects as well, and leaves out those belonging to another scene.
            int Count<T>() where T : Component => Platform.Core.Object.FindObjectsOfType<T>(true).Count(c => c.gameObject.scene.name == map);
            // The counts are kept as text so that a failing assertion prints the whole line for
            // the map. The checks below search for these exact words, so wording changed here must
            // be changed there too.
            seen.Add($"{map}: pumps {Count<PomBehaviour>()}, tolls {Count<TollGate>()}, crossings {Count<TrainGate>()}, lights {Count<TrafficLamp>()}, fines {Count<TilangDetector>()}");
            // The map is unloaded before the next one is asked for, so the big scenes do not pile
            // up.
            SceneManager.UnloadSceneAsync(map);
            host.StepUntil(() => !Loaded(map), 10f);
        }
        Assert.All(seen, line => Assert.DoesNotContain("pumps 0", line));
        Assert.Contains(seen, l => l.StartsWith("JKT-BDG", StringComparison.Ordinal) && !l.Contains("tolls 0"));
        Assert.Contains(seen, l => l.StartsWith("CRB-SMG", StringComparison.Ordinal) && l.Contains("crossings 1"));
        Assert.Contains(seen, l => l.StartsWith("BDG-JGJ", StringComparison.Ordinal) && l.Contains("crossings 1"));
        Assert.All(seen.Take(5), l => Assert.DoesNotContain("lights 0", l));
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheTollRoadAndTheRailway_HoldTheBusAtTheBarrier_AndLetItGoByPaymentOrByVideo()
    {
        var sounds = new RecordingSoundLibrary();
        SoundLibrary.Current = sounds;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && Loaded("Jakarta"), 30f));
        var v = BusElementAssistant.Vehicle!;
        var ui = UIManager.Instance!;
        var money = MoneyManager._Instance!;
        host.Advance(3f);

        SceneManager.LoadSceneAsync("JKT-BDG", LoadSceneMode.Additive);
        Assert.True(host.StepUntil(() => Loaded("JKT-BDG"), 30f));
        var gate = Platform.Core.Object.FindObjectsOfType<TollGate>().First(g => g.gameObject.scene.name == "JKT-BDG");
        var pivot = gate.pivot!;
        var along = pivot.forward;
        // The pivot sits above the road, so 1.2 m is taken off to get the height at which the bus
        // rolls.
        var road = pivot.position - new Vector3(0f, 1.2f, 0f);
        int before = money.money;
        // The path leads 30 m past the barrier on purpose: the bus stops short because the gate
        // takes control and ends the roll.
        RollThrough(v, road - along * 30f, road + along * 30f);
        Assert.True(gate.isProcess, "the toll gate took the bus");
        Assert.True(ui.tollPaymentGo!.activeSelf);
        // The distance is measured along the road from the barrier, and a negative value means the
        // bus is still in front of it.
        float held = Vector3.Dot(v.transform.position - road, along);
        Assert.InRange(held, -12f, -6f); // the nose short of the barrier
        host.Advance(2f);
        Assert.InRange(Vector3.Dot(v.transform.position - road, along), held - 2f, held + 0.5f); // it settles on its springs and stays
        ui.BayarToll();
        Assert.Equal(before - 500, money.money);
        Assert.True(gate.isOpen);
        // The bus goes on from where it was held. The roll moves it just because paying has given
        // control back.
        RollThrough(v, v.transform.position, road + along * 40f);
        host.Step(3);
        Assert.False(gate.isOpen, $"the barrier closes behind the bus (exit {gate.playerExit}, process {gate.isProcess}, bus at {Vector3.Dot(v.transform.position - road, along)}, control {v.canControl})");
        // The toll road is taken away before the railway road is loaded for the second half.
        SceneManager.UnloadSceneAsync("JKT-BDG");
        host.StepUntil(() => !Loaded("JKT-BDG"), 10f);

        var (crossing, centre, _, _) = WaitBeforeTheCrossing(v);
        var offer = crossing.adOffer!;
        host.Advance(3f);
        // the crossing bell rings as a loop, heard from the crossing
        Assert.Contains(sounds.Voices, p => p.Name == "Railway_Bell" && p.Position is { } at && Vector3.Distance(at, centre) < 1f);
        Assert.Equal(TrainGate.LoweredHeight, crossing.gate[0]!.transform.localPosition.Y);
        Assert.True(host.StepUntil(() => ui.aiRemovalButton!.activeSelf, 3f), "standing before the crossing offers the video");
        // The button is pressed as a player would, which runs the video offer, and the train is
        // expected to be gone at once.
        ui.aiRemovalButton!.GetComponent<Lintas.Platform.UI.Button>()!.onClick.Invoke();
        Assert.False(crossing.train!.activeSelf);
        Assert.False(ui.aiRemovalButton.activeSelf, "the offer is withdrawn once used");
        host.Advance(1.2f);
        Assert.Equal(TrainGate.RaisedHeight, crossing.gate[0]!.transform.localPosition.Y);
        // No listener for the video may be left behind, or a later video could act on this
        // crossing again.
        Assert.Equal(0, RoadRig.VideoListeners);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheTrain_HornsFromTheLocomotiveAsItNears_AndRumblesPastTheWaitingBus_LoudestAsItCrossesTheRoad()
    {
        var sounds = new RecordingSoundLibrary();
        SoundLibrary.Current = sounds;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && Loaded("Jakarta"), 30f));
        var v = BusElementAssistant.Vehicle!;
        var (crossing, centre, fwd, lane) = WaitBeforeTheCrossing(v);
        var train = crossing.train!.transform;
        var tail = crossing.lastCart!;
        // Sounds from loading and from the approach are dropped, so the counts below cover the
        // train's run alone.
        sounds.ClearRecords();

        // where the train is when each sound starts: the horn ahead of the road, the rumble as it is about to cross
        Vector3? hornFrom = null, nose = null, middleAtPass = null;
        float passAt = 0f, middleOverRoad = 0f, t = 0f;
        Assert.True(host.StepUntil(() =>
        {
            t += host.FrameTime;
            // The locomotive's place is noted on the first frame the horn is found in the records,
            // so the two positions belong to nearly the same moment.
            if (hornFrom is null && sounds.WasPlayed("Train_Horn")) { hornFrom = sounds.Played.First(p => p.Name == "Train_Horn").Position; nose = train.position; }
            if (middleAtPass is null && sounds.WasPlayed("Train_Pass")) { middleAtPass = (train.position + tail.position) * 0.5f; passAt = t; }
            // The dot product turns positive when the midpoint between the locomotive and the last
            // cart has passed the crossing's centre. Zero stands for not yet, so the time is taken
            // once.
            if (middleOverRoad == 0f && middleAtPass is not null && Vector3.Dot((train.position + tail.position) * 0.5f - centre, train.forward) > 0f) middleOverRoad = t;
            return !crossing.Running;
        }, 60f), "the run ends");

        Assert.Equal(1, sounds.CountPlayed("Train_Horn"));
        Assert.Equal(1, sounds.CountPlayed("Train_Pass"));
        Assert.NotNull(hornFrom);
        Assert.True(Vector3.Distance(hornFrom!.Value, nose!.Value) < 2f, $"the horn sounds at {hornFrom}, the locomotive is at {nose}");
        // The distance is tested as the train moves, so the horn may come a little nearer than its
        // nominal range, and more room is left on that side.
        Assert.InRange(Vector3.Distance(hornFrom.Value, centre), TrainGate.HornDistance - 3f, TrainGate.HornDistance + 1f);
        var pass = sounds.Played.First(p => p.Name == "Train_Pass");
        Assert.True(Vector3.Distance(pass.Position!.Value, centre) < 1f, $"the rumble at {pass.Position}, the crossing at {centre}");
        // the rumble's loudest moment, three seconds in, falls as the middle of the train passes the road
        Assert.InRange(middleOverRoad - passAt, TrainGate.PassPeakSeconds - 0.2f, TrainGate.PassPeakSeconds + 0.2f);
        Assert.Empty(sounds.Rejected);

        // a skipped run sends no train, so neither sound plays
        RollThrough(v, centre + fwd * 20f + lane, centre + fwd * 60f + lane);
        var video = host.Build(() => new GameObject("video").AddComponent<VideoAdsManager>());
        sounds.ClearRecords();
        // A second run is started by hand after the bus has been moved beyond the crossing, and
        // the video then ends it before the train is due.
        crossing.SetTrain();
        host.Advance(5f);
        video.ShowRewardedAd();
        // Thirty seconds are left to pass so that a sound started late would still be caught.
        host.Advance(30f);
        Assert.False(sounds.WasPlayed("Train_Horn") || sounds.WasPlayed("Train_Pass"));
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AtTheBarrier_TheHornAndThePassingTrainAreHeardClearlyOverTheBellAndTheIdlingBus()
    {
        const int rate = 44100;
        // This library mixes real samples, where the recording one just lists names, so loudness
        // can be measured as the player would hear it.
        var lib = new MixerSoundLibrary(SoundSynth.RenderAll(), rate);
        SoundLibrary.Current = lib;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && Loaded("Jakarta"), 30f));
        var v = BusElementAssistant.Vehicle!;
        var (crossing, centre, _, _) = WaitBeforeTheCrossing(v);
        var train = crossing.train!.transform;

        // the game's frames mixed as they play, noting when the locomotive comes within horn range and when the rumble starts
        var heard = new List<float>();
        // One frame of interleaved stereo: 44100 / 30 is 1470 samples for each channel, so 2940
        // floats.
        var block = new float[(int)(rate * host.FrameTime) * 2];
        double horn = -1, pass = -1;
        var middle = crossing.lastCart!;
        Assert.True(host.StepUntil(() =>
        {
            lib.Update();
            lib.Render(block);
            heard.AddRange(block);
            // Two floats make one moment of sound, so the time comes from the mixed samples and
            // matches positions in the list.
            double now = heard.Count / 2.0 / rate;
            if (horn < 0 && crossing.isProcess && Vector3.Distance(train.position, centre) <= TrainGate.HornDistance) horn = now;
            // The rumble is due when the train's middle is as far from the road as it travels in
            // PassPeakSeconds, which puts the loudest part at the crossing itself.
            if (pass < 0 && crossing.isProcess && Vector3.Distance((train.position + middle.position) * 0.5f, centre) <= crossing.speed * TrainGate.PassPeakSeconds) pass = now;
            // The end is accepted once the pass has been noted, so an idle crossing cannot end the
            // wait too soon.
            return !crossing.isProcess && pass > 0;
        }, 60f));
        double Lufs(double from, double to)
        {
            // Multiplying by two after the cast keeps the index even, so a slice begins on the
            // first channel. Two seconds is index 176400, and the end is held to what was
            // recorded.
            int a = (int)(from * rate) * 2, b = Math.Min(heard.Count, (int)(to * rate) * 2);
            return Loudness.IntegratedStereo(heard.GetRange(a, b - a).ToArray(), rate);
        }
        // The waiting window ends just before the horn, so at least three seconds must be mixed by
        // then. The passing window runs from 2.4 to 3.6 seconds after the rumble starts, around
        // its peak at three.
        double waiting = Lufs(horn - 3.0, horn - 0.2), horning = Lufs(horn + 0.2, horn + 1.8), passing = Lufs(pass + 2.4, pass + 3.6);
        output.WriteLine($"waiting {waiting:F1} LUFS, horn {horning:F1}, train over the road {passing:F1}");
        // The lower bound keeps the horn audible over the bell and the engine, and the upper one
        // keeps it from drowning them.
        Assert.InRange(horning - waiting, 4.0, 20.0);
        Assert.InRange(passing - waiting, 6.0, 24.0);
    }
}
