/*
 * Checks GameManager's static events and its timed fine sequence. Most tests attach listeners that
 * append to a journal, call one static operation and compare the journal, so both the set of
 * events and their order are verified. Tests of the staged fine first call MakeHub, which links a
 * GameManager component to a fake bus, and then advance the host clock past the three-second wait.
 * Where ListenToAll is called matters, since only events raised after it reach the journal.
 */
using Lintas.Game.Core;
using Lintas.TestSupport;

namespace Lintas.Game.Tests;

/// <summary>A bus with a camera, a driver figure and a fine scene, recording camera switches.</summary>
internal sealed class FakeTilangBus : MonoBehaviour, ITilangStage
{
    /// <summary>
    /// Holds the camera to return to after the fine; -1 lets a test tell an untouched value from a
    /// remembered index, which starts at 0.
    /// </summary>
    public int camID { get; set; } = -1;
    public int CurrentCameraIndex { get; private set; }
    public readonly List<int> switches = new();
    public GameObject? supirGO { get; set; }
    public GameObject? tilangSceneGO { get; set; }

    public void SwitchCamera(int index)
    {
        CurrentCameraIndex = index;
        switches.Add(index);
    }
}

public class GameManagerTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly List<string> journal = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each entry is the event name, with the text appended for the two traffic events. The
    /// listeners are added to static events, so a second call in one test would journal everything
    /// twice.
    /// </summary>
    private void ListenToAll()
    {
        GameManager.OnTransactionStart += () => journal.Add("TransactionStart");
        GameManager.OnTransactionEnd += () => journal.Add("TransactionEnd");
        GameManager.OnTollPaymentStart += () => journal.Add("TollPaymentStart");
        GameManager.OnTollPaymentEnd += () => journal.Add("TollPaymentEnd");
        GameManager.OnTripStart += () => journal.Add("TripStart");
        GameManager.OnTripEnd += () => journal.Add("TripEnd");
        GameManager.OnTilangStart += () => journal.Add("TilangStart");
        GameManager.OnTilangEnd += () => journal.Add("TilangEnd");
        GameManager.OnEmptyFuelStart += () => journal.Add("EmptyFuelStart");
        GameManager.OnEmptyFuelEnd += () => journal.Add("EmptyFuelEnd");
        GameManager.OnTrafficStuck += t => journal.Add("TrafficStuck:" + t);
        GameManager.OnTrafficEnd += t => journal.Add("TrafficEnd:" + t);
    }

    private (GameManager hub, FakeTilangBus bus) MakeHub()
    {
        var bus = new GameObject("bus").AddComponent<FakeTilangBus>();
        // The bus is moved and turned so that the scene's placement must go through the bus
        // transform; at the origin without rotation, a local offset used as a world position would
        // pass unnoticed.
        bus.transform.position = new Vector3(100, 0, 50);
        bus.transform.rotation = Quaternion.Euler(0, 90, 0);
        bus.supirGO = new GameObject("supir");
        bus.supirGO.transform.SetParent(bus.transform);
        bus.tilangSceneGO = new GameObject("police scene");
        // Inactive and without a parent at first, so a test can see StartTilang activate it.
        bus.tilangSceneGO.SetActive(false);
        var hub = new GameObject("hub").AddComponent<GameManager>();
        // This link gives the hub its stage. StartTilang is static, yet it moves this bus's camera
        // and scene, so the hub has to exist and be linked before the call.
        hub.busElementAssistantInstance = bus;
        return (hub, bus);
    }

    /// <summary>
    /// Every row pairs a static operation with the full journal it must leave. Toll, fuel and fine
    /// operations raise the general transaction event before their own, while trip and traffic
    /// operations raise just one event.
    /// </summary>
    public static TheoryData<string, Action, string[]> Compound => new()
    {
        { "toll start", GameManager.StartTollPayment, ["TransactionStart", "TollPaymentStart"] },
        { "toll paid", GameManager.PaidTollPayment, ["TransactionEnd", "TollPaymentEnd"] },
        { "fuel start", GameManager.StartEmptyFuel, ["TransactionStart", "EmptyFuelStart"] },
        { "fuel end", GameManager.EndEmptyFuel, ["TransactionEnd", "EmptyFuelEnd"] },
        { "trip start", GameManager.StartTrip, ["TripStart"] },
        { "trip end", GameManager.EndTrip, ["TripEnd"] },
        { "tilang end", GameManager.EndTilang, ["TransactionEnd", "TilangEnd"] },
        { "stuck", () => GameManager.StartTrafficStuck("Macet parah!"), ["TrafficStuck:Macet parah!"] },
        { "stuck over", () => GameManager.EndTrafficStuck("Jalan lancar"), ["TrafficEnd:Jalan lancar"] },
    };

    [Theory]
    [MemberData(nameof(Compound))]
    public void Operation_RaisesEventsInOrder(string what, Action operation, string[] expected)
    {
        ListenToAll();
        operation();
        // SequenceEqual fails on a missing, extra or reordered event, and the message prints the
        // row name with the actual journal.
        Assert.True(expected.SequenceEqual(journal), what + ": " + string.Join(",", journal));
    }

    [Fact]
    public void StartTollPayment_RaisesTransactionOnly_WhenNoTollListener()
    {
        // Only the general event gets a listener, so raising the toll event with an empty list
        // must pass silently instead of throwing.
        GameManager.OnTransactionStart += () => journal.Add("TransactionStart");
        GameManager.StartTollPayment();
        Assert.Equal(["TransactionStart"], journal);
    }

    [Fact]
    public void Event_RunsListenerTwice_WhenAddedTwice_AndRemoveTakesOneEntry()
    {
        GameManager.OnTripEventHandler listener = () => journal.Add("trip");
        GameManager.OnTripStart += listener;
        GameManager.OnTripStart += listener;
        GameManager.StartTrip();
        // Two entries give two calls; after one removal the next trip adds a single call, making
        // three in total.
        Assert.Equal(2, journal.Count);
        GameManager.OnTripStart -= listener;
        GameManager.OnTripStart -= () => { }; // no match: harmless
        GameManager.StartTrip();
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void StartTilang_StagesSceneAndAnnouncesFineAfterThreeSeconds()
    {
        var (_, bus) = MakeHub();
        // Camera 1 is made current first so that the later camID of 1 can only come from the
        // camera in use when the fine began.
        bus.SwitchCamera(1);
        ListenToAll();

        GameManager.StartTilang();
        Assert.Equal(["TransactionStart"], journal);
        Assert.Equal(3, bus.CurrentCameraIndex);
        Assert.Equal(1, bus.camID);
        Assert.False(bus.supirGO!.activeSelf);
        var scene = bus.tilangSceneGO!;
        Assert.True(scene.activeSelf);
        Assert.Null(scene.transform.parent);
        // With a yaw of 90 degrees that turns +Z to +X, the local offset (-2, 0, 5.5) from (100,
        // 0, 50) lands at (105.5, 0, 52).
        Assert.True(Vector3.Distance(bus.transform.TransformPoint(new Vector3(-2f, 0f, 5.5f)), scene.transform.position) < 1e-3f);

        // The two advances bracket the delay: silent at 2.9 seconds, announced by 3.1.
        host.Advance(2.9f);
        Assert.DoesNotContain("TilangStart", journal);
        host.Advance(0.2f);
        Assert.Equal(["TransactionStart", "TilangStart"], journal);
    }

    [Fact]
    public void EndTilang_ReturnsCameraActiveWhenFineBegan_EvenAfterDoorRememberedAnother()
    {
        var (_, bus) = MakeHub();
        bus.camID = 0;            // the door remembered the chase view earlier
        bus.SwitchCamera(2);      // the player then went to the far chase
        GameManager.StartTilang();
        // The fine must have been announced before it is ended, and listening starts only
        // afterwards so that the journal holds just the ending.
        host.Advance(3.1f);
        ListenToAll();
        // Added after ListenToAll, so it runs right behind the TransactionEnd entry. It shows that
        // the fine camera, 3, is still active at that moment; the return to camera 2 comes later
        // in EndTilang.
        GameManager.OnTransactionEnd += () => journal.Add("camera " + bus.CurrentCameraIndex);

        GameManager.EndTilang();

        Assert.Equal(2, bus.CurrentCameraIndex);
        Assert.Equal(["TransactionEnd", "camera 3", "TilangEnd"], journal);
        Assert.True(bus.supirGO!.activeSelf);
        Assert.False(bus.tilangSceneGO!.activeSelf);
    }

    [Fact]
    public void StartTilang_AnnouncesAtOnce_WhenNoHub()
    {
        ListenToAll();
        GameManager.StartTilang();
        Assert.Equal(["TransactionStart", "TilangStart"], journal);
        // With no hub there is no scene to stage and nothing to run the wait, so both events come
        // at once and one warning is logged.
        Assert.Single(host.Warnings);
    }

    [Fact]
    public void FineSequence_Stops_WhenHubDestroyed()
    {
        var (hub, _) = MakeHub();
        ListenToAll();
        GameManager.StartTilang();
        Object.Destroy(hub.gameObject);
        // Four seconds is past the three-second delay, so a sequence that outlived its hub would
        // have added TilangStart by now.
        host.Advance(4f);
        Assert.Equal(["TransactionStart"], journal);
        Assert.Null(GameManager._Instance);
    }

    [Fact]
    public void Raise_UsesListAsItStood_WhenListenerUnsubscribesAnother()
    {
        // Declared before first because that lambda captures the variable, not its value, and so
        // removes the listener assigned two lines further down.
        GameManager.OnTripEventHandler? second = null;
        GameManager.OnTripEventHandler first = () => { journal.Add("first"); GameManager.OnTripEnd -= second; };
        second = () => journal.Add("second");
        GameManager.OnTripEnd += first;
        GameManager.OnTripEnd += second;
        GameManager.EndTrip();
        GameManager.EndTrip();
        // During the first EndTrip, second still runs although first has just removed it; the
        // second EndTrip sees the shortened list.
        Assert.Equal(["first", "second", "first"], journal);
    }
}
