/*
 * Plays long runs of random turns on cubes, spheres and irregular shapes to reach states that a
 * short test would not. Each turn waits for the rotator, applies one valid move, waits for the
 * match phase to begin and then for the resolution to end, and only then checks the board. That
 * order matters, because the slot and facelet counts are compared with those taken before the
 * first turn.
 */
using System.Numerics;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.GameFlow;

/// <summary>Long runs of random legal turns through the slice rotator, with the invariants checked after every resolution.</summary>
public class GameSoakTests
{
    public static TheoryData<GameSettings.CubeShape, int, int, int, bool, int> Games => new()
    {
        { GameSettings.CubeShape.Cube, 3, 3, 3, true, 2500 },
        { GameSettings.CubeShape.Cube, 4, 4, 4, false, 1500 },
        { GameSettings.CubeShape.Sphere, 7, 7, 7, true, 1500 },
        { GameSettings.CubeShape.Sphere, 7, 7, 7, false, 1000 },
        { GameSettings.CubeShape.Sphere, 13, 13, 13, true, 1000 },
        { GameSettings.CubeShape.Irregular, 3, 5, 4, true, 1500 },
        { GameSettings.CubeShape.Irregular, 2, 4, 3, false, 1000 },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void random_turns_keep_every_slot_filled_the_score_positive_and_nothing_pending(
        GameSettings.CubeShape shape, int x, int y, int z, bool hollow, int turns)
    {
        // Time and moves are unlimited and two objectives stand at a million, so that the game
        // should not end before the last turn.
        var settings = new GameSettings
        {
            Mode = GameSettings.GameMode.Debug,
            Shape = shape,
            ShapeSize = new Vector3(x, y, z),
            IsShapeHollow = hollow,
            InfiniteTime = true,
            InfiniteMove = true,
            ObjectiveAny = 1_000_000,
            ObjectiveFaceUp = 1_000_000,
            HashKey = LevelConfig.InvalidHashKey,
        };
        // Long frames and a fast game keep the run short; the rules do not depend on the frame length.
        using var kit = new GameKit(settings, seed: x * 31 + y * 7 + z + (hollow ? 1 : 0), frameTime: 0.1f);
        kit.Game.hintEnabled = false;
        kit.Game.SpeedUpAnimations(4f, false);
        kit.Router.FaceRotator.SetSnapSpeed(4000f);
        // Program turns take the rotator the way the automatic turns do.
        kit.Router.ActivateAutoResolve(true);
        // Both seeds come from the row, so a failing run can be repeated. The first row gives 2500
        // + 3 = 2503 here and 93 + 21 + 3 + 1 = 118 for the kit.
        var rng = new SeededRandom(turns + x);
        int slots = kit.Cube.CurrentFaceletMap.Count;
        int facelets = kit.Cube.Facelets.Count;
        for (int t = 0; t < turns; t++)
        {
            // FreezeForAutoResolve is itself the condition, so it is called again until it returns
            // true; the move may be applied only after that.
            Assert.True(kit.Host.RunUntil(() => kit.Router.FreezeForAutoResolve(), 200), $"turn {t}: the rotator never freed");
            CubeData.Move move = kit.Cube.ValidMoves[rng.Range(0, kit.Cube.ValidMoves.Count)];
            kit.Router.ApplyAutoMove(move);
            Assert.True(kit.Host.RunUntil(() => kit.Game.inAnimationMatch, 200), $"turn {t}: {move} never committed");
            Assert.True(kit.RunUntilResolved(600f), $"turn {t}: the resolution never ended");
            Assert.Equal(slots, kit.Cube.CurrentFaceletMap.Count);
            // Distinct lowers the count when one facelet sits in two slots, a fault that the slot
            // count above cannot show.
            Assert.Equal(facelets, kit.Cube.CurrentFaceletMap.Values.Distinct().Count());
            Assert.True(kit.Game.score >= 0);
            // True at t = 249, 499 and so on, after each 250 turns, so an action that stays
            // pending is noticed near the turn that left it.
            if (t % 250 == 249)
            {
                Assert.True(kit.RunUntilIdle(), $"turn {t}: {kit.States.pendingActions} actions still pending");
            }
        }
        Assert.True(kit.RunUntilIdle());
        Assert.Equal(0, kit.States.pendingActions);
        Assert.True(!kit.Sink.Errors.Any(), string.Join("\n", kit.Sink.Errors.Distinct().Take(5)));
        // One pass per turn is the least expected; a turn may cause more.
        Assert.True(kit.Game.ResolutionPasses >= turns);
    }
}
