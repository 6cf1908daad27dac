using System.Numerics;
using TwistMatch.App.Screens;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Tests.Shared;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Performance;

/// <summary>Slice drags allocate nothing; turns that commit, with their matches, cascades, lightning and particles, stay within a budget.</summary>
public sealed class TurnAllocationTests(ITestOutputHelper output) : SteadyFrameScreens(output)
{
    // One turn: press, a drag of eight frames past a quarter turn, release, then the turn and its matches settle.
    private const int DragFrames = 8;

    // What a turn's commit sets off still allocates (the new arrangement, the match groups, the hint search, the
    // colour-change routines, projectors and particles): the budgets hold it near today's figure, so a regression
    // shows, and no frame may spike.

    [Fact]
    public void a_slice_dragged_to_and_fro_allocates_nothing()
    {
        StartGame(size: 4);
        Vector2 from = NearestFacelet();
        _host.MouseDown(from);
        Frame();
        int frame = 0;
        float widest = 0f;
        void Drag()
        {
            // Never within reach of a quarter turn: no match preview, no commit, only the slice following the pointer.
            _host.MouseMove(from + new Vector2(150f * MathF.Sin(frame++ * 0.08f), 0f));
            Frame();
            widest = MathF.Max(widest, MathF.Abs(Game.cubeInputManager!.FaceRotator.CurrentRotationAngle));
        }
        // The warm-up covers the shape's opening and the first hint, whose sounds are made when first played.
        Check("slice drag", Drag, warmUp: 900, frames: 600);
        Assert.InRange(widest, 5f, 75f);
    }

    [Theory]
    [InlineData(3, 3, 70, 32_000)]
    [InlineData(4, 2, 150, 64_000)]
    public void a_committed_turn_with_its_matches_and_cascades_stays_within_a_small_budget(int size, int match, int rest, int bytesPerTurn)
    {
        // Match 2 on a 4 cube: nearly every turn matches, and the new colours match again (lightning, particles to the bars).
        StartGame(size: size, match: match);
        var turns = new SliceTurns(this, DragFrames, restFrames: rest);
        int cycle = DragFrames + 2 + rest;
        AllocationReport report = AllocationProbe.Profile(turns.Step, warmUpFrames: cycle * 6, frames: cycle * 6);
        _output.WriteLine($"size {size}, match {match}: {report}; score {Game.score}");
        Assert.True(report.Bytes <= bytesPerTurn * 6L, $"six turns allocated {report.Bytes} B, over {bytesPerTurn} B a turn");
        // No single frame spikes, as rebuilding the guides' meshes on every press once did.
        Assert.True(report.WorstFrame <= 32 * 1024, $"a frame allocated {report.WorstFrame} B");
        Assert.True(Game.score > 0, "nothing matched");
    }
}
