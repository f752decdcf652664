using Lintas.Game.Core;

namespace Lintas.Game.UI;

/// <summary>Starts the low-fuel lesson the first time the tank falls below <see cref="threshold"/> of its size.</summary>
public sealed class LowFuelTutorial : MonoBehaviour
{
    public float threshold = 0.25f;
    public TutorialManager? manager;

    protected override void Update()
    {
        if (!manager || manager!.bensinTut) return;
        float max = BusElementAssistant.MaxFuel;
        if (max > 0f && BusElementAssistant.Fuel < max * threshold) manager.BensinTutorial();
    }
}
