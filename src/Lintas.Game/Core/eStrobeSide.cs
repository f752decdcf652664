namespace Lintas.Game.Core;

/// <summary>Which glow spots of the strobe rig a strobe animation addresses.</summary>
public enum eStrobeSide
{
    ALL = 0,
    LEFT = 1,
    RIGHT = 2,
}
