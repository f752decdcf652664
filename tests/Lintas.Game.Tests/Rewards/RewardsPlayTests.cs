/*
 * Walks through the lobby's reward screens by key presses alone: the gift, the wheel, then the
 * rewards panel, leaving each with Escape before the next is opened. The steps build on one
 * another, since the balance runs from 10000 through two gifts to the wheel prize, and a step
 * moved or removed changes the later sums. At the end the stores are reloaded to show that the
 * money, the bar's point and the collected prize all reached the disk.
 */
using Lintas.Game.Ads;
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Lobby;
using Lintas.Game.Rewards;
using Lintas.Platform.Audio;
using Lintas.Platform.Input;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.Rewards;

/// <summary>The reward screens of the real lobby, used with the keys shown on them.</summary>
public class RewardsPlayTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);

    /// <summary>
    /// The sound library is static, so the recording one is put in place before the test loads a
    /// scene.
    /// </summary>
    public RewardsPlayTests() => SoundLibrary.Current = new RecordingSoundLibrary();

    public void Dispose() => host.Dispose();

    private void Key(KeyCode key) => host.PressKey(key, 0.3f);

    [Fact]
    public void TakeAGift_WaitSixHours_TakeAnother_SpinTheWheel_CollectThePrize_AndFillABar_AllFromTheKeyboard()
    {
        // Both switches are text, not booleans, and are set before the lobby loads, where the
        // wheel and rewards buttons are then expected to show.
        AdManager.SpinAndWin = AdManager.RewardsPanel = "true";
        GameScenes.RegisterAll();
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(0.5f);
        var lobby = Object.FindObjectOfType<LobbyManager>()!;
        Assert.True(lobby.PrizeButton!.activeInHierarchy);
        Assert.True(lobby.RewadPanelButton!.activeInHierarchy);
        Assert.Equal(10000, MoneyManager.Money);

        // the free gift
        Key(KeyCode.H);
        var gift = BusSimFreeGift.Instansh!;
        Assert.True(gift.gameObject.activeInHierarchy);
        Assert.False(lobby.MainPanel!.activeSelf);
        Assert.True(gift.IsReady);
        Assert.True(gift.anim!.enabled);
        Key(KeyCode.Space);
        Assert.Equal(20000, MoneyManager.Money);
        Assert.False(gift.giftBtn!.interactable);
        // Frames pass between the key press and this check, so the countdown may have lost up to
        // ten seconds.
        Assert.Matches("^(06:00:00|05:59:5[0-9])$", gift.countDown!.text);
        Assert.True(gift.timerGO!.activeInHierarchy);
        // The same key again while the gift is waiting must pay nothing.
        Key(KeyCode.Space);
        Assert.Equal(20000, MoneyManager.Money);
        Key(KeyCode.Escape);
        Assert.True(lobby.MainPanel.activeSelf);
        Assert.False(gift.gameObject.activeInHierarchy);

        // six hours later the gift is back when the screen opens again
        host.Clock.Advance(TimeSpan.FromHours(6));
        Key(KeyCode.H);
        Assert.True(gift.IsReady);
        Key(KeyCode.Return);
        Assert.Equal(30000, MoneyManager.Money);
        Key(KeyCode.Escape);

        // the wheel: spin, wait for the prize, collect it
        Key(KeyCode.J);
        var wheel = Object.FindObjectOfType<SpinWheelScript>()!;
        Assert.True(wheel.SpinButton!.activeInHierarchy);
        Key(KeyCode.Space);
        Assert.True(wheel.Spinning);
        // Ten seconds cover the longest spin of seven and the delay before the prize shows.
        Assert.True(host.StepUntil(() => wheel.PrizeShown, 10f));
        // The winning segment is left to chance here, so its index is kept and the expected prize
        // is looked up in the table.
        int won = wheel.SpinCount;
        Assert.True(wheel.SpinWinPanel[won]!.activeSelf);
        Assert.True(wheel.SpinBack[won]!.activeSelf);
        Assert.False(wheel.SpinButton.activeSelf);
        Key(KeyCode.Return); // Collect
        Assert.False(wheel.PrizeShown);
        Assert.Equal(30000 + RewardScreens.WheelPrizes[won], MoneyManager.Money);
        // The spin button is hidden now, so Space reaches the ad-spin button, which brings the
        // spin button back.
        Key(KeyCode.Space); // the ad-spin button
        Assert.True(wheel.SpinButton.activeSelf);
        Assert.False(wheel.AdsSpinButton!.activeSelf);
        Key(KeyCode.Escape);

        // the rewards panel: a point on the first bar, the play-time claim
        Key(KeyCode.R);
        var bar = Object.FindObjectOfType<FillBarScript>()!;
        Assert.Equal("0", bar.GetPointText!.text);
        Key(KeyCode.Alpha1);
        Assert.Equal("1", bar.GetPointText.text);
        // One point of ten is 0.1, compared to three decimals because the fill is a float.
        Assert.Equal(0.1f, bar.Fillbar!.fillAmount, 3);
        var hours = Object.FindObjectOfType<RewadPanelScript>()!;
        Assert.Equal("0 hr", hours.GetPointText!.text);
        Key(KeyCode.C);
        Assert.True(hours.NotEnoughHours!.activeSelf);
        Key(KeyCode.Escape);
        Assert.True(lobby.MainPanel.activeSelf);

        host.RestartStores();
        Assert.Equal(30000 + RewardScreens.WheelPrizes[won], MoneyManager.Money);
        Assert.Equal(1f, PreferenceStore.Current.GetFloat(bar.GetPalayerpref, 0f));
        // A paid prize must leave no pending record, or it would be offered again after a restart.
        Assert.False(SaveStore.Current.Exists(SpinWheelScript.PENDING_KEY));
    }
}
