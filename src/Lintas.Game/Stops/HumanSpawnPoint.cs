namespace Lintas.Game.Stops;

/// <summary>A standing spot at a bus stop; a passenger spawned here idles with <see cref="defaultAnimation"/>.</summary>
public sealed class HumanSpawnPoint : MonoBehaviour
{
    /// <summary>Index of the passenger's idle animation here; 0 is the plain standing idle.</summary>
    public int defaultAnimation;
}
