/*
 * Places the layout children in a grid of equal cells. Shape turns the child count into columns
 * and rows, and both Arrange and the size queries use it, so reported size and placement agree.
 */
using System.Numerics;

namespace Batik.Engine.UI;

/// <summary>Cells of one size in rows (left to right, top to bottom); the column count follows the width unless constrained.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    private (int Cols, int Rows) Shape(RectTransform rt, int n)
    {
        if (n == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, ConstraintCount); break;
            // The count is an upper limit: 4 children with a count of 3 give 2 columns, hence 2
            // rows.
            case GridConstraint.FixedRowCount: cols = (int)Math.Ceiling(n / (double)Math.Max(1, ConstraintCount)); break;
            default:
                float width = rt.Rect.Width - Padding.Horizontal;
                // Adding one spacing makes up for the last cell having none after it: width 320,
                // cells 100, spacing 10 gives 330 / 110 = 3. The 0.001 absorbs rounding.
                cols = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                break;
        }
        // Unused columns would widen the block and throw off its alignment.
        cols = Math.Min(cols, n);
        return (cols, (int)Math.Ceiling(n / (double)cols));
    }

    internal override void Arrange(RectTransform rt)
    {
        var children = LayoutUtility.LayoutChildren(rt);
        var (cols, rows) = Shape(rt, children.Count);
        if (cols == 0) return;
        var rect = rt.Rect;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X, blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        // Only spare room is shared out by alignment; a block too large for the rect starts at the
        // padding.
        float x0 = Padding.Left + MathF.Max(0, rect.Width - Padding.Horizontal - blockW) * AlignFraction(0);
        float y0 = Padding.Top + MathF.Max(0, rect.Height - Padding.Vertical - blockH) * AlignFraction(1);
        for (int i = 0; i < children.Count; i++)
        {
            int c = i % cols, r = i / cols;
            SetChildAlongAxis(children[i], 0, x0 + c * (CellSize.X + Spacing.X), CellSize.X, rect);
            SetChildAlongAxis(children[i], 1, y0 + r * (CellSize.Y + Spacing.Y), CellSize.Y, rect);
        }
    }

    internal override float CalcMin(RectTransform rt, int axis) => CalcPreferred(rt, axis);

    /// <summary>
    /// In flexible mode the columns come from the rect's current width, so the height is only right
    /// once the width is set.
    /// </summary>
    internal override float CalcPreferred(RectTransform rt, int axis)
    {
        var n = LayoutUtility.LayoutChildren(rt).Count;
        var (cols, rows) = Shape(rt, n);
        return axis == 0
            ? Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X
            : Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }
}
