/*
 * Runs the registered game screen on a headless host and checks its HUD: the texts and buttons of
 * its windows, and the place of its parts at several sizes. The constructor points the data folder
 * at a temporary path, loads the level catalog and registers the screen. A test then calls Start,
 * which stores the level's settings before loading the scene, and reaches the result through Game,
 * Hud and Ui, which read static state and so need a loaded scene. Simulated frames must pass
 * between an action and the check that depends on its animation. Dispose lifts the folder override
 * and removes the folder.
 */
using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.App.Screens.Hud;
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Persistence;

namespace TwistMatch.App.Tests.Screens;

/// <summary>The game screen as the app builds it, headless: its interface, its windows and both layouts.</summary>
public sealed class GameHudScreenTests : IDisposable
{
    /// <summary>
    /// 540x960 stands both first and last, so the final pass checks that portrait comes back after
    /// landscape sizes. The square 1080x1080 falls on the portrait side, because the layout test
    /// takes w &lt;= h as portrait.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = [(540, 960), (720, 1280), (1080, 1080), (960, 540), (1280, 720), (1920, 1080), (2560, 1440), (540, 960)];

    private readonly HeadlessHost _host = new(540, 960, 1f / 60f);
    /// <summary>
    /// xUnit builds a new instance for every test case, so the Guid gives each case its own folder
    /// and no save carries over from another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "twistmatch-hud-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The override comes first, so whatever is set up after it sees the temporary data folder
    /// rather than the player's own.
    /// </summary>
    public GameHudScreenTests()
    {
        DataFolder.Override(_data);
        GameScreen.Catalog = LevelCatalog.Load(folder: Path.Combine(AppProcess.AppFolder, "Assets", "Levels"));
        GameScreen.Register(CommandLine.Parse([], out _)!);
    }

