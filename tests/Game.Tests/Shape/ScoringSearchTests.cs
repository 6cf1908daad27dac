/*
 * Tests the search that tries the valid moves of a shape and hands a callback those that leave
 * matching groups, together with the groups. Start runs it as a routine on a headless host, and
 * SearchRun records what the callback received, how often it ran and on which frame. Most tests
 * then step the host until the callback has run. Expected results come from colours painted by
 * hand or from LiteralModel, which tries the moves separately. Later tests keep one ScoringSearch
 * over several runs, cancel it, or drive the iterator without frames. The host is created before
 * the shape throughout.
 */
using System.Collections;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Routines;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Shape;

public sealed class ScoringSearchTests
{
    /// <summary>
    /// Has no behaviour of its own: StartRoutine is called on a component, so the search needs one
    /// on a scene object to own it.
    /// </summary>
    private sealed class RoutineHost : Component;

    private sealed class SearchRun
    {
        public OrderedDictionary<CubeData.Move, List<List<Facelet>>>? Result;
        public int Calls;
        /// <summary>
        /// Stays -1 until the callback runs, because frame 0 is a real result for a search that
        /// never has to yield.
        /// </summary>
        public int Frame = -1;
    }

    /// <summary>
    /// The routine runs up to its first yield inside StartRoutine, so a search whose interval
    /// exceeds the number of moves has already reported when this returns.
    /// </summary>
    private static (Routine Routine, SearchRun Run) Start(HeadlessHost host, CubeData data, int yieldInterval)
    {
        var run = new SearchRun();
        RoutineHost owner = new SceneObject("Search").AddComponent<RoutineHost>();
        Routine routine = owner.StartRoutine(data.FindAllCurrentScoringRotations(r =>
        {
            run.Result = r;
            run.Calls++;
            run.Frame = Clock.FrameCount;
        }, yieldInterval));
        return (routine, run);
    }

    [Fact]
    public void Only_the_quarter_turn_that_lines_up_three_colours_is_reported_and_the_preview_agrees()
    {
        HeadlessHost host = ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        ShapeKit.PaintAllDistinct(data);
        FaceletKey top = ShapeKit.Key(0, 2, 0, Vector3Int.Up);
        CubeData.Move plus = data.GetMoveFromRotationAngle(Directions.Right, 90f, 0);
        // Under the 90 degree turn the top slot (0, 2, 0) Up goes to (0, 2, 2) Forward. The
        // facelet now in that second slot is the one the search is expected to bring into the top
        // slot under the 90 degree move, and the preview further down reaches the same arrangement
        // with -90.
        FaceletKey source = plus.OldToNewLogicalMap[top];
        Assert.Equal(ShapeKit.Key(0, 2, 2, Vector3Int.Forward), source);
        Facelet moving = data.CurrentFaceletMap[source];
        // The cells x = 1 and x = 2 of a row on the top face, plus the facelet that is to fill x =
        // 0.
        Facelet[] row = [moving, data.CurrentFaceletMap[ShapeKit.Key(1, 2, 0, Vector3Int.Up)], data.CurrentFaceletMap[ShapeKit.Key(2, 2, 0, Vector3Int.Up)]];
        foreach (Facelet f in row)
        {
            f.SetColorId(0);
        }
        // The three equal colours do not line up yet, so a group reported later must have been
        // made by the move.
        Assert.Empty(data.FindMatchingGroups(data.CurrentFaceletMap));

        (_, SearchRun run) = Start(host, data, 1);
        host.RunUntil(() => run.Calls > 0, 100);

        (CubeData.Move move, List<List<Facelet>> groups) = Assert.Single(run.Result!);
        Assert.Equal((Directions.Right, 90f, 0), (move.Axis, move.Angle, move.SliceCoordinate));
        Assert.Equal(row.ToHashSet(), Assert.Single(groups).ToHashSet());

        var slice = data.Cubelets.Where(c => c.logicalPosition.X == 0).ToList();
        var preview = CubeAnalyzer.CreateFutureLogicalFaceletLookup(data.Facelets, slice, data.Parent, Directions.Right, -90f);
        Assert.Equal(row.ToHashSet(), Assert.Single(data.FindMatchingGroups(preview)).ToHashSet());
        // Equal groups do not show which cell each facelet fills, so this also pins the moved one
        // to the top slot.
        Assert.Same(moving, preview[top]);
    }

