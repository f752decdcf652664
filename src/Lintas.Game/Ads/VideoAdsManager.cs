namespace Lintas.Game.Ads;

/// <summary>
/// The single entry point of rewards earned by watching a video. <see cref="ShowRewardedAd"/> plays the video
/// on the ad overlay and raises <see cref="videoFinish"/> only when it has played to the end; a video closed
/// early pays nothing. Without an overlay (a scene run on its own) the video counts as watched at once. The
/// raise runs every subscribed reward in subscription order over the list as it stood when it began. Main
/// thread only.
/// </summary>
public sealed class VideoAdsManager : MonoBehaviour
{
    /// <summary>The live instance; set in Awake, cleared when that instance is destroyed.</summary>
    public static VideoAdsManager? Instance;

    /// <summary>Raised when a rewarded video counts as watched; offers subscribe while they are open.</summary>
    public static event Action? videoFinish;

    /// <summary>The video network's game id (a build setting); not read by the game.</summary>
    public string gameId = "";

    public bool debug;

    static VideoAdsManager() => EngineLoop.StaticsReset += ResetStatics;

    private static void ResetStatics()
    {
        Instance = null;
        videoFinish = null;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Plays a rewarded video; every armed reward is paid when it has been watched to the end.</summary>
    public void ShowRewardedAd()
    {
        var overlay = AdOverlay.instance;
        if (overlay) overlay!.PlayRewarded(OnVideoFinish);
        else OnVideoFinish();
    }

    public void OnVideoFinish() => videoFinish?.Invoke();

    public void ShowAd() { }

    public void CheckAvailability() { }
}
