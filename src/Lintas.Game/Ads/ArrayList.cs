namespace Lintas.Game.Ads;

/// <summary>One promoted game of the cross-promotion list, as the server sends it.</summary>
[Serializable]
public sealed class ArrayList
{
    public string m_Name = "", m_Color = "", m_Description = "", m_AndroidUrl = "", m_PackageID = "", m_ImageUrls = "";
    /// <summary>Relative weight in the weighted pick; a negative one counts as 0.</summary>
    public float m_ChanceWeight;
}
