/*
 * Pins the conventions that callers of the Geometry helpers depend on: angles in degrees, forward
 * along +z, which way a positive turn goes, and what degenerate input returns. The tests share no
 * state and need no host, since they pass plain values to static methods and check what comes
 * back. Vector results mostly go through AssertVec, which allows a small error, while results that
 * must come back untouched or as an exact zero are compared with plain equality.
 */
using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Tests.Mathematics;

public class GeometryTests
{
    /// <summary>
    /// Assert.True alone would only report a false condition, so the message carries both vectors.
    /// </summary>
    private static void AssertVec(Vector3 expected, Vector3 actual) =>
        Assert.True(Geometry.VecEquals(expected, actual, 1e-8f), $"expected {expected}, got {actual}");

    [Fact]
    public void a_quarter_turn_about_up_takes_forward_to_right()
    {
        // Two chained quarter turns, forward to right and right to back, fix the sense of
        // rotation. A flipped sign would send forward to left.
        AssertVec(Directions.Right, Geometry.Rotate(Geometry.AngleAxis(90, Directions.Up), Directions.Forward));
        AssertVec(Directions.Back, Geometry.Rotate(Geometry.AngleAxis(90, Directions.Up), Directions.Right));
    }

    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(-4, 0.5f, 7)]
    public void a_quarter_turn_about_right_maps_xyz_to_x_minus_z_y(float x, float y, float z)
    {
        // With (1, 2, 3) the result is (1, -3, 2): x lies on the axis and stays, y takes the
        // negated z, and z takes the old y. The second row repeats this with a negative and a
        // fractional component.
        AssertVec(new Vector3(x, -z, y), Geometry.Rotate(Geometry.AngleAxis(90, Directions.Right), new Vector3(x, y, z)));
    }

    [Fact]
    public void in_a_product_the_right_hand_rotation_applies_first()
    {
        // The two turns don't commute, so the same start vector ends at down or at right depending
        // on which is applied first.
        Quaternion up = Geometry.AngleAxis(90, Directions.Up);
        Quaternion right = Geometry.AngleAxis(90, Directions.Right);
        // right first: forward -> down; then up: down stays down.
        AssertVec(Directions.Down, Geometry.Rotate(up * right, Directions.Forward));
        // up first: forward -> right; then right: right stays right.
        AssertVec(Directions.Right, Geometry.Rotate(right * up, Directions.Forward));
    }

    /// <summary>
    /// The half rows tell this rule from rounding away from zero, which would turn 2.5 into 3 and
    /// -2.5 into -3. The last two rows show that other values go to the nearest integer.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(0.5f, 0)]
    [InlineData(1.49f, 1)]
    [InlineData(-0.51f, -1)]
    public void rounding_takes_halves_to_the_even_neighbour(float v, int expected) =>
        Assert.Equal(expected, Geometry.RoundToInt(v));

    [Fact]
    public void normalise_gives_zero_below_the_threshold()
    {
        // Dividing by a length this small would blow up noise into a unit direction, so an exact
        // zero is expected, not a near one.
        Assert.Equal(Vector3.Zero, Geometry.Normalize(new Vector3(1e-6f, 0, 0)));
        AssertVec(Directions.Up, Geometry.Normalize(new Vector3(0, 3, 0)));
    }

    /// <summary>
    /// From 10 to 350 the plain difference is 340, which is 20 the other way, hence -20. Exactly
    /// half a turn stays +180, while 181 flips to -179. Whole turns drop out: 90 - 720 = -630, and
    /// adding 720 gives 90.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, 181, -179)]
    [InlineData(720, 90, 90)]
    public void delta_angle_is_the_short_way_round(float from, float to, float expected) =>
        Assert.Equal(expected, Geometry.DeltaAngle(from, to), 3);

    /// <summary>
    /// The range includes 0 but not the length itself, so 360 gives 0. Negative input wraps
    /// upwards, so -10 gives 350, where the % operator would leave -10.
    /// </summary>
    [Theory]
    [InlineData(370, 10)]
    [InlineData(-10, 350)]
    [InlineData(360, 0)]
    public void repeat_wraps_into_range(float t, float expected) => Assert.Equal(expected, Geometry.Repeat(t, 360), 3);

    [Fact]
    public void approximately_is_relative_for_large_values_and_tiny_near_zero()
    {
        // The gap of 0.5 is only 5e-7 of the value and passes, while 0.0001 next to 1 is a far
        // larger share and fails.
        Assert.True(Geometry.Approximately(1_000_000f, 1_000_000.5f));
        Assert.False(Geometry.Approximately(1f, 1.0001f));
        Assert.True(Geometry.Approximately(0f, 0f));
        Assert.False(Geometry.Approximately(0f, 1e-30f));
    }

    [Fact]
    public void angle_between_rotations_and_rotate_towards()
    {
        Quaternion a = Quaternion.Identity;
        Quaternion b = Geometry.AngleAxis(90, Directions.Up);
        Assert.Equal(90f, Geometry.Angle(a, b), 2);
        Assert.Equal(0f, Geometry.Angle(b, b));
        Quaternion step = Geometry.RotateTowards(a, b, 30);
        Assert.Equal(30f, Geometry.Angle(a, step), 2);
        // A step larger than the 90 degrees that remain stops at the target and doesn't overshoot.
        Assert.True(Geometry.Angle(b, Geometry.RotateTowards(a, b, 200)) < 1e-3f);
        // With no angle left to cover, the target comes back exactly, with no division by a zero
        // angle.
        Assert.Equal(b, Geometry.RotateTowards(b, b, 5));
    }

    [Fact]
    public void signed_angle_follows_the_axis()
    {
        Assert.Equal(90f, Geometry.SignedAngle(Directions.Forward, Directions.Right, Directions.Up), 3);
        Assert.Equal(-90f, Geometry.SignedAngle(Directions.Right, Directions.Forward, Directions.Up), 3);
        // A zero vector has no direction, so the angle is defined as 0 and not NaN.
        Assert.Equal(0f, Geometry.SignedAngle(Vector3.Zero, Directions.Right, Directions.Up));
    }

    [Fact]
    public void projection_onto_a_plane_drops_the_normal_part()
    {
        // The normal has length 5, which must not affect the result: 10 / 25 * 5 = 2 is taken from
        // y, leaving 0.
        AssertVec(new Vector3(1, 0, 3), Geometry.ProjectOnPlane(new Vector3(1, 2, 3), new Vector3(0, 5, 0)));
        // A zero normal describes no plane, so the vector is returned unchanged.
        Assert.Equal(new Vector3(1, 2, 3), Geometry.ProjectOnPlane(new Vector3(1, 2, 3), Vector3.Zero));
    }

    [Fact]
    public void a_ray_meets_a_plane_in_front_and_misses_behind_or_parallel()
    {
        var ray = new Ray(Vector3.Zero, Directions.Forward);
        Assert.True(Geometry.RayPlane(ray, new Vector3(0, 0, 5), Directions.Back, out float t));
        Assert.Equal(5f, t, 4);
        Assert.False(Geometry.RayPlane(ray, new Vector3(0, 0, -5), Directions.Forward, out _));
        // This plane is x = 0, so the ray lies inside it. That counts as parallel and gives no
        // hit.
        Assert.False(Geometry.RayPlane(ray, new Vector3(0, 3, 0), Directions.Right, out _));
    }

    [Fact]
    public void look_rotation_points_forward_along_f_with_up_made_orthogonal()
    {
        // The hint isn't of unit length. Normalised, its y is 1 / sqrt(1.09), about 0.96, which is
        // why 0.9 serves as the bound below.
        Quaternion q = Geometry.LookRotation(Directions.Right, new Vector3(0, 1, 0.3f));
        AssertVec(Directions.Right, Geometry.Rotate(q, Directions.Forward));
        Vector3 up = Geometry.Rotate(q, Directions.Up);
        Assert.True(MathF.Abs(Vector3.Dot(up, Directions.Right)) < 1e-5f);
        Assert.True(up.Y > 0.9f);
        // Looking up the y axis still gives a valid rotation.
        Quaternion q2 = Geometry.LookRotation(Directions.Up, Directions.Up);
        AssertVec(Directions.Up, Geometry.Rotate(q2, Directions.Forward));
    }

    [Fact]
    public void euler_angles_round_trip()
    {
        Quaternion q = Geometry.Euler(30, 45, 60);
        Vector3 e = Geometry.ToEuler(q);
        // The rotations are compared first, because different angle triples can describe the same
        // rotation. The component checks then hold for this triple, each to one decimal place.
        Assert.True(Geometry.Angle(q, Geometry.Euler(e)) < 0.05f);
        Assert.Equal(30f, e.X, 1);
        Assert.Equal(45f, e.Y, 1);
        Assert.Equal(60f, e.Z, 1);
    }
}
