/*
 * Drives a complete game screen, built by GameKit on a headless host, and checks the clock,
 * scoring, objectives, acceleration, pausing, input and hints through GameManager and its
 * neighbours. Time moves only when a test runs frames, so frame counts and lengths are part of
 * what each assertion relies on. The kit's constructor has already run one frame, so set-up is
 * over when a test first reads the game. The time scale and the change events are static members
 * of GameManager, while scores, moves and time belong to the kit's own game instance.
 */
using System.Numerics;
using TwistMatch.Game.Tests.Shape;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.GameFlow;

public class GameControllerTests
{
    [Fact]
    public void set_up_copies_the_game_and_counts_a_play_in_the_saved_data()
    {
        using var kit = new GameKit(GameKit.Level(time: 90, moves: 12, up: 9, any: 40));
        GameManager g = kit.Game;
        // The name is made from the level and stage numbers, both 1 in GameKit.Level; the other
        // three values are the arguments given above.
        Assert.Equal((90, 12, 40, "LVL 1 - 1"), (g.timeLeft, g.moveLeft, g.objectiveScore, g.gameName));
        Assert.Equal([9, 0, 0, 0, 0, 0], g.objectives.Values.ToArray());
        Assert.Equal(GameUIController.FaceObjective.Up, g.objectives.Keys.First());
        // A 3×3×3 shape has 27 positions, and the hollow one lacks its centre: 27 - 1 = 26.
        Assert.Equal(26, kit.Cube.Cubelets.Count);
        PlayerData saved = SaveManager.LoadPlayerData();
        // The entry is filed under the HashKey of the settings. The count can be exactly 1 because
        // the kit points the data folder at a fresh temp directory, so no earlier play is found
        // there.
        Assert.Equal(1, saved.Levels["CubeWorld_LVL1_STG1_LTR0"].nbPlays);
        Assert.Equal(1f, GameManager.timeScale);
    }

    [Fact]
    public void without_a_settings_holder_the_defaults_apply_with_the_warnings()
    {
        // Leaving out the holder removes both the player's settings and the level, so the values
        // below are GameManager's own fallbacks and each missing source has its own warning.
        using var kit = new GameKit(null, withHolder: false);
        GameManager g = kit.Game;
        Assert.Equal((999, 10, 100, "Debug Mode"), (g.moveLeft, g.timeLeft, g.objectiveScore, g.gameName));
        Assert.All(g.objectives.Values, v => Assert.Equal(60, v));
        Assert.Contains(GameManager.SettingsWarning, kit.Sink.Warnings);
        Assert.Contains(GameManager.GameSettingsWarning, kit.Sink.Warnings);
        Assert.Contains(GameManager.PlayerDataWarning, kit.Sink.Warnings);
        Assert.Contains(GameManager.InitialPowerUpWarning, kit.Sink.Warnings);
    }

    /// <summary>
    /// The timer field gathers unspent real time, and a frame turns at most one second of it into a
    /// tick. Reaching zero pauses the player and delivers the game-over result.
    /// </summary>
    [Fact]
    public void the_clock_counts_real_seconds_one_per_frame_at_most_and_stops_at_zero()
    {
        using var kit = new GameKit(GameKit.Level(time: 5));
        GameManager g = kit.Game;
        var seen = new List<int>();
        GameManager.OnTimeLeftChanged += (t, bonus) => seen.Add(t);
        // A 2.5 s frame takes one second; the remainder stays.
        float before = g.timer;
        kit.Host.RunFrame(2.5f);
        Assert.Equal(4, g.timeLeft);
        // 2.5 s came in and one second was spent, so 1.5 s is carried over to later frames.
        Assert.Equal(before + 1.5f, g.timer, 3);
        // Acceleration does not speed the clock up.
        g.SpeedUpAnimations(4f, true);
        // Carried time plus this run is about 1.5 + 1.05 = 2.55 s, which pays for two ticks, 4 to
        // 2. Were the clock scaled by 4, the run would count as 4.2 s and reach zero already.
        kit.Host.RunSeconds(1.05f);
        Assert.Equal(2, g.timeLeft);
        kit.Host.RunSeconds(3f);
        Assert.Equal(0, g.timeLeft);
        Assert.True(g.isPlayerPaused);
        Assert.Equal([4, 3, 2, 1, 0], seen);
        Assert.True(g.EndDelivered);
        Assert.Equal(GameUIController.PopupKind.GameOver, kit.Hud.Result);
    }

