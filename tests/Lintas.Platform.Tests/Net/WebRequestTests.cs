/*
 * Runs WebRequest against a fake message handler and checks what callers see in each outcome:
 * success, HTTP error, transport failure, timeout, abort and refusal. An answer is first posted to
 * MainThreadDispatcher and changes the request only when the queue is drained, so tests either
 * pump until done or stop between the two stages to look. The handler, the dispatcher and the log
 * sink are static state shared by the process, so the constructor sets them up and Dispose puts
 * them back.
 */
using System.Diagnostics;
using HttpStatusCode = System.Net.HttpStatusCode;
using Lintas.Platform.Net;
using Lintas.TestSupport.Services;

namespace Lintas.Platform.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private const string Base = "https://config.test/";
    /// <summary>
    /// Field initialisers run before the constructor body, so log lines are captured from before
    /// the handler is installed.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly FakeHttpHandler server = new();

    public WebRequestTests()
    {
        MainThreadDispatcher.Reset();
        WebRequest.SetMessageHandler(server);
    }

    public void Dispose()
    {
        // The fake handler is taken out and queued work dropped before the log sink is restored,
        // so the capture covers the teardown too.
        WebRequest.SetMessageHandler(null);
        MainThreadDispatcher.Reset();
        log.Dispose();
    }

    /// <summary>
    /// Pumps the dispatcher until the operation is done, and fails the calling test if the pump
    /// gives up first. Tests that need to look at the state before the drain must not use it.
    /// </summary>
    private static void Complete(WebRequestAsyncOperation op) =>
        Assert.True(MainThreadPump.Until(() => op.isDone), "request did not complete");

    [Fact]
    public void Get_ResultBecomesVisibleOnlyInDrain_WithHeadersSent()
    {
        server.Text(Base + "remote-config.json", "{\"fare\":12000}", mediaType: "application/json");
        var req = WebRequest.Get(Base + "remote-config.json");
        req.SetRequestHeader("X-Client", "lintas");
        int completions = 0;
        var op = req.SendWebRequest();
        op.completed += _ => completions++;

        // Waits until the answer is queued but does not run it. That opens the gap in which the
        // request must still look unfinished, with an empty text and not a partial or null one.
        Assert.True(MainThreadPump.UntilPosted());
        Assert.False(op.isDone);
        Assert.True(op.keepWaiting);
        Assert.Equal(WebRequestResult.InProgress, req.result);
        Assert.Equal("", req.downloadHandler.text);

        MainThreadDispatcher.Drain();

        Assert.True(op.isDone);
        Assert.False(op.keepWaiting);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completions);
        Assert.Equal(WebRequestResult.Success, req.result);
        Assert.Equal(200, req.responseCode);
        Assert.Null(req.error);
        Assert.Equal("{\"fare\":12000}", req.downloadHandler.text);
        // The fake was given only the media type; the charset comes with the text body. The lookup
        // uses a lower-case name, so case must not matter.
        Assert.Equal("application/json; charset=utf-8", req.GetResponseHeader("content-type"));
        Assert.Equal("lintas", Assert.Single(server.Requests).Headers["X-Client"]);
    }

    [Fact]
    public void PostForm_EscapesEveryField_SoNoValueAddsAnother_AndAContentTypeHeaderRidesOnTheBody()
    {
        server.Text(Base + "upload", "ok");
        // The values hold the form's own separators. Unescaped, "a&b=c" would end the token field
        // and start one named b; escaped, & becomes %26, = becomes %3D and a space becomes %20.
        var req = WebRequest.PostForm(Base + "upload", [new("token", "a&b=c"), new("record", "{\"x\":\"1 2\"}")]);
        req.SetRequestHeader("Content-Type", "application/x-www-form-urlencoded");
        Assert.Equal("POST", req.method);
        Complete(req.SendWebRequest());
        Assert.Equal(WebRequestResult.Success, req.result);
        var sent = server.Requests.Single();
        Assert.Equal("POST", sent.Method);
        Assert.Equal("token=a%26b%3Dc&record=%7B%22x%22%3A%221%202%22%7D", sent.Body);
        Assert.Equal("application/x-www-form-urlencoded", sent.Headers["Content-Type"]);

        // a GET that names a content header sends it on an empty body
        server.Text(Base + "test", "ok");
        // .NET keeps Content-Type among the headers of the content, not of the request, so a GET
        // needs a body, even an empty one, to carry it.
        var get = WebRequest.Get(Base + "test");
        get.SetRequestHeader("Content-Type", "application/x-www-form-urlencoded");
        Complete(get.SendWebRequest());
        Assert.Equal("application/x-www-form-urlencoded", server.Requests.Last().Headers["Content-Type"]);
        Assert.Equal("GET", server.Requests.Last().Method);
    }

    [Fact]
    public void Get_DeliversRawBytes_ForImages()
    {
        // Zero bytes and bytes such as 0xFF, which is never valid in UTF-8, would not survive a
        // trip through a string, so equality shows the data was kept raw.
        byte[] image = [0x89, 0x50, 0x4E, 0x47, 0x00, 0xFF, 0xFE, 0x80];
        server.Bytes(Base + "banner.png", image);
        var req = WebRequest.Get(Base + "banner.png");

        Complete(req.SendWebRequest());

        Assert.Equal(WebRequestResult.Success, req.result);
        Assert.Equal(image, req.downloadHandler.data);
    }

    [Fact]
    public void Get_GivesProtocolErrorWithBody_On404()
    {
        server.Status(Base + "missing", HttpStatusCode.NotFound, "no such file");
        var req = WebRequest.Get(Base + "missing");

        Complete(req.SendWebRequest());

        // An HTTP error status is still an answer: the code and body stay readable, and only the
        // result and the error text mark it as failed.
        Assert.Equal(WebRequestResult.ProtocolError, req.result);
        Assert.Equal(404, req.responseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", req.error);
        Assert.Equal("no such file", req.downloadHandler.text);
    }

    [Fact]
    public void Get_GivesConnectionError_WhenTheTransportThrows()
    {
        server.Throws(Base + "down", new HttpRequestException("Connection refused (config.test:443)"));
        var req = WebRequest.Get(Base + "down");

        Complete(req.SendWebRequest());

        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        // No response arrived, so the code is 0 and the data is an empty array, while the
        // exception's message is passed on in the error.
        Assert.Equal(0, req.responseCode);
        Assert.Contains("Connection refused", req.error);
        Assert.Empty(req.downloadHandler.data);
    }

    [Fact]
    public void Get_TimesOut_WhenTheServerIsSlowerThanTheTimeout()
    {
        server.Delayed(Base + "slow", TimeSpan.FromSeconds(30));
        var req = WebRequest.Get(Base + "slow");
        // The timeout is in seconds. The server would take 30, so ending between 0.9 and 4 s shows
        // that the timeout ended the request; the wide upper bound leaves room for a slow machine.
        req.timeout = 1;
        var watch = Stopwatch.StartNew();

        Complete(req.SendWebRequest());

        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        Assert.Equal("Request timeout", req.error);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Abort_EndsWithAbortedResult_EvenIfTheAnswerWasAlreadyQueued(bool answerQueued)
    {
        if (answerQueued) server.Text(Base + "x", "too late");
        else server.Delayed(Base + "x", TimeSpan.FromSeconds(30));
        var req = WebRequest.Get(Base + "x");
        var op = req.SendWebRequest();
        // In this case the successful answer is already in the queue when Abort is called, and the
        // abort must still win.
        if (answerQueued) Assert.True(MainThreadPump.UntilPosted());

        req.Abort();
        // Abort does not finish the operation on the spot; like any other outcome, it becomes
        // visible in the drain.
        Assert.False(op.isDone);
        MainThreadDispatcher.Drain();

        Assert.True(op.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        Assert.Equal("Request aborted", req.error);
        Assert.Equal("", req.downloadHandler.text);
        // The condition is never true, so this simply pumps for 50 ms and gives a late answer the
        // chance to overwrite the abort.
        MainThreadPump.Until(() => false, TimeSpan.FromMilliseconds(50));
        Assert.Equal("Request aborted", req.error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://config.test/a")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/path.json")]
    [InlineData("config.test/remote.json")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData(null)]
    public void SendWebRequest_RefusesNonHttpAddresses_WithErrorResultAndOneLogLine(string? url)
    {
        var req = WebRequest.Get(url!);

        // A refused address, null included, does not throw. It ends as a failed operation through
        // the same queue, so callers need no second error path, and nothing reaches the server.
        var op = req.SendWebRequest();
        Assert.False(op.isDone);
        MainThreadDispatcher.Drain();

        Assert.True(op.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        Assert.Contains("http", req.error);
        Assert.Empty(server.Requests);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Completed_RunsAtOnceForLateSubscriber_AndAThrowingHandlerIsLogged()
    {
        server.Text(Base + "a", "ok");
        var req = WebRequest.Get(Base + "a");
        var op = req.SendWebRequest();
        bool second = false;
        // The throwing handler is subscribed first, so the second one only runs if the exception
        // is caught between handlers.
        op.completed += _ => throw new InvalidOperationException("handler bug");
        op.completed += _ => second = true;
        Complete(op);

        bool late = false;
        // The operation is already done and nothing is drained after this line, so the handler
        // must be called inside the subscription itself.
        op.completed += o => late = o.webRequest == req;

        Assert.True(second);
        Assert.True(late);
        Assert.Contains(log.Lines, l => l.Message.Contains("handler bug"));
    }

    [Theory]
    [InlineData("X-Token", "a\r\nHost: evil")]
    [InlineData("Bad Name", "v")]
    [InlineData("", "v")]
    public void SetRequestHeader_RefusesInjectionAndBadNames(string name, string value)
    {
        server.Text(Base + "h", "ok");
        var req = WebRequest.Get(Base + "h");

        // A bad header is dropped but the request still goes out, without it. The first case would
        // otherwise smuggle in a second header line; its value must not appear in the log either.
        req.SetRequestHeader(name, value);
        Complete(req.SendWebRequest());

        Assert.Single(log.Lines);
        Assert.Empty(Assert.Single(server.Requests).Headers);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("evil"));
    }

    [Fact]
    public void Get_DropsAnswerOfARequestStartedBeforeDispatcherReset()
    {
        var gate = new TaskCompletionSource();
        server.Respond(Base + "old", async (_, _) =>
        {
            await gate.Task.ConfigureAwait(false);
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("stale") };
        });
        var op = WebRequest.Get(Base + "old").SendWebRequest();
        // The server must have received the request before the reset, otherwise the test would not
        // cover a request that is already under way.
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, 5000));

        MainThreadDispatcher.Reset();
        // The answer is released only after the reset, so it belongs to the earlier dispatcher
        // state and must never complete the operation.
        gate.SetResult();

        Assert.False(MainThreadPump.Until(() => op.isDone, TimeSpan.FromMilliseconds(200)));
    }
}
