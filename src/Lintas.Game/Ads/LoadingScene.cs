using System.Collections;
using Lintas.Game.UI;
using Lintas.Platform.Net;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.Scheduling;
using Lintas.Platform.Services;
using Lintas.Platform.UI;

namespace Lintas.Game.Ads;

/// <summary>
/// The start-up screen's logic: asks the plugin for the remote configuration while the bar fills to 70%,
/// spreads it over the ad components, starts the ads once the start gate is open, and moves on to scene 1
/// when the first interstitial has loaded, mode "6" or post-load asks for no wait, or 19 seconds have passed.
/// A configuration that cannot be used falls back to the built-in one with a notice; one that holds the
/// player here says so and offers a retry.
/// </summary>
public sealed class LoadingScene : MonoBehaviour
{
    /// <summary>Seconds after the start at which the screen stops waiting for the first interstitial.</summary>
    public const float LongestWait = 19f;

    /// <summary>Pause between the decision to leave and the scene change.</summary>
    public const float FinishDelay = 1f;

    /// <summary>Fill where the bar waits for the configuration and the gate.</summary>
    public const float WaitFill = 0.7f;

    /// <summary>Longest redirect message and button label shown; longer ones end in "...".</summary>
    public const int MaxMessageChars = 280, MaxButtonChars = 32;

    public float timeRemaining = 6f;
    public Image? cooldown;
    public VpnPlugin? vpnPlugin;
    public bool Try = true;
    public bool Call;
    public float Dar;
    public RawImage? logo;
    public Text? textmesseg, Buttontext, notice, holdText;
    public GameObject? RedirectObject, HoldObject;

    public string IronAds = "", PreLoad = "", PostLoad = "", OnVpn = "", ServerCallFalse = "", ServerCallTrue = "";
    public string AdsPerameter = "", logourl = "", PlaystoreUrl = "", Redirect = "";

    /// <summary>The entries in use (received, or the built-in ones); empty until an answer.</summary>
    public string[] config = [];

    /// <summary>Realtime of every logo download attempt.</summary>
    internal readonly List<float> logoAttempts = [];

    private bool waiting;
    private float finishAt = -1f;
    private int request;

    protected override void Awake() => AdManager.Ensure();

    protected override void Start()
    {
        vpnPlugin = new VpnPlugin();
        Ask();
    }

    private void Ask()
    {
        waiting = true;
        int mine = ++request;
        vpnPlugin!.GetData(Application.identifier, data => { if (this && mine == request) OnData(data); });
    }

    /// <summary>The plugin's answer: 31 or more entries are used as they are; anything shorter gives the built-in ones.</summary>
    public void OnData(string[] data)
    {
        waiting = false;
        data ??= [];
        if (data.Length < RemoteConfig.EntryCount)
        {
            string shown = data.Length == 0 ? EmptyReason() : string.Format(Captions.Get(Caption.StartupShort), data.Length, RemoteConfig.EntryCount);
            Log.Warn($"Start-up configuration: {(data.Length == 0 ? LogReason() : $"{data.Length} of {RemoteConfig.EntryCount} entries")}; using the built-in settings");
            ShowNotice(string.Format(Captions.Get(Caption.StartupFallback), shown));
            data = RemoteConfig.Defaults();
        }
        config = data;
        IronAds = data[RemoteConfig.IronAds];
        PreLoad = data[RemoteConfig.PreLoad];
        PostLoad = data[RemoteConfig.PostLoad];
        OnVpn = data[RemoteConfig.OnVpn];
        ServerCallFalse = data[RemoteConfig.ServerCallFalse];
        ServerCallTrue = data[RemoteConfig.ServerCallTrue];
        AdsPerameter = data[RemoteConfig.AdsPerameter];
        logourl = data[RemoteConfig.logourl];
        PlaystoreUrl = data[RemoteConfig.PlaystoreUrl];
        Setid();
        // the panel has room for a few lines and a short label, whatever length the server sends
        if (Buttontext) Buttontext!.text = Shorten(data[RemoteConfig.Buttonmesej], MaxButtonChars);
        if (textmesseg) textmesseg!.text = Shorten(data[RemoteConfig.Messege], MaxMessageChars);
        if (HoldObject) HoldObject!.SetActive(false);
        // written after the rest: the frame step reads nothing of the configuration until this holds "false"
        Redirect = data[RemoteConfig.Redirect];
        StopCoroutine(nameof(Loadimg));
        StartCoroutine(Loadimg(logourl));
    }

