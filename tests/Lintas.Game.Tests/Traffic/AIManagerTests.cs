/*
 * Pins down how AIManager hands out pooled traffic and keeps count of it. Reading AIManager.AI is
 * not a plain read: it spawns a car and raises spawnedAI, or gives null once the count has reached
 * maxAI. SelfRecycle lowers the count again, even for cars that were never counted, so spawnedAI
 * can differ from AIWheelDrive.Active, which holds the cars actually out. The tests compare the
 * two after spawning, recycling, quality changes and finished videos.
 */
using Lintas.Game.Ads;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Traffic;

public class AIManagerTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void AI_StopsAtTheLimit_ARecycleMakesRoom_UncountedRecyclesDropTheCountBelowZero()
    {
        var m = TrafficFixture.Manager(host, maxAI: 10);
        var cars = new List<AIWheelDrive>();
        // Each read spawns and counts one car, so ten reads use up the limit and the read after
        // the loop gives null.
        for (int i = 0; i < 10; i++) cars.Add(AIManager.AI!);
        Assert.All(cars, c => Assert.NotNull(c));
        Assert.Null(AIManager.AI);
        Assert.Equal(10, m.spawnedAI);

        cars[0].SelfRecycle();
        Assert.Equal(9, m.spawnedAI);
        var again = AIManager.AI;
        Assert.NotNull(again);
        Assert.Equal(10, m.spawnedAI);

        // cars from outside the limit report back too: the count drops below the cars really counted
        var crowd = new[] { AIManager.GetAI(false)!, AIManager.GetAI(true)!, AIManager.GetAI(false)! };
        // These three were handed out at a full limit without being counted, yet each return
        // subtracts one: 10 becomes 7 while the ten counted cars are still on the road.
        foreach (var c in crowd) c.SelfRecycle();
        Assert.Equal(7, m.spawnedAI);
        int extra = 0;
        while (AIManager.AI is not null) extra++;
        Assert.Equal(3, extra);
        // Ten cars were still out and the lowered count let in three more, so 13 are active under
        // a limit of 10.
        Assert.Equal(13, AIWheelDrive.Active.Count);
    }

    [Fact]
    public void AI_TemplateChoice_RareKindsAtZeroAndOne_CommonFromTwo()
    {
        var m = TrafficFixture.Manager(host, maxAI: 1);
        var counts = new int[m.ais.Count];
        const int Draws = 2000;
        for (int i = 0; i < Draws; i++)
        {
            // With a limit of one, each car has to be recycled before the next draw, or AI would
            // give null.
            var car = AIManager.AI!;
            // The pool maps a spawned copy back to its template, whose index in ais says which
            // kind was drawn.
            counts[m.ais.IndexOf((AIWheelDrive)ObjectPool._instance!.templateLookup[car])]++;
            car.SelfRecycle();
        }
        // Over 2000 draws a share of 0.066 has a standard deviation of about 0.0056, so these
        // bounds lie roughly four deviations out and chance failures are rare.
        Assert.InRange(counts[0] / (float)Draws, 0.045f, 0.09f);   // 6.6 in 100
        Assert.InRange(counts[1] / (float)Draws, 0.028f, 0.065f);  // 4.4 in 100
        for (int i = 2; i < counts.Length; i++) Assert.InRange(counts[i] / (float)Draws, 0.18f, 0.27f);
        // every draw after the first came back from the pool
        Assert.True(ObjectPool.Count(m.ais[2]) >= 1);
    }

    [Fact]
    public void QualityEvent_SetsTheLimit_AndCarsAlreadyOutStay()
    {
        var m = TrafficFixture.Manager(host, maxAI: 15);
        var ui = host.Build(() => new GameObject("UI").AddComponent<UIManager>());
        ui.SetHighQuality(true);
        Assert.Equal(20, m.maxAI);
        for (int i = 0; i < 20; i++) Assert.NotNull(AIManager.AI);
        ui.SetLowQuality(true);
        Assert.Equal(10, m.maxAI);
        // Lowering the limit only blocks new spawns: 20 cars stay out under a limit of 10, and the
        // next read gives null.
        Assert.Equal(20, AIWheelDrive.Active.Count);
        Assert.Null(AIManager.AI);
        ui.SetMediumQuality(true);
        Assert.Equal(15, m.maxAI);
    }

    [Fact]
    public void Recycle_SweepsWaypointCars_ZeroesTheCount_AndTheNextComesFromThePool()
    {
        var m = TrafficFixture.Manager(host);
        var cars = new[] { AIManager.AI!, AIManager.AI!, AIManager.AI! };
        m.Recycle();
        Assert.Equal(0, m.spawnedAI);
        Assert.Empty(AIWheelDrive.Active);
        Assert.All(cars, c => Assert.False(c.gameObject.activeSelf));
        var next = AIManager.AI!;
        // The car drawn after the sweep is one of the three swept objects, which shows it was
        // reused and not newly created.
        Assert.Contains(next, cars);
        next.Place(new Vector3(5f, 0.2f, 7f), null);
        Assert.True(next.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(5f, 0.2f, 7f), next.transform.position);
    }

    [Fact]
    public void TrafficRemoval_ArmedTwice_OneVideoSweepsTwice_ThenDisarmed()
    {
        var m = TrafficFixture.Manager(host);
        var video = host.Build(() => new GameObject("Video").AddComponent<VideoAdsManager>());
        AIManager.AssignAIRemoval();
        // Arming again adds a second copy of the listener instead of being ignored.
        AIManager.AssignAIRemoval();
        // Reading the property spawns the car that the sweep will clear; ToString is there only
        // because C# does not accept a bare property read as a statement.
        AIManager.AI!.ToString();
        video.OnVideoFinish();
        Assert.Equal(0, m.spawnedAI);
        // each sweep took one copy of the listener away: the next video clears nothing
        Assert.NotNull(AIManager.AI);
        video.OnVideoFinish();
        // The car spawned after the first video is still counted, so no listener was left to sweep
        // it.
        Assert.Equal(1, m.spawnedAI);

        AIManager.AssignAIRemoval();
        AIManager.ResignAIRemoval();
        video.OnVideoFinish();
        Assert.Equal(1, m.spawnedAI);
    }

    [Fact]
    public void Templates_PassengersAndPolice_ArePooledAtStart_AndPassengerDrawsAmongThem()
    {
        var m = host.Build(() =>
        {
            var go = new GameObject("Game Managers");
            var manager = go.AddComponent<AIManager>();
            var holder = new GameObject("Templates");
            holder.SetActive(false);
            for (int i = 0; i < 2; i++)
            {
                var p = new GameObject("Passenger " + i);
                p.transform.SetParent(holder.transform, false);
                manager.passengers.Add(p.AddComponent<Lintas.Game.Stops.PassengerBehaviour>());
            }
            var police = new GameObject("Police");
            police.transform.SetParent(holder.transform, false);
            manager.polisiTilang = police.AddComponent<Lintas.Game.Road.PoliceBehaviour>();
            return manager;
        });
        // Pooling happens when the manager first runs, so its template lists must be filled before
        // this step.
        host.Step();
        Assert.Same(m.polisiTilang, AIManager.Polisi);
        var seen = new HashSet<MonoBehaviour>();
        // Passenger returns one of the templates themselves, not a new copy, so 40 reads yield
        // just two distinct objects. Copies come from ObjectPool.Spawn, as below.
        for (int i = 0; i < 40; i++) seen.Add(AIManager.Passenger!);
        Assert.Equal(2, seen.Count);
        var rider = ObjectPool.Spawn(m.passengers[0])!;
        rider.Recycle();
        Assert.Equal(1, ObjectPool.Count(m.passengers[0]));
        Assert.True(ObjectPool._instance!.objectLookup.ContainsKey(m.polisiTilang!));
    }
}
