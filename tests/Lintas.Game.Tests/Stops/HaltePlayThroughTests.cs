/*
 * Plays a bus stop through in the real driving scene, with the bus, the Jakarta map and the
 * waiting passengers all loaded as in the game. Each test waits for the scene, puts the bus on the
 * kerb lane 60 m before the first stop and lets the autopilot drive it in. One test then brakes
 * and works the door by hand and goes on to the terminal, where the riders leave; the other leaves
 * the whole stop to the autopilot. Nearly every step waits on a condition with a time limit,
 * because loading, driving and walking take a varying number of frames.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Stops;

public class HaltePlayThroughTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns the first component whose object has this name, and throws when there is none, so a
    /// renamed or unloaded object fails here with its name and not later as a null.
    /// </summary>
    private static T Named<T>(string name) where T : Component
    {
        foreach (var c in Object.FindObjectsOfType<T>()) if (c.name == name) return c;
        throw new InvalidOperationException("no " + name);
    }

    [Fact]
    public void RealBus_StopsAtAJakartaHalte_PassengersBoardAndSit_ThenLeaveAtTheTerminal()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        // The bus and the Jakarta scene are waited for together, since the stop looked up below
        // needs the map and not just the vehicle.
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && SceneManager.GetSceneByName("Jakarta") is { isLoaded: true }, 60f), "Jakarta and the bus are there");
        var vehicle = BusElementAssistant.Vehicle!;
        var bus = BusElementAssistant._Instance!;
        // The vehicle can exist before it has been put on the road, so its height is what tells
        // that the placing has happened.
        Assert.True(host.StepUntil(() => vehicle.transform.position.Y > -10f, 10f), "the spawn point placed the bus");
        host.Advance(2f);

        // onto the kerb lane 60 m before the first stop, and let the autopilot drive it there
        var halte = Named<HalteBehaviour>("Halte halte-jkt-1");
        // The cross product of the stop's two directions points along the road in the direction of
        // travel. Swapping the operands would flip it and put the start 60 m past the stop.
        var road = Vector3.Cross(halte.forward, halte.transform.forward);
        var lane = JakartaLanes.Nearest(halte.transform.position - road * 60f, road);
        MapManager.Place(vehicle, lane.transform.position + new Vector3(0f, 0.3f, 0f), lane.transform.rotation);
        var pilot = BusAutopilot.Attach(vehicle)!;
        Assert.True(host.StepUntil(() => halte.spawnedNPC.Count > 0, 5f), "the stop fills as the bus approaches");
        // A copy, so the checks below follow these same passengers whatever the stop does to its
        // own list.
        var waiting = new List<PassengerBehaviour>(halte.spawnedNPC);
        Assert.InRange(waiting.Count, 2, 5);
        // The dot product is the bus's signed distance along the road from the stop: about -60 at
        // the start, 0 level with it. Above -2 means less than 2 m short, or already past.
        Assert.True(host.StepUntil(() => halte.isInside && Vector3.Dot(vehicle.transform.position - halte.transform.position, road) > -2f, 40f), "the bus reaches the stop");

        // the driver brakes to a stop beside the shelter
        pilot.enabled = false;
        vehicle.canControl = false;
        vehicle.brakeInput = 1f;
        Assert.True(host.StepUntil(() => bus.doorButton!.activeSelf, 15f), $"the door is offered (gear {vehicle.currentGear}, {vehicle.speed:F1} km/h)");
        BusElementAssistant.ToggleDoor();
        var kernek = bus.GetComponentInChildren<KernekBehaviour>()!;
        // A passenger who sat down and one who refused both have isWalk false, so this ends the
        // wait for either; IsOnBus then tells them apart.
        Assert.True(host.StepUntil(() => waiting.TrueForAll(p => !p.isWalk), 60f),
            "everyone has boarded or stayed: " + string.Join(" | ", waiting.ConvertAll(p => $"{p.transform.position} walk {p.isWalk} clear {p.canWalk} to {p.target?.name}")));
        var seated = waiting.FindAll(p => p.IsOnBus);
        Assert.NotEmpty(seated);
        foreach (var p in seated) Assert.Contains(p.transform.parent!, bus.chairs!.chairs);
        Assert.Equal(seated.Count, BusElementAssistant.TotalPassenger);
        Assert.Equal(seated.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), UIManager.Instance!.passengerLabel!.text);
        // The current state's name is turned back into its index in clipName, as DownAnimation is
        // an index and not a name.
        Assert.Equal(KernekBehaviour.DownAnimation, Array.IndexOf(kernek.anim!.clipName, kernek.anim.anim!.GetCurrentAnimatorStateInfo(0).name));
        BusElementAssistant.ToggleDoor();
        // The door is closed again, and the kernek has to finish his way back before the bus is
        // moved from under him.
        Assert.True(host.StepUntil(() => !kernek.canMove, 5f));

        // the terminal: far enough from where the trip began, door opened in the bay
        bus.totalDistance = 10f;
        var terminal = Named<TerminalBehaviour>("Terminal terminal-jkt");
        var bay = terminal.transform.Find("Bay_1")!;
        // (towed there, so the stop's zone lets go of the bus before the terminal's takes it)
        MapManager.Place(vehicle, bay.position + new Vector3(0f, 40f, -60f), bay.rotation);
        // Without steps between the two placements only the final position would be seen, and the
        // bus would never count as outside both zones.
        host.Step(3);
        MapManager.Place(vehicle, bay.position + new Vector3(0f, 0.3f, 0f), bay.rotation);
        vehicle.canControl = true;
        vehicle.brakeInput = 1f;
        Assert.True(host.StepUntil(() => bus.doorButton!.activeSelf, 15f), "the terminal offers the door: " + string.Join(" / ", host.Logs.FindAll(l => l.Message.Contains("side") || l.Message.Contains("terminal")).ConvertAll(l => l.Message)) + $" inside {terminal.isInside} gear {vehicle.currentGear}");
        BusElementAssistant.ToggleDoor();
        // An inactive object is the sign that a rider has arrived and gone back to the pool.
        Assert.True(host.StepUntil(() => seated.TrueForAll(p => !p.gameObject.activeSelf), 60f),
            "every rider walks to the gathering point: " + string.Join(" | ", seated.ConvertAll(p => $"{p.transform.position} drop {p.isDrop} to {p.target?.name}")));
        // closing the result starts the next trip with every seat free, and the counters say so
        UIManager.Instance!.CloseResult();
        // Read with no step after CloseResult, so the counter and its label must be reset within
        // that call.
        Assert.Equal(0, BusElementAssistant.TotalPassenger);
        Assert.Equal("0", UIManager.Instance.passengerLabel!.text);
        // Covers the log of the whole trip, so an error during loading or driving fails the test
        // as well.
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(host.Warnings, w => w.Contains("Passenger") || w.Contains("Kernek") || w.Contains("Halte"));
    }

    [Fact]
    public void Autopilot_ServingStops_StandsAtTheHalte_OpensTheDoor_WaitsForTheRiders_AndDrivesOn()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && SceneManager.GetSceneByName("Jakarta") is { isLoaded: true }, 60f));
        var vehicle = BusElementAssistant.Vehicle!;
        Assert.True(host.StepUntil(() => vehicle.transform.position.Y > -10f, 10f));
        host.Advance(2f);
        var halte = Named<HalteBehaviour>("Halte halte-jkt-1");
        var road = Vector3.Cross(halte.forward, halte.transform.forward);
        var lane = JakartaLanes.Nearest(halte.transform.position - road * 60f, road);
        MapManager.Place(vehicle, lane.transform.position + new Vector3(0f, 0.3f, 0f), lane.transform.rotation);
        var pilot = BusAutopilot.Attach(vehicle)!;
        // With this set the pilot stops, opens and closes the door itself; the test only watches.
        pilot.serveStops = true;
        Assert.True(host.StepUntil(() => BusElementAssistant.DoorOpen, 60f), "the autopilot stops in the zone and opens the door");
        Assert.True(halte.isInside);
        var riders = new List<PassengerBehaviour>(halte.spawnedNPC);
        Assert.True(host.StepUntil(() => !BusElementAssistant.DoorOpen, 60f), "the door closes again");
        // Checked as soon as the door is seen closed, which is what shows that the pilot waited
        // for the last walker.
        Assert.True(riders.TrueForAll(p => !p.isWalk), "nobody is left walking to a closed door");
        Assert.True(BusElementAssistant.TotalPassenger > 0, "riders came aboard");
        // Measured from where the bus stood when the door closed, so the approach to the stop does
        // not count towards the 20 m.
        var at = vehicle.transform.position;
        Assert.True(host.StepUntil(() => Vector3.Distance(vehicle.transform.position, at) > 20f, 20f), "and the bus drives on");
    }
}
