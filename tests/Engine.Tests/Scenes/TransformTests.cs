/*
 * Checks the arithmetic of Transform: how local poses combine into world poses, what reparenting
 * preserves, and that cached results follow a moved parent. Positions are chosen so that quarter
 * turns give whole numbers that can be worked out by hand.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Compares with a small tolerance, because rotations in floating point rarely land on exact
    /// values.
    /// </summary>
    private static void AssertVec(Vector3 e, Vector3 a) => Assert.True(Geometry.VecEquals(e, a, 1e-8f), $"expected {e}, got {a}");

    public TransformTests() => _ = new HeadlessHost();

    /// <summary>
    /// The child's (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees about up to (2, 0, 0),
    /// then shifted by 10 to (12, 0, 0). Scale, rotation and position must apply in that order, and
    /// InverseTransformPoint undoes them in reverse.
    /// </summary>
    [Fact]
    public void world_pose_composes_parent_scale_rotation_and_position()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Geometry.AngleAxis(90, Directions.Up);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        AssertVec(new Vector3(12, 0, 0), child.Transform.Position);
        AssertVec(Directions.Right, child.Transform.Forward);
        AssertVec(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
    }

    [Fact]
    public void reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.Rotation = Geometry.AngleAxis(45, Directions.Right);
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(-5, 0, 0);
        p.Transform.Rotation = Geometry.AngleAxis(90, Directions.Up);
        a.Transform.SetParent(p.Transform);
        AssertVec(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.True(Geometry.Angle(Geometry.AngleAxis(45, Directions.Right), a.Transform.Rotation) < 0.01f);

        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Here the local position is what stays. Under p, (0, 0, 1) turns to (1, 0, 0) and moves
        // by -5, so the world position jumps to (-4, 0, 0).
        b.Transform.SetParent(p.Transform, worldPositionStays: false);
        AssertVec(new Vector3(0, 0, 1), b.Transform.LocalPosition);
        AssertVec(new Vector3(-4, 0, 0), b.Transform.Position);
    }

    [Fact]
    public void moving_a_parent_moves_cached_children()
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c", p.Transform);
        c.Transform.LocalPosition = Directions.Up;
        // This read comes before the parent moves on purpose: it gives the child a world position
        // to cache, which the move must then make stale.
        AssertVec(Directions.Up, c.Transform.Position);
        p.Transform.Position = new Vector3(3, 0, 0);
        AssertVec(new Vector3(3, 1, 0), c.Transform.Position);
        // A quarter turn about the forward axis through the origin takes (x, y) to (-y, x), so the
        // child goes from (3, 1, 0) to (-1, 3, 0).
        p.Transform.RotateAround(Vector3.Zero, Directions.Forward, 90);
        AssertVec(new Vector3(-1, 3, 0), c.Transform.Position);
    }

    /// <summary>
    /// Allowing this would close a loop, and walking up the parents would never reach a root.
    /// </summary>
    [Fact]
    public void a_transform_cannot_be_parented_under_its_descendant()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
