/*
 * Checks which addresses DesktopBrowser hands to the desktop's opener program and which it turns
 * away. The tests give it the fake starter, so no browser opens, and then compare the returned
 * bool with the recorded calls and, in the two theories, with the captured log lines. xUnit builds
 * a new instance of the class for each case, so calls do not carry over.
 */
using Lintas.Desktop.Services;
using Lintas.Platform.Tests.Net;

namespace Lintas.Platform.Tests.Services;

public sealed class DesktopBrowserTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly FakeProcessStarter starter = new();

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com/a b?q=1&r=2", "http://example.com/a%20b?q=1&r=2")]
    [InlineData("  HTTPS://Example.com  ", "https://example.com/")]
    public void OpenUrl_PassesEscapedAddressAsTheOnlyArgument_ForWebAddresses(string url, string expected)
    {
        var browser = new DesktopBrowser(starter, "xdg-open");

        Assert.True(browser.OpenUrl(url));

        // The third row traces the normalising: outer spaces go, scheme and host become lower
        // case, and a root slash is added.
        var call = Assert.Single(starter.Calls);
        Assert.Equal("xdg-open", call.Program);
        Assert.Equal([expected], call.Arguments);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:cs@example.com")]
    [InlineData("ftp://example.com/x")]
    [InlineData("/home/user/.ssh/id_rsa")]
    [InlineData("relative/page.html")]
    [InlineData("www.example.com")]
    [InlineData("--help")]
    [InlineData("http://")]
    [InlineData("ht tp://example.com")]
    [InlineData("")]
    [InlineData(null)]
    public void OpenUrl_RefusesWithOneLogLine_ForAnythingButAbsoluteHttp(string? url)
    {
        var browser = new DesktopBrowser(starter, "xdg-open");

        Assert.False(browser.OpenUrl(url!));

        Assert.Empty(starter.Calls);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void OpenUrl_ReturnsFalse_WhenTheOpenerCannotStart()
    {
        starter.StartSucceeds = false;

        // The fake still records this call but reports failure, which OpenUrl has to pass on to
        // its caller.
        Assert.False(new DesktopBrowser(starter).OpenUrl("https://example.com"));
    }
}
