using Lintas.Platform.Storage;
using Lintas.Game.UI;
using Lintas.Platform.UI;

namespace Lintas.Game.Ads;

/// <summary>The settings switch for interstitials and banners; rewarded videos are always the player's own choice.</summary>
public static class AdSettings
{
    /// <summary>Adds the "Show ads" switch to <paramref name="parent"/>; greyed out when --no-ads already turned them off.</summary>
    public static Toggle AddSwitch(Component parent, Vector2 anchor, Vector2 position)
    {
        bool on = PreferenceStore.Current.GetInt(AdManager.NoAdsKey) == 0 && !AdManager.NoAdsByCommandLine;
        var t = UiFactory.Toggle(parent, "ShowAds", Captions.Get(Caption.SettingsAds), anchor, position, on, AdManager.SetAdsOn);
        t.interactable = !AdManager.NoAdsByCommandLine;
        return t;
    }
}
