/*
 * Checks that map values become working bus stops and telolet crowds. One test loads a map scene
 * additively, then invokes the enter and exit events of the approach zones by hand, so no vehicle
 * has to drive there, and looks at what the wired components do. The other attaches a single stop
 * from handmade values, some of them invalid, and reads the warnings and the listeners that
 * remain.
 */
using Lintas.Game.Content;
using Lintas.Game.Stops;
using Lintas.Game.World;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Stops;

public class StopWiringTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Jakarta", 3, 1)]
    [InlineData("JKT-CRB", 2, 3)]
    public void MapScene_WiresItsStopsAndCrowds_FromTheMapValues(string scene, int stops, int crowds)
    {
        // The stops draw their waiting groups from these templates, so they are in place before
        // the scene loads.
        host.Build(() => StopRig.People(2));
        GameScenes.RegisterAll();
        var op = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive)!;
        // The load progresses as the host steps; the limit turns a load that never completes into
        // a failed assertion.
        Assert.True(host.StepUntil(() => op.isDone, 30f));
        var haltes = Object.FindObjectsOfType<HalteBehaviour>();
        Assert.Equal(stops, haltes.Length);
        foreach (var h in haltes)
        {
            Assert.Equal(6, h.spawnPoint.Count);
            Assert.Equal(6, h.maxNPC);
            var approach = h.transform.Find(ZoneWiring.ApproachName)!.GetComponent<PlayerDetector>()!;
            approach.OnPlayerEnter.Invoke();
            // The passengers appear only if the wiring attached Populate to the zone. The 0.7 used
            // below is just under cos 45° = 0.707, so it admits the widest random turn of a
            // waiting passenger.
            Assert.InRange(h.spawnedNPC.Count, 2, 5);
            // standing on the kerb, facing the road
            foreach (var p in h.spawnedNPC) Assert.True(Vector3.Dot(p.transform.forward, h.forward) > 0.7f);
        }
        var groups = Object.FindObjectsOfType<TeloletGroup>();
        Assert.Equal(crowds, groups.Length);
        foreach (var g in groups)
        {
            var approach = g.transform.Find(ZoneWiring.ApproachName)!.GetComponent<PlayerDetector>()!;
            approach.OnPlayerEnter.Invoke();
            Assert.True(g.isActive);
            Assert.Equal(TeloletGroup.CallState, g.crowdAnim!.GetCurrentAnimatorStateInfo(0).name);
            approach.OnPlayerExit.Invoke();
            Assert.False(g.isActive);
            Assert.NotNull(g.group!.Find("Child_0/Figure/Arm_R"));
        }
        foreach (var area in Object.FindObjectsOfType<CrowdArea>())
        {
            Assert.Equal(5, area.totalAI);
            Assert.Single(area.spawnPoint!.nextTargets);
            Assert.Equal(1, area.transform.Find(ZoneWiring.ApproachName)!.GetComponent<PlayerDetector>()!.OnPlayerEnter.GetPersistentEventCount());
        }
        // Also keeps the loop above from passing simply because it found no area to check.
        Assert.Single(Object.FindObjectsOfType<CrowdArea>());
        Assert.DoesNotContain(host.Logs, l => l.Level != Platform.Core.LogLevel.Info && (l.Message.Contains("busstop") || l.Message.Contains("telolet") || l.Message.Contains("crowdarea")));
    }

    [Fact]
    public void Wiring_UnknownOperationsAndMissingZones_GetOneLineEach_TheRestIsWired()
    {
        var go = host.Build(() =>
        {
            var root = new GameObject("Halte odd");
            for (int i = 0; i < 3; i++) new GameObject("SpawnPoint_" + i).transform.SetParent(root.transform, false);
            return root;
        });
        // The approach entry holds two operations split by a semicolon, of which only Populate is
        // known, so exactly one listener must remain. The zone.exit entry names a zone that has no
        // size value of its own, so it has nothing to attach to.
        var values = new Dictionary<string, string> { ["approach"] = "50", ["approach.enter"] = "Populate; Dance", ["zone.exit"] = "Populate" };
        host.Build(() => { BusStopFacilities.Attach(new TownFacility("busstop", go, values) { Town = "Oddtown" }); return go; });
        var warnings = host.Warnings.ToList();
        Assert.Contains(warnings, w => w.Contains("Halte odd") && w.Contains("Oddtown") && w.Contains("'Dance'"));
        Assert.Contains(warnings, w => w.Contains("Halte odd") && w.Contains("'zone.exit'"));
        var halte = go.GetComponent<HalteBehaviour>()!;
        Assert.Equal(3, halte.spawnPoint.Count);
        Assert.Equal(1, go.transform.Find(ZoneWiring.ApproachName)!.GetComponent<PlayerDetector>()!.OnPlayerEnter.GetPersistentEventCount());
    }
}
