/*
 * Plays the traffic light lesson through the real game scene instead of calling the manager
 * directly. An autopilot drives the bus until the overlay reports a running lesson, then the test
 * switches the language, presses the brake and checks that the HUD is back as it was. A low tank
 * afterwards brings up the fuel notice, which closes by itself. The stages depend on each other
 * and must keep this order.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.UI;

/// <summary>The factory bus driving through Jakarta into the map's tutorial zone, in either language.</summary>
public class TutorialPlayThroughTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, "A traffic light is ahead.", "Ada lampu lalu lintas di depan.")]
    [InlineData(1, "Ada lampu lalu lintas di depan.", "A traffic light is ahead.")]
    public void DrivingIntoTheTutorialZone_ShowsTheTrafficLightLesson_WhichTheBrakeEnds(int language, string shown, string switched)
    {
        // The language is stored before the scene loads, so the HUD comes up in it; the switch
        // further down then has to lead to the other one.
        PreferenceStore.Current.SetInt(LocalizationManager.KEY, language);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && TutorialManager.Instance, 20f), "the game scene brings the bus and the HUD");
        var bus = BusElementAssistant.Vehicle!;
        var tutorial = TutorialManager.Instance!;
        var overlay = tutorial.tutGO!.GetComponent<TutorialOverlay>()!;
        Assert.False(tutorial.tutGO.activeSelf);
        Assert.NotNull(tutorial.brakeBtn);

        // The lesson moves the brake under the overlay, so its usual parent is remembered here to
        // prove that it returns there.
        var home = tutorial.brakeBtn!.transform.parent;
        var pilot = BusAutopilot.Attach(bus)!;
        Assert.True(host.StepUntil(() => pilot.HasRoute, 30f), "the bus stands in Jakarta");
        var start = bus.transform.position;
        Assert.Null(overlay.Running);
        Assert.True(host.StepUntil(() => overlay.Running is not null, 240f), $"the bus reaches the tutorial zone (at {bus.transform.position})");
        Assert.Equal(TutorialManager.Lesson.TrafficLamp, overlay.Running);
        // Having travelled more than 10 m shows that the lesson came from driving into the zone,
        // not from a bus that started inside it.
        Assert.True(Vector3.Distance(start, bus.transform.position) > 10f, $"driven from {start} to {bus.transform.position}");
        Assert.True(tutorial.tutGO.activeInHierarchy && overlay.card!.activeInHierarchy && overlay.dim!.isActiveAndEnabled, "the HUD is dimmed under the lesson");
        Assert.StartsWith(shown, overlay.lessonLabel!.text);
        Assert.Same(tutorial.tutGO.transform, tutorial.brakeBtn!.transform.parent);

        LocalizationManager.ToggleLocalization();
        Assert.StartsWith(switched, overlay.lessonLabel.text);

        tutorial.brakeBtn.Press();
        // The overlay is checked a frame after the press, which gives it an update in which to
        // close.
        host.Step();
        Assert.True(tutorial.trafficTut);
        Assert.Null(overlay.Running);
        Assert.False(tutorial.tutGO.activeSelf);
        Assert.Same(home, tutorial.brakeBtn.transform.parent);

        // the tank running low gives the one-step fuel lesson, undimmed, once
        BusElementAssistant.Fuel = BusElementAssistant.MaxFuel * 0.2f;
        host.Step(2);
        Assert.True(tutorial.bensinTut && tutorial.tutGO.activeSelf && !overlay.dim.enabled);
        Assert.Equal(Captions.Get(Caption.LessonBensin), overlay.lessonLabel.text);
        // The fuel notice has no brake to end it; it goes after noticeSeconds, and the extra half
        // second leaves room for frame rounding.
        host.Advance(overlay.noticeSeconds + 0.5f);
        Assert.False(tutorial.tutGO.activeSelf);
        Object.Destroy(pilot);
    }
}