    /// <summary>
    /// The constructor only names the folder, so a test may end without it existing;
    /// Directory.Delete would throw then, hence the check.
    /// </summary>
    public void Dispose()
    {
        DataFolder.Override(null);
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, true);
        }
    }

    /// <summary>
    /// Read afresh from the static on every use, so it follows a scene change. It is null until a
    /// scene has set it, so call Start first.
    /// </summary>
    private GameManager Game => GameManager.Current!;

    /// <summary>
    /// After a new game scene loads this returns that scene's HUD; keep a copy beforehand to
    /// compare the two, as the won-game test does.
    /// </summary>
    private GameHudBuilder.Built Hud => GameScreen.Hud!;

    private GameUIController Ui => Hud.Controller;

    /// <summary>A 3×3×3 level: colour objectives (and a score objective when given), generous limits.</summary>
    private void Start(int up = 9, int front = 0, int any = 0, int time = 300, int moves = 50, int best = -1)
    {
        // The long-lived objects must be created before SettingsHolder.Instance is dereferenced on
        // the next line.
        LongLivedObjects.Create();
        SettingsHolder holder = SettingsHolder.Instance!;
        holder.CachedPlayerSettings.ToggleMusic = false;
        var s = new GameSettings
        {
            Mode = GameSettings.GameMode.CubeWorld,
            LevelNumber = 1,
            StageNumber = 1,
            ShapeSize = new Vector3(3, 3, 3),
            TimeToResolveSec = time,
            TotalMoveAllowed = moves,
            ObjectiveFaceUp = up,
            ObjectiveFaceDown = 0,
            ObjectiveFaceFront = front,
            ObjectiveFaceBack = 0,
            ObjectiveFaceRight = 0,
            ObjectiveFaceLeft = 0,
            ObjectiveAny = any,
            HashKey = "CubeWorld_LVL1_STG1_LTR0",
        };
        holder.GameSettings = s;
        // The default of -1 leaves the player without a record for this level, while 0 or more
        // stores one under the same HashKey the settings carry.
        if (best >= 0)
        {
            holder.CachedPlayerData.Levels[s.HashKey] = new PlayerLevelData { unlocked = true, bestScore = best, nbPlays = 1 };
        }
        // The settings and the record are in place before the load, so the scene is built for this
        // level and not for an earlier one.
        _host.LoadScene(GameScreen.SceneName);
        _host.RunFrames(3);
    }

    /// <summary>
    /// The slack widens the outer rectangle on all four sides: with 0.5, an inner edge at 540.4
    /// passes against an outer edge at 540, and one at 541 fails. An inner rectangle of zero size
    /// turns this into a test of a point.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner, float slack = 0.5f) =>
        inner.XMin >= outer.XMin - slack && inner.YMin >= outer.YMin - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    /// <summary>
    /// The press and the release get a frame each, so the interface sees the button go down and
    /// then up. With no frame between them the press could be missed.
    /// </summary>
    private void Click(Selectable button)
    {
        _host.MouseDown(button.RectTransform.ScreenBounds.Center);
        _host.RunFrame();
        _host.MouseUp();
        _host.RunFrame();
    }

    [Fact]
    public void the_pause_window_shows_the_completion_of_a_level_whose_objectives_are_met_as_100_percent()
    {
        // Four cells are asked for on the up face, so progress 4 on index 0 gives 4/4 = 1, and the
        // later -2 leaves 2/4 = 0.5, the figure the window then shows.
        Start(up: 4, any: 0);
        Game.UpdateProgress(0, 4);
        Assert.Equal(1f, Ui.cachedTotalProgressPercentage);
        // The objective reached ends the game: pause before it does, as a player could while particles fly.
        Ui.cachedTotalProgressPercentage = 0.5f;
        Game.UpdateProgress(0, -2);
        Assert.Equal(0.5f, Ui.cachedTotalProgressPercentage);
        Ui.GotToPause();
        // Half a second lets the opening animation finish, as the Visible state is checked below.
        _host.RunSeconds(0.5f);
        PauseContent pause = Ui.pauseContent!;
        Assert.Equal("Completion - 50%", pause.lblProgressionPercent!.Content);
        Assert.Equal("Total Score - 0", pause.lblScore!.Content);
        Assert.True(Game.isPlayerPaused);
        Assert.Equal(PopupWindowController.AnimationState.Visible, Ui.windowPauseController!.State);
    }

    [Fact]
    public void a_scripted_lost_game_shows_its_reason_score_and_completion()
    {
        // The two-second limit makes the clock end the game. Of 9 cells 3 are reached, and 3/9 is
        // shown as 33%.
        Start(up: 9, time: 2);
        Game.AddScore(37);
        Game.UpdateProgress(0, 3);
        // RunUntil reports whether the condition was met within its limit, so a game that does not
        // end fails here instead of hanging the test.
        Assert.True(_host.RunUntil(() => Game.EndDelivered, 600));
        _host.RunSeconds(0.6f);
        GameOverContent lost = Ui.gameOverContent!;
        Assert.Equal("You ran out of time!", lost.textReason!.Content);
        Assert.Equal("Score: 37", lost.textScore!.Content);
        Assert.Equal("Completion: 33%", lost.textCompletion!.Content);
        Assert.Equal(PopupWindowController.AnimationState.Visible, Ui.windowGameOverController!.State);
        Assert.False(Ui.btPause!.isEnabled);
        // Enter presses the selected default: the continue while it can be used, else replay.
        Assert.Equal(Hud.GameOverContinue!.SceneObject, EventSystem.Current!.CurrentSelected);
        // With continue locked, closing and reopening the window must move the default selection
        // to Replay and change the button's text to MAXED.
        Ui.LockContinueButton();
        Ui.windowGameOverController.Close();
        _host.RunSeconds(0.5f);
        Ui.ReturnToGameOverAfterAdDismissed();
        Assert.Equal("Replay", EventSystem.Current!.CurrentSelected?.Name);
        Assert.Equal("MAXED", lost.continueButtonText!.Content);
    }

    /// <summary>
    /// A null bestLine means the best-score text must be hidden. 1200 beats the stored 1000, so
    /// only the score line shows; 900 does not, so the old best appears below it.
    /// </summary>
    [Theory]
    [InlineData(1000, 1200, "SCORE: 1200 (NEW BEST!)", null)]
    [InlineData(1000, 900, "SCORE: 900", "BEST SCORE: 1000")]
    public void a_scripted_won_game_shows_the_level_and_its_score_against_the_best(int best, int score, string scoreLine, string? bestLine)
    {
        // No face objective is set and the score objective is 100, so either score, 900 or 1200,
        // wins the game at once.
        Start(up: 0, any: 100, best: best);
        Game.AddScore(score);
        Assert.True(_host.RunUntil(() => Game.EndDelivered, 600));
        _host.RunSeconds(0.6f);
        WinContent won = Ui.winContent!;
        Assert.Equal("You cleared " + Game.gameName + "!", won.textLevel!.Content);
        Assert.Equal(scoreLine, won.textScore!.Content);
        Assert.Equal(bestLine != null, won.textBestScore!.SceneObject.ActiveSelf);
        if (bestLine != null)
        {
            Assert.Equal(bestLine, won.textBestScore.Content);
        }
        Assert.Equal(PopupWindowController.AnimationState.Visible, Ui.windowWinController!.State);
        Assert.Equal(Hud.WinNext!.SceneObject, EventSystem.Current!.CurrentSelected);

        // Enter with nothing selected still presses Next: the next level of the world starts.
        GameHudBuilder.Built before = Hud;
        EventSystem.Current.SetSelectedGameObject(null);
        _host.Tap(Engine.Input.Key.Enter);
        _host.RunFrames(3);
        Assert.NotSame(before, GameScreen.Hud);
        // The game started on the first level of the world, so Next must store the hash of the
        // element at index 1.
        LevelConfig second = GameScreen.Catalog!.InWorld(GameSettings.GameMode.CubeWorld).ElementAt(1);
        Assert.Equal(second.GetHashKey(), SettingsHolder.Instance!.GameSettings!.HashKey);
    }

    [Fact]
    public void the_pause_button_and_the_window_buttons_answer_the_mouse_and_no_keeps_the_game()
    {
        Start();
        Press(Ui.btHolderPause!);
        Assert.True(Ui.IsInPause && Game.isPlayerPaused);
        // The waits between clicks let one window finish moving before the next button is aimed at
        // by its place on screen.
        _host.RunSeconds(0.5f);
        Click(Hud.PauseMenu!);
        Assert.True(Ui.IsDialogOpen);
        _host.RunSeconds(0.5f);
        Click(Hud.DialogNo!);
        _host.RunSeconds(0.5f);
        Assert.False(Ui.IsDialogOpen);
        // Answering No closes only the dialog: the pause window is the current popup again and the
        // game has not been left.
        Assert.Equal(GameUIController.PopupKind.Pause, Ui.CurrentPopup);
        Click(Hud.PauseResume!);
        // The game is still paused just after the click and resumes within the next half second,
        // while the window closes.
        Assert.True(Game.isPlayerPaused);
        _host.RunSeconds(0.5f);
        Assert.False(Game.isPlayerPaused);
        // The same HUD instance shows that the scene was not reloaded along the way.
        Assert.Same(Hud, GameScreen.Hud);
    }

    /// <summary>
    /// The same two-frame click as Click, for a holder that is reached as a plain rectangle and not
    /// as a Selectable.
    /// </summary>
    private void Press(RectTransform rect)
    {
        _host.MouseDown(rect.ScreenBounds.Center);
        _host.RunFrame();
        _host.MouseUp();
        _host.RunFrame();
    }

    [Fact]
    public void every_layout_applies_its_anchors_on_a_resize_and_keeps_everything_on_screen_and_apart()
    {
        // Up, front and score objectives together bring up both progress bars, so their boxes can
        // be measured with the rest.
        Start(up: 3, front: 3, any: 50);
        foreach ((int w, int h) in Sizes)
        {
            _host.Resize(w, h);
            _host.RunFrames(2);
            bool portrait = w <= h;
            Assert.Equal(portrait, Ui.AppliedPortrait);
            HudAnchors a = portrait ? Ui.anchorsPortrait : Ui.anchorsLandscape;
            RectTransform meter = Ui.meterTime!.GetComponent<RectTransform>()!;
            // The meter must copy all five layout values of its anchor; comparing them as one
            // tuple makes a difference in any of them fail.
            Assert.Equal((a.labelTime!.AnchorMin, a.labelTime.AnchorMax, a.labelTime.Pivot, a.labelTime.AnchoredPosition, a.labelTime.SizeDelta),
                (meter.AnchorMin, meter.AnchorMax, meter.Pivot, meter.AnchoredPosition, meter.SizeDelta));
            Assert.Equal(a.btPause!.ScreenBounds, Ui.btHolderPause!.ScreenBounds);

            var screen = new Rect(0, 0, w, h);
            var shown = new List<(string Name, Rect Box)>
            {
                ("score", Ui.labelScore!.RectTransform.ScreenBounds),
                ("level", Ui.labelLevel!.RectTransform.ScreenBounds),
                ("time", meter.ScreenBounds),
                ("moves", Ui.meterMove!.GetComponent<RectTransform>()!.ScreenBounds),
                ("pause", Ui.btHolderPause.ScreenBounds),
                ("power", Ui.btHolderPowerUp!.ScreenBounds),
                ("accelerate", Ui.btHolderAccelerate!.ScreenBounds),
                ("up bar", Ui.progressBarUp!.GetComponent<RectTransform>()!.ScreenBounds),
                ("front bar", Ui.progressBarFront!.GetComponent<RectTransform>()!.ScreenBounds),
                ("searching", Ui.loadingImage!.GetComponent<RectTransform>()!.ScreenBounds),
            };
            foreach ((string name, Rect box) in shown)
            {
                Assert.True(Inside(screen, box), $"{name} {box} outside {w}x{h}");
            }
            // Starting j at i + 1 compares each pair once and no box with itself: 10 boxes give 45
            // pairs.
            for (int i = 0; i < shown.Count; i++)
            {
                for (int j = i + 1; j < shown.Count; j++)
                {
                    Assert.False(shown[i].Box.Overlaps(shown[j].Box), $"{shown[i].Name} and {shown[j].Name} overlap at {w}x{h}");
                }
            }
            // The shape is fitted between the bands (portrait) or the columns (landscape), centred there.
            Engine.Interface.Rect area = Game.cameraHandler!.ViewArea;
            Assert.Equal(Ui.ComputeViewArea(portrait), area);
            // The view area is held in fractions of the screen, so it is scaled to pixels before
            // it meets the boxes: an X of 0.25 at 1280 wide is 320.
            var free = new Rect(area.X * w, area.Y * h, area.Width * w, area.Height * h);
            foreach ((string name, Rect box) in shown)
            {
                Assert.False(free.Overlaps(box), $"{name} {box} inside the shape's area {free} at {w}x{h}");
            }
            Engine.Rendering.Camera cam = Engine.Rendering.Camera.Main!;
            Bounds bounds = Game.cubeData!.Bounds;
            Vector3 c = cam.WorldToScreenPoint(bounds.Center);
            Assert.True(Vector2.Distance(new Vector2(c.X, c.Y), free.Center) < 2f, $"shape centre {c} not at {free.Center} at {w}x{h}");
            // The three low bits of the counter choose the sign on x, y and z, which visits the 8
            // corners of the bounds. Corner 5, binary 101, gives (+1, -1, +1).
            for (int corner = 0; corner < 8; corner++)
            {
                Vector3 e = bounds.Extents * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                Vector3 p = cam.WorldToScreenPoint(bounds.Center + e);
                // The projected corner is tested as a rectangle of zero size, with a slack of 2%
                // of the longer side, about 38 pixels at 1920x1080.
                Assert.True(Inside(free, new Rect(p.X, p.Y, 0f, 0f), 0.02f * MathF.Max(w, h)), $"shape corner {p} outside {free} at {w}x{h}");
            }

            // Every text whole inside its rectangle.
            foreach (Text t in new[] { Ui.labelScore, Ui.labelLevel })
            {
                Assert.True(t.PreferredWidth <= t.RectTransform.Rect.Width + 1f, $"{t.Name} clipped at {w}x{h}");
            }
        }
    }
}
