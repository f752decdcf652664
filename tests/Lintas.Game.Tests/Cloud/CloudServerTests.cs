/*
 * Runs the cloud panel over a fake HTTP handler and checks both what goes out on the wire and what
 * the panel then shows. The handler is set on WebRequest for the length of a test, and Panel
 * builds a CloudDataManager on a real HttpCloudBackend above it. Tests script an answer per
 * address where they need one, call the panel's actions, and step frames through Until, because
 * transfers finish in the background. Status turns the shown text back into a caption key for the
 * checks.
 */
using System.Net;
using Lintas.Game.Cloud;
using Lintas.Game.UI;
using Lintas.Platform.Net;
using WebRequest = Lintas.Platform.Net.WebRequest;
using Lintas.Platform.Storage;
using Lintas.TestSupport;
using Lintas.TestSupport.Services;

namespace Lintas.Game.Tests.Cloud;

/// <summary>The cloud panel against a backup server: the headers of every request, the token's safety, no answer.</summary>
public class CloudServerTests : IDisposable
{
    private const string Base = "https://backup.test/lintas/";
    private const string Token = "s3cret-token-value";
    private readonly TestHost host = new(frameTime: 1f / 30f);
    private readonly FakeHttpHandler server = new();

    public CloudServerTests() => WebRequest.SetMessageHandler(server);

    public void Dispose()
    {
        // The handler is held statically, so a fake left in place would carry over into tests that
        // run later.
        WebRequest.SetMessageHandler(null);
        host.Dispose();
    }

    /// <summary>
    /// The root must end in a slash, as the four addresses are made by plain joining. One frame is
    /// stepped before the panel is handed out.
    /// </summary>
    private CloudDataManager Panel(string? token = Token, string root = Base, int timeout = HttpCloudBackend.TimeoutSeconds)
    {
        var cloud = host.Build(() =>
        {
            var go = new GameObject("Cloud");
            var c = go.AddComponent<CloudDataManager>();
            c.testURL = root + "test";
            c.uploadUrl = root + "upload";
            c.downloadUrl = root + "download";
            c.loginUrl = root + "login";
            c.tryAgainLabel = new GameObject("Status").AddComponent<Lintas.Platform.UI.Text>();
            // The backend gets the token through a function rather than as a value; a null result
            // stands for a player without a token.
            c.UseBackend(new HttpCloudBackend(c.loginUrl, c.uploadUrl, c.downloadUrl, () => token) { Timeout = timeout });
            return c;
        });
        host.Step();
        return cloud;
    }

