/*
 * Checks where the vertical and grid layout groups put their children. Each test adds a group and
 * its children, sets the layout fields and calls Build, which runs the layout. ChildRects then
 * reads the results back in the group's own coordinates, with the origin at its lower-left corner
 * and y upwards. Rows are stacked from the top, so the first child has the highest y.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Engine.Tests.Ui;

public class LayoutGroupTests
{
    /// <summary>Each child's rectangle in the group's rectangle coordinates (origin at its lower-left corner).</summary>
    private static UiRect[] ChildRects(SceneObject group)
    {
        Assert.True(UiGeometry.TryGetRect(group.RectTransform!, out var groupRect, out var groupToCanvas, out _));
        // Children are measured in canvas space, so the group's own placement has to be undone to
        // compare plain numbers.
        Matrix3x2.Invert(groupToCanvas, out var canvasToGroup);
        var rects = new List<UiRect>();
        for (int i = 0; i < group.Transform.ChildCount; i++)
        {
            var child = (RectTransform)group.Transform.GetChild(i);
            // Inactive children take no part in the layout, so their rectangles would mean nothing
            // here.
            if (!child.SceneObject.ActiveSelf) continue;
            UiGeometry.TryGetRect(child, out var r, out var toCanvas, out _);
            // System.Numerics applies the left matrix first: child to canvas, then canvas to
            // group.
            var inGroup = r.Transformed(toCanvas * canvasToGroup);
            // The group's rectangle need not begin at zero in its own space, so its corner is
            // subtracted.
            rects.Add(new UiRect(inGroup.X - groupRect.X, inGroup.Y - groupRect.Y, inGroup.Width, inGroup.Height));
        }
        return rects.ToArray();
    }

    [Fact]
    public void A_vertical_group_stacks_active_children_from_the_top_in_child_order()
    {
        using var f = new UiFixture();
        var group = f.Add("Rows", Vector2.Zero, new Vector2(300, 400), null, typeof(VerticalLayoutGroup));
        var layout = group.GetComponent<VerticalLayoutGroup>()!;
        // Left 10, right 20, top 5, bottom 0, which leaves 300 - 30 = 270 for the rows.
        layout.Padding = new UiPadding(10, 20, 5, 0);
        layout.Spacing = 10;
        // Centred in the padded width: A starts at 10 + (270 - 100) / 2 = 95 and B at 10 + (270 -
        // 200) / 2 = 45.
        layout.ChildAlignment = TextAnchor.UpperCenter;
        f.AddImage("A", Vector2.Zero, new Vector2(100, 50), group);
        // If it were counted, B would sit 60 lower, by its height of 50 and one more gap of 10.
        f.AddImage("Hidden", Vector2.Zero, new Vector2(100, 50), group).SetActive(false);
        f.AddImage("B", Vector2.Zero, new Vector2(200, 30), group);

        f.Build();

        // Inner width 270 starting at x = 10; tops at 400 - 5 and 400 - 5 - 50 - 10.
        Assert.Equal([new UiRect(95, 345, 100, 50), new UiRect(45, 305, 200, 30)], ChildRects(group));
    }

    [Fact]
    public void A_vertical_group_that_controls_and_expands_sizes_fills_its_rectangle()
    {
        using var f = new UiFixture();
        var group = f.Add("Rows", Vector2.Zero, new Vector2(300, 200), null, typeof(VerticalLayoutGroup));
        var layout = group.GetComponent<VerticalLayoutGroup>()!;
        // Control lets the group set the children's sizes; expanding then shares out the space
        // left over. Here both are on for both directions.
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = true;
        layout.Spacing = 20;
        f.AddImage("A", Vector2.Zero, new Vector2(100, 40), group);
        f.AddImage("B", Vector2.Zero, new Vector2(100, 40), group);

        f.Build();

        // 200 - 20 spacing - 80 preferred = 100 extra, shared: each row 90 high and the full width.
        Assert.Equal([new UiRect(0, 110, 300, 90), new UiRect(0, 0, 300, 90)], ChildRects(group));
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_and_wraps_at_the_column_count()
    {
        using var f = new UiFixture();
        // Three cells and two gaps need 320 of the 330; a fourth column would need 430, so the
        // fourth slot wraps.
        var group = f.Add("Slots", Vector2.Zero, new Vector2(330, 400), null, typeof(GridLayoutGroup));
        var grid = group.GetComponent<GridLayoutGroup>()!;
        grid.CellSize = new Vector2(100, 120);
        grid.Spacing = new Vector2(10, 20);
        // The tiny size shows that the cell size replaces the child's own.
        for (int i = 0; i < 4; i++) f.AddImage("Slot" + i, Vector2.Zero, new Vector2(1, 1), group);

        f.Build();

        // The first row starts at 400 - 120 = 280, the second a gap and a cell lower at 280 - 20 -
        // 120 = 140.
        Assert.Equal(
            [new UiRect(0, 280, 100, 120), new UiRect(110, 280, 100, 120), new UiRect(220, 280, 100, 120), new UiRect(0, 140, 100, 120)],
            ChildRects(group));
    }
}
