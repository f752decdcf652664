using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Rendering;

namespace Lintas.Game.World;

/// <summary>
/// Switches a scene's level-dependent object groups: high shows the medium and high groups, medium the
/// medium group only, any other level switches the low-only objects on and both groups off. Low-only
/// objects are never switched off again. Applies the stored level when enabled and every
/// <see cref="UIManager.OnQualitySet"/> while enabled.
/// </summary>
public sealed class QualityManager : MonoBehaviour
{
    public GameObject?[] mediumObjectContainer = [];
    public GameObject?[] highObjectContainer = [];
    public GameObject?[] lowOnly = [];

    [NotCopied] private Action<int>? handler;

    protected override void OnEnable()
    {
        CheckQuality(SaveManager.Quality);
        handler ??= CheckQuality;
        UIManager.OnQualitySet += handler;
    }

    protected override void OnDisable()
    {
        if (handler is not null) UIManager.OnQualitySet -= handler;
    }

    public void CheckQuality(int q)
    {
        RenderSettings.sunShadows = q == 2;
        switch (q)
        {
            case 2:
                Set(mediumObjectContainer, true);
                Set(highObjectContainer, true);
                break;
            case 1:
                Set(mediumObjectContainer, true);
                Set(highObjectContainer, false);
                break;
            default:
                Set(lowOnly, true);
                Set(mediumObjectContainer, false);
                Set(highObjectContainer, false);
                break;
        }
    }

    private static void Set(GameObject?[]? group, bool on)
    {
        if (group is null) return;
        foreach (var go in group) if (go) go!.SetActive(on);
    }
}
