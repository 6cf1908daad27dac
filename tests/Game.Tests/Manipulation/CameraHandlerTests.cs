/*
 * Checks how the camera is fitted to a shape, shaken, and taken from one field of view to another.
 * The constructor sets up a 1280 by 720 host and a 50 degree camera at z = -10 with a
 * CameraHandler on it, and runs one frame. Fit tests call SetFitTarget before resizing the host,
 * and the new fit comes with the next frame. Expected distances are worked out again in the tests
 * from the box and the narrower half angle of the view.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Manipulation;

namespace TwistMatch.Game.Tests.Manipulation;

public class CameraHandlerTests
{
    private readonly HeadlessHost host = new(1280, 720);
    private readonly Camera cam;
    private readonly CameraHandler handler;
    private readonly Bounds box = new(new Vector3(0, 0, 0), new Vector3(3.15f, 3.15f, 3.15f));

    public CameraHandlerTests()
    {
        var obj = new SceneObject("Camera") { Tag = "MainCamera" };
        obj.Transform.Position = new Vector3(0, 0, -10);
        cam = obj.AddComponent<Camera>();
        // The field of view is set before the handler is added, as 50 is the value the handler
        // must later return to. Half of it is the 25 degrees used in the distance formulas.
        cam.FieldOfView = 50f;
        handler = obj.AddComponent<CameraHandler>();
        host.RunFrame();
    }

    /// <summary>
    /// Even and odd sizes differ only with clipping on: 4 gives 1.3 and 3 gives 1.1. With clipping
    /// off, both 3 and 10 give 1.05.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 1.1f)]
    [InlineData(true, 4, 1.3f)]
    [InlineData(false, 3, 1.05f)]
    [InlineData(false, 10, 1.05f)]
    public void the_fit_margin_depends_on_clipping_and_even_sizes(bool canClip, int size, float margin) =>
        Assert.Equal(margin, CameraHandler.FitMargin(canClip, size));

    private void AssertCornersOnScreen()
    {
        Vector3 min = box.Min, max = box.Max;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose min or max for X, Y and Z. For example, i = 5 is
            // binary 101 and gives max X, min Y, max Z.
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            Vector3 s = cam.WorldToScreenPoint(corner);
            Assert.InRange(s.X, 0f, Screen.Width);
            Assert.InRange(s.Y, 0f, Screen.Height);
            // A point behind the camera can still project to coordinates within the screen, so the
            // depth is checked as well.
            Assert.True(s.Z > 0f);
        }
    }

    [Fact]
    public void the_whole_shape_stays_on_screen_through_portrait_and_landscape_resizes()
    {
        handler.SetFitTarget(box, false, 3);
        AssertCornersOnScreen();
        // The box is centred on the origin, so the length of the camera's position is its distance
        // from the shape.
        float landscapeDistance = cam.Transform.Position.Length();
        // The sphere around the box has the extents' length as its radius, and it just fits a cone
        // of half angle a at radius / sin(a). With the 1.05 margin and 25 degrees that is about
        // 2.48 radii. Height is the limit in landscape, so the vertical angle counts.
        Assert.Equal(box.Extents.Length() * 1.05f / MathF.Sin(25f * Geometry.Deg2Rad), landscapeDistance, 3);

        host.Resize(600, 1000);
        host.RunFrame();
        AssertCornersOnScreen();
        Assert.True(cam.Transform.Position.Length() > landscapeDistance);

        // Going back to the first size must give the first distance, so repeated fits may not
        // build up an error.
        host.Resize(1280, 720);
        host.RunFrame();
        Assert.Equal(landscapeDistance, cam.Transform.Position.Length(), 3);
    }

    [Fact]
    public void a_screen_change_refits_once_on_the_first_frame_after_it()
    {
        handler.SetFitTarget(box, false, 3);
        var seen = new List<ScreenOrientation>();
        Action<ScreenOrientation> record = seen.Add;
        // The event is static and outlives this handler, so the finally block has to detach the
        // recorder or later tests would go on calling it.
        CameraHandler.OnOrientationChanging += record;
        try
        {
            host.Resize(720, 1280);
            // The position is read after the resize, so the test passes only if the camera moves
            // in the following frame and not inside Resize.
            Vector3 before = cam.Transform.Position;
            host.RunFrame();
            Assert.NotEqual(before, cam.Transform.Position);
            host.RunFrames(5);
            Assert.Equal([ScreenOrientation.Portrait], seen);
        }
        finally
        {
            CameraHandler.OnOrientationChanging -= record;
        }
    }

    [Fact]
    public void fitting_without_a_shape_logs_and_leaves_the_camera_alone()
    {
        using var log = new CapturingLogSink();
        Vector3 before = cam.Transform.Position;
        handler.FitObjectInView(box, false, 1.05f);
        Assert.True(log.Contains(LogLevel.Error, "No cube data linked to camera handler for fitting!"));
        Assert.Equal(before, cam.Transform.Position);
    }

    [Fact]
    public void two_shakes_in_a_row_end_at_the_position_recorded_before_the_first()
    {
        Vector3 rest = cam.Transform.LocalPosition;
        handler.ShakeCamera(0.2f, 0.5f, 30f);
        host.RunFrames(5);
        Assert.NotEqual(rest, cam.Transform.LocalPosition);
        // The second shake starts while the camera is off its rest position. If it recorded that
        // as its own start, the camera would end up displaced.
        handler.ShakeCamera(0.2f, 0.5f, 30f);
        host.RunFrames(3);
        Assert.NotEqual(rest, cam.Transform.LocalPosition);
        host.RunSeconds(0.3f);
        Assert.Equal(rest, cam.Transform.LocalPosition);
        Assert.False(handler.IsShaking);
    }

    [Fact]
    public void a_resize_during_a_shake_ends_at_the_new_fit()
    {
        handler.SetFitTarget(box, false, 3);
        handler.ShakeCamera(0.5f, 0.3f, 20f);
        host.RunFrames(3);
        host.Resize(700, 1200);
        host.RunSeconds(0.7f);
        // In portrait the width is the limit. The horizontal half angle is atan(tan 25° × 700 /
        // 1200), about 15.2 degrees, which puts the camera about 4.0 radii away.
        float half = MathF.Atan(MathF.Tan(25f * Geometry.Deg2Rad) * 700f / 1200f);
        float distance = box.Extents.Length() * 1.05f / MathF.Sin(half);
        Assert.True(Geometry.VecEquals(box.Center - cam.Transform.Forward * distance, cam.Transform.Position, 1e-6f));
        AssertCornersOnScreen();
    }

    [Fact]
    public void a_new_field_of_view_animation_continues_from_the_present_value()
    {
        int done = 0;
        handler.animationDone += () => done++;
        handler.AnimateToFOV(80f);
        host.RunFrames(12);
        float midway = cam.FieldOfView;
        // The range leaves out both ends, so the first animation must really be under way when the
        // second one replaces it.
        Assert.InRange(midway, 50.5f, 79.5f);

        var targets = new List<float>();
        Action<float> record = targets.Add;
        CameraHandler.OnFovChanging += record;
        try
        {
            handler.AnimateBackToInitialFOV();
            // Starting the way back must not change the value until a frame runs, so there is no
            // visible jump.
            Assert.Equal(midway, cam.FieldOfView);
            host.RunFrame();
            Assert.InRange(cam.FieldOfView, 50f, midway);
            host.RunSeconds(0.3f);
            Assert.Equal(50f, cam.FieldOfView);
            Assert.Equal([50f], targets);
            // The handler was attached before both animations, so a count of one means that the
            // interrupted one never reported being done.
            Assert.Equal(1, done);
        }
        finally
        {
            CameraHandler.OnFovChanging -= record;
        }
    }
}
