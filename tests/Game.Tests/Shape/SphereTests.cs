/*
 * Checks that generated spheres fit the grid's symmetries and keep their slots under every move,
 * for sizes 1 to 20, filled and hollow. GridSymmetries and Apply work out mirrored and permuted
 * positions without using the move code, while the other tests go through MoveMap, ValidMoves and
 * UpdateCurrentLogicalPositions. The last theory compares the match search with LiteralModel after
 * turning a centre slice.
 */
using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Shape;

public sealed class SphereTests
{
    private static readonly Vector3[] Axes = [Directions.Right, Directions.Up, Directions.Forward];

    public static TheoryData<int, bool> SizesUpToTwenty
    {
        get
        {
            // Gives 40 cases, with odd sizes, whose centre falls on a cell, and even sizes, whose
            // centre falls between cells.
            var data = new TheoryData<int, bool>();
            for (int n = 1; n <= 20; n++)
            {
                data.Add(n, false);
                data.Add(n, true);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(SizesUpToTwenty))]
    public void A_sphere_and_its_faces_map_onto_themselves_under_every_symmetry_of_the_grid(int n, bool hollow)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Sphere(n, hollow);
        var cubelets = data.Cubelets.Select(c => c.logicalPosition).ToHashSet();
        var slots = data.CurrentFaceletMap.Keys.ToHashSet();

        foreach ((int[] axes, bool[] mirrored) in GridSymmetries())
        {
            // Checking one direction is enough: a symmetry never sends two cells to the same
            // place, so a finite set whose image lies inside it is mapped onto itself.
            Assert.All(cubelets, p => Assert.Contains(Apply(p, axes, mirrored, n - 1), cubelets));
            Assert.All(slots, s => Assert.Contains(new FaceletKey(Apply(s.CubeletPosition, axes, mirrored, n - 1),
                Apply(s.FaceletPosition, axes, mirrored, 0)), slots));
        }
    }

    [Theory]
    [MemberData(nameof(SizesUpToTwenty))]
    public void Every_slice_of_a_sphere_has_its_quarter_and_half_turns(int n, bool hollow)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Sphere(n, hollow);

        int slices = 0;
        foreach (Vector3 axis in Axes)
        {
            // The dot product with a unit axis picks out the coordinate along it, and only slices
            // that hold a cubelet are visited.
            foreach (int slice in data.Cubelets.Select(c => Geometry.RoundToInt(Vector3.Dot(axis, c.logicalPosition))).Distinct())
            {
                slices++;
                foreach (int angle in new[] { 90, -90, 180 })
                {
                    Assert.True(data.MoveMap.ContainsKey(new MoveKey(axis, angle, slice)), $"no {angle} turn of slice {slice} about {axis}");
                }
            }
        }
        // The three turns of each slice were found above, so this count rules out extra moves:
        // nine slices must give exactly 27.
        Assert.Equal(3 * slices, data.ValidMoves.Count);
    }

    [Theory]
    [MemberData(nameof(SizesUpToTwenty))]
    public void Every_sphere_move_fills_exactly_the_slots_of_the_shape(int n, bool hollow)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Sphere(n, hollow);
        var slots = data.CurrentFaceletMap.Keys.ToHashSet();

        foreach (CubeData.Move move in data.ValidMoves)
        {
            data.UpdateCurrentLogicalPositions(move.Axis, move.Angle, move.SliceCoordinate);
            Assert.True(slots.SetEquals(data.CurrentFaceletMap.Keys), $"{move} leaves the shape's slots");
            // The result is not used; the search only has to get through the turned arrangement
            // without throwing.
            data.FindMatchingGroups(data.CurrentFaceletMap);
            // Undoes the turn, so each move is tried from the starting arrangement and not on top
            // of the ones before it.
            data.UpdateCurrentLogicalPositions(move.Axis, -move.Angle, move.SliceCoordinate);
        }
    }

    // The turns that used to fill slots outside the filled seven-sphere, so the match search threw.
    [Theory]
    [InlineData(1, 0, 0, 90f)]
    [InlineData(1, 0, 0, -90f)]
    [InlineData(1, 0, 0, 180f)]
    [InlineData(0, 1, 0, 90f)]
    [InlineData(0, 1, 0, -90f)]
    [InlineData(0, 1, 0, 180f)]
    [InlineData(0, 0, 1, 90f)]
    [InlineData(0, 0, 1, -90f)]
    [InlineData(0, 0, 1, 180f)]
    public void A_centre_slice_turn_of_the_filled_seven_sphere_can_be_searched_for_matches(float x, float y, float z, float angle)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Sphere(7, hollow: false);
        ShapeKit.PaintRandom(data, 2, seed: 3);

        // Slices of this sphere run from 0 to 6, so 3 is the centre one.
        data.UpdateCurrentLogicalPositions(new Vector3(x, y, z), angle, 3);

        Assert.Equal(LiteralModel.FindMatchingGroups(data.LogicalFaceletGraph, data.CurrentFaceletMap, data.MatchNumber),
            data.FindMatchingGroups(data.CurrentFaceletMap));
    }

    /// <summary>The 48 symmetries of the cube: each permutation of the axes, each axis mirrored or not.</summary>
    private static IEnumerable<(int[] Axes, bool[] Mirrored)> GridSymmetries()
    {
        int[][] permutations = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];
        foreach (int[] axes in permutations)
        {
            // Each of the three bits mirrors one axis, so mask 5 mirrors the first and third.
            // Eight masks for six permutations make the 48.
            for (int mask = 0; mask < 8; mask++)
            {
                yield return (axes, [(mask & 1) != 0, (mask & 2) != 0, (mask & 4) != 0]);
            }
        }
    }

    /// <summary>
    /// The image of a grid position (top = n − 1) or of a direction (top = 0) under a symmetry.
    /// </summary>
    private static Vector3Int Apply(Vector3Int p, int[] axes, bool[] mirrored, int top)
    {
        int[] c = [p.X, p.Y, p.Z];
        // Output axis a reads input axis axes[a] and then mirrors it if asked. With axes [1, 0,
        // 2], only the first mirrored and top = 6, the position (1, 2, 3) becomes (4, 1, 3). With
        // top = 0 mirroring just flips the sign, as a direction needs.
        int At(int a) => mirrored[a] ? top - c[axes[a]] : c[axes[a]];
        return new Vector3Int(At(0), At(1), At(2));
    }
}
