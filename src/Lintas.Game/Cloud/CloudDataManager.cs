using System.Globalization;
using System.Text;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Lobby;
using Lintas.Game.UI;
using Lintas.Platform.Input;
using Lintas.Platform.Net;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.Scheduling;
using Lintas.Platform.UI;

namespace Lintas.Game.Cloud;

/// <summary>
/// The lobby's cloud panel: the local progress beside the cloud backup, signing in, backing up and restoring.
/// Backups go through an <see cref="ICloudBackend"/>: a folder by default, or a backup server when one is set.
/// A backup read from outside is checked before anything is shown or written (<see cref="CloudRecord"/>); a
/// restore is one durable save and then the game starts over at "Splash". A server that does not answer is
/// tried again after 1, 2 and 4 s, then the panel says so; waits stop with the panel.
/// </summary>
public sealed class CloudDataManager : MonoBehaviour
{
    /// <summary>Attempts of one operation against a server that does not answer.</summary>
    public const int MaxAttempts = 4;

    /// <summary>The headers of every cloud request, exactly these.</summary>
    public static readonly IReadOnlyDictionary<string, string> Headers = new Dictionary<string, string>
    {
        ["Accept"] = "*/*",
        ["Accept-Encoding"] = "gzip, deflate",
        ["Content-Type"] = "application/x-www-form-urlencoded",
        ["User-Agent"] = "runscope/0.1",
    };

    public static CloudDataManager? instance;

    // configuration: the server's addresses (empty: backups go to the folder)
    public string testURL = "", uploadUrl = "", downloadUrl = "", loginUrl = "";
    public Dictionary<string, string> headers = new();
    public GameData? cloudGameData;
    /// <summary>The envelope the cloud column shows.</summary>
    public CloudData? cloudData;
    public DataUI[] dataUI = [new DataUI(), new DataUI()];
    public GameObject? notLoggedInPopup;

    public string currentDataDetail = "";
    public Text? playerEmailLabel, lastUpdateLabel, tryAgainLabel;
    public GameObject? loading, notLoggedIn;
    public Button? saveBtn, loadButton, loginButton;
    /// <summary>The "replace your progress?" question before a restore.</summary>
    public GameObject? confirmPopup;

    private ICloudBackend? backend;
    private Caption? shownStatus;
    private string statusPlace = "";
    private int busy;
    private Coroutine? waiting;

    static CloudDataManager() => EngineLoop.StaticsReset += () => instance = null;

    /// <summary>The backend in use (the folder or the server).</summary>
    public ICloudBackend Backend => backend ??= MakeBackend();

    /// <summary>True while an operation waits for the folder or the server.</summary>
    public bool Busy => busy > 0;

    protected override void Awake()
    {
        instance = this;
        headers = new Dictionary<string, string>(Headers);
        if (CloudSettings.Server is { Length: > 0 })
        {
            if (loginUrl.Length == 0) loginUrl = CloudSettings.ServerUrl("login");
            if (uploadUrl.Length == 0) uploadUrl = CloudSettings.ServerUrl("upload");
            if (downloadUrl.Length == 0) downloadUrl = CloudSettings.ServerUrl("download");
            if (testURL.Length == 0) testURL = CloudSettings.ServerUrl("test");
        }
    }

    protected override void OnEnable()
    {
        LobbyTexts.Changed += Recaption;
        GetDetail();
        ShowAccount();
        if (cloudGameData == null) ClearCloudColumn();
        GetCloudDetail();
        // a folder needs no account: opening the panel signs in to it
        if (Backend.SignedIn) { if (!Busy) Fetch(); }
        else if (Backend is FolderCloudBackend) Login();
        else Status(Caption.CloudNotSignedIn);
    }

    protected override void OnDisable()
    {
        LobbyTexts.Changed -= Recaption;
        busy = 0;
        if (loading) loading!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        // development aids: E tries the server's test address
        if (Input.GetKeyDown(KeyCode.E) && testURL.Length > 0) TestConnection();
    }

    private ICloudBackend MakeBackend()
    {
        if (uploadUrl.Length > 0 || downloadUrl.Length > 0)
            return new HttpCloudBackend(loginUrl, uploadUrl, downloadUrl);
        return new FolderCloudBackend(CloudSettings.Folder ?? CloudSettings.DefaultFolder);
    }

    /// <summary>Uses <paramref name="other"/> for backups (tests, or a server chosen at run time).</summary>
    public void UseBackend(ICloudBackend other) => backend = other;

    /// <summary>Fills the local column from the save file and the garage lists.</summary>
    public void GetDetail() => Fill(dataUI.Length > 0 ? dataUI[0] : null, CloudRecord.FromLocal());

