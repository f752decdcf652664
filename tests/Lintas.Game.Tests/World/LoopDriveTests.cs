/*
 * Times map streaming on a long drive in the real game scene. The autopilot takes the bus out of
 * Jakarta onto the road to Cirebon, while the test watches the town detectors drop the one map and
 * bring in the other. The stages build on each other: each StepUntil waits for a state under a
 * time limit, and the place and time noted at the start of the road serve the speed check at the
 * end.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

public class LoopDriveTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    private static bool Loaded(string name) => SceneManager.GetSceneByName(name) is { isLoaded: true };

    [Fact]
    public void Autopilot_DrivesJakartaAlongJktCrb_DetectorsLoadCirebonAndDropJakartaFiveSecondsAfterItsZone()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null, 20f), "the game scene brings the bus");
        var bus = BusElementAssistant.Vehicle!;
        // the interface's first run announces the saved quality, which sets the traffic limit
        Assert.True(host.StepUntil(() => UIManager.Instance is { SettingsApplied: true }, 20f));
        // this drive times the streaming: pooled traffic would hold the autopilot behind slower cars
        AIManager._Instance!.maxAI = int.MinValue;
        var pilot = BusAutopilot.Attach(bus)!;
        Assert.True(host.StepUntil(() => pilot.HasRoute, 30f), "the route is planned once the bus stands in Jakarta");
        Assert.True(pilot.IsLoop);
        // Describe appends details after " (", so only the chain of maps before it is compared.
        Assert.Equal("BusAutopilot: Jakarta -> JKT-CRB -> Cirebon -> CRB-SMG -> Semarang -> SMG-JGJ -> Yogyakarta -> BDG-JGJ -> Bandung -> JKT-BDG -> Jakarta",
            pilot.Describe()[..pilot.Describe().IndexOf(" (", StringComparison.Ordinal)]);

        Assert.True(host.StepUntil(() => pilot.CurrentScene == "JKT-CRB", 120f), "the bus reaches the road to Cirebon");
        Assert.True(Loaded("JKT-CRB"));
        var roadStart = bus.transform.position;
        float roadStartTime = Time.time;

        // the road's own zone for Jakarta lets the town go once the bus has left it
        float leftZone = -1f, unloaded = -1f;
        int enters = 0, exits = 0;
        // Filtering on the scene as well keeps out a Jakarta detector that belongs to another map;
        // the time noted on exit is the start of the removal delay.
        foreach (var d in Object.FindObjectsOfType<TownDetector>())
            if (d.connectionScene == "Jakarta" && d.gameObject.scene.name == "JKT-CRB")
            {
                d.OnPlayerEnter.AddListener(() => enters++);
                d.OnPlayerExit.AddListener(() => { leftZone = Time.time; exits++; });
            }
        SceneManager.sceneUnloaded += s => { if (s.name == "Jakarta") unloaded = Time.time; };
        Assert.True(host.StepUntil(() => unloaded > 0f, 90f), $"Jakarta unloads (left its zone at {leftZone:F1} s)");
        Assert.True(leftZone > 0f);
        // No entry is valid too, because the bus may already stand inside the zone when the
        // listeners are attached. A second exit would overwrite leftZone and spoil the delay
        // measured next.
        Assert.True(exits == 1 && enters <= 1, $"the bus left the zone {exits} times (entered {enters} times while watched)");
        // The upper margin is wider because the removal is noticed on a frame and the unload
        // itself can take a few more, at 1/30 s each.
        Assert.InRange(unloaded - leftZone, TownDetector.RemoveDelay - 0.1f, TownDetector.RemoveDelay + 0.2f);

        Assert.True(host.StepUntil(() => Loaded("Cirebon"), 360f), $"Cirebon loads (bus at {bus.transform.position}, {bus.speed:F0} km/h)");
        // Cirebon must be there before the bus reaches it, so the autopilot still reports the
        // connection road.
        Assert.Equal("JKT-CRB", pilot.CurrentScene);
        // Average speed from the straight-line distance, so bends lower it a little: 1000 m in 60
        // s is 16.7 m/s, times 3.6 is 60 km/h.
        float kmh = Vector3.Distance(bus.transform.position, roadStart) / (Time.time - roadStartTime) * 3.6f;
        Assert.InRange(kmh, 50f, 62f);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }
}