    [Fact]
    public void A_shape_with_no_scoring_move_reports_nothing_after_one_frame_per_move()
    {
        HeadlessHost host = ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        ShapeKit.PaintAllDistinct(data);

        (_, SearchRun run) = Start(host, data, 1);
        host.RunUntil(() => run.Calls > 0, 100);

        Assert.Empty(run.Result!);
        // With an interval of 1 the search yields once per move, so the frame number equals the
        // number of moves.
        Assert.Equal(data.ValidMoves.Count, run.Frame);
        // Further frames would show a callback that fires again after the search has ended.
        host.RunFrames(3);
        Assert.Equal(1, run.Calls);
    }

    /// <summary>
    /// A cube of size 3 has 27 moves, and the search yields after each full interval. With 5 it
    /// yields after moves 5, 10, 15, 20 and 25 and tries the last two on frame 5. With 27 it yields
    /// once after the last move, so it reports on frame 1. With 100 it never yields and reports on
    /// frame 0. An interval of 0 behaves like 1.
    /// </summary>
    [Theory]
    [InlineData(1, 27)]
    [InlineData(5, 5)]
    [InlineData(27, 1)]
    [InlineData(100, 0)]
    [InlineData(0, 27)]
    public void The_search_tries_its_interval_of_moves_per_frame(int interval, int frames)
    {
        HeadlessHost host = ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);

        (_, SearchRun run) = Start(host, data, interval);
        host.RunUntil(() => run.Calls > 0, 100);

