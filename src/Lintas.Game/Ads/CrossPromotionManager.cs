using Lintas.Platform.Net;
using Lintas.Platform.Services;
using Lintas.Platform.Storage;

namespace Lintas.Game.Ads;

/// <summary>
/// A popup for one promoted game, shown when it first runs unless the player chose "never" for that game or
/// it is installed. The choice is kept in the preferences under the game's package id.
/// </summary>
public sealed class CrossPromotionManager : MonoBehaviour
{
    /// <summary>The maker's package-id prefix: what <see cref="bundleIDs"/> holds until the scene names a game.</summary>
    public const string MakerPrefix = "id.lintas.";

    /// <summary>The store's app-details address, to which a package id is appended.</summary>
    public const string DefaultStoreLink = "https://lintas.example/store/apps/details?id=";

    public string bundleIDs = MakerPrefix;
    public string playstoreLink = DefaultStoreLink;
    public GameObject? promotionPopup;

    protected override void Start()
    {
        if (PreferenceStore.Current.GetString(bundleIDs, "") != "never" && !CheckAppInstalled.IsAppInstalled(bundleIDs))
            promotionPopup?.SetActive(true);
    }

    public void GoToStore()
    {
        var link = playstoreLink + Uri.EscapeDataString(bundleIDs ?? "");
        if (!WebUrl.TryParse(link, out _)) { Log.Warn($"CrossPromotion: {WebUrl.Describe(link)} is not an http(s) address; not opened"); return; }
        DeviceServices.Browser.OpenUrl(link);
    }

    public void NeverShow(bool b) => PreferenceStore.Current.SetString(bundleIDs, b ? "never" : "");
}
