namespace Lintas.Game.Ads;

/// <summary>The server's configuration keys, as a list (declared for the server's format; the game reads none).</summary>
[Serializable]
public sealed class jsonDataClass
{
    public List<KeyList> VPN = new();
}
