/*
 * Checks the exact rectangles that the layout groups and the content size fitter produce. The
 * group tests build a container with RowAt, add a group and children, and compare screen
 * rectangles measured from the lower-left corner with y upwards. Nothing steps the world here, so
 * reading a rectangle must itself bring the layout up to date after a change.
 */
using System.Numerics;
using Riposte.Engine.UI;

namespace Riposte.Engine.Tests.UI;

public sealed class LayoutGroupTests : UiFixture
{
    // A 400×40 row at the screen's lower-left corner, so local and screen coordinates differ only by the row's place.
    RectTransform RowAt(Vector2 lowerLeft, Vector2 size)
    {
        RectTransform row = UiFactory.Rect(Root, "Row", size);
        row.AnchorMin = row.AnchorMax = Vector2.Zero;
        row.Pivot = Vector2.Zero;
        row.AnchoredPosition = lowerLeft;
        return row;
    }

    [Fact]
    public void Horizontal_row_with_padding_spacing_and_middle_left_keeps_child_sizes()
    {
        RectTransform row = RowAt(new Vector2(100, 100), new Vector2(400, 40));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(10, 10, 2, 2);
        h.Spacing = 5;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        RectTransform a = UiFactory.Rect(row.Transform, "Label", new Vector2(150, 24));
        RectTransform b = UiFactory.Rect(row.Transform, "Widget", new Vector2(100, 30));

        Assert.Equal(new Rect(110, 108, 150, 24), a.ScreenRect);      // centred in 36 of inner height: 2 + 6 from the bottom
        // x is 100 + 10 padding + 150 for the label + 5 spacing = 265; y is 100 + 2 + (36 - 30) /
        // 2 = 105.
        Assert.Equal(new Rect(265, 105, 100, 30), b.ScreenRect);
    }

    /// <summary>
    /// The children take 160 of 400, leaving 240 spare. Centred, half goes to the left: 100 + 120 =
    /// 220; to the right, all of it: 340. The upper edge gives y = 100 + 40 - 24 = 116, the lower
    /// one 100.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperCenter, 220f, 116f)]
    [InlineData(TextAnchor.LowerRight, 340f, 100f)]
    public void Spare_space_goes_by_alignment_without_forced_expansion(TextAnchor align, float x, float y)
    {
        RectTransform row = RowAt(new Vector2(100, 100), new Vector2(400, 40));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.ChildAlignment = align;
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        RectTransform a = UiFactory.Rect(row.Transform, "A", new Vector2(80, 24));
        RectTransform b = UiFactory.Rect(row.Transform, "B", new Vector2(80, 24));
        Assert.Equal(new Vector2(x, y), a.ScreenRect.Position);
        Assert.Equal(x + 80, b.ScreenRect.X);
    }

    [Fact]
    public void Vertical_group_controlling_width_stretches_rows_and_stacks_them_from_the_top()
    {
        RectTransform col = RowAt(new Vector2(0, 0), new Vector2(300, 500));
        var v = col.GameObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, as the expected rectangles show.
        v.Padding = new RectOffset(4, 6, 8, 0);
        v.Spacing = 10;
        v.ChildControlWidth = true;
        v.ChildForceExpandWidth = true;
        v.ChildForceExpandHeight = false;
        RectTransform first = UiFactory.Rect(col.Transform, "First", new Vector2(50, 30));
        RectTransform hidden = UiFactory.Rect(col.Transform, "Hidden", new Vector2(50, 30));
        RectTransform second = UiFactory.Rect(col.Transform, "Second", new Vector2(50, 20));
        hidden.GameObject.SetActive(false);

        // Width is 300 - 4 - 6 = 290 and y is 500 - 8 - 30 = 462. The height stays 30 because the
        // group controls widths only.
        Assert.Equal(new Rect(4, 462, 290, 30), first.ScreenRect);
        // The inactive child takes neither height nor spacing: 462 - 10 - 20 = 432. Counting it
        // would put this row 40 lower.
        Assert.Equal(new Rect(4, 432, 290, 20), second.ScreenRect);
    }

    [Fact]
    public void Grid_fills_rows_of_the_column_count_and_a_fitter_sizes_the_content()
    {
        RectTransform g = RowAt(new Vector2(0, 0), new Vector2(300, 10));
        var grid = g.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(60, 40);
        grid.Spacing = new Vector2(5, 5);
        grid.Padding = new RectOffset(10, 10, 10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // Replaces the starting height of 10 with what the grid needs.
        g.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = new List<RectTransform>();
        // The children start at 1 × 1, so the 60 × 40 found below comes from CellSize.
        for (int i = 0; i < 5; i++) cells.Add(UiFactory.Rect(g.Transform, "C" + i, Vector2.One));

        // Five cells in three columns make two rows, hence two cell heights and one gap.
        Assert.Equal(10 + 40 + 5 + 40 + 10, g.Rect.Height);
        Assert.Equal(new Rect(10, 55, 60, 40), cells[0].ScreenRect);
        // Third column: 10 + 2 × (60 + 5) = 140. Rows fill from the top, so the first lies at 105
        // - 10 - 40 = 55 and the fifth cell starts its y at the bottom padding.
        Assert.Equal(new Rect(140, 55, 60, 40), cells[2].ScreenRect);
        Assert.Equal(new Rect(75, 0 + 10, 60, 40), cells[4].ScreenRect);
    }

    [Fact]
    public void Text_in_a_fitted_label_takes_its_preferred_size()
    {
        Text t = UiFactory.Text(Root, "T", "Hello", 20);
        var fit = t.GameObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        fit.VerticalFit = FitMode.PreferredSize;
        // Text here measures 0.55 of the font size per character and 1.2 per line: 5 characters at
        // size 20 give 55 by 24.
        Assert.Equal(5 * 0.55f * 20, t.RectTransform.Rect.Width, 3);
        Assert.Equal(1.2f * 20, t.RectTransform.Rect.Height, 3);
        // Changing the text must by itself make the fitted size stale; the next read expects 12 ×
        // 11 = 132.
        t.Value = "Hello, world";
        Assert.Equal(12 * 0.55f * 20, t.RectTransform.Rect.Width, 3);
    }
}
