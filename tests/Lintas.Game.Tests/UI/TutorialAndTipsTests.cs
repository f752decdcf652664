/*
 * Checks the one-shot tutorial lessons and the loading tips on UI objects built inside a TestHost.
 * Rig lays out a canvas, a brake button and a TutorialManager and journals the manager's events,
 * so the tests can compare what was raised and in which order. The brake lesson is followed from
 * its start past its finishing press, while the tips test first lets host time run and then draws
 * by hand. Draws are random, so expected texts are looked up through currentId.
 */
using Lintas.Game.UI;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.UI;

/// <summary>The one-shot lessons on a HUD canvas with a brake button, and the tips line.</summary>
public class TutorialAndTipsTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The counter is a one-element array because the button's lambda and the returned tuple must
    /// share it; a plain int in the tuple would be a copy stuck at 0.
    /// </summary>
    private (TutorialManager Manager, Button Brake, Canvas Canvas, List<string> Events, int[] HeldByBrake) Rig()
    {
        var events = new List<string>();
        int[] held = [0];
        var (m, brake, canvas) = host.Build(() =>
        {
            var canvas = UiFactory.Canvas("HUD");
            var brake = UiFactory.Button(canvas, "BrakeHold", new Vector2(1f, 0f), new Vector2(-80f, 430f), new Vector2(110f, 110f), "Rem", null, default, () => held[0]++);
            var tut = UiFactory.Fill(canvas, "Tutorial").gameObject;
            var m = canvas.gameObject.AddComponent<TutorialManager>();
            m.brakeBtn = brake;
            m.tutGO = tut;
            return (m, brake, canvas);
        });
        m.OnTrafficLamp.AddListener(() => events.Add("lamp"));
        m.OnTrafficLampFinish.AddListener(() => events.Add("lamp done"));
        m.OnHalte.AddListener(() => events.Add("halte"));
        m.OnHalteFinish.AddListener(() => events.Add("halte done"));
        m.OnBensin.AddListener(() => events.Add("bensin"));
        m.OnSPBU.AddListener(() => events.Add("spbu"));
        return (m, brake, canvas, events, held);
    }

    [Fact]
    public void BrakeLesson_LiftsTheBrakeOverTheOverlay_EndsOnceOnTheBrake_AndNeverRunsAgain()
    {
        var (m, brake, canvas, events, held) = Rig();
        // Both are read before the lesson starts: the screen rectangle must survive the move to
        // another parent, and the anchored position must be back once the lesson ends.
        var (place, screen) = (brake.rectTransform.anchoredPosition, brake.rectTransform.GetScreenRect());
        m.TrafficLampTutorial();
        Assert.Same(m.tutGO!.transform, brake.transform.parent);
        var lifted = brake.rectTransform.GetScreenRect();
        Assert.True(MathF.Abs(lifted.x - screen.x) < 0.5f && MathF.Abs(lifted.y - screen.y) < 0.5f && MathF.Abs(lifted.width - screen.width) < 0.5f,
            $"the brake stays where it was on screen: {screen} then {lifted}");
        Assert.False(m.trafficTut);
        Assert.True(m.BrakeLessonRunning);

        brake.Press();
        Assert.Equal(["lamp", "lamp done"], events);
        Assert.Equal(1, held[0]); // the brake still does its own job
        Assert.True(m.trafficTut);
        Assert.Same(canvas.transform, brake.transform.parent);
        Assert.Equal(place, brake.rectTransform.anchoredPosition);
        // Later presses still raise held, so the button's own action is not counted among the
        // runtime listeners; a count of 0 means the lesson took its listener away.
        Assert.Equal(0, brake.onClick.RuntimeListenerCount);

        brake.Press();
        m.TrafficLampTutorial();
        brake.Press();
        Assert.Equal(["lamp", "lamp done"], events);
        Assert.Equal(3, held[0]);

        // started twice before the brake: both finish calls run on the one press, same end state
        m.HalteTutorial();
        // A lesson counts as seen only when the brake ends it, so a second start before that
        // announces it again.
        m.HalteTutorial();
        brake.Press();
        Assert.Equal(["lamp", "lamp done", "halte", "halte", "halte done", "halte done"], events);
        Assert.True(m.halteTut);
        Assert.Same(canvas.transform, brake.transform.parent);
    }

    [Fact]
    public void OneStepLessons_RaiseTheirEventOnlyTheFirstTime()
    {
        var (m, _, _, events, _) = Rig();
        for (int i = 0; i < 3; i++) { m.BensinTutorial(); m.SPBUTutorial(); }
        Assert.Equal(["bensin", "spbu"], events);
        Assert.True(m.bensinTut && m.spbuTut);
    }

    [Fact]
    public void Tips_ComeHalfASecondIn_NeverRepeatTheShownOne_AndFollowTheLanguage()
    {
        var tips = host.Build(() =>
        {
            var canvas = UiFactory.Canvas("Loading");
            var t = canvas.gameObject.AddComponent<TipsManager>();
            t.UseCaptionTips();
            t.tipsLabel = UiFactory.Label(canvas, "Tips", "", Vector2.Zero, Vector2.Zero, new Vector2(900f, 60f));
            return t;
        });
        Assert.Equal(tips.tipsEng.Length, tips.tipsIndo.Length);
        host.Advance(0.3f);
        // After 0.3 s no tip has been drawn, which shows as an empty label and id -1; the next 0.3
        // s passes the half-second mark.
        Assert.Equal(("", -1), (tips.tipsLabel!.text, tips.currentId));
        host.Advance(0.3f);
        Assert.Equal("Tips: " + tips.tipsEng[tips.currentId], tips.tipsLabel.text);

        int previous = tips.currentId;
        // If repeats were possible, 200 draws would very probably show one.
        for (int i = 0; i < 200; i++)
        {
            tips.RandomTips();
            Assert.NotEqual(previous, tips.currentId);
            previous = tips.currentId;
        }
        // The language change must rewrite the label without a new draw, so previous still indexes
        // the expected text.
        LocalizationManager.SetBahasa(true);
        Assert.Equal("Tips: " + tips.tipsIndo[previous], tips.tipsLabel.text);
        Assert.NotEqual(tips.tipsEng[previous], tips.tipsIndo[previous]);

        // two tips alternate
        tips.tipsEng = ["a", "b"];
        tips.tipsIndo = ["x", "y"];
        // The last id may lie beyond the two new entries. Starting from 0, the first draw can only
        // land on 1, so even turns show y and odd turns x.
        tips.currentId = 0;
        for (int i = 0; i < 20; i++)
        {
            tips.RandomTips();
            Assert.Equal(i % 2 == 0 ? "Tips: y" : "Tips: x", tips.tipsLabel.text);
        }
    }
}
