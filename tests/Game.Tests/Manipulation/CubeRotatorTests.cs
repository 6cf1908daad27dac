/*
 * Checks how a shape turns under a drag, on release, and on request. The rotator is a plain
 * object, so the tests call its Update by hand and host frames do not move it. Most tests choose a
 * snap mode, set or drag a pose, let the glide run until IsRotating is false, and compare the
 * shape's directions with View. AfterRandomReleases does this from many seeded poses, so one check
 * covers a wide range of starting positions.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Manipulation;

namespace TwistMatch.Game.Tests.Manipulation;

public class CubeRotatorTests
{
    /// <summary>
    /// Points from the shape toward the camera, which stands at z = -10. A face, edge or corner
    /// looks at the camera when its direction lines up with this.
    /// </summary>
    private static readonly Vector3 View = Directions.Back;

    private readonly HeadlessHost host = new();
    private readonly Transform root;
    private readonly CubeRotator rotator = new();

    public CubeRotatorTests()
    {
        var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 0, -10);
        root = new SceneObject("Shape").Transform;
        rotator.FocusRoot(root);
        host.RunFrame();
    }

    private static Quaternion RandomRotation(SeededRandom rng)
    {
        // A zero axis has no direction to turn about, so that case falls back to up.
        var axis = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
        return Geometry.AngleAxis(rng.Range(-180f, 180f), axis == Vector3.Zero ? Directions.Up : axis);
    }

    private void ReleaseAndGlide()
    {
        // A drag of zero pixels gives the release a drag to follow without changing the pose set
        // by the caller.
        rotator.HandleDrag(Vector2.Zero);
        rotator.HandleRelease();
        // The cap is 2000 steps of 1/120 s, about 16.7 s of glide. A glide that never settles then
        // fails the check below and does not hang the run.
        for (int i = 0; i < 2000 && rotator.IsRotating; i++)
        {
            rotator.Update(1f / 120f);
        }
        Assert.False(rotator.IsRotating);
    }

    /// <summary>Releases the shape from many random poses and checks where each glide ends.</summary>
    private void AfterRandomReleases(int seed, int count, Action<Quaternion> check)
    {
        // A fixed seed repeats the same poses on every run, so a failing pose can be found again.
        var rng = new SeededRandom(seed);
        for (int i = 0; i < count; i++)
        {
            root.Rotation = RandomRotation(rng);
            ReleaseAndGlide();
            check(root.Rotation);
        }
    }

    /// <summary>
    /// The dot product of unit vectors is the cosine of the angle between them. The default 0.9999
    /// allows about 0.8 degrees, and the 0.999 used for edges about 2.6.
    /// </summary>
    private static bool SomeAxisAlong(Quaternion rotation, Vector3 direction, float minDot = 0.9999f) =>
        CubeRotator.faceDirs.Any(f => Vector3.Dot(Vector3.Transform(f, rotation), direction) > minDot);

    [Fact]
    public void the_face_only_snap_ends_with_one_face_toward_the_camera_and_its_top_face_up()
    {
        // The three flags turn on corner, edge and face views, in that order.
        rotator.SetSnapMode(false, false, true);
        AfterRandomReleases(7, 60, r =>
        {
            Assert.True(SomeAxisAlong(r, View), "no face toward the camera");
            // A face toward the camera still leaves the shape free to roll about the view line. A
            // second face pointing up rules that out.
            Assert.True(SomeAxisAlong(r, Directions.Up), "no face pointing up");
        });
    }

    [Fact]
    public void the_edge_view_shows_an_edge_with_one_of_its_faces_square_to_the_screen()
    {
        rotator.SetSnapMode(false, true, false);
        AfterRandomReleases(11, 40, r =>
        {
            Assert.Contains(CubeRotator.edgeDirs, e => Vector3.Dot(Vector3.Transform(e, r), View) > 0.9999f);
            // An adjacent face normal lies in the screen plane along up or right, so it shows edge-on.
            Assert.True(SomeAxisAlong(r, Directions.Up, 0.999f) || SomeAxisAlong(r, Directions.Right, 0.999f)
                || SomeAxisAlong(r, Directions.Down, 0.999f) || SomeAxisAlong(r, Directions.Left, 0.999f));
        });
    }

    [Fact]
    public void the_corner_view_shows_a_corner_with_a_face_normal_running_straight_up_or_down_the_screen()
    {
        rotator.SetSnapMode(true, false, false);
        AfterRandomReleases(3, 40, r =>
        {
            Assert.Contains(CubeRotator.cornerDirs, c => Vector3.Dot(Vector3.Transform(c, r), View) > 0.9999f);
            // Projecting on the screen plane removes the part of the normal along the view, and a
            // Y near 1 or -1 then means it runs vertically. In a corner view a face normal keeps
            // about 0.82 of its length in the plane, so there is something to normalise.
            Assert.Contains(CubeRotator.faceDirs, f =>
                MathF.Abs(Geometry.Normalize(Geometry.ProjectOnPlane(Vector3.Transform(f, r), View)).Y) > 0.9999f);
        });
    }

    [Fact]
    public void with_every_snap_off_a_released_shape_stays_exactly_where_it_was_left()
    {
        rotator.SetSnapMode(false, false, false);
        // This uneven drag leaves the shape off any aligned view, so staying put differs from
        // having snapped. The comparison is exact.
        rotator.HandleDrag(new Vector2(13, -7));
        Quaternion left = root.Rotation;
        rotator.HandleRelease();
        rotator.Update(0.1f);
        Assert.Equal(left, root.Rotation);
        Assert.False(rotator.IsRotating);
    }

    [Fact]
    public void equally_aligned_views_go_to_the_first_listed()
    {
        // From the rest pose the four edges around the back face are equally near; (1, 0, −1) is listed first.
        rotator.SetSnapMode(false, true, false);
        // The shape has not been turned yet, so all four of those edges have the same dot product
        // with View, about 0.707, and only the list order can decide.
        ReleaseAndGlide();
        Vector3 first = Geometry.Normalize(new Vector3(1, 0, -1));
        Assert.True(Vector3.Dot(Vector3.Transform(first, root.Rotation), View) > 0.9999f);
    }

    [Fact]
    public void a_drag_turns_about_the_screen_axes_by_the_pixel_gain()
    {
        // At 0.5 degrees per pixel, 20 pixels sideways give a turn of -10 degrees about up, and 40
        // pixels vertically give +20 about right. The pose is reset in between so that each drag
        // is measured alone.
        rotator.rotationSpeed = 0.5f;
        rotator.HandleDrag(new Vector2(20, 0));
        Assert.True(Geometry.Angle(Geometry.AngleAxis(-10f, Directions.Up), root.Rotation) < 0.01f);
        root.Rotation = Quaternion.Identity;
        rotator.HandleDrag(new Vector2(0, 40));
        Assert.True(Geometry.Angle(Geometry.AngleAxis(20f, Directions.Right), root.Rotation) < 0.01f);
    }

    [Fact]
    public void a_drag_cancels_a_requested_turn_and_a_release_during_one_is_ignored()
    {
        root.Rotation = Geometry.AngleAxis(30, Directions.Up);
        rotator.SnapTo(Directions.Right);
        Assert.True(rotator.IsTargeting);
        // A release with no drag before it must leave the requested turn running and must not
        // start a snap.
        rotator.HandleRelease();
        Assert.True(rotator.IsTargeting);
        Assert.False(rotator.IsSnapping);
        rotator.HandleDrag(new Vector2(1, 0));
        Assert.False(rotator.IsTargeting);
    }

    [Fact]
    public void a_requested_turn_of_under_half_a_degree_ends_on_the_next_step()
    {
        rotator.SetSnapMode(false, false, true);
        root.Rotation = Geometry.AngleAxis(0.3f, Directions.Up);
        rotator.SnapTo(Directions.Back);
        rotator.Update(1f / 120f);
        Assert.False(rotator.IsRotating);
        // The 0.3 degree rest is below the half-degree limit, so one step has to land on the exact
        // target and not just near it.
        Assert.Equal(Quaternion.Identity, root.Rotation);
    }

    [Fact]
    public void a_requested_turn_without_snapping_brings_the_target_direction_to_the_camera()
    {
        rotator.SetSnapMode(false, false, false);
        Vector3 target = Geometry.Normalize(new Vector3(1, 2, 0.5f));
        rotator.SnapTo(target);
        // The target rotation times the inverse of the present one is the turn still to be made,
        // so applying it to the direction shows where that direction will end up. No Update is
        // needed for this.
        Assert.True(Vector3.Dot(Vector3.Transform(target, rotator.TargetRotation * Quaternion.Inverse(root.Rotation)), View) > 0.9999f);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    public void an_arrow_key_orbits_a_face_view_to_the_next_face_view(int horizontal, int vertical)
    {
        rotator.SetSnapMode(false, false, true);
        rotator.Orbit(horizontal, vertical);
        // The second call comes before any Update, so it must build on the pending target and not
        // on the present pose. Otherwise the two steps would add up to one quarter turn.
        rotator.Orbit(horizontal, vertical);
        for (int i = 0; i < 2000 && rotator.IsRotating; i++)
        {
            rotator.Update(1f / 120f);
        }
        // Two quarter turns show the opposite face: the forward face now looks at the camera.
        Assert.True(Vector3.Dot(Vector3.Transform(Directions.Forward, root.Rotation), View) > 0.9999f);
    }
}
