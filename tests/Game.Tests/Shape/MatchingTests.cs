/*
 * Covers the search for same-coloured groups, the flush that recolours groups until none are left,
 * and palette swaps. Most tests build a shape through ShapeKit, paint chosen facelets, and then
 * compare the groups found or the passes a flush took. Colours belong to facelets and the current
 * map says which slot a facelet is in, so the helpers At and Paint go through that map. Flush
 * results are read either from the return value or, for the flush that runs while a shape is
 * built, from the captured log.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Shape;

public sealed class MatchingTests
{
    [Fact]
    public void Perfect_colours_on_an_untouched_cube_give_six_groups_of_nine_in_side_order()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3, matchNumber: 9, palette: ShapeKit.Palette(6));

        // With a match number of 9 a side counts only when it is complete, so six groups mean that
        // all 54 facelets carry their side's colour.
        data.FillPerfectColors();
        List<List<Facelet>> groups = data.FindMatchingGroups(data.CurrentFaceletMap);

        Assert.Equal(6, groups.Count);
        Assert.All(groups, g => Assert.Equal(9, g.Count));
        Assert.All(groups, g => Assert.Single(g.Select(f => f.faceType).Distinct()));
        // Sides in the order their first slot appears: the corner's left, down and back, then front, up, right.
        Assert.Equal([FaceType.Left, FaceType.Down, FaceType.Back, FaceType.Front, FaceType.Up, FaceType.Right],
            groups.Select(g => g[0].faceType));
        Assert.All(groups, g => Assert.Equal((int)g[0].faceType, g[0].ColorId));
    }

    [Fact]
    public void Three_in_a_row_match_and_two_neighbours_alone_do_not()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        ShapeKit.PaintAllDistinct(data);
        Paint(data, 0, (0, 0, 0), (0, 0, 1), (0, 0, 2));
        // This pair lies at y = 2 and the row above at y = 0, so the two do not touch. It is a
        // connected group that is only too short.
        Paint(data, 1, (0, 2, 1), (0, 2, 2));

        List<List<Facelet>> groups = data.FindMatchingGroups(data.CurrentFaceletMap);

        Assert.Single(groups);
        Assert.Equal([At(data, 0, 0, 0), At(data, 0, 0, 1), At(data, 0, 0, 2)], groups[0]);
    }

    [Fact]
    public void A_group_wraps_around_an_outer_edge()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        ShapeKit.PaintAllDistinct(data);
        Facelet left = data.CurrentFaceletMap[ShapeKit.Key(0, 0, 0, Vector3Int.Left)];
        Facelet down = data.CurrentFaceletMap[ShapeKit.Key(0, 0, 0, Vector3Int.Down)];
        Facelet nextDown = data.CurrentFaceletMap[ShapeKit.Key(1, 0, 0, Vector3Int.Down)];
        foreach (Facelet f in new[] { left, down, nextDown })
        {
            f.SetColorId(0);
        }

        List<List<Facelet>> groups = data.FindMatchingGroups(data.CurrentFaceletMap);

        // The search starts at the left slot, crosses the edge to the down side of the same
        // cubelet and reaches the next cubelet from there, which fixes this order.
        Assert.Equal([left, down, nextDown], Assert.Single(groups));
    }

    [Fact]
    public void Groups_touching_only_diagonally_stay_apart()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(4, matchNumber: 2);
        ShapeKit.PaintAllDistinct(data);
        // Two pairs on the left face, meeting only at a corner.
        Paint(data, 0, (0, 0, 0), (0, 0, 1), (0, 1, 2), (0, 1, 3));

        List<List<Facelet>> groups = data.FindMatchingGroups(data.CurrentFaceletMap);

        Assert.Equal(2, groups.Count);
        Assert.Equal([At(data, 0, 0, 0), At(data, 0, 0, 1)], groups[0]);
        Assert.Equal([At(data, 0, 1, 2), At(data, 0, 1, 3)], groups[1]);
    }

    [Fact]
    public void With_a_match_number_of_one_the_groups_partition_every_facelet()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(4, matchNumber: 1);
        ShapeKit.PaintRandom(data, 3, seed: 5);

        List<List<Facelet>> groups = data.FindMatchingGroups(data.CurrentFaceletMap);

        // The sum alone could hide one facelet missing and another counted twice. Together with
        // the equal sets below, it proves that each facelet is in exactly one group.
        Assert.Equal(data.Facelets.Count, groups.Sum(g => g.Count));
        Assert.Equal(data.Facelets.ToHashSet(), groups.SelectMany(g => g).ToHashSet());
        Assert.All(groups, g => Assert.Single(g.Select(f => f.ColorId).Distinct()));
    }

    [Fact]
    public void Ids_the_palette_lacks_still_count_as_colours()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        ShapeKit.PaintAllDistinct(data);
        // Grouping has to go by equal ids, whether or not the palette has a colour for them.
        Paint(data, 42, (0, 0, 0), (0, 0, 1), (0, 0, 2));

        Assert.Single(data.FindMatchingGroups(data.CurrentFaceletMap));
    }

    [Theory]
    [InlineData("cube3", 2, 11)]
    [InlineData("cube4", 3, 12)]
    [InlineData("brick432", 2, 13)]
    [InlineData("sphere6", 3, 14)]
    [InlineData("sphere7", 2, 15)]
    public void The_indexed_search_finds_what_a_plain_search_finds(string shape, int colors, int seed)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Named(shape);
        var rng = new SeededRandom(seed);

        for (int round = 0; round < 5; round++)
        {
            // Adding the round to the seed gives each round its own colours and still makes a
            // failure repeatable.
            ShapeKit.PaintRandom(data, colors, seed + round);
            CubeData.Move move = data.ValidMoves[rng.Range(0, data.ValidMoves.Count)];
            // The turn after painting moves facelets away from the slots they were painted in, so
            // the indexed search has to follow the new arrangement.
            data.UpdateCurrentLogicalPositions(move.Axis, move.Angle, move.SliceCoordinate);

            List<List<Facelet>> expected = LiteralModel.FindMatchingGroups(data.LogicalFaceletGraph, data.CurrentFaceletMap, data.MatchNumber);
            // Without this check the comparison could pass with two empty results.
            Assert.NotEmpty(expected);
            Assert.Equal(expected, data.FindMatchingGroups(data.CurrentFaceletMap));
            // Any other map object takes the lookup path; the result is the same.
            var copy = data.CurrentFaceletMap.ToDictionary(p => p.Key, p => p.Value);
            Assert.Equal(expected, data.FindMatchingGroups(copy));
        }
    }

    [Fact]
    public void A_shape_whose_facelets_were_taken_over_by_another_still_sees_their_colours()
    {
        ShapeKit.Host();
        CubeData first = ShapeKit.Cube(3);
        // The lists are copied, but the Facelet objects in them are the same ones. A colour set
        // through the first shape must therefore show in the searches of both.
        var second = new CubeData(3, 1.05f, 3, false, first.Parent, first.Palette, first.Cubelets.ToList(),
            first.Facelets.ToList(), first.ValidLocalPositions.ToList(), first.LogicalFaceletGraph);
        ShapeKit.PaintAllDistinct(first);
        Paint(first, 0, (0, 0, 0), (0, 0, 1), (0, 0, 2));

        Assert.Single(first.FindMatchingGroups(first.CurrentFaceletMap));
        Assert.Single(second.FindMatchingGroups(second.CurrentFaceletMap));
        // The first shape must still follow its own turns after the second has been built on its
        // facelets.
        first.UpdateCurrentLogicalPositions(Directions.Up, 90f, 2);
        Assert.Equal(LiteralModel.FindMatchingGroups(first.LogicalFaceletGraph, first.CurrentFaceletMap, 3),
            first.FindMatchingGroups(first.CurrentFaceletMap));
    }

    [Fact]
    public void An_arrangement_missing_a_slot_is_refused()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        // Only the first slot is left out. The search must throw on it rather than return groups
        // from a partial arrangement.
        var partial = data.CurrentFaceletMap.Skip(1).ToDictionary(p => p.Key, p => p.Value);

        Assert.Throws<KeyNotFoundException>(() => data.FindMatchingGroups(partial));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_flush_below_its_limit_leaves_no_group(int seed)
    {
        ShapeKit.Host();
        // The sink has to be open before the cube is built, because the flush being measured runs
        // and logs during construction.
        using var log = new CapturingLogSink();
        CubeData data = ShapeKit.Cube(3, palette: ShapeKit.Palette(4), seed: seed);

        int passes = PassesLogged(log);

        Assert.InRange(passes, 1, 21);
        // A count of 21 means the limit of 20 was exceeded and groups may remain, so the shape is
        // required to be free of groups only below that.
        if (passes < 21)
        {
            Assert.Empty(data.FindMatchingGroups(data.CurrentFaceletMap));
        }
        // The pass that finds nothing is counted too, so a shape without groups takes 1 pass, not
        // 0.
        Assert.Equal(1, data.FlushGroup());
    }

    [Fact]
    public void A_flush_recolours_one_drawn_facelet_per_group_by_a_drawn_step()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3, palette: ShapeKit.Palette(4));
        ShapeKit.PaintAllDistinct(data);
        Paint(data, 0, (0, 0, 0), (0, 0, 1), (0, 0, 2));
        Paint(data, 3, (0, 2, 0), (0, 2, 1), (0, 2, 2));
        // Each group uses two draws, an index into the group and a colour step. Draws 1 and 2 take
        // the second facelet of the first row from 0 to 2. Draws 0 and 3 take the first facelet of
        // the other row from 3 to 6, which wraps to 2 in a palette of four.
        data.Random = new ScriptedRandom().Ints(1, 2, 0, 3);

        int passes = data.FlushGroup();

        // The first pass recolours both groups and the second finds none.
        Assert.Equal(2, passes);
        Assert.Equal(2, At(data, 0, 0, 1).ColorId);
        Assert.Equal(2, At(data, 0, 2, 0).ColorId);
        Assert.Empty(data.FindMatchingGroups(data.CurrentFaceletMap));
    }

    [Fact]
    public void A_one_colour_palette_exhausts_the_flush_with_a_warning()
    {
        ShapeKit.Host();
        using var log = new CapturingLogSink();
        CubeData data = ShapeKit.Cube(3, palette: ShapeKit.Palette(1));

        // With one colour every step wraps back to 0, so the whole cube stays a single group and
        // the passes run out.
        Assert.Equal(21, PassesLogged(log));
        Assert.Equal(1, log.Count(LogLevel.Warning, "Exceeded amount of passes for flush : 21 / 20"));
        Assert.Single(data.FindMatchingGroups(data.CurrentFaceletMap));
        Assert.All(data.Facelets, f => Assert.Equal(0, f.ColorId));
    }

    [Fact]
    public void A_palette_without_colours_builds_the_shape_and_reports_the_flush()
    {
        ShapeKit.Host();
        using var log = new CapturingLogSink();

        CubeData data = ShapeKit.Cube(2, palette: ShapeKit.Palette(0));

        // Six sides of four facelets. The shape must be complete even though the flush had no
        // colour to give.
        Assert.Equal(24, data.Facelets.Count);
        Assert.Contains("Exceeded amount of passes for flush : 21 / 20", log.Warnings);
    }

    [Fact]
    public void Flush_draws_come_from_the_injected_source()
    {
        ShapeKit.Host();
        CubeData a = ShapeKit.Cube(4, seed: 3);
        // The ids are copied into a list before the second cube is built, so the comparison uses
        // the first cube's finished colours.
        var first = a.Facelets.Select(f => f.ColorId).ToList();
        ShapeKit.Host();
        CubeData b = ShapeKit.Cube(4, seed: 3);

        Assert.Equal(first, b.Facelets.Select(f => f.ColorId));
    }

    [Fact]
    public void A_palette_swap_keeps_every_colour_id_and_shows_the_new_colours()
    {
        HeadlessHost host = ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3, palette: ShapeKit.Palette(4));
        host.RunFrame();
        var ids = data.Facelets.Select(f => f.ColorId).ToList();
        CubePalette other = ShapeKit.Palette(4, "Other");
        // Four distinct colours are set in the new palette, so the face colour checked below can
        // be traced to a particular id in it.
        for (int i = 0; i < 4; i++)
        {
            other.colors[i].color = new Color(0.05f * i, 0.1f, 0.9f, 1);
        }

        data.UpdatePalette(other, checkerboard: true);
        // The frame runs before the colours are read back from the cubelet.
        host.RunFrame();

        Assert.Same(other, data.Palette);
        Assert.Equal(ids, data.Facelets.Select(f => f.ColorId));
        Facelet f0 = data.Facelets[0];
        Assert.Equal(other.GetColorById(f0.ColorId), f0.parentCubelet!.GetFaceColor(f0.faceType));
        Assert.Equal(other.structCheckboard, f0.parentCubelet.GetStructColor(FaceType.Up));
        Assert.Equal(other.structCheckboard, f0.DefaultStructColor);

        data.UpdatePalette(ShapeKit.Palette(4));
        Assert.Equal(ids, data.Facelets.Select(f => f.ColorId));
        // Leaving out the checkerboard argument must keep the current setting, not reset it to
        // plain.
        Assert.True(data.Cubelets[0].isCheckerBoard);
    }

    /// <summary>
    /// Takes the pass count from the last flush line in the log, so earlier flushes do not matter.
    /// It throws if no flush was logged.
    /// </summary>
    private static int PassesLogged(CapturingLogSink log)
    {
        string line = log.Infos.Last(m => m.StartsWith("FlushGroup took", StringComparison.Ordinal));
        // The 6 skips the characters of "(with ", so for "(with 3 " the slice runs from the digit
        // up to the next space.
        int open = line.IndexOf("(with ", StringComparison.Ordinal) + 6;
        return int.Parse(line[open..line.IndexOf(' ', open)]);
    }

    /// <summary>
    /// Returns the facelet that sits in the left-facing slot now, which after a turn may not be the
    /// one built there. On the shapes used here that means x = 0, and a slot the map lacks throws.
    /// </summary>
    private static Facelet At(CubeData data, int x, int y, int z) => data.CurrentFaceletMap[ShapeKit.Key(x, y, z, Vector3Int.Left)];

    /// <summary>Paints the left faces of the given cubelets.</summary>
    private static void Paint(CubeData data, int id, params (int X, int Y, int Z)[] cubelets)
    {
        foreach ((int x, int y, int z) in cubelets)
        {
            At(data, x, y, z).SetColorId(id);
        }
    }
}
