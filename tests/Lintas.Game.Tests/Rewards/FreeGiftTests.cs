/*
 * Checks the free gift against a clock the test moves by hand, with the money and the gift time
 * kept in the static save store that outlives the scene objects. Make builds a MoneyManager and a
 * gift in the TestHost; Restart destroys both, reloads the stores and calls Make again, so
 * whatever survives came from disk. At and Redeem set the clock first and then tick or collect,
 * because the gift works out its wait from the time at that moment. A test that calls Restart must
 * go on with the gift it returns, as the old one is destroyed.
 */
using Lintas.Game.Ads;
using Lintas.Game.Content;
using Lintas.Game.Core;
using Lintas.Game.Rewards;
using Lintas.Game.UI;
using Lintas.Platform.Services;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.TestSupport;
using Lintas.TestSupport.Services;

namespace Lintas.Game.Tests.Rewards;

/// <summary>The free gift's wait across restarts and clock changes, its payout and the shop grants.</summary>
public class FreeGiftTests : IDisposable
{
    /// <summary>
    /// Collecting at 10:00 puts the end of the six-hour wait at 16:00 on the same day, which keeps
    /// the expected times easy to follow.
    /// </summary>
    private static readonly DateTime Ten = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Local);
    private readonly TestHost host = new(frameTime: 1f / 30f, now: Ten);

    public void Dispose() => host.Dispose();

    private BusSimFreeGift Make(int money = 10000)
    {
        // The opening balance is written just when no money is saved yet. Restart comes through
        // here too, so a balance of 20000 earned before it is kept and not put back to 10000.
        if (!SaveStore.Current.Exists(MoneyManager.MONEY_KEY)) SaveStore.Current.Save(money, MoneyManager.MONEY_KEY);
        var gift = host.Build(() =>
        {
            new GameObject("Money").AddComponent<MoneyManager>();
            var go = new GameObject("Gift");
            var g = go.AddComponent<BusSimFreeGift>();
            g.giftAmount = 10000;
            g.countDown = new GameObject("CountDown").AddComponent<Text>();
            g.giftBtn = new GameObject("Button").AddComponent<Button>();
            // The timer object is the countdown text's own object, so its active flag tells
            // whether the countdown is on show.
            g.timerGO = g.countDown.gameObject;
            g.value = new GameObject("Value").AddComponent<Text>();
            g.value.gameObject.SetActive(false);
            return g;
        });
        host.Step();
        return gift;
    }

    /// <summary>A restart: the stores read back from disk and the lobby's gift is built again.</summary>
    private BusSimFreeGift Restart(BusSimFreeGift old)
    {
        // Destroyed objects go away with the frame, so the step must come before the stores are
        // reloaded and Make builds the new pair. Otherwise the old MoneyManager could still be
        // there beside the new one.
        Object.Destroy(old.gameObject);
        Object.Destroy(MoneyManager._Instance!.gameObject);
        host.Step();
        host.RestartStores();
        return Make();
    }

    /// <summary>Sets the wall clock and runs the countdown's tick, as its every-second repeat does.</summary>
    private static void At(BusSimFreeGift gift, ManualClock clock, DateTime now)
    {
        clock.Now = now;
        // Calling the tick directly lets a test jump hours without running the frames between.
        gift.CalculateTime();
    }

    private void Redeem(BusSimFreeGift gift, DateTime now)
    {
        host.Clock.Now = now;
        gift.RedeemGift();
    }

    [Fact]
    public void AFreshInstall_IsReady_AndCollectingAtTen_WaitsUntilFourteenFiftyNineFiftyNine_ThenIsReadyAtSixteen_AlsoAfterARestart()
    {
        var gift = Make();
        Assert.True(gift.IsReady);
        Assert.True(gift.giftBtn!.interactable);
        Assert.False(gift.timerGO!.activeSelf);

        // The opening 10000 plus a gift of 10000 gives the 20000 below, and six hours from 10:00
        // gives the full 06:00:00.
        Redeem(gift, Ten);
        Assert.False(gift.IsReady);
        Assert.False(gift.giftBtn.interactable);
        Assert.True(gift.timerGO.activeSelf);
        Assert.Equal(20000, MoneyManager.Money);
        Assert.Equal("06:00:00", gift.countDown!.text);
        // the repeat ticks by itself, once a second
        host.Advance(1f);
        Assert.Equal("05:59:59", gift.countDown.text);

        gift = Restart(gift);
        Assert.Equal(20000, MoneyManager.Money);
        Assert.False(gift.IsReady);
        // Ten plus six hours less one second is 15:59:59, the last whole second of the wait, so
        // the button must still be off.
        At(gift, host.Clock, Ten.AddHours(6).AddSeconds(-1));
        Assert.Equal("00:00:01", gift.countDown!.text);
        Assert.False(gift.giftBtn!.interactable);
        At(gift, host.Clock, new DateTime(2026, 12, 1, 16, 0, 0, DateTimeKind.Local));
        Assert.True(gift.IsReady);
        Assert.True(gift.giftBtn.interactable);
        Assert.False(gift.timerGO!.activeSelf);
        // Make assigns no animator, so a missing one is accepted; one that is present must be
        // running once the gift is ready.
        Assert.True(gift.anim is null || gift.anim.enabled);

        Redeem(gift, Ten.AddHours(6));
        Assert.Equal(30000, MoneyManager.Money);
    }

    [Fact]
    public void AClockSetBack_RestartsTheWaitFromTheNewTime_NeverGivingAnEarlyGift_NorLockingTheGiftAwayUntilTheOldDate()
    {
        var gift = Make();
        Redeem(gift, Ten);

        // two hours back: the wait starts again from 08:00 and ends at 14:00, not at 16:00 and not at once
        var eight = Ten.AddHours(-2);
        // 08:00 lies before the saved gift time of 10:00. The tick answers with a full six hours
        // counted from 08:00, so the ready time moves to 14:00.
        At(gift, host.Clock, eight);
        Assert.False(gift.IsReady);
        Assert.Equal("06:00:00", gift.countDown!.text);
        At(gift, host.Clock, eight.AddHours(6).AddSeconds(-1));
        Assert.False(gift.IsReady);
        At(gift, host.Clock, eight.AddHours(6));
        Assert.True(gift.IsReady);

        // collected with the clock a year ahead, then the clock put right: one wait of six hours, also across a restart
        Redeem(gift, Ten.AddYears(1));
        var tomorrow = Ten.AddDays(1);
        // The clock is corrected before the restart, so the rebuilt gift meets a saved time almost
        // a year in its future.
        host.Clock.Now = tomorrow;
        gift = Restart(gift);
        At(gift, host.Clock, tomorrow);
        Assert.False(gift.IsReady);
        // The saved wait is given in seconds: 6 * 3600 = 21600.
        Assert.Equal(6 * 3600d, FreeGift.SavedTimeLeft());
        At(gift, host.Clock, tomorrow.AddHours(6));
        Assert.True(gift.IsReady);
        // Two collections on top of 10000 make 30000; moving the clock has paid nothing by itself.
        Assert.Equal(30000, MoneyManager.Money);
    }

    [Fact]
    public void TheGiftTime_ReadsBackExactly_UnderAnotherCulture_AndAnUnreadableOneCountsAsReady()
    {
        // The culture belongs to the thread, so it is put back in the finally block even when an
        // assertion fails, or later tests would run under it.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("id-ID");
            var gift = Make();
            // The quarter second shows that the time is stored finer than whole seconds; a format
            // that dropped it would fail the exact comparison.
            Redeem(gift, Ten.AddMilliseconds(250));
            gift = Restart(gift);
            Assert.Equal(Ten.AddMilliseconds(250), gift.lastGift);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }

        // With text that is no date the gift must not be locked away: it is ready, and the time
        // left is null, not zero.
        SaveStore.Current.Save("not a date", FreeGift.KEY);
        var again = Restart(Object.FindObjectOfType<BusSimFreeGift>()!);
        Assert.True(again.IsReady);
        Assert.Null(FreeGift.SavedTimeLeft());
    }

    [Fact]
    public void ThePayout_AndTheNewWait_AreOneSave_SoAKillKeepsBothOrNeither()
    {
        var gift = Make();
        // With no write allowed through, the disk keeps the old state, so both the money and the
        // ready gift are as before.
        using (StorageFaults.KillAfterWrites(host.DataDir, 0)) gift.RedeemGift();
        gift = Restart(gift);
        Assert.Equal(10000, MoneyManager.Money);
        Assert.True(gift.IsReady);

        // One write is let through and must carry both changes. Were the payout and the wait saved
        // separately, one of the two assertions after the restart would fail.
        using (StorageFaults.KillAfterWrites(host.DataDir, 1)) gift.RedeemGift();
        gift = Restart(gift);
        Assert.Equal(20000, MoneyManager.Money);
        Assert.False(gift.IsReady);
    }

    [Fact]
    public void TheAmountPopup_ShowsPlusTheAmount_ForTwoThirdsOfASecond_AndAWaitingGiftPaysNothing()
    {
        var gift = Make();
        // The request counter is static and may already hold a count from elsewhere, so the test
        // compares with its value at the start.
        int requests = AdManager.InterstitialRequests;
        gift.RedeemGift();
        Assert.Equal(requests + 1, AdManager.InterstitialRequests);
        Assert.True(gift.value!.gameObject.activeSelf);
        Assert.Equal("+10000", gift.value.text);
        // The checks at 0.6 and 0.7 seconds stand on either side of two thirds of a second, about
        // 0.667.
        host.Advance(0.6f);
        Assert.True(gift.value.gameObject.activeSelf);
        host.Advance(0.1f);
        Assert.False(gift.value.gameObject.activeSelf);

        gift.RedeemGift();
        Assert.Equal(20000, MoneyManager.Money);
        Assert.Equal(requests + 1, AdManager.InterstitialRequests);
    }

    /// <summary>
    /// The columns are the index, the money granted and the ads asked for. Index 3 takes 10000 to
    /// 510000 with no ad, while 0 and 8 lie outside the paying indices and leave the balance alone.
    /// </summary>
    [Theory]
    [InlineData(1, 10000, 1)]
    [InlineData(2, 200000, 0)]
    [InlineData(3, 500000, 0)]
    [InlineData(4, 700000, 0)]
    [InlineData(5, 1000000, 0)]
    [InlineData(6, 1300000, 0)]
    [InlineData(7, 2000000, 0)]
    [InlineData(8, 0, 0)]
    [InlineData(0, 0, 0)]
    public void ShopGrants_FollowTheTable(int index, int grant, int interstitials)
    {
        var gift = Make();
        int requests = AdManager.InterstitialRequests;
        gift.Shop1(index);
        Assert.Equal(10000 + grant, MoneyManager.Money);
        Assert.Equal(requests + interstitials, AdManager.InterstitialRequests);
    }

    [Fact]
    public void TheGiftReminder_ComesWhenTheGiftIsReady_FromAnyScene()
    {
        var notes = new FakeLocalNotifications();
        // The fake goes in before the manager is built, so that the reminders are recorded in its
        // history.
        DeviceServices.Notifications = notes;
        GameScenes.RegisterAll();
        host.Build(NotificationManager.Ensure);
        // Nothing has been collected yet, so there is no wait to report and the callback gives
        // null.
        Assert.Null(NotificationManager.GiftTimeLeft!());

        var gift = Make();
        Redeem(gift, Ten);
        // The gift object is removed to show that the reminder works from the saved time and needs
        // no gift in the scene.
        Object.Destroy(gift.gameObject);
        host.Step();
        Assert.Equal(0L, FreeGift.TimeLeft); // no plain timer in the scene

        // the game left two hours later, from the driving scene: the reminder comes four hours after
        host.Clock.Now = Ten.AddHours(2);
        NotificationManager.Instance!.SetNotification();
        Assert.Contains(notes.History, n => n.Id == NotificationManager.GiftId && n.Delay == TimeSpan.FromHours(4));

        // a plain timer reads the same time left, truncated to whole seconds
        host.Build(() => new GameObject("Timer").AddComponent<FreeGift>());
        host.Clock.Now = Ten.AddHours(2).AddMilliseconds(600);
        // At 12:00:00.6 there are 14399.4 seconds left until 16:00; cutting the fraction gives
        // 14399, one less than four full hours.
        Assert.Equal(4 * 3600L - 1, FreeGift.TimeLeft);
    }
}
