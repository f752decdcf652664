/*
 * Checks how the loading screen behaves between launch and the change to Home, with remote
 * configuration, ads, browser and web requests answered by test doubles. Start loads the splash
 * scene, waits for the configuration request and copies the loading screen's time into now; Run
 * and UntilHome then step the host frame by frame and advance now with it. With Hold set the
 * answer stays out until a test calls Deliver, so the test picks the second at which it arrives.
 * Start has to run first, because the marks the tests compare with are counted on that copied
 * time.
 */
using HttpStatusCode = System.Net.HttpStatusCode;
using Lintas.Platform.Input;
using Lintas.Game.Ads;
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Platform.Net;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.Services;
using Lintas.Platform.UI;
using Lintas.TestSupport;
using Lintas.TestSupport.Services;
using LoadingScene = Lintas.Game.Ads.LoadingScene;

namespace Lintas.Game.Tests.Ads;

public class StartupTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    private readonly TestDeviceServices services;
    /// <summary>
    /// Seconds on the loading screen's time scale: seeded from Dar in Start and advanced only in
    /// Run, so a bare host.Step leaves it behind.
    /// </summary>
    private float now;

    public StartupTests()
    {
        // The doubles are installed before any scene is loaded, so the splash scene already sends
        // its request to them.
        services = TestDeviceServices.Install();
        GameScenes.RegisterAll();
    }

    public void Dispose() => host.Dispose();

    private static bool Loaded(string name) => SceneManager.GetSceneByName(name) is { isLoaded: true };

    /// <summary>
    /// Looked up anew on every access; Single throws if there is no loading screen or more than
    /// one, so use it only while that scene is up.
    /// </summary>
    private LoadingScene Screen => Object.FindObjectsOfType<LoadingScene>().Single();

    private void Start(bool hold = true, string[]? answer = null)
    {
        services.RemoteConfig.Hold = hold;
        if (answer is not null) services.RemoteConfig.Answer = answer;
        SceneManager.LoadScene(SplashScene.SceneName);
        // Waits for exactly one request; a second one in the same frame would run into the
        // 2-second limit and fail here.
        Assert.True(host.StepUntil(() => services.RemoteConfig.Asked.Count == 1, 2f));
        Assert.Equal("id.lintas.bus", services.RemoteConfig.Asked[0]);
        // Read after the request was seen, so the time already spent reaching the loading screen
        // does not shift the later marks.
        now = Screen.Dar;
    }

    private void Run(float seconds, Action? each = null)
    {
        // Rounded rather than truncated, because a quotient such as 0.1 / 0.02 may land just under
        // 5 and lose a frame.
        int frames = (int)MathF.Round(seconds / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // Advanced after the step and before the callback, so a callback that stores now
            // records the time of the frame it is looking at.
            now += host.FrameTime;
            each?.Invoke();
        }
    }

    /// <summary>Seconds from now until "Home" is up; NaN if it is not within <paramref name="max"/>.</summary>
    private float UntilHome(float max)
    {
        // The limit counts from the clock at entry, but the value returned is the clock reading
        // itself, which is why callers expect marks such as 7 or 26.
        float start = now;
        while (now - start < max)
        {
            // Tested before stepping, so a Home that is already loaded is reported without running
            // another frame.
            if (Loaded(HomeScene.SceneName)) return now;
            Run(host.FrameTime);
        }
        return float.NaN;
    }

    /// <summary>
    /// Starts from the built-in values and overrides the entries that steer the start. The defaults
    /// here give an open gate, no redirect and ad mode 1; values stay strings, as the configuration
    /// delivers them.
    /// </summary>
    private static string[] Config(string mode = "1", string postLoad = "false", string onVpn = "false", string serverCallTrue = "false", string redirect = "false")
    {
        var d = RemoteConfig.Defaults();
        d[RemoteConfig.AdsPerameter] = mode;
        d[RemoteConfig.PostLoad] = postLoad;
        d[RemoteConfig.OnVpn] = onVpn;
        // the shipped value "true" lets the cross-promotion show; these cases turn the gate by the other two
        d[RemoteConfig.ServerCallFalse] = "false";
        d[RemoteConfig.ServerCallTrue] = serverCallTrue;
        d[RemoteConfig.Redirect] = redirect;
        d[RemoteConfig.InterTimer] = "30";
        return d;
    }

    [Theory]
    [InlineData("1", "false", 6f, 7f)]       // leaves a second after the first primary interstitial loads
    [InlineData("1", "false", -1f, 20f)]     // none loads: a second after the 19-second mark
    [InlineData("3", "false", -1f, 20f)]     // no primary interstitial asked for at start
    [InlineData("6", "false", -1f, 5.2f)]    // a second after the gate opens with the bar at 70%
    [InlineData("2", "true", -1f, 5.2f)]     // post-load does not wait for the interstitial
    public void ConfigurationAtTwoSeconds_LeavesAsTheStartRulesSay(string mode, string postLoad, float fillAt, float leaveAt)
    {
        // Example for the first case: the answer comes at 2 s, the bar reaches 70% at 4.2 s, the
        // interstitial is filled at 6 s and Home follows at 7 s. A negative fillAt means that no
        // interstitial is ever filled.
        Start();
        Run(2f);
        services.RemoteConfig.Deliver(Config(mode, postLoad));
        float seventy = float.NaN, adsAt = float.NaN;
        // With a fill time the run ends exactly there, 6 - 2 = 4 s later; without one, a single
        // second passes and UntilHome covers the rest.
        Run(fillAt > 0f ? fillAt - 2f : 1f, () =>
        {
            // The NaN test keeps the first frame that qualifies; the small margin absorbs float
            // error in the fill amount.
            if (float.IsNaN(seventy) && Screen.cooldown!.fillAmount >= LoadingScene.WaitFill - 1e-4f) seventy = now;
            // Config leaves the app-open id at its default, so the default id identifies the load.
            // Its first appearance marks the start of the ads.
            if (float.IsNaN(adsAt) && services.PrimaryAds.Loads.Contains("AppOpen:" + RemoteConfig.Defaults()[RemoteConfig.GoogleAppOpen])) adsAt = now;
        });
        if (fillAt > 0f)
        {
            Assert.Equal(4.2f, seventy, 0.05f);
            // 2.5 frames are 0.05 s at 50 frames per second; the lower bound of 0 also rules out
            // ads that start before the bar gets there.
            Assert.InRange(adsAt - seventy, 0f, 2.5f * host.FrameTime); // the ads start in the first frame at 70%
            // Fill returning true shows that an interstitial was really waiting to be filled, so
            // the departure that follows has a cause.
            Assert.True(services.PrimaryAds.Fill(AdFormat.Interstitial));
        }
        Assert.Equal(leaveAt, UntilHome(25f), 0.2f); // the scene change itself takes a few frames
        bool primaryInterAsked = services.PrimaryAds.Loads.Any(l => l.StartsWith("Interstitial"));
        Assert.Equal(mode is "1" or "2", primaryInterAsked);
        // Modes 1 and 2 ask the primary network for an interstitial and leave mediation alone;
        // modes 3 and 6 do the reverse and initialize mediation once.
        Assert.Equal(mode is "1" or "2" ? 0 : 1, services.MediationAds.Initialized.Count);
    }

    [Fact]
    public void ConfigurationAfter25Seconds_FillsTheBarAtOnce_AndLeavesASecondLater_WithAWaitingNoticeMeanwhile()
    {
        Start();
        Run(20f);
        Assert.True(Screen.HoldObject!.activeSelf); // not a silent wait
        Run(5f);
        services.RemoteConfig.Deliver(Config("3"));
        // Two frames are enough for the jump to a full bar; a bar that filled gradually would
        // still be short of 1 here.
        Run(host.FrameTime * 2);
        Assert.Equal(1f, Screen.cooldown!.fillAmount);
        Assert.False(Screen.HoldObject.activeSelf);
        // 25 s of waiting plus the one second between the full bar and the departure.
        Assert.Equal(26f, UntilHome(3f), 0.2f);
    }

    [Fact]
    public void Redirect_ShowsThePanel_ItsButtonOpensTheStorePage_AndNoAdsStart()
    {
        Start();
        var d = Config(redirect: "true");
        d[RemoteConfig.Messege] = "Versi baru";
        d[RemoteConfig.Buttonmesej] = "Perbarui";
        services.RemoteConfig.Deliver(d);
        Run(6f);
        var s = Screen;
        Assert.Equal("true", s.Redirect);
        Assert.True(s.RedirectObject!.activeSelf);
        Assert.Equal(("Versi baru", "Perbarui"), (s.textmesseg!.text, s.Buttontext!.text));
        // Return presses the panel's button, so the page is opened through the same input path a
        // player uses.
        host.Input.Tap(KeyCode.Return);
        Run(0.1f);
        Assert.Equal([d[RemoteConfig.PlaystoreUrl]], services.Browser.Opened);
        Assert.Empty(services.PrimaryAds.Loads);
        Assert.Empty(services.MediationAds.Initialized);
        // Brings the total past 26 s, beyond the 19-second mark at which a normal start stops
        // waiting for an ad, so the panel is shown to hold the screen for good.
        Run(20f);
        Assert.False(Loaded(HomeScene.SceneName));

        // Feeds overlong texts straight into the screen. Each is cut to its limit and gains three
        // characters, hence the + 3 below.
        s.OnData(Config(redirect: "true").Select((e, i) => i is RemoteConfig.Messege or RemoteConfig.Buttonmesej ? new string('a', 4000) : e).ToArray());
        Assert.Equal(LoadingScene.MaxMessageChars + 3, s.textmesseg.text.Length);
        Assert.Equal(LoadingScene.MaxButtonChars + 3, s.Buttontext.text.Length);

        // An address that is not a web page must be refused: the browser list keeps its single
        // earlier entry, and the message names the scheme.
        s.PlaystoreUrl = "javascript:alert(1)";
        s.Callappurl();
        Assert.Single(services.Browser.Opened);
        Assert.Contains("cannot be opened", s.textmesseg!.text);
        Assert.Contains("javascript", s.textmesseg.text);
    }

    [Theory]
    [InlineData("true", "false", "false")]  // gate closed
    [InlineData("false", "false", "later")] // a redirect value that is neither
    public void AHold_SaysWhatIsWrong_AndRetryAsksAgain(string onVpn, string serverCallTrue, string redirect)
    {
        Start();
        services.RemoteConfig.Deliver(Config(onVpn: onVpn, serverCallTrue: serverCallTrue, redirect: redirect));
        // Long enough for any ordinary start to have left, so staying here is due to the hold and
        // not to a slow bar.
        Run(25f);
        var s = Screen;
        Assert.True(s.HoldObject!.activeSelf);
        Assert.NotEqual("", s.holdText!.text);
        Assert.Empty(services.PrimaryAds.Loads);
        Assert.False(Loaded(HomeScene.SceneName));

        host.Input.Tap(KeyCode.Return);
        Run(0.1f);
        // The retry is a second request, not a reuse of the first answer. Hold is still set, so it
        // too waits for Deliver.
        Assert.Equal(2, services.RemoteConfig.Asked.Count);
        services.RemoteConfig.Deliver(Config("6"));
        Assert.False(float.IsNaN(UntilHome(3f)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(30)]
    public void AShortOrEmptyConfiguration_FallsBackToTheBuiltInOne_WithANotice(int entries)
    {
        // an empty answer carries the plugin's reason onto the screen
        services.RemoteConfig.LastFault = entries == 0 ? RemoteConfigFault.Malformed : RemoteConfigFault.None;
        services.RemoteConfig.LastFaultDetail = entries == 0 ? "entry 1 is a number, not text" : "";
        // 30 is the edge case, one entry short of the 31 required; the filler "x" must not leak
        // into the configuration used, even for the entries that did arrive.
        Start(hold: false, answer: Enumerable.Repeat("x", entries).ToArray());
        Run(1f);
        var s = Screen;
        Assert.Equal(RemoteConfig.Defaults(), s.config);
        Assert.True(s.notice!.gameObject.activeSelf);
        // An empty answer is explained by the fault and its detail, a short one by its count, such
        // as "5 of 31".
        Assert.Contains(entries == 0 ? "malformed: entry 1 is a number, not text" : $"{entries} of 31", s.notice.text);
        Assert.Contains(host.Warnings, w => w.Contains("built-in"));
        Assert.False(float.IsNaN(UntilHome(25f)));
        Assert.Equal(RemoteConfig.Defaults()[RemoteConfig.AdsPerameter], AdManager.instance!.AdsPerameter);
    }

    [Fact]
    public void TheConfiguration_ReachesThePolicyAndTheAdapters_AndTheIntervalPacesTheFirstAd()
    {
        var d = Config("4");
        d[RemoteConfig.InterTimer] = "45";
        d[RemoteConfig.GoogleInter2] = "second";
        Start(hold: false, answer: d);
        Run(0.5f);
        var ads = AdManager.instance!;
        Assert.Equal(("4", "true", 45f), (ads.AdsPerameter, ads.PreLoad, ads.intervalTime));
        // The timer starts at the full interval and counts down: after half a second about 44.5 of
        // the 45 s remain, so no interstitial may show yet.
        Assert.InRange(ads.timer, 44f, 45f);
        Assert.False(ads.canshowInter);
        Assert.Equal("second", GoogleAdsManager1.instance!.InterId2);
        Assert.Equal(d[RemoteConfig.AppOpenStetush], GoogleAdsManager.instance!.Check);

        // Text that is not a number falls back to the default interval instead of keeping the 45
        // set before.
        d[RemoteConfig.InterTimer] = "soon";
        Screen.OnData(d);
        Assert.Equal(RemoteConfig.DefaultInterval, ads.intervalTime);
    }

    [Fact]
    public void TheLogo_IsRetriedAfter1_2_4_8Seconds_AndStopsWithTheScreen()
    {
        const string url = "http://logo.test/logo.png";
        var http = new FakeHttpHandler().Status(url, HttpStatusCode.InternalServerError);
        WebRequest.SetMessageHandler(http);
        host.FrameTime = 1f / 20f;
        var d = Config(onVpn: "true"); // held here, so the screen stays
        d[RemoteConfig.logourl] = url;
        Start(hold: false, answer: d);
        // 340 frames of 1/20 s make 17 s of game time. The short sleep gives the web request,
        // which finishes in real time, a chance to complete between frames.
        for (int i = 0; i < 20 * 17; i++) { host.Step(); Thread.Sleep(1); }
        var times = Screen.logoAttempts.ToArray();
        // Attempts fall at about 0, 1, 3, 7 and 15 s; request delays add up, so the fifth may miss
        // the window.
        Assert.InRange(times.Length, 4, 5);
        // The gap before attempt i should be 2^(i-1) seconds: 1, 2 and 4 for the three gaps
        // checked.
        for (int i = 1; i < 4; i++) Assert.Equal(MathF.Pow(2, i - 1), times[i] - times[i - 1], 0.35f);

        SceneManager.LoadScene(HomeScene.SceneName);
        int before = http.Requests.Count;
        // 40 s is far longer than the 8-second wait, so a retry that outlived the screen would
        // show up as another request.
        for (int i = 0; i < 20 * 40; i++) { host.Step(); Thread.Sleep(1); }
        Assert.Equal(before, http.Requests.Count);
    }

    [Fact]
    public void TheLogo_IsShownOnceDownloaded()
    {
        const string url = "https://logo.test/ok.png";
        var png = new Texture2D(4, 4, Color.red).EncodeToPNG();
        var http = new FakeHttpHandler().Bytes(url, png);
        WebRequest.SetMessageHandler(http);
        var d = Config(onVpn: "true");
        d[RemoteConfig.logourl] = url;
        Start(hold: false, answer: d);
        // Ends as soon as the logo appears; the cap of 200 frames turns a failed download into a
        // failed assertion instead of an endless loop.
        for (int i = 0; i < 200 && !Screen.logo!.gameObject.activeSelf; i++) { host.Step(); Thread.Sleep(2); }
        Assert.True(Screen.logo!.gameObject.activeSelf);
        Assert.Equal(4, Screen.logo.texture!.width);
        // Success ends the retry cycle: one request in total.
        Assert.Single(http.Requests);
    }
}
