/*
 * Plays with the power-up drawer inside a running game. Start hands the held bonuses over through
 * the command line and loads the first level, and the tests then click at positions measured from
 * the live components or tap keys. They compare the clock, the moves and the inventory before and
 * after to see whether a bonus was spent. PointsFor uses the same setup to work out pointer
 * positions for another test. The game screen and the starting inventory are static, so only one
 * game can be set up at a time.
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
using TwistMatch.Game.Hud;
using TwistMatch.Game.Persistence;

namespace TwistMatch.App.Tests.Screens;

/// <summary>The drawer in the game screen as the app builds it, headless, driven with the pointer.</summary>
public sealed class DrawerScreenTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "twistmatch-drawer-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit needs a single public constructor, so the one that takes a size is private and
    /// PointsFor uses it for other windows.
    /// </summary>
    public DrawerScreenTests() : this(1280, 720)
    {
    }

    private DrawerScreenTests(int width, int height)
    {
        _host = new HeadlessHost(width, height, 1f / 60f);
        DataFolder.Override(_data);
    }

    public void Dispose()
    {
        // Later games start empty-handed.
        StartInventory.Kinds = [];
        DataFolder.Override(null);
        // The constructor only names the folder, so it may not exist if nothing was saved.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, true);
        }
    }

    private static GameUIController Ui => GameScreen.Hud!.Controller;

    private static Drawer Drawer => Ui.drawerPowerUps!;

    /// <summary>The first cube level with these bonuses held, its first frames run.</summary>
    private void Start(params string[] kinds)
    {
        GameScreen.Catalog = LevelCatalog.Load(folder: Path.Combine(AppProcess.AppFolder, "Assets", "Levels"));
        // A kind given twice is held twice: MoreTime,MoreTime gives a count of 2. The options must
        // be registered before the scene loads, because the game is built then.
        GameScreen.Register(CommandLine.Parse(["--inventory", string.Join(",", kinds)], out _)!);
        LongLivedObjects.Create();
        SettingsHolder holder = SettingsHolder.Instance!;
        holder.CachedPlayerSettings.ToggleMusic = false;
        holder.GameSettings = new GameSettings(GameScreen.Catalog.Levels[0]);
        _host.LoadScene(GameScreen.SceneName);
        _host.RunFrames(3);
    }

    /// <summary>
    /// Leaves the button down until Release is called, which lets a test hold it for as long as it
    /// needs.
    /// </summary>
    private void Press(Vector2 p)
    {
        _host.MouseDown(p);
        _host.RunFrame();
    }

    private void Release()
    {
        _host.MouseUp();
        _host.RunFrame();
    }

    private void Click(Vector2 p)
    {
        Press(p);
        Release();
    }

    private static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.ScreenBounds.Center;

    /// <summary>
    /// Where a player points to open the drawer, pick the slot of a kind and press the use button, in window
    /// pixels from the top-left, on a window of this size (the real-window test clicks there).
    /// </summary>
    public static (Vector2 Power, Vector2 Slot, Vector2 Use) PointsFor(int width, int height, PowerUpType kind)
    {
        // Disposed at the end of the method, so the static inventory and the data folder are reset
        // for the caller.
        using var t = new DrawerScreenTests(width, height);
        t.Start(kind.ToString());
        Vector2 power = Centre(Ui.btPowerUp!);
        t.Press(power);
        // The power button is still held here, so the drawer does not start its automatic close
        // while the slot and the use button are measured.
        t._host.RunSeconds(0.5f);
        Vector2 slot = Centre(Drawer.spawnedItems[kind]);
        Vector2 use = Centre(Drawer.buttonUse!);
        t.Release();
        // Screen bounds count y from the bottom and window pixels from the top: in a window 720
        // high, y 90 becomes 630.
        static Vector2 Flip(Vector2 p, int h) => new(p.X, h - p.Y);
        return (Flip(power, height), Flip(slot, height), Flip(use, height));
    }

    [Fact]
    public void the_power_button_opens_the_drawer_a_slot_and_the_use_button_spend_the_bonus_and_the_shape_is_free_again()
    {
        Start("MoreTime", "MoreTime");
        GameManager game = GameManager.Current!;
        Assert.True(Ui.btPowerUp!.isEnabled);
        int time = game.timeLeft;

        Press(Centre(Ui.btPowerUp));
        Release();
        _host.RunSeconds(0.4f);
        Assert.True(Drawer.isOpen && !Drawer.redrawing);
        // With the drawer open the pointer belongs to it, so the shape must not turn under the
        // same clicks.
        Assert.False(game.cubeInputManager!.InputEnabled);
        Assert.True(Ui.IsDrawerBorderOn);

        DrawerSlot slot = Drawer.spawnedItems[PowerUpType.MoreTime];
        Click(Centre(slot));
        Assert.Equal(("2", "USE"), (slot.textCount!.Content, Drawer.buttonUseText!.Content));
        Click(Centre(Drawer.buttonUse!));
        // The bonus adds its 30 seconds on the click, without waiting for the drawer to fold.
        Assert.Equal(time + 30, game.timeLeft);
        Assert.Equal(1, game.inventory.GetCount(PowerUpType.MoreTime));

        // Using the bonus also closes the drawer. Input returns to the shape once that has
        // finished.
        _host.RunSeconds(0.4f);
        Assert.True(Drawer.IsFullyClosed);
        Assert.True(game.cubeInputManager.InputEnabled);
        Assert.False(Ui.IsDrawerBorderOn);
    }

    [Fact]
    public void with_the_drawer_open_an_arrow_selects_and_enter_spends_without_turning_the_view()
    {
        Start("MoreTime");
        GameManager game = GameManager.Current!;
        Transform shape = game.cubeTransform!.Transform;
        // Past the first hint, which turns the shape to face it.
        _host.RunSeconds(3f);
        Click(Centre(Ui.btPowerUp!));
        _host.RunSeconds(0.4f);
        // Taken after the hint has turned the shape and with the drawer open, so any later
        // difference would come from the keys.
        Quaternion view = shape.Rotation;
        int time = game.timeLeft;
        _host.Tap(Engine.Input.Key.Right);
        _host.Tap(Engine.Input.Key.Enter);
        // The clock may lose a second between reading it and spending the bonus, so 29 is accepted
        // as well.
        Assert.InRange(game.timeLeft, time + 29, time + 30);
        // A full second gives a turn started by the arrow time to show itself.
        _host.RunSeconds(1f);
        Assert.Equal(view, shape.Rotation);
        Assert.True(Drawer.IsFullyClosed);
        // With the drawer closed the same arrow turns the view.
        _host.Tap(Engine.Input.Key.Right);
        _host.RunSeconds(1f);
        Assert.NotEqual(view, shape.Rotation);
    }

    [Fact]
    public void left_alone_the_open_drawer_closes_three_seconds_after_the_power_button_is_released()
    {
        Start("Shuffle");
        Press(Centre(Ui.btPowerUp!));
        _host.RunSeconds(1f);
        // Held down, the button has not armed the close yet.
        Assert.True(Drawer.isOpen);
        Release();
        // Just short of the three seconds. The next half second brings the total to 3.4, which
        // covers both the delay and the folding.
        _host.RunSeconds(2.9f);
        Assert.True(Drawer.isOpen);
        _host.RunSeconds(0.5f);
        Assert.True(Drawer.IsFullyClosed);
        Assert.True(GameManager.Current!.cubeInputManager!.InputEnabled);
    }

    [Fact]
    public void pausing_folds_the_open_drawer_away_and_no_key_spends_until_the_game_resumes()
    {
        Start("MoreTime");
        GameManager game = GameManager.Current!;
        Click(Centre(Ui.btPowerUp!));
        _host.RunSeconds(0.4f);
        Assert.True(Drawer.isOpen);
        _host.Tap(Engine.Input.Key.Escape);
        _host.RunSeconds(0.4f);
        Assert.True(Ui.IsInPause);
        Assert.True(Drawer.IsFullyClosed);
        int time = game.timeLeft;
        // This key spends the held MoreTime during play, as the end of the test shows, so an
        // unchanged clock means the pause blocked it.
        _host.Tap(Engine.Input.Key.Digit5);
        Assert.Equal(time, game.timeLeft);

        _host.Tap(Engine.Input.Key.Escape);
        _host.RunSeconds(1f);
        Assert.False(Ui.IsInPause);
        // Read again because the clock has been running since the game resumed.
        time = game.timeLeft;
        _host.Tap(Engine.Input.Key.Digit5);
        // The clock may tick once during the tap.
        Assert.InRange(game.timeLeft, time + 29, time + 30);
    }

    [Fact]
    public void the_drawer_and_its_keys_do_nothing_once_the_game_has_ended()
    {
        Start("MoreMove");
        GameManager game = GameManager.Current!;
        // Shortens the wait: the game ends as soon as the last second runs out.
        game.timeLeft = 1;
        Assert.True(_host.RunUntil(() => game.EndDelivered, 600));
        _host.RunSeconds(0.5f);
        int moves = game.moveLeft;
        // Tries the key and the power button in turn. The moves, the bonus count and the closed
        // drawer together show that neither had an effect.
        _host.Tap(Engine.Input.Key.Digit6);
        Click(Centre(Ui.btPowerUp!));
        _host.RunSeconds(0.5f);
        Assert.Equal(moves, game.moveLeft);
        Assert.Equal(1, game.inventory.GetCount(PowerUpType.MoreMove));
        Assert.False(Drawer.isOpen);
    }
}
