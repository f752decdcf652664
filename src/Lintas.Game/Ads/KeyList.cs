/*
 * Holds text only, with no logic; LoadingScene takes its settings by position from a string array,
 * so a field added or renamed here changes nothing there.
 */
namespace Lintas.Game.Ads;

/// <summary>The server's configuration keys by name (declared for the server's format; the game reads none).</summary>
[Serializable]
public sealed class KeyList
{
    public string privacy_policy = "", ads_type = "", iron_id = "", inter_timer = "", inter_click = "";
    /// <summary>
    /// The suffixes _1 and _2 mirror the two id sets LoadingScene hands to GoogleAdsManager and
    /// GoogleAdsManager1.
    /// </summary>
    public string google_banner_1 = "", google_inter_id_1 = "", google_reward_1 = "", google_app_open_1 = "", google_rectangle_1 = "", google_native_1 = "";
    public string google_banner_2 = "", google_inter_id_2 = "", google_reward_2 = "", google_app_open_2 = "", google_rectangle_2 = "", google_native_2 = "";
    public string page_number = "", fake_page_ads = "", open_ads_status = "", spin_and_win = "", ultimate_offers = "", rewards = "", gold_rewards = "";
    public string skin_panel = "", on_load_ads = "", game_first_time_open_ads = "", cross_promotion = "";
}
