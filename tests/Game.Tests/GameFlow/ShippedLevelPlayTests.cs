using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Tests.Shape;

namespace TwistMatch.Game.Tests.GameFlow;

/// <summary>
/// Every shipped level played by the self-playing mode (the best scoring turn each time, no power-ups, a
/// six-colour palette). It plays far better than a person, so it must win with room to spare.
/// </summary>
public class ShippedLevelPlayTests
{
    // The share of a move or time limit the self-playing mode may use; a person needs the rest.
    private const float MaxShareUsed = 0.8f;

    public static TheoryData<string> ShippedLevelIds()
    {
        var ids = new TheoryData<string>();
        foreach (LevelConfig l in LevelCatalog.Load(folder: LevelCatalogTests.ShippedLevelsFolder()).Levels)
        {
            ids.Add(l.Id);
        }
        return ids;
    }

    [Theory]
    [MemberData(nameof(ShippedLevelIds))]
    public void The_self_playing_mode_wins_the_level_well_within_its_limits(string id)
    {
        LevelConfig level = LevelCatalog.Load(folder: LevelCatalogTests.ShippedLevelsFolder()).FindById(id)!;
        for (int seed = 1; seed <= 3; seed++)
        {
            using var kit = new GameKit(new GameSettings(level), seed: seed, frameTime: 1f / 30f, palette: ShapeKit.Palette(6, "GameKitPalette"));
            kit.Game.hintEnabled = false;
            kit.Game.autoPlay = true;

            bool ended = kit.Host.RunUntil(() => kit.States.endGameRequested, 30 * 60 * 30);

            int movesUsed = level.TotalMoveAllowed - kit.Game.moveLeft;
            int secondsUsed = level.TimeToResolveSec - kit.Game.timeLeft;
            string at = $"seed {seed}: {movesUsed}/{level.TotalMoveAllowed} moves, {secondsUsed}/{level.TimeToResolveSec} s, score {kit.Game.score}";
            Assert.True(ended && kit.States.fromState == GameStateManager.EndState.ScoreReached, $"not won, {at}");
            Assert.True(level.InfiniteMove || movesUsed <= MaxShareUsed * level.TotalMoveAllowed, $"too few moves to spare, {at}");
            Assert.True(level.InfiniteTime || secondsUsed <= MaxShareUsed * level.TimeToResolveSec, $"too little time to spare, {at}");
        }
    }
}
