/*
 * Takes a lost game through its continue offer, once with the ad card closed early and once with
 * it watched to the end. The constructor plays the game to its loss: it saves an agreed consent
 * answer, loads a level with two seconds on the clock and runs until the end is delivered.
 * AskForTheCard then presses the buttons that lead from the game-over window to the card. The
 * second round starts from the state the first one leaves, so their order matters.
 */
using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Persistence;

namespace TwistMatch.App.Tests.Screens.Ads;

/// <summary>The continue after a lost game on the game screen as the app builds it, through its buttons, headless.</summary>
public sealed class ContinueRoadTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the body
    /// reaches for Devices.
    /// </summary>
    private readonly HeadlessHost _host = new(1280, 720, 1f / 60f);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "twistmatch-continue-" + Guid.NewGuid().ToString("N"));

    public ContinueRoadTests()
    {
        DataFolder.Override(_data);
        // WriteAllText does not create missing directories, so the folder has to exist before the
        // consent answer is written.
        Directory.CreateDirectory(_data);
        // Saved before the long-lived objects are created, so that they start with consent given
        // and the consent dialog does not stand in front of the game's buttons.
        File.WriteAllText(LocalConsentService.FilePath, "{\"Version\":1,\"Answer\":\"Agreed\"}");
        ((LocalConsentService)Devices.Consent).Thread.Inline = true;
        ((LocalRewardedAdService)Devices.RewardedAds).Thread.Inline = true;
        GameScreen.Catalog = LevelCatalog.Load(folder: Path.Combine(AppProcess.AppFolder, "Assets", "Levels"));
        GameScreen.Register(CommandLine.Parse([], out _)!);
        LongLivedObjects.Create();
        SettingsHolder holder = SettingsHolder.Instance!;
        holder.CachedPlayerSettings.ToggleMusic = false;
        // Two seconds and fifty moves make the clock the thing that runs out: no move is made, so
        // the game is lost on time.
        holder.GameSettings = new GameSettings
        {
            Mode = GameSettings.GameMode.CubeWorld,
            LevelNumber = 1,
            StageNumber = 1,
            ShapeSize = new Vector3(3, 3, 3),
            TimeToResolveSec = 2,
            TotalMoveAllowed = 50,
            ObjectiveFaceUp = 9,
            HashKey = "CubeWorld_LVL1_STG1_LTR0",
        };
        _host.LoadScene(GameScreen.SceneName);
        // The limit of 600 makes the setup fail instead of running forever if the end never
        // arrives.
        Assert.True(_host.RunUntil(() => GameManager.Current!.EndDelivered, 600));
        // Leaves time for the game-over window to open fully, which AskForTheCard requires.
        _host.RunSeconds(0.6f);
    }

    public void Dispose()
    {
        DataFolder.Override(null);
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, true);
        }
    }

    private static GameManager Game => GameManager.Current!;

    private static GameUIController Ui => GameScreen.Hud!.Controller;

    private static AdCard Card => World.AllObjects.Select(o => o.GetComponent<AdCard>()).Single(c => c != null)!;

    private void Click(Selectable button)
    {
        _host.MouseDown(button.RectTransform.ScreenBounds.Center);
        _host.RunFrame();
        _host.MouseUp();
        _host.RunFrame();
    }

    /// <summary>The game-over window's continue, then yes in its dialog: the card takes the screen.</summary>
    private void AskForTheCard()
    {
        // The window must have finished opening, otherwise the click could miss a button that is
        // still moving.
        Assert.Equal(PopupWindowController.AnimationState.Visible, Ui.windowGameOverController!.State);
        Click(GameScreen.Hud!.GameOverContinue!);
        _host.RunSeconds(0.5f);
        Assert.True(Ui.IsDialogOpen);
        Click(GameScreen.Hud.DialogYes!);
        _host.RunSeconds(0.5f);
        Assert.NotNull(Card.Current);
        // The game-over window is put away while the card is up, so its return after an early
        // close is a real change.
        Assert.False(Ui.windowGameOverController.SceneObject.ActiveSelf);
    }

    [Fact]
    public void a_card_closed_early_brings_back_a_live_game_over_window_and_a_card_watched_to_the_end_continues()
    {
        int time = Game.timeLeft;
        AskForTheCard();
        // Esc closes the card and only the card: no pause, no reward.
        _host.Tap(Key.Escape);
        _host.RunSeconds(0.6f);
        Assert.Null(Card.Current);
        Assert.True(Game.EndDelivered);
        // Closing early must leave both the clock and the count of continues as they were.
        Assert.Equal((time, 0), (Game.timeLeft, Game.nbRestartForBestScore));
        Assert.False(Ui.IsInPause);
        Assert.Equal(PopupWindowController.AnimationState.Visible, Ui.windowGameOverController!.State);
        // A window can be visible and still refuse input, so the button's groups are asked as
        // well. The next check makes sure the keyboard has something selected.
        Assert.True(CanvasGroup.AllowsInteraction(GameScreen.Hud!.GameOverContinue!.SceneObject));
        Assert.NotNull(EventSystem.Current!.CurrentSelected);

        AskForTheCard();
        // Half a second beyond the card's length leaves room for the reward to be delivered and
        // the game to resume.
        _host.RunSeconds(LocalRewardedAdService.DefaultCardSeconds + 0.5f);
        Assert.Null(Card.Current);
        Assert.False(Game.EndDelivered);
        Assert.Equal(1, Game.nbRestartForBestScore);
        // The level began with only 2 seconds, so a value above 50 can only come from time granted
        // by the continue.
        Assert.True(Game.timeLeft > 50);
        Assert.False(Ui.windowGameOverController.SceneObject.ActiveSelf);
        Assert.True(Ui.btPause!.isEnabled);
    }
}
