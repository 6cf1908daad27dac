/*
 * Tests how a game ends: who may request it, what it waits for and what is saved. RequestEndOfGame
 * on the state manager delivers the end at once when no action is pending; otherwise a final
 * resolution runs, speeding up until the actions finish or time runs out. The result depends on
 * the objective, not on the reason for ending, and is then shown in the HUD and written to the
 * player data. The tests play on a GameKit, shortening the way by setting scores, time and pending
 * actions directly.
 */
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.GameFlow;

public class EndOfGameTests
{
    /// <summary>
    /// The key under which the saved player data holds the record of the level most tests play.
    /// </summary>
    private const string Key = "CubeWorld_LVL1_STG1_LTR0";

    [Fact]
    public void pending_actions_never_go_below_zero_and_the_first_reason_wins()
    {
        using var kit = new GameKit(GameKit.Level());
        GameStateManager s = kit.States;
        var ready = new List<GameStateManager.EndState>();
        var notReady = new List<GameStateManager.EndState>();
        GameStateManager.OnEndOfGameReady += ready.Add;
        GameStateManager.OnEndOfGameNotReady += notReady.Add;
        // Releasing an action that was never registered must leave the count at 0; a negative
        // count would cancel out the next real action.
        s.UnRegisterPendingAction("Nothing");
        Assert.Equal(0, s.pendingActions);
        s.RegisterPendingAction("A");
        // With A pending the end cannot be delivered, so the first request is announced as not
        // ready. The two after it change neither the reason nor the announcements.
        s.RequestEndOfGame(GameStateManager.EndState.NoMoves);
        s.RequestEndOfGame(GameStateManager.EndState.ScoreReached);
        s.RequestEndOfGame(GameStateManager.EndState.NoTime);
        Assert.Equal([GameStateManager.EndState.NoMoves], notReady);
        Assert.Empty(ready);
        Assert.Equal(1, kit.Sink.Count(LogLevel.Info, "Already requesting end of game!"));
        // The count falls to 0, and the end comes with the reason of the first request.
        s.UnRegisterPendingAction("A");
        Assert.Equal([GameStateManager.EndState.NoMoves], ready);
    }

    [Fact]
    public void time_over_with_nothing_pending_ends_in_the_same_frame_without_the_resolution()
    {
        using var kit = new GameKit(GameKit.Level(time: 1));
        kit.Host.RunUntil(() => kit.Game.timeLeft <= 0, 200);
        // No frame runs between time reaching 0 and this check, so the end came in that same
        // frame.
        Assert.True(kit.Game.EndDelivered);
        Assert.False(kit.Game.LastResultWon);
        // This is the first notice of the final resolution, so its absence shows that the
        // resolution was skipped.
        Assert.DoesNotContain("Finishing Last Actions", kit.Notifier.History);
        Assert.Equal(GameUIController.PopupKind.GameOver, kit.Hud.Result);
        PlayerLevelData record = SaveManager.LoadPlayerData().Levels[Key];
        // A lost game counts as played and finished, but not as completed.
        Assert.Equal((false, 1, 1), (record.completed, record.nbFinished, record.nbPlays));
    }

    [Fact]
    public void time_over_while_particles_fly_waits_for_the_last_one_and_counts_its_point()
    {
        using var kit = new GameKit(GameKit.Level(time: 2, up: 3));
        List<Facelet> group = kit.ConnectedAround(kit.Cube.Facelets[4], 3);
        kit.Paint((group, 0));
        // Uses up more than half of the two seconds, so the time runs out while the particles of
        // the group are still flying.
        kit.Host.RunSeconds(1.1f);
        kit.Resolve();
        Assert.True(kit.Host.RunUntil(() => kit.Game.timeLeft <= 0, 500));
        Assert.Equal("Time over - Resolving score...", kit.Hud.FreezeDescription);
        Assert.Contains("Finishing Last Actions", kit.Notifier.History);
        Assert.False(kit.Game.EndDelivered);
        Assert.True(kit.Host.RunUntil(() => kit.Game.EndDelivered, 6000));
        // Requested for lack of time, won all the same: the particles completed the objective.
        Assert.True(kit.Game.LastResultWon);
        Assert.True(kit.Game.score >= 3);
        Assert.Equal(GameUIController.PopupKind.Win, kit.Hud.Result);
        Assert.True(SaveManager.LoadPlayerData().Levels[Key].completed);
    }

