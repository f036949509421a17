/*
 * Reports the size a grid needs, then places the children in its cells. The CalculateLayoutInput
 * methods turn the child count and constraint into a minimum and preferred size, and both
 * SetLayout methods go through SetCells. The width must be final before the vertical input is
 * calculated, because a flexible grid derives its row count from the current width.
 */
using System.Numerics;

namespace Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

public enum GridStartAxis { Horizontal, Vertical }

/// <summary>Places children in cells of a fixed size, row by row (or column by column), from the top-left.</summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 _cellSize = new(100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    /// <summary>
    /// Means columns or rows depending on the constraint, and is ignored when flexible. The setter
    /// keeps it at 1 or more because it is used as a divisor.
    /// </summary>
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }
    public GridStartAxis StartAxis { get; set; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var count = RectChildren.Count;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up to whole columns: 7 children in 3 rows need 3. The small subtraction
                // stops a float error just above a whole number from adding a column.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Aims for a roughly square grid: 10 children prefer 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Spacing lies only between cells, so the last one is taken off: 3 columns of 100 with
        // spacing 10 take 3 * 110 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int rows;
        if (_constraint == GridConstraint.FixedColumnCount) rows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        else if (_constraint == GridConstraint.FixedRowCount) rows = _constraintCount;
        else
        {
            var width = Rect.Width;
            // Adding one spacing makes up for the last cell having none after it: a width of 320
            // gives 330 / 110 = 3 columns, where 320 / 110 would give 2.
            var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            rows = (int)MathF.Ceiling(count / (float)columns);
        }
        // Minimum and preferred height are equal, so the grid does not offer to shrink.
        var min = Padding.Vertical + (_cellSize.Y + _spacing.Y) * rows - _spacing.Y;
        SetLayoutInputForAxis(min, min, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Runs once per axis and works out the same grid each time, but writes only the position and
    /// size along the given axis.
    /// </summary>
    private void SetCells(int axis)
    {
        var children = RectChildren;
        var count = children.Count;
        if (count == 0) return;
        var size = Rect.Size;
        int columns, rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                rows = (int)MathF.Ceiling(count / (float)columns - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                columns = (int)MathF.Ceiling(count / (float)rows - 0.001f);
                break;
            default:
                // Cells that take no room would divide by zero or give a negative count, so the
                // number is left unlimited here and clamped to the child count below.
                columns = _cellSize.X + _spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                rows = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
                break;
        }
        int cellsX, cellsY;
        if (StartAxis == GridStartAxis.Horizontal)
        {
            // Counts only the columns in use, so that 2 children in a 5-column grid are aligned as
            // a block of 2.
            cellsX = Math.Clamp(columns, 1, count);
            cellsY = Math.Clamp(rows, 1, (int)MathF.Ceiling(count / (float)cellsX));
            // Except with a fixed row count, rows grow past the rectangle when needed: 10 children
            // in 3 columns take 4 rows even if only 2 fit.
            if (_constraint != GridConstraint.FixedRowCount) cellsY = (int)MathF.Ceiling(count / (float)cellsX);
        }
        else
        {
            cellsY = Math.Clamp(rows, 1, count);
            cellsX = (int)MathF.Ceiling(count / (float)cellsY);
        }
        var required = new Vector2(cellsX * _cellSize.X + (cellsX - 1) * _spacing.X, cellsY * _cellSize.Y + (cellsY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            int x, y;
            // With 3 cells per line, child 5 lands at x 2, y 1 when filling rows, and at x 1, y 2
            // when filling columns.
            if (StartAxis == GridStartAxis.Horizontal) { x = i % cellsX; y = i / cellsX; }
            else { x = i / cellsY; y = i % cellsY; }
            if (axis == 0) SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            else SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}
