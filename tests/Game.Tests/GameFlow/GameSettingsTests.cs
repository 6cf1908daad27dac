/*
 * Checks the record of rules a game runs with: its default values, the copy made from a
 * LevelConfig, and the text that LogGameSettings writes. The default and copy tests compare the
 * fields one after another, while the log tests open a CapturingLogSink, log one record and
 * compare what the sink caught. The sink has to exist before the logging call and is disposed at
 * the end of its test. The expected values are written out by hand, so a changed default or log
 * line has to be changed here too.
 */
using System.Numerics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;

namespace TwistMatch.Game.Tests.GameFlow;

public class GameSettingsTests
{
    [Fact]
    public void A_default_record_has_no_level_key_and_a_generous_move_limit()
    {
        var s = new GameSettings();
        Assert.Equal(GameSettings.CubeShape.Cube, s.Shape);
        Assert.Equal(new Vector3(3, 3, 3), s.ShapeSize);
        Assert.Equal(3, s.MatchNumber);
        Assert.True(s.IsShapeHollow);
        Assert.Equal(GameSettings.GameMode.CubeWorld, s.Mode);
        Assert.Equal((1, 2, 0), (s.LevelNumber, s.StageNumber, s.StageLetter));
        // The limit of 999 belongs to a record made without a level. A new LevelConfig starts with
        // 20 moves, so the two types do not share this default.
        Assert.Equal(999, s.TotalMoveAllowed);
        Assert.Equal(60, s.TimeToResolveSec);
        Assert.Equal([100, 100, 100, 100, 100, 100, 100],
            new[] { s.ObjectiveFaceUp, s.ObjectiveFaceDown, s.ObjectiveFaceFront, s.ObjectiveFaceBack, s.ObjectiveFaceRight, s.ObjectiveFaceLeft, s.ObjectiveAny });
        Assert.False(s.InfiniteTime || s.InfiniteMove);
        // "NONE" is also the value of LevelConfig.InvalidHashKey, so a record made from no level
        // carries no level's key.
        Assert.Equal("NONE", s.HashKey);
        Assert.Equal(1, s.PowerUpCubeCapacity);
        Assert.Equal(PowerUpType.None, s.AvailablePowerups);
    }

    [Fact]
    public void Settings_from_a_level_copy_its_game_fields_and_its_hash_key_but_not_its_reward()
    {
        // The seven objectives all differ, so a copy that swaps two of them fails. The unequal
        // sides of ShapeSize do the same for its axes.
        var level = new LevelConfig
        {
            LevelName = "Spiral",
            LevelNumber = 4, StageNumber = 2, StageLetter = 1,
            Mode = GameSettings.GameMode.SphereWorld, Shape = GameSettings.CubeShape.Sphere,
            ShapeSize = new Vector3(5, 6, 7), MatchNumber = 4, IsShapeHollow = false,
            TotalMoveAllowed = 33, TimeToResolveSec = 90,
            ObjectiveFaceUp = 1, ObjectiveFaceDown = 2, ObjectiveFaceFront = 3, ObjectiveFaceBack = 4,
            ObjectiveFaceRight = 5, ObjectiveFaceLeft = 6, ObjectiveAny = 700,
            InfiniteTime = true, InfiniteMove = false,
            rewardPaletteKey = "Ember",
            PowerUpCubeCapacity = 4, AvailablePowerups = PowerUpType.MoreTime | PowerUpType.BlockMatch,
        };

        var s = new GameSettings(level);

        Assert.Equal(level.Shape, s.Shape);
        Assert.Equal(level.ShapeSize, s.ShapeSize);
        Assert.Equal(4, s.MatchNumber);
        Assert.False(s.IsShapeHollow);
        Assert.Equal(level.Mode, s.Mode);
        Assert.Equal((4, 2, 1), (s.LevelNumber, s.StageNumber, s.StageLetter));
        Assert.Equal((33, 90), (s.TotalMoveAllowed, s.TimeToResolveSec));
        Assert.Equal([1, 2, 3, 4, 5, 6, 700],
            new[] { s.ObjectiveFaceUp, s.ObjectiveFaceDown, s.ObjectiveFaceFront, s.ObjectiveFaceBack, s.ObjectiveFaceRight, s.ObjectiveFaceLeft, s.ObjectiveAny });
        Assert.True(s.InfiniteTime);
        Assert.False(s.InfiniteMove);
        Assert.Equal(4, s.PowerUpCubeCapacity);
        Assert.Equal(PowerUpType.MoreTime | PowerUpType.BlockMatch, s.AvailablePowerups);
        // The key is made of the mode and the numbers 4, 2 and 1 above; the name "Spiral" has no
        // part in it.
        Assert.Equal("SphereWorld_LVL4_STG2_LTR1", s.HashKey);
        // GetFields returns the public fields, so this fails as soon as one of these three level
        // fields is added to the record under the same name.
        Assert.DoesNotContain(typeof(GameSettings).GetFields(), f => f.Name is "rewardPaletteKey" or "LevelName" or "requirements");
    }

    [Fact]
    public void The_log_of_a_record_is_one_entry_with_every_line_in_order()
    {
        using var log = new CapturingLogSink();
        // The stored key says level 3, stage 1, while LevelNumber and StageNumber keep their
        // defaults 1 and 2: the heading must print the key as stored, not one rebuilt from the
        // fields. StageLetter 9 appears nowhere in the expected text, so a log line added for it
        // would fail the comparison.
        var s = new GameSettings
        {
            HashKey = "CubeWorld_LVL3_STG1_LTR0",
            ShapeSize = new Vector3(4, 4, 2.5f),
            AvailablePowerups = PowerUpType.AutoResolve | PowerUpType.MoreMove,
            InfiniteMove = true,
            StageLetter = 9,
        };

        GameSettings.LogGameSettings(s);

        string expected = string.Join('\n',
            "GameSettings Contents [CubeWorld_LVL3_STG1_LTR0] :",
            "GameSettings:",
            "Shape = Cube",
            "ShapeSize = (4, 4, 2.5)",
            "MatchNumber = 3",
            "IsShapeHollow = True",
            "Mode = CubeWorld",
            "LevelNumber = 1",
            "StageNumber = 2",
            "TotalMoveAllowed = 999",
            "TimeToResolveSec = 60",
            "ObjectiveFaceUp = 100",
            "ObjectiveFaceDown = 100",
            "ObjectiveFaceFront = 100",
            "ObjectiveFaceBack = 100",
            "ObjectiveFaceRight = 100",
            "ObjectiveFaceLeft = 100",
            "ObjectiveAny = 100",
            "InfiniteTime = False",
            "InfiniteMove = True",
            "PowerUpCubeCapacity = 1",
            "AvailablePowerups = AutoResolve, MoreMove");
        // Comparing the whole list also fixes the number of entries: one logging call per line
        // would fail even with the same text.
        Assert.Equal([(LogLevel.Info, expected)], log.Entries);
    }

    [Fact]
    public void Logging_no_record_warns_and_writes_nothing_else()
    {
        using var log = new CapturingLogSink();
        GameSettings.LogGameSettings(null);
        Assert.Equal([(LogLevel.Warning, "GameSettings is null")], log.Entries);
    }

    [Fact]
    public void An_empty_power_up_set_is_logged_as_none()
    {
        using var log = new CapturingLogSink();
        GameSettings.LogGameSettings(new GameSettings());
        // The leading newline makes the match cover the complete last line, and Single fails if
        // the record is logged in more than one Info entry.
        Assert.EndsWith("\nAvailablePowerups = None", log.Infos.Single());
    }
}