    [Fact]
    public void the_resolution_speeds_up_every_three_seconds_and_forces_the_end_at_thirteen_once()
    {
        using var kit = new GameKit(GameKit.Level(), frameTime: 0.05f);
        var ready = 0;
        GameStateManager.OnEndOfGameReady += _ => ready++;
        // Stays registered until after the end, so only the resolution's own timeout can deliver
        // it.
        kit.States.RegisterPendingAction("Stuck");
        kit.States.RequestEndOfGame(GameStateManager.EndState.NoMoves);
        Assert.Equal("No moves left - Resolving score...", kit.Hud.FreezeDescription);
        var speeds = new List<float>();
        // 14 s at 0.05 s a frame are 280 frames, one second more than the timeout needs.
        for (int i = 0; i < 14 / 0.05f; i++)
        {
            kit.Host.RunFrame();
            // Notes the speed only when it changes, so the list holds the order of the steps, not
            // their times. The final 1 shows that the normal speed is restored.
            if (speeds.Count == 0 || speeds[^1] != GameManager.timeScale)
            {
                speeds.Add(GameManager.timeScale);
            }
        }
        Assert.Equal([1f, 2f, 3f, 4f, 1f], speeds);
        // Empty entries in the history are left out of the comparison.
        Assert.Equal(["Finishing Last Actions", "Speeding Up", "Speeding More", "Last Chance", "Finished!"],
            kit.Notifier.History.Where(h => h is not "").ToArray());
        Assert.Equal(1, ready);
        Assert.True(kit.Game.EndDelivered);
        Assert.Equal(GameUIController.PopupKind.GameOver, kit.Hud.Result);
        // Ended by the resolution's own timeout: not reported as forced.
        Assert.DoesNotContain("forcibly", kit.Lost.textScore!.Content);
        // The stuck action finishing later does not deliver the end a second time.
        kit.States.UnRegisterPendingAction("Stuck");
        kit.Host.RunFrames(5);
        Assert.Equal(1, SaveManager.LoadPlayerData().Levels[Key].nbFinished);
    }

    [Fact]
    public void a_cascade_still_running_at_twelve_seconds_is_cut_short()
    {
        using var kit = new GameKit(GameKit.Level(), frameTime: 0.05f);
        kit.States.RegisterPendingAction("Stuck");
        kit.States.RequestEndOfGame(GameStateManager.EndState.NoTime);
        // At four times the speed, a pass started just before twelve seconds ends inside the last second.
        kit.Host.RunSeconds(11.9f);
        // Confirms the last speed step has been reached before the cascade starts.
        Assert.Equal(4f, GameManager.timeScale);
        List<Facelet> group = kit.ConnectedAround(kit.Cube.Facelets[0], 3);
        kit.Paint((group, 1));
        kit.Game.StartRoutine(kit.Game.HandleColorMatchRoutine());
        Assert.True(kit.RunUntilResolved(1f));
        Assert.Contains(kit.Sink.Warnings, w => w == "Forcing end (ForceEnd) so HandleColorMatchRoutine is cut short...");
        // The cascade got no further than the pass that was already running.
        Assert.Equal(1, kit.Game.ResolutionPasses);
        // The last action ending within that second delivers an end reported as forced.
        kit.States.UnRegisterPendingAction("Stuck");
        Assert.True(kit.Host.RunUntil(() => kit.Game.EndDelivered, 100));
        Assert.Contains("(Final resolution was forcibly ended after timeout)", kit.Lost.textScore!.Content);
    }

    [Fact]
    public void after_the_last_move_the_clock_stops_and_the_end_comes_once_the_resolution_is_over()
    {
        // One move, and an objective of 50 that a group of four does not reach, so the game must
        // end lost for want of moves.
        using var kit = new GameKit(GameKit.Level(moves: 1, up: 50));
        List<Facelet> group = kit.ConnectedAround(kit.Cube.Facelets[6], 4);
        kit.Paint((group, 2));
        kit.Resolve();
        Assert.True(kit.Game.isPlayerPaused);
        int time = kit.Game.timeLeft;
        // More than a second passes, so a clock that was still running would show a lower time.
        kit.Host.RunSeconds(1.2f);
        // The end is not requested while the cascade runs, as it could still bring points.
        Assert.False(kit.States.endGameRequested);
        Assert.Equal(time, kit.Game.timeLeft);
        Assert.True(kit.RunUntilResolved());
        Assert.True(kit.States.endGameRequested);
        Assert.Equal(GameStateManager.EndState.NoMoves, kit.States.fromState);
        Assert.True(kit.Host.RunUntil(() => kit.Game.EndDelivered, 6000));
        Assert.False(kit.Game.LastResultWon);
    }

