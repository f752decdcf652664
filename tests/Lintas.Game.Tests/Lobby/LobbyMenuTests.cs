/*
 * Checks the lobby's menu logic by calling LobbyManager's methods directly on a hand-wired object,
 * without loading the real lobby scene. Make builds that object with the panels, toggles and
 * labels the tests look at; the tests then read results back from those objects, the stores and
 * AdManager's static counters. Settings, captions and vehicle flags are static, so a test that
 * needs a starting value sets it before the call it checks. xUnit creates a new instance per test,
 * which gives each one its own host and sound recorder.
 */
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Game.Lobby;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Audio;
using Lintas.Platform.Input;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.Lobby;

public class LobbyMenuTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly RecordingSoundLibrary sounds = new();

    /// <summary>
    /// Field initialisers run before this body, so the recorder replaces whatever library is
    /// current once the host exists.
    /// </summary>
    public LobbyMenuTests() => SoundLibrary.Current = sounds;

    public void Dispose() => host.Dispose();

    private LobbyManager Make()
    {
        // The references are filled in inside the Build delegate, so the lobby is wired before a
        // test steps the host. MainPanel starts active and the other panels hidden, which lets a
        // test tell opening a panel from doing nothing.
        return host.Build(() =>
        {
            var go = new GameObject("Lobby");
            go.AddComponent<MoneyManager>();
            var l = go.AddComponent<LobbyManager>();
            l.MainPanel = new GameObject("Main");
            l.LocationPanel = Hidden("City");
            l.lastSessionScreen = Hidden("Last");
            l.SamePage = [Hidden("P1"), Hidden("P2"), Hidden("P3"), Hidden("P4"), Hidden("P5")];
            l.highGraphicToggle = [Toggle(), Toggle(), Toggle()];
            l.steerToggle = [Toggle(), Toggle(), Toggle()];
            l.languageToggle = [Toggle(), Toggle()];
            l.positionToggle = [Toggle(), Toggle()];
            l.notifToggle = Toggle();
            l.playerName2 = new GameObject("Name").AddComponent<Text>();
            l.statisticPlaytime = new GameObject("Time").AddComponent<Text>();
            l.statisticDistance = new GameObject("Km").AddComponent<Text>();
            return l;
        });
    }

    /// <summary>
    /// A new object per call keeps the entries of a toggle group from sharing one isOn state.
    /// </summary>
    private static Toggle Toggle() => new GameObject("t").AddComponent<Toggle>();

    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void ANewPlayer_SeesTheDefaults()
    {
        // Set to true first, so the false asserted below can only come from the lobby applying the
        // default steering method.
        VehicleKit.SteeringWheel = true;
        var l = Make();
        host.Step();
        Assert.Equal("- Driver Name -", l.playerName2!.text);
        Assert.True(l.highGraphicToggle[1]!.isOn);
        Assert.False(l.highGraphicToggle[2]!.isOn);
        Assert.True(l.steerToggle[0]!.isOn);
        Assert.True(l.languageToggle[0]!.isOn);
        Assert.True(l.notifToggle!.isOn);
        Assert.True(l.positionToggle[0]!.isOn);
        Assert.False(l.positionToggle[1]!.isOn);
        Assert.False(SoundLibrary.Current.Muted);
        // steering method 0 is the on-screen buttons: both flags off
        Assert.False(VehicleKit.SteeringWheel);
        Assert.False(VehicleKit.Tilt);
        Assert.Equal("00:00:00", l.statisticPlaytime!.text);
    }

    [Fact]
    public void Settings_AreStoredAsTheyChange()
    {
        var l = Make();
        l.SelectSteerMethod(2);
        Assert.True(VehicleKit.Tilt);
        Assert.Equal(2, SaveManager.SteerInput);
        l.SetHighQuality(2);
        l.Mutetrue();
        l.SetSpion(true);
        l.SetNotification(false);
        l.ToggleLeftRight(false);
        l.SavePlayerName("Budi");
        // A name of blanks must leave the stored one alone, which is why Budi is still expected
        // below.
        l.SavePlayerName("   ");
        // The settings are read after the stores restart, so one kept only in memory would fail.
        host.RestartStores();
        Assert.Equal((2, true, true, false, false, "Budi"),
            (SaveManager.Quality, SaveManager.Mute, SaveManager.Spion, SaveManager.Notification, SaveManager.ReverseControl, SaveManager.PlayerName));
        Assert.True(SoundLibrary.Current.Muted);
        Assert.Equal("Budi", l.playerName2!.text);
        SaveManager.Distance = 12345.6f;
        // 30 hours and 0 seconds make one day and six hours, shown as 1.06:00:00.
        SaveStore.Current.Save(30, SaveManager.PLAYTIMEHOUR);
        SaveStore.Current.Save(0, SaveManager.PLAYTIMESECOND);
        l.RefreshStatistics();
        Assert.Equal("12,346", l.statisticDistance!.text);
        Assert.Equal("1.06:00:00", l.statisticPlaytime!.text);
    }

    [Fact]
    public void FreeCoins_AddTenThousand_WhetherOrNotAnAdShows()
    {
        var l = Make();
        l.FreeCoins();
        // A new player starts with 10,000, so one grant makes 20,000.
        Assert.Equal(20000, MoneyManager.Money);
        Assert.Equal(1, AdManager.InterstitialRequests);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("")]
    [InlineData("x2")]
    public void NoPages_PlayGoesStraightToTheCityChoice(string pages)
    {
        // Zero, empty and non-numeric text must all count as no pages, and the one interstitial is
        // still requested.
        AdManager.Pagenumber = pages;
        var l = Make();
        l.Loadescen();
        Assert.False(l.MainPanel!.activeSelf);
        Assert.True(l.LocationPanel!.activeSelf);
        Assert.Equal(0, l.VisiblePage);
        Assert.Equal(1, AdManager.InterstitialRequests);
    }

    [Fact]
    public void ThreePages_EachStepAsksForAnInterstitial_AndRenewsTheBanner_ThenTheCityChoice()
    {
        AdManager.Pagenumber = "3";
        AdManager.BgBignative = "true";
        var l = Make();
        l.Loadescen();
        // Page 1 has no earlier banner to remove, so removals stay one behind the requests until
        // the last step.
        Assert.Equal((1, 1, 1, 0), (l.VisiblePage, AdManager.InterstitialRequests, AdManager.BannerRequests, AdManager.BannerRemovals));
        l.Page2();
        Assert.Equal((2, 2, 2, 1), (l.VisiblePage, AdManager.InterstitialRequests, AdManager.BannerRequests, AdManager.BannerRemovals));
        l.Page3();
        Assert.Equal((3, 3, 3, 2), (l.VisiblePage, AdManager.InterstitialRequests, AdManager.BannerRequests, AdManager.BannerRemovals));
        Assert.True(l.MainPanel!.activeSelf);
        l.Page4();
        // Page 4 is past the configured 3, so the last banner goes without a new one (3 and 3),
        // while the interstitial count still rises to 4.
        Assert.Equal((0, 4, 3, 3), (l.VisiblePage, AdManager.InterstitialRequests, AdManager.BannerRequests, AdManager.BannerRemovals));
        Assert.True(l.LocationPanel!.activeSelf);
        Assert.False(l.MainPanel.activeSelf);

        AdManager.Pagenumber = "6";
        // The main panel is switched back on to show whether Page6 hides it. Only five page panels
        // are wired, and a sixth page must leave the menu as it is.
        l.MainPanel.SetActive(true);
        l.Page6();
        Assert.True(l.MainPanel.activeSelf);
        Assert.Equal(0, l.VisiblePage);
    }

    [Fact]
    public void AStoredTrip_SetsTheStartCityToItsTownBeforeTheAnswer_AndDiscardKeepsTheTeloletCount()
    {
        var l = Make();
        Assert.False(l.CheckLastSession());
        Assert.False(l.lastSessionScreen!.activeSelf);

        // This test stores no map name with the position, and the town must still resolve to
        // Bandung.
        SaveManager.LastPosition = new Vector3(1f, 2f, 3f);
        SaveStore.Current.Save(5, SaveManager.LAST_TELOLET);
        SaveStore.Current.Save(7, SaveManager.LAST_PASSENGER);
        Assert.True(l.CheckLastSession());
        Assert.True(l.lastSessionScreen.activeSelf);
        Assert.Equal("Bandung", PreferenceStore.Current.GetString(MapManager.StartCityKey, ""));
        l.DeleteLastSession();
        Assert.False(SaveStore.Current.Exists(SaveManager.LAST_POS));
        Assert.False(SaveStore.Current.Exists(SaveManager.LAST_PASSENGER));
        Assert.True(SaveStore.Current.Exists(SaveManager.LAST_TELOLET));
    }

    [Fact]
    public void Language_SwitchesCaptionsLive_AndAnUnknownIndexReadsAsEnglish()
    {
        // Bound before the lobby exists, so the later change shows that SetLanguage reaches labels
        // the lobby was not given.
        var label = LobbyTexts.Bind(new GameObject("Caption").AddComponent<Text>(), Caption.LobbyGarage);
        Assert.Equal("Garage", label.text);
        var l = Make();
        l.SetLanguage(1);
        Assert.Equal("Garasi", label.text);
        Assert.Equal(Captions.Indonesian, Captions.Language); // the dialogs follow the choice
        // Written past SetLanguage to put an index with no language into the store.
        PreferenceStore.Current.SetInt(LobbyTexts.LanguageKey, 7);
        Assert.Equal(0, LobbyTexts.Language);
        Assert.Equal("Garage", LobbyTexts.Get(Caption.LobbyGarage));
        foreach (var key in LobbyTexts.Keys)
        {
            Assert.NotEmpty(Captions.Get(key, Captions.English));
            Assert.NotEmpty(Captions.Get(key, Captions.Indonesian));
        }
    }
}
