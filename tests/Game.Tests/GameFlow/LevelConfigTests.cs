/*
 * Checks what a LevelConfig derives from its own fields: the letters of a stage, the short name
 * code, the hash key and the map of colour objectives, and also the values a new one starts with.
 * The name code relies on the same letters that IntToLetters gives. No files or game objects are
 * needed, as each test builds its own config.
 */
using System.Numerics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using Mode = TwistMatch.Game.GameFlow.GameSettings.GameMode;

namespace TwistMatch.Game.Tests.GameFlow;

public class LevelConfigTests
{
    /// <summary>
    /// There is no digit for zero, so 26 is "z" and 27 starts again with "aa". 53 is 2 × 26 + 1,
    /// hence "ba", and 702 is 26 × 26 + 26, hence "zz". Zero and negative values give an empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData(-5, "")]
    [InlineData(0, "")]
    [InlineData(1, "a")]
    [InlineData(26, "z")]
    [InlineData(27, "aa")]
    [InlineData(28, "ab")]
    [InlineData(52, "az")]
    [InlineData(53, "ba")]
    [InlineData(702, "zz")]
    [InlineData(703, "aaa")]
    public void Stage_letters_count_in_bijective_base_26(int value, string expected) =>
        Assert.Equal(expected, LevelConfig.IntToLetters(value));

    /// <summary>
    /// Letter 0 adds nothing after the stage number, and 27 adds two letters.
    /// </summary>
    [Theory]
    [InlineData(12, 3, 0, "12 - 3")]
    [InlineData(12, 3, 2, "12 - 3b")]
    [InlineData(3, 2, 1, "3 - 2a")]
    [InlineData(1, 1, 27, "1 - 1aa")]
    public void A_level_name_code_reads_level_dash_stage_and_letter(int level, int stage, int letter, string expected)
    {
        var config = new LevelConfig { LevelNumber = level, StageNumber = stage, StageLetter = letter };
        Assert.Equal(expected, config.GetLevelNameCode());
    }

    [Theory]
    [InlineData(Mode.SphereWorld, 7, 2, 0, "SphereWorld_LVL7_STG2_LTR0")]
    [InlineData(Mode.CubeWorld, 3, 1, 0, "CubeWorld_LVL3_STG1_LTR0")]
    [InlineData(Mode.IrregularWorld, 10, 4, 3, "IrregularWorld_LVL10_STG4_LTR3")]
    public void The_hash_key_holds_mode_level_stage_and_letter(Mode mode, int level, int stage, int letter, string expected)
    {
        var config = new LevelConfig { Mode = mode, LevelNumber = level, StageNumber = stage, StageLetter = letter, LevelName = "Before" };
        Assert.Equal(expected, config.GetHashKey());
        // The name must stay out of the key: the catalog treats levels with equal keys as sharing
        // one saved record, so a renamed level has to keep its key.
        config.LevelName = "Renamed";
        Assert.Equal(expected, config.GetHashKey());
        config.StageLetter++;
        Assert.NotEqual(expected, config.GetHashKey());
    }

    [Fact]
    public void A_new_level_has_the_asset_defaults_with_twenty_moves()
    {
        var c = new LevelConfig();
        Assert.Equal("", c.LevelName);
        Assert.Equal((0, 0, 0), (c.LevelNumber, c.StageNumber, c.StageLetter));
        Assert.Equal(Mode.CubeWorld, c.Mode);
        Assert.Equal(GameSettings.CubeShape.Cube, c.Shape);
        Assert.Equal(new Vector3(3, 3, 3), c.ShapeSize);
        Assert.Equal(3, c.MatchNumber);
        Assert.True(c.IsShapeHollow);
        Assert.Equal(20, c.TotalMoveAllowed);
        Assert.Equal(60, c.TimeToResolveSec);
        // The map holds the six face objectives but not ObjectiveAny, which is therefore checked
        // by itself on the next line.
        Assert.All(c.GetObjectives().Values, v => Assert.Equal(100, v));
        Assert.Equal(100, c.ObjectiveAny);
        Assert.False(c.InfiniteTime || c.InfiniteMove);
        Assert.Equal("", c.rewardPaletteKey);
        Assert.Empty(c.requirements);
        Assert.Equal(1, c.PowerUpCubeCapacity);
        Assert.Equal(PowerUpType.None, c.AvailablePowerups);
        Assert.Equal("NONE", LevelConfig.InvalidHashKey);
    }

    [Fact]
    public void The_objectives_map_lists_the_six_colours_in_order_zeros_included()
    {
        var c = new LevelConfig
        {
            ObjectiveFaceUp = 5, ObjectiveFaceDown = 0, ObjectiveFaceFront = 7,
            ObjectiveFaceBack = 0, ObjectiveFaceRight = 9, ObjectiveFaceLeft = 11,
        };
        // The keys are the colour numbers 0 to 5 in the order up, down, front, back, right, left.
        // Colours with objective 0 stay in the map, so a caller has to expect zeros.
        Assert.Equal([(0, 5), (1, 0), (2, 7), (3, 0), (4, 9), (5, 11)], c.GetObjectives().Select(p => (p.Key, p.Value)));
    }
}
