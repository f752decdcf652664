using Lintas.Platform.Core;
using Lintas.Platform.Net;
using Lintas.Platform.Services;

namespace Lintas.Desktop.Services;

/// <summary>
/// The desktop's remote-configuration plugin: reads the configuration from a local file or fetches it from an
/// http(s) address (the source checked by --remote-config, else the shipped content/remote-config.json).
/// A fetch that fails or times out is tried again after 1, 2 and 4 seconds; after the last try, or for a file
/// that cannot be read, the answer is an empty array and the game falls back to its defaults. The source is
/// only ever opened as a file or fetched over HTTP: it never reaches a shell.
/// </summary>
public sealed class DesktopVpnPlugin(string source, int[]? retryDelaysMs = null, int fetchTimeoutSeconds = DesktopVpnPlugin.FetchTimeoutSeconds) : IVpnPlugin, IDisposable
{
    /// <summary>Seconds one fetch may take.</summary>
    public const int FetchTimeoutSeconds = 8;

    /// <summary>Waits before the second, third and fourth fetch.</summary>
    public static readonly int[] DefaultRetryDelaysMs = [1000, 2000, 4000];

    private readonly int[] retryDelays = retryDelaysMs ?? DefaultRetryDelaysMs;

    private readonly CancellationTokenSource stop = new();

    public string Source { get; } = source;

    public RemoteConfigFault LastFault { get; private set; }

    /// <summary>The file path (missing), the address (no answer) or the reader's message (malformed).</summary>
    public string LastFaultDetail { get; private set; } = "";

    private string[] Fault(RemoteConfigFault fault, string detail)
    {
        LastFault = fault;
        LastFaultDetail = detail;
        return [];
    }

    public void GetData(string packageName, Action<string[]> callback)
    {
        if (callback == null) return;
        if (WebUrl.TryParse(Source, out _)) Fetch(callback, 0);
        else MainThreadDispatcher.Post(() => callback(ReadFile()));
    }

    private string[] ReadFile()
    {
        try
        {
            var info = new FileInfo(Source);
            if (!info.Exists) { Log.Warn($"Remote configuration: no file at {Source}"); return Fault(RemoteConfigFault.Missing, Source); }
            if (info.Length > RemoteConfigText.MaxChars * 4L)
            {
                Log.Warn($"Remote configuration: {Source} is too large");
                return Fault(RemoteConfigFault.Malformed, $"the configuration is larger than {RemoteConfigText.MaxChars / 1024} KB");
            }
            return Parse(File.ReadAllText(Source), Source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Remote configuration: cannot read {Source}: {e.Message}");
            return Fault(RemoteConfigFault.Missing, Source);
        }
    }

    private string[] Parse(string text, string from)
    {
        if (RemoteConfigText.TryParse(text, out var entries, out var error))
        {
            LastFault = RemoteConfigFault.None;
            LastFaultDetail = "";
            return entries;
        }
        Log.Warn($"Remote configuration from {from}: {error}");
        return Fault(RemoteConfigFault.Malformed, error);
    }

    private void Fetch(Action<string[]> callback, int attempt)
    {
        if (stop.IsCancellationRequested) return;
        var req = WebRequest.Get(Source);
        req.timeout = fetchTimeoutSeconds;
        var op = req.SendWebRequest();
        op.completed += _ =>
        {
            bool ok = req.result == WebRequestResult.Success;
            string body = ok ? req.downloadHandler.text : "";
            string why = req.error ?? req.result.ToString();
            req.Dispose();
            if (ok)
            {
                callback(Parse(body, WebUrl.Describe(Source)));
                return;
            }
            if (attempt >= retryDelays.Length)
            {
                Log.Warn($"Remote configuration: {WebUrl.Describe(Source)} did not answer after {attempt + 1} tries ({why})");
                callback(Fault(RemoteConfigFault.NoAnswer, WebUrl.Describe(Source)));
                return;
            }
            int wait = retryDelays[attempt];
            Log.Info($"Remote configuration: fetch {attempt + 1} failed ({why}); trying again in {wait / 1000f:0.#} s");
            Task.Delay(wait, stop.Token).ContinueWith(t =>
            {
                if (!t.IsCanceled) MainThreadDispatcher.Post(() => Fetch(callback, attempt + 1));
            }, TaskScheduler.Default);
        };
    }

    public void Dispose()
    {
        stop.Cancel();
        stop.Dispose();
    }
}
