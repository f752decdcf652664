using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>
/// Draws every enabled root canvas of the loaded scenes, in ascending sortingOrder, through an
/// <see cref="IUiPainter"/>. Within a canvas, graphics draw in hierarchy order (an object before its
/// children, earlier siblings first); inactive objects, disabled graphics and disabled nested canvases
/// are skipped; canvas group alpha multiplies down the tree; <see cref="RectMask2D"/> clips its subtree.
/// Call once per frame after the 3D pass, inside the frame's drawing.
/// </summary>
public static class UiRenderer
{
    /// <summary>Lays the UI out for <paramref name="screenSize"/> (window pixels) if needed, then draws it.</summary>
    public static void DrawAll(IUiPainter painter, Vector2 screenSize)
    {
        if (painter is null) { Log.WarnOnce("ui-null-painter", "UiRenderer.DrawAll: no painter"); return; }
        UiRoot.Prepare(screenSize);
        var canvases = UiRoot.SortedRootCanvases();
        painter.BeginFrame(screenSize);
        try
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (c.isDestroyed || !c.isActiveAndEnabled) continue;
                DrawNode(c.transform, painter, 1f, default, false, true);
            }
        }
        finally { painter.EndFrame(); }
    }

    private static void DrawNode(Transform t, IUiPainter painter, float alpha, Rect clip, bool clipped, bool root)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return;
        var list = go.ComponentList;
        RectTransform? rt = null;
        bool mask = false;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case RectTransform r: rt = r; if (r.viewportUsers > 0) mask = true; break;
                case Canvas cv when !root && !cv.enabled: return;
                case CanvasGroup g when g.isActiveAndEnabled: alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha; break;
                case RectMask2D m when m.isActiveAndEnabled: mask = true; break;
            }
        }
        if (alpha <= 0.002f) return;

        if (mask && rt is not null)
        {
            var r = rt.GetScreenRect();
            clip = clipped ? Rect.Intersect(clip, r) : r;
            clipped = true;
            painter.PushClip(clip);
        }
        else mask = false;

        try
        {
            if (!clipped || rt is null || clip.Overlaps(rt.GetScreenRect()))
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is not Graphic g || !g.isActiveAndEnabled) continue;
                    painter.BeginGraphic(g);
                    try { g.Paint(painter, alpha); }
                    catch (Exception e) { Log.WarnOnce("ui-paint:" + g.GetType().Name, $"{g.GetType().Name} on '{go.name}' failed to draw: {e.Message}"); }
                    finally { painter.EndGraphic(); }
                }
            }
            var children = t.ChildList;
            for (int i = 0; i < children.Count; i++) DrawNode(children[i], painter, alpha, clip, clipped, false);
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not IUiOverlay o || list[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
                painter.BeginGraphic(o);
                try { o.PaintOverlay(painter, alpha); }
                catch (Exception e) { Log.WarnOnce("ui-overlay:" + b.GetType().Name, $"{b.GetType().Name} on '{go.name}' failed to draw: {e.Message}"); }
                finally { painter.EndGraphic(); }
            }
        }
        finally
        {
            if (mask) painter.PopClip();
        }
    }
}
