/*
 * Computes the sizes a grid of equal cells asks for and then positions the children in it.
 * CalcSizes reports min, preferred and flexible size for one axis, and Arrange places the cells;
 * both take the child count from ChildCount and the column count from Columns, so measuring and
 * placing agree. Height depends on how many columns fit the current width, so the width must be
 * settled before axis 1 is measured. Layout-affecting setters call UiRoot.Invalidate once the new
 * value is stored.
 */
using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>
/// Children in cells of <see cref="cellSize"/>, filled row by row from the top-left. The column
/// count comes from the constraint (fixed columns, fixed rows, or as many as fit the width); the
/// block of cells is placed inside the padding by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 cell = new(100f, 100f);
    private Vector2 gap;
    private Constraint constraintV;
    private int count = 2;

    public Vector2 cellSize { get => cell; set { cell = Vector2.Max(Vector2.Zero, value); UiRoot.Invalidate(); } }
    public Vector2 spacing { get => gap; set { gap = value; UiRoot.Invalidate(); } }
    public Constraint constraint { get => constraintV; set { constraintV = value; UiRoot.Invalidate(); } }

    public int constraintCount
    {
        get => count;
        set
        {
            // Columns and CalcSizes divide by this count, so values below 1 are refused and the
            // previous count stays.
            if (value < 1) { Log.Warn($"GridLayoutGroup.constraintCount {value} ignored on {name}: at least 1"); return; }
            count = value; UiRoot.Invalidate();
        }
    }

    /// <summary>
    /// Uses the same IsLayoutChild test as the loop in Arrange; if the two differed, the block size
    /// would not match the cells placed.
    /// </summary>
    private int ChildCount()
    {
        int n = 0;
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++) if (LayoutUtility.IsLayoutChild(children[i], out _)) n++;
        return n;
    }

    private int Columns(int n, float width)
    {
        switch (constraintV)
        {
            case Constraint.FixedColumnCount: return count;
            // Integer division rounded up: 7 children in 3 rows give (7 + 3 - 1) / 3 = 3 columns.
            case Constraint.FixedRowCount: return Math.Max(1, (n + count - 1) / count);
            default:
                // A row of k cells has k - 1 gaps, so one gap is added to the width to make each
                // cell cost a full step. Inner width 320, cell 100 and gap 10 give 330 / 110 = 3
                // columns. The 0.001 keeps rounding error from dropping a column that fits
                // exactly.
                float inner = width - padding.horizontal + gap.X;
                float step = cell.X + gap.X;
                return step > 0f ? Math.Max(1, (int)MathF.Floor(inner / step + 0.001f)) : 1;
        }
    }

    internal override void CalcSizes(int axis, out float min, out float preferred, out float flexible)
    {
        int n = ChildCount();
        flexible = 0f;
        if (axis == 0)
        {
            int minCols, prefCols;
            switch (constraintV)
            {
                case Constraint.FixedColumnCount: minCols = prefCols = count; break;
                case Constraint.FixedRowCount: minCols = prefCols = Math.Max(1, (n + count - 1) / count); break;
                // Flexible columns can wrap down to one, which sets the min width; the preferred
                // width aims at a near-square block, so 10 children ask for 4 columns.
                default: minCols = 1; prefCols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))); break;
            }
            min = padding.horizontal + minCols * cell.X + (minCols - 1) * gap.X;
            preferred = padding.horizontal + prefCols * cell.X + (prefCols - 1) * gap.X;
        }
        else
        {
            int cols = Math.Min(Math.Max(1, n), Columns(n, rectTransform.rect.width));
            int rows = n == 0 ? 0 : (n + cols - 1) / cols;
            // A fixed row count reserves height for all its rows, even when there are too few
            // children to fill them.
            if (constraintV == Constraint.FixedRowCount) rows = Math.Max(rows, count);
            min = preferred = padding.vertical + rows * cell.Y + Math.Max(0, rows - 1) * gap.Y;
        }
    }

    internal override void Arrange()
    {
        int n = ChildCount();
        if (n == 0) return;
        var size = rectTransform.rect.size;
        // Capped at the child count so that empty columns do not widen the block being aligned.
        int cols = Math.Min(n, Columns(n, size.X));
        int rows = (n + cols - 1) / cols;
        float blockW = cols * cell.X + (cols - 1) * gap.X;
        float blockH = rows * cell.Y + (rows - 1) * gap.Y;
        // The leftover space is not clamped: when the block is larger than the padded area it
        // turns negative, and the alignment fraction shifts the block back by that share of the
        // overflow.
        float x0 = padding.left + (size.X - padding.horizontal - blockW) * childAlignment.HorizontalFraction();
        float y0 = padding.top + (size.Y - padding.vertical - blockH) * childAlignment.VerticalFractionFromTop();
        int k = 0;
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (!LayoutUtility.IsLayoutChild(children[i], out var c)) continue;
            int col = k % cols, row = k / cols;
            Place(c, new Vector2(x0 + col * (cell.X + gap.X), y0 + row * (cell.Y + gap.Y)), cell);
            k++;
        }
    }
}
