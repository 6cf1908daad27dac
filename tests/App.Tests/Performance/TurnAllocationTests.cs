using System.Numerics;
using TwistMatch.App.Screens;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Tests.Shared;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Performance;

/// <summary>Slice drags allocate nothing, nor do turns that commit, with their matches, cascades, hints, lightning and particles, once warm.</summary>
public sealed class TurnAllocationTests(ITestOutputHelper output) : SteadyFrameScreens(output)
{
    // One turn: press, a drag of eight frames past a quarter turn, release, then the turn and its matches settle.
    private const int DragFrames = 8;

    // Turns enough for the pools and kept storage to reach this scripted game's peaks.
    private const int WarmUpTurns = 80;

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
    [InlineData(3, 3, 1200, 6)]
    [InlineData(4, 2, 4800, 3)]
    public void committed_turns_with_their_matches_cascades_and_hints_allocate_nothing_once_warm(int size, int match, int frames, int turnsAtLeast)
    {
        // Match 2 on a 4 cube: nearly every turn matches, and the new colours match again (lightning, particles to the
        // bars): its turns take several seconds each.
        // Time, moves and a score objective out of reach: the game goes on turning for the whole test.
        StartGame(size: size, match: match, time: 100_000, moves: 100_000);
        Game.objectiveScore = int.MaxValue;
        // The log line of a move is made the first time that move is committed (a cost bounded by the shape's moves),
        // and these turns reach moves at random: left out here.
        Game.cubeInputManager!.FaceRotator.logMoves = false;
        var turns = new TurnsAtRest(this);
        // The warm-up lets the kept storage and the pools grow to what this game's turns need: arrangements, match
        // groups, searches, hint arrows, effect runs, projectors, particles.
        while (turns.Committed < WarmUpTurns)
        {
            turns.Step();
        }
        int moves = Game.moveLeft;
        int passes = Game.ResolutionPasses;
        int score = Game.score;

        AllocationReport report = AllocationProbe.AssertNone(turns.Step, warmUpFrames: 0, frames: frames,
            $"committed turns on {size}³, match {match}");

        _output.WriteLine($"size {size}, match {match}: {report}; score {score} to {Game.score}, {moves - Game.moveLeft} turns committed");
        // The measured frames did commit turns, resolve them and score.
        Assert.True(moves - Game.moveLeft >= turnsAtLeast, $"{moves - Game.moveLeft} turns committed");
        Assert.True(Game.ResolutionPasses > passes, "no resolution ran");
        Assert.True(Game.score > score, "nothing matched");
    }

    /// <summary>
    /// A slice turn each time the shape is free to turn: press the nearest facelet, drag past a quarter turn in a
    /// few frames, release; then frames go by until the turn, its matches and the next hint have settled.
    /// </summary>
    private sealed class TurnsAtRest(TurnAllocationTests t)
    {
        private int _frame = -1;
        private int _turn;
        private Vector2 _from;
        private Vector2 _to;

        public int Committed => _turn;

        public void Step()
        {
            if (_frame < 0 && Free())
            {
                _frame = 0;
                _from = NearestFacelet();
                float d = 260f * ((_turn & 1) == 0 ? 1f : -1f);
                _to = _from + ((_turn & 2) == 0 ? new Vector2(d, 0f) : new Vector2(0f, d));
                t._host.MouseDown(_from);
            }
            else if (_frame > 0 && _frame <= DragFrames)
            {
                t._host.MouseMove(Vector2.Lerp(_from, _to, _frame / (float)DragFrames));
            }
            else if (_frame == DragFrames + 1)
            {
                t._host.MouseUp();
                _turn++;
                _frame = -2;
            }
            if (_frame >= 0)
            {
                _frame++;
            }
            else if (_frame == -2)
            {
                _frame = -1;
            }
            t.Frame();
        }

        private static bool Free() =>
            !Game.inAnimationMatch && !Game.lookingForClue && Game.cubeInputManager!.FaceRotator is { IsLocked: false, IsRotating: false };
    }
}
