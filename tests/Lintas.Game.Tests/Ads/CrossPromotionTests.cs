/*
 * Tests the promoted games from download to store page: reading the list, drawing a game by
 * weight, showing it, and the separate popup for a single game. A fake HTTP handler answers the
 * requests, and fake device services record opened pages and hold the installed packages.
 * CrossPromosionGetValue fills a CrossPromOptions, from which CrossPromController draws. Display
 * builds that pair without a scene. Downloads finish outside the game loop, so those tests wait
 * with Until, which steps the host against real time.
 */
using System.Net;
using Lintas.Game.Ads;
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Platform.Input;
using Lintas.Platform.Net;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.TestSupport;
using Lintas.TestSupport.Services;
using WebRequest = Lintas.Platform.Net.WebRequest;

namespace Lintas.Game.Tests.Ads;

/// <summary>The promoted-games list, its weighted pick, the display and the one-game popup.</summary>
public class CrossPromotionTests : IDisposable
{
    private const string Server = "https://promo.test/api_cross_promotion.php";
    private readonly TestHost host = new(frameTime: 1f / 30f);
    private readonly TestDeviceServices services = TestDeviceServices.Install();
    private readonly FakeHttpHandler server = new();

    public CrossPromotionTests()
    {
        // The handler goes in before AdManager is created, so that requests made during start-up
        // reach the fake server too.
        WebRequest.SetMessageHandler(server);
        AdManager.Ensure();
        host.Step();
        // The switch is text, not a bool. It is on for each test here, and the test for the
        // switched-off case overrides it.
        AdManager.instance!.BigNAtive = "true";
    }

    public void Dispose()
    {
        // The handler is static and would otherwise stay in place for tests that run later.
        WebRequest.SetMessageHandler(null);
        host.Dispose();
    }

