namespace Lintas.Game.Ads;

/// <summary>Where a banner is drawn.</summary>
public enum AdSlot
{
    /// <summary>A standard banner along the top edge (either primary set or the mediation banner).</summary>
    Top,
    /// <summary>A medium rectangle in the middle of the screen.</summary>
    Centre,
    /// <summary>The second medium rectangle, at the top.</summary>
    TopRectangle,
}
