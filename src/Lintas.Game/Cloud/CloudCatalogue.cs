using Lintas.Game.Content;
using Lintas.Game.Content.Models;
using Lintas.Game.Lobby;
using Lintas.Platform.Audio;

namespace Lintas.Game.Cloud;

/// <summary>
/// How many items each garage list holds and which are free by rule. A restore never writes past these
/// lengths, and a free item stays unlocked whatever a record says.
/// </summary>
public static class CloudCatalogue
{
    public static int Liveries => Live?.livery.Length ?? LiveryGenerator.Count;
    public static int Velgs => Live?.velgOffset.Length ?? RimAtlas.Count;
    public static int Klaksons => Live?.klaksonsCount ?? SoundCatalog.KlaksonCount;
    public static int Telolets => Live?.teloletsCount ?? SoundCatalog.TeloletCount;
    public static int FrontBumpers => Live?.bumperFront.Length ?? BumperModels.FrontCount;
    public static int RearBumpers => Live?.bumperRear.Length ?? BumperModels.RearCount;
    public static int Strobes => Live?.stroboCount ?? PlayerBusBuilder.StrobeVariations;

    // the lobby's garage when it is up, else the catalogue it is built from
    private static LobbyBusManager? Live => LobbyBusManager._Instance is { } g && g ? g : null;

    /// <summary>Free items at the head of each list: livery 0, rim 0, horn 0, telolet horns 0 and 1; bumpers and strobes have none.</summary>
    public const int FreeLiveries = 1, FreeVelgs = 1, FreeKlaksons = 1, FreeTelolets = 2;
}
