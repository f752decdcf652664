using Lintas.Game.Content;
using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

/// <summary>Quitting mid-trip and starting again, played on the factory bus in the game scene on the real maps.</summary>
public class ResumeTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    /// <summary>A lane point of the map's first road and the heading along it.</summary>
    private static (Vector3 Position, Quaternion Heading) LanePlace(string map, float distance)
    {
        var road = new RoadNetwork(MapLoader.LoadByName(map).Map!).Roads[0];
        var t = road.Path.TangentAt(distance);
        t.Y = 0f;
        return (road.Path.OffsetPoint(distance, road.LaneOffset(0, true)) + new Vector3(0f, 0.3f, 0f), Quaternion.LookRotation(Vector3.Normalize(t)));
    }

    private VehicleController StartGame()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null, 20f), "the game scene brings the bus");
        return BusElementAssistant.Vehicle!;
    }

    /// <summary>Runs until the placed bus has been let go and has had time to settle.</summary>
    private void Settle(VehicleController bus)
    {
        Assert.True(host.StepUntil(() => BusElementAssistant.Spawned && bus.body is { isKinematic: false }, 60f),
            $"the bus is let go (at {bus.transform.position}, scenes {string.Join(",", MapManager.loadedMap)})");
        host.Advance(4f);
    }

    private static void AssertStandsOnTheRoad(VehicleController bus, Vector3 place, float heightTolerance = 1.5f)
    {
        var at = bus.transform.position;
        Assert.True(Vector3.Dot(bus.transform.up, Vector3.UnitY) > 0.99f, $"the bus stands upright (up {bus.transform.up})");
        Assert.True(bus.body!.velocity.Length() < 0.3f, $"the bus is at rest ({bus.body.velocity})");
        Assert.True(new Vector2(at.X - place.X, at.Z - place.Z).Length() < 1.5f, $"the bus stands where it was saved ({at}, saved {place})");
        Assert.InRange(at.Y - place.Y, -heightTolerance, heightTolerance);
        Assert.True(Physics.Raycast(at + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var hit, 3f, ~(1 << bus.gameObject.layer), QueryTriggerInteraction.Ignore),
            "there is road under the wheels");
        Assert.True(at.Y - hit.point.Y < 1f, $"the wheels are on the road ({at.Y - hit.point.Y:F2} m above it)");
    }

    // every town and a connection road; the start city stays Jakarta and the bus was saved on its roof
    [Theory]
    [InlineData("Jakarta")]
    [InlineData("Bandung")]
    [InlineData("Cirebon")]
    [InlineData("Semarang")]
    [InlineData("Yogyakarta")]
    [InlineData("JKT-CRB")]
    [InlineData("CRB-SMG")]
    public void SavedTrip_ResumesInTheMapThatHoldsIt_UprightAtRestOnTheRoad(string map)
    {
        var (place, heading) = LanePlace(map, 60f);
        SaveManager.LastPosition = place;
        SaveManager.LastRotation = heading * Quaternion.Euler(0f, 0f, 180f);
        SaveManager.LastMap = "Jakarta";
        SaveStore.Current.Save(7, SaveManager.LAST_TELOLET);
        PreferenceStore.Current.SetString(MapManager.StartCityKey, "Jakarta");

        var bus = StartGame();
        Settle(bus);

        Assert.Equal(map, MapManager.loadedMap[0]);
        AssertStandsOnTheRoad(bus, place);
        Assert.True(Quaternion.Angle(heading, bus.transform.rotation) < 5f, "the bus keeps its heading");
        Assert.Equal(7, BusElementAssistant.TeloletCount);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    // where the road to Cirebon leaves Jakarta: the ground is the connection road's, which Jakarta's zone asks for
    // only once the placed bus stands in it
    [Fact]
    public void SavedWhereAConnectionRoadLeavesTheTown_TheBusWaitsForThatRoad()
    {
        var place = new Vector3(-224.6f, 0f, 183.7f);
        SaveManager.LastPosition = place;
        SaveManager.LastRotation = new Quaternion(0f, 0.67447495f, 0f, 0.73829776f);
        SaveManager.LastMap = "Jakarta";
        var bus = StartGame();
        Settle(bus);
        Assert.Contains("JKT-CRB", MapManager.loadedMap);
        AssertStandsOnTheRoad(bus, place);
        Assert.DoesNotContain(host.Logs, l => l.Message.Contains("no road came up"));
    }

    [Fact]
    public void PlayEscPlay_AFlippedBusIsSavedUpright_AndTheTowPutsItOnTheNearestLane()
    {
        var bus = StartGame();
        Settle(bus);
        // roll the bus onto its roof, then Esc to Home: the saved pose keeps only the heading
        var body = bus.body!;
        var flipped = body.rotation * Quaternion.Euler(0f, 0f, 180f);
        body.position += new Vector3(0f, 5f, 0f);
        body.rotation = flipped;
        host.Advance(4f);
        Assert.True(Vector3.Dot(bus.transform.up, Vector3.UnitY) < -0.9f, "the bus lies on its roof");
        SceneManager.LoadScene(HomeScene.SceneName);
        // the game scene goes once the roads still streaming in have arrived
        Assert.True(host.StepUntil(() => BusElementAssistant._Instance is null, 30f), "Home replaces the game scene");
        Assert.True(SaveStore.Current.Exists(SaveManager.LAST_POS), "Esc saved the trip");
        Assert.True(Vector3.Dot(SaveManager.LastRotation * Vector3.UnitY, Vector3.UnitY) > 0.999f, $"saved {SaveManager.LastRotation}");
        var saved = SaveManager.LastPosition;

        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null, 20f));
        bus = BusElementAssistant.Vehicle!;
        Settle(bus);
        // saved a roof's height up: it stands on its wheels below that
        AssertStandsOnTheRoad(bus, saved, heightTolerance: 5f);

        // flipped again and towed: upright on the lane nearest the saved place, at rest
        body = bus.body!;
        body.rotation = body.rotation * Quaternion.Euler(0f, 0f, 180f);
        body.position += new Vector3(0f, 2f, 0f);
        MapManager._Instance!.MoveBusPosition();
        Assert.True(SavedPlace.TryNearestLane(saved, SaveManager.LastRotation, out var lane, out _));
        Settle(bus);
        AssertStandsOnTheRoad(bus, lane);
    }

    [Fact]
    public void DrivingBackIntoTheStartTown_NeverMovesThePlacedBus_NorItsStartLocation()
    {
        var bus = StartGame();
        Settle(bus);
        Assert.Equal("Jakarta", SaveManager.Start_Location);
        // the trip now runs from Cirebon; the bus stands on the road to Cirebon when Jakarta streams in again
        SaveManager.Start_Location = "Cirebon";
        Assert.True(host.StepUntil(() => SceneManager.GetSceneByName("JKT-CRB") is { isLoaded: true }, 30f));
        var (place, heading) = LanePlace("JKT-CRB", 900f);
        MapManager._Instance!.PlaceAndSettle(bus, place, heading);
        Settle(bus);
        AssertStandsOnTheRoad(bus, place);
        MapManager.RemoveScene("Jakarta");
        host.Advance(1f);
        Assert.DoesNotContain("Jakarta", MapManager.loadedMap);
        var before = bus.transform.position;
        MapManager.AddScene("Jakarta", false);
        Assert.True(host.StepUntil(() => SceneManager.GetSceneByName("Jakarta") is { isLoaded: true }, 30f));
        host.Advance(2f);

        Assert.True(Vector3.Distance(before, bus.transform.position) < 1f, $"the bus stayed ({before} -> {bus.transform.position})");
        Assert.Equal("Cirebon", SaveManager.Start_Location);
    }

    [Fact]
    public void StartTerminalMarker_IsHiddenInANewGame_UntilTheBusHasShownOneHundredUnits()
    {
        var bus = StartGame();
        Settle(bus);
        var terminal = Object.FindObjectsOfType<TerminalBehaviour>().Single(t => t.map == "Jakarta" && t.instruction is not null);
        Assert.False(terminal.instruction!.activeSelf, "the start terminal refuses a stop, so it shows no marker");
        Assert.True(terminal.RefusesStop);

        BusElementAssistant._Instance!.totalDistance = 100f / BusElementAssistant.DistanceScale;
        host.Step();
        Assert.True(terminal.instruction.activeSelf);
        Assert.False(terminal.RefusesStop);
    }
}
