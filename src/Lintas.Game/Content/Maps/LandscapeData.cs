namespace Lintas.Game.Content.Maps;

/// <summary>
/// The look of a connection road beyond its scenery zones, from the map's "landscape" section: which character it
/// has, on which side, how dense, over which stretch of its first road, and where its bridges and gantries stand.
/// </summary>
public sealed class LandscapeData
{
    public const string None = "", Coast = "coast", Mountains = "mountains", Toll = "toll", Forest = "forest", Plains = "plains";

    /// <summary>The characters a map may name.</summary>
    public static readonly string[] Characters = [Coast, Mountains, Toll, Forest, Plains];

    /// <summary>One of <see cref="Characters"/>, or "" for none.</summary>
    public string character = None;
    /// <summary>"left", "right" or "both": where the character's main features stand (the sea side of a coast).</summary>
    public string side = "both";
    /// <summary>0..1, how many of the character's things are placed.</summary>
    public float density = 1f;
    /// <summary>Stretch of the first road (metres along it) that carries the character; <see cref="to"/> -1 = to its end.</summary>
    public float from = 150f;
    public float to = -1f;
    /// <summary>Distances along the first road of bridges over ravines (mountains) or of sign gantries (toll).</summary>
    public float[] spots = [];
}
