/*
 * Turns one ArrayList entry into the display's own record through From, moving the flat chance
 * weight into a nested AdWeight.
 */
namespace Lintas.Game.Ads;

/// <summary>A promoted game as the cross-promotion display holds it.</summary>
[Serializable]
public sealed class GameAd
{
    public string m_Name = "", m_Color = "", m_Description = "", m_AndroidUrl = "", m_PackageID = "", m_ImageUrls = "";
    public AdWeight m_Probability = new();

    /// <summary>
    /// Null texts become "" and a NaN or infinite weight becomes 0, while a negative weight passes
    /// through unchanged.
    /// </summary>
    public static GameAd From(ArrayList a) => new()
    {
        m_Name = a.m_Name ?? "",
        m_Color = a.m_Color ?? "",
        m_Description = a.m_Description ?? "",
        m_AndroidUrl = a.m_AndroidUrl ?? "",
        m_PackageID = a.m_PackageID ?? "",
        m_ImageUrls = a.m_ImageUrls ?? "",
        m_Probability = new AdWeight { m_ChanceWeight = float.IsFinite(a.m_ChanceWeight) ? a.m_ChanceWeight : 0f },
    };
}