        Assert.Equal(frames, run.Frame);
    }

    [Fact]
    public void A_stopped_search_never_reports()
    {
        HeadlessHost host = ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);

        (Routine routine, SearchRun run) = Start(host, data, 1);
        // Ten frames stop the search part of the way through its 27 moves, and the 40 that follow
        // would be enough to finish it if it were still running.
        host.RunFrames(10);
        routine.Stop();
        host.RunFrames(40);

        Assert.Equal(0, run.Calls);
    }

    [Fact]
    public void Matches_already_present_are_reported_for_every_move_that_keeps_them()
    {
        HeadlessHost host = ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        ShapeKit.PaintAllDistinct(data);
        // A row along z on the right face: turns of its own slices (x = 2, y = 1, every z) can move it.
        Facelet[] row = [.. new[] { 0, 1, 2 }.Select(z => data.CurrentFaceletMap[ShapeKit.Key(2, 1, z, Vector3Int.Right)])];
        foreach (Facelet f in row)
        {
            f.SetColorId(0);
        }

        (_, SearchRun run) = Start(host, data, 1);
        host.RunUntil(() => run.Calls > 0, 100);

        // Of the 27 moves, three turn slice x = 2, three turn slice y = 1 and nine turn about z,
        // which leaves 12 that cannot touch the row. The others are not expected to be absent:
        // turning slice x = 2 carries the whole row along, so it can still score.
        var untouched = data.ValidMoves.Where(m => !(m.Axis == Directions.Right && m.SliceCoordinate == 2)
            && !(m.Axis == Directions.Up && m.SliceCoordinate == 1) && m.Axis != Directions.Forward).ToList();
        Assert.Equal(12, untouched.Count);
        Assert.All(untouched, m => Assert.True(run.Result!.ContainsKey(m), m.ToString()));
        Assert.All(untouched, m => Assert.Equal(row.ToHashSet(), Assert.Single(run.Result![m]).ToHashSet()));
    }

    [Theory]
    [InlineData("cube3", 2, 1)]
    [InlineData("cube4", 3, 2)]
    [InlineData("brick322", 2, 3)]
    [InlineData("sphere5", 3, 4)]
    [InlineData("sphere6", 2, 5)]
    public void The_search_reports_exactly_what_trying_each_move_plainly_finds(string shape, int colors, int seed)
    {
        HeadlessHost host = ShapeKit.Host();
        CubeData data = ShapeKit.Named(shape);
        ShapeKit.PaintRandom(data, colors, seed);
        // Chosen from the seed, so each case repeats exactly, and the search starts from a turned
        // shape and not from the one just generated.
        CubeData.Move scramble = data.ValidMoves[seed % data.ValidMoves.Count];
        data.UpdateCurrentLogicalPositions(scramble.Axis, scramble.Angle, scramble.SliceCoordinate);
        var expected = LiteralModel.ScoringMoves(data, data.CurrentFaceletMap);

        (_, SearchRun run) = Start(host, data, 3);
        host.RunUntil(() => run.Calls > 0, 500);

        // Two empty results would also agree, so this makes sure the case has something to
        // compare.
        Assert.NotEmpty(expected);
        // Compared as sequences, so the order of the reported moves counts too, as does the order
        // of groups and facelets below.
        Assert.Equal(expected.Select(e => e.Move), run.Result!.Keys);
        foreach ((CubeData.Move move, List<List<Facelet>> groups) in expected)
        {
            Assert.Equal(groups, run.Result[move]);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turns_finished_during_the_search_do_not_change_its_trial_arrangements(bool reuseArrangements)
    {
        HeadlessHost host = ShapeKit.Host();
        CubeData data = ShapeKit.Cube(4);
        // Refilled arrangements: the second turn below writes into the map the search started from.
        data.ReuseArrangements = reuseArrangements;
        ShapeKit.PaintRandom(data, 3, seed: 8);
        IReadOnlyDictionary<FaceletKey, Facelet> start = data.CurrentFaceletMap;
        // Worked out before the turns below, since with reuse on the second of them overwrites the
        // map that start refers to.
        var expected = LiteralModel.ScoringMoves(data, start);

        (_, SearchRun run) = Start(host, data, 1);
        // Five frames at one move each leave the search unfinished when the two turns arrive.
        host.RunFrames(5);
        data.UpdateCurrentLogicalPositions(Directions.Up, 90f, 1);
        data.UpdateCurrentLogicalPositions(Directions.Right, 90f, 2);
        host.RunUntil(() => run.Calls > 0, 100);

        Assert.Equal(expected.Select(e => e.Move), run.Result!.Keys);
        // The groups too: most moves score on three colours whatever the arrangement, the facelets in them do not.
        foreach ((CubeData.Move move, List<List<Facelet>> groups) in expected)
        {
            Assert.Equal(groups, run.Result[move]);
        }
    }

    [Theory]
    [InlineData("cube3", 2, 11)]
    [InlineData("cube4", 3, 12)]
    [InlineData("sphere5", 3, 13)]
    public void A_kept_search_restarted_after_each_turn_on_refilled_arrangements_reports_what_a_plain_trial_finds(string shape, int colors, int seed)
    {
        HeadlessHost host = ShapeKit.Host();
        CubeData data = ShapeKit.Named(shape);
        data.ReuseArrangements = true;
        ShapeKit.PaintRandom(data, colors, seed);
        // One object serves all eight turns, so anything left over from a run would show up as a
        // wrong result in the next.
        var search = new ScoringSearch(data);
        RoutineHost owner = new SceneObject("Search").AddComponent<RoutineHost>();
        var random = new Random(seed);
        for (int turn = 0; turn < 8; turn++)
        {
            CubeData.Move move = data.ValidMoves[random.Next(data.ValidMoves.Count)];
            data.UpdateCurrentLogicalPositions(move.Axis, move.Angle, move.SliceCoordinate);
            // The copy keeps the expected trial apart from the map that later turns refill.
            var expected = LiteralModel.ScoringMoves(data, data.CurrentFaceletMap.ToDictionary(p => p.Key, p => p.Value));
            // Declared inside the loop so that each callback sets its own variable, and an earlier
            // result cannot end the wait for this one.
            OrderedDictionary<CubeData.Move, List<List<Facelet>>>? result = null;

            // Restart needs an object that is no longer in use, so the previous run must have let
            // go of it by now.
            Assert.False(search.InUse);
            owner.StartRoutine(search.Restart(r => result = r, 4));
            Assert.True(host.RunUntil(() => result != null, 500));

            Assert.Equal(expected.Select(e => e.Move), result!.Keys);
            foreach ((CubeData.Move m, List<List<Facelet>> groups) in expected)
            {
                Assert.Equal(groups, result[m]);
            }
        }
    }

    [Fact]
    public void A_cancelled_search_reports_nothing_and_stays_in_use_until_its_routine_has_seen_the_cancel()
    {
        HeadlessHost host = ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        var search = new ScoringSearch(data);
        RoutineHost owner = new SceneObject("Search").AddComponent<RoutineHost>();
        int calls = 0;
        Routine routine = owner.StartRoutine(search.Restart(_ => calls++, 1));
        host.RunFrames(3);

        search.Cancel();
        // Restarting it now would hand the running routine a new run: the owner must take another object.
        Assert.True(search.InUse);
        // The routine notices the cancel only when it is next resumed, and this frame gives it
        // that chance to end and release the search.
        host.RunFrame();

        Assert.False(search.InUse);
        Assert.False(routine.IsRunning);
        // An interval of 100 covers all 27 moves, so the run ends inside StartRoutine. Adding 10
        // tells the callbacks apart: a total of 11 would mean the cancelled one had run as well.
        owner.StartRoutine(search.Restart(_ => calls += 10, 100));
        Assert.Equal(10, calls);
    }

    [Fact]
    public void The_future_lookup_turns_the_slice_forward_by_the_angle()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        var slice = data.Cubelets.Where(c => c.logicalPosition.X == 0).ToList();

        OrderedDictionary<FaceletKey, Facelet> preview =
            CubeAnalyzer.CreateFutureLogicalFaceletLookup(data.Facelets, slice, null, Directions.Right, 90f);
        // Looked up before the real turn below, which changes what this slot holds.
        Facelet down = data.CurrentFaceletMap[ShapeKit.Key(0, 0, 0, Vector3Int.Down)];
        var expected = data.CurrentFaceletMap.ToDictionary(p => p.Key, p => p.Value);
        data.UpdateCurrentLogicalPositions(Directions.Right, 90f, 0);

        // Around the centre of the slice, y and z go from (-1, -1) to (1, -1), so the corner at y
        // = 0, z = 0 ends at y = 2, z = 0 and its Down face points Back.
        Assert.Same(down, preview[ShapeKit.Key(0, 2, 0, Vector3Int.Back)]);
        Assert.Equal(data.CurrentFaceletMap.ToHashSet(), preview.ToHashSet());
        // The set comparison ignores order; this one also requires the preview to list its
        // facelets in the order of data.Facelets.
        Assert.Equal(data.Facelets, preview.Values);
        // Guards against a turn that changes nothing, for which the checks on equality would prove
        // little.
        Assert.NotEqual(expected.ToHashSet(), preview.ToHashSet());
    }

    [Fact]
    public void A_search_can_be_run_to_the_end_without_frames()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        ShapeKit.PaintRandom(data, 2, seed: 3);
        OrderedDictionary<CubeData.Move, List<List<Facelet>>>? result = null;

        IEnumerator search = data.FindAllCurrentScoringRotations(r => result = r, int.MaxValue);
        // Takes the place of the host: each MoveNext resumes the search, and the callback has run
        // by the time it returns false.
        while (search.MoveNext())
        {
        }

        Assert.NotNull(result);
        Assert.Equal(LiteralModel.ScoringMoves(data, data.CurrentFaceletMap).Select(e => e.Move), result.Keys);
    }
}
