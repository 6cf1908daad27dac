/*
 * Checks how a level number alone decides an arcade level's cube size, its full game settings and
 * its state on the level map. The functions of ArcadeContent are called directly, so no scene or
 * host is involved.
 */
using System.Numerics;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Menus;

namespace TwistMatch.Game.Tests.Menus;

public sealed class ArcadeSettingsTests
{
    /// <summary>
    /// Pairs such as 9 and 10, or 29 and 30, pin the first level of each larger size. Past level
    /// 100 the size does not keep growing but falls to 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(29, 3)]
    [InlineData(30, 4)]
    [InlineData(59, 4)]
    [InlineData(60, 5)]
    [InlineData(89, 5)]
    [InlineData(90, 6)]
    [InlineData(94, 6)]
    [InlineData(95, 7)]
    [InlineData(100, 7)]
    [InlineData(101, 3)]
    public void the_cube_grows_with_the_level_number(int level, int size) => Assert.Equal(size, ArcadeContent.GetSizeValue(level));

    [Fact]
    public void level_57_is_a_hollow_4_cube_match_4_for_60_seconds_and_20_moves_scoring_570()
    {
        // The size of 4 agrees with the range 30 to 59 above, and the objective of 570 is ten
        // times the level number. The six per-face objectives stay at zero, so only the any-face
        // score counts toward the goal.
        GameSettings s = ArcadeContent.SettingsFor(57);
        Assert.Equal(GameSettings.CubeShape.Cube, s.Shape);
        Assert.Equal(new Vector3(4f), s.ShapeSize);
        Assert.True(s.IsShapeHollow);
        Assert.Equal(4, s.MatchNumber);
        Assert.Equal(60, s.TimeToResolveSec);
        Assert.Equal(20, s.TotalMoveAllowed);
        Assert.False(s.InfiniteTime || s.InfiniteMove);
        Assert.Equal(570, s.ObjectiveAny);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0 }, new[] { s.ObjectiveFaceUp, s.ObjectiveFaceDown, s.ObjectiveFaceFront, s.ObjectiveFaceBack, s.ObjectiveFaceRight, s.ObjectiveFaceLeft });
        Assert.Equal(GameSettings.GameMode.Arcade, s.Mode);
        Assert.Equal(57, s.LevelNumber);
        Assert.Equal(0, s.StageNumber);
        Assert.Equal(6, s.PowerUpCubeCapacity);
        Assert.Equal((PowerUpType)255, s.AvailablePowerups);
        Assert.Equal(LevelConfig.InvalidHashKey, s.HashKey);
    }

    /// <summary>
    /// Reached is the level open for play, not the last one won. With 1 reached, nothing is
    /// completed yet and level 1 is available.
    /// </summary>
    [Theory]
    [InlineData(29, 30, ArcadeLevel.NodeState.Completed)]
    [InlineData(30, 30, ArcadeLevel.NodeState.Available)]
    [InlineData(31, 30, ArcadeLevel.NodeState.Locked)]
    [InlineData(1, 1, ArcadeLevel.NodeState.Available)]
    public void a_level_below_the_reached_one_is_completed_the_reached_one_available_and_the_rest_locked(int level, int reached, ArcadeLevel.NodeState state) =>
        Assert.Equal(state, ArcadeContent.StateOf(level, reached));
}
