namespace Lintas.Game.Ads;

/// <summary>A game's name and package id (declared for the server's format; the game reads none).</summary>
[Serializable]
public sealed class PackageList
{
    public string name = "", package = "";
}