    /// <summary>
    /// With infinite moves the counter still goes down, 1 to 0 to -1, but only the step to 0 raises
    /// the event. The game must neither pause nor ask for its end on the way.
    /// </summary>
    [Fact]
    public void infinite_time_never_moves_the_clock_and_infinite_moves_never_end_the_game()
    {
        GameSettings s = GameKit.Level(time: 3, moves: 1);
        s.InfiniteTime = true;
        s.InfiniteMove = true;
        using var kit = new GameKit(s);
        kit.Host.RunSeconds(5f);
        Assert.Equal(3, kit.Game.timeLeft);
        var moves = new List<int>();
        GameManager.OnMoveLeftChanged += (m, _) => moves.Add(m);
        // Painting without groups gives neighbouring facelets different colours, so neither
        // resolution finds a match and only the move count is under test.
        kit.Paint();
        kit.Resolve();
        kit.RunUntilIdle();
        kit.Resolve();
        kit.RunUntilIdle();
        Assert.Equal([0], moves);
        Assert.Equal(-1, kit.Game.moveLeft);
        Assert.False(kit.Game.isPlayerPaused);
        Assert.False(kit.States.endGameRequested);
    }

    [Theory]
    // Up 10 and Front 20, no score objective: 5 and 20 matched gives (0.5 + 1) / 2; no share for a missing score objective.
    [InlineData(10, 20, 0, 5, 20, 0, 0.75f, false)]
    // A colour-only level with its objective met reads 100%, whatever the score.
    [InlineData(10, 0, 0, 10, 0, 3, 1f, true)]
    // Only a score objective of 100.
    [InlineData(0, 0, 100, 0, 0, 40, 0.4f, false)]
    [InlineData(0, 0, 100, 0, 0, 100, 1f, true)]
    [InlineData(10, 0, 50, 10, 0, 60, 1f, true)]
    [InlineData(10, 0, 50, 10, 0, 25, 0.75f, false)]
    public void total_progress_and_objectives(int up, int front, int any, int upDone, int frontDone, int score, float progress, bool reached)
    {
        // Level covers the Up and any-colour objectives only, so the Front one is set on the
        // settings before the kit reads them.
        GameSettings s = GameKit.Level(up: up, any: any);
        s.ObjectiveFaceFront = front;
        using var kit = new GameKit(s);
        GameManager g = kit.Game;
        g.currentColorScores[0] = upDone;
        g.currentColorScores[2] = frontDone;
        g.score = score;
        // Progress is the mean over the objectives that exist, each capped at 1. Up 10 of 10 with
        // score 25 of 50 gives (1 + 0.5) / 2 = 0.75; with score 60 of 50 the second share stays 1,
        // not 1.2.
        Assert.Equal(progress, g.TotalProgress(), 4);
        Assert.Equal(reached, g.HasReachedObjectives());
        // Adding zero leaves the score as it is but still runs the update that refreshes the HUD's
        // progress and requests the end once the objectives are met.
        g.AddScore(0);
        // Despite its name the cached value is a fraction from 0 to 1, not a percentage.
        Assert.Equal(progress, kit.Hud.cachedTotalProgressPercentage, 4);
        Assert.Equal(reached, kit.States.endGameRequested);
        if (reached)
        {
            Assert.Equal(GameStateManager.EndState.ScoreReached, kit.States.fromState);
        }
    }

    /// <summary>
    /// Removing 5 from 3 stops at 0, and the event carries the resulting score rather than the
    /// difference. Progress for colour 9, outside the six colours, is dropped without an event.
    /// </summary>
    [Fact]
    public void remove_score_never_goes_below_zero_and_events_report_each_change()
    {
        using var kit = new GameKit(GameKit.Level());
        var scores = new List<int>();
        var progress = new List<(int, float)>();
        GameManager.OnScoreChanged += scores.Add;
        GameManager.OnProgressChanged += (c, v) => progress.Add((c, v));
        kit.Game.AddScore(3);
        kit.Game.RemoveScore(5);
        kit.Game.UpdateProgress(4, 2);
        kit.Game.UpdateProgress(9, 1);
        Assert.Equal([3, 0], scores);
        Assert.Equal([(4, 2f)], progress);
        Assert.Equal(0, kit.Game.score);
    }