    /// <summary>What the player is told about an empty answer: the file, the server or the reader's complaint.</summary>
    private string EmptyReason()
    {
        var (fault, detail) = vpnPlugin?.LastFault ?? (RemoteConfigFault.None, "");
        detail = Shorten(detail, 90);
        return fault switch
        {
            RemoteConfigFault.Missing => string.Format(Captions.Get(Caption.StartupMissing), detail),
            RemoteConfigFault.NoAnswer => string.Format(Captions.Get(Caption.StartupNoAnswer), detail),
            RemoteConfigFault.Malformed => string.Format(Captions.Get(Caption.StartupMalformed), detail),
            _ => Captions.Get(Caption.StartupUnreadable),
        };
    }

    private string LogReason()
    {
        var (fault, detail) = vpnPlugin?.LastFault ?? (RemoteConfigFault.None, "");
        return fault == RemoteConfigFault.None ? "empty or unreadable" : $"{fault} ({detail})";
    }

    /// <summary>Spreads the configuration over the ad policy and the two primary adapters.</summary>
    public void Setid()
    {
        var d = config;
        var ads = AdManager.instance;
        if (ads)
        {
            ads!.appKey = d[RemoteConfig.IronAds];
            AdManager.BgBignative = ads.BgBignativeCopy = d[RemoteConfig.BgBignative];
            AdManager.Pagenumber = ads.Pagenumber2 = d[RemoteConfig.Pagenumber];
            ads.PreLoad = d[RemoteConfig.PreLoad];
            ads.PostLoad = d[RemoteConfig.PostLoad];
            ads.BigNAtive = d[RemoteConfig.ServerCallFalse];
            ads.AdsPerameter = d[RemoteConfig.AdsPerameter];
            int seconds = RemoteConfig.ParseInterval(d[RemoteConfig.InterTimer], out bool ok);
            if (!ok) Log.Warn($"Start-up configuration: interval '{d[RemoteConfig.InterTimer]}' is not whole seconds; using {seconds}");
            ads.intervalTime = ads.timer = seconds;
            AdManager.PrivacyPolicy = d[RemoteConfig.PrivacyPolicy];
            AdManager.RewardsPanel = d[RemoteConfig.RewardsPanel];
            AdManager.SkinPanel = d[RemoteConfig.SkinPanel];
            AdManager.SpinAndWin = d[RemoteConfig.SpinAndWin];
            AdManager.UltimateOffer = d[RemoteConfig.UltimateOffer];
        }
        var g1 = GoogleAdsManager.instance;
        if (g1)
        {
            g1!.BannerId1 = d[RemoteConfig.GoogleBanner1];
            g1.InterId1 = d[RemoteConfig.GoogleInter1];
            g1.RewardId1 = d[RemoteConfig.GoogleRewad1];
            g1.AD_UNIT_ID = d[RemoteConfig.GoogleAppOpen];
            g1.CenretBannerId = d[RemoteConfig.GoogleRecatengle];
            g1.Check = d[RemoteConfig.AppOpenStetush];
        }
        var g2 = GoogleAdsManager1.instance;
        if (g2)
        {
            g2!.BannerId2 = d[RemoteConfig.GoogleBanner2];
            g2.InterId2 = d[RemoteConfig.GoogleInter2];
            g2.RewardId2 = d[RemoteConfig.GoogleRewad2];
            g2.AD_UNIT_ID2 = d[RemoteConfig.GoogleAppOpen2];
            g2.CenretBannerId2 = d[RemoteConfig.GoogleRecatengle2];
        }
    }

