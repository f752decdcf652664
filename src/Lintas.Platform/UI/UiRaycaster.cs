using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>
/// Finds the top-most raycast target under a window pixel: canvases from the highest sortingOrder
/// down, then within a canvas the last drawn first (children over parents, later siblings over
/// earlier ones). Inactive objects, disabled graphics, groups that do not block raycasts and points
/// outside an enclosing <see cref="RectMask2D"/> are passed over.
/// </summary>
public static class UiRaycaster
{
    /// <summary>The graphic hit at <paramref name="screenPoint"/> (window pixels, y down), or null. Uses the current layout.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        UiRoot.Prepare();
        var world = UiRoot.ScreenToWorld(screenPoint);
        var canvases = UiRoot.SortedRootCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.isDestroyed || !c.isActiveAndEnabled) continue;
            var hit = HitNode(c.transform, world, screenPoint, true, true);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static Graphic? HitNode(Transform t, Vector2 world, Vector2 screen, bool blocking, bool root)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return null;
        var list = go.ComponentList;
        RectTransform? rt = null;
        bool mask = false;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case RectTransform r: rt = r; if (r.viewportUsers > 0) mask = true; break;
                case Canvas cv when !root && !cv.enabled: return null;
                case CanvasGroup g when g.isActiveAndEnabled: blocking = g.ignoreParentGroups ? g.blocksRaycasts : blocking && g.blocksRaycasts; break;
                case RectMask2D m when m.isActiveAndEnabled: mask = true; break;
            }
        }
        if (mask && rt is not null && !rt.WorldRect().Contains(world)) return null;

        var children = t.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], world, screen, blocking, false);
            if (hit is not null) return hit;
        }
        if (!blocking || rt is null) return null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not Graphic g || !g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (rt.WorldRect().Contains(world) && g.Raycast(screen)) return g;
        }
        return null;
    }
}
