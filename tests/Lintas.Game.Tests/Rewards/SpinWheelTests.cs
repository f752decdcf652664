/*
 * Runs the prize wheel, its highlight animation and the scale pulse at fifty frames a second. Make
 * builds a wheel with a known balance and prize table, and tests choose the winner by calling the
 * wheel's SpinN methods, which the animation's events call in play. A round goes CallSpin, the
 * stop, the prize panel, CollectPrize and then AdsSpinCall, which must come before the next
 * CallSpin because it brings the spin button back. The won prize lies in the save store until it
 * is collected, so a new wheel made over the same store opens with it.
 */
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Game.Rewards;
using Lintas.Platform.Animation;
using Lintas.Platform.Storage;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Rewards;

/// <summary>The wheel's timing, its buttons, the prize kept until collected, and the pulse.</summary>
public class SpinWheelTests : IDisposable
{
    /// <summary>
    /// At fifty frames a second a whole number of seconds is a whole number of frames, so the stop
    /// can be checked to the frame.
    /// </summary>
    private const float Frame = 1f / 50f;
    /// <summary>
    /// Segment k pays (k + 1) * 100. The amounts all differ, so the balance tells which segment was
    /// paid.
    /// </summary>
    private static readonly int[] Prizes = [100, 200, 300, 400, 500, 600, 700, 800];
    private readonly TestHost host = new(frameTime: Frame);

    public void Dispose() => host.Dispose();

    private SpinWheelScript Make()
    {
        // The balance is set to 1000 on each call, even when money is saved already, while a
        // pending prize in the store is left as it is.
        SaveStore.Current.Save(1000, MoneyManager.MONEY_KEY);
        var wheel = host.Build(() =>
        {
            new GameObject("Money").AddComponent<MoneyManager>();
            var w = new GameObject("Wheel").AddComponent<SpinWheelScript>();
            // The wheel gets its own copy, so nothing it does to the array can reach the shared
            // table.
            w.prizes = (int[])Prizes.Clone();
            for (int k = 0; k < SpinWheelScript.Segments; k++)
            {
                w.SpinBack[k] = new GameObject("Back" + k);
                w.SpinWinPanel[k] = new GameObject("Win" + k);
                w.SpinWinPanel[k]!.SetActive(false);
            }
            w.SpinButton = new GameObject("Spin");
            w.AdsSpinButton = new GameObject("AdSpin");
            w.AdsSpinButton.SetActive(false);
            return w;
        });
        host.Step();
        return wheel;
    }

    /// <summary>
    /// Gives the index of the first open panel, or -1 when all are closed; all eight slots must be
    /// filled.
    /// </summary>
    private static int OpenPanel(SpinWheelScript w) => Array.FindIndex(w.SpinWinPanel, p => p!.activeSelf);

    [Fact]
    public void ASpin_StopsAfterItsDrawnWholeSeconds_ToTheFrame_AndShowsThePrizeOneSecondLater()
    {
        var w = Make();
        var drawn = new HashSet<float>();
        for (int spin = 0; spin < 12; spin++)
        {
            w.CallSpin();
            // The drawn time is read before a frame is stepped, because the same field counts down
            // during the spin.
            float seconds = w.RandemAunk;
            drawn.Add(seconds);
            Assert.InRange(seconds, 1f, 7f);
            Assert.Equal(MathF.Round(seconds), seconds);
            // Segment 3 is chosen by hand, as no animator is there to move the highlight. It pays
            // 400, so twelve rounds add 4800 to the 1000.
            w.Spin3();

            // A draw of 3 seconds gives 150 frames: the wheel still turns after 149 and has
            // stopped after 151, which leaves a frame either way for float rounding.
            int frames = (int)MathF.Round(seconds / Frame);
            host.Step(frames - 1);
            Assert.True(w.Call);
            host.Step(2);
            Assert.False(w.Call);
            // The spin is not over when the wheel stops; it stays busy until the prize panel
            // opens.
            Assert.True(w.Spinning);
            Assert.Equal(-1, OpenPanel(w));

            host.Advance(SpinWheelScript.PrizeDelay - 2 * Frame);
            Assert.Equal(-1, OpenPanel(w));
            host.Step(3);
            Assert.Equal(3, OpenPanel(w));
            Assert.True(w.AdsSpinButton!.activeSelf);
            Assert.False(w.SpinButton!.activeSelf);

            w.CollectPrize();
            w.AdsSpinCall();
        }
        // The draw has seven possible values, so twelve draws giving three or fewer different ones
        // is very unlikely unless the time is not drawn anew.
        Assert.True(drawn.Count > 3, "the spin time is drawn anew each time");
        Assert.Equal(1000 + 12 * 400, MoneyManager.Money);
    }

    [Fact]
    public void AfterASpin_TheSpinButtonWaitsForTheAdSpinButton_AndPressesDuringASpinDoNothing()
    {
        var w = Make();
        w.CallSpin();
        float first = w.RandemAunk;
        host.Step();
        w.CallSpin();
        // The time left has gone down by a frame, and the second press has not put it back up.
        Assert.True(w.RandemAunk < first);
        // Nine seconds outlast the longest spin of seven and the one-second prize delay.
        host.Advance(9f);
        Assert.False(w.SpinButton!.activeSelf);
        Assert.True(w.AdsSpinButton!.activeSelf);

        w.CallSpin(); // the prize is still open
        Assert.False(w.Spinning);
        w.CollectPrize();
        Assert.Equal(-1, OpenPanel(w));
        Assert.False(w.SpinButton.activeSelf);

        int requests = AdManager.InterstitialRequests;
        w.AdsSpinCall();
        Assert.Equal(requests + 1, AdManager.InterstitialRequests);
        Assert.True(w.SpinButton.activeSelf);
        Assert.False(w.AdsSpinButton.activeSelf);
    }