    /// <summary>Fills the cloud column once a backup is at hand, looking again once a second while the panel lives.</summary>
    public void GetCloudDetail()
    {
        if (waiting != null) StopCoroutine(waiting);
        waiting = StartCoroutine(WaitForCloud());
    }

    private System.Collections.IEnumerator WaitForCloud()
    {
        while (cloudGameData == null) yield return new WaitForSeconds(1f);
        Fill(dataUI.Length > 1 ? dataUI[1] : null, cloudGameData);
        ShowStamp();
    }

    /// <summary>Signs in, then fetches the backup so the cloud column can show it.</summary>
    public void Login()
    {
        if (Busy) return;
        if (Backend is HttpCloudBackend { HasToken: false })
        {
            Log.Warn($"Cloud: no account token is set ({HttpCloudBackend.TokenVariable})");
            Status(Caption.CloudNoToken);
            return;
        }
        Status(Caption.CloudWorking);
        Attempt(Backend.SignIn, reply =>
        {
            ShowAccount();
            if (reply.Ok) Fetch();
            else Fail(reply);
        });
    }

    /// <summary>Backs the local progress up, replacing the cloud backup; asks to sign in first when not signed in.</summary>
    public void Save()
    {
        if (!Backend.SignedIn)
        {
            StartCoroutine(NotLoggedIn());
            return;
        }
        if (Busy) return;
        var local = CloudRecord.FromLocal();
        var envelope = CloudRecord.Envelope(local, EngineLoop.Current.Clock.UtcNow);
        Status(Caption.CloudWorking);
        Attempt(done => Backend.Upload(JsonUtility.ToJson(envelope), done), reply =>
        {
            if (!reply.Ok) { Fail(reply); return; }
            Log.Info($"Cloud: progress backed up to {Backend.Where}");
            cloudGameData = local;
            cloudData = envelope;
            Fill(dataUI.Length > 1 ? dataUI[1] : null, local);
            ShowStamp();
            Status(Caption.CloudBackedUp);
        });
    }

    private System.Collections.IEnumerator NotLoggedIn()
    {
        if (notLoggedInPopup) notLoggedInPopup!.SetActive(true);
        yield return null;
    }

    /// <summary>Asks before a restore; nothing happens without a readable backup.</summary>
    public void AskRestore()
    {
        if (cloudGameData == null) { Status(Backend.SignedIn ? Caption.CloudNoBackup : Caption.CloudNotSignedIn); return; }
        if (confirmPopup) confirmPopup!.SetActive(true);
        else PopulateData(cloudGameData);
    }

    /// <summary>The answer "yes" to <see cref="AskRestore"/>.</summary>
    public void ConfirmRestore()
    {
        if (confirmPopup) confirmPopup!.SetActive(false);
        if (cloudGameData != null) PopulateData(cloudGameData);
    }

    /// <summary>Writes a backup into the save file (checked, in one durable save) and starts the game over.</summary>
    public void PopulateData(GameData data)
    {
        if (data == null) return;
        CloudRecord.Restore(data);
        SceneManager.LoadScene(SplashScene.SceneName);
    }

    /// <summary>Fetches the backup and shows it; an unreadable one is refused with a message and nothing changes.</summary>
    public void Fetch()
    {
        Status(Caption.CloudWorking);
        Attempt(Backend.Download, reply =>
        {
            if (reply.Missing) { cloudGameData = null; cloudData = null; ClearCloudColumn(); Status(Caption.CloudNoBackup); return; }
            if (!reply.Ok) { Fail(reply); return; }
            if (!CloudRecord.TryReadEnvelope(reply.Text, out var envelope, out var data, out var problem))
            {
                Log.Warn($"Cloud: the backup at {Backend.Where} is refused: {problem}");
                Status(Caption.CloudUnreadable);
                return;
            }
            cloudData = envelope;
            cloudGameData = data;
            Fill(dataUI.Length > 1 ? dataUI[1] : null, data);
            ShowStamp();
            Status(Caption.CloudReady);
        });
    }

    /// <summary>Runs one operation, trying again after a growing wait while it fails for want of an answer.</summary>
    private void Attempt(Action<Action<CloudReply>> operation, Action<CloudReply> done)
    {
        busy++;
        if (loading) loading!.SetActive(true);
        StartCoroutine(Attempts(operation, done));
    }

