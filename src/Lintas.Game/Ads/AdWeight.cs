namespace Lintas.Game.Ads;

/// <summary>A promoted game's share of the weighted pick: its percentage and its interval on the running total.</summary>
[Serializable]
public sealed class AdWeight
{
    public float m_ChanceWeight;
    public float m_ChancePercent;
    public float m_ChanceRangeFrom;
    public float m_ChanceRangeTo;
    /// <summary>False for an entry of weight 0 or below: it has no interval and is never drawn.</summary>
    public bool hasRange;
}
