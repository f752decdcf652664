/*
 * Tests the roadside zones one at a time: the slow zone's speed polling, the terminal's offer of
 * the door and the end of a trip, the checkpoint's record and the spawn point's placement. Most
 * tests build a bus rig, create the zone through host.Build and call TriggerEnter or TriggerExit
 * directly, so no physics contact is needed. Saved locations and preferences are shared static
 * state that the zones read, so where a case depends on them they are set before the zone is
 * built.
 */
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Tests.Bus;
using Lintas.Game.World;
using Lintas.Platform.Audio;
using Lintas.Platform.Storage;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.Zones;

public class ZoneTests : IDisposable
{
    private readonly TestHost host = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so each starts with its own recorder in the
    /// static library slot.
    /// </summary>
    public ZoneTests() => SoundLibrary.Current = new RecordingSoundLibrary();

    public void Dispose() => host.Dispose();

    private BusRig Bus()
    {
        var rig = BusRig.Make(host, wire: b => b.doorButton = Hidden("door button"));
        // One frame lets the rig finish starting before a test uses it.
        host.Step();
        return rig;
    }

    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        // Starts inactive, so a button found active later must have been shown by the zone.
        go.SetActive(false);
        return go;
    }

    private T Zone<T>() where T : TriggerCheckSpeed, new() => host.Build(() =>
    {
        var z = new GameObject("zone").AddComponent<T>();
        // A half-second interval gives the polling tests round numbers to count.
        z.checkIteration = 0.5f;
        return z;
    });

    [Fact]
    public void SlowZone_ReactsAtOnce_WhenTheBusEntersStanding()
    {
        var rig = Bus();
        var zone = Zone<TriggerCheckSpeed>();
        int stops = 0, drives = 0;
        zone.OnBusStop.AddListener(() => stops++);
        zone.OnBusDrive.AddListener(() => drives++);
        zone.TriggerEnter(rig.Bus.GetComponent<Lintas.Platform.Physics.Collider>()!);
        // The reaction comes within TriggerEnter itself, as no frame has been stepped.
        Assert.Equal((1, 0), (stops, drives));
        // A bus that already stands needs no further checks, so no poll may be left scheduled.
        Assert.False(zone.IsInvoking(nameof(TriggerCheckSpeed.CheckBusSpeed)));
    }

    [Fact]
    public void SlowZone_PollsWhileTooFast_ThenReactsOnce()
    {
        var rig = Bus();
        rig.Cruise.kmh = 40f;
        host.Advance(1f);
        // Confirms that the bus is in gear and moving; otherwise the zone would take the standing
        // branch.
        Assert.True(rig.Vehicle.currentGear > 0);
        var zone = Zone<TriggerCheckSpeed>();
        int stops = 0, drives = 0;
        zone.OnBusStop.AddListener(() => stops++);
        zone.OnBusDrive.AddListener(() => drives++);
        var body = rig.Bus.GetComponent<Lintas.Platform.Physics.Collider>()!;
        zone.TriggerEnter(body);
        // The extra 0.01 s makes sure the poll due at 1.0 s has run despite rounding in the frame
        // times.
        host.Advance(1.01f);
        Assert.Equal((0, 3), (stops, drives)); // at entry, 0.5 s and 1.0 s
        rig.Cruise.kmh = 0f;
        // Two seconds would fit four more polls. One stop and an unchanged drive count show that
        // polling ended with the first stop.
        host.Advance(2f);
        Assert.Equal((1, 3), (stops, drives));
        // A collider without the player's tag must not trigger a reaction, although the bus is
        // standing.
        zone.TriggerEnter(TagCollider.Make("Untagged"));
        Assert.Equal(1, stops);
    }

    [Fact]
    public void SlowZone_StopsPolling_AfterTheBusLeft()
    {
        var rig = Bus();
        rig.Cruise.kmh = 40f;
        host.Advance(1f);
        var zone = Zone<TriggerCheckSpeed>();
        int drives = 0;
        zone.OnBusDrive.AddListener(() => drives++);
        var body = rig.Bus.GetComponent<Lintas.Platform.Physics.Collider>()!;
        zone.TriggerEnter(body);
        // Leaves before the first half-second poll, so the single drive counted is the check made
        // on entry.
        zone.TriggerExit(body);
        host.Advance(3f);
        Assert.Equal(1, drives);
        Assert.False(zone.isInside);
    }

    /// <summary>
    /// The first vector is the bus's forward direction and the second points to the reference.
    /// Facing +Z, right is +X; facing +X, right is -Z. A reference straight ahead counts as neither
    /// side and gives false.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, true)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f, false)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, false)]
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f, true)]
    public void RightSide_NeedsTheReferenceOnTheBussRight(float fx, float fy, float fz, float rx, float ry, float rz, bool right) =>
        Assert.Equal(right, TriggerCheckSpeed.IsRightSide(new Vector3(fx, fy, fz), new Vector3(rx, ry, rz)));

    // the bus faces +Z; a terminal turned by yaw has its reference (+X) on the bus's right at 0 and on its left at 180
    [Theory]
    [InlineData("BDG", "BDG", 99.9f, 0f, false)]
    [InlineData("BDG", "BDG", 100f, 0f, true)]
    [InlineData("BDG", "JKT", 5f, 0f, true)]
    [InlineData("BDG", "JKT", 500f, 180f, false)]
    public void Terminal_OffersTheDoor_OnlyWhereTheTripMayEnd(string map, string startedAt, float shown, float yaw, bool offered)
    {
        var rig = Bus();
        SaveManager.Start_Location = startedAt;
        // The shown distance is 16 times the raw one, so a shown 100 needs 6.25 here and 99.9
        // needs 6.24375, just under the limit.
        rig.Bus.totalDistance = shown / 16f;
        // Built after the start town and distance are set, because the marker's visibility is
        // checked before the bus enters.
        var terminal = host.Build(() =>
        {
            var t = new GameObject("terminal").AddComponent<TerminalBehaviour>();
            t.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
            t.map = map;
            t.instruction = new GameObject("marker");
            return t;
        });
        // the marker follows the refusal: hidden only at the start terminal below 100 units
        Assert.Equal(map != startedAt || shown >= 100f, terminal.instruction!.activeSelf);
        terminal.TriggerEnter(rig.Bus.GetComponent<Lintas.Platform.Physics.Collider>()!);
        // The four cases in order: start terminal just under 100, refused; start terminal at
        // exactly 100, offered; another town after 5, offered; another town facing the wrong way,
        // refused despite the 500.
        Assert.Equal(offered, rig.Bus.doorButton!.activeSelf);
        // Offering the door also hands the terminal's stop event to the bus, so that opening the
        // door raises it. A refusal must leave that link unset.
        Assert.Equal(offered, ReferenceEquals(BusElementAssistant.OnDoorOpen, terminal.OnBusStop));
        if (!offered) Assert.Contains(host.Logs, l => l.Message is "drop di terminal yang sama dibawah 100" or "wrong side");
    }

    [Fact]
    public void Terminal_DoorEndsOneTrip_AndBecomesTheNextStart()
    {
        var rig = Bus();
        SaveManager.Start_Location = "BDG";
        var rendezvous = new GameObject("gather").AddComponent<PassengerWaypoint>();
        var terminal = host.Build(() =>
        {
            var t = new GameObject("terminal").AddComponent<TerminalBehaviour>();
            t.map = "JKT";
            t.rendevouzPoint = rendezvous;
            return t;
        });
        int ends = 0;
        string? startDuringEnd = null;
        // Reads the start town from inside the event, which shows the order of the two writes;
        // afterwards only the final value would be visible.
        GameManager.OnTripEnd += () => { ends++; startDuringEnd = SaveManager.Start_Location; };
        var body = rig.Bus.GetComponent<Lintas.Platform.Physics.Collider>()!;
        terminal.TriggerEnter(body);
        // Entering already publishes the gathering point, before the door is touched.
        Assert.Same(rendezvous, GameManager.terminal);
        // Opens, closes and opens again while the bus stays in the bay; a trip must not end twice
        // on one visit.
        BusElementAssistant.ToggleDoor();
        BusElementAssistant.ToggleDoor();
        BusElementAssistant.ToggleDoor(); // same stop event, listener gone with the first close
        Assert.Equal(1, ends);
        Assert.Equal("", startDuringEnd); // the trip end clears the start before the terminal stores itself
        Assert.Equal("JKT", SaveManager.Start_Location);
        // Leaving the bay takes the door button away again.
        terminal.TriggerExit(body);
        Assert.False(rig.Bus.doorButton!.activeSelf);
    }

    [Fact]
    public void CheckPoint_RecordsTheTown_ForThePlayerOnly()
    {
        var cp = host.Build(() => new GameObject("cp").AddComponent<CheckPoint>());
        cp.map = "Cirebon";
        int entered = 0;
        cp.OnPlayerEnter.AddListener(() => entered++);
        cp.TriggerEnter(TagCollider.Make("Untagged", "car"));
        // "Bandung" is the value before any checkpoint has recorded one, so the untagged car
        // changed nothing.
        Assert.Equal("Bandung", SaveManager.LastMap);
        cp.TriggerEnter(TagCollider.Make("Player"));
        // One event in total: the car raised none and the player raised one.
        Assert.Equal(("Cirebon", 1), (SaveManager.LastMap, entered));
    }

    [Theory]
    [InlineData("BDG", false, true)]
    [InlineData("BDG", true, false)]
    [InlineData("JKT", false, false)]
    public void SpawnPoint_PlacesANewGame_InTheStartTownOnly(string startCity, bool savedTrip, bool places)
    {
        var rig = Bus();
        // The spawn point keeps its default town, which matches "BDG". The cases are a match, a
        // match overruled by a saved position, and a different start town.
        PreferenceStore.Current.SetString(MapManager.StartCityKey, startCity);
        if (savedTrip) SaveManager.LastPosition = new Vector3(1f, 2f, 3f);
        var where = new Vector3(300f, 0f, 20f);
        // Preference and saved position come first because no frame is stepped after this: the
        // spawn point acts while it is being built.
        host.Build(() =>
        {
            var sp = new GameObject("spawn");
            // The transform is set before the component is added, so the point is in place when it
            // wakes.
            sp.transform.SetPositionAndRotation(where, Quaternion.Euler(0f, -90f, 0f));
            return sp.AddComponent<SpawnPoint>();
        });
        Assert.Equal(places, rig.Bus.transform.position == where);
        // Placing the bus also makes this town the trip's start; otherwise the start stays blank.
        Assert.Equal(places ? "BDG" : "", SaveManager.Start_Location);
    }
}
