/*
 * Follows a trip's numbers on the small bus from BusRig: distance, fuel, bonuses, seats, the empty
 * tank, the end of a trip and resuming a saved one. Cruise supplies the speed, and results are
 * read through static members of BusElementAssistant that report on the current bus. Saved
 * settings such as body and fuel are written before the bus is made, while values poked in by hand
 * are set afterwards. Trip events come from static events on GameManager.
 */
using Lintas.Game.Content;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Platform.Audio;
using Lintas.Platform.Storage;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.Bus;

public class BusTripTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly RecordingSoundLibrary sounds = new();

    public BusTripTests() => SoundLibrary.Current = sounds;

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(60f, 1f, 7f)]
    public void Driving_IntegratesDistanceAndFuel_OverOneMinute(float kmh, float rawKm, float burnt)
    {
        var rig = BusRig.Make(host);
        host.Step();
        // Read after the first step, once the bus has taken its saved fuel.
        float start = BusElementAssistant.Fuel;
        rig.Cruise.kmh = kmh;
        host.Advance(60f);
        Assert.Equal(kmh, rig.Vehicle.speed, 2);
        Assert.Equal(rawKm, BusElementAssistant.Distance, 2);
        // One minute at 60 km/h is 1 km raw. The total shown is 16 times that, 16, and 7 units of
        // fuel are burnt. A standing bus burns none.
        Assert.Equal(rawKm * 16f, BusElementAssistant.TotalDistance, 1);
        Assert.Equal(burnt, start - BusElementAssistant.Fuel, 1);
    }

    [Fact]
    public void Start_ReadsSavedFuel_AndFreshGameHas100InA65Tank()
    {
        var rig = BusRig.Make(host);
        host.Step(2);
        Assert.Equal(100f, BusElementAssistant.Fuel);
        Assert.Equal(65f, BusElementAssistant.MaxFuel);
        Assert.False(rig.Bus.emergency); // the hazard lights start off
    }

    [Theory]
    [InlineData(12.99f, 10, 3, true, 2, 129, 1050, 200)]
    [InlineData(12.99f, 10, 3, false, 0, 129, 675, 0)]
    [InlineData(100f, 7, 0, false, 1, 700, 0, 100)]
    public void Bonuses_FollowCountersAndBody(float shown, int perUnit, int seated, bool sdd, int telolet, int distanceBonus, int passengerBonus, int teloletBonus)
    {
        SaveManager.IsSDD = sdd;
        var rig = BusRig.Make(host);
        rig.Bus.bonusDistance = perUnit;
        // The field holds raw distance, so the shown figure is divided by 16 first. The bonus
        // drops fractions: 12.99 × 10 = 129.9 pays 129.
        rig.Bus.totalDistance = shown / 16f;
        rig.Seat(seated);
        BusElementAssistant.IncreaseTeloletScore(telolet);
        Assert.Equal(distanceBonus, BusElementAssistant.DistanceBonus);
        // Three seated pay 3 × 350 = 1050 on the SDD body and 3 × 225 = 675 on the other. Each
        // telolet point is worth 100.
        Assert.Equal(passengerBonus, BusElementAssistant.PassengerBonus);
        Assert.Equal(teloletBonus, BusElementAssistant.TeloletBonus);
        Assert.Equal(seated, BusElementAssistant.TotalPassenger);
    }

    [Fact]
    public void TripStart_ZeroesCountersAndFreesSeats()
    {
        var rig = BusRig.Make(host);
        rig.Bus.totalDistance = 3f;
        rig.Seat(5);
        BusElementAssistant.IncreaseTeloletScore(2);
        GameManager.StartTrip();
        // The list of free seats returns to the full 40, although a plain body hands out only 32
        // of them.
        Assert.Equal((0f, 0, 0, 40), (BusElementAssistant.Distance, BusElementAssistant.TeloletCount, BusElementAssistant.TotalPassenger, rig.Seats.availableChairs.Count));
    }

    [Theory]
    [InlineData(false, false, 32)]
    [InlineData(false, true, 40)]
    [InlineData(true, false, 29)]
    public void Seats_HoldBackByBody(bool sdd, bool upgraded, int capacity)
    {
        // Of the rig's 40 seats the plain body holds back 8, leaving 32; the upgraded one holds
        // back none, and the SDD body 11, leaving 29.
        SaveManager.IsSDD = sdd;
        SaveManager.SHD_Upgraded = upgraded;
        var rig = BusRig.Make(host);
        Assert.Equal(capacity, rig.Seats.Total);
        int seated = 0;
        while (BusElementAssistant.Chair() is not null) seated++;
        // Seats are taken until Chair returns null, so the capacity reported and the number really
        // handed out are checked against each other.
        Assert.Equal(capacity, seated);
        Assert.False(BusElementAssistant.ChairAvailable);
    }

    [Fact]
    public void EmptyTank_RaisesOnce_AndStopsBurning()
    {
        var rig = BusRig.Make(host);
        int raised = 0;
        GameManager.OnEmptyFuelStart += () => raised++;
        host.Step();
        // Set after the first step, which would otherwise replace it with the saved fuel. At 7
        // units a minute this lasts about a tenth of a second.
        BusElementAssistant.Fuel = 0.01f;
        rig.Cruise.kmh = 60f;
        host.Advance(10f);
        float after = BusElementAssistant.Fuel;
        host.Advance(2f);
        Assert.Equal(1, raised);
        // The step that empties the tank may go slightly below zero. Burning then stops, so the
        // value must stay the same over the next two seconds.
        Assert.True(after <= 0f && after > -0.01f);
        Assert.Equal(after, BusElementAssistant.Fuel);
        Assert.Equal(1, sounds.Played.Count(p => p.Name == "Empty_Fuel"));
        // Distance keeps counting on an empty tank, since Cruise still moves the body.
        Assert.True(BusElementAssistant.Distance > 0.1f);
    }

    [Fact]
    public void Start_WithEmptyTank_AnnouncesItOnce()
    {
        SaveManager.Fuel = 0f;
        int raised = 0;
        // Subscribed before the bus is made, because an empty tank is announced as the bus starts
        // up. The 30 frames that follow would reveal a repeat.
        GameManager.OnEmptyFuelStart += () => raised++;
        var rig = BusRig.Make(host, wire: b => b.fuelImg = new GameObject("gauge").AddComponent<Lintas.Platform.UI.Image>());
        host.Step(30);
        Assert.Equal(1, raised);
        Assert.Equal(0f, rig.Bus.fuelImg!.fillAmount);
    }

    [Fact]
    public void TripEnd_LetsPassengersOffEveryHalfSecond_AndDeletesLastSession()
    {
        var rig = BusRig.Make(host);
        var riders = new List<FakePassenger>();
        for (int i = 0; i < 4; i++)
        {
            var p = new GameObject("p" + i).AddComponent<FakePassenger>();
            p.SitOnBus();
            riders.Add(p);
        }
        // The session keys are written first so that their absence afterwards proves a deletion.
        foreach (var key in new[] { SaveManager.LAST_POS, SaveManager.LAST_DISTANCE, SaveManager.START_SESSION }) SaveStore.Current.Save(1, key);
        host.Step();
        int seenAtEnd = -1;
        GameManager.OnTripEnd += () => seenAtEnd = BusElementAssistant.TotalPassenger;
        float t0 = Time.time;
        GameManager.EndTrip();
        // Listeners of OnTripEnd still see the full count, so a passenger bonus can be worked out
        // before anyone gets off.
        Assert.Equal(4, seenAtEnd);
        Assert.False(SaveStore.Current.Exists(SaveManager.LAST_POS) || SaveStore.Current.Exists(SaveManager.LAST_DISTANCE) || SaveStore.Current.Exists(SaveManager.START_SESSION));
        // The four leave at 0.5, 1.0, 1.5 and 2.0 s, all within 2.2 s. Each may be up to one frame
        // late, which the range below allows.
        host.Advance(2.2f);
        var offsets = riders.Select(r => r.leftAt - t0).Order().ToArray(); // hierarchy order follows the seats taken
        for (int i = 0; i < 4; i++) Assert.InRange(offsets[i], 0.5f * (i + 1) - 0.001f, 0.5f * (i + 1) + host.FrameTime + 0.001f);
    }

    [Fact]
    public void QuitMidTrip_ThenResume_RestoresPlaceCountersAndFittingPassengers()
    {
        var rig = BusRig.Make(host, seats: 10); // plain SHD: 2 seats for passengers
        host.Step();
        var place = new Vector3(120f, 1f, -40f);
        var turn = Quaternion.Euler(0f, 90f, 0f);
        BusElementAssistant.SpawnBus(place, turn);
        rig.Bus.totalDistance = 2.5f;
        BusElementAssistant.IncreaseTeloletScore(3);
        rig.Seat(2);
        // Removing the bus stands for quitting in mid-trip: no save is called for here, yet place
        // and counters must come back. The step after it lets the destruction finish before a new
        // bus is made.
        rig.Bus.gameObject.SetActive(false);
        Object.Destroy(rig.Bus.gameObject);
        host.Step();
        // More than the body can seat: 5 saved against 2 seats. Two are seated, and the other
        // three are reported in a single log entry.
        SaveStore.Current.Save(5, SaveManager.LAST_PASSENGER); // e.g. saved on a larger body

        var again = BusRig.Make(host, seats: 10);
        host.Step();
        host.Build(() => Lintas.Game.Tests.Stops.StopRig.People(2));
        BusElementAssistant.ContinueLastSession();
        // Counts passengers actually placed under the seats, so the counter below cannot be right
        // on its own.
        int spawned = again.Seats.GetComponentsInChildren<PassengerBehaviour>().Length;

        Assert.Equal(place, again.Bus.transform.position);
        Assert.True(Quaternion.Dot(turn, again.Bus.transform.rotation) > 0.9999f);
        Assert.Equal(2.5f, BusElementAssistant.Distance);
        Assert.Equal(3, BusElementAssistant.TeloletCount);
        Assert.Equal(2, BusElementAssistant.TotalPassenger);
        Assert.Equal(2, spawned);
        Assert.Single(host.Logs, l => l.Message.Contains("find no seat"));
    }

    [Fact]
    public void Resume_WithoutCounters_ReadsZero()
    {
        // Only the position is saved. The missing counters must read as zero and replace the 9
        // already on the running bus, not leave it standing.
        SaveManager.LastPosition = new Vector3(5f, 0f, 5f);
        var rig = BusRig.Make(host);
        host.Step();
        rig.Bus.totalDistance = 9f;
        BusElementAssistant.ContinueLastSession();
        Assert.Equal((0f, 0, 0), (BusElementAssistant.Distance, BusElementAssistant.TeloletCount, BusElementAssistant.TotalPassenger));
        Assert.Equal(new Vector3(5f, 0f, 5f), rig.Bus.transform.position);
    }
}
