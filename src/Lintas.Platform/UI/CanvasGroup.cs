using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>
/// Fades and locks a whole subtree: alpha multiplies with the groups above, interactable and
/// blocksRaycasts combine with them by AND (unless <see cref="ignoreParentGroups"/>). A subtree
/// that does not block raycasts lets the pointer through to what lies beneath.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaV = 1f;

    public float alpha { get => alphaV; set => alphaV = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    /// <summary>True when this group and every group above that counts lets widgets below be used.</summary>
    internal static bool AllowsInteraction(Transform? from)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            var list = t.gameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}
