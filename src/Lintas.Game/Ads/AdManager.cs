namespace Lintas.Game.Ads;

/// <summary>
/// The ad policy. Until the interstitial pacing is built, <see cref="ConfirmInter"/> is the placement every
/// dialog button calls and it shows nothing.
/// </summary>
public sealed class AdManager : MonoBehaviour
{
    /// <summary>The paced interstitial placement; shows nothing yet.</summary>
    public static void ConfirmInter() { }
}