    [Fact]
    public void world_records_keep_the_best_score_and_completed_follows_the_last_game()
    {
        // Won first with 500, replayed and won with 400, replayed and lost.
        (int Score, bool Win)[] games = [(500, true), (400, true), (10, false)];
        // The three games share one folder of their own, so each finds the records of those before
        // it.
        string dir = Path.Combine(Path.GetTempPath(), "twistmatch-records-" + Guid.NewGuid().ToString("N"));
        var details = new List<string>();
        try
        {
            foreach ((int score, bool win) in games)
            {
                using var kit = new GameKit(GameKit.Level(up: 0, any: 300));
                // The override comes after the kit is created, and the player data is loaded again
                // from that folder to replace what the holder had.
                Engine.Platform.DataFolder.Override(dir);
                kit.Holder!.CachedPlayerData = SaveManager.LoadPlayerData();
                kit.Game.AddScore(score);
                // The last game has 10 of the 300 points it needs, so it is this request that ends
                // it, as a loss.
                kit.States.RequestEndOfGame(GameStateManager.EndState.NoTime);
                // The part after the bar stays empty when the best score text is hidden, as it is
                // for a new best.
                details.Add(kit.Won.textScore!.Content + "|" + (kit.Won.textBestScore!.SceneObject.ActiveSelf ? kit.Won.textBestScore.Content : ""));
                Assert.Equal(win, kit.Game.LastResultWon);
            }
            Engine.Platform.DataFolder.Override(dir);
            PlayerLevelData record = SaveManager.LoadPlayerData().Levels[Key];
            // The best score survives the two weaker games, while completed turns false with the
            // final loss.
            Assert.Equal((500, false, 3), (record.bestScore, record.completed, record.nbFinished));
            Assert.Equal("SCORE: 500 (NEW BEST!)|", details[0]);
            Assert.Equal("SCORE: 400|BEST SCORE: 500", details[1]);
        }
        finally
        {
            // The override is static, so it is cleared before the folder it points to is deleted.
            Engine.Platform.DataFolder.Override(null);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Winning level 7 with 7 reached gives 8. Winning level 3 with 8 reached keeps 8 instead of
    /// falling back to 4, and a loss changes nothing.
    /// </summary>
    [Theory]
    [InlineData(7, 7, true, 8)]
    [InlineData(3, 8, true, 8)]
    [InlineData(7, 7, false, 7)]
    public void an_arcade_win_raises_the_reached_level_only_upwards(int level, int reached, bool win, int expected)
    {
        GameSettings s = GameKit.Level(up: 0, any: 10);
        s.Mode = GameSettings.GameMode.Arcade;
        s.LevelNumber = level;
        s.HashKey = LevelConfig.InvalidHashKey;
        using var kit = new GameKit(s);
        kit.Holder!.CachedPlayerData.ReachedLevel = reached;
        // Ten points meet the objective of 10, so the request for lack of time still ends in a
        // win.
        kit.Game.score = win ? 10 : 0;
        kit.States.RequestEndOfGame(GameStateManager.EndState.NoTime);
        Assert.Equal(expected, SaveManager.LoadPlayerData().ReachedLevel);
        Assert.Equal($"Arcade #{level}", kit.Game.gameName);
    }

    [Fact]
    public void a_debug_game_saves_no_result_and_no_holder_logs_the_warning()
    {
        GameSettings s = GameKit.Level(up: 0, any: 10);
        s.Mode = GameSettings.GameMode.Debug;
        s.HashKey = LevelConfig.InvalidHashKey;
        using (var kit = new GameKit(s))
        {
            kit.States.RequestEndOfGame(GameStateManager.EndState.NoTime);
            Assert.True(kit.Game.EndDelivered);
            // The debug game does deliver its end, but its record counts no finished game.
            Assert.Equal(0, SaveManager.LoadPlayerData().Levels[LevelConfig.InvalidHashKey].nbFinished);
        }
        // Uses a mode that normally saves, so the warning comes from the missing holder and not
        // from the mode.
        using (var kit = new GameKit(null, withHolder: false, configure: g => g.gameMode = GameSettings.GameMode.CubeWorld))
        {
            kit.States.RequestEndOfGame(GameStateManager.EndState.NoTime);
            Assert.Contains(GameManager.NoSaveWarning, kit.Sink.Warnings);
        }
    }

    [Fact]
    public void the_reward_continues_the_game_and_three_continues_lock_the_button_and_are_stored_with_a_best()
    {
        using var kit = new GameKit(GameKit.Level(time: 1, moves: 5, up: 0, any: 100));
        for (int round = 1; round <= 3; round++)
        {
            Assert.True(kit.Host.RunUntil(() => kit.Game.EndDelivered, 1000));
            Assert.False(kit.Game.LastResultWon);
            // Raises the reward without any card. No frame runs before the checks, so the end, its
            // request and both pauses must be cleared at once.
            AdLoader.RaiseRewardSuccess();
            Assert.False(kit.Game.EndDelivered || kit.States.endGameRequested || kit.Game.isPlayerPaused || kit.Game.isTimePaused);
            Assert.Equal(round, kit.Game.nbRestartForBestScore);
            Assert.Equal(round == 3, kit.Hud.IsContinueLocked);
            Assert.Contains("+60sec - +15mvs", kit.Notifier.History);
            Assert.Equal(GameUIController.PopupKind.None, kit.Hud.Result);
            // Leaves one second, so the next round is lost soon after.
            kit.Game.timeLeft = 1;
        }
        kit.Game.score = 120;
        // The score was set directly, which checks nothing. Adding 0 makes the game compare 120
        // with the objective of 100 and win.
        kit.Game.AddScore(0);
        Assert.True(kit.Game.LastResultWon);
        PlayerLevelData record = SaveManager.LoadPlayerData().Levels[Key];
        // The number of continues is stored together with the best score it helped to reach.
        Assert.Equal((120, 3, true), (record.bestScore, record.nbRestartForBestScore, record.completed));
    }
}
