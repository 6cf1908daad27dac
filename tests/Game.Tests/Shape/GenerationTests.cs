/*
 * Checks what the shape generator produces: which cubelets exist, in what order and place, which
 * faces are valid, and how the face slots link into a neighbour graph. Most tests call
 * ShapeKit.Host first, build a shape and inspect the returned CubeData immediately; no frame is
 * run, so everything seen here comes from generation alone. Colour balancing, timing and error
 * cases are read from captured log messages, which makes the wording of those messages part of the
 * contract. The graph is also compared with a slow pairwise scan written at the end of the class,
 * which acts as an independent reference.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Physics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Shape;

public sealed class GenerationTests
{
    /// <summary>
    /// Columns are the size, the filled sphere, the hollow sphere and the hollow cube. From size 2
    /// up the last equals n³ − (n − 2)³: for 4 that is 64 − 8 = 56. The sphere columns have no such
    /// simple check, so a change in the rule that decides which cubelets belong shows up here. A
    /// sphere of size 2 has no cubelets at all.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 0, 0, 8)]
    [InlineData(3, 7, 7, 26)]
    [InlineData(4, 8, 8, 56)]
    [InlineData(5, 33, 32, 98)]
    [InlineData(6, 56, 56, 152)]
    [InlineData(7, 123, 104, 218)]
    [InlineData(8, 160, 128, 296)]
    [InlineData(9, 257, 200, 386)]
    [InlineData(10, 360, 272, 488)]
    [InlineData(11, 515, 344, 602)]
    [InlineData(12, 672, 416, 728)]
    [InlineData(13, 925, 536, 866)]
    [InlineData(14, 1088, 608, 1016)]
    [InlineData(15, 1419, 728, 1178)]
    [InlineData(16, 1736, 872, 1352)]
    [InlineData(17, 2109, 992, 1538)]
    [InlineData(18, 2512, 1112, 1736)]
    [InlineData(19, 3071, 1304, 1946)]
    [InlineData(20, 3544, 1448, 2168)]
    public void Spheres_and_hollow_cubes_have_the_reference_cubelet_counts(int n, int filledSphere, int hollowSphere, int hollowCube)
    {
        ShapeKit.Host();
        Assert.Equal(filledSphere, ShapeKit.Sphere(n, hollow: false).Cubelets.Count);
        Assert.Equal(hollowSphere, ShapeKit.Sphere(n, hollow: true).Cubelets.Count);
        Assert.Equal(hollowCube, ShapeKit.Cube(n, hollow: true).Cubelets.Count);
    }

    /// <summary>
    /// Hollowing removes only cubelets that show no face, so the face count must not depend on it.
    /// For n = 3 both variants have 54 faces, while the filled cube has 27 cubelets.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_cube_shows_six_n_squared_faces_whether_hollow_or_filled(int n)
    {
        ShapeKit.Host();
        CubeData hollow = ShapeKit.Cube(n, hollow: true);
        CubeData filled = ShapeKit.Cube(n, hollow: false);

        Assert.Equal(6 * n * n, hollow.Facelets.Count);
        Assert.Equal(6 * n * n, filled.Facelets.Count);
        Assert.Equal(n * n * n, filled.Cubelets.Count);
    }

    /// <summary>
    /// The centre cubelet still owns facelets, but all are invalid, and so none enters the shape's
    /// list, which stays at 6 × 9 = 54.
    /// </summary>
    [Fact]
    public void The_centre_of_a_filled_three_cube_has_no_valid_face()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3, hollow: false);

        Cubelet centre = data.Cubelets.Single(c => c.logicalPosition == new Vector3Int(1, 1, 1));
        Assert.Empty(centre.validFaces);
        Assert.All(centre.AllFacelets, f => Assert.False(f.IsValid));
        Assert.Equal(54, data.Facelets.Count);
    }

    /// <summary>
    /// The list order carries meaning, as facelets and graph keys follow it. With k changing
    /// fastest, a full 2×2×2 cube puts (i, j, k) at index 4i + 2j + k, so (1, 0, 1) is number 5.
    /// </summary>
    [Fact]
    public void Cubelets_are_created_i_then_j_then_k_and_named_after_their_position()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(2);

        Vector3Int[] expected =
        [
            new(0, 0, 0), new(0, 0, 1), new(0, 1, 0), new(0, 1, 1),
            new(1, 0, 0), new(1, 0, 1), new(1, 1, 0), new(1, 1, 1),
        ];
        Assert.Equal(expected, data.Cubelets.Select(c => c.logicalPosition));
        Assert.Equal("Cubelet_0_0_0", data.Cubelets[0].Name);
        Assert.Equal("Cubelet_1_0_1", data.Cubelets[5].Name);
        // The layout is centred on the parent: two cubelets spaced 1.05 apart sit at −0.525 and
        // +0.525.
        Assert.Equal(-0.525f, data.Cubelets[0].Transform.LocalPosition.X, 5);
        Assert.Equal(data.Cubelets.Select(c => c.Transform.LocalPosition), data.ValidLocalPositions);
    }

    /// <summary>
    /// A brick one cubelet thick has no interior, so hollowing finds nothing to remove and both
    /// variants keep 4 × 2 × 1 = 8.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_four_by_two_by_one_brick_has_eight_cubelets_all_on_the_boundary(bool hollow)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Brick(4, 2, 1, hollow);

        Assert.Equal(8, data.Cubelets.Count);
        Assert.All(data.Cubelets, c => Assert.NotEmpty(c.validFaces));
    }

    [Fact]
    public void Facelets_list_each_cubelet_valid_faces_in_direction_order()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);

        Cubelet corner = data.Cubelets[0];
        // The corner at (0, 0, 0) is open on its three negative sides, and they must come out in
        // this fixed order.
        Assert.Equal([Vector3Int.Left, Vector3Int.Down, Vector3Int.Back], corner.validFaces.Select(f => f.logicalPosition));
        Assert.Equal(data.Cubelets.SelectMany(c => c.validFaces), data.Facelets);
        // Both comparisons are sequence comparisons, so the graph has to keep its keys in the
        // order of the facelet list and not merely contain the same slots.
        Assert.Equal(data.Facelets.Select(CubeData.SlotOf), data.LogicalFaceletGraph.Keys);
    }

    [Fact]
    public void The_slot_at_the_corners_left_face_has_its_four_neighbours_in_list_order()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);

        List<FaceletKey> neighbours = data.LogicalFaceletGraph[ShapeKit.Key(0, 0, 0, Vector3Int.Left)];

        // The first two neighbours lie around the edges of the same cubelet, the other two are
        // Left faces of adjacent cubelets. They follow the facelet list, which reaches (0, 0, 1)
        // before (0, 1, 0).
        Assert.Equal(
            [
                ShapeKit.Key(0, 0, 0, Vector3Int.Down),
                ShapeKit.Key(0, 0, 0, Vector3Int.Back),
                ShapeKit.Key(0, 0, 1, Vector3Int.Left),
                ShapeKit.Key(0, 1, 0, Vector3Int.Left),
            ],
            neighbours);
    }

    /// <summary>
    /// On a cube each square face borders exactly one other across each of its four sides, also
    /// around the cube's edges. Links must go both ways, or a walk over the graph would depend on
    /// where it starts.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Every_slot_of_a_cube_has_four_neighbours_and_links_go_both_ways(int n, bool hollow)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(n, hollow);

        foreach ((FaceletKey key, List<FaceletKey> links) in data.LogicalFaceletGraph)
        {
            Assert.Equal(4, links.Count);
            Assert.All(links, other => Assert.Contains(key, data.LogicalFaceletGraph[other]));
        }
    }

    [Theory]
    [InlineData("cube4")]
    [InlineData("cube3full")]
    [InlineData("brick432")]
    [InlineData("sphere5")]
    [InlineData("sphere7")]
    public void The_indexed_graph_equals_a_pairwise_scan_of_all_faces(string shape)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Named(shape);

        // The reference scan compares all pairs, which is affordable for these small shapes. Links
        // are compared as ordered lists, so a faster lookup that finds the right neighbours in
        // another order still fails.
        OrderedDictionary<FaceletKey, List<FaceletKey>> expected = PairwiseGraph(data.Facelets);

        Assert.Equal(expected.Keys, data.LogicalFaceletGraph.Keys);
        foreach ((FaceletKey key, List<FaceletKey> links) in expected)
        {
            Assert.Equal(links, data.LogicalFaceletGraph[key]);
        }
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(7, true)]
    [InlineData(8, true)]
    public void A_sphere_surface_is_one_connected_graph_with_links_both_ways(int n, bool hollow)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Sphere(n, hollow);
        IReadOnlyDictionary<FaceletKey, List<FaceletKey>> graph = data.LogicalFaceletGraph;
        FaceletKey first = CubeData.SlotOf(data.Facelets[0]);

        // Adds up the ring sizes of a wave spreading from the first slot. The sum matches the
        // facelet count when the wave reaches the whole surface; a separate island of faces would
        // make it smaller.
        int reached = CubeData.GetWaveLayer(first, graph).Sum(ring => ring.Count);

        Assert.Equal(data.Facelets.Count, reached);
        foreach ((FaceletKey key, List<FaceletKey> links) in graph)
        {
            // Unlike on a cube, the number of neighbours is not fixed at four here, so only their
            // presence and symmetry are required.
            Assert.NotEmpty(links);
            Assert.All(links, other => Assert.Contains(key, graph[other]));
        }
    }

    /// <summary>
    /// Colours are dealt out evenly before the flush changes any. Ten faces over four colours, for
    /// instance, would have to split as 3, 3, 2, 2.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 1)]
    [InlineData(4, 5, 2)]
    [InlineData(5, 6, 3)]
    public void Colour_usage_before_the_flush_differs_by_at_most_one(int n, int colors, int seed)
    {
        ShapeKit.Host();
        // The usage figures are only available as log messages, so the sink has to be in place
        // before the shape is generated.
        using var log = new CapturingLogSink();
        ShapeKit.Generator(new Vector3Int(n, n, n), palette: ShapeKit.Palette(colors), seed: seed).GenerateSphere(hollow: true);

        var usage = log.Infos
            .Select(m => Regex.Match(m, @"^Color usage #(\d+) \(.*\) is (\d+)$"))
            .Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[2].Value))
            .ToList();
        // Checked first because a missing message would leave a colour out of the spread below,
        // and with no messages at all Max would throw.
        Assert.Equal(colors, usage.Count);
        Assert.True(usage.Max() - usage.Min() <= 1, string.Join(", ", usage));
    }

    [Fact]
    public void Generation_logs_the_time_of_each_step()
    {
        ShapeKit.Host();
        using var log = new CapturingLogSink();
        ShapeKit.Cube(3);
        ShapeKit.Sphere(3, hollow: true);

        string[] infos = log.Infos.ToArray();
        // The patterns accept any number of milliseconds but are anchored at both ends, so extra
        // text in a message breaks the match. A cube and a sphere are both built because each logs
        // its own build step.
        Assert.Contains(infos, m => Regex.IsMatch(m, @"^BuildCube took \d+ ms$"));
        Assert.Contains(infos, m => Regex.IsMatch(m, @"^BuildSphere took \d+ ms$"));
        Assert.Contains(infos, m => Regex.IsMatch(m, @"^SetupCubeletFaces took \d+ ms$"));
        Assert.Contains(infos, m => Regex.IsMatch(m, @"^BuildFaceGraph took \d+ ms$"));
        Assert.Contains(infos, m => Regex.IsMatch(m, @"^FlushGroup took \d+ ms \(with \d+ passes\)$"));
    }

    /// <summary>
    /// Covers zero and negative sizes, plus size 2 for the sphere, which is positive yet contains
    /// no cubelets. All of them must give a usable empty shape rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("cube", 0)]
    [InlineData("cube", -3)]
    [InlineData("sphere", 0)]
    [InlineData("sphere", -1)]
    [InlineData("sphere", 2)]
    [InlineData("brick", 0)]
    [InlineData("brick", -2)]
    public void Sizes_that_give_no_cubelets_build_an_empty_shape_with_a_warning(string kind, int n)
    {
        ShapeKit.Host();
        using var log = new CapturingLogSink();
        CubeGenerator generator = ShapeKit.Generator(new Vector3Int(n, n, n));

        CubeData data = kind switch
        {
            "cube" => generator.GenerateCube(true),
            "sphere" => generator.GenerateSphere(true),
            _ => generator.GenerateIrregular(true),
        };

        Assert.Empty(data.Cubelets);
        Assert.Empty(data.Facelets);
        Assert.Empty(data.LogicalFaceletGraph);
        Assert.Empty(data.ValidMoves);
        // Even with nothing to flush, the flush counts one pass.
        Assert.Contains(log.Infos, m => Regex.IsMatch(m, @"^FlushGroup took \d+ ms \(with 1 passes\)$"));
        Assert.Contains(log.Warnings, m => m.StartsWith("The shape has no cubelets", StringComparison.Ordinal));
        // An empty shape has no valid moves, so asking for a random one throws. Callers that may
        // hold such a shape need to look at ValidMoves first.
        Assert.Throws<KeyNotFoundException>(() => data.GetRandomMove());
    }

    [Fact]
    public void A_missing_palette_leaves_every_face_uncoloured_with_an_error_and_no_crash()
    {
        ShapeKit.Host();
        using var log = new CapturingLogSink();
        var parent = new SceneObject("Shape");
        // Built directly instead of through ShapeKit so that null can be passed for the palette.
        var generator = new CubeGenerator(new CubeletTemplate().ToObjectTemplate(), parent, 1.05f, new Vector3Int(2, 2, 2), 3,
            null, null, false);

        CubeData data = generator.GenerateCube(true);

        Assert.Equal(8, data.Cubelets.Count);
        // The cubelets are still created, but their faces are not registered without colours, so
        // the facelet list is empty although all eight cubelets exist.
        Assert.Empty(data.Facelets);
        Assert.Contains("palette color not found in Cubelet Cubelet_0_0_0 !", log.Errors);
    }

    [Fact]
    public void The_cubelet_template_has_a_tagged_box_six_facelets_and_a_shared_material()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(2);
        Cubelet a = data.Cubelets[0];
        Cubelet b = data.Cubelets[1];

        Assert.Equal("Cubelet", a.SceneObject.Tag);
        Assert.Same(Mesh.UnitBox, a.cubeRenderer!.Mesh);
        // Same, not merely equal: cubelets share one material instance, so changing that material
        // affects them all, and per-cubelet values belong in the renderer's block.
        Assert.Same(a.cubeRenderer.Material, b.cubeRenderer!.Material);
        Assert.Equal("Cubelet", a.cubeRenderer.Material!.ShaderName);
        BoxCollider collider = a.GetComponent<BoxCollider>()!;
        // The collider is as wide as the spacing between cubelets, which leaves no gap between the
        // boxes of neighbours.
        Assert.Equal(new Vector3(1.05f), collider.Size);
        Assert.Equal(6, a.AllFacelets.Count());
        foreach (Facelet f in a.AllFacelets)
        {
            Vector3Int normal = FaceDirections.ToDirection(f.faceType);
            // Each facelet sits half a unit from the centre along its normal, in the middle of a
            // side of the unit box. The pairwise scan below measures distances between these
            // points.
            Assert.Equal((Vector3)normal * 0.5f, f.Transform.LocalPosition);
            Assert.Same(a, f.parentCubelet);
        }
        Assert.Equal(Vector3Int.Forward, a.faceFront!.logicalPosition);
        Assert.Equal(Vector3Int.Up, a.faceTop!.logicalPosition);
    }

    [Fact]
    public void The_generator_resets_its_parent_and_one_generator_builds_several_shapes()
    {
        ShapeKit.Host();
        CubeGenerator generator = ShapeKit.Generator(new Vector3Int(3, 3, 3));
        CubeData first = generator.GenerateCube(true);
        CubeData second = generator.GenerateSphere(false);

        Assert.Equal(Quaternion.Identity, first.Parent.Transform.LocalRotation);
        Assert.Equal(26, first.Cubelets.Count);
        Assert.Equal(7, second.Cubelets.Count);
        // The generator's own layout describes its latest shape only: 7, not 26 or the sum of
        // both. The CubeData returned earlier keeps its 26 cubelets.
        Assert.Equal(7, generator.LogicalCubeletsLayoutAtInit.Count);
        Assert.True(second.CanClip);
        Assert.False(first.CanClip);
        Assert.Equal(6.15f, first.Bounds.Size.X, 4);
    }

    /// <summary>The slot graph as a plain scan over every ordered pair of faces.</summary>
    private static OrderedDictionary<FaceletKey, List<FaceletKey>> PairwiseGraph(IReadOnlyList<Facelet> facelets)
    {
        var graph = new OrderedDictionary<FaceletKey, List<FaceletKey>>();
        foreach (Facelet a in facelets)
        {
            var links = new List<FaceletKey>();
            graph[CubeData.SlotOf(a)] = links;
            // Adds the two local positions to get the face centre in the shape's space, which
            // holds while the cubelets are unrotated, as they are right after generation.
            Vector3 ca = a.parentCubelet!.Transform.LocalPosition + a.Transform.LocalPosition;
            foreach (Facelet b in facelets)
            {
                if (ReferenceEquals(a, b))
                {
                    continue;
                }
                Vector3 cb = b.parentCubelet!.Transform.LocalPosition + b.Transform.LocalPosition;
                // The limit lies just above the 1.05 spacing. Side-by-side coplanar faces are 1.05
                // apart and pass, perpendicular faces of one cubelet are about 0.71 apart and
                // pass, while diagonal coplanar faces are about 1.48 apart and drop out.
                if ((ca - cb).Length() > 1.1f)
                {
                    continue;
                }
                float dot = Vector3.Dot(a.logicalPosition, b.logicalPosition);
                // Distance alone is not enough. Opposite faces of one cubelet are only 1.0 apart,
                // so within a cubelet the normals must be perpendicular. Between cubelets, faces
                // with equal or perpendicular normals are linked, which includes inner corners,
                // but faces looking towards each other across a gap are not.
                bool linked = ReferenceEquals(a.parentCubelet, b.parentCubelet) ? MathF.Abs(dot) < 0.1f : dot >= -0.1f;
                if (linked)
                {
                    links.Add(CubeData.SlotOf(b));
                }
            }
        }
        return graph;
    }
}