    [Fact]
    public void EveryCloudRequest_CarriesExactlyTheFourHeaders_AndTheTokenOnlyInTheForm()
    {
        // Login is followed by a look for a backup, so one press makes two requests. The 404 on
        // download is the "no backup yet" answer that leads to the CloudNoBackup caption.
        server.Text(Base + "login", "{\"account\":\"driver@example.test\"}")
            .Status(Base + "download", HttpStatusCode.NotFound)
            .Text(Base + "upload", "ok")
            .Text(Base + "test", "hello");
        SaveStore.Current.Save(31_000, Lintas.Game.Core.MoneyManager.MONEY_KEY);
        var cloud = Panel();
        Assert.Equal(Caption.CloudNotSignedIn.ToString(), Status(cloud));

        cloud.Login();
        // The request count is checked along with Busy because Until tests its condition before
        // the first step, and an idle panel alone would not prove that anything was sent.
        Assert.True(Until(() => !cloud.Busy && server.Requests.Count == 2, 5f));
        Assert.True(cloud.Backend.SignedIn);
        Assert.Equal("driver@example.test", cloud.Backend.Account);
        Assert.Equal(Caption.CloudNoBackup.ToString(), Status(cloud));
        cloud.Save();
        Assert.True(Until(() => !cloud.Busy && server.Requests.Count == 3, 5f));
        cloud.TestConnection();
        Assert.True(Until(() => host.Logs.Any(l => l.Message == "Cloud test: hello"), 5f));

        var requests = server.Requests;
        Assert.Equal([Base + "login", Base + "download", Base + "upload", Base + "test"], requests.Select(r => r.Url));
        foreach (var r in requests)
        {
            Assert.Equal("*/*", r.Headers["Accept"]);
            Assert.Equal("gzip, deflate", r.Headers["Accept-Encoding"]);
            Assert.Equal("application/x-www-form-urlencoded", r.Headers["Content-Type"]);
            Assert.Equal("runscope/0.1", r.Headers["User-Agent"]);
            // Except leaves only names outside the list. Content-Length is allowed but not
            // demanded, while the other four were each required above.
            Assert.Empty(r.Headers.Keys.Except(["Accept", "Accept-Encoding", "Content-Type", "User-Agent", "Content-Length"]));
            Assert.DoesNotContain(Token, r.Url);
            Assert.DoesNotContain(r.Headers.Values, v => v.Contains(Token, StringComparison.Ordinal));
        }
        // The whole body is compared, so any further form field in the login would fail here.
        Assert.Equal("token=" + Token, requests[0].Body);
        Assert.Equal("POST", requests[2].Method);
        // the upload's record is the envelope of the local progress
        var form = requests[2].Body.Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        Assert.True(CloudRecord.TryReadEnvelope(form["record"], out var sent, out var data, out _));
        Assert.Equal(31_000, data.player_money);
        Assert.EndsWith("Z", sent.last_update);
        Assert.Equal("GET", requests[3].Method);
        Assert.Contains(host.Logs, l => l.Message == "Cloud test: hello");
        Assert.DoesNotContain(host.Logs, l => l.Message.Contains(Token, StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAToken_OrOverPlainHttp_NothingIsSent()
    {
        var none = Panel(token: null);
        none.Login();
        Until(() => !none.Busy, 2f);
        Assert.False(none.Backend.SignedIn);
        Assert.Equal(Caption.CloudNoToken.ToString(), Status(none));

        // This panel does have a token, so the refusal rests on the address. Both panels share the
        // one handler, and the empty request list below therefore covers them both.
        var plain = Panel(root: "http://backup.test/lintas/");
        plain.Login();
        host.Advance(0.5f);
        Assert.False(plain.Backend.SignedIn);
        Assert.Empty(server.Requests);
        // Plain http is accepted for the loopback address, unlike for the remote host above.
        Assert.True(HttpCloudBackend.SafeAddress("http://127.0.0.1:8080/x"));
        Assert.False(HttpCloudBackend.SafeAddress("file:///etc/passwd"));
    }

    [Fact]
    public void AServerThatDoesNotAnswer_IsTriedAgainAfter1_2And4Seconds_ThenThePanelSaysSo()
    {
        server.Throws(Base + "login", new HttpRequestException("Connection refused"));
        var cloud = Panel();
        cloud.Login();
        var times = new List<float>();
        int seen = 0;
        Assert.True(Until(() =>
        {
            // Notes the game time of the frame in which a new request is first seen, so the gaps
            // are in game seconds, while the 20 s limit on Until is real time.
            if (server.Requests.Count > seen) { seen = server.Requests.Count; times.Add(Time.time); }
            return !cloud.Busy;
        }, 20f));
        Assert.Equal(CloudDataManager.MaxAttempts, server.Requests.Count);
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        // Three gaps mean four attempts, with waits of 1, 2 and 4 s. The ranges allow 0.1 s below
        // and 0.3 s above, since a failure comes back from the background and is noticed only on a
        // later frame.
        Assert.Equal(3, gaps.Length);
        Assert.InRange(gaps[0], 0.9f, 1.3f);
        Assert.InRange(gaps[1], 1.9f, 2.3f);
        Assert.InRange(gaps[2], 3.9f, 4.3f);
        Assert.Equal(Caption.CloudNoAnswer.ToString(), Status(cloud));
        Assert.False(cloud.Backend.SignedIn);
    }

    [Fact]
    public void ASlowServer_TimesOut_AndClosingThePanelStopsTheRetries()
    {
        server.Delayed(Base + "login", TimeSpan.FromSeconds(30));
        var cloud = Panel(timeout: 1);
        cloud.Login();
        Assert.True(Until(() => server.Requests.Count == 1 && cloud.tryAgainLabel!.text.Contains('1'), 5f));
        Assert.Contains(host.Logs, l => l.Message.Contains("Request timeout", StringComparison.Ordinal));
        // The panel closes after the first attempt has timed out and before a second request is
        // out. The 10 s that follow are well past the first 1 s wait, so a retry still alive would
        // show as a second request.
        cloud.gameObject.SetActive(false);
        host.Advance(10f);
        Assert.Single(server.Requests);
    }

    // background transfers take real time: step the game while they run, 2 ms of waiting a frame
    private bool Until(Func<bool> condition, float seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(2);
        }
        // One last look after the time is up, so that a condition met by the final step still
        // counts.
        return condition();
    }

    // the captions are compared by key, whatever the language
    private static string Status(CloudDataManager c)
    {
        // The first key whose text matches wins. Text that matches no caption is returned as it
        // stands, so a failed check shows what the panel really said.
        foreach (var key in Enum.GetValues<Caption>())
            if (Captions.Get(key) == c.currentDataDetail) return key.ToString();
        return c.currentDataDetail;
    }
}
