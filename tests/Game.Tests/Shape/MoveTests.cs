/*
 * Covers the moves a shape offers and what applying one does to the current map, the facelets and
 * their cubelets, with further tests for bounds and symmetry angles. A turn is named by axis,
 * angle and slice, looked up in the move list built with the shape, and then applied through that
 * move's map from old slots to new ones. Several tests apply series of random turns and compare
 * the arrangement with its starting state or with a second shape. AssertEverySlotHoldsOneFacelet
 * is the shared check that an arrangement is still whole after a turn.
 */
using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Shape;

public sealed class MoveTests
{
    /// <summary>
    /// A slice with a square cross-section gives three moves (90, -90 and 180), one with a
    /// rectangular cross-section only the half turn. The 3x2x2 brick has three square slices along
    /// x, and two rectangular ones along each of y and z: 9 + 2 + 2 = 13.
    /// </summary>
    [Theory]
    [InlineData("cube3", 27)]
    [InlineData("cube2", 18)]
    [InlineData("brick322", 13)]
    [InlineData("brick421", 7)]
    [InlineData("sphere5", 45)]
    [InlineData("sphere7", 63)]
    public void Shapes_have_the_reference_number_of_moves(string shape, int moves)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Named(shape);

        Assert.Equal(moves, data.ValidMoves.Count);
        // An equal count in the map shows that no two moves share a key, which would make one of
        // them impossible to look up.
        Assert.Equal(moves, data.MoveMap.Count);
    }

    [Fact]
    public void A_flat_brick_only_turns_by_half_turns()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Brick(4, 2, 1, hollow: false);

        // With sides 4, 2 and 1 no cross-section is square, so a quarter turn would not bring any
        // slice back onto its own cells.
        Assert.All(data.ValidMoves, m => Assert.Equal(180f, m.Angle));
    }

    [Fact]
    public void Three_cube_moves_come_per_axis_then_slice_then_plus_minus_and_half_turn()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);

        var expected = new List<(Vector3, float, int)>();
        foreach (Vector3 axis in new[] { Directions.Right, Directions.Up, Directions.Forward })
        {
            for (int slice = 0; slice < 3; slice++)
            {
                expected.Add((axis, 90f, slice));
                expected.Add((axis, -90f, slice));
                expected.Add((axis, 180f, slice));
            }
        }
        // The order is part of the contract here, since a random move is picked by its index in
        // this list.
        Assert.Equal(expected, data.ValidMoves.Select(m => (m.Axis, m.Angle, m.SliceCoordinate)));
        // The pivot is the middle of slice 0 in logical coordinates: x is 0, and y and z lie
        // halfway between 0 and 2.
        Assert.Equal(new Vector3(0, 1, 1), data.ValidMoves[0].Pivot);
    }

    [Fact]
    public void Sphere_slices_come_in_the_order_the_cubelet_list_first_reaches_them()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Sphere(5, hollow: false);

        var upSlices = data.ValidMoves.Where(m => m.Axis == Directions.Up).Select(m => m.SliceCoordinate).Distinct();
        // The middle slice comes first, so sphere slices must not be assumed to ascend as those of
        // a cube do.
        Assert.Equal([2, 1, 3, 0, 4], upSlices);
        Assert.All(data.ValidMoves.GroupBy(m => (m.Axis, m.SliceCoordinate)), g => Assert.Equal(3, g.Count()));
    }

    [Fact]
    public void A_quarter_turn_of_the_left_slice_sends_the_corner_bottom_to_the_top_back()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);

        CubeData.Move move = data.GetMoveFromRotationAngle(Directions.Right, 90f, 0);

        // Measured from the slice centre (1, 1) in y and z, the corner is at (-1, -1). A quarter
        // turn takes it to (1, -1), which is y = 2, z = 0, and turns the direction down into back.
        Assert.Equal(ShapeKit.Key(0, 2, 0, Vector3Int.Back), move.OldToNewLogicalMap[ShapeKit.Key(0, 0, 0, Vector3Int.Down)]);
        // Nine facelets on the left side plus three on each of the four sides around it: 9 + 12 =
        // 21.
        Assert.Equal(21, move.OldToNewLogicalMap.Count);
    }

    [Fact]
    public void Applying_a_turn_moves_the_facelet_and_its_cubelet_to_the_new_slot()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        Facelet f = data.CurrentFaceletMap[ShapeKit.Key(0, 0, 0, Vector3Int.Down)];
        IReadOnlyDictionary<FaceletKey, Facelet> before = data.CurrentFaceletMap;

        data.UpdateCurrentLogicalPositions(Directions.Right, 90f, 0);

        Assert.Same(f, data.CurrentFaceletMap[ShapeKit.Key(0, 2, 0, Vector3Int.Back)]);
        // A slot is split between two objects: the cubelet holds the grid position and the facelet
        // holds the direction it faces. A turn has to update both.
        Assert.Equal(new Vector3Int(0, 2, 0), f.parentCubelet!.logicalPosition);
        Assert.Equal(Vector3Int.Back, f.logicalPosition);
        // The turn puts a new map in place rather than editing the old one, so a caller holding
        // the earlier map still sees the arrangement from before the turn.
        Assert.NotSame(before, data.CurrentFaceletMap);
        Assert.Same(f, before[ShapeKit.Key(0, 0, 0, Vector3Int.Down)]);
        // Moved facelets first, in the move's order; the rest keep their previous order.
        CubeData.Move move = data.ValidMoves[0];
        Assert.Equal(move.OldToNewLogicalMap.Values, data.CurrentFaceletMap.Keys.Take(move.OldToNewLogicalMap.Count));
        Assert.Equal(before.Keys.Where(k => !move.OldToNewLogicalMap.ContainsKey(k)),
            data.CurrentFaceletMap.Keys.Skip(move.OldToNewLogicalMap.Count));
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    public void A_shape_refilling_its_arrangements_ends_every_turn_where_a_shape_making_new_ones_does(int size, int seed)
    {
        ShapeKit.Host();
        CubeData fresh = ShapeKit.Cube(size, seed: seed);
        CubeData reused = ShapeKit.Cube(size, seed: seed);
        // Both shapes start with the same seed and get the same turns, so this switch is the only
        // intended difference between them.
        reused.ReuseArrangements = true;
        var random = new Random(seed);
        IReadOnlyDictionary<FaceletKey, Facelet> twoBefore = reused.CurrentFaceletMap;
        for (int turn = 0; turn < 12; turn++)
        {
            CubeData.Move move = fresh.ValidMoves[random.Next(fresh.ValidMoves.Count)];
            IReadOnlyDictionary<FaceletKey, Facelet> before = reused.CurrentFaceletMap;
            fresh.UpdateCurrentLogicalPositions(move.Axis, move.Angle, move.SliceCoordinate);
            reused.UpdateCurrentLogicalPositions(move.Axis, move.Angle, move.SliceCoordinate);

            // Same slots in the same order, each holding the facelet of the same index.
            Assert.Equal(fresh.CurrentFaceletMap.Keys, reused.CurrentFaceletMap.Keys);
            Assert.Equal(fresh.CurrentFaceletMap.Values.Select(Index(fresh)), reused.CurrentFaceletMap.Values.Select(Index(reused)));
            Assert.Equal(fresh.FindMatchingGroups(fresh.CurrentFaceletMap).Select(g => g.Select(Index(fresh))),
                reused.FindMatchingGroups(reused.CurrentFaceletMap).Select(g => g.Select(Index(reused))));
            // The map before stays as it was for one turn; the one before that is the map refilled.
            Assert.NotSame(before, reused.CurrentFaceletMap);
            // On the first turn there is no older map to refill. From the second turn on two maps
            // alternate, so a caller may rely on a held map for one further turn only.
            if (turn > 0)
            {
                Assert.Same(twoBefore, reused.CurrentFaceletMap);
            }
            twoBefore = before;
        }

        // The two shapes hold different Facelet objects, so facelets are compared by their
        // position in each shape's own list.
        static Func<Facelet, int> Index(CubeData data) => f => data.Facelets.ToList().IndexOf(f);
    }

    /// <summary>
    /// Rounding comes first: -179.6 becomes -180, which is then read as 180, the only half turn in
    /// the move list.
    /// </summary>
    [Theory]
    [InlineData(-180.3f, 180f)]
    [InlineData(-179.6f, 180f)]
    [InlineData(89.6f, 90f)]
    [InlineData(-90.4f, -90f)]
    public void A_turn_angle_is_rounded_and_minus_half_turn_reads_as_half_turn(float angle, float moveAngle)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);

        CubeData.Move move = data.GetMoveFromRotationAngle(Directions.Right, angle, 1);

        Assert.Equal((Directions.Right, moveAngle, 1), (move.Axis, move.Angle, move.SliceCoordinate));
    }

    /// <summary>
    /// The lookup does not convert equivalent turns: 270 is not taken as -90, nor a negative axis
    /// as the opposite turn about the positive one. Slice 3 lies just past the last slice of a
    /// three-cube, and the last row has no axis.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 270f, 1, "Move not found for axis (1, 0, 0) and angle 270 and slice coord 1")]
    [InlineData(-1, 0, 0, 90f, 1, "Move not found for axis (-1, 0, 0) and angle 90 and slice coord 1")]
    [InlineData(0, 1, 0, 90f, 3, "Move not found for axis (0, 1, 0) and angle 90 and slice coord 3")]
    [InlineData(0, 0, 0, 90f, 0, "Move not found for axis (0, 0, 0) and angle 90 and slice coord 0")]
    public void A_turn_without_a_move_warns_throws_and_changes_nothing(float x, float y, float z, float angle, int slice, string message)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        IReadOnlyDictionary<FaceletKey, Facelet> before = data.CurrentFaceletMap;
        var positions = data.Facelets.Select(f => (f.logicalPosition, f.parentCubelet!.logicalPosition)).ToList();
        using var log = new CapturingLogSink();

        var thrown = Assert.Throws<KeyNotFoundException>(() => data.UpdateCurrentLogicalPositions(new Vector3(x, y, z), angle, slice));

        Assert.Equal(message, thrown.Message);
        Assert.Equal(1, log.Count(LogLevel.Warning, message));
        // The same map object and unchanged positions show that the lookup fails before anything
        // has been moved.
        Assert.Same(before, data.CurrentFaceletMap);
        Assert.Equal(positions, data.Facelets.Select(f => (f.logicalPosition, f.parentCubelet!.logicalPosition)));
    }

    [Theory]
    [InlineData("cube3", 1)]
    [InlineData("cube4", 2)]
    [InlineData("cube3full", 3)]
    [InlineData("brick322", 4)]
    [InlineData("brick432", 5)]
    [InlineData("sphere5", 6)]
    [InlineData("sphere6", 7)]
    public void Random_moves_then_their_inverses_restore_every_slot_and_position(string shape, int seed)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Named(shape);
        var original = data.CurrentFaceletMap.ToList();
        var positions = data.Facelets.Select(f => (f.logicalPosition, f.parentCubelet!.logicalPosition)).ToList();
        var cubeletPositions = data.Cubelets.Select(c => c.logicalPosition).ToList();
        var rng = new SeededRandom(seed);
        var applied = new List<CubeData.Move>();

        for (int i = 0; i < 40; i++)
        {
            CubeData.Move move = data.ValidMoves[rng.Range(0, data.ValidMoves.Count)];
            data.UpdateCurrentLogicalPositions(move.Axis, move.Angle, move.SliceCoordinate);
            applied.Add(move);
            AssertEverySlotHoldsOneFacelet(data);
        }
        // Turns do not commute in general, so they are undone from last to first.
        applied.Reverse();
        foreach (CubeData.Move move in applied)
        {
            // A half turn undoes itself, and the negated angle -180 is read as 180, so it needs no
            // special case.
            data.UpdateCurrentLogicalPositions(move.Axis, -move.Angle, move.SliceCoordinate);
        }

        // Sets are compared because each turn puts the moved slots first in the map, which leaves
        // its order changed even when the arrangement is restored.
        Assert.Equal(original.ToHashSet(), data.CurrentFaceletMap.ToHashSet());
        Assert.Equal(positions, data.Facelets.Select(f => (f.logicalPosition, f.parentCubelet!.logicalPosition)));
        Assert.Equal(cubeletPositions, data.Cubelets.Select(c => c.logicalPosition));
    }

    [Fact]
    public void Two_half_turns_of_a_slice_restore_the_arrangement()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(4);
        var original = data.CurrentFaceletMap.ToHashSet();

        data.UpdateCurrentLogicalPositions(Directions.Up, 180f, 2);
        // Guards against a half turn that does nothing, which would pass the final check as well.
        Assert.NotEqual(original, data.CurrentFaceletMap.ToHashSet());
        data.UpdateCurrentLogicalPositions(Directions.Up, 180f, 2);

        Assert.Equal(original, data.CurrentFaceletMap.ToHashSet());
    }

    [Fact]
    public void A_moved_slot_missing_from_the_current_map_is_reported_and_the_rest_of_the_turn_applies()
    {
        ShapeKit.Host();
        CubeData full = ShapeKit.Cube(3);
        FaceletKey missing = CubeData.SlotOf(full.Facelets[0]);
        // The new shape lacks one facelet of the full cube, so the turn below meets a slot in its
        // move that the current map does not hold.
        var facelets = full.Facelets.Skip(1).ToList();
        var graph = new OrderedDictionary<FaceletKey, List<FaceletKey>>();
        var data = new CubeData(3, 1.05f, 3, false, full.Parent, full.Palette, full.Cubelets.ToList(), facelets,
            full.ValidLocalPositions.ToList(), graph);
        Facelet down = data.CurrentFaceletMap[ShapeKit.Key(0, 0, 0, Vector3Int.Down)];
        using var log = new CapturingLogSink();

        data.UpdateCurrentLogicalPositions(Directions.Right, 90f, 0);

        Assert.Contains($"Old facelet key {missing} not found in _currentFaceletMap", log.Warnings);
        Assert.Same(down, data.CurrentFaceletMap[ShapeKit.Key(0, 2, 0, Vector3Int.Back)]);
        // 54 slots less the missing one. The gap moves with the turn and is not filled or made
        // larger.
        Assert.Equal(53, data.CurrentFaceletMap.Count);
    }

    [Fact]
    public void A_random_move_is_the_drawn_entry_of_the_move_list()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        // 26 is the last index of the 27 moves, so the end of the list is shown to be reachable.
        data.Random = new ScriptedRandom().Ints(4, 26);

        Assert.Equal(data.ValidMoves[4], data.GetRandomMove());
        Assert.Equal(data.ValidMoves[26], data.GetRandomMove());
    }

    [Fact]
    public void A_shape_without_moves_has_no_random_move()
    {
        ShapeKit.Host();
        // A cube of size 0 has no cubelets and therefore no slice to turn.
        CubeData data = ShapeKit.Cube(0);

        var thrown = Assert.Throws<KeyNotFoundException>(() => data.GetRandomMove());
        Assert.Equal("Valid Move List is empty in cube data!", thrown.Message);
    }

    [Fact]
    public void Bounds_wrap_the_drawn_cubelets_and_follow_the_shape_rotation()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);

        data.UpdateBounds();
        Assert.Equal(Vector3.Zero, data.Bounds.Center);
        // Two gaps of 1.05 between the cubelet centres plus one cubelet of width 1 make 3.1.
        Assert.Equal(3.1f, data.Bounds.Size.X, 4);

        data.Parent.Transform.LocalRotation = Geometry.AngleAxis(45f, Directions.Up);
        data.UpdateBounds();
        // Turned by 45 degrees the width grows to the diagonal, 3.1 times the square root of 2, or
        // about 4.38. The height along the turning axis stays the same.
        Assert.True(data.Bounds.Size.X > 4f);
        Assert.Equal(3.1f, data.Bounds.Size.Y, 4);
    }

    [Fact]
    public void A_cubelet_without_renderer_counts_as_an_empty_box_at_the_origin()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(1);
        // The only cubelet loses its renderer, so no other box can hide what it adds to the
        // bounds.
        data.Cubelets[0].cubeRenderer = null;
        using var log = new CapturingLogSink();

        data.UpdateBounds();

        Assert.Contains("cubeRenderer not found in cube of Cubelet Cubelet_0_0_0 !", log.Errors);
        Assert.Equal(Vector3.Zero, data.Bounds.Size);
    }

    /// <summary>
    /// The expected value is the smallest turn that brings the section onto itself. The ell shape
    /// has none below a full circle, so it gives 360.
    /// </summary>
    [Theory]
    [InlineData("single", 90f)]
    [InlineData("square", 90f)]
    [InlineData("rectangle", 180f)]
    [InlineData("ell", 360f)]
    public void The_smallest_symmetric_angle_follows_the_cross_section(string section, float expected)
    {
        ShapeKit.Host();
        (int, int)[] cells = section switch
        {
            "single" => [(0, 0)],
            "square" => [(0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1), (0, 2), (1, 2), (2, 2)],
            "rectangle" => [(0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1)],
            _ => [(0, 0), (1, 0), (0, 1)],
        };
        var parent = new SceneObject("Slice");
        ObjectTemplate template = new CubeletTemplate().ToObjectTemplate();
        // One slice perpendicular to each axis, laid out in that axis' plane.
        var perAxis = new List<(Vector3 Axis, List<Cubelet> Cubelets)>
        {
            (Directions.Forward, Place(template, parent, cells, (a, b) => new Vector3(a, b, 0))),
            (Directions.Up, Place(template, parent, cells, (a, b) => new Vector3(a, 0, b))),
            (Directions.Right, Place(template, parent, cells, (a, b) => new Vector3(0, a, b))),
        };

        foreach ((Vector3 axis, List<Cubelet> cubelets) in perAxis)
        {
            Assert.Equal(expected, CubeData.FindMinSymmetricAngle(cubelets, axis));
        }
    }

    private static List<Cubelet> Place(ObjectTemplate template, SceneObject parent, (int, int)[] cells, Func<float, float, Vector3> at)
    {
        var list = new List<Cubelet>();
        foreach ((int a, int b) in cells)
        {
            SceneObject obj = SceneObject.Instantiate(template, parent.Transform);
            // The extra offset keeps the slice away from the parent's origin, so the symmetry has
            // to be found around the slice's own centre. The 1.05 spreads the cells with gaps
            // between them.
            obj.Transform.LocalPosition = at(a * 1.05f, b * 1.05f) + new Vector3(0.3f, -0.2f, 0.1f);
            list.Add(obj.GetComponent<Cubelet>()!);
        }
        return list;
    }

    /// <summary>
    /// Equal counts, equal key sets and distinct values together mean one facelet per slot of the
    /// graph, with none lost or doubled.
    /// </summary>
    internal static void AssertEverySlotHoldsOneFacelet(CubeData data)
    {
        Assert.Equal(data.Facelets.Count, data.CurrentFaceletMap.Count);
        Assert.Equal(data.LogicalFaceletGraph.Keys.ToHashSet(), data.CurrentFaceletMap.Keys.ToHashSet());
        Assert.Equal(data.Facelets.Count, data.CurrentFaceletMap.Values.Distinct().Count());
        foreach ((FaceletKey key, Facelet f) in data.CurrentFaceletMap)
        {
            // The map and the positions stored in the facelet and its cubelet are separate records
            // of the same slot, and a turn must keep them in step.
            Assert.Equal(key, CubeData.SlotOf(f));
        }
    }
}
