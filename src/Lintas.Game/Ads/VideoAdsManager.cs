namespace Lintas.Game.Ads;

/// <summary>
/// The single entry point of rewards earned by watching a video. <see cref="ShowRewardedAd"/> counts the
/// video as watched at once: it raises <see cref="videoFinish"/> synchronously, running every subscribed
/// reward in subscription order over the list as it stood when the raise began. Main thread only.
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

    /// <summary>Pays every armed reward before returning.</summary>
    public void ShowRewardedAd() => OnVideoFinish();

    public void OnVideoFinish() => videoFinish?.Invoke();

    public void ShowAd() { }

    public void CheckAvailability() { }
}
