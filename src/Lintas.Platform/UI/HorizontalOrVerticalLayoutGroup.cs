/*
 * Measures and places children along one main axis, which the subclass picks through MainAxis, so
 * one algorithm serves rows and columns. CalcSizes adds child sizes along the main axis and takes
 * the largest across it. Arrange runs two passes over the children: the first totals min,
 * preferred and flexible sizes, the second turns them into sizes and positions and hands each
 * child to Place. ChildSizes feeds both methods, so control and force-expand settings act alike in
 * measuring and placing.
 */
using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>
/// Children in a row or a column with <see cref="spacing"/> between them. With child control the
/// group sets their sizes: min sizes first, then up to the preferred sizes, then the rest shared by
/// flexible size (force-expand counts as flexible 1); without it children keep their sizes and
/// force-expand widens their slots.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacingV;
    private bool controlW = true, controlH = true, expandW = true, expandH = true;

    /// <summary>
    /// NaN or infinity becomes 0, since spacing is added into every later child's position.
    /// </summary>
    public float spacing { get => spacingV; set { spacingV = float.IsFinite(value) ? value : 0f; UiRoot.Invalidate(); } }
    public bool childControlWidth { get => controlW; set { controlW = value; UiRoot.Invalidate(); } }
    public bool childControlHeight { get => controlH; set { controlH = value; UiRoot.Invalidate(); } }
    public bool childForceExpandWidth { get => expandW; set { expandW = value; UiRoot.Invalidate(); } }
    public bool childForceExpandHeight { get => expandH; set { expandH = value; UiRoot.Invalidate(); } }

    /// <summary>0 for a row (horizontal), 1 for a column.</summary>
    internal abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? controlW : controlH;
    private bool Expands(int axis) => axis == 0 ? expandW : expandH;

    /// <summary>
    /// Yields min, preferred and flexible size for one child and axis, with preferred never below
    /// min; the interpolation and clamping in Arrange rely on that order.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = MathF.Max(min, LayoutUtility.GetPreferredSize(child, axis));
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // An uncontrolled child counts with its current size as both min and preferred, so it
            // cannot shrink.
            min = pref = Axis(child.rect.size, axis);
            flex = 0f;
        }
        // Applied to uncontrolled children too: their slot can grow although their size does not.
        if (Expands(axis)) flex = MathF.Max(flex, 1f);
    }

    internal override void CalcSizes(int axis, out float min, out float preferred, out float flexible)
    {
        float padding = axis == 0 ? this.padding.horizontal : this.padding.vertical;
        bool along = axis == MainAxis;
        float tMin = 0f, tPref = 0f, tFlex = 0f;
        int n = 0;
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (!LayoutUtility.IsLayoutChild(children[i], out var c)) continue;
            ChildSizes(c, axis, out float cm, out float cp, out float cf);
            if (along) { tMin += cm; tPref += cp; tFlex += cf; }
            else { tMin = MathF.Max(tMin, cm); tPref = MathF.Max(tPref, cp); tFlex = MathF.Max(tFlex, cf); }
            n++;
        }
        // Spacing lies only between children, so a single child adds none.
        if (along && n > 1) { tMin += spacingV * (n - 1); tPref += spacingV * (n - 1); }
        min = tMin + padding;
        preferred = MathF.Max(min, tPref + padding);
        flexible = tFlex;
    }

    internal override void Arrange()
    {
        var size = rectTransform.rect.size;
        var children = transform.ChildList;
        int main = MainAxis, cross = 1 - main;
        float mainStart = main == 0 ? padding.left : padding.top;
        float crossStart = cross == 0 ? padding.left : padding.top;
        float mainInner = Axis(size, main) - (main == 0 ? padding.horizontal : padding.vertical);
        float crossInner = Axis(size, cross) - (cross == 0 ? padding.horizontal : padding.vertical);
        float mainAlign = main == 0 ? childAlignment.HorizontalFraction() : childAlignment.VerticalFractionFromTop();
        float crossAlign = cross == 0 ? childAlignment.HorizontalFraction() : childAlignment.VerticalFractionFromTop();

        // totals along the main axis
        float tMin = 0f, tPref = 0f, tFlex = 0f;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!LayoutUtility.IsLayoutChild(children[i], out var c)) continue;
            ChildSizes(c, main, out float cm, out float cp, out float cf);
            tMin += cm; tPref += cp; tFlex += cf;
            n++;
        }
        if (n == 0) return;
        float available = mainInner - spacingV * (n - 1);
        bool control = Controls(main);
        // Position between min (0) and preferred (1) when space is short. Children with min 50 and
        // 50, preferred 100 and 200, and 200 available give (200 - 100) / (300 - 100) = 0.5, so
        // they get 75 and 125. The tPref > tMin test also avoids dividing by zero.
        float shrinkT = available < tPref && tPref > tMin ? Math.Clamp((available - tMin) / (tPref - tMin), 0f, 1f) : 1f;
        float extra = MathF.Max(0f, available - tPref);
        float used = 0f;
        if (!control || tFlex <= 0f)
        {
            // children (or their slots) do not fill the line: the alignment places the whole run
            used = tPref;
            if (!control && tFlex > 0f) used = available;
        }
        // Alignment moves the whole run only when nothing is flexible. An overflowing run starts
        // at the padding edge, because the leftover is clamped to 0.
        float pos = mainStart + (tFlex > 0f ? 0f : MathF.Max(0f, available - used) * mainAlign);

        for (int i = 0; i < children.Count; i++)
        {
            if (!LayoutUtility.IsLayoutChild(children[i], out var c)) continue;
            ChildSizes(c, main, out float cm, out float cp, out float cf);
            // Space beyond the preferred total is split in proportion to flexibility: 90 extra
            // over flexible sizes 1 and 2 gives 30 and 60.
            float share = tFlex > 0f ? extra * cf / tFlex : 0f;
            float mainSize, slot;
            if (control)
            {
                mainSize = available < tPref ? float.Lerp(cm, cp, shrinkT) : cp + share;
                slot = mainSize;
            }
            else
            {
                mainSize = cp;
                slot = cp + share;
            }
            // Non-zero only for an uncontrolled child in a widened slot; a controlled child fills
            // its slot.
            float offsetInSlot = (slot - mainSize) * mainAlign;

            ChildSizes(c, cross, out float xm, out float xp, out float xf);
            float crossSize;
            // A flexible child fills the cross axis; otherwise it takes its preferred size,
            // limited to the inner size. Min wins over both, so a child may overflow a narrow
            // group. Taking the larger of min and inner as the upper bound also keeps Math.Clamp
            // from throwing when min exceeds inner.
            if (Controls(cross)) crossSize = xf > 0f ? MathF.Max(xm, crossInner) : Math.Clamp(xp, xm, MathF.Max(xm, crossInner));
            else crossSize = Axis(c.rect.size, cross);
            float crossPos = crossStart + (crossInner - crossSize) * crossAlign;

            var p = main == 0 ? new Vector2(pos + offsetInSlot, crossPos) : new Vector2(crossPos, pos + offsetInSlot);
            var s = main == 0 ? new Vector2(mainSize, crossSize) : new Vector2(crossSize, mainSize);
            Place(c, p, s);
            // Advances by the slot rather than the child's size, so space granted to an
            // uncontrolled child still separates it from the next.
            pos += slot + spacingV;
        }
    }
}