    /// <summary>The start gate: open when neither block switch is set, or when the override is.</summary>
    public bool GateOpen => (OnVpn == "false" && ServerCallFalse == "false") || ServerCallTrue == "true";

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        Dar += dt;
        if (finishAt >= 0f)
        {
            if (Dar >= finishAt) DoSomething();
            return;
        }
        if (cooldown && cooldown!.fillAmount < WaitFill)
        {
            cooldown.fillAmount = MathF.Min(WaitFill, cooldown.fillAmount + dt / timeRemaining);
            return;
        }
        if (Redirect != "false")
        {
            if (waiting && Dar >= LongestWait) Hold(Captions.Get(Caption.StartupWaiting));
            else if (!waiting && Redirect != "true") Hold(string.Format(Captions.Get(Caption.StartupHoldWait), Shorten(Redirect)));
            return;
        }
        bool open = GateOpen;
        if (Try && open)
        {
            Try = false;
            LoadAds();
        }
        if (!open) { Hold(Captions.Get(Caption.StartupHoldGate)); return; }
        var g1 = GoogleAdsManager.instance;
        bool mayLeave = (g1 && g1!.GoogleInter1) || AdsPerameter == "6" || Dar >= LongestWait || PostLoad == "true";
        if (!mayLeave || Call) return;
        Call = true;
        if (cooldown) cooldown!.fillAmount = 1f;
        finishAt = Dar + FinishDelay;
    }

    /// <summary>Starts the ad networks: the app-open ad, then the primary ads (modes "1", "2") or the mediation SDK.</summary>
    public void LoadAds()
    {
        var g1 = GoogleAdsManager.instance;
        g1?.LoadAppOpenAd();
        if (AdsPerameter is "1" or "2") g1?.InvokId();
        else if (AdManager.instance)
            foreach (var a in AdManager.instance!.InvokeSdkAction) a();
    }

    /// <summary>The finishing step, a second after the decision: start the ads if still needed, go to scene 1, then a paced interstitial.</summary>
    public void DoSomething()
    {
        finishAt = float.MaxValue;
        if (Try) { Try = false; LoadAds(); }
        var next = SceneRegistry.NameOf(1);
        if (next is not null) SceneManager.LoadScene(next);
        else Log.Error("Start-up: no scene with build index 1");
        if (PreLoad == "true") AdManager.ConfirmInter();
    }

    /// <summary>Downloads the logo; a failure is tried again after 1 s, doubling to 60 s, for as long as this screen exists.</summary>
    public IEnumerator Loadimg(string link)
    {
        if (!WebUrl.TryParse(link, out _))
        {
            if (!string.IsNullOrWhiteSpace(link)) Log.Warn($"Start-up: logo address {WebUrl.Describe(link)} is not http(s); no logo");
            callRedirect();
            yield break;
        }
        var backoff = new RetryBackoff();
        while (true)
        {
            logoAttempts.Add(Time.realtimeSinceStartup);
            var req = WebRequest.Get(link);
            req.timeout = 10;
            yield return req.SendWebRequest();
            bool shown = false;
            if (req.result == WebRequestResult.Success)
            {
                var tex = new Texture2D(2, 2) { name = "StartupLogo" };
                if (tex.LoadImage(req.downloadHandler.data) && logo)
                {
                    logo!.texture = tex;
                    logo.gameObject.SetActive(true);
                    shown = true;
                }
            }
            string why = req.error ?? req.result.ToString();
            req.Dispose();
            callRedirect();
            if (shown) yield break;
            float wait = backoff.Next();
            Log.Info($"Start-up: logo download failed ({why}); trying again in {wait:0} s");
            yield return new WaitForSecondsRealtime(wait);
        }
    }

    public void callRedirect()
    {
        if (Redirect == "true" && RedirectObject) RedirectObject!.SetActive(true);
    }

    /// <summary>The redirect panel's button: the store page, through the browser (http and https only).</summary>
    public void Callappurl()
    {
        if (DeviceServices.Browser.OpenUrl(PlaystoreUrl)) return;
        // a refused or unopenable address says so on the panel instead of a button that seems dead
        if (textmesseg) textmesseg!.text = string.Format(Captions.Get(Caption.StartupLinkRefused), Shorten(WebUrl.Describe(PlaystoreUrl), 60));
    }

    /// <summary>The hold panel's button: asks the plugin again.</summary>
    public void Retry()
    {
        if (HoldObject) HoldObject!.SetActive(false);
        Redirect = "";
        Ask();
    }

    private void Hold(string why)
    {
        if (!HoldObject || HoldObject!.activeSelf) return;
        if (holdText) holdText!.text = why;
        HoldObject.SetActive(true);
        Log.Warn($"Start-up held: {why}");
    }

    private void ShowNotice(string text)
    {
        if (!notice) return;
        notice!.text = text;
        notice.gameObject.SetActive(true);
    }

    private static string Shorten(string s, int most = 24) => s.Length <= most ? s : s[..most] + "...";
}
