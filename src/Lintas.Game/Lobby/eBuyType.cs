namespace Lintas.Game.Lobby;

/// <summary>What a price label shows the price of (telolet horns cost the horn price).</summary>
public enum eBuyType
{
    SDD = 0,
    SHD = 1,
    LIVERY = 2,
    BUMPER = 3,
    VELG = 4,
    KLAKSON = 5,
    STROBO = 6,
}
