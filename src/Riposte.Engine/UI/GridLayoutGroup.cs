/*
 * Sizes and places children in a grid of fixed cells whose column count comes from the constraint,
 * or from the available width when flexible. CalcAlongAxis reports the group's own size and
 * SetChildrenAlongAxis then positions the children, both one axis at a time. The height pass reads
 * the group's width from its rect, so the width has to be settled first.
 */
using System.Numerics;

namespace Riposte.Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in equal cells, filled row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 cellSize = new(100, 100), spacing;
    GridConstraint constraint;
    int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; SetDirty(); } }
    public GridConstraint Constraint { get => constraint; set { constraint = value; SetDirty(); } }
    /// <summary>
    /// Kept at 1 or more because Columns and CalcAlongAxis divide by it.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set { constraintCount = Math.Max(1, value); SetDirty(); } }

    int Columns(float width, int n)
    {
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: return constraintCount;
            case GridConstraint.FixedRowCount: return Math.Max(1, (n + constraintCount - 1) / constraintCount);
            default:
                float inner = width - Padding.Horizontal;
                // Columns need one gap fewer than their number, so one spacing is added before
                // dividing: width 320, no padding, cell 100 and gap 10 give 330 / 110 = 3. The
                // 0.001 keeps an exact fit from rounding down to 2.
                return Math.Max(1, (int)MathF.Floor((inner + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
        }
    }

    internal override void CalcAlongAxis(RectTransform self, List<RectTransform> children, int axis)
    {
        int n = children.Count;
        if (axis == 0)
        {
            int minCols, prefCols;
            if (constraint == GridConstraint.FixedColumnCount) minCols = prefCols = constraintCount;
            else if (constraint == GridConstraint.FixedRowCount) minCols = prefCols = Math.Max(1, (n + constraintCount - 1) / constraintCount);
            else { minCols = 1; prefCols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))); }
            SetTotals(0, Padding.Horizontal + (cellSize.X + spacing.X) * minCols - spacing.X,
                Padding.Horizontal + (cellSize.X + spacing.X) * prefCols - spacing.X, -1);
        }
        else
        {
            int cols = Columns(self.rect.Width, n);
            int rows = Math.Max(1, (n + cols - 1) / cols);
            if (constraint == GridConstraint.FixedRowCount) rows = constraintCount;
            float h = Padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
            SetTotals(1, h, h, -1);
        }
    }

    internal override void SetChildrenAlongAxis(RectTransform self, List<RectTransform> children, int axis, float size)
    {
        int n = children.Count;
        if (n == 0) return;
        // Limiting columns to the child count makes alignment act on the occupied cells, not on
        // empty ones.
        int cols = Math.Clamp(Columns(self.rect.Width, n), 1, n);
        int rows = Math.Max(1, (n + cols - 1) / cols);
        int cells = axis == 0 ? cols : rows;
        float cell = axis == 0 ? cellSize.X : cellSize.Y;
        float gap = axis == 0 ? spacing.X : spacing.Y;
        float start = StartOffset(axis, size, cells * cell + (cells - 1) * gap);
        for (int i = 0; i < n; i++)
        {
            // With 3 columns, child 4 lands in column 1, row 1.
            int index = axis == 0 ? i % cols : i / cols;
            SetChildAlongAxis(children[i], axis, start + (cell + gap) * index, cell);
        }
    }
}
