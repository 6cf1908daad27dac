/*
 * Checks which grid cells OpenCells reports as reachable from outside a shape. Shell makes the
 * occupied cells of a hollow cube, Build takes them, and IsOpen is then asked about single cells.
 * Openness spreads only through shared sides, and a Build replaces the result of the one before.
 */
using TwistMatch.Engine.Raylib.Rendering;
using Xunit;

namespace TwistMatch.App.Tests.Rendering;

public sealed class OpenCellsTests
{
    /// <summary>A hollow cube shell of the given size, optionally with one shell cell left out.</summary>
    private static List<(int X, int Y, int Z)> Shell(int n, (int, int, int)? hole = null)
    {
        var cells = new List<(int X, int Y, int Z)>();
        for (int x = 0; x < n; x++)
        {
            for (int y = 0; y < n; y++)
            {
                for (int z = 0; z < n; z++)
                {
                    bool onSurface = x == 0 || y == 0 || z == 0 || x == n - 1 || y == n - 1 || z == n - 1;
                    // With no hole given, the comparison with null is true for each cell, so the
                    // shell stays sealed.
                    if (onSurface && (x, y, z) != hole)
                    {
                        cells.Add((x, y, z));
                    }
                }
            }
        }
        return cells;
    }

    [Fact]
    public void the_inside_of_a_sealed_hollow_cube_is_closed_and_everything_around_it_open()
    {
        var open = new OpenCells();
        open.Build(Shell(4));
        Assert.False(open.IsOpen(1, 1, 1));
        Assert.False(open.IsOpen(2, 2, 1));
        Assert.True(open.IsOpen(-1, 0, 0));
        Assert.True(open.IsOpen(4, 3, 3));
        // Far outside the cube's own bounds, a cell still has to count as open.
        Assert.True(open.IsOpen(50, -50, 7));
        // Occupied cells are not open space.
        Assert.False(open.IsOpen(0, 0, 0));
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 3, 2)]
    public void one_missing_box_opens_the_whole_hollow(int x, int y, int z)
    {
        var open = new OpenCells();
        open.Build(Shell(4, (x, y, z)));
        Assert.True(open.IsOpen(x, y, z));
        Assert.True(open.IsOpen(1, 1, 1));
        Assert.True(open.IsOpen(2, 2, 2));
    }

    [Fact]
    public void a_corner_gap_does_not_open_a_hollow_because_cells_only_touch_through_sides()
    {
        var open = new OpenCells();
        // The missing corner's neighbours within the cube, such as (1, 0, 0), are all occupied; it
        // meets the centre (1, 1, 1) only diagonally.
        open.Build(Shell(3, (0, 0, 0)));
        Assert.True(open.IsOpen(0, 0, 0));
        Assert.False(open.IsOpen(1, 1, 1));
    }

    [Fact]
    public void a_rebuild_forgets_the_previous_shape()
    {
        var open = new OpenCells();
        open.Build(Shell(5));
        // In the cube of 5, (1, 1, 1) was closed; the gap at (1, 1, 0) now lies right beside it,
        // so a leftover result would show.
        open.Build(Shell(3, (1, 1, 0)));
        Assert.True(open.IsOpen(1, 1, 1));
        open.Build([]);
        Assert.True(open.IsOpen(0, 0, 0));
    }
}
