/*
 * Tests the remote config text parser, the plugin that reads entries from a file or an address and
 * passes them to a callback, and the parsing of simulated ad unit ids. The constructor routes web
 * requests to a fake server and makes a private temp folder; Dispose undoes both. The dispatcher
 * is reset on either side so queued callbacks do not cross between tests. The plugin tests go
 * through Ask, which pumps the main thread until the answer arrives.
 */
using HttpStatusCode = System.Net.HttpStatusCode;
using Lintas.Desktop.Services;
using Lintas.Game.Ads;
using Lintas.Platform.Net;
using Lintas.Platform.Services;
using Lintas.TestSupport.Services;

namespace Lintas.Platform.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    private const string Url = "https://config.test/rc.json";
    private readonly FakeHttpHandler server = new();
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lintas-rc-" + Guid.NewGuid().ToString("N"));

    public RemoteConfigTests()
    {
        MainThreadDispatcher.Reset();
        WebRequest.SetMessageHandler(server);
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        WebRequest.SetMessageHandler(null);
        MainThreadDispatcher.Reset();
        try { Directory.Delete(dir, true); } catch { }
    }

    /// <summary>
    /// The brackets balance, so Deep(200) is valid JSON and only the depth limit can refuse it.
    /// </summary>
    private static string Deep(int levels) => new string('[', levels) + new string(']', levels);

    public static TheoryData<string, string> BadDocuments => new()
    {
        { "", "empty" },
        { "   ", "empty" },
        { "{\"entries\": 5}", "not a list" },
        { "{\"other\": []}", "no \"entries\"" },
        { "\"text\"", "not a list" },
        { "[\"a\", 1]", "entry 1 is a number" },
        { "[\"a\", null]", "entry 1 is null" },
        { "[\"a\", {\"b\":1}]", "entry 1 is an object" },
        { "[true]", "entry 0 is true/false" },
        { Deep(200), "nested deeper than 8 levels at line 1" },
        { "[\"a\",", "not valid JSON at line 1" },
        { "[\"a\"\n  \"b\"]", "not valid JSON at line 2, column 3" },
        { "[" + string.Join(",", Enumerable.Repeat("\"x\"", 300)) + "]", "more than 256" },
        { "[\"" + new string('a', 5000) + "\"]", "longer than 4096" },
        { new string(' ', RemoteConfigText.MaxChars) + "[]", "larger than" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void BadDocuments_AreRefusedWithAMessage(string text, string message)
    {
        Assert.False(RemoteConfigText.TryParse(text, out var entries, out var error));
        Assert.Empty(entries);
        Assert.Contains(message, error);
    }

    [Fact]
    public void TheShippedFile_HoldsTheBuiltInEntries_AndAnArrayReadsTheSame()
    {
        Assert.True(RemoteConfigText.TryParse(File.ReadAllText(DesktopServices.ShippedRemoteConfig), out var shipped, out var error), error);
        Assert.Equal(RemoteConfig.Defaults(), shipped);
        Assert.True(RemoteConfigText.TryParse("[\"a\", \"b\",]", out var plain, out _));
        Assert.Equal(["a", "b"], plain);
    }

    /// <summary>
    /// After the answer it pumps 100 ms more on a condition that never holds, so a second callback
    /// would be counted and fail the check.
    /// </summary>
    private static string[] Ask(IVpnPlugin plugin)
    {
        string[]? got = null;
        int calls = 0;
        plugin.GetData("id.lintas.bus", d => { got = d; calls++; });
        Assert.True(MainThreadPump.Until(() => got is not null, TimeSpan.FromSeconds(20)), "no answer");
        MainThreadPump.Until(() => false, TimeSpan.FromMilliseconds(100));
        Assert.Equal(1, calls);
        return got!;
    }

    [Fact]
    public void AFile_IsReadOnce_AndAMissingOrBrokenOneAnswersEmpty()
    {
        var good = Path.Combine(dir, "rc.json");
        File.WriteAllText(good, "[\"" + string.Join("\",\"", Enumerable.Range(0, 31)) + "\"]");
        var plugin = new DesktopVpnPlugin(good);
        Assert.Equal(31, Ask(plugin).Length);
        Assert.Equal(RemoteConfigFault.None, plugin.LastFault);
        var none = new DesktopVpnPlugin(Path.Combine(dir, "none.json"));
        Assert.Empty(Ask(none));
        Assert.Equal((RemoteConfigFault.Missing, none.Source), (none.LastFault, none.LastFaultDetail));
        // The same plugin is asked again after the file changes and reports the new fault, so its
        // first answer is not cached.
        File.WriteAllText(good, "{ not json");
        Assert.Empty(Ask(plugin));
        Assert.Equal(RemoteConfigFault.Malformed, plugin.LastFault);
        Assert.Contains("not valid JSON", plugin.LastFaultDetail);
    }

    [Fact]
    public void AnAddress_IsFetched_AndAFailingServerIsRetriedThenGivenUp()
    {
        server.Text(Url, "{\"entries\":[\"a\",\"b\"]}", mediaType: "application/json");
        Assert.Equal(["a", "b"], Ask(new DesktopVpnPlugin(Url, [10, 20])));

        server.Status(Url, HttpStatusCode.ServiceUnavailable);
        int before = server.Requests.Count;
        var down = new DesktopVpnPlugin(Url, [10, 20]);
        Assert.Empty(Ask(down));
        // Two waits allow two retries after the first try, hence three requests; the good fetch
        // above used the same server, so its request is subtracted.
        Assert.Equal(3, server.Requests.Count - before);
        Assert.Equal((RemoteConfigFault.NoAnswer, "https://config.test/rc.json"), (down.LastFault, down.LastFaultDetail));
    }

    [Fact]
    public void AServerThatDoesNotAnswer_TimesOut_AndIsTriedAgain()
    {
        // The reply would take 30 seconds, longer than Ask waits, so the answer has to come from
        // the 1-second timeout, after the first try and one retry.
        server.Delayed(Url, TimeSpan.FromSeconds(30));
        int before = server.Requests.Count;
        Assert.Empty(Ask(new DesktopVpnPlugin(Url, [10], fetchTimeoutSeconds: 1)));
        Assert.Equal(2, server.Requests.Count - before);
    }

    /// <summary>
    /// Numbers out of range are pulled in (fill 7 to 1, delay -2 to 0), while abc and NaN leave the
    /// default of 1. The id off sets fill to 0 but keeps the delay of 1.
    /// </summary>
    [Theory]
    [InlineData("inter;fill=0.25;delay=3", 0.25f, 3f)]
    [InlineData("inter;fill=7;delay=-2", 1f, 0f)]
    [InlineData("inter;fill=abc;delay=NaN", 1f, 1f)]
    [InlineData("plain-unit", 1f, 1f)]
    [InlineData("off", 0f, 1f)]
    [InlineData("", 0f, 1f)]
    public void SimulatedUnitIds_CarryFillAndDelay(string unit, float fill, float delay)
    {
        SimulatedAdNetwork.ParseUnit(unit, out float f, out float d);
        Assert.Equal((fill, delay), (f, d));
    }
}