    [Fact]
    public void holding_acceleration_doubles_at_once_then_triples_and_quadruples_and_release_restores()
    {
        using var kit = new GameKit(GameKit.Level());
        var changes = new List<(bool, float)>();
        GameManager.OnAccelerationChanged += (u, f) => changes.Add((u, f));
        kit.Game.UserHandleAcceleration(true);
        kit.Host.RunFrame();
        Assert.Equal(2f, GameManager.timeScale);
        // Each further step comes within 3.1 s of holding. The list at the end has one entry per
        // step, so frames spent at an unchanged speed report nothing.
        kit.Host.RunSeconds(3.1f);
        Assert.Equal(3f, GameManager.timeScale);
        kit.Host.RunSeconds(3.1f);
        Assert.Equal(4f, GameManager.timeScale);
        kit.Game.UserHandleAcceleration(false);
        Assert.Equal(1f, GameManager.timeScale);
        Assert.Equal([(true, 2f), (true, 3f), (true, 4f), (true, 1f)], changes);
    }

    /// <summary>
    /// The pending action is never completed, which holds the game in its end resolution. That
    /// phase runs at double speed by itself, so a release has to return to 2 and not to the usual
    /// 1.
    /// </summary>
    [Fact]
    public void releasing_acceleration_during_the_end_resolution_keeps_its_speed()
    {
        using var kit = new GameKit(GameKit.Level());
        kit.States.RegisterPendingAction("Stuck");
        kit.States.RequestEndOfGame(GameStateManager.EndState.NoTime);
        kit.Host.RunSeconds(3.1f);
        Assert.Equal(2f, GameManager.timeScale);
        kit.Game.UserHandleAcceleration(true);
        kit.Host.RunFrame();
        kit.Game.UserHandleAcceleration(false);
        Assert.Equal(2f, GameManager.timeScale);
    }

    [Fact]
    public void space_accelerates_and_escape_pauses_from_the_keyboard()
    {
        using var kit = new GameKit(GameKit.Level());
        kit.Host.Key(Engine.Input.Key.Space, true);
        kit.Host.RunFrames(2);
        Assert.Equal(2f, GameManager.timeScale);
        kit.Host.Key(Engine.Input.Key.Space, false);
        kit.Host.RunFrames(2);
        Assert.Equal(1f, GameManager.timeScale);
        kit.Host.Tap(Engine.Input.Key.Escape);
        Assert.True(kit.Game.isPlayerPaused && kit.Game.isTimePaused && kit.Hud.IsInPause);
        int time = kit.Game.timeLeft;
        // Three seconds would cost three ticks if the clock were running.
        kit.Host.RunSeconds(3f);
        Assert.Equal(time, kit.Game.timeLeft);
        kit.Host.Tap(Engine.Input.Key.Escape);
        Assert.False(kit.Game.isPlayerPaused || kit.Game.isTimePaused);
    }

    [Fact]
    public void the_mouse_wheel_zooms_within_limits()
    {
        using var kit = new GameKit(GameKit.Level());
        var cam = Engine.Rendering.Camera.Main!;
        float Distance() => (cam.Transform.Position - kit.Cube.Bounds.Center).Length();
        float start = Distance();
        kit.Host.Input.Wheel = new Vector2(0, 3);
        kit.Host.RunFrame();
        // Each wheel notch multiplies the camera's distance by 0.9, so three notches give 0.729 of
        // the start.
        Assert.Equal(start * MathF.Pow(0.9f, 3), Distance(), 2);
        // Forty notches back at that rate would reach about 49 times the starting distance, so the
        // final distance shows the limit and not the sum of the steps.
        for (int i = 0; i < 40; i++)
        {
            kit.Host.Input.Wheel = new Vector2(0, -1);
            kit.Host.RunFrame();
        }
        Assert.Equal(start * TwistMatch.Game.Manipulation.CameraHandler.MaxZoom, Distance(), 2);
    }