    /// <summary>
    /// Game i gets the name G followed by i and a package under id.other, so none of them counts as
    /// this game itself.
    /// </summary>
    private static List<GameAd> Games(params float[] weights) =>
        weights.Select((w, i) => new GameAd { m_Name = "G" + i, m_PackageID = "id.other." + i, m_AndroidUrl = "https://store.test/" + i, m_Probability = new AdWeight { m_ChanceWeight = w } }).ToList();

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(2.0f, 1)]
    [InlineData(1.0f, 0)] // on a boundary: none drawn, the first entry
    [InlineData(3.99f, 1)]
    public void TheWeightedPick_GivesEachGameItsInterval(float r, int picked)
    {
        // The weight -2 is raised to 0, so the total is 4. The first game owns 0 to 1 and the
        // second 1 to 4: 0.5 draws index 0, while 2.0 and 3.99 draw index 1. The shares are 1/4
        // and 3/4. They are read after PickAt, which works them out.
        var list = Games(1, 3, -2);
        Assert.Equal(picked, CrossPromOptions.PickAt(list, r));
        Assert.Equal(25f, list[0].m_Probability.m_ChancePercent, 3);
        Assert.Equal(75f, list[1].m_Probability.m_ChancePercent, 3);
        Assert.Equal(0f, list[2].m_Probability.m_ChanceWeight);
        // A game of weight 0 gets no interval at all, so even a draw on a boundary cannot land on
        // it.
        Assert.False(list[2].m_Probability.hasRange);
        Assert.Contains(host.Warnings, w => w.StartsWith("You can't have negative weight", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyThisGame_OrOnlyZeroWeights_ShowsNothing_AndNeverLoops()
    {
        var display = Display(out var options);
        // None of the three may be drawn: the first is this game despite its good weight, the
        // others have no weight left. A draw repeated until it finds another game would hang here.
        foreach (var (id, weight) in new[] { (Application.identifier, 5f), ("id.other.zero", 0f), ("id.other.minus", -1f) })
            options.AddGame(new GameAd { m_Name = id, m_PackageID = id, m_AndroidUrl = "https://store.test/x", m_Probability = new AdWeight { m_ChanceWeight = weight } });
        display.InvokeNewAd();
        host.Advance(0.3f);
        Assert.Null(display.Shown);
        Assert.True(display.nothingLabel!.activeSelf);
        // An empty list gives -1, which a caller has to check before using it as an index.
        Assert.Equal(-1, CrossPromOptions.PickAt([], 0f));
    }

    [Fact]
    public void TheListComesFromTheServer_WithThisGamesPackage_AndTheDisplayShowsAGameOpenedInTheBrowser()
    {
        // One entry is usable. The others have a script address, this game's own package, or no
        // address at all. The weight of 50 makes a wrongly kept entry almost certain to be drawn.
        server.Text(Server + "?package=" + Application.identifier, """
            {"canShow":"true","numOfAdsToShow":"9","Apps":[
              {"m_Name":"Kereta","m_PackageID":"id.lintas.kereta","m_AndroidUrl":"https://store.test/kereta","m_ChanceWeight":2,"m_Color":"#ff0000"},
              {"m_Name":"Bad","m_PackageID":"id.bad","m_AndroidUrl":"javascript:alert(1)","m_ChanceWeight":50},
              {"m_Name":"Self","m_PackageID":"id.lintas.bus","m_AndroidUrl":"https://store.test/self","m_ChanceWeight":50},
              {"m_Name":"Extra"}
            ]}
            """, mediaType: "application/json");
        // Only the base address is given, while the fake server answers at the full one, so the
        // fetch has to add the page name and the package.
        CrossPromosionGetValue.Source = "https://promo.test/";
        var display = Display(out var options);
        var fetch = host.Build(() => display.gameObject.AddComponent<CrossPromosionGetValue>());
        fetch.m_option = options;
        Assert.True(Until(() => fetch.Loaded, 5f));
        // Self stays in the list, because this game is left out at the draw and not while reading.
        Assert.Equal(["Kereta", "Self"], options.games.Select(g => g.m_Name)); // no http(s) store address: left out
        Assert.Equal(1, PreferenceStore.Current.GetInt(CrossPromController.LastUpdateStatusKey));
        Assert.Contains("\"Self\"", PreferenceStore.Current.GetString(CrossPromController.SavedListKey)); // the whole list is kept, not the first game
        var stamp = PreferenceStore.Current.GetString(CrossPromController.LastUpdateKey);
        host.Clock.Advance(TimeSpan.FromHours(2));
        display.CheckForUpdates();
        Assert.Equal(stamp, PreferenceStore.Current.GetString(CrossPromController.LastUpdateKey)); // within the day: no new update

        // the desktop knows of no installed game, so nothing is hidden for it; this game itself is never shown
        for (int i = 0; i < 8; i++)
        {
            // Self holds 50 of the 52 weight, about 96 %, so eight draws without it show that it
            // is excluded and not just missed by luck.
            display.InvokeNewAd();
            host.Advance(0.2f);
            Assert.NotNull(display.Shown);
            Assert.NotEqual("Self", display.Shown!.m_Name);
        }
        display.OpenStore();
        Assert.Contains(services.Browser.Opened, u => u.StartsWith("https://store.test/", StringComparison.Ordinal));
        services.Packages.Installed.Add("id.lintas.kereta");
        display.InvokeNewAd();
        host.Advance(0.2f);
        Assert.Null(display.Shown); // Kereta installed, and this game itself is never shown
    }

    [Fact]
    public void AFailedDownload_IsTriedAgainAfterAGrowingWait_AndStopsWhenTheComponentGoes()
    {
        server.Status(Server + "?package=" + Application.identifier, HttpStatusCode.ServiceUnavailable);
        CrossPromosionGetValue.Source = Server;
        var fetch = host.Build(() => new GameObject("Promo").AddComponent<CrossPromosionGetValue>());
        var times = new List<float>();
        int seen = 0;
        // The result is not needed, as this loop only notes the game time of each new request and
        // stops at the fourth. Too few requests show up below as a missing gap.
        Until(() =>
        {
            if (server.Requests.Count > seen) { seen = server.Requests.Count; times.Add(Time.time); }
            return seen >= 4;
        }, 10f);
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal(3, gaps.Length);
        // The waits double: 1, 2 and 4 s. The ranges allow 0.1 s below and 0.3 s above, because
        // the answer comes from outside the game loop and is noticed some frames later.
        Assert.InRange(gaps[0], 0.9f, 1.3f);
        Assert.InRange(gaps[1], 1.9f, 2.3f);
        Assert.InRange(gaps[2], 3.9f, 4.3f);
        Assert.Contains(host.Warnings, w => w.StartsWith("not Work", StringComparison.Ordinal));
        // Destroyed while a retry is waiting. By the doubling the next wait would be 8 s, so 70 s
        // without a request proves that it ended with the component.
        Object.Destroy(fetch.gameObject);
        host.Step();
        int after = server.Requests.Count;
        host.Advance(70f);
        Assert.Equal(after, server.Requests.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"numOfAdsToShow\":3,\"Apps\":[]}")]
    [InlineData("{\"numOfAdsToShow\":\"3\",\"Apps\":\"none\"}")]
    [InlineData("{\"numOfAdsToShow\":\"3\",\"Apps\":[{\"m_ChanceWeight\":\"heavy\"}]}")]
    [InlineData("{\"numOfAdsToShow\":\"-2\",\"Apps\":[{\"m_Name\":\"A\",\"m_AndroidUrl\":\"https://a.test\"}]}")]
    [InlineData("{\"numOfAdsToShow\":\"two\",\"Apps\":[{\"m_Name\":\"A\",\"m_AndroidUrl\":\"https://a.test\"}]}")]
    public void ABadList_ShowsNothing_WithALogLine(string text)
    {
        var options = host.Build(() => new GameObject("Options").AddComponent<CrossPromOptions>());
        var fetch = host.Build(() => new GameObject("Promo").AddComponent<CrossPromosionGetValue>());
        fetch.m_option = options;
        // Process gets the text directly, without a download. The last two texts hold a usable
        // game, so it is the bad count alone that rejects them.
        fetch.Process(text);
        Assert.Empty(options.games);
        Assert.NotEmpty(host.Warnings);
    }

    [Fact]
    public void HugeAndDeepLists_AreRefused()
    {
        var fetch = host.Build(() => new GameObject("Promo").AddComponent<CrossPromosionGetValue>());
        // Leading spaces are valid JSON, so only the length, two characters over the limit, can
        // cause the refusal.
        Assert.False(fetch.Process(new string(' ', CrossPromosionGetValue.MaxAnswerChars) + "{}"));
        // The brackets are balanced, so the nesting depth is the reason for the refusal and not
        // broken syntax.
        Assert.False(fetch.Process("{\"Apps\":" + new string('[', 3000) + new string(']', 3000) + "}"));
    }

    [Fact]
    public void WithTheSwitchOff_LoadAdAndDestroyAd_DoNothingVisible()
    {
        AdManager.instance!.BigNAtive = "false";
        var display = Display(out var options);
        options.games.AddRange(Games(1, 1));
        var calls = host.Build(() => display.gameObject.AddComponent<CrosspromoCallBacks>());
        calls.LoadAd();
        host.Advance(0.5f);
        Assert.Null(display.Shown);
        Assert.False(display.adPanel!.activeSelf);
        // Nothing was shown, so this also checks that closing without an ad is harmless.
        calls.DestroyAd();
        Assert.Contains(host.Logs, l => l.Message == "load ad");
        Assert.DoesNotContain(host.Logs, l => l.Message == "Invoking new ad");
    }

    [Fact]
    public void TheOneGamePopup_ShowsUntilNever_AndAgainAfterNeverIsTakenBack()
    {
        GameObject popup = null!;
        // Acts as a fresh start of the game: each call makes a new popup and a new manager, so the
        // player's choice has to be kept outside the component to reach the next run. The captured
        // variable always points to the newest popup.
        CrossPromotionManager Run()
        {
            popup = new GameObject("Popup");
            popup.SetActive(false);
            var m = host.Build(() => new GameObject("Promotion").AddComponent<CrossPromotionManager>());
            m.promotionPopup = popup;
            host.Step(2);
            return m;
        }
        var first = Run();
        Assert.Equal(CrossPromotionManager.MakerPrefix, first.bundleIDs);
        Assert.True(popup.activeSelf);
        first.NeverShow(true);
        Run();
        Assert.False(popup.activeSelf);
        first.NeverShow(false);
        var again = Run();
        Assert.True(popup.activeSelf);
        again.GoToStore();
        // Single also proves that the store was opened just once, although three managers have
        // been created.
        Assert.Equal(CrossPromotionManager.DefaultStoreLink + CrossPromotionManager.MakerPrefix, services.Browser.Opened.Single());
    }

    [Fact]
    public void InTheLobby_MoreGames_ShowsAPromotedGameFromTheShippedList()
    {
        // Source accepts a local file as well as a web address. The path is made absolute in the
        // next step, which resolves the "..".
        CrossPromosionGetValue.Source = Path.Combine(Lintas.Game.Content.Maps.MapLoader.MapsFolder, "..", "cross-promotion.json");
        CrossPromosionGetValue.Source = Path.GetFullPath(CrossPromosionGetValue.Source);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(HomeScene.SceneName);
        // Inactive objects are searched too, and the null check covers the frames before the
        // component exists.
        Assert.True(Until(() => Object.FindObjectsOfType<CrossPromosionGetValue>(true).FirstOrDefault()?.Loaded == true, 5f));
        Key(KeyCode.M);
        var display = CrossPromController.instance!;
        Assert.NotNull(display.Shown);
        Assert.NotEqual(Application.identifier, display.Shown!.m_PackageID);
        Assert.True(display.nameLabel!.gameObject.activeInHierarchy);
        Assert.False(string.IsNullOrEmpty(display.nameLabel.text));
    }

    private void Key(KeyCode key) => host.PressKey(key, 0.3f);

    private CrossPromController Display(out CrossPromOptions options)
    {
        // Panel and label start switched off, so a test that finds one active knows that the
        // display turned it on. The options share the object with the display and are handed back
        // for the test to fill.
        var o = host.Build(() =>
        {
            var go = new GameObject("Display");
            var opts = go.AddComponent<CrossPromOptions>();
            var d = go.AddComponent<CrossPromController>();
            d.m_Options = opts;
            d.adPanel = new GameObject("Panel");
            d.adPanel.transform.SetParent(go.transform, false);
            d.adPanel.SetActive(false);
            d.nothingLabel = new GameObject("Nothing");
            d.nothingLabel.transform.SetParent(go.transform, false);
            d.nothingLabel.SetActive(false);
            return d;
        });
        options = o.m_Options!;
        return o;
    }

    /// <summary>
    /// The limit is real time, because answers arrive from other threads and the short sleep lets
    /// those run. Each step still moves the game by 1/30 s, so game time can run ahead: the 7 s of
    /// retry waits are about 210 steps. The last check catches a condition that came true in the
    /// final step.
    /// </summary>
    private bool Until(Func<bool> condition, float seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }
}
