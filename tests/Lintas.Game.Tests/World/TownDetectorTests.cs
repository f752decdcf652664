/*
 * Checks how town zones load and unload their connected scene as the bus crosses them, with stub
 * scenes from TownSet and trigger calls made directly instead of through physics. Each test
 * registers the stub, creates a map manager, then builds its zones, and compares the number of
 * builds with the number of loaded copies.
 */
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

public class TownDetectorTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    private TownDetector Zone(string scene) => host.Build(() =>
    {
        var go = new GameObject("zone " + scene);
        go.AddComponent<BoxCollider>().isTrigger = true;
        var d = go.AddComponent<TownDetector>();
        d.connectionScene = scene;
        // Entering and leaving have an effect here because these two listeners tie the zone's
        // events to its own load and unload methods.
        d.OnPlayerEnter.AddPersistentListener(d.LoadMap);
        d.OnPlayerExit.AddPersistentListener(d.RemovingMap);
        return d;
    });

    [Fact]
    public void Exit_UnloadsFiveSecondsLater_UnlessTheBusComesBack()
    {
        var towns = new TownSet("JKT-BDG");
        TownSet.Manager(host, loadMap: false);
        var zone = Zone("JKT-BDG");
        var bus = TagCollider.Make("Player", "bus");
        Assert.NotNull(zone.col);

        zone.TriggerEnter(bus);
        host.Advance(0.5f);
        zone.TriggerExit(bus);
        host.Advance(4f);
        // Back after 4 of the 5 seconds, which must cancel the pending unload.
        zone.TriggerEnter(bus);
        Assert.False(zone.removing);
        // Runs to 10 seconds after the first exit, well past the old deadline; a build count still
        // at 1 shows the town stayed rather than being reloaded.
        host.Advance(6f);
        Assert.Equal(1, TownSet.Copies("JKT-BDG"));
        Assert.Equal(1, towns.BuildsOf("JKT-BDG"));

        zone.TriggerExit(bus);
        host.Advance(4.9f);
        Assert.Equal(1, TownSet.Copies("JKT-BDG"));
        // 4.9 s was too early; 5.2 s is past the limit.
        host.Advance(0.3f);
        Assert.Equal(0, TownSet.Copies("JKT-BDG"));
        Assert.Empty(MapManager.loadedMap);

        zone.TriggerEnter(bus);
        host.Advance(0.5f);
        Assert.Equal(2, towns.BuildsOf("JKT-BDG"));
    }

    [Fact]
    public void TwoZones_SameConnection_LoadItOnce()
    {
        var towns = new TownSet("CRB-SMG");
        TownSet.Manager(host, loadMap: false);
        var a = Zone("CRB-SMG");
        var b = Zone("CRB-SMG");
        var bus = TagCollider.Make("Player", "bus");
        a.TriggerEnter(bus);
        host.Advance(0.5f);
        // The second zone is entered while the first is still occupied and its scene is loaded, so
        // it must find the town there and start no build.
        b.TriggerEnter(bus);
        host.Advance(0.5f);
        Assert.Equal(1, towns.BuildsOf("CRB-SMG"));
        Assert.Equal(1, TownSet.Copies("CRB-SMG"));
    }
}
