using System.Text.Json;
using Lintas.Platform.Net;

namespace Lintas.Game.Cloud;

/// <summary>
/// Backups on a backup server. Every request is a form POST that carries exactly the four cloud headers; the
/// account's token travels only inside the form, only over https (plain http is taken for this machine alone,
/// for a server under test), is read from the environment when signing in, kept in memory for the run and
/// never logged, shown or written. Sign-in answers <c>{"account": "name"}</c>; upload sends the envelope as
/// the form field "record"; download answers the envelope, or 404 when there is none yet. A request that gets
/// no answer within <see cref="TimeoutSeconds"/> fails as worth retrying, as does a busy server (5xx, 429).
/// </summary>
public sealed class HttpCloudBackend : ICloudBackend
{
    public const int TimeoutSeconds = 10;

    /// <summary>The environment variable holding the account's token.</summary>
    public const string TokenVariable = "LINTAS_CLOUD_TOKEN";

    /// <summary>Seconds one request may take before it counts as unanswered.</summary>
    public int Timeout { get; set; } = TimeoutSeconds;

    private readonly string loginUrl, uploadUrl, downloadUrl;
    private readonly Func<string?> readToken;
    private string? token;
    private string account = "";

    public HttpCloudBackend(string loginUrl, string uploadUrl, string downloadUrl, Func<string?>? readToken = null)
    {
        this.loginUrl = loginUrl;
        this.uploadUrl = uploadUrl;
        this.downloadUrl = downloadUrl;
        this.readToken = readToken ?? (() => Environment.GetEnvironmentVariable(TokenVariable));
    }

    public string Where => WebUrl.Describe(uploadUrl);

    /// <summary>True when an account token is set to sign in with.</summary>
    public bool HasToken => !string.IsNullOrWhiteSpace(readToken());
    public bool SignedIn => token != null;
    public string Account => account;

    /// <summary>True for an https address, or an http one on this machine; a token is sent nowhere else.</summary>
    public static bool SafeAddress(string url) =>
        WebUrl.TryParse(url, out var uri) && uri != null && (uri.Scheme == Uri.UriSchemeHttps || uri.IsLoopback);

    /// <summary>Sets the cloud headers on <paramref name="request"/>: every cloud request carries exactly these.</summary>
    public static void SetHeaders(WebRequest request, IReadOnlyDictionary<string, string> headers)
    {
        foreach (var (name, value) in headers) request.SetRequestHeader(name, value);
    }

    public void SignIn(Action<CloudReply> done)
    {
        var candidate = readToken();
        if (string.IsNullOrWhiteSpace(candidate)) { done(CloudReply.Failed($"no account token is set ({TokenVariable})")); return; }
        Send(loginUrl, [new("token", candidate.Trim())], false, reply =>
        {
            if (reply.Ok)
            {
                token = candidate.Trim();
                account = ReadAccount(reply.Text);
                reply = CloudReply.Done();
            }
            done(reply);
        });
    }

    public void Upload(string envelope, Action<CloudReply> done)
    {
        if (token == null) { done(CloudReply.Failed("not signed in")); return; }
        Send(uploadUrl, [new("token", token), new("record", envelope)], false, r => done(r.Ok ? CloudReply.Done() : r));
    }

    public void Download(Action<CloudReply> done)
    {
        if (token == null) { done(CloudReply.Failed("not signed in")); return; }
        Send(downloadUrl, [new("token", token)], true, done);
    }

    private void Send(string url, KeyValuePair<string, string>[] form, bool download, Action<CloudReply> done)
    {
        if (!SafeAddress(url)) { done(CloudReply.Failed($"{WebUrl.Describe(url)} is not an https address; the account token is not sent there")); return; }
        var request = WebRequest.PostForm(url, form);
        SetHeaders(request, CloudDataManager.Headers);
        request.timeout = Timeout;
        request.SendWebRequest().completed += _ =>
        {
            if (request.result == WebRequestResult.Success) { done(CloudReply.Done(request.downloadHandler.text)); return; }
            long code = request.responseCode;
            if (code == 404 && download) { done(CloudReply.Nothing()); return; }
            bool retry = request.result == WebRequestResult.ConnectionError || code >= 500 || code == 429;
            done(CloudReply.Failed($"{WebUrl.Describe(url)}: {request.error}", retry));
        };
    }

    // the account name is only shown: one short line of printable text
    private static string ReadAccount(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text.Length > 4096 ? "" : text, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("account", out var a) && a.ValueKind == JsonValueKind.String)
                return CloudDataManager.Printable(a.GetString(), 48);
        }
        catch (JsonException) { }
        return "";
    }
}
