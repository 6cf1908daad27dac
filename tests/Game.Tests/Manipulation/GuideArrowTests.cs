/*
 * Covers the guide arrows in three layers: the generated meshes, the shape and motion of a whole
 * FaceTutorial, and the swing and slide animations that move it. Tests on a guide get one from
 * MakeGuide, then call SetArrowType and ReShape in that order before they read bones or meshes.
 * Positions are compared in the guide's own space, where Y is the axis the arrows turn about.
 * Tests of motion advance time only through the shared host, frame by frame.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Manipulation;

namespace TwistMatch.Game.Tests.Manipulation;

public class GuideArrowTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the host is in place before
    /// a test body creates scene objects and is not reused by the next case.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Goes through the arrow template rather than building a guide by hand, and sets material and
    /// static parameters first, so callers only need to choose arrow type and size.
    /// </summary>
    private FaceTutorial MakeGuide()
    {
        SceneObject obj = SceneObject.Instantiate(ArrowTemplates.CreateFaceTutorialTemplate());
        FaceTutorial guide = obj.GetComponent<FaceTutorial>()!;
        guide.SetMaterialAndStaticParams();
        return guide;
    }

    /// <summary>
    /// Takes a bone's world position back into the guide's frame, so the expected numbers hold
    /// wherever the guide stands.
    /// </summary>
    private static Vector3 Local(FaceTutorial guide, Transform bone) => guide.Transform.InverseTransformPoint(bone.Position);

    /// <summary>
    /// The cases sit on both sides of the step: size 3 still wobbles at 0.5, size 4 already at 1,
    /// and size 10 shows that the value does not keep growing.
    /// </summary>
    [Theory]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.5f)]
    [InlineData(4, 1f)]
    [InlineData(10, 1f)]
    public void small_shapes_get_a_slow_arrow_wobble(int size, float frequency)
    {
        FaceTutorial guide = MakeGuide();
        guide.SetArrowType(true, size);
        guide.ReShape(size);
        Assert.All(guide.Arrows, a => Assert.Equal(frequency, a.wobbleAnim!.frequency));
    }

    [Fact]
    public void straight_arrows_lie_on_a_line_of_the_arc_length_beside_the_axis()
    {
        FaceTutorial guide = MakeGuide();
        guide.SetArrowType(true, 3);
        guide.ReShape(3);
        ArrowController arrow = guide.topArrow!;
        // Length of a 110 degree arc at radius 1.5, half of size 3: 110 degrees is about 1.920
        // radians, which gives about 2.880.
        float length = 110f * Geometry.Deg2Rad * 1.5f;
        Vector3 first = Local(guide, arrow.bones[0]);
        Vector3 last = Local(guide, arrow.bones[^1]);
        Assert.Equal(length, Vector3.Distance(first, last), 3);
        Assert.Equal(2.1f, first.Y, 3);
        Assert.Equal(-1.5f, (first + last).Z / 2f, 3);
        Assert.True(last.X > first.X);
        // The reverse arrow runs the other way on the other side.
        Vector3 rFirst = Local(guide, guide.topArrowReverse!.bones[0]);
        Vector3 rLast = Local(guide, guide.topArrowReverse!.bones[^1]);
        Assert.True(rLast.X < rFirst.X);
        Assert.Equal(1.5f, (rFirst + rLast).Z / 2f, 3);
        Assert.True(guide.bottomArrow!.bones.All(b => Local(guide, b).Y < -2f));
    }

    [Fact]
    public void curved_arrows_run_round_the_axis_at_the_arc_radius()
    {
        FaceTutorial guide = MakeGuide();
        guide.SetArrowType(false, 4);
        guide.ReShape(4);
        foreach (ArrowController arrow in guide.Arrows)
        {
            foreach (Transform bone in arrow.bones)
            {
                Vector3 p = Local(guide, bone);
                // Dropping Y leaves the distance from the axis, which must be 2, half of size 4,
                // for every bone and not just at the ends.
                Assert.Equal(2f, new Vector2(p.X, p.Z).Length(), 3);
                Assert.Equal(MathF.Abs(arrow.axisOrigin.Y), MathF.Abs(p.Y), 3);
            }
            Assert.NotNull(arrow.meshRenderer!.Mesh);
            Assert.True(arrow.meshRenderer.Mesh!.Indices.Length > 0);
        }
    }

    [Fact]
    public void a_guide_faded_out_switches_itself_off_and_stops_swinging_at_rest()
    {
        FaceTutorial guide = MakeGuide();
        guide.SetArrowType(false, 3);
        guide.ReShape(3);
        guide.FadeIn();
        // Lets the swing move away from rest first; otherwise the identity check after the fade
        // would prove nothing.
        host.RunFrames(60);
        Transform swing = guide.wiggleAnim!.Transform;
        Assert.NotEqual(Quaternion.Identity, swing.LocalRotation);
        guide.FadeOut();
        host.RunFrames(30);
        Assert.False(guide.SceneObject.ActiveSelf);
        Assert.Equal(Quaternion.Identity, swing.LocalRotation);
    }

    [Fact]
    public void the_guide_orientation_puts_its_up_on_the_axis()
    {
        FaceTutorial guide = MakeGuide();
        // The axis has length 2 on purpose: the resulting up must still be a unit vector.
        guide.SetOrientation(new Vector3(0, 0, 2), Directions.Up);
        Assert.True(Geometry.VecEquals(Directions.Forward, guide.Transform.Up, 1e-8f));
        Assert.True(Geometry.VecEquals(Directions.Up, guide.Transform.Forward, 1e-8f));
    }

    /// <summary>
    /// Adds the signed volume of the tetrahedron that each triangle forms with the origin. On a
    /// closed mesh wound outwards the sum is the enclosed volume, and reversed winding makes it
    /// negative. For a = (1,0,0), b = (0,1,0), c = (0,0,1) the cross product is (1,1,1), so the
    /// triangle adds 1/6.
    /// </summary>
    private static float SignedVolume(Mesh m)
    {
        float v = 0f;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b - a, c - a)) / 6f;
        }
        return v;
    }

    [Fact]
    public void generated_meshes_are_closed_and_face_outwards()
    {
        Mesh rod = ArrowMeshBuilder.BuildRod(16);
        // Area of a regular 16-sided polygon of radius 1, 16/2 * sin(2 * pi / 16), about 3.061.
        // Times the height 2 this is about 6.123, a little less than the 6.283 of a true cylinder.
        float polygon = 8f * MathF.Sin(MathF.PI / 8f);
        Assert.Equal(polygon * 2f, SignedVolume(rod), 3);

        Mesh arrow = ArrowMeshBuilder.BuildPointArrow();
        Assert.True(SignedVolume(arrow) > 0f);
        Assert.All(arrow.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.Equal(0.55f, arrow.Bounds.Max.Y, 4);

        // Every triangle of a straight arrow faces away from its axis or along it.
        Mesh straight = ArrowMeshBuilder.BuildArrow([Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0)],
            [Directions.Up, Directions.Up, Directions.Up], ArrowMeshBuilder.DefaultShape);
        for (int i = 0; i < straight.Indices.Length; i += 3)
        {
            Vector3 a = straight.Vertices[straight.Indices[i]], b = straight.Vertices[straight.Indices[i + 1]], c = straight.Vertices[straight.Indices[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 centre = (a + b + c) / 3f;
            // The arrow runs along X, so the centre without its X points straight out from the
            // axis.
            Vector3 radial = new(0, centre.Y, centre.Z);
            // A cap's normal lies along X, where its dot product with the radial direction is
            // zero, so caps are let through here instead of by the test below.
            bool cap = MathF.Abs(face.Y) < 1e-6f && MathF.Abs(face.Z) < 1e-6f;
            Assert.True(cap || Vector3.Dot(face, radial) > 0f, $"triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void the_wiggle_swings_within_its_amplitude_and_the_wobble_slides_along_its_direction()
    {
        var obj = new SceneObject("Animated");
        // Starts away from the origin, so the last check can tell a return to the start position
        // from a reset to zero.
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        WiggleAnim wiggle = obj.AddComponent<WiggleAnim>();
        WobbleAnim wobble = obj.AddComponent<WobbleAnim>();
        // Length 3 while the offset may only reach 0.2: the vector gives the direction, not the
        // distance.
        wobble.moveDirection = new Vector3(0, 3, 0);
        wobble.SetActive(true);
        wiggle.RestartWiggle();
        float maxAngle = 0f;
        for (int i = 0; i < 400; i++)
        {
            host.RunFrame();
            maxAngle = MathF.Max(maxAngle, Geometry.Angle(Quaternion.Identity, obj.Transform.LocalRotation));
            Vector3 offset = obj.Transform.LocalPosition - new Vector3(1, 2, 3);
            Assert.Equal(0f, offset.X);
            Assert.Equal(0f, offset.Z);
            Assert.InRange(offset.Y, -0.2001f, 0.2001f);
        }
        // The lower bound matters too: it shows that the swing really comes close to its 10
        // degrees within the 400 frames.
        Assert.InRange(maxAngle, 9.5f, 10.01f);
        wiggle.StopWiggle();
        wobble.SetActive(false);
        Assert.Equal(Quaternion.Identity, obj.Transform.LocalRotation);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
    }
}