    [Fact]
    public void TheWonPrize_WaitsThroughARestart_AndIsPaidOnce_AllOrNothing()
    {
        var w = Make();
        w.CallSpin();
        w.Spin5();
        host.Advance(9f);
        Assert.Equal(5, OpenPanel(w));

        host.RestartStores();
        Object.Destroy(w.gameObject);
        Object.Destroy(MoneyManager._Instance!.gameObject);
        host.Step();
        // The balance is put at 1000 before the new wheel is made, so the one thing carried over
        // that matters is the prize still waiting.
        SaveStore.Current.Save(1000, MoneyManager.MONEY_KEY);
        w = Make();
        Assert.Equal(5, OpenPanel(w));
        Assert.True(w.SpinBack[5]!.activeSelf);

        // killed before the payment reached the disk: no money, the prize still waits
        using (StorageFaults.KillAfterWrites(host.DataDir, 0)) w.CollectPrize();
        host.RestartStores();
        Assert.Equal(1000, MoneyManager.Money);
        Assert.True(SaveStore.Current.Exists(SpinWheelScript.PENDING_KEY));

        // The interrupted collection changed the objects in memory but not the disk, so the
        // balance and the panel are put back by hand before trying again.
        MoneyManager._Instance!.money = 1000;
        w.SpinWinPanel[5]!.SetActive(true);
        w.CollectPrize();
        // The second call finds nothing left to pay: 1000 + 600 stays 1600.
        w.CollectPrize();
        host.RestartStores();
        Assert.Equal(1600, MoneyManager.Money);
        Assert.False(SaveStore.Current.Exists(SpinWheelScript.PENDING_KEY));
    }

    [Fact]
    public void TheHighlight_RunsRoundTheSegments_AndSlowsToAStopInsideThePrizeDelay_OnTheSegmentItShows()
    {
        var w = Make();
        var go = w.gameObject;
        var anim = host.Build(() =>
        {
            var a = go.AddComponent<Animator>();
            a.AddParameter(SpinWheelScript.CallParameter, AnimatorParameterType.Bool);
            a.AddParameter(SpinWheelScript.StopParameter, AnimatorParameterType.Bool);
            a.AddState("Idle", new AnimationClip("Idle", 0f));
            var turn = new AnimationClip("Spin", 0.8f, loop: true);
            // The events sit in the middle of each eighth of the turn, from 0.0625 for Spin0 to
            // 0.9375 for Spin7, and call the wheel's methods by name.
            for (int k = 0; k < 8; k++) turn.Event((k + 0.5f) / 8f, "Spin" + k);
            a.AddState("Spin", turn);
            a.defaultState = "Idle";
            a.AddTransition("Idle", "Spin", AnimatorCondition.If(SpinWheelScript.CallParameter));
            go.AddComponent<SpinHighlightBrake>().animator = a;
            return a;
        });
        w.CallAnimation = anim;
        w.CallSpin();
        var seen = new HashSet<int>();
        // A turn takes 0.8 seconds and the shortest spin one second, so all eight segments come up
        // before the stop.
        while (w.Call) { host.Step(); seen.Add(w.SpinCount); }
        Assert.Equal(8, seen.Count);
        // At 0.9 seconds after the stop the highlight must stand still, before the panel opens at
        // one second. The segment read here is then the one whose panel opens.
        host.Advance(0.9f);
        Assert.Equal(0f, anim.speed);
        int stopped = w.SpinCount;
        host.Advance(0.2f);
        Assert.Equal(stopped, OpenPanel(w));
        Assert.Single(w.SpinBack, b => b!.activeSelf);
        Assert.True(w.SpinBack[stopped]!.activeSelf);

        w.CollectPrize();
        w.AdsSpinCall();
        w.CallSpin();
        host.Step();
        // The brake left the speed at zero, so a new spin has to set it back to 1 or the highlight
        // would not move.
        Assert.Equal(1f, anim.speed);
    }

    [Fact]
    public void APulse_GrowsTowardItsTarget_TurnsBackOnceClose_AndShrinksTowardRest()
    {
        var p = host.Build(() => new GameObject("Pulse").AddComponent<ScalePingPong>());
        p.target = 1.2f;
        p.speed = 1f;
        p.StartPingPong();
        float last = 1f, peak = 1f;
        bool turned = false;
        for (int i = 0; i < 400; i++)
        {
            host.Step();
            float x = p.transform.localScale.X;
            // The first frame on which the scale falls marks the turn, and the value of the frame
            // before it is the peak.
            if (!turned && x < last) { turned = true; peak = last; }
            last = x;
        }
        Assert.True(turned);
        // The pulse turns back when near its target of 1.2 and must not overshoot it.
        Assert.InRange(peak, 1.1f, 1.2f);
        Assert.True(last < peak);
        p.StopPingPong();
        Assert.Equal(Vector3.One, p.transform.localScale);
    }
}
