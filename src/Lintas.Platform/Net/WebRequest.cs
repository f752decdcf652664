using System.Net;
using Lintas.Platform.Core;

namespace Lintas.Platform.Net;

/// <summary>
/// An HTTP GET of text or bytes (remote configuration, images), or a POST of a form (cloud backup). Configure it, call
/// <see cref="SendWebRequest"/>, then poll the returned operation, yield it from a coroutine or listen
/// to its <c>completed</c> event. The transfer runs on a background task through one shared
/// <see cref="HttpClient"/>; the result fields change only on the main thread, in
/// <see cref="MainThreadDispatcher.Drain"/>, so game code always sees a consistent state.
/// Only absolute http and https addresses are fetched; anything else completes with
/// <see cref="WebRequestResult.ConnectionError"/>. Nothing here throws.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>Seconds a request may take, headers and body together, when <see cref="timeout"/> is 0.</summary>
    public const int DefaultTimeoutSeconds = 15;

    /// <summary>Bodies larger than this end in <see cref="WebRequestResult.DataProcessingError"/>.</summary>
    public const int MaxDownloadBytes = 64 * 1024 * 1024;

    private static readonly Lock clientLock = new();
    private static HttpClient? sharedClient;
    private static HttpMessageHandler? handlerOverride;

    private readonly List<KeyValuePair<string, string>> requestHeaders = [];
    private Dictionary<string, string>? responseHeaders;
    private readonly CancellationTokenSource abortSource = new();
    private WebRequestAsyncOperation? operation;
    private bool abortRequested;
    private int timeoutSeconds;
    private float progressValue;

    private readonly byte[]? form;

    private WebRequest(string url, byte[]? form = null) { this.url = url; this.form = form; }

    /// <summary>Creates a GET request for <paramref name="url"/>; the address is checked when it is sent.</summary>
    public static WebRequest Get(string url) => new(url ?? "");

    /// <summary>
    /// Creates a POST of <paramref name="fields"/> as an urlencoded form (names and values escaped here, so no
    /// value can add a field). Its "Content-Type" is "application/x-www-form-urlencoded" unless a header sets another.
    /// </summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var form = new System.Text.StringBuilder();
        foreach (var (name, value) in fields ?? [])
        {
            if (form.Length > 0) form.Append('&');
            form.Append(Uri.EscapeDataString(name ?? "")).Append('=').Append(Uri.EscapeDataString(value ?? ""));
        }
        return new(url ?? "", System.Text.Encoding.UTF8.GetBytes(form.ToString()));
    }

    /// <summary>
    /// Routes every request sent from now on through <paramref name="handler"/> (a test's fake server);
    /// null restores the real network. The handler is not disposed here.
    /// </summary>
    public static void SetMessageHandler(HttpMessageHandler? handler)
    {
        lock (clientLock)
        {
            handlerOverride = handler;
            sharedClient = null;
        }
    }

    /// <summary>The address as given.</summary>
    public string url { get; }

    /// <summary>"GET", or "POST" for a form.</summary>
    public string method => form is null ? "GET" : "POST";

    /// <summary>
    /// Limit in seconds for the whole transfer; 0 means <see cref="DefaultTimeoutSeconds"/>.
    /// A negative value is refused with a log line. Read when the request is sent.
    /// </summary>
    public int timeout
    {
        get => timeoutSeconds;
        set
        {
            if (value < 0)
            {
                Log.Warn($"WebRequest.timeout: {value} s is negative; keeping {timeoutSeconds} s");
                return;
            }
            timeoutSeconds = value;
        }
    }

    /// <summary>True once the result has been delivered on the main thread.</summary>
    public bool isDone { get; private set; }

    /// <summary><see cref="WebRequestResult.InProgress"/> until <see cref="isDone"/>.</summary>
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>HTTP status of the answer; 0 when no answer arrived.</summary>
    public long responseCode { get; private set; }

    /// <summary>Why the request failed (null on success), e.g. "HTTP/1.1 404 Not Found" or "Request timeout".</summary>
    public string? error { get; private set; }

    /// <summary>The body, filled when the request completes.</summary>
    public DownloadHandler downloadHandler { get; } = new();

    /// <summary>Fraction of the body received so far (0 when the size is unknown). Safe to read any time.</summary>
    public float downloadProgress => isDone ? 1f : Volatile.Read(ref progressValue);

    /// <summary>Sets a request header, replacing one of the same name. Only before sending.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (operation != null)
        {
            Log.Warn($"WebRequest.SetRequestHeader: '{name}' ignored, the request to {WebUrl.Describe(url)} was already sent");
            return;
        }
        if (!IsToken(name))
        {
            Log.Warn($"WebRequest.SetRequestHeader: '{name}' is not a valid header name; ignored");
            return;
        }
        if (value == null || value.AsSpan().ContainsAny('\r', '\n', '\0'))
        {
            Log.Warn($"WebRequest.SetRequestHeader: value of '{name}' is null or holds a line break; ignored");
            return;
        }
        for (int i = 0; i < requestHeaders.Count; i++)
        {
            if (string.Equals(requestHeaders[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                requestHeaders[i] = new(name, value);
                return;
            }
        }
        requestHeaders.Add(new(name, value));
    }

    /// <summary>The value set for a request header, or null.</summary>
    public string? GetRequestHeader(string name)
    {
        foreach (var header in requestHeaders)
            if (string.Equals(header.Key, name, StringComparison.OrdinalIgnoreCase)) return header.Value;
        return null;
    }

    /// <summary>A response header (case-insensitive name), or null before completion or when absent.</summary>
    public string? GetResponseHeader(string name)
    {
        if (name == null || responseHeaders == null) return null;
        return responseHeaders.TryGetValue(name, out var value) ? value : null;
    }

    /// <summary>
    /// Starts the transfer and returns its operation. Sending twice returns the same operation with a
    /// log line. The result arrives in a later <see cref="MainThreadDispatcher.Drain"/>, never during
    /// this call. Call on the main thread.
    /// </summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        if (operation != null)
        {
            Log.Warn($"WebRequest.SendWebRequest: the request to {WebUrl.Describe(url)} was already sent");
            return operation;
        }
        operation = new WebRequestAsyncOperation(this);

        if (!WebUrl.TryParse(url, out var uri) || uri == null)
        {
            Log.Warn($"WebRequest: {WebUrl.Describe(url)} is not an absolute http or https address; not sent");
            var refused = Outcome.Failed(WebRequestResult.ConnectionError, "Invalid URL: only absolute http and https addresses are supported");
            MainThreadDispatcher.Post(() => Finish(refused));
            return operation;
        }

        var limit = TimeSpan.FromSeconds(timeoutSeconds == 0 ? DefaultTimeoutSeconds : timeoutSeconds);
        var headers = requestHeaders.ToArray();
        var token = abortSource.Token;
        int generation = MainThreadDispatcher.Generation;
        _ = Task.Run(async () =>
        {
            var outcome = await FetchAsync(uri, headers, limit, token).ConfigureAwait(false);
            MainThreadDispatcher.Post(() => Finish(outcome), generation);
        }, CancellationToken.None);
        return operation;
    }

    /// <summary>
    /// Stops a request in flight. It completes in the next <see cref="MainThreadDispatcher.Drain"/> with
    /// <see cref="WebRequestResult.ConnectionError"/> and "Request aborted", even if an answer was
    /// already on its way. Does nothing before sending or after completion. Call on the main thread.
    /// </summary>
    public void Abort()
    {
        if (operation == null || isDone || abortRequested) return;
        abortRequested = true;
        abortSource.Cancel();
        MainThreadDispatcher.Post(() => Finish(Outcome.Failed(WebRequestResult.ConnectionError, "Request aborted")));
    }

    /// <summary>Aborts a request still in flight. The result fields stay readable.</summary>
    public void Dispose() => Abort();

    private void Finish(Outcome outcome)
    {
        if (isDone) return;
        if (abortRequested && outcome.Error != "Request aborted")
            outcome = Outcome.Failed(WebRequestResult.ConnectionError, "Request aborted");
        responseCode = outcome.Code;
        error = outcome.Error;
        responseHeaders = outcome.Headers;
        downloadHandler.Complete(outcome.Body, outcome.Charset);
        result = outcome.Result;
        isDone = true;
        operation?.Complete();
    }

    private async Task<Outcome> FetchAsync(Uri uri, KeyValuePair<string, string>[] headers, TimeSpan limit, CancellationToken abort)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(abort);
        deadline.CancelAfter(limit);
        var token = deadline.Token;
        try
        {
            using var message = new HttpRequestMessage(form is null ? HttpMethod.Get : HttpMethod.Post, uri);
            if (form is not null)
            {
                message.Content = new ByteArrayContent(form);
                message.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
            }
            foreach (var header in headers)
            {
                if (message.Headers.TryAddWithoutValidation(header.Key, header.Value)) continue;
                // content headers (Content-Type) ride on the body; a GET that names one gets an empty body to carry it
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.Remove(header.Key);
                if (!message.Content.Headers.TryAddWithoutValidation(header.Key, header.Value))
                    Log.Warn($"WebRequest: header '{header.Key}' cannot be sent; skipped");
            }

            using var response = await Client().SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            var received = CollectHeaders(response);
            var charset = response.Content.Headers.ContentType?.CharSet;
            long? length = response.Content.Headers.ContentLength;
            if (length > MaxDownloadBytes)
                return Outcome.Failed(WebRequestResult.DataProcessingError, $"Response too large ({length} bytes)", code, received);

            using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var body = new MemoryStream(length is > 0 ? (int)length.Value : 0);
            var buffer = new byte[16 * 1024];
            while (true)
            {
                int read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
                if (read == 0) break;
                if (body.Length + read > MaxDownloadBytes)
                    return Outcome.Failed(WebRequestResult.DataProcessingError, $"Response larger than {MaxDownloadBytes} bytes", code, received);
                body.Write(buffer, 0, read);
                if (length is > 0) Volatile.Write(ref progressValue, (float)((double)body.Length / length.Value));
            }

            var bytes = body.ToArray();
            if (code is >= 200 and <= 299)
                return new Outcome(WebRequestResult.Success, null, code, bytes, charset, received);
            var status = $"HTTP/{response.Version.ToString(2)} {code} {response.ReasonPhrase ?? ((HttpStatusCode)code).ToString()}".TrimEnd();
            return new Outcome(WebRequestResult.ProtocolError, status, code, bytes, charset, received);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, "Request aborted");
        }
        catch (OperationCanceledException)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, "Request timeout");
        }
        catch (HttpRequestException ex)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, ex.Message);
        }
        catch (Exception ex)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, $"{ex.GetType().Name}: {ex.Message}");
        }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var header in response.Headers) headers[header.Key] = string.Join(", ", header.Value);
        foreach (var header in response.Content.Headers) headers[header.Key] = string.Join(", ", header.Value);
        return headers;
    }

    private static HttpClient Client()
    {
        lock (clientLock)
        {
            if (sharedClient != null) return sharedClient;
            var client = handlerOverride != null
                ? new HttpClient(handlerOverride, disposeHandler: false)
                : new HttpClient(new SocketsHttpHandler
                {
                    PooledConnectionLifetime = TimeSpan.FromMinutes(2),
                    // gzip and deflate only, so a request that names "gzip, deflate" sends exactly that
                    AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
                });
            client.Timeout = Timeout.InfiniteTimeSpan;
            return sharedClient = client;
        }
    }

    private static bool IsToken(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (char c in name)
        {
            bool ok = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
                || "!#$%&'*+-.^_`|~".Contains(c);
            if (!ok) return false;
        }
        return true;
    }

    private readonly record struct Outcome(
        WebRequestResult Result, string? Error, int Code, byte[] Body, string? Charset, Dictionary<string, string>? Headers)
    {
        public static Outcome Failed(WebRequestResult result, string error, int code = 0, Dictionary<string, string>? headers = null)
            => new(result, error, code, [], null, headers);
    }
}
