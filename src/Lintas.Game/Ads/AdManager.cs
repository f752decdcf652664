namespace Lintas.Game.Ads;

/// <summary>
/// The ad policy. Until the interstitial pacing is built, <see cref="ConfirmInter"/> is the placement every
/// dialog button calls and it shows nothing.
/// </summary>
public sealed class AdManager : MonoBehaviour
{
    /// <summary>The address of the privacy policy page (from the remote configuration; empty until it arrives).</summary>
    public static string PrivacyPolicy = "";

    /// <summary>The paced interstitial placement; shows nothing yet.</summary>
    public static void ConfirmInter() { }
}
