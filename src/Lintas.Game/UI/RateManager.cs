namespace Lintas.Game.UI;

/// <summary>The rating prompt. Until it is built, <see cref="Check"/> (asked by the trip result) does nothing.</summary>
public sealed class RateManager : MonoBehaviour
{
    public static void Check() { }
}
