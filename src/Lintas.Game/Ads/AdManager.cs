namespace Lintas.Game.Ads;

/// <summary>
/// The ad policy. Until the interstitial pacing and the banner adapter are built, <see cref="ConfirmInter"/>
/// (the placement every dialog button calls) and the banner calls show nothing, and the remote switches hold
/// the values a configuration without offers sends.
/// </summary>
public sealed class AdManager : MonoBehaviour
{
    /// <summary>Remote switches, compared with "true".</summary>
    public static string SpinAndWin = "false", SkinPanel = "false", UltimateOffer = "false", RewardsPanel = "false", BgBignative = "false";
    /// <summary>How many intermediate pages the lobby shows before the city choice (a decimal count).</summary>
    public static string Pagenumber = "0";

    static AdManager() => EngineLoop.StaticsReset += () =>
    {
        SpinAndWin = SkinPanel = UltimateOffer = RewardsPanel = BgBignative = "false";
        Pagenumber = "0";
        InterstitialRequests = BannerRequests = BannerRemovals = 0;
    };

    /// <summary>How often each placement was asked for this run (the lobby's page sequence is checked by them).</summary>
    internal static int InterstitialRequests, BannerRequests, BannerRemovals;
    /// <summary>The address of the privacy policy page (from the remote configuration; empty until it arrives).</summary>
    public static string PrivacyPolicy = "";

    /// <summary>The paced interstitial placement; shows nothing yet.</summary>
    public static void ConfirmInter() => InterstitialRequests++;

    /// <summary>Loads and shows the rectangle banner; nothing yet.</summary>
    public static void RequestRectengleBanner() => BannerRequests++;

    /// <summary>Removes the rectangle banner; nothing yet.</summary>
    public static void DestroyBanner() => BannerRemovals++;
}
