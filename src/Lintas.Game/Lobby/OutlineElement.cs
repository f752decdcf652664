using Lintas.Game.Core;
using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>
/// A selectable garage element. Each group has one highlight frame, which <see cref="SetActive"/> moves onto
/// this element, so the highlight travels from element to element. An element that wakes holding its group's
/// stored choice takes the highlight.
/// </summary>
public sealed class OutlineElement : MonoBehaviour
{
    /// <summary>The group's shared highlight frame.</summary>
    public RectTransform? outline;
    /// <summary>An <see cref="eGroupOutline"/> value.</summary>
    public int group;
    public int id = -1;

    protected override void OnEnable()
    {
        int stored;
        switch ((eGroupOutline)group)
        {
            case eGroupOutline.LIVERY: stored = SaveManager.Livery; break;
            case eGroupOutline.VELG: stored = SaveManager.Velg; break;
            case eGroupOutline.KLAKSON: stored = SaveManager.Klakson; break;
            case eGroupOutline.FBUMPER: stored = SaveManager.FRONT_BUMPER; break;
            case eGroupOutline.RBUMPER: stored = SaveManager.REAR_BUMPER; break;
            case eGroupOutline.STROBO: stored = SaveManager.USED_STROBO; break;
            default: return;
        }
        if (stored == id) SetActive();
    }

    /// <summary>Puts the group's frame on this element, behind its content.</summary>
    public void SetActive()
    {
        if (!outline) return;
        var frame = outline!;
        frame.transform.SetParent(transform, false);
        frame.anchoredPosition = Vector2.Zero;
        frame.transform.SetAsFirstSibling();
        if (!frame.gameObject.activeSelf) frame.gameObject.SetActive(true);
    }

    /// <summary>Hides the group's frame.</summary>
    public void Deactive()
    {
        if (outline) outline!.gameObject.SetActive(false);
    }
}
