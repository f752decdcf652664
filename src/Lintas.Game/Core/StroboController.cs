using Lintas.Platform.Animation;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Core;

/// <summary>Picks the strobe variation: the lamps' flash pattern (animator integer "intVariation") and the lamp colour.</summary>
public sealed class StroboController : MonoBehaviour
{
    public const string VariationParameter = "intVariation";

    public Material? strobeListMat;
    public Animator?[] stroboAnim = Array.Empty<Animator?>();
    /// <summary>Lamp colour of each variation.</summary>
    public Color[] strobeListColor = Array.Empty<Color>();

    /// <summary>Switches every strobe animator to variation <paramref name="id"/> and colours the lamps; a negative id is ignored.</summary>
    public void SetVariation(int id)
    {
        if (id < 0) return;
        foreach (var anim in stroboAnim)
            if (anim) anim!.SetInteger(VariationParameter, id);
        if (strobeListMat is null) return;
        if (id >= strobeListColor.Length)
        {
            Log.WarnOnce("strobo-colour:" + id, $"StroboController: no colour for variation {id}; the lamp colour stays");
            return;
        }
        strobeListMat.color = strobeListColor[id];
    }
}
