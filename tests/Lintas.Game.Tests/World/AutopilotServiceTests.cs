/*
 * Runs the bus autopilot in the full Jakarta scene and checks how it serves stops: it pulls into
 * the terminal that ends a trip, passes the one where the trip began, and plays one telolet for a
 * calling crowd. Each test starts through StartInJakarta, finds its stop by object name, places
 * the bus on a lane some way before it, and only then attaches the autopilot with serveStops on.
 * From there the tests just step the host and wait for states in the order they should occur.
 * SaveManager.Start_Location decides which of the two terminal cases applies.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Animation;
using Lintas.Platform.Physics;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

/// <summary>The autopilot serving stops as a driver would: into a terminal's bay at the end of a trip, and a telolet for the children.</summary>
public class AutopilotServiceTests : IDisposable
{
    /// <summary>
    /// Thirty steps a second, so times noted by the tests are only exact to about 0.033 s.
    /// </summary>
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns the first component whose name matches exactly, and throws if there is none, so a
    /// renamed scene object shows up here rather than as a null later.
    /// </summary>
    private static T Named<T>(string name) where T : Component
    {
        foreach (var c in Object.FindObjectsOfType<T>()) if (c.name == name) return c;
        throw new InvalidOperationException("no " + name);
    }

    /// <summary>
    /// Waits in stages, because the bus and the map can exist before the bus has been put at its
    /// spawn point. A test that moved the bus earlier could have its placement overwritten.
    /// </summary>
    private VehicleControllerAndBus StartInJakarta()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && SceneManager.GetSceneByName("Jakarta") is { isLoaded: true }, 60f), "Jakarta and the bus are there");
        var vehicle = BusElementAssistant.Vehicle!;
        // A height above -10 is taken as the sign that the bus has been placed; the UI settings
        // must be applied as well before a test changes anything.
        Assert.True(host.StepUntil(() => vehicle.transform.position.Y > -10f && UIManager.Instance is { SettingsApplied: true }, 20f), "the spawn point placed the bus");
        host.Advance(1f);
        return new(vehicle, BusElementAssistant._Instance!);
    }

    /// <summary>
    /// A record so that callers can deconstruct it into vehicle and bus.
    /// </summary>
    private sealed record VehicleControllerAndBus(Lintas.Platform.Vehicles.VehicleController Vehicle, BusElementAssistant Bus);

    [Fact]
    public void ServingStops_TheBusPullsIntoTheTerminalBay_RidersClimbOutAndWalkToTheGatheringPoint_ThenItDrivesOn()
    {
        var (vehicle, bus) = StartInJakarta();
        // a trip that began in Bandung ends here; six riders aboard
        SaveManager.Start_Location = "Bandung";
        // Set by hand, since the bus has not driven the trip it is supposed to be finishing.
        bus.totalDistance = 150f;
        for (int i = 0; i < 6; i++) BusElementAssistant.SpawnPassenger()!.SitOnBus();
        Assert.Equal(6, BusElementAssistant.TotalPassenger);
        // Seated riders are children of the bus. The list is taken now because it must still hold
        // them after they have climbed out.
        var riders = new List<PassengerBehaviour>(bus.GetComponentsInChildren<PassengerBehaviour>());
        Assert.Equal(6, riders.Count);

        // on the kerb lane 150 m before the terminal, heading for it
        var terminal = Named<TerminalBehaviour>("Terminal terminal-jkt");
        // Horizontal direction of travel past the terminal, at right angles to its forward field;
        // the assert makes sure it agrees with the transform's own forward axis, on which the
        // local Z checks below depend.
        var along = Vector3.Cross(terminal.forward, Vector3.UnitY);
        Assert.True(Vector3.Dot(along, terminal.transform.forward) > 0.99f, "the terminal's frame runs along the road");
        var lane = JakartaLanes.Nearest(terminal.transform.position - along * 150f, along);
        // Set down 0.3 m above the lane so that the wheels do not start inside the road.
        MapManager.Place(vehicle, lane.transform.position + new Vector3(0f, 0.3f, 0f), lane.transform.rotation);
        var pilot = BusAutopilot.Attach(vehicle)!;
        pilot.serveStops = true;
        Assert.True(host.StepUntil(() => pilot.HasRoute, 10f));
        Assert.True(pilot.TerminalsOnRoute >= 1, pilot.Describe());

        Assert.True(host.StepUntil(() => pilot.PullingInto is not null, 30f), "the autopilot heads into the yard");
        Assert.Same(terminal, pilot.PullingInto);
        var box = terminal.GetComponent<BoxCollider>()!;
        var ui = UIManager.Instance!;
        var gathering = terminal.rendevouzPoint!.transform.position;
        Assert.True(host.StepUntil(() => BusElementAssistant.DoorOpen, 60f), $"the bus stops in a bay and opens the door (at {terminal.transform.InverseTransformPoint(vehicle.transform.position)})");
        // In the terminal's frame X runs across the bay and Z along it. The bus may be 1.5 m off
        // the centre line and must stay 6 m inside either end: a box 40 m long centred on 0 would
        // allow Z from -14 to 14.
        var local = terminal.transform.InverseTransformPoint(vehicle.transform.position);
        Assert.InRange(local.X, box.center.X - 1.5f, box.center.X + 1.5f);
        Assert.InRange(local.Z, box.center.Z - box.size.Z * 0.5f + 6f, box.center.Z + box.size.Z * 0.5f - 6f);
        // A dot product of 0.97 allows about 14 degrees off straight.
        Assert.True(Vector3.Dot(vehicle.transform.forward, terminal.transform.forward) > 0.97f, "standing straight in the bay");
        Assert.True(terminal.isInside);
        Assert.Same(ui.resultGO, ui.OpenDialog);

        // riders climb out half a second apart and each walks to the gathering point while the result is up
        var leftAt = new Dictionary<PassengerBehaviour, float>();
        var goneAt = new Dictionary<PassengerBehaviour, float>();
        var closest = riders.ToDictionary(p => p, _ => float.MaxValue);
        // Notes, for each rider, the first time it is seen dropped and the first time it is seen
        // inactive. Distance is only taken while the rider is active, because the position of one
        // put back in the pool says nothing about its walk.
        bool AllGone()
        {
            foreach (var p in riders)
            {
                if (p.isDrop && !leftAt.ContainsKey(p)) leftAt[p] = Time.time;
                if (p.gameObject.activeSelf) closest[p] = MathF.Min(closest[p], Flat(p.transform.position - gathering));
                else if (!goneAt.ContainsKey(p)) goneAt[p] = Time.time;
            }
            return goneAt.Count == riders.Count;
        }
        // The result must stay open on each step until the last rider is gone. The step on which
        // that happens is left out, as the dialog may close from then on.
        Assert.True(host.StepUntil(() => { bool done = AllGone(); if (!done) Assert.Same(ui.resultGO, ui.OpenDialog); return done; }, 60f),
            "everyone climbs out and walks away: " + string.Join(" | ", riders.Select(p => $"{p.transform.position} drop {p.isDrop} to {p.target?.name}")));
        var starts = leftAt.Values.OrderBy(t => t).ToList();
        // Half a second is 15 steps. The range accepts 14 to 17 steps (0.467 to 0.567 s), which
        // leaves room for times being read only once per step.
        for (int i = 1; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], 0.45f, 0.6f);
        foreach (var p in riders) Assert.True(closest[p] < 0.3f, $"a rider went back to the pool {closest[p]:F1} m from the gathering point");

        // the autopilot closes the result as a player continues; the counters drop and the next trip starts here
        Assert.True(host.StepUntil(() => ui.OpenDialog is null, 10f), "the result is closed");
        Assert.Equal(0, BusElementAssistant.TotalPassenger);
        Assert.Equal("0", ui.passengerLabel!.text);
        Assert.Equal("Jakarta", SaveManager.Start_Location);
        Assert.True(host.StepUntil(() => !BusElementAssistant.DoorOpen, 15f), "the door closes");
        Assert.True(host.StepUntil(() => pilot.PullingInto is null, 60f), "and the bus drives out of the yard");
        // Measured again, since the earlier value was taken while the bus stood in the bay.
        local = terminal.transform.InverseTransformPoint(vehicle.transform.position);
        Assert.True(local.Z > box.center.Z + box.size.Z * 0.5f && local.X > 1.5f, $"back on the lane beyond the bays ({local})");
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(host.Warnings, w => w.Contains("BusAutopilot") || w.Contains("Passenger"));
    }

    /// <summary>
    /// The counterpart of the test above: Start_Location is left at Jakarta, so the same terminal
    /// from the same 150 m approach must not be served.
    /// </summary>
    [Fact]
    public void ServingStops_TheTripsStartTerminalIsPassedOnTheLane()
    {
        var (vehicle, _) = StartInJakarta();
        Assert.Equal("Jakarta", SaveManager.Start_Location);
        var terminal = Named<TerminalBehaviour>("Terminal terminal-jkt");
        var along = Vector3.Cross(terminal.forward, Vector3.UnitY);
        var lane = JakartaLanes.Nearest(terminal.transform.position - along * 150f, along);
        MapManager.Place(vehicle, lane.transform.position + new Vector3(0f, 0.3f, 0f), lane.transform.rotation);
        var pilot = BusAutopilot.Attach(vehicle)!;
        pilot.serveStops = true;
        // Local Z of 80 lies well beyond the terminal, so a late turn into the yard would have
        // shown by then.
        Assert.True(host.StepUntil(() => terminal.transform.InverseTransformPoint(vehicle.transform.position).Z > 80f, 60f), "the bus drives past");
        Assert.Null(pilot.PullingInto);
        Assert.False(BusElementAssistant.DoorOpen);
        Assert.Equal(0, UIManager.Instance!.OpenDialog is null ? 0 : 1);
    }

    [Fact]
    public void ServingStops_ACallingCrowdGetsOneTelolet_AndCheersForThePoint()
    {
        var (vehicle, _) = StartInJakarta();
        var crowd = Named<TeloletGroup>("TeloletGroup telolet-jkt");
        // on Jl. Pemuda, 200 m before the children, on their side of the road
        var heading = crowd.transform.forward;
        // Heading is the crowd's own forward, so going back along it gives a start 200 m before
        // the children.
        var lane = JakartaLanes.Nearest(crowd.transform.position - heading * 200f, heading);
        MapManager.Place(vehicle, lane.transform.position + new Vector3(0f, 0.3f, 0f), lane.transform.rotation);
        var pilot = BusAutopilot.Attach(vehicle)!;
        pilot.serveStops = true;
        AIManager._Instance!.maxAI = int.MinValue;
        // The calling has to begin before the bonus is awaited; this separates a crowd that never
        // woke up from an autopilot that did not answer.
        Assert.True(host.StepUntil(() => crowd.isActive, 40f), "the children start calling as the bus comes near");
        Assert.True(host.StepUntil(() => crowd.giveBonus, 40f), "the autopilot plays the telolet for them");
        Assert.Equal(1, BusElementAssistant.TeloletCount);
        Assert.Equal(TeloletGroup.CheerState, crowd.crowdAnim!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Contains(host.Logs, l => l.Message.Contains("telolet for " + crowd.name));
        // past the crowd: one telolet, one point
        Assert.True(host.StepUntil(() => Vector3.Dot(vehicle.transform.position - crowd.transform.position, heading) > 60f, 40f));
        Assert.Equal(1, pilot.TeloletsPlayed);
        Assert.Equal(1, BusElementAssistant.TeloletCount);
    }

    /// <summary>
    /// Length on the ground plane, so a height difference between a rider and the gathering point
    /// does not count: (3, 5, 4) gives 5.
    /// </summary>
    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
