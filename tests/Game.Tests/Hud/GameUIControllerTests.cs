/*
 * Drives the interface controller through its public calls, key taps and simulated time, then
 * checks what a player would notice: label texts, window states, usable buttons and requested
 * scene loads. The constructor builds the controller with its popup windows, contents and power
 * button, and runs one frame, so a test starts with the windows inactive. Pause events and scene
 * loads go into lists in the order they happen, which lets a test check their sequence and also
 * that nothing happened. Windows animate, so a check made right after a call pins what changes at
 * once, while one made after 0.5 simulated seconds pins the settled state.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Tests.Widgets;
using TwistMatch.Game.Widgets;
using Color = TwistMatch.Engine.Mathematics.Color;
using State = TwistMatch.Game.Hud.PopupWindowController.AnimationState;

namespace TwistMatch.Game.Tests.Hud;

/// <summary>The game screen's interface controller with real windows and contents on a small canvas.</summary>
public sealed class GameUIControllerTests
{
    /// <summary>
    /// The frame step of 0.01 s makes 100 frames equal one second, which the score flash test
    /// relies on when it counts frames.
    /// </summary>
    private readonly WidgetScene _scene = new(800, 600, 0.01f);
    /// <summary>
    /// Receives true for a pause and false for a resume, in order, so [true] alone means the resume
    /// has not been announced yet.
    /// </summary>
    private readonly List<bool> _pauses = [];
    /// <summary>
    /// Scene names the controller asked to load; they are only recorded, so a test carries on in
    /// the same scene after leaving or replaying.
    /// </summary>
    private readonly List<string> _loads = [];
    /// <summary>
    /// This and the fields below are assigned inside the template callback that the constructor
    /// runs, where the compiler cannot see the assignment, hence the null! initialisers.
    /// </summary>
    private GameUIController _ui = null!;
    private PopupWindowController _pause = null!;
    private PopupWindowController _lost = null!;
    private PopupWindowController _dialog = null!;
    private PauseContent _pauseContent = null!;
    private DialogContent _dialogContent = null!;
    private CustomButton _power = null!;

    /// <summary>
    /// Wires the whole interface by hand inside the template callback, so the references are in
    /// place by the time Instantiate returns. The frame at the end runs before any test body.
    /// </summary>
    public GameUIControllerTests()
    {
        new ObjectTemplate("Hud", _ =>
        {
            var host = new SceneObject("Controller");
            _ui = host.AddComponent<GameUIController>();
            _ui.labelScore = Label("Score");
            _ui.labelLevel = Label("Level");
            _ui.labelGameOver = Label("Resolving");
            (_pause, _ui.windowPause) = Window("Pause");
            // The pause and dialog contents sit on the same object as their window's content
            // controller, and their labels are children of it, so they are shown and hidden along
            // with the window.
            _pauseContent = _ui.windowPause.SceneObject.AddComponent<PauseContent>();
            _pauseContent.lblScore = Label("Pause score", _ui.windowPause.GetComponent<RectTransform>());
            _pauseContent.lblProgressionPercent = Label("Pause completion", _ui.windowPause.GetComponent<RectTransform>());
            _pauseContent.lblName = Label("Pause name", _ui.windowPause.GetComponent<RectTransform>());
            (_lost, _ui.windowGameOver) = Window("GameOver");
            (_dialog, _ui.windowDialog) = Window("Dialog");
            _dialogContent = _ui.windowDialog.SceneObject.AddComponent<DialogContent>();
            RectTransform body = RectTransform.Create("Body", _ui.windowDialog.GetComponent<RectTransform>());
            _dialogContent.textSummary = Label("Summary", body);
            _ui.windowPauseController = _pause;
            _ui.windowGameOverController = _lost;
            _ui.windowDialogController = _dialog;
            _ui.pauseContent = _pauseContent;
            _ui.dialogContent = _dialogContent;
            _power = _scene.Widget<CustomButton>("Power", 10, 10, 60, 60, WidgetMaterials.Button(WidgetMaterials.ButtonGlyph.Power, Color.White, Color.Black));
            _ui.btPowerUp = _power;
            // Replaces the real scene change with the recording list.
            _ui.loadScene = _loads.Add;
            return host;
        }).Instantiate();
        // The event belongs to the type, not to this controller instance, so the subscription goes
        // through the class name.
        GameUIController.OnPauseResume += _pauses.Add;
        _scene.Frame();
    }

    /// <summary>
    /// Parents the label to the canvas root unless a parent is given; window labels must pass their
    /// window's content to belong to it.
    /// </summary>
    private Text Label(string name, RectTransform? parent = null) =>
        RectTransform.Create(name, parent ?? _scene.Root).SceneObject.AddComponent<Text>();

    /// <summary>
    /// Builds a window as a full-canvas dimmed layer holding a 400 by 300 content box. The first
    /// result controls the outer layer and its animation, the second the box inside. The canvas
    /// group shares the outer object because tests read the window's interactability from it.
    /// </summary>
    private (PopupWindowController, PopupContentController) Window(string name)
    {
        RectTransform window = RectTransform.Create(name, _scene.Root);
        window.Stretch();
        window.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        window.SceneObject.AddComponent<CanvasGroup>();
        RectTransform content = RectTransform.Create(name + " content", window);
        content.SizeDelta = new Vector2(400f, 300f);
        PopupContentController cc = content.SceneObject.AddComponent<PopupContentController>();
        PopupWindowController w = window.SceneObject.AddComponent<PopupWindowController>();
        // Deactivated only after its components are added, so a window starts closed and has to be
        // opened by the controller.
        window.SceneObject.SetActive(false);
        return (w, cc);
    }

    /// <summary>
    /// Accepts a partly blended flash too: (1, 0.5, 0.5) counts as red, while white fails because
    /// its green and blue are above 0.9.
    /// </summary>
    private static bool Red(Color c) => c.R > 0.9f && c.G < 0.9f && c.B < 0.9f;

    /// <summary>
    /// Each case reports its scores in sequence and compares only the last step. With 120 then 100
    /// the label reads "Score 100" and must turn red at some frame; with 100 then 130 no frame may
    /// be red.
    /// </summary>
    [Theory]
    // The first report of 0 does not flash; a fall flashes; a rise or the same score does not.
    [InlineData(new[] { 0 }, false)]
    [InlineData(new[] { 120, 100 }, true)]
    [InlineData(new[] { 100, 130 }, false)]
    [InlineData(new[] { 100, 100 }, false)]
    public void the_score_label_shows_the_score_and_flashes_red_only_when_it_falls(int[] scores, bool flashes)
    {
        foreach (int s in scores)
        {
            _ui.UpdateScore(s);
        }
        Assert.Equal($"Score {scores[^1]}", _ui.labelScore!.Content);
        var seen = new List<Color>();
        // Samples the colour on every frame of one second, since the flash comes and goes and a
        // single late look would miss it.
        for (int i = 0; i < 100; i++)
        {
            _scene.Frame();
            seen.Add(_ui.labelScore.Color);
        }
        Assert.Equal(flashes, seen.Any(Red));
        // Back to its own colour after the second.
        Assert.Equal(Color.White, seen[^1]);
    }

    [Fact]
    public void the_score_flash_runs_on_real_time_whatever_the_game_speed_or_pause()
    {
        // Both settings would distort a flash driven by game time: the pause would stop it and the
        // speed would make it run four times as fast. At 0.45 s it still has to be red.
        Clock.Game.Speed = 4f;
        Clock.Game.IsPaused = true;
        try
        {
            _ui.UpdateScore(50);
            _ui.UpdateScore(40);
            _scene.Host.RunSeconds(0.45f);
            Assert.True(Red(_ui.labelScore!.Color));
            Assert.True(_ui.ScoreFlash!.Unscaled);
        }
        finally
        {
            // The game clock is shared, so it is put back even when an assertion throws; otherwise
            // later tests would run paused or too fast.
            Clock.Game.Speed = 1f;
            Clock.Game.IsPaused = false;
        }
    }

    /// <summary>
    /// Closing has two stages. IsInPause drops on the press itself, but the resume event and the
    /// power button wait until the window has finished closing.
    /// </summary>
    [Fact]
    public void a_second_press_of_the_pause_toggle_resumes_only_once_the_window_has_closed()
    {
        _power.ToggleEnable(true);
        // The stored fraction is shown as a whole percentage: 0.755 becomes 75.5 and reads 76%.
        _ui.cachedTotalProgressPercentage = 0.755f;
        _ui.UpdateScore(42);
        _ui.GotToPause();
        Assert.Equal([true], _pauses);
        Assert.False(_power.isEnabled);
        Assert.Equal("Total Score - 42", _pauseContent.lblScore!.Content);
        Assert.Equal("Completion - 76%", _pauseContent.lblProgressionPercent!.Content);
        _scene.Host.RunSeconds(0.5f);
        Assert.Equal(State.Visible, _pause.State);

        _ui.GotToPause();
        Assert.False(_ui.IsInPause);
        // At 0.3 s the window is still closing, so no resume has been sent. The further 0.2 s
        // below completes the half second.
        _scene.Host.RunSeconds(0.3f);
        Assert.Equal([true], _pauses);
        Assert.False(_power.isEnabled);
        // A press while it closes does not open it again under the closing animation.
        _ui.GotToPause();
        Assert.False(_ui.IsInPause);
        _scene.Host.RunSeconds(0.2f);
        Assert.Equal(State.Unvisible, _pause.State);
        // Exactly one false proves that the press made during the closing neither paused again nor
        // resumed twice.
        Assert.Equal([true, false], _pauses);
        Assert.True(_power.isEnabled);
    }

    [Fact]
    public void escape_opens_and_closes_the_pause_window_and_losing_the_focus_pauses()
    {
        _scene.Host.Tap(Engine.Input.Key.Escape);
        Assert.True(_ui.IsInPause);
        _scene.Host.RunSeconds(0.5f);
        _scene.Host.Tap(Engine.Input.Key.Escape);
        _scene.Host.RunSeconds(0.5f);
        Assert.Equal([true, false], _pauses);

        // Losing focus pauses like a press would, but regaining it does not resume; even a full
        // second later the player still has to close the window.
        Screen.SetFocus(false);
        Assert.True(_ui.IsInPause);
        Screen.SetFocus(true);
        _scene.Host.RunSeconds(1f);
        Assert.True(_ui.IsInPause);
    }

    /// <summary>
    /// A dialog opens on top of the pause window and blocks its input. Answering no must undo only
    /// that, leaving the pause itself and the loaded scene alone.
    /// </summary>
    [Fact]
    public void no_in_a_confirmation_dialog_gives_the_window_below_its_input_back_and_closes_only_the_dialog()
    {
        _ui.GotToPause();
        _scene.Host.RunSeconds(0.5f);
        // True asks for confirmation first; false, used in the next test, leaves without a dialog.
        _ui.GoToBackMainMenuCallback(true);
        Assert.False(_pause.canvasGroup!.Interactable);
        // A plain confirmation has no body text, unlike the continue dialog, which fills the
        // summary label.
        Assert.False(_dialogContent.HasBody);
        _scene.Host.RunSeconds(0.5f);
        Assert.Equal(State.Visible, _dialog.State);

        _dialogContent.OnNo!();
        _scene.Host.RunSeconds(0.5f);
        Assert.True(_pause.canvasGroup.Interactable);
        Assert.Equal(State.Unvisible, _dialog.State);
        Assert.Equal(State.Visible, _pause.State);
        Assert.Empty(_loads);

        // Esc in a dialog is its no; yes leaves (no menu screen registered: the game again).
        _ui.ReloadSceneCallback(true);
        _scene.Host.Tap(Engine.Input.Key.Escape);
        Assert.False(_ui.IsDialogOpen);
        Assert.True(_ui.IsInPause);
        _ui.GoToBackMainMenuCallback(true);
        _dialogContent.OnYes!();
        Assert.Equal(["GameScene"], _loads);
    }

    /// <summary>
    /// The first call has to come before the registration, as it shows the fallback: without a
    /// registered menu, leaving loads the game scene. After it the same call loads the menu, while
    /// replay still loads the game.
    /// </summary>
    [Fact]
    public void leaving_goes_to_the_menu_once_it_exists_and_replay_always_reloads_the_game()
    {
        _ui.GoToBackMainMenuCallback(false);
        SceneManager.Register("MenuScene", _ => { });
        _ui.GoToBackMainMenuCallback(false);
        _ui.ReloadSceneCallback(false);
        Assert.Equal(["GameScene", "MenuScene", "GameScene"], _loads);
    }

    [Fact]
    public void a_failed_continue_says_so_and_leaves_the_dialog_open_for_another_try()
    {
        var asked = 0;
        // Stands for the ad service and answers within the event itself: the first request makes
        // asked 1 and reports failure, the second makes it 2 and reports success. The outcome is
        // therefore visible as soon as OnYes returns.
        GameUIController.OnContinueAfterGameover += () =>
        {
            asked++;
            _ui.ContinueAfterGameOverAdWatched(asked > 1);
        };
        _ui.ShowGameOverPopup(GameStateManager.EndState.NoTime, false);
        _scene.Host.RunSeconds(0.5f);
        _ui.ContinueAfterGameOver();
        Assert.Equal(GameUIController.ContinueBody, _dialogContent.textSummary!.Content);
        Assert.False(_lost.canvasGroup!.Interactable);

        _dialogContent.OnYes!();
        Assert.Equal("Failed to load ad!", _dialogContent.textSummary.Content);
        // The failure message replaces the question in the same body label, so the dialog stays
        // usable for a retry.
        Assert.True(_dialogContent.HasBody);
        _scene.Host.RunSeconds(0.5f);
        Assert.Equal(State.Visible, _dialog.State);

        // The second try shows the ad: both windows close and wait for the reward.
        _dialogContent.OnYes!();
        _scene.Host.RunSeconds(0.5f);
        Assert.Equal((State.Unvisible, State.Unvisible), (_dialog.State, _lost.State));
        Assert.True(_lost.canvasGroup.Interactable);

        // Closed without the reward: the game-over window comes back, its buttons live.
        // (A reward instead unfreezes the screen: see the next test.)
        _lost.ToggleInteractible(false);
        // Interactivity was switched off just before this call, so the final check can only pass
        // if returning to the window turns it on again.
        _ui.ReturnToGameOverAfterAdDismissed();
        _scene.Host.RunSeconds(0.5f);
        Assert.Equal(State.Visible, _lost.State);
        Assert.True(_lost.canvasGroup.Interactable);
    }

    [Fact]
    public void after_a_granted_continue_escape_pauses_again()
    {
        GameUIController.OnContinueAfterGameover += () => _ui.ContinueAfterGameOverAdWatched(true);
        _ui.ShowGameOverPopup(GameStateManager.EndState.NoMoves, false);
        _scene.Host.RunSeconds(0.5f);
        _ui.ContinueAfterGameOver();
        _dialogContent.OnYes!();
        _scene.Host.RunSeconds(0.5f);
        // Granting the ad closes the windows, but this call is what ends the game-over state. It
        // resets the current popup to None, after which Escape reaches the pause again.
        _ui.UnFreezeToContinueAfterGameOver();
        Assert.Equal(GameUIController.PopupKind.None, _ui.CurrentPopup);
        _scene.Host.Tap(Engine.Input.Key.Escape);
        Assert.True(_ui.IsInPause);
    }

    /// <summary>
    /// ScoreReached is not a way to lose, so it gets an apology, and a value outside the enum, here
    /// 7, gives an empty reason instead of throwing. The popup opens in all of these cases.
    /// </summary>
    [Theory]
    [InlineData(GameStateManager.EndState.NoTime, "You ran out of time!")]
    [InlineData(GameStateManager.EndState.NoMoves, "You ran out of moves!")]
    [InlineData(GameStateManager.EndState.ScoreReached, "Sorry something went wrong")]
    [InlineData((GameStateManager.EndState)7, "")]
    public void the_lost_reason_follows_the_end_state(GameStateManager.EndState state, string reason)
    {
        _ui.ShowGameOverPopup(state, false);
        Assert.Equal(reason, _ui.LostReason);
        Assert.Equal(GameUIController.PopupKind.GameOver, _ui.CurrentPopup);
    }

    /// <summary>
    /// Two rules meet here: closing the pause normally hands control back, but a requested game end
    /// must keep cube input off. The freeze wins until the screen is unfrozen explicitly.
    /// </summary>
    [Fact]
    public void an_end_requested_while_paused_closes_the_pause_without_turning_input_back_on()
    {
        var router = new SceneObject("Router").AddComponent<TwistMatch.Game.Manipulation.CubeInputManager>();
        _ui.cubeInputManager = router;
        _ui.GotToPause();
        _scene.Host.RunSeconds(0.5f);
        _ui.FreezeForGameOverRequest("Objective reached - Resolving score...");
        _scene.Host.RunSeconds(0.5f);
        Assert.Equal(State.Unvisible, _pause.State);
        Assert.False(_ui.IsInPause);
        Assert.False(router.InputEnabled);
        Assert.True(_ui.labelGameOver!.SceneObject.ActiveSelf);
        Assert.Equal("Objective reached - Resolving score...", _ui.labelGameOver.Content);
        // Esc does not pause a frozen screen.
        _scene.Host.Tap(Engine.Input.Key.Escape);
        Assert.False(_ui.IsInPause);
        _ui.UnFreezeToContinueAfterGameOver();
        Assert.True(router.InputEnabled);
        Assert.False(_ui.labelGameOver.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// In portrait the tested heights drop in steps with the number of bars: -280 for 0 and 1, -450
    /// for 2 and 5, -535 for 6. Seven bars leave the holder where it was, and landscape puts it at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0, -280f)]
    [InlineData(true, 1, -280f)]
    [InlineData(true, 2, -450f)]
    [InlineData(true, 5, -450f)]
    [InlineData(true, 6, -535f)]
    [InlineData(true, 7, 33f)]
    [InlineData(false, 6, 0f)]
    public void the_notification_line_sits_under_the_bars(bool portrait, int bars, float y)
    {
        _ui.textNotifierHolder = RectTransform.Create("Holder", _scene.Root);
        _ui.textNotifierHolder.AnchoredPosition = new Vector2(12f, 33f);
        _ui.ResetNotifPosition(portrait, bars);
        // A y of 33 marks the untouched case, where the starting x of 12 must survive as well; in
        // the other cases x is reset to 0.
        Assert.Equal(y == 33f ? new Vector2(12f, 33f) : new Vector2(0f, y), _ui.textNotifierHolder.AnchoredPosition);
    }

    /// <summary>
    /// No palette is assigned in the constructor, so the call takes the error path, and the sink
    /// captures the logged message for the check.
    /// </summary>
    [Fact]
    public void an_objective_layout_without_a_palette_is_refused_with_its_error()
    {
        using var sink = new CapturingLogSink();
        _ui.SetObjectiveLayout(new OrderedDictionary<GameUIController.FaceObjective, int> { [GameUIController.FaceObjective.Up] = 3 });
        Assert.Contains(GameUIController.NoPaletteError, sink.Errors);
    }

    /// <summary>
    /// Up, Down and Front come out under keys 0, 1 and 2 in both maps. Zero and negative amounts
    /// are kept, so the two maps have matching keys.
    /// </summary>
    [Fact]
    public void the_objective_maps_list_every_amount_in_order_with_the_progress_reached()
    {
        _ui.cubePalette = TwistMatch.Game.Tests.Shape.ShapeKit.Palette(6, "Maps");
        _ui.objectivesController = new SceneObject("Objectives").AddComponent<ObjectivesController>();
        _ui.SetObjectiveLayout(new OrderedDictionary<GameUIController.FaceObjective, int>
        {
            [GameUIController.FaceObjective.Up] = 5,
            [GameUIController.FaceObjective.Down] = 0,
            [GameUIController.FaceObjective.Front] = -2,
        });
        // Progress is cut to a whole number, not rounded, and is not capped at the amount: 7.6
        // against a target of 5 is listed as 7.
        _ui.objectivesController.UpdateProgress(0, 7.6f);
        _ui.BuildObjectiveMaps(out OrderedDictionary<int, int> scores, out OrderedDictionary<int, int> amounts);
        Assert.Equal([new(0, 5), new(1, 0), new(2, -2)], amounts.ToArray());
        Assert.Equal([new(0, 7), new(1, 0), new(2, 0)], scores.ToArray());
    }

    /// <summary>
    /// An empty inventory disables the button, and adding one power-up enables it without another
    /// call to the controller, so the controller must follow inventory changes. During a pause the
    /// drawer request is ignored.
    /// </summary>
    [Fact]
    public void the_power_button_does_nothing_while_paused_and_follows_the_inventory()
    {
        var inventory = new Inventory();
        _ui.AttachInventory(inventory, null);
        Assert.False(_power.isEnabled);
        inventory.SetPowerUpContent([new Inventory.PowerUpSetDebug(PowerUpType.Shuffle, 1)]);
        Assert.True(_power.isEnabled);
        _ui.GotToPause();
        _ui.ShowDrawerPowerUps();
        Assert.False(_ui.IsDrawerBorderOn);
    }
}
