namespace Lintas.Game.Cloud;

/// <summary>
/// The backed-up progress: money, the two bus purchases and one unlock flag per garage item (1 unlocked,
/// anything else locked), serialised as JSON under these member names.
/// </summary>
[Serializable]
public sealed class GameData
{
    public int player_money;
    public List<int> player_liveries = new();
    public int player_upgrade_shd;
    public int player_buy_sdd;
    public List<int> player_velg = new();
    public List<int> player_bumper_depan = new();
    public List<int> player_bumper_belakang = new();
    public List<int> player_strobe = new();
    public List<int> player_klakson = new();
    public List<int> player_telolet = new();
}
