/*
 * Checks what the backend's blended pass takes from game objects, on plain data and without
 * drawing. Line renderers go through LineStrip.Build and the resulting vertices are compared with
 * the renderer's points, width and colours. Materials are sorted by SceneRenderer into blended and
 * additive, BlendedBatch.Takes tells which renderers are batched, and RendererColor.Of gives the
 * colour that a fader or property block ends up producing. Tests that need scene objects create a
 * HeadlessHost first.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Raylib.Rendering;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Presentation;
using Color = TwistMatch.Engine.Mathematics.Color;

namespace TwistMatch.App.Tests.Rendering;

/// <summary>
/// The contract between game code and the backend's blended pass: what a line renderer holds is the ribbon the
/// backend draws, which materials are drawn blended and additive, and what a fader writes is the colour drawn.
/// </summary>
public sealed class BlendedContractTests
{
    private static readonly Vector3 Eye = new(0, 0, -10);

    private static LineRenderer Line(params Vector3[] points)
    {
        LineRenderer line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    /// <summary>
    /// Builds the ribbon into a buffer of exactly the size VertexCount asks for and asserts that
    /// Build filled it, so each test that calls this also checks that the two agree. A null eye
    /// means the shared Eye.
    /// </summary>
    private static BatchVertex[] Ribbon(LineRenderer line, Vector3? eye = null)
    {
        var into = new BatchVertex[LineStrip.VertexCount(line.PositionCount)];
        int n = LineStrip.Build(line, eye ?? Eye, Directions.Forward, false, into);
        Assert.Equal(into.Length, n);
        return into;
    }

    [Fact]
    public void a_line_reaches_the_backend_as_a_ribbon_through_its_points_facing_the_camera()
    {
        _ = new HeadlessHost();
        Vector3[] points = [new(-2, 0, 0), new(0, 1, 1), new(1, 1, 3), new(3, -1, 2)];
        LineRenderer line = Line(points);
        line.StartWidth = 0.4f;
        line.EndWidth = 0.1f;
        line.StartColor = new Color(1, 0, 0, 1);
        line.EndColor = new Color(0, 0, 1, 0);
        BatchVertex[] v = Ribbon(line);

        // The position along the line is measured by length, not by point index. Here the segments
        // are about 2.45, 2.24 and 3 long, so the inner points lie at about 0.32 and 0.61, not at
        // a third and two thirds.
        float total = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            total += Vector3.Distance(points[i - 1], points[i]);
        }
        float along = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            along += i > 0 ? Vector3.Distance(points[i - 1], points[i]) : 0f;
            float t = along / total;
            // Point i owns the vertices 2i and 2i + 1, one on each side of the line.
            BatchVertex a = v[i * 2];
            BatchVertex b = v[i * 2 + 1];
            Assert.True(Vector3.Distance((a.Position + b.Position) * 0.5f, points[i]) < 1e-5f, $"point {i} is the middle of its pair");
            Assert.Equal(line.WidthAt(t), Vector3.Distance(a.Position, b.Position), 4);
            // The vector from one side to the other must be square to the direction towards the
            // eye, or the ribbon would look thinner than its width.
            Vector3 across = Vector3.Normalize(b.Position - a.Position);
            Assert.True(MathF.Abs(Vector3.Dot(across, Vector3.Normalize(Eye - points[i]))) < 1e-4f, $"point {i}: the ribbon faces the camera");
            // Across the line: square to the mean direction of the segments that meet at the point.
            Vector3 before = i > 0 ? Vector3.Normalize(points[i] - points[i - 1]) : Vector3.Zero;
            // An end point has one neighbour, so the missing side is zero and the sum is the
            // direction of the only segment there.
            Vector3 after = i < points.Length - 1 ? Vector3.Normalize(points[i + 1] - points[i]) : Vector3.Zero;
            Assert.True(MathF.Abs(Vector3.Dot(across, Vector3.Normalize(before + after))) < 1e-4f, $"point {i}: the ribbon lies across the line");
            Assert.Equal(t, a.Uv.X, 5);
            // U runs along the line with the same fraction as width and colour; V is 0 on one side
            // and 1 on the other.
            Assert.Equal((0f, 1f), (a.Uv.Y, b.Uv.Y));
            Assert.Equal(line.ColorAt(t).ToVector4(), a.Color);
        }
        Assert.Equal(new Vector4(1, 0, 0, 1), v[0].Color);
        Assert.Equal(new Vector4(0, 0, 1, 0), v[^1].Color);
        Assert.Equal(0.4f, Vector3.Distance(v[0].Position, v[1].Position), 4);
        Assert.Equal(0.1f, Vector3.Distance(v[^2].Position, v[^1].Position), 4);
    }

    [Fact]
    public void a_gradient_colours_the_ribbon_in_place_of_the_two_end_colours()
    {
        _ = new HeadlessHost();
        LineRenderer line = Line(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0));
        // The points are evenly spaced, so the middle one lies at 0.5, right on the green stop.
        // Vertices 0, 2 and 4 are the first of each point's pair.
        line.Gradient = new ColorGradient((0f, Color.Red), (0.5f, Color.Green), (1f, Color.Blue));
        BatchVertex[] v = Ribbon(line);
        Assert.Equal(Color.Red.ToVector4(), v[0].Color);
        Assert.Equal(Color.Green.ToVector4(), v[2].Color);
        Assert.Equal(Color.Blue.ToVector4(), v[4].Color);
    }

    [Theory]
    [InlineData("no point", 0)]
    [InlineData("one point", 1)]
    public void a_line_of_fewer_than_two_points_draws_nothing(string what, int count)
    {
        _ = new HeadlessHost();
        LineRenderer line = Line([.. Enumerable.Range(0, count).Select(i => new Vector3(i, 0, 0))]);
        Assert.True(LineStrip.VertexCount(line.PositionCount) == 0, what);
        // The buffer has room for two points, so a result of zero comes from the line and not from
        // a lack of space.
        Assert.True(LineStrip.Build(line, Eye, Directions.Forward, false, new BatchVertex[4]) == 0, what);
        Assert.Equal(count, line.PositionCount);
    }

    [Fact]
    public void a_line_seen_end_on_or_through_repeated_points_still_gets_a_ribbon_of_full_width()
    {
        _ = new HeadlessHost();
        // The first segment points straight at the camera; the middle point repeats.
        LineRenderer line = Line(new(0, 0, -5), new(0, 0, 0), new(0, 0, 0), new(1, 0, 0), new(float.NaN, 0, 0));
        line.StartWidth = line.EndWidth = 0.2f;
        // Along the first segment the line and the view direction are parallel, so their cross
        // product is zero and gives no sideways direction. The repeated point adds a segment of no
        // length, and the last point has a NaN coordinate.
        BatchVertex[] v = Ribbon(line);
        for (int i = 0; i < v.Length; i += 2)
        {
            // Normalising a zero vector or passing the NaN on would show up here as a position
            // that is not finite.
            Assert.All(new[] { v[i].Position, v[i + 1].Position }, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
            Assert.Equal(0.2f, Vector3.Distance(v[i].Position, v[i + 1].Position), 4);
        }
    }

    /// <summary>
    /// The two flags are the expected answers of IsBlended and IsAdditive, in that order.
    /// </summary>
    public static TheoryData<string, bool, bool> Materials => new()
    {
        { "opaque", false, false },
        { "transparent", true, false },
        { "additive", true, true },
        { "projector", true, true },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void additive_materials_go_to_the_blended_pass_and_add_their_light(string kind, bool blended, bool additive)
    {
        // The projector material sets no blend mode: it counts as additive because of its shader.
        // The opaque kind falls through to the default arm.
        Material m = kind switch
        {
            "transparent" => new Material("Unlit") { Transparent = true },
            "additive" => new Material("Arrow") { Blend = BlendMode.Additive },
            "projector" => new Material(SceneRenderer.ProjectorShader) { Transparent = true },
            _ => new Material("Unlit"),
        };
        Assert.Equal(blended, SceneRenderer.IsBlended(m));
        Assert.Equal(additive, SceneRenderer.IsAdditive(m));
        // A clone must keep the blend mode, or a copied additive material would be drawn in
        // another way than its source.
        Assert.Equal(m.Blend, m.Clone().Blend);
    }

    [Fact]
    public void the_particle_looks_are_batched_and_what_their_faders_write_is_the_colour_drawn()
    {
        _ = new HeadlessHost();
        GuidedParticle particle = GuidedParticle.CreateTemplate().Instantiate().GetComponent<GuidedParticle>()!;
        Renderer core = particle.coreMeshRenderer!;
        Renderer shell = particle.shellMeshRenderer!;
        Assert.True(BlendedBatch.Takes(core));
        Assert.True(BlendedBatch.Takes(shell));
        Assert.False(BlendedBatch.Takes(BoxRenderer()));
        Assert.False(SceneRenderer.IsAdditive(core.Material!));
        Assert.True(SceneRenderer.IsAdditive(shell.Material!));

        var tint = new Color(0.2f, 0.6f, 0.9f, 1f);
        MaterialFader fader = particle.shellMaterial!;
        // SetAlpha comes after SetColor and replaces only the alpha: the tint's 1 becomes 0.35
        // while red, green and blue stay.
        fader.SetColor(tint);
        fader.SetAlpha(0.35f);
        Assert.Equal(tint.WithAlpha(0.35f).ToVector4(), RendererColor.Of(shell));
        // Nothing here has written to the core, and its alpha is 0: colouring the shell must leave
        // it so.
        Assert.Equal(0f, RendererColor.Of(core).W);
    }

    /// <summary>
    /// A transparent box, so a batch that refuses it does not do so because the material is opaque.
    /// </summary>
    private static Renderer BoxRenderer()
    {
        Renderer r = new SceneObject("Box").AddComponent<Renderer>();
        r.Mesh = Mesh.UnitBox;
        r.Material = new Material("Unlit") { Transparent = true };
        return r;
    }

    [Fact]
    public void a_renderer_colour_prefers_its_own_colour_over_a_tint_and_the_projector_reads_its_tint()
    {
        _ = new HeadlessHost();
        Renderer r = BoxRenderer();
        var block = new PropertyBlock();
        block.SetColor("_Tint", Color.Green);
        r.SetPropertyBlock(block);
        Assert.Equal(Color.Green.ToVector4(), RendererColor.Of(r));
        // The block now holds both colours, and the plain material must pick _Color. The block is
        // handed over again after each change.
        block.SetColor("_Color", Color.Red);
        r.SetPropertyBlock(block);
        Assert.Equal(Color.Red.ToVector4(), RendererColor.Of(r));

        // Red is still in the block under _Color. The projector must pass over it, taking its
        // colour from _Tint and its alpha from _Alpha.
        r.Material = new Material(SceneRenderer.ProjectorShader) { Transparent = true };
        block.SetFloat("_Alpha", 0.5f);
        r.SetPropertyBlock(block);
        Assert.Equal(Color.Green.WithAlpha(0.5f).ToVector4(), RendererColor.Of(r));
    }
}
