/*
 * Arranges the active children in equal cells, filling along startAxis from startCorner.
 * CalculateLayoutInput reports a width from the column count and a height from the row count, each
 * as both minimum and preferred. SetLayout then places both axes during the height pass. In
 * Flexible mode the row count depends on the rectangle's current width, so the width must be
 * settled before axis 1 is calculated.
 */
using System.Numerics;

namespace Vallorin.Engine.UI;

/// <summary>Lays children in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    public override void CalculateLayoutInput(int axis)
    {
        var n = Children().Count;
        if (axis == 0)
        {
            // Flexible asks for a roughly square grid here: 10 children give a root of 3.16, so 4
            // columns. With FixedRowCount 3, the same 10 children also need 4.
            int columns = constraint switch
            {
                Constraint.FixedColumnCount => constraintCount,
                Constraint.FixedRowCount => (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount)),
                _ => (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
            // The last cell has no gap after it, so one spacing is taken back: 3 columns of 100
            // with spacing 10 and no padding give 320.
            var w = padding.horizontal + (cellSize.X + spacing.X) * columns - spacing.X;
            SetTotals(0, w, w, -1);
            return;
        }
        int rows;
        if (constraint == Constraint.FixedColumnCount) rows = (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount));
        else if (constraint == Constraint.FixedRowCount) rows = constraintCount;
        else
        {
            var width = Rect.rect.width;
            // Adding one spacing makes up for the missing last gap, and 0.001 stops rounding from
            // losing a cell that just fits. Width 320 without padding, with cells of 100 and
            // spacing 10, gives 330.001 / 110, so 3 per row.
            var perRow = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            rows = (int)MathF.Ceiling(n / (float)perRow);
        }
        var h = padding.vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetTotals(1, h, h, -1);
    }

    public override void SetLayout(int axis)
    {
        // Both axes are placed together once the height is known.
        if (axis == 0) return;
        var children = Children();
        var n = children.Count;
        // Math.Clamp below throws when its maximum is under 1, so an empty grid must leave here.
        if (n == 0) return;
        var size = Rect.rect.size;
        int cellsX, cellsY;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellsX = constraintCount;
            cellsY = (int)MathF.Ceiling(n / (float)cellsX);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellsY = constraintCount;
            cellsX = (int)MathF.Ceiling(n / (float)cellsY);
        }
        else
        {
            // A step of zero or less cannot be divided by, so the count becomes unlimited and is
            // cut to the children present below.
            cellsX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        cellsX = Math.Max(1, cellsX);
        cellsY = Math.Max(1, cellsY);
        // perMain is where a line wraps; actualX and actualY are the cells in use, which alignment
        // and mirroring need. Filling horizontally, 7 children with room for 3 by 5 use 3 by 3.
        int perMain, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(StartOffset(0, required.X), StartOffset(1, required.Y));
        // The remainder picks left or right and the quotient upper or lower, so LowerRight (3)
        // gives 1 and 1.
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == Axis.Horizontal)
            {
                x = i % perMain;
                y = i / perMain;
            }
            else
            {
                x = i / perMain;
                y = i % perMain;
            }
            // Mirrors within the cells in use: with 3 columns, x 0 becomes 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, start.X + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}
