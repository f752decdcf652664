/*
 * Covers how MapManager picks the start town, restores a saved trip, adds and removes maps, and
 * tows the bus. TownSet supplies light scenes whose builds and copies can be counted, and only the
 * tow test registers the real maps. Loads finish while the host steps, so the tests advance time
 * between a request and its check, or leave that out on purpose to catch a scene still loading.
 * Preferences and saved places are written before the manager is created, because it acts on them
 * as it starts.
 */
using Lintas.Game.Core;
using Lintas.Game.Traffic;
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

public class MapManagerTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    private BusElementAssistant Bus() => host.Build(() =>
    {
        var go = new GameObject("bus") { tag = "Player" };
        // Far below the places used in the tests, so a bus that was never moved cannot be taken
        // for one that was.
        go.transform.position = new Vector3(0f, -50f, 0f);
        go.AddComponent<BoxCollider>();
        // A kinematic body is not pulled down by gravity, so a change of position comes from the
        // code under test.
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<VehicleController>();
        return go.AddComponent<BusElementAssistant>();
    });

    [Theory]
    [InlineData(null, "Jakarta", false)]
    [InlineData("Bandung", "Bandung", false)]
    [InlineData("Atlantis", "Jakarta", true)]
    [InlineData("Essential", "Jakarta", true)] // a registered scene that is not a town
    public void StartTown_ComesFromStartCity_UnknownFallsBackToJakarta(string? stored, string expected, bool warned)
    {
        var towns = new TownSet("Jakarta", "Bandung");
        SceneRegistry.Register("Essential", 3, _ => { });
        if (stored is not null) PreferenceStore.Current.SetString(MapManager.StartCityKey, stored);

        TownSet.Manager(host, loadMap: true);
        Assert.True(host.StepUntil(() => TownSet.Copies(expected) == 1, 2f));

        Assert.Equal(expected, MapManager.StartMap);
        Assert.Equal([expected], MapManager.loadedMap);
        // One build in all: the fallback must not first build another town or load Jakarta twice.
        Assert.Equal(1, towns.Builds.Values.Sum());
        Assert.Equal(warned, host.Warnings.Any(w => w.Contains("is not a known town") && w.Contains(stored ?? "")));
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 1)] // a connection load started meanwhile does not cancel the restore
    public void StartTown_RestoresSavedTrip_OneFrameAfterItLoads(bool saved, bool connectionToo, int expectedCalls)
    {
        new TownSet("Jakarta", "JKT-BDG");
        var savedAt = new Vector3(5f, 0f, 9f);
        if (saved)
        {
            SaveManager.LastPosition = savedAt;
            SaveStore.Current.Save(4, SaveManager.LAST_TELOLET);
        }
        var bus = Bus();
        int loadedAt = -1;
        // Subscribed before the manager exists, so the frame in which the town arrives cannot be
        // missed.
        SceneManager.sceneLoaded += (s, _) => { if (s.name == "Jakarta") loadedAt = Time.frameCount; };

        TownSet.Manager(host, loadMap: true);
        if (connectionToo) MapManager.AddScene("JKT-BDG", false);
        // Stops on the frame in which Jakarta has loaded, so the loop below starts its checks on
        // that very frame.
        host.StepUntil(() => loadedAt >= 0, 2f);
        var resumedAt = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            // The position is looked at before stepping: the first pass sees the load frame and
            // the second the frame after it, where the restore is due. The list takes one entry at
            // most, so its count tells whether the trip was restored, not how often.
            if (bus.transform.position == savedAt && resumedAt.Count == 0) resumedAt.Add(Time.frameCount);
            host.Step();
        }

        Assert.Equal(expectedCalls, resumedAt.Count);
        Assert.Equal(saved ? 4 : 0, BusElementAssistant.TeloletCount);
        if (expectedCalls > 0) Assert.Equal(loadedAt + 1, resumedAt[0]);
    }

    [Fact]
    public void AddScene_TwiceOrRemovedWhileLoading_KeepsOneCopyAndTheListTrue()
    {
        var towns = new TownSet("Jakarta", "JKT-BDG");
        TownSet.Manager(host, loadMap: false);

        MapManager.AddScene("JKT-BDG", false);
        MapManager.AddScene("JKT-BDG", false);
        host.Advance(0.5f);
        // The build count shows that the second request never ran the builder; a count of copies
        // alone would also pass if a duplicate had been built and thrown away.
        Assert.Equal(1, towns.BuildsOf("JKT-BDG"));
        Assert.Equal(1, TownSet.Copies("JKT-BDG"));

        MapManager.RemoveScene("JKT-BDG");
        host.Advance(0.2f);
        Assert.Equal(0, TownSet.Copies("JKT-BDG"));
        Assert.Empty(MapManager.loadedMap);

        // removed while still loading: it goes once it arrives; wanted again meanwhile: one load, kept
        MapManager.AddScene("Jakarta", false);
        MapManager.RemoveScene("Jakarta");
        host.Advance(0.5f);
        Assert.Equal(0, TownSet.Copies("Jakarta"));
        MapManager.AddScene("Jakarta", false);
        MapManager.RemoveScene("Jakarta");
        // No frame passes between the three calls, so the removal is still pending when the town
        // is wanted again and has to be withdrawn.
        MapManager.AddScene("Jakarta", false);
        host.Advance(0.5f);
        Assert.Equal(1, TownSet.Copies("Jakarta"));
        Assert.Equal(["Jakarta"], MapManager.loadedMap);
    }

    [Fact]
    public void AddScene_UnknownScene_IsDroppedShownAndClosesTheLoadingScreen()
    {
        // No scene called Nothing is registered here, so its arrival cannot be what closes the
        // screen; only the failed load can.
        SceneRegistry.Register("Loading", 2, _ => new GameObject("screen").AddComponent<LoadingManager>().sceneName = "Nothing");
        SceneManager.LoadSceneAsync("Loading", LoadSceneMode.Additive);
        host.Advance(0.2f);
        PreferenceStore.Current.SetString(MapManager.StartCityKey, "Jakarta");

        TownSet.Manager(host, loadMap: true); // no town is registered at all
        host.Advance(0.3f);

        Assert.Empty(MapManager.loadedMap);
        Assert.Null(SceneManager.GetSceneByName("Loading"));
        Assert.Contains(MessageToast.Waiting, m => m.Contains("Jakarta"));
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("Jakarta"));
    }

    [Fact]
    public void Tow_UsesFreeTowsThenWritesShowInit_AndAlwaysMovesTheBusAndClearsTraffic()
    {
        var m = TownSet.Manager(host, loadMap: false);
        var bus = Bus().vehicle!;
        // No map is loaded here, so the start town and its spawn point are supplied by hand for
        // the tow that has no saved place.
        m.startMap = "Jakarta";
        MapScenes.RecordSpawn("Jakarta", new Vector3(1f, 2f, 3f), Quaternion.Identity);
        var traffic = new GameObject("traffic").AddComponent<AIManager>();
        host.Step();

        // nothing saved yet: back to the start town's spawn point
        traffic.spawnedAI = 5;
        m.MoveBusPosition();
        // The count was set to 5 before the tow, so zero proves that the traffic was cleared.
        Assert.Equal(0, traffic.spawnedAI);
        Assert.Equal(0, m.derekCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), bus.transform.position);

        // a saved place beside a Jakarta road, saved on its roof: the tow puts the bus upright on the nearest lane
        MapScenes.RegisterAll();
        var road = new Lintas.Game.Content.Maps.RoadNetwork(Lintas.Game.Content.Maps.MapLoader.LoadByName("Jakarta").Map!).Roads[0];
        var lane = road.Path.OffsetPoint(80f, road.LaneOffset(0, true));
        // The saved place lies 2.5 to the side of the lane and 2 above it. The checks below allow
        // 0.5 each way, so putting the bus back exactly where it was saved would fail.
        var saved = lane + road.Path.RightAt(80f) * 2.5f + new Vector3(0f, 2f, 0f);
        var heading = Quaternion.LookRotation(road.Path.TangentAt(80f));
        SaveManager.LastPosition = saved;
        // A half turn about the forward axis lays the bus on its roof without changing its
        // heading, so the tow must drop the roll and keep the direction.
        SaveManager.LastRotation = heading * Quaternion.Euler(0f, 0f, 180f);
        // Speed left over from before the tow would carry the bus off the lane, so it has to be
        // zero afterwards.
        bus.body!.velocity = new Vector3(0f, 0f, 20f);
        traffic.spawnedAI = 3;
        m.MoveBusPosition();

        Assert.Equal(0, m.derekCount);
        Assert.Contains(host.Logs, l => l.Message == "show init");
        var at = bus.transform.position;
        // Height is left out here and checked on its own below, because the bus may stand slightly
        // above the lane but not under it.
        Assert.True(new Vector2(at.X - lane.X, at.Z - lane.Z).Length() < 0.5f, $"towed to {at}, the lane runs at {lane}");
        Assert.InRange(at.Y - lane.Y, 0f, 0.5f);
        Assert.Equal(Vector3.Zero, bus.body.velocity);
        Assert.True(Quaternion.Angle(heading, bus.transform.rotation) < 3f, $"towed facing {bus.transform.rotation}");
        Assert.Equal(0, traffic.spawnedAI);
    }
}
