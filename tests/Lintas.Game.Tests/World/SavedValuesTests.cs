/*
 * Puts values the game could never have produced into the save, then plays through the real scenes
 * to see that each one is held to its range. Every case takes the same path: Seed writes the bad
 * value, the Essential scene loads, the test waits until the bus is on the road, and Check reads
 * the value back through the game's own classes. A common drive then follows, ending in the Home
 * scene, so that whatever is saved on leaving is tested as well. The order matters, because the
 * value has to be in the store before the scenes read it.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.World;
using Lintas.Platform.Input;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

/// <summary>A save edited by hand or copied from elsewhere: every value is held to its range where the game uses it, and the game plays on.</summary>
public class SavedValuesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no two cases share a host. At 30
    /// frames a second, a six-second Advance is about 180 steps.
    /// </summary>
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    private static SaveStore Store => SaveStore.Current;

    /// <summary>
    /// Saves a place the game can accept: 60 units along Jakarta's first road, moved sideways into
    /// a lane, lifted by 0.3 and turned along the road's tangent. The trip counters case uses it so
    /// that its bad counters come with a usable place.
    /// </summary>
    private static void ValidPlace()
    {
        var road = new RoadNetwork(MapLoader.LoadByName("Jakarta").Map!).Roads[0];
        SaveManager.LastPosition = road.Path.OffsetPoint(60f, road.LaneOffset(0, true)) + new Vector3(0f, 0.3f, 0f);
        SaveManager.LastRotation = Quaternion.LookRotation(road.Path.TangentAt(60f));
    }

    // name of the case, what the save holds, what the game reads back once the bus is on the road
    public static TheoryData<string> Cases => new()
    {
        "place NaN", "place infinite", "place far outside every map", "place deep under a town",
        "money negative", "money above the limit",
        "fuel NaN", "fuel huge", "fuel infinite", "fuel negative",
        "trip counters", "statistics",
    };

    /// <summary>
    /// Some values go in through SaveManager's properties, others straight into the store under
    /// their key. The names must match those in Cases, and a new case needs a branch both here and
    /// in Check: neither switch has a default, so an unmatched name would seed and check nothing.
    /// </summary>
    private static void Seed(string name)
    {
        switch (name)
        {
            case "place NaN": SaveManager.LastPosition = new Vector3(float.NaN, 0f, 3f); break;
            case "place infinite": SaveManager.LastPosition = new Vector3(float.PositiveInfinity, 0f, float.NegativeInfinity); break;
            case "place far outside every map": SaveManager.LastPosition = new Vector3(1e7f, 0f, -1e7f); break;
            case "place deep under a town": SaveManager.LastPosition = new Vector3(0f, -5000f, 0f); break;
            case "money negative": Store.Save(-5000, MoneyManager.MONEY_KEY); break;
            case "money above the limit": Store.Save(int.MaxValue, MoneyManager.MONEY_KEY); break;
            case "fuel NaN": SaveManager.Fuel = float.NaN; break;
            case "fuel huge": SaveManager.Fuel = 1e30f; break;
            case "fuel infinite": SaveManager.Fuel = float.PositiveInfinity; break;
            case "fuel negative": SaveManager.Fuel = -40f; break;
            case "trip counters":
                ValidPlace();
                Store.Save(float.NaN, SaveManager.LAST_DISTANCE);
                Store.Save(-4, SaveManager.LAST_PASSENGER);
                Store.Save(-9, SaveManager.LAST_TELOLET);
                break;
            case "statistics":
                Store.Save(-10, SaveManager.INCOME);
                Store.Save(-3, SaveManager.PASSENGER);
                Store.Save(float.NaN, SaveManager.DISTANCE);
                Store.Save(-700, SaveManager.MONEYSPENT);
                // Taken as they stand, int.MaxValue hours are about 89 million days, while a
                // TimeSpan ends near 10.7 million. Reading PlayTime therefore has to limit the
                // parts before it adds them up.
                Store.Save(int.MaxValue, SaveManager.PLAYTIMEHOUR);
                Store.Save(-5, SaveManager.PLAYTIMEMINUTE);
                Store.Save(int.MaxValue, SaveManager.PLAYTIMESECOND);
                break;
        }
    }

    private static void Check(string name)
    {
        Assert.True(MapScenes.TryGetSpawn("Jakarta", out var spawn, out _));
        var bus = BusElementAssistant.Vehicle!;
        switch (name)
        {
            // All four places must end the same way: the stored key is gone and the bus stands
            // within 40 units of the town's spawn point. Checking both shows that the bad place
            // was not merely ignored for this one start.
            case "place NaN" or "place infinite" or "place far outside every map" or "place deep under a town":
                Assert.False(Store.Exists(SaveManager.LAST_POS), "the unusable place is dropped");
                Assert.True(Vector3.Distance(bus.transform.position, spawn) < 40f, $"the bus starts at Jakarta's spawn point, not at {bus.transform.position}");
                break;
            case "money negative": Assert.Equal(0, MoneyManager._Instance!.money); Assert.Equal(0, MoneyManager.Money); break;
            case "money above the limit": Assert.Equal(MoneyManager.MAX_MONEY, MoneyManager._Instance!.money); break;
            // NaN, infinite and oversized fuel all come back as a full tank. The one unit of slack
            // leaves room for fuel used before the check, and a NaN that got through would fail,
            // since it compares as lower than any number.
            case "fuel NaN" or "fuel huge" or "fuel infinite":
                Assert.InRange(BusElementAssistant.Fuel, BusElementAssistant.MaxFuel - 1f, BusElementAssistant.MaxFuel);
                break;
            case "fuel negative": Assert.Equal(0f, BusElementAssistant.Fuel); break;
            case "trip counters":
                Assert.Equal(0, BusElementAssistant.TotalPassenger);
                Assert.Equal(0, BusElementAssistant.TeloletCount);
                // A small range instead of exact zero, as the bus is already free to move when
                // this is read.
                Assert.InRange(BusElementAssistant.Distance, 0f, 0.1f);
                break;
            case "statistics":
                Assert.Equal((0, 0, 0f, 0), (SaveManager.Income, SaveManager.Passenger, SaveManager.Distance, SaveManager.MoneySpent));
                // Only a lower bound is tested: the huge hours must still count as a long play
                // time, not wrap to a negative one or fall back to zero.
                Assert.True(SaveManager.PlayTime > TimeSpan.FromDays(365));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadSavedValue_IsHeldToItsRange_AndTheGamePlaysOn(string name)
    {
        Seed(name);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        // Being spawned is not enough. The body must also have stopped being kinematic, which
        // means physics now moves the bus and its place is final enough to check.
        Assert.True(host.StepUntil(() => BusElementAssistant.Spawned && BusElementAssistant.Vehicle!.body is { isKinematic: false }, 60f),
            "the bus is put on the road");
        Check(name);
        // Exactly one message is expected, so a place that is rejected again and again would fail.
        // The place deep under a town must give this same message.
        if (name.StartsWith("place", StringComparison.Ordinal))
            Assert.Single(host.Logs, l => l.Message.Contains("outside every map"));

        // a bus that starts dry is offered the emergency refill; the player takes it
        var ui = Lintas.Game.UI.UIManager.Instance!;
        // Fuel of -40 is read as 0, which opens the empty-fuel dialog. Taking the free refill has
        // to close it, or the null check below fails and the bus could not drive on.
        if (name == "fuel negative")
        {
            Assert.Same(ui.emptyFuelGo, ui.OpenDialog);
            ui.FreeGas();
        }
        Assert.Null(ui.OpenDialog);

        // play on: drive off, then leave for Home (the trip and the play time are saved)
        var bus = BusElementAssistant.Vehicle!;
        var from = bus.transform.position;
        host.Advance(2f);
        host.Input.Press(KeyCode.W);
        host.Advance(6f);
        host.Input.Release(KeyCode.W);
        Assert.True(Vector3.Distance(from, bus.transform.position) > 5f, $"the bus drives (from {from} to {bus.transform.position})");
        // An up vector with a dot product above 0.95 leans less than about 18 degrees, so the bus
        // has not tipped over.
        Assert.True(Vector3.Dot(bus.transform.up, Vector3.UnitY) > 0.95f);
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(1f);
        // What was written on leaving must be good as well, otherwise the next start would meet a
        // bad save again.
        Assert.True(float.IsFinite(SaveManager.Fuel));
        Assert.True(SavedPlace.IsUsable(SaveManager.LastPosition), $"saved {SaveManager.LastPosition}");
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }
}
