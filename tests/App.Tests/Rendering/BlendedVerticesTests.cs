/*
 * Checks the vertices, indices and runs that BlendedVertices collects for one upload, and the
 * small rules BlendedBatch applies around it. The tests add meshes or ribbon strips, call Seal,
 * then read Runs and Corners; Seal has to come before those reads. Corners gives one vertex per
 * index, which lets the tests look at whole triangles without following indices themselves.
 * Expected counts follow from the shapes: a card has four vertices and six indices, a box six
 * faces of two triangles.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Raylib.Rendering;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Presentation;
using Color = TwistMatch.Engine.Mathematics.Color;

namespace TwistMatch.App.Tests.Rendering;

/// <summary>
/// What the blended batch uploads: the triangles of cards, ribbons and projector lights in world space, and the
/// runs of one texture and blend mode they are drawn in.
/// </summary>
public sealed class BlendedVerticesTests
{
    /// <summary>
    /// Colours are packed into one byte per channel, so the tests compare them with a tolerance of
    /// 0.01, wider than one step of 1/255.
    /// </summary>
    private static readonly Vector4 Tint = new(0.2f, 0.6f, 1f, 0.5f);

    /// <summary>
    /// The vector is the eye's offset from the box centre or, for the orthographic view, the
    /// viewing direction. The number is how many faces can be seen: an eye that is off centre on
    /// one, two or three axes sees as many faces.
    /// </summary>
    public static TheoryData<string, Vector3, bool, int> ProjectorViews => new()
    {
        { "straight in front", new Vector3(0, 0, -10), false, 1 },
        { "from above and in front", new Vector3(0, 10, -10), false, 2 },
        { "from a corner", new Vector3(-10, 10, -10), false, 3 },
        { "from the far corner", new Vector3(10, -10, 10), false, 3 },
        { "orthographic along z", new Vector3(0, 0, 1), true, 1 },
    };

    [Theory]
    [MemberData(nameof(ProjectorViews))]
    public void a_projector_keeps_only_the_faces_towards_the_viewer_in_its_tint(string view, Vector3 eyeOrForward, bool orthographic, int faces)
    {
        var v = new BlendedVertices();
        Matrix4x4 model = Matrix4x4.CreateScale(0.45f, 0.25f, 0.45f) * Matrix4x4.CreateTranslation(1, 2, 3);
        // The box is moved to (1, 2, 3), so the eye moves with it. An orthographic view has no eye
        // position that matters, only a direction.
        Vector3 eye = orthographic ? default : eyeOrForward + new Vector3(1, 2, 3);
        v.AddMesh(Mesh.UnitBox, model, Tint, false, true, 7, true, eye, eyeOrForward, orthographic);
        v.Seal();

        PackedVertex[] corners = v.Corners();
        Assert.True(faces * 6 == corners.Length, $"{view}: {faces} faces of two triangles each");
        // All visible faces land in a single run that starts at 0, with texture 7 and additive
        // blending.
        Assert.Equal([new BlendedRun(0, faces * 6, 7, true)], v.Runs);
        // In the orthographic view the way to the viewer is simply against the viewing direction.
        Vector3 toEye = orthographic ? -eyeOrForward : eye - new Vector3(1, 2, 3);
        for (int t = 0; t < corners.Length; t += 3)
        {
            Vector3 a = corners[t].Position;
            Vector3 n = Vector3.Cross(corners[t + 1].Position - a, corners[t + 2].Position - a);
            // Taken relative to the box centre, so it points outwards from the face. Reversing the
            // winding flips n and with it both dot products, which leaves the sign of their
            // product unchanged.
            Vector3 centre = (a + corners[t + 1].Position + corners[t + 2].Position) / 3f - new Vector3(1, 2, 3);
            // The face's outward side, whichever way the triangle winds.
            Assert.True(Vector3.Dot(n, centre) * Vector3.Dot(n, toEye) > 0f, $"{view}: triangle {t / 3} faces the viewer");
        }
        foreach (PackedVertex p in corners)
        {
            Assert.True(Vector4.Distance(Tint, p.Unpacked) < 0.01f, $"{view}: the tint is every corner's colour");
            Assert.InRange(p.Uv.X, 0f, 1f);
            Assert.InRange(p.Uv.Y, 0f, 1f);
        }
    }

    [Fact]
    public void a_projector_seen_from_inside_or_without_culling_gives_nothing_or_every_face()
    {
        var inside = new BlendedVertices();
        // The eye sits at the centre of the box, where every face points away from it, so culling
        // leaves nothing.
        inside.AddMesh(Mesh.UnitBox, Matrix4x4.Identity, Tint, false, true, 7, true, Vector3.Zero);
        var all = new BlendedVertices();
        all.AddMesh(Mesh.UnitBox, Matrix4x4.Identity, Tint, false, true, 7);
        inside.Seal();
        all.Seal();
        Assert.True(inside.IsEmpty);
        Assert.Empty(inside.Runs);
        // Without culling all six faces stay: 6 faces of 2 triangles with 3 corners make 36.
        Assert.Equal(36, all.Corners().Length);
    }

    /// <summary>Each draw is (blend, texture); the runs expected are (additive, texture, draws in the run).</summary>
    public static TheoryData<string, (bool, uint)[], (bool, uint, int)[]> Orders => new()
    {
        { "additive draws gather by texture", [(true, 1), (true, 2), (true, 1), (true, 2), (true, 1)], [(true, 1, 3), (true, 2, 2)] },
        { "alpha draws keep their order", [(false, 1), (false, 2), (false, 1)], [(false, 1, 1), (false, 2, 1), (false, 1, 1)] },
        { "alpha draws of one texture share a run", [(false, 1), (false, 1), (false, 1)], [(false, 1, 3)] },
        { "alpha after added light lands over it", [(false, 1), (true, 2), (true, 3), (false, 1), (true, 2)], [(false, 1, 1), (true, 2, 1), (true, 3, 1), (false, 1, 1), (true, 2, 1)] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void draws_go_out_in_runs_of_one_texture_and_blend_mode(string what, (bool, uint)[] draws, (bool, uint, int)[] expected)
    {
        var v = new BlendedVertices();
        Mesh card = GlowLook.Card;
        for (int i = 0; i < draws.Length; i++)
        {
            // Each draw's place tells its triangles apart.
            v.AddMesh(card, Matrix4x4.CreateTranslation(i * 10, 0, 0), Tint, false, draws[i].Item1, draws[i].Item2);
        }
        v.Seal();

        Assert.True(expected.Length == v.Runs.Count, $"{what}: {expected.Length} runs, got {v.Runs.Count}");
        int next = 0;
        for (int r = 0; r < expected.Length; r++)
        {
            BlendedRun run = v.Runs[r];
            Assert.True(run.Start == next, $"{what}: run {r} follows the one before");
            // Expected runs count draws while the real ones count indices, six per card. In the
            // first case the runs hold 18 and 12 indices, starting at 0 and 18.
            Assert.Equal((expected[r].Item1, expected[r].Item2, expected[r].Item3 * 6), (run.Additive, run.Texture, run.Count));
            next += run.Count;
        }
        // The runs must cover the index list to its end, with no gap or overlap.
        Assert.Equal(next, v.Indices.Length);
        Assert.True(draws.Length * 4 == v.Vertices.Length, $"{what}: a card's two triangles share their corners");
        PackedVertex[] corners = v.Corners();

        // Every draw's triangles are there once, in a run of its own blend and texture.
        for (int i = 0; i < draws.Length; i++)
        {
            // Additive draws may be reordered, so each draw is looked for in all runs by its
            // place: the cards stand 10 apart on x, and a corner within 1 belongs to draw i. Six
            // hits mean it is neither lost nor doubled.
            int found = 0;
            foreach (BlendedRun run in v.Runs)
            {
                for (int k = run.Start; k < run.Start + run.Count; k++)
                {
                    if (MathF.Abs(corners[k].Position.X - i * 10) < 1f)
                    {
                        Assert.Equal((draws[i].Item1, draws[i].Item2), (run.Additive, run.Texture));
                        found++;
                    }
                }
            }
            Assert.True(found == 6, $"{what}: draw {i} has its two triangles");
        }

        // Clear must drop the runs as well as the vertices, or old draws would come back after the
        // next fill.
        v.Clear();
        Assert.True(v.IsEmpty);
        Assert.Empty(v.Runs);
    }

    [Fact]
    public void a_ribbon_becomes_two_triangles_between_each_pair_of_points_with_their_colours()
    {
        _ = new HeadlessHost();
        LineRenderer line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new(0, 0, 0), new(1, 0, 0), new(2, 1, 0)]);
        line.StartColor = new Color(1, 0, 0, 1);
        line.EndColor = new Color(0, 0, 1, 0);
        var strip = new BatchVertex[LineStrip.VertexCount(3)];
        int n = LineStrip.Build(line, new Vector3(0, 0, -10), Vector3.UnitZ, false, strip);
        var v = new BlendedVertices();
        v.AddStrip(strip.AsSpan(0, n), true, 5);
        v.Seal();

        PackedVertex[] drawn = v.Corners();
        Assert.Equal(12, drawn.Length);
        Assert.Equal(6, v.Vertices.Length);
        // Points own the vertex pairs 0-1, 2-3 and 4-5. The quad between two neighbouring pairs is
        // cut along one diagonal, such as 0-3, and the middle pair serves both quads, so 12
        // corners need only 6 vertices.
        int[] corners = [0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4];
        for (int i = 0; i < corners.Length; i++)
        {
            BatchVertex s = strip[corners[i]];
            PackedVertex p = drawn[i];
            Assert.Equal(s.Position, p.Position);
            Assert.Equal(s.Uv, p.Uv);
            Assert.True(Vector4.Distance(s.Color, p.Unpacked) < 0.01f, $"corner {i} keeps its colour");
        }

        // Two vertices are a single point of a ribbon. With no second pair there is no triangle to
        // add.
        var single = new BlendedVertices();
        single.AddStrip(strip.AsSpan(0, 2), true, 5);
        single.Seal();
        Assert.True(single.IsEmpty);
    }

    [Theory]
    [InlineData("additive", true)]
    [InlineData("alpha", false)]
    public void a_run_never_spans_more_vertices_than_a_16_bit_index_reaches(string what, bool additive)
    {
        var v = new BlendedVertices();
        // Ten cards more than one run has vertices for, so the draws must spill into a second run
        // even though texture and blend mode never change.
        int cards = BlendedVertices.MaxRunVertices / 4 + 10;
        for (int i = 0; i < cards; i++)
        {
            v.AddMesh(GlowLook.Card, Matrix4x4.CreateTranslation(i, 0, 0), Tint, false, additive, 3);
        }
        v.Seal();

        Assert.True(v.Runs.Count == 2, $"{what}: the cards fill two runs");
        int indices = 0;
        foreach (BlendedRun run in v.Runs)
        {
            Assert.Equal((additive, 3u), (run.Additive, run.Texture));
            int highest = 0;
            for (int k = run.Start; k < run.Start + run.Count; k++)
            {
                highest = Math.Max(highest, v.Indices[k]);
            }
            // Indices count from the run's BaseVertex, not from the start of the buffer. That
            // keeps them small in the second run, and the real vertex is the sum of the two.
            Assert.True(run.BaseVertex + highest < v.Vertices.Length, $"{what}: the run's indices stay inside the vertices");
            Assert.True(highest < BlendedVertices.MaxRunVertices, $"{what}: a 16-bit index reaches every corner");
            indices += run.Count;
        }
        Assert.Equal(cards * 6, indices);
        PackedVertex[] corners = v.Corners();
        for (int i = 0; i < cards; i++)
        {
            // Cards are 1 apart, so 0.51 allows for a corner half a unit from its card's centre. A
            // run with a wrong base vertex would show other cards here.
            Assert.True(MathF.Abs(corners[i * 6].Position.X - i) < 0.51f, $"{what}: card {i} keeps its place");
        }
    }

    [Fact]
    public void vertex_colours_multiply_the_tint_and_colours_pack_red_first()
    {
        var mesh = new Mesh("Tri")
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Uvs = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
            Colors = [new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(0, 0, 1, 0.5f)],
            Indices = [0, 1, 2],
        };
        var v = new BlendedVertices();
        v.AddMesh(mesh, Matrix4x4.Identity, new Vector4(1, 1, 1, 0.5f), true, false, 1);
        // Red is the lowest byte and alpha the highest. The alphas multiply: 1 × 0.5 packs to
        // 0x80, and the third vertex's 0.5 × 0.5 = 0.25 gives 63.75, rounded to 0x40.
        Assert.Equal(0x800000FFu, v.Vertices[0].Color);
        Assert.Equal(0x8000FF00u, v.Vertices[1].Color);
        Assert.Equal(0x40FF0000u, v.Vertices[2].Color);
    }

    public static TheoryData<string, float, float, float> SoftPoints => new()
    {
        { "the middle", 0.5f, 0.5f, 0.5f },
        { "inside the flat middle", 0.56f, 0.44f, 0.5f },
        { "an edge", 0f, 0.5f, 0f },
        { "a corner", 1f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(SoftPoints))]
    public void the_projector_light_is_half_strength_in_the_middle_and_fades_out_to_the_edges(string where, float u, float v, float expected)
    {
        Assert.True(MathF.Abs(BlendedBatch.SoftBox(u, v) - expected) < 1e-4f, $"{where}: {BlendedBatch.SoftBox(u, v)}");
        // Mirroring u or swapping u and v must not change the light, so checks along one axis
        // stand for the other sides too.
        Assert.Equal(BlendedBatch.SoftBox(u, v), BlendedBatch.SoftBox(1f - u, v), 5);
        Assert.Equal(BlendedBatch.SoftBox(u, v), BlendedBatch.SoftBox(v, u), 5);
        float last = 1f;
        for (int i = 0; i <= 20; i++)
        {
            // Walks from the middle to the edge in steps of 0.025, reaching 1 at i = 20. Equal
            // neighbours are allowed because the middle is flat.
            float s = BlendedBatch.SoftBox(0.5f + i / 40f, 0.5f);
            Assert.True(s <= last, "the light never grows towards the edge");
            last = s;
        }
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(0.0015f, true)]
    [InlineData(0.0025f, false)]
    [InlineData(1f, false)]
    public void only_an_alpha_that_rounds_to_no_light_is_left_out(float alpha, bool left)
    {
        // The limit is half a byte step, about 0.00196: 0.0015 × 255 = 0.38 rounds to 0, while
        // 0.0025 × 255 = 0.64 rounds to 1. Negative alphas count as 0.
        Assert.Equal(left, BlendedBatch.Invisible(alpha));
        // The top byte of the packed colour is its alpha. Both answers must agree, or a draw that
        // still gives light would be skipped.
        Assert.Equal(left, (PackedVertex.Pack(new Vector4(1, 1, 1, alpha)) >> 24) == 0);
    }

    [Fact]
    public void projectors_are_batched_but_other_boxes_and_projectors_without_normals_are_not()
    {
        _ = new HeadlessHost();
        Renderer projector = ProjectorController.CreateTemplate().Instantiate().GetComponent<ProjectorController>()!.projectorMeshRenderer!;
        Assert.True(BlendedBatch.Takes(projector));
        Assert.True(SceneRenderer.IsAdditive(projector.Material!));

        Renderer box = new SceneObject("Box").AddComponent<Renderer>();
        box.Mesh = Mesh.UnitBox;
        box.Material = new Material("Unlit") { Transparent = true };
        Assert.False(BlendedBatch.Takes(box));

        Renderer bare = new SceneObject("Bare").AddComponent<Renderer>();
        bare.Mesh = new Mesh("NoNormals") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 2] };
        // This is the material of the projector accepted above, so the refusal comes from the
        // mesh, which has no normals.
        bare.Material = projector.Material;
        Assert.False(BlendedBatch.Takes(bare));
    }
}
