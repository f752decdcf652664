/*
 * Pins down what SaveManager reads and writes: defaults on an empty store, values that survive a
 * restart, and setters that add instead of replace. Each test gets a fresh TestHost, and several
 * write raw keys through Store to set up states the properties would not produce, or to see
 * exactly what was stored. The later tests cover play time, money spent and which keys remain
 * after a session is dropped.
 */
using Lintas.Game.Core;
using Lintas.Platform.Storage;
using Lintas.TestSupport;

namespace Lintas.Game.Tests;

public class SaveManagerTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    private static SaveStore Store => SaveStore.Current;

    /// <summary>
    /// Each row holds a delegate, because xUnit collects the rows before the test's host exists;
    /// the read has to wait until the test runs. Expected values are boxed and compared with
    /// Equals, so the type must match too: 100f passes for fuel, while 100 would fail.
    /// </summary>
    public static TheoryData<string, Func<object>, object> FreshInstall => new()
    {
        { "money", () => MoneyManager.Money, 10000 },
        { "fuel", () => SaveManager.Fuel, 100f },
        { "livery", () => SaveManager.Livery, 0 },
        { "rims", () => SaveManager.Velg, 0 },
        { "horn", () => SaveManager.Klakson, 0 },
        { "telolet A", () => SaveManager.TeloletA, 0 },
        { "telolet B", () => SaveManager.TeloletB, 1 },
        { "front bumper", () => SaveManager.FRONT_BUMPER, -1 },
        { "rear bumper", () => SaveManager.REAR_BUMPER, -1 },
        { "strobe", () => SaveManager.USED_STROBO, -1 },
        { "SHD body", () => SaveManager.IsSDD, false },
        { "quality", () => SaveManager.Quality, 1 },
        { "steering", () => SaveManager.SteerInput, 0 },
        { "layout toggle", () => SaveManager.ReverseControl, true },
        { "notifications", () => SaveManager.Notification, true },
        { "sound on", () => SaveManager.Mute, false },
        { "side mirror", () => SaveManager.Spion, false },
        { "driver name", () => SaveManager.PlayerName, "- Driver Name -" },
        { "last map", () => SaveManager.LastMap, "Bandung" },
        { "start location", () => SaveManager.Start_Location, "" },
        { "last position", () => SaveManager.LastPosition, Vector3.Zero },
        { "last rotation", () => SaveManager.LastRotation, Quaternion.Identity },
        { "play time", () => SaveManager.PlayTime, TimeSpan.Zero },
        { "money spent", () => SaveManager.MoneySpent, 0 },
        { "livery 3 locked", () => SaveManager.IsLiveryUnlocked(3), false },
    };

    [Theory]
    [MemberData(nameof(FreshInstall))]
    public void Getter_ReturnsDefault_OnFreshInstall(string what, Func<object> read, object expected)
    {
        Assert.True(expected.Equals(read()), what);
        // A missing key is normal on a new install, so falling back to the default must not log a
        // warning.
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void Setters_StoreAtOnce_AndSurviveRestart()
    {
        SaveManager.PlayerName = "Ujang";
        SaveManager.Quality = 2;
        SaveManager.LastPosition = new Vector3(1, 2, 3);
        // Save takes the value first and the key second. An unlock is a stored true under the
        // item's own key.
        Store.Save(true, "velg-12");
        host.RestartStores();
        Assert.Equal("Ujang", SaveManager.PlayerName);
        Assert.Equal(2, SaveManager.Quality);
        Assert.Equal(new Vector3(1, 2, 3), SaveManager.LastPosition);
        Assert.True(SaveManager.IsVelgUnlocked(12));
        // 1 is the start of 12, so this shows that the whole key is matched and not just its
        // beginning.
        Assert.False(SaveManager.IsVelgUnlocked(1));
    }

    [Theory]
    [InlineData(null, null, -1)]   // nothing chosen
    [InlineData(2, null, -1)]      // chosen but never unlocked
    [InlineData(2, false, -1)]     // unlock flag cleared by a restore
    [InlineData(2, true, 2)]
    public void UsedStrobo_YieldsIdOnlyWhenUnlocked(int? stored, bool? unlocked, int expected)
    {
        // Null leaves the key out altogether, which is a different state from a stored false; both
        // must give -1.
        if (stored is int id) Store.Save(id, SaveManager.STROBO);
        if (unlocked is bool flag) Store.Save(flag, "strobo-2");
        Assert.Equal(expected, SaveManager.USED_STROBO);
    }

    /// <summary>
    /// 2 h, 75 min and 130 s: the seconds give 2 min 10 s, the minutes then make 77, or 1 h 17 min,
    /// and the total is 3:17:10.
    /// </summary>
    [Fact]
    public void PlayTime_NormalisesCounters_WhenRead()
    {
        Store.Save(2, SaveManager.PLAYTIMEHOUR);
        Store.Save(75, SaveManager.PLAYTIMEMINUTE);
        Store.Save(130, SaveManager.PLAYTIMESECOND);
        Assert.Equal(new TimeSpan(3, 17, 10), SaveManager.PlayTime);
    }

    /// <summary>
    /// The setter adds the Hours, Minutes and Seconds parts of the period to three separate
    /// counters. 25 h has an Hours part of 1, so two writes store 2; 59 min written twice is stored
    /// as 118, and the carry is left to the getter.
    /// </summary>
    [Theory]
    [InlineData(25, 0, 0, 1, 0, 0)]       // whole days are not counted
    [InlineData(1, 59, 59, 1, 59, 59)]
    [InlineData(0, 0, 45, 0, 0, 45)]
    public void PlayTime_AddsComponentsWithoutCarry(int h, int m, int s, int hours, int minutes, int seconds)
    {
        var period = new TimeSpan(h, m, s);
        SaveManager.PlayTime = period;
        SaveManager.PlayTime = period;
        // The fallback of -1 tells a counter that was never written from one that holds 0.
        Assert.Equal(2 * hours, Store.Load(SaveManager.PLAYTIMEHOUR, -1));
        Assert.Equal(2 * minutes, Store.Load(SaveManager.PLAYTIMEMINUTE, -1));
        Assert.Equal(2 * seconds, Store.Load(SaveManager.PLAYTIMESECOND, -1));
    }

    /// <summary>
    /// The second write would take half an hour off. It is dropped whole, the stored hour stays,
    /// and one warning is logged.
    /// </summary>
    [Fact]
    public void PlayTime_IgnoresNegativePeriod_WhenClockWentBack()
    {
        SaveManager.PlayTime = new TimeSpan(1, 0, 0);
        SaveManager.PlayTime = TimeSpan.FromMinutes(-30);
        Assert.Equal(TimeSpan.FromHours(1), SaveManager.PlayTime);
        Assert.Single(host.Warnings);
    }

    /// <summary>
    /// Assigning adds to the total, so 300 twice reads back as 600. Adding int.MaxValue to that
    /// stops at the maximum and does not wrap to a negative number.
    /// </summary>
    [Fact]
    public void MoneySpent_AddsToStoredValue()
    {
        SaveManager.MoneySpent = 300;
        SaveManager.MoneySpent = 300;
        Assert.Equal(600, SaveManager.MoneySpent);
        SaveManager.MoneySpent = int.MaxValue;
        Assert.Equal(int.MaxValue, SaveManager.MoneySpent);
    }

    /// <summary>
    /// Each row gives the way the session ends and the keys that must remain. Fuel outlives both;
    /// the telolet count and the start location outlive only a discard.
    /// </summary>
    public static TheoryData<bool, string[]> SessionEnds => new()
    {
        { false, new[] { SaveManager.LAST_TELOLET, SaveManager.START_SESSION, SaveManager.LAST_FUEL } },
        { true, new[] { SaveManager.LAST_FUEL } },
    };

    [Theory]
    [MemberData(nameof(SessionEnds))]
    public void LastSessionKeys_LobbyDiscardKeepsTelolet_TripEndDoesNot(bool tripEnd, string[] left)
    {
        // Fills every key in the list below, so that a key missing afterwards was removed and not
        // simply never written.
        SaveManager.LastPosition = Vector3.One;
        SaveManager.LastRotation = Quaternion.Identity;
        Store.Save(4.5f, SaveManager.LAST_DISTANCE);
        Store.Save(7, SaveManager.LAST_PASSENGER);
        Store.Save(3, SaveManager.LAST_TELOLET);
        SaveManager.Start_Location = "Jakarta";
        SaveManager.Fuel = 50f;

        if (tripEnd) SaveManager.ClearLastTrip();
        else SaveManager.DiscardLastSession();

        string[] all =
        [
            SaveManager.LAST_POS, SaveManager.LAST_ROT, SaveManager.LAST_DISTANCE, SaveManager.LAST_PASSENGER,
            SaveManager.LAST_TELOLET, SaveManager.START_SESSION, SaveManager.LAST_FUEL,
        ];
        // Compares both ways: a key that should stay must exist, and one that should go must not.
        // The key name is the failure message.
        foreach (var key in all) Assert.True(left.Contains(key) == Store.Exists(key), key);
    }
}
