using Lintas.Platform.Events;
using Lintas.Platform.Physics;

namespace Lintas.Game.UI;

/// <summary>A road zone that raises <see cref="OnTrigger"/> when a body tagged <see cref="triggerTag"/> enters it.</summary>
public sealed class TutorialTrigger : MonoBehaviour
{
    public string triggerTag = "Player";
    public SceneEvent OnTrigger = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(triggerTag)) OnTrigger.Invoke();
    }
}