    private System.Collections.IEnumerator Attempts(Action<Action<CloudReply>> operation, Action<CloudReply> done)
    {
        var wait = new Ads.RetryBackoff();
        for (int attempt = 1; ; attempt++)
        {
            CloudReply? answer = null;
            operation(r => answer = r);
            while (answer == null) yield return null;
            var reply = answer.Value;
            if (reply.Ok || !reply.Retry || attempt >= MaxAttempts)
            {
                busy = Math.Max(0, busy - 1);
                if (loading && busy == 0) loading!.SetActive(false);
                done(reply);
                yield break;
            }
            float delay = wait.Next();
            Log.Info($"Cloud: {reply.Error}; trying again in {delay.ToString(CultureInfo.InvariantCulture)} s");
            Status(Caption.CloudRetrying, delay.ToString("0", CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(delay);
        }
    }

    /// <summary>Fetches the server's test address with the cloud headers and logs what came back.</summary>
    public void TestConnection()
    {
        var request = WebRequest.Get(testURL);
        HttpCloudBackend.SetHeaders(request, headers);
        request.timeout = HttpCloudBackend.TimeoutSeconds;
        request.SendWebRequest().completed += _ =>
        {
            if (request.result == WebRequestResult.Success) Log.Info("Cloud test: " + Printable(request.downloadHandler.text, 200));
            else Log.Info("Error " + request.error);
        };
    }

    private void Fail(CloudReply reply)
    {
        Log.Warn($"Cloud: {reply.Error}");
        Status(reply.Retry ? Caption.CloudNoAnswer : Caption.CloudFailed);
    }

    private void Fill(DataUI? column, GameData? d)
    {
        if (column == null || d == null) return;
        var (liveries, horns, velgs, bumpers, strobes) = CloudRecord.Counts(d);
        Set(column.money, Math.Clamp(d.player_money, 0, MoneyManager.MAX_MONEY).ToString("N0", CultureInfo.InvariantCulture));
        Set(column.livery, liveries.ToString(CultureInfo.InvariantCulture));
        Set(column.klakson, horns.ToString(CultureInfo.InvariantCulture));
        Set(column.velg, velgs.ToString(CultureInfo.InvariantCulture));
        Set(column.bumper, bumpers.ToString(CultureInfo.InvariantCulture));
        Set(column.strobo, strobes.ToString(CultureInfo.InvariantCulture));
        if (column.shdPlus) column.shdPlus!.SetActive(d.player_upgrade_shd == 1);
        if (column.sdd) column.sdd!.color = d.player_buy_sdd == 1 ? Color.white : Color.grey;
    }

    private void ClearCloudColumn()
    {
        if (dataUI.Length < 2) return;
        var c = dataUI[1];
        foreach (var t in (ReadOnlySpan<Text?>)[c.money, c.livery, c.klakson, c.velg, c.bumper, c.strobo]) Set(t, "-");
        if (c.shdPlus) c.shdPlus!.SetActive(false);
        if (c.sdd) c.sdd!.color = Color.grey;
        if (lastUpdateLabel) lastUpdateLabel!.text = "";
    }

    private static void Set(Text? t, string value)
    {
        if (t) t!.text = value;
    }

    private void ShowAccount()
    {
        if (!playerEmailLabel) return;
        var b = Backend;
        playerEmailLabel!.text = b is FolderCloudBackend
            ? Captions.Get(Caption.CloudFolder, Printable(b.Where, 90))
            : b.SignedIn ? Captions.Get(Caption.CloudSignedInAs, b.Account.Length > 0 ? b.Account : Printable(b.Where, 60))
            : Captions.Get(Caption.CloudServer, Printable(b.Where, 60));
        if (loginButton) loginButton!.gameObject.SetActive(!b.SignedIn);
    }

    private void ShowStamp()
    {
        if (!lastUpdateLabel) return;
        var when = CloudRecord.Stamp(cloudData?.last_update);
        lastUpdateLabel!.text = when is { } t
            ? Captions.Get(Caption.CloudLastUpdate, t.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture))
            : "";
    }

    private void Status(Caption c, string place = "")
    {
        shownStatus = c;
        statusPlace = place;
        currentDataDetail = Captions.Get(c, place);
        if (tryAgainLabel) tryAgainLabel!.text = currentDataDetail;
    }

    private void Recaption()
    {
        ShowAccount();
        ShowStamp();
        if (shownStatus is { } c) Status(c, statusPlace);
    }

    /// <summary>Outside text made fit for one line of the panel or the log: printable characters only, cut to <paramref name="max"/>.</summary>
    public static string Printable(string? text, int max)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max));
        foreach (char ch in text)
        {
            if (sb.Length >= max) { sb.Append('…'); break; }
            sb.Append(char.IsControl(ch) || char.IsSurrogate(ch) ? ' ' : ch);
        }
        return sb.ToString();
    }
}