    [Fact]
    public void a_press_on_the_interface_over_the_shape_never_touches_the_shape()
    {
        using var kit = new GameKit(GameKit.Level());
        Vector2 centre = new(640, 360);
        // This first press proves that the screen centre does hit the shape; without it, the
        // negative check under the button would prove nothing.
        kit.Host.MouseDown(centre);
        kit.Host.RunFrame();
        Assert.True(kit.Router.IsTouchingCubelet);
        kit.Host.MouseUp();
        kit.Host.RunFrames(2);

        Engine.Interface.Canvas canvas = Engine.Interface.Canvas.CreateRoot("Buttons", new Vector2(1280, 720));
        Engine.Interface.RectTransform button = Engine.Interface.RectTransform.Create("Button", canvas.RectTransform);
        button.Layout = Engine.Interface.RectLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        button.SceneObject.AddComponent<Engine.Interface.Image>();
        button.SceneObject.AddComponent<Engine.Interface.Button>();
        kit.Host.RunFrame();
        kit.Host.MouseDown(centre);
        kit.Host.RunFrame();
        Assert.False(kit.Router.IsTouchingCubelet);
        // A drag that began on the shape could turn a layer and cost a move, so the untouched
        // count of 20 shows that the button kept the whole gesture.
        kit.Host.Drag(centre, centre + new Vector2(200, 0));
        Assert.Equal(20, kit.Game.moveLeft);
    }

    /// <summary>
    /// Losing focus pauses at once, without a frame in between. Getting it back leaves the pause in
    /// place, and only the HUD's pause toggle lifts it.
    /// </summary>
    [Fact]
    public void losing_the_window_focus_pauses_until_the_player_resumes()
    {
        using var kit = new GameKit(GameKit.Level());
        Engine.Platform.Screen.SetFocus(false);
        Assert.True(kit.Game.isPlayerPaused);
        Engine.Platform.Screen.SetFocus(true);
        kit.Host.RunFrames(3);
        Assert.True(kit.Game.isPlayerPaused);
        kit.Hud.GotToPause();
        Assert.False(kit.Game.isPlayerPaused);
    }

    [Fact]
    public void the_pausable_wait_freezes_while_paused_shrinks_under_acceleration_and_zero_ends_at_once()
    {
        using var kit = new GameKit(GameKit.Level(), frameTime: 0.1f);
        GameManager g = kit.Game;
        var zero = g.WaitForSecondsPausable(0f);
        Assert.False(zero.MoveNext());

        int frames = 0;
        bool done = false;
        g.StartRoutine(Counting());
        // Steps the wait by hand so that each frame it stays alive is counted, including the
        // paused ones, where it keeps yielding without making progress.
        System.Collections.IEnumerator Counting()
        {
            System.Collections.IEnumerator w = g.WaitForSecondsPausable(1f);
            while (w.MoveNext())
            {
                frames++;
                yield return w.Current;
            }
            done = true;
        }
        g.SpeedUpAnimations(2f, false);
        kit.Host.RunFrames(2);
        g.PauseGameElseResume(true);
        kit.Host.RunFrames(20);
        Assert.False(done);
        g.PauseGameElseResume(false);
        kit.Host.RunFrames(10);
        Assert.True(done);
        // 1 s at double speed is 5 frames of 0.1 s, plus the 20 frozen ones.
        Assert.InRange(frames, 24, 27);
    }

    [Fact]
    public void the_first_hint_is_asked_for_on_the_hundredth_frame_and_never_with_hints_off()
    {
        using var kit = new GameKit(GameKit.Level());
        // With the frame run by the constructor this makes 98, just short of the hundredth.
        kit.Host.RunFrames(97);
        Assert.Null(kit.Game.LastHint);
        kit.Host.RunUntil(() => kit.Game.LastHint != null, 200);
        Assert.NotNull(kit.Game.LastHint);
        Assert.NotEmpty(kit.Game.hintArrowManager.Hints);

        using var off = new GameKit(GameKit.Level(), configure: _ => { });
        off.Game.hintEnabled = false;
        // Three times the usual delay, so a hint that was merely late would show up.
        off.Host.RunFrames(300);
        Assert.Null(off.Game.LastHint);
    }

    /// <summary>
    /// A palette of four has colours 0 to 3, so Left, which is colour 5, can never be matched. Its
    /// 12 moves over to the score objective, and since the score is still 0 the level does not
    /// count as won at the start.
    /// </summary>
    [Fact]
    public void an_objective_on_a_colour_the_palette_lacks_becomes_score_and_the_game_can_still_be_won()
    {
        GameSettings s = GameKit.Level(up: 0);
        s.ObjectiveFaceLeft = 12;
        using var kit = new GameKit(s, palette: ShapeKit.Palette(4));
        Assert.Equal(0, kit.Game.objectives[GameUIController.FaceObjective.Left]);
        Assert.Equal(12, kit.Game.objectiveScore);
        Assert.Contains(kit.Sink.Warnings, w => w.StartsWith("Objective for colour 5 ignored", StringComparison.Ordinal));
        Assert.False(kit.States.endGameRequested);
    }
}
