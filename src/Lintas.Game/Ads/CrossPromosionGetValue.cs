using System.Globalization;
using Lintas.Platform.Net;
using Lintas.Platform.Scheduling;

namespace Lintas.Game.Ads;

/// <summary>
/// Fetches the list of promoted games when created and hands the entries to the display's option store. The
/// list comes from <see cref="Source"/>: the cross-promotion server (GET with "package" set to this game's id)
/// or, on the desktop, the list shipped in content/. A failed fetch is tried again after 1 s, doubling to 60 s,
/// until the component goes; an answer that cannot be read (too long, not the list's shape) is refused with
/// one log line and shows nothing. Entries whose store address is not http or https are left out.
/// </summary>
public sealed class CrossPromosionGetValue : MonoBehaviour
{
    /// <summary>Largest answer read; a list of a few games is a few kilobytes.</summary>
    public const int MaxAnswerChars = 1 << 20;

    /// <summary>Most entries taken from one list.</summary>
    public const int MaxGames = 50;

    public const string EndpointPath = "/api_cross_promotion.php";

    /// <summary>The server's address, or a list file; set by the host. Empty: no cross-promotion.</summary>
    public static string Source { get; set; } = "";

    static CrossPromosionGetValue() => EngineLoop.StaticsReset += () => Source = "";

    public string jsonURL = "";
    public CrossPromOptions? m_option;
    public int numOfAdsToShow;
    public List<ArrayList> gamesarray = new();
    public bool nowLoad;
    public int natives, usedN;
    public string Jsons = "";

    /// <summary>True once a list was taken.</summary>
    public bool Loaded { get; private set; }

    protected override void Start()
    {
        jsonURL = RequestUrl(Source);
        m_option?.games.Clear();
        if (jsonURL.Length == 0) { Log.Info("CrossProm: no cross-promotion list is set"); return; }
        StartCoroutine(Download());
    }

    /// <summary>The request address: the endpoint path and this game's package id on a server's address; a file path as it is.</summary>
    public static string RequestUrl(string source)
    {
        if (string.IsNullOrWhiteSpace(source)) return "";
        if (!WebUrl.TryParse(source, out var uri) || uri == null) return Path.IsPathFullyQualified(source) ? source : "";
        var root = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        if (!root.EndsWith(EndpointPath, StringComparison.Ordinal)) root += EndpointPath;
        return root + "?package=" + Uri.EscapeDataString(Application.identifier);
    }

    private System.Collections.IEnumerator Download()
    {
        var wait = new RetryBackoff();
        while (true)
        {
            string? text = null, error = null;
            bool done = false;
            if (WebUrl.TryParse(jsonURL, out _))
            {
                var request = WebRequest.Get(jsonURL);
                request.timeout = 10;
                request.SendWebRequest().completed += _ =>
                {
                    if (request.result == WebRequestResult.Success) text = request.downloadHandler.text;
                    else error = request.error;
                    done = true;
                };
            }
            else
            {
                var path = jsonURL;
                _ = Task.Run(() =>
                {
                    string? t = null, e = null;
                    try
                    {
                        var file = new FileInfo(path);
                        if (!file.Exists || file.Length == 0 || file.Length > MaxAnswerChars) e = $"'{path}' is missing, empty or too large";
                        else t = File.ReadAllText(path);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { e = ex.Message; }
                    MainThreadDispatcher.Post(() => { text = t; error = e; done = true; });
                });
            }
            while (!done) yield return null;
            if (text != null)
            {
                Process(text);
                yield break;
            }
            float delay = wait.Next();
            Log.Warn($"not Work: {WebUrl.Describe(jsonURL)}: {error}; trying again in {delay.ToString(CultureInfo.InvariantCulture)} s");
            yield return new WaitForSeconds(delay);
        }
    }

    /// <summary>Reads the answer and adds the first <see cref="numOfAdsToShow"/> games to the display. False when it cannot be read.</summary>
    public bool Process(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxAnswerChars)
        {
            Log.Warn($"CrossProm: the list is empty or longer than {MaxAnswerChars} characters; nothing shown");
            return false;
        }
        if (!JsonUtility.TryFromJson<CrossPromResponse>(text, out var answer, out var why) || answer == null)
        {
            Log.Warn("CrossProm: the list cannot be read; nothing shown: " + why);
            return false;
        }
        if (!int.TryParse(answer.numOfAdsToShow ?? "", NumberStyles.None, CultureInfo.InvariantCulture, out numOfAdsToShow))
        {
            Log.Warn($"CrossProm: numOfAdsToShow '{Cloud.CloudDataManager.Printable(answer.numOfAdsToShow, 20)}' is not a whole number; nothing shown");
            numOfAdsToShow = 0;
        }
        gamesarray = answer.Apps ?? new();
        int take = Math.Min(Math.Min(numOfAdsToShow, gamesarray.Count), MaxGames);
        for (int i = 0; i < take; i++)
        {
            var app = gamesarray[i];
            if (app == null) continue;
            if (!WebUrl.TryParse(app.m_AndroidUrl, out _))
            {
                Log.Warn($"CrossProm: {Cloud.CloudDataManager.Printable(app.m_Name, 40)} has no http(s) store address ({WebUrl.Describe(app.m_AndroidUrl)}); left out");
                continue;
            }
            if (m_option) m_option!.AddGame(GameAd.From(app));
            CrossPromController.instance?.CheckForUpdates();
        }
        Loaded = true;
        return true;
    }

    /// <summary>Asks the display for a new ad.</summary>
    public void Saru() => CrossPromController.instance?.InvokeNewAd();

    /// <summary>Closes the ad.</summary>
    public void Bandh() => CrossPromController.instance?.OnQuitClick();
}
