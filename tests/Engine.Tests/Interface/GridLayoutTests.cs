/*
 * Checks where a grid layout places its children and what size it reports. Most cases start from
 * MakeGrid, adjust the grid, run a layout pass and compare the children's screen rectangles with
 * worked-out cells. The last fact builds its own scroll content instead and lets a size fitter
 * take its height from the grid. Layout does not follow at once from setting a property here: each
 * test runs a canvas update, a frame or a forced rebuild before it reads positions.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using static TwistMatch.Engine.Tests.Interface.InterfaceScene;
using Grid = TwistMatch.Engine.Interface.GridLayoutGroup;

namespace TwistMatch.Engine.Tests.Interface;

public sealed class GridLayoutTests
{
    private readonly InterfaceScene _scene = new();

    /// <summary>A 400 x 300 grid at the canvas origin: cells 100 x 50, spacing 10 x 5, padding 5 left and right, 10 on top.</summary>
    private (Grid Grid, RectTransform[] Children) MakeGrid(int children)
    {
        Image panel = _scene.Box("Grid", 0, 0, 400, 300);
        Grid grid = panel.SceneObject.AddComponent<Grid>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Pad = new Grid.Padding(5, 5, 10, 0);
        var items = new RectTransform[children];
        for (int i = 0; i < children; i++)
        {
            items[i] = RectTransform.Create("Cell" + i, panel.RectTransform);
        }
        return (grid, items);
    }

    /// <summary>
    /// Cells are listed in child order. Column 0 is the left one and row 0 the top one whatever the
    /// start corner, so from the upper right the first child of three columns is at (2, 0). In the
    /// flexible case three columns need 3 × 100 + 2 × 10 = 320 of the 390 padded width, and a
    /// fourth would need 430.
    /// </summary>
    public static TheoryData<string, Grid.Constraint, int, Grid.Axis, Grid.Corner, int, (int Col, int Row)[]> Cases => new()
    {
        { "three columns, rows first", Grid.Constraint.FixedColumnCount, 3, Grid.Axis.Horizontal, Grid.Corner.UpperLeft, 7,
            [(0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1), (0, 2)] },
        { "two rows, columns first", Grid.Constraint.FixedRowCount, 2, Grid.Axis.Vertical, Grid.Corner.UpperLeft, 5,
            [(0, 0), (0, 1), (1, 0), (1, 1), (2, 0)] },
        { "from the upper right", Grid.Constraint.FixedColumnCount, 3, Grid.Axis.Horizontal, Grid.Corner.UpperRight, 4,
            [(2, 0), (1, 0), (0, 0), (2, 1)] },
        { "from the lower left", Grid.Constraint.FixedColumnCount, 2, Grid.Axis.Horizontal, Grid.Corner.LowerLeft, 4,
            [(0, 1), (1, 1), (0, 0), (1, 0)] },
        { "as many columns as fit", Grid.Constraint.Flexible, 0, Grid.Axis.Horizontal, Grid.Corner.UpperLeft, 5,
            [(0, 0), (1, 0), (2, 0), (0, 1), (1, 1)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void children_are_placed_in_cells(string name, Grid.Constraint constraint, int count, Grid.Axis axis, Grid.Corner corner,
        int children, (int Col, int Row)[] cells)
    {
        (Grid grid, RectTransform[] items) = MakeGrid(children);
        grid.ConstraintMode = constraint;
        grid.ConstraintCount = count;
        grid.StartAxis = axis;
        grid.StartCorner = corner;
        Canvas.ForceUpdateCanvases();
        for (int i = 0; i < children; i++)
        {
            (int col, int row) = cells[i];
            // Y grows upwards while rows count downwards. A step is a cell plus its spacing, 110
            // by 55, and the last 50 goes from the cell's top to its bottom: cell (1, 1) starts at
            // (115, 185).
            var expected = new Rect(5 + col * 110, 300 - 10 - row * 55 - 50, 100, 50);
            Near(expected, items[i].ScreenBounds, 1e-3f, $"{name}: child {i}");
        }
    }

    [Fact]
    public void the_grid_is_aligned_in_the_padded_rectangle()
    {
        (Grid grid, RectTransform[] items) = MakeGrid(2);
        grid.ConstraintMode = Grid.Constraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        Canvas.ForceUpdateCanvases();
        // Grid 210 x 50 in the 390 x 290 padded area: left 5 + 90, top 300 - 10 - 120.
        Near(new Rect(95, 120, 100, 50), items[0].ScreenBounds);
        // One step of 100 + 10 to the right of the first cell, at the same height.
        Near(new Rect(205, 120, 100, 50), items[1].ScreenBounds);
    }

    [Fact]
    public void an_inactive_child_leaves_no_gap_and_a_rebuild_places_a_new_child_at_once()
    {
        (Grid grid, RectTransform[] items) = MakeGrid(3);
        grid.ConstraintMode = Grid.Constraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // The inactive child stays in the hierarchy but takes no cell, so the second child moves
        // to column 0.
        items[0].SceneObject.SetActive(false);
        _scene.Frame();
        Near(new Rect(5, 240, 100, 50), items[1].ScreenBounds, what: "the second moves into the first cell");
        // Two active children come before the new one, so it takes column 2 at x = 5 + 2 × 110 =
        // 225. No frame runs in between; the forced rebuild alone places it.
        RectTransform extra = RectTransform.Create("Extra", items[1].Parent);
        LayoutRebuilder.ForceRebuildLayoutImmediate(items[1].Parent!);
        Near(new Rect(225, 240, 100, 50), extra.ScreenBounds, what: "the new child in the third cell, at once");
    }

    [Fact]
    public void a_size_fitter_grows_scroll_content_with_the_grid_rows()
    {
        RectTransform content = RectTransform.Create("Content", _scene.Root);
        // The anchors stretch the content along the top edge of its parent, and the pivot at the
        // top makes added height grow downwards.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        Grid grid = content.SceneObject.AddComponent<Grid>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Pad = new Grid.Padding(0, 0, 10, 10);
        grid.ConstraintMode = Grid.Constraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        ContentSizeFitter fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        // Only the height is fitted; the width still comes from the anchors.
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 30; i++)
        {
            RectTransform.Create("Item" + i, content);
        }
        Canvas.ForceUpdateCanvases();
        // Ten rows: 10 + 10 × 50 + 9 × 5 + 10.
        Assert.Equal(565f, content.Rect.Height, 3);
        Assert.Equal(565f, grid.PreferredHeight, 3);
        // Three columns with no side padding: 3 × 100 + 2 × 10.
        Assert.Equal(320f, grid.PreferredWidth, 3);
    }
}
