using Lintas.Game.Core;
using Lintas.Platform.Audio;

namespace Lintas.Game.UI;

/// <summary>The wipers' strokes, called by the wiper animation at each end of the sweep; heard only from the cabin.</summary>
public sealed class WiperSound : MonoBehaviour
{
    public void WiperUp() => Stroke("Wiper_Up");

    public void WiperDown() => Stroke("Wiper_Down");

    private static void Stroke(string item)
    {
        var bus = BusElementAssistant._Instance;
        if (bus && bus!.cam && bus.cam!.IsCabin) SoundLibrary.Current.Play(item);
    }
}
