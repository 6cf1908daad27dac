using TwistMatch.App.Screens;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Persistence;

namespace TwistMatch.App.Tests.Screens;

/// <summary>The level the win window's Next offers: never one whose requirements are still open.</summary>
public sealed class NextLevelTests
{
    // a ← b, a ← c, (b, c) ← d, in this file order: a b d c.
    private static (List<LevelConfig> World, Dictionary<string, LevelConfig> ById) World()
    {
        LevelConfig Make(int number, params LevelConfig[] requires)
        {
            var level = new LevelConfig { Mode = GameSettings.GameMode.CubeWorld, LevelNumber = number, StageNumber = 1 };
            level.requirements.AddRange(requires);
            return level;
        }
        LevelConfig a = Make(1);
        LevelConfig b = Make(2, a);
        LevelConfig c = Make(3, a);
        LevelConfig d = Make(4, b, c);
        return ([a, b, d, c], new() { ["a"] = a, ["b"] = b, ["c"] = c, ["d"] = d });
    }

    [Theory]
    [InlineData("a", "a", "b")]      // the next in order is open
    [InlineData("b", "a,b", "c")]    // d still needs c: skip it for c
    [InlineData("c", "a,b,c", "d")]  // past the end: search from the start
    [InlineData("d", "a,b,c,d", null)] // the world is done
    [InlineData("b", "b", "a")]      // an older save without a: d and c stay shut, a comes round
    public void next_offers_the_first_open_level_after_the_one_played(string played, string completed, string? expected)
    {
        (List<LevelConfig> world, Dictionary<string, LevelConfig> byId) = World();
        var records = new Dictionary<string, PlayerLevelData>();
        foreach (string id in completed.Split(','))
        {
            records[byId[id].GetHashKey()] = new PlayerLevelData { completed = true };
        }
        LevelConfig? next = GameScreen.NextPlayable(world, byId[played].GetHashKey(), records);
        Assert.Equal(expected == null ? null : byId[expected], next);
    }
}
