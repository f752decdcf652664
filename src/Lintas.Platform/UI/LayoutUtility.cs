/*
 * Settles which size counts when several components on one object report one. The public getters
 * choose an axis and a kind of size and pass them to Read, which scans the object's component
 * list. IsLayoutChild separately decides whether a child takes part in layout at all.
 */
using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>
/// Reads the min, preferred and flexible sizes of an object from its <see cref="ILayoutElement"/>
/// components (layout elements, layout groups, texts, images). Preferred is never below min.
/// Axis 0 is horizontal, 1 vertical.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Read(rect, axis, 0, 0f);

    /// <summary>
    /// With a min of 50 and no preferred size set, the result is 50.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => MathF.Max(Read(rect, axis, 0, 0f), Read(rect, axis, 1, 0f));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Read(rect, axis, 2, 0f);

    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);
    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, 1);

    // which: 0 min, 1 preferred, 2 flexible
    private static float Read(RectTransform? rect, int axis, int which, float fallback)
    {
        if (rect is null) return fallback;
        var list = rect.gameObject.ComponentList;
        int bestPriority = int.MinValue;
        float best = fallback;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement e) continue;
            if (list[i] is Behaviour b && !b.isActiveAndEnabled) continue;
            float v = which switch
            {
                0 => axis == 0 ? e.minWidth : e.minHeight,
                1 => axis == 0 ? e.preferredWidth : e.preferredHeight,
                _ => axis == 0 ? e.flexibleWidth : e.flexibleHeight,
            };
            // Written as a negation so that NaN is skipped along with negative, unset values. A
            // component that leaves one size unset therefore lets a lower priority supply it.
            if (!(v >= 0f)) continue;
            int p = e.layoutPriority;
            // Priority beats size: 80 at priority 1 wins over 120 at priority 0. At equal priority
            // the larger value wins, whatever the component order.
            if (p > bestPriority) { bestPriority = p; best = v; }
            else if (p == bestPriority && v > best) best = v;
        }
        return best;
    }

    /// <summary>True for an active child with a rectangle that is not taken out of layout.</summary>
    internal static bool IsLayoutChild(Transform t, out RectTransform rect)
    {
        rect = null!;
        if (!t.gameObject.activeSelf) return false;
        RectTransform? found = null;
        var list = t.gameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Finding the rectangle does not end the scan, since a LayoutElement later in the list
            // may still opt the child out.
            if (c is RectTransform r) found = r;
            else if (c is LayoutElement le && le.isActiveAndEnabled && le.ignoreLayout) return false;
        }
        if (found is null) return false;
        rect = found;
        return true;
    }
}
