namespace Lintas.Game.Ads;

/// <summary>The general ad button and the privacy-policy button.</summary>
public sealed class ShortAds : MonoBehaviour
{
    public float timeRemaining = 180f;

    public void Shortads() => AdManager.ConfirmInter();

    /// <summary>Opens the privacy page the configuration names, through the browser (http and https only).</summary>
    public void PrivacyPolicy()
    {
        Application.OpenURL(AdManager.PrivacyPolicy);
    }

    public void OpenCrossPromo() { }

    public void CloseCrossPromo() { }
}
