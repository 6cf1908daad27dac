/*
 * Pins down when two keys count as equal, which the dictionaries of moves and slots depend on. A
 * move key is built from a float axis and angle and must come out the same for inputs that clean
 * up to the same integers, while a facelet key compares its integers as given.
 */
using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Shape;

public sealed class KeyTests
{
    /// <summary>
    /// Half to even sends 89.5 and 90.5 to 90 but 91.5 to 92. The axis (0, 3, 0) normalises to (0,
    /// 1, 0), while one of length 0.000001 is too short to normalise and ends as zero, like the
    /// zero axis.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0f, 0.99f, 90.4f, 2, 0, 0, 1, 90)]
    [InlineData(0f, 0f, 1f, 89.5f, 0, 0, 0, 1, 90)]
    [InlineData(0f, 0f, 1f, 90.5f, 0, 0, 0, 1, 90)]
    [InlineData(0f, 0f, 1f, 91.5f, 0, 0, 0, 1, 92)]
    [InlineData(0f, 0f, 1f, -90.5f, 0, 0, 0, 1, -90)]
    [InlineData(0f, 3f, 0f, 180f, 1, 0, 1, 0, 180)]
    [InlineData(0f, 0f, 0f, 90f, 1, 0, 0, 0, 90)]
    [InlineData(0f, 0.000001f, 0f, 90f, 1, 0, 0, 0, 90)]
    public void A_move_key_normalises_and_rounds_its_axis_and_rounds_its_angle_half_to_even(
        float x, float y, float z, float angle, int slice, int ax, int ay, int az, int keyAngle)
    {
        var key = new MoveKey(new Vector3(x, y, z), angle, slice);

        Assert.Equal(new Vector3Int(ax, ay, az), key.Axis);
        Assert.Equal(keyAngle, key.Angle);
        Assert.Equal(slice, key.SliceCoordinate);
        Assert.Equal(new MoveKey(new Vector3(ax, ay, az), keyAngle, slice), key);
        // Equal keys must also hash alike, or a lookup with a slightly inexact axis would miss its
        // entry.
        Assert.Equal(new MoveKey(new Vector3(ax, ay, az), keyAngle, slice).GetHashCode(), key.GetHashCode());
    }

    [Fact]
    public void Opposite_axes_and_other_slices_make_different_move_keys()
    {
        var key = new MoveKey(Directions.Right, 90f, 1);

        // Left by 90 is the same turn in space as right by -90, yet keys do not fold opposite axes
        // together.
        Assert.NotEqual(new MoveKey(Directions.Left, 90f, 1), key);
        Assert.NotEqual(new MoveKey(Directions.Right, 90f, 2), key);
        Assert.NotEqual(new MoveKey(Directions.Right, -90f, 1), key);
    }

    [Fact]
    public void Facelet_keys_are_values_equal_by_all_six_integers()
    {
        FaceletKey a = ShapeKit.Key(1, 2, 3, Vector3Int.Up);
        FaceletKey copy = a;

        Assert.Equal(a, copy);
        Assert.Equal(a.GetHashCode(), ShapeKit.Key(1, 2, 3, Vector3Int.Up).GetHashCode());
        Assert.True(a == ShapeKit.Key(1, 2, 3, Vector3Int.Up));
        Assert.NotEqual(ShapeKit.Key(1, 2, 3, Vector3Int.Down), a);
        Assert.NotEqual(ShapeKit.Key(1, 2, 4, Vector3Int.Up), a);
        var set = new HashSet<FaceletKey> { a, copy, ShapeKit.Key(1, 2, 3, Vector3Int.Down) };
        // The copy equals a and is dropped, while the key facing down differs only in direction
        // and stays, leaving two.
        Assert.Equal(2, set.Count);
    }
}
