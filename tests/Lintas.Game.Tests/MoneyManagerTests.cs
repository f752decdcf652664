/*
 * Checks how the player's money is loaded, charged, granted, shown and saved. Each test gets a
 * manager from Make, which builds it with its labels and popups on the TestHost, then drives it
 * mostly through static MoneyManager calls. Results are compared in up to three places that must
 * agree: the live money field, the stored value read through Saved, and the label text. The sound
 * library and the permission service are static slots, so the constructor fills them before a
 * manager is built.
 */
using Lintas.Game.Core;
using Lintas.Platform.Audio;
using Lintas.Platform.Services;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;
using Lintas.TestSupport.Services;

namespace Lintas.Game.Tests;

public class MoneyManagerTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly RecordingSoundLibrary sounds = new();
    private readonly FakePermissions permissions = new();
    private Text mainLabel = null!, otherLabel1 = null!, otherLabel2 = null!;

    /// <summary>
    /// Storage permission is granted up front so that the permission popup stays hidden by default.
    /// Tests about the popup clear the grant before they call Make.
    /// </summary>
    public MoneyManagerTests()
    {
        SoundLibrary.Current = sounds;
        permissions.Granted.Add(MoneyManager.WRITE_STORAGE_PERMISSION);
        DeviceServices.Permissions = permissions;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A given amount is written to the store before the manager is built, because the manager
    /// takes its money from there. With null the store is left as it is, which means start money on
    /// an empty store or the balance left by an earlier manager.
    /// </summary>
    private MoneyManager Make(int? saved = null)
    {
        if (saved is int m) SaveStore.Current.Save(m, MoneyManager.MONEY_KEY);
        return host.Build(() =>
        {
            var go = new GameObject("money");
            var mm = go.AddComponent<MoneyManager>();
            mainLabel = new GameObject("label").AddComponent<Text>();
            otherLabel1 = new GameObject("label 1").AddComponent<Text>();
            otherLabel2 = new GameObject("label 2").AddComponent<Text>();
            mm.moneyLabel = mainLabel;
            // The null in the middle proves that an empty slot is skipped and that the label after
            // it is still written.
            mm.moneyLabel3 = [otherLabel1, null, otherLabel2];
            mm.notEnoughMoneyGO = Hidden("not enough");
            mm.IAPButton = Hidden("shop");
            mm.moneyGO = Hidden("panel");
            mm.permissionPopup = Hidden("permission");
            mm.reminderPopup = Hidden("reminder");
            return mm;
        });
    }

    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The default of -1 tells a missing key apart from a saved balance of 0.
    /// </summary>
    private static int Saved => SaveStore.Current.Load(MoneyManager.MONEY_KEY, -1);

    [Fact]
    public void Enable_SavesAndShowsStartMoney_OnFreshInstall()
    {
        var mm = Make();
        Assert.Equal(10000, mm.money);
        Assert.Equal(10000, Saved);
        Assert.Equal("10,000", mainLabel.text);
        Assert.Equal(["10,000", "10,000"], [otherLabel1.text, otherLabel2.text]);
        Assert.False(mm.permissionPopup!.activeSelf);
    }

    /// <summary>
    /// A charge equal to the balance is accepted: 10000 - 10000 leaves 0. One unit more is refused
    /// and leaves 10000 untouched. A charge of 0 on an empty purse counts as a success, sound
    /// included.
    /// </summary>
    [Theory]
    [InlineData(10000, 10000, true, 0)]
    [InlineData(10000, 10001, false, 10000)]
    [InlineData(0, 0, true, 0)]
    public void UseMoney_ChargesOnlyWhatIsCovered(int start, int charge, bool ok, int after)
    {
        var mm = Make(start);
        Assert.Equal(ok, MoneyManager.UseMoney(charge));
        Assert.Equal(after, mm.money);
        Assert.Equal(after, Saved);
        Assert.Equal(ok ? charge : 0, SaveManager.MoneySpent);
        Assert.Equal(!ok, mm.notEnoughMoneyGO!.activeSelf);
        Assert.Equal(!ok, mm.IAPButton!.activeSelf);
        // The whole list is compared, so a refused charge must stay silent and an accepted one
        // must sound exactly once.
        Assert.Equal(ok ? ["Use_Money"] : Array.Empty<string>(), sounds.Played.Select(p => p.Name));
    }

    [Fact]
    public void UseMoney_AddsEachChargeToSpending()
    {
        Make();
        MoneyManager.UseMoney(500);
        MoneyManager.UseMoney(500);
        Assert.Equal(1000, SaveManager.MoneySpent);
        Assert.Equal("9,000", mainLabel.text);
    }

    /// <summary>
    /// A grant stops at 999999999. The int.MaxValue row guards the addition itself: the true sum
    /// 3147483646 does not fit an int and would wrap to a negative balance if it were added before
    /// being limited.
    /// </summary>
    [Theory]
    [InlineData(999999999, 1, 999999999)]
    [InlineData(999999999, int.MaxValue, 999999999)]
    [InlineData(0, 1234567, 1234567)]
    public void GetMoney_SaturatesAtMaximum(int start, int grant, int after)
    {
        var mm = Make(start);
        MoneyManager.GetMoney(grant);
        Assert.Equal(after, mm.money);
        Assert.Equal(after, Saved);
        // The sound is expected even when the cap swallows the whole grant.
        Assert.Equal("Get_Money", sounds.Played[^1].Name);
        Assert.Equal(after.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), mainLabel.text);
    }

    /// <summary>
    /// This is a query with a side effect: a shortfall opens the popup, but unlike UseMoney it
    /// leaves the shop button hidden. 100 covers 100, while 101 does not.
    /// </summary>
    [Fact]
    public void EnoughMoney_ShowsPopupButNotShopButton_AndChargesNothing()
    {
        var mm = Make(100);
        Assert.True(MoneyManager.EnoughMoney(100));
        Assert.False(mm.notEnoughMoneyGO!.activeSelf);
        Assert.False(MoneyManager.EnoughMoney(101));
        Assert.True(mm.notEnoughMoneyGO.activeSelf);
        Assert.False(mm.IAPButton!.activeSelf);
        Assert.Equal(100, mm.money);
    }

    /// <summary>
    /// From the start money of 10000, pack 2 adds 2500000 and pack 0 adds 500000. Ids 4 and -1 lie
    /// outside the packs and must change nothing rather than throw.
    /// </summary>
    [Theory]
    [InlineData(2, 2510000)]
    [InlineData(0, 510000)]
    [InlineData(4, 10000)]
    [InlineData(-1, 10000)]
    public void BuyMoney_AddsPackOrIgnoresUnknownId(int id, int after)
    {
        var mm = Make();
        mm.BuyMoney(id);
        Assert.Equal(after, mm.money);
        Assert.Equal(after, Saved);
    }

    /// <summary>
    /// A negative charge would raise the balance and a negative grant would lower it, so both are
    /// turned away, with one warning each.
    /// </summary>
    [Fact]
    public void NegativeAmounts_AreRefused()
    {
        var mm = Make(500);
        MoneyManager.GetMoney(-100);
        Assert.False(MoneyManager.UseMoney(-100));
        Assert.Equal(500, mm.money);
        Assert.Equal(0, SaveManager.MoneySpent);
        Assert.Equal(2, host.Warnings.Count());
    }

    [Fact]
    public void Transaction_ShowsPanelWhileEnabled()
    {
        var mm = Make();
        GameManager.StartTollPayment();
        Assert.True(mm.moneyGO!.activeSelf);
        GameManager.PaidTollPayment();
        Assert.False(mm.moneyGO.activeSelf);
        // The panel is already hidden here, so it would reappear on StartTransaction if the
        // disabled manager still listened to the static events.
        mm.enabled = false;
        GameManager.StartTransaction();
        Assert.False(mm.moneyGO.activeSelf);
    }

    /// <summary>
    /// Balance traced: 10000 - 2500 = 7500, then + 1000 - 500 = 8000 without a live manager.
    /// Spending counts both charges: 2500 + 500 = 3000.
    /// </summary>
    [Fact]
    public void Money_TravelsBetweenScenesThroughSaveFile()
    {
        var lobby = Make();
        MoneyManager.UseMoney(2500);
        Object.DestroyImmediate(lobby.gameObject);
        Assert.Null(MoneyManager._Instance);

        MoneyManager.GetMoney(1000);           // no live manager: the saved money is credited
        Assert.True(MoneyManager.UseMoney(500));
        Assert.Equal(8000, MoneyManager.Money);

        // Make gets no amount, so the 8000 in the store is kept and loaded.
        var road = Make();
        Assert.Same(road, MoneyManager._Instance);
        Assert.Equal(8000, road.money);
        Assert.Equal(3000, SaveManager.MoneySpent);
    }

    [Fact]
    public void PermissionPopup_Shows_WhenStorageNotGranted()
    {
        // This must come before Make, since the popup is decided while the manager is being
        // enabled.
        permissions.Granted.Clear();
        var mm = Make();
        Assert.True(mm.permissionPopup!.activeSelf);
        mm.Permission();
        Assert.Equal([MoneyManager.WRITE_STORAGE_PERMISSION], permissions.Requested);
    }

    [Theory]
    [InlineData(PermissionOutcome.Granted, false)]
    [InlineData(PermissionOutcome.Denied, false)]
    [InlineData(PermissionOutcome.DeniedForGood, true)]
    public void Permission_ShowsTheReminder_OnlyWhenRefusedForGood(PermissionOutcome outcome, bool reminder)
    {
        permissions.Granted.Clear();
        permissions.DefaultAnswer = outcome;
        var mm = Make();
        mm.Permission();
        // The request's outcome is read after the host has stepped, which leaves room for an
        // answer that comes later than the call.
        host.Step(2);
        Assert.Equal(reminder, mm.reminderPopup!.activeSelf);
    }
}
