namespace Lintas.Game.Lobby;

/// <summary>The garage's item groups; every item button and highlight frame carries one.</summary>
public enum eGroupOutline
{
    NONE = 0,
    LIVERY = 1,
    VELG = 2,
    KLAKSON = 3,
    TELOLET = 4,
    FBUMPER = 5,
    RBUMPER = 6,
    STROBO = 7,
}
