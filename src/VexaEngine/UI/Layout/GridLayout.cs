/*
 * Reports the size a grid of equal cells needs, then places the cells. The horizontal input step
 * gathers the children and the later steps reuse that list, so it has to run first. The vertical
 * steps read the rectangle's current width when the column count is flexible, which is why the
 * width must be settled before them. Placement works out the rows and columns in use, aligns that
 * block inside the padding and walks the children through it from the start corner.
 */
using System.Numerics;

namespace VexaEngine;

/// <summary>Children in cells of one size, filled along rows or columns from a chosen corner, with a fixed or flexible count.</summary>
public sealed class GridLayout : LayoutGroup
{
    /// <summary>
    /// The order matters: placement reads value % 2 as right and value / 2 as lower, so LowerLeft
    /// (2) gives 0 and 1.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum GridAxis { Horizontal, Vertical }
    public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

    int constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public Corner StartCorner { get; set; }
    public GridAxis StartAxis { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount
    {
        get => constraintCount;
        // Refusing values below 1 keeps the divisions by this count from dividing by zero.
        set => constraintCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a grid needs at least one row or column");
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = Children.Count;
        int minCols, prefCols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: minCols = prefCols = constraintCount; break;
            // Rounds up to whole columns: 7 children in 3 rows need 3. The small subtraction keeps
            // a quotient a hair above a whole number from adding an empty column.
            case GridConstraint.FixedRowCount: minCols = prefCols = (int)MathF.Ceiling(n / (float)constraintCount - 0.001f); break;
            // Can shrink to one column but prefers a roughly square grid: 10 children ask for 4
            // columns.
            default: minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
        }
        // Each column counts one spacing and the last one is taken off again: 3 columns of 100
        // with spacing 10 ask for 320 plus padding. The -1 means no say on flexible size.
        SetLayoutInputForAxis(Padding.Horizontal + (CellSize.X + Spacing.X) * minCols - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * prefCols - Spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = Children.Count;
        int rows = Constraint switch
        {
            GridConstraint.FixedColumnCount => (int)MathF.Ceiling(n / (float)constraintCount - 0.001f),
            GridConstraint.FixedRowCount => constraintCount,
            _ => (int)MathF.Ceiling(n / (float)ColumnsThatFit()),
        };
        float h = Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - Spacing.Y;
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    /// <summary>
    /// One spacing is added to the width because the last column has no gap after it: 320 free
    /// units with cells of 100 and spacing 10 give 330 / 110 = 3. At least one column is returned
    /// however narrow the rectangle, so callers can divide by the result.
    /// </summary>
    int ColumnsThatFit()
        => Math.Max(1, (int)MathF.Floor((Rect.Size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));

    int RowsThatFit()
        => Math.Max(1, (int)MathF.Floor((Rect.Size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));

    public override void SetLayoutHorizontal() { }

    // Both axes are placed once the width is known.
    public override void SetLayoutVertical()
    {
        int n = Children.Count;
        // With no children the clamps below would get an upper bound of 0 under their lower bound
        // of 1 and throw.
        if (n == 0) return;
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cols = constraintCount; rows = (int)MathF.Ceiling(n / (float)cols - 0.001f); break;
            case GridConstraint.FixedRowCount: rows = constraintCount; cols = (int)MathF.Ceiling(n / (float)rows - 0.001f); break;
            default: cols = ColumnsThatFit(); rows = RowsThatFit(); break;
        }
        // perMain is how many children go along the start axis before wrapping; actualX and
        // actualY are the cells counted for alignment, so 2 children in a 5-column grid are
        // centred as 2 columns, not 5.
        int perMain, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            perMain = cols;
            actualX = Math.Clamp(cols, 1, n);
            actualY = Math.Clamp(rows, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = rows;
            actualY = Math.Clamp(rows, 1, n);
            actualX = Math.Clamp(cols, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        int cornerX = (int)StartCorner % 2, cornerY = (int)StartCorner / 2;
        for (int i = 0; i < n; i++)
        {
            int x, y;
            // With perMain 3 and a horizontal start, child 4 lands at x 1, y 1.
            if (StartAxis == GridAxis.Horizontal) { x = i % perMain; y = i / perMain; }
            else { x = i / perMain; y = i % perMain; }
            // Mirrors within the counted cells, so the block stays where alignment put it: of 3
            // columns, column 0 becomes 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(Children[i], 0, start.X + (CellSize.X + Spacing.X) * x, CellSize.X);
            SetChildAlongAxis(Children[i], 1, start.Y + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }
}
