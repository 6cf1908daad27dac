/*
 * Checks ray casts against box colliders in a headless scene: nearest hit, tag filter, world-space
 * normals, inactive objects and rays built from a camera. Each test first constructs a
 * HeadlessHost for its side effects, then adds boxes, which the cast finds through shared scene
 * state because no list of colliders is passed in. Physics is written with its full name since,
 * inside this namespace, the short name would resolve to the test namespace.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Physics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The collider keeps its default size, a cube with sides of 1, so a box at z = 5 has its front
    /// face at z = 4.5. The tests take their expected distances from that.
    /// </summary>
    private static SceneObject Box(string name, Vector3 pos, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>();
        return o;
    }

    [Fact]
    public void the_nearest_box_is_hit_with_its_point_and_face_normal()
    {
        _ = new HeadlessHost();
        SceneObject near = Box("near", new Vector3(0, 0, 5));
        Box("far", new Vector3(0, 0, 10));
        var ray = new Ray(Vector3.Zero, Directions.Forward);
        Assert.True(TwistMatch.Engine.Physics.Physics.Raycast(ray, out RaycastHit hit));
        Assert.Same(near, hit.SceneObject);
        Assert.Equal(4.5f, hit.Distance, 4);
        // The normal points out of the face that was struck, back towards the ray's origin.
        Assert.True(Geometry.VecEquals(Directions.Back, hit.Normal, 1e-8f));
    }

    [Fact]
    public void a_tag_filter_skips_other_boxes()
    {
        _ = new HeadlessHost();
        Box("near", new Vector3(0, 0, 5));
        SceneObject far = Box("far", new Vector3(0, 0, 10), "Cubelet");
        // Both boxes lie on this ray, so an unfiltered cast would stop at the nearer one. The
        // filter has to apply while searching, not to the nearest hit afterwards.
        var ray = new Ray(Vector3.Zero, Directions.Forward);
        Assert.True(TwistMatch.Engine.Physics.Physics.Raycast(ray, out RaycastHit hit, tag: "Cubelet"));
        Assert.Same(far, hit.SceneObject);
        Assert.False(TwistMatch.Engine.Physics.Physics.Raycast(ray, out _, tag: "Other"));
    }

    [Fact]
    public void rotated_and_scaled_boxes_report_world_normals_and_inactive_boxes_are_ignored()
    {
        _ = new HeadlessHost();
        SceneObject b = Box("b", new Vector3(0, 0, 5));
        // The turn carries local z onto world x, so the scale of 4 makes the box span x from -2 to
        // 2. A ray starting at x = -10 therefore travels 8 before it hits. Ignoring the rotation
        // would give 9.5.
        b.Transform.Rotation = Geometry.AngleAxis(90, Directions.Up);
        b.Transform.LocalScale = new Vector3(1, 1, 4); // along world x after the turn
        var sideways = new Ray(new Vector3(-10, 0, 5), Directions.Right);
        Assert.True(TwistMatch.Engine.Physics.Physics.Raycast(sideways, out RaycastHit hit));
        Assert.Equal(8f, hit.Distance, 3);
        Assert.True(Geometry.VecEquals(Directions.Left, hit.Normal, 1e-6f), hit.Normal.ToString());
        // The same ray is cast again, so the object's active state is the only thing that can
        // change the result.
        b.SetActive(false);
        Assert.False(TwistMatch.Engine.Physics.Physics.Raycast(sideways, out _));
    }

    [Fact]
    public void a_camera_ray_through_the_screen_centre_hits_what_it_looks_at()
    {
        _ = new HeadlessHost(800, 600);
        var camObj = new SceneObject("cam");
        Camera cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 0, -10);
        SceneObject target = Box("t", Vector3.Zero, "Cubelet");
        // Half of 800 by 600 is the screen centre, so the ray runs along the camera's view
        // direction, here +z from z = -10.
        Ray r = cam.ScreenPointToRay(new Vector2(400, 300));
        Assert.True(TwistMatch.Engine.Physics.Physics.Raycast(r, out RaycastHit hit, tag: "Cubelet"));
        Assert.Same(target, hit.SceneObject);
        // World to screen and back agree; the top of the box is above the centre (bottom-left origin).
        Vector3 s = cam.WorldToScreenPoint(new Vector3(0, 0.5f, -0.5f));
        Assert.Equal(400f, s.X, 2);
        Assert.True(s.Y > 300f);
        // The z of a screen point is the depth in front of the camera: -0.5 - (-10) = 9.5.
        // ScreenToWorldPoint needs it to find the way back, since x and y alone only describe a
        // ray.
        Assert.Equal(9.5f, s.Z, 3);
        Vector3 back = cam.ScreenToWorldPoint(s);
        Assert.True(Geometry.VecEquals(new Vector3(0, 0.5f, -0.5f), back, 1e-6f), back.ToString());
    }
}
