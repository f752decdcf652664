using Lintas.Platform.Audio;

namespace Lintas.Game.UI;

/// <summary>The turn signal's relay, called by the blink animation: a tick as the lamp lights, a softer tock as it goes out.</summary>
public sealed class SeinSound : MonoBehaviour
{
    public void Winker1() => SoundLibrary.Current.Play("Winker_1");

    public void Winker2() => SoundLibrary.Current.Play("Winker_2");
}
