/*
 * Keeps a table from normalised URL to a responder delegate, which the registration helpers fill
 * through Respond. SendAsync first records the request, then looks up its URL and lets the
 * responder build the reply. Both collections are concurrent, so a test can add routes or read the
 * record while requests arrive on other threads.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Lintas.TestSupport.Services;

/// <summary>
/// An in-process web server for tests: answers by exact absolute URL with text, bytes, a status, a
/// delay or an exception. Unknown addresses get 404. Install with
/// <c>WebRequest.SetMessageHandler(handler)</c>.
/// </summary>
public sealed class FakeHttpHandler : HttpMessageHandler
{
    public delegate Task<HttpResponseMessage> Responder(HttpRequestMessage request, CancellationToken cancellationToken);

    private readonly ConcurrentDictionary<string, Responder> routes = new();
    private readonly ConcurrentQueue<RecordedRequest> requests = new();

    /// <summary>Every request received, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests => requests.ToArray();

    public FakeHttpHandler Respond(string url, Responder responder)
    {
        routes[new Uri(url).AbsoluteUri] = responder;
        return this;
    }

    public FakeHttpHandler Text(string url, string body, HttpStatusCode status = HttpStatusCode.OK, string mediaType = "text/plain")
        => Respond(url, (_, _) => Task.FromResult(Make(status, Encoding.UTF8.GetBytes(body), mediaType, "utf-8")));

    public FakeHttpHandler Bytes(string url, byte[] body, string mediaType = "image/png")
        => Respond(url, (_, _) => Task.FromResult(Make(HttpStatusCode.OK, body, mediaType, null)));

    public FakeHttpHandler Status(string url, HttpStatusCode status, string body = "")
        => Text(url, body, status);

    /// <summary>Answers after <paramref name="delay"/>, or gives up when the request is cancelled.</summary>
    public FakeHttpHandler Delayed(string url, TimeSpan delay, string body = "late")
        => Respond(url, async (_, token) =>
        {
            // Cancelling the token ends this wait with an exception, so the caller sees a
            // cancelled request and no response is built.
            await Task.Delay(delay, token).ConfigureAwait(false);
            return Make(HttpStatusCode.OK, Encoding.UTF8.GetBytes(body), "text/plain", "utf-8");
        });

    /// <summary>
    /// The exception travels in a faulted task, so it surfaces when the send is awaited, after the
    /// request has been recorded.
    /// </summary>
    public FakeHttpHandler Throws(string url, Exception exception)
        => Respond(url, (_, _) => Task.FromException<HttpResponseMessage>(exception));

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var url = request.RequestUri?.AbsoluteUri ?? "";
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var header in request.Headers) headers[header.Key] = string.Join(", ", header.Value);
        string body = "";
        if (request.Content is { } content)
        {
            // Content headers are held apart from request headers; on a shared name the content
            // value wins.
            foreach (var header in content.Headers) headers[header.Key] = string.Join(", ", header.Value);
            body = content.ReadAsStringAsync(cancellationToken).GetAwaiter().GetResult();
        }
        // Recording comes before the lookup, so requests that end in 404, an exception or a
        // cancelled delay are still listed.
        requests.Enqueue(new RecordedRequest(url, headers, request.Method.Method, body));
        if (routes.TryGetValue(url, out var responder)) return responder(request, cancellationToken);
        return Task.FromResult(Make(HttpStatusCode.NotFound, [], "text/plain", null));
    }

    /// <summary>
    /// Runs once per request, because a caller may dispose the response and its content. A null
    /// charset leaves that parameter out of Content-Type.
    /// </summary>
    private static HttpResponseMessage Make(HttpStatusCode status, byte[] body, string mediaType, string? charset)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue(mediaType) { CharSet = charset };
        return new HttpResponseMessage(status) { Content = content };
    }
}
