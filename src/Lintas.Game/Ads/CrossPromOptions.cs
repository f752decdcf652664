using System.Security.Cryptography;
using System.Text;

namespace Lintas.Game.Ads;

/// <summary>
/// The cross-promotion display's option store: the promoted games in display order, the scene's switches
/// (offline, update frequency, weighted choice, automatic showing) and the weighted pick.
/// </summary>
public sealed class CrossPromOptions : MonoBehaviour
{
    public readonly List<GameAd> games = new();
    public bool offlineMode;
    /// <summary>Days between list updates.</summary>
    public int updateFrequencyDays = 1;
    public bool weightedChoice = true;
    public bool autoShow;

    /// <summary>Adds a game to the display list; its cache place is named by a hash, never by the server's text.</summary>
    public void AddGame(GameAd game)
    {
        if (game == null) return;
        games.Add(game);
        _ = CachePath(game);
    }

    /// <summary>Where the game's video would be cached: "CustomAds" in the data folder, a file named by a hash of its package id.</summary>
    public static string CachePath(GameAd game)
    {
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(game.m_PackageID ?? ""))).ToLowerInvariant();
        return Path.Combine(Application.persistentDataPath, "CustomAds", hash[..32] + ".mp4");
    }

    /// <summary>
    /// Gives every entry its interval on the running total and its share in percent; an entry of negative weight
    /// is warned about and set to 0. Returns the total.
    /// </summary>
    public static float Weigh(IReadOnlyList<GameAd> list)
    {
        float total = 0f;
        foreach (var g in list)
        {
            var w = g.m_Probability;
            if (w.m_ChanceWeight < 0f || !float.IsFinite(w.m_ChanceWeight))
            {
                Log.Warn("You can't have negative weight on an item. Reseting item's weight to 0.");
                w.m_ChanceWeight = 0f;
                w.hasRange = false;
                continue;
            }
            w.m_ChanceRangeFrom = total;
            w.m_ChanceRangeTo = total + w.m_ChanceWeight;
            w.hasRange = true;
            total += w.m_ChanceWeight;
        }
        foreach (var g in list) g.m_Probability.m_ChancePercent = total > 0f ? g.m_Probability.m_ChanceWeight / total * 100f : 0f;
        return total;
    }

    /// <summary>
    /// The entry whose interval holds <paramref name="r"/> (both ends excluded); on a boundary the first entry.
    /// -1 for an empty list or one whose weights are all 0, where nothing can be drawn.
    /// </summary>
    public static int PickAt(IReadOnlyList<GameAd> list, float r)
    {
        if (list.Count == 0) return -1;
        float total = Weigh(list);
        if (total <= 0f)
        {
            Log.Warn("Item couldn't be picked... Be sure that you have at least one Promo Game");
            return -1;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i].m_Probability;
            if (w.hasRange && w.m_ChanceRangeFrom < r && r < w.m_ChanceRangeTo) return i;
        }
        Log.Warn("Item couldn't be picked... Be sure that you have at least one Promo Game");
        return 0;
    }

    /// <summary>One draw from <paramref name="list"/>: by weight when <see cref="weightedChoice"/>, else uniformly; -1 when nothing can be drawn.</summary>
    public int Pick(IReadOnlyList<GameAd> list)
    {
        if (list.Count == 0) return -1;
        if (!weightedChoice) return Random.Range(0, list.Count);
        float total = Weigh(list);
        return PickAt(list, total > 0f ? Random.Range(0f, total) : 0f);
    }
}
