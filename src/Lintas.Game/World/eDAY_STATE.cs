namespace Lintas.Game.World;

/// <summary>Day or night of the sky's clock; <see cref="NONE"/> when no sky is live.</summary>
public enum eDAY_STATE
{
    DAY = 0,
    NIGHT = 1,
    NONE = 2,
}
