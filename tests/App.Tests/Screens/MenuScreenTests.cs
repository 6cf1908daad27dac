/*
 * Plays the boot and menu scenes on a headless 1280x720 host, with mouse, wheel and key input. A
 * typical test calls OpenMenu, finds elements by name for Click or Wheel, lets Settle run the
 * animations out, then reads the controller's layout, page or open window. Saves land in the
 * folder of MenuTestData, where some tests read the JSON back. SettingsHolder.Instance outlives a
 * scene load, and the tests that open the menu twice rest on what it carries over.
 */
using System.Text.Json;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;
using Mode = TwistMatch.Game.Menus.MainUIController.LayoutMode;

namespace TwistMatch.App.Tests.Screens;

/// <summary>The boot screen and the menu, headless: the road to the menu, its layouts, its windows, Esc and the saves.</summary>
public sealed class MenuScreenTests : IDisposable
{
    private readonly MenuTestData _menuData;
    private readonly HeadlessHost _host = new(1280, 720);

    /// <summary>
    /// The field initialiser has already built the host when this body runs. xUnit creates the
    /// class anew for each test case, so no case inherits another's host.
    /// </summary>
    public MenuScreenTests()
    {
        _menuData = new MenuTestData("menu");
    }

    public void Dispose()
    {
        _menuData.Dispose();
    }

    /// <summary>
    /// Goes straight to the menu scene without the boot screen. Three frames let it start, but do
    /// not wait for animations. A second call builds a new controller, so callers must replace the
    /// one they hold.
    /// </summary>
    private MainUIController OpenMenu()
    {
        _host.LoadScene(MenuScreen.SceneName);
        _host.RunFrames(3);
        return World.FindFirst<MainUIController>()!;
    }

    /// <summary>
    /// Takes the first active match and throws when there is none, so a lookup also proves that the
    /// element is shown. Bounds read from the result are those of the current frame.
    /// </summary>
    private static RectTransform Named(string name) =>
        World.AllObjects.First(o => o.Name == name && o.GetComponent<RectTransform>() != null && o.ActiveInHierarchy).GetComponent<RectTransform>()!;

    /// <summary>
    /// Press and release fall in different frames, so the interface sees both. The aim is taken
    /// once, before the press; a card still sliding could be missed, hence the Settle calls between
    /// clicks.
    /// </summary>
    private void Click(string name)
    {
        _host.MouseDown(Named(name).ScreenBounds.Center);
        _host.RunFrame();
        _host.MouseUp();
        _host.RunFrames(2);
    }

    /// <summary>One notch of the wheel over an element: down (negative) towards the next card.</summary>
    private void Wheel(string over, float notch)
    {
        _host.MouseMove(Named(over).ScreenBounds.Center);
        _host.Input.Wheel = new System.Numerics.Vector2(0f, notch);
        _host.RunFrame();
        // The wheel value stays set until it is cleared; left alone, the next frame would read a
        // second notch.
        _host.Input.Wheel = System.Numerics.Vector2.Zero;
        _host.RunFrame();
    }

    /// <summary>
    /// Long enough for a layout change, card slide or window animation to end before the next
    /// check.
    /// </summary>
    private void Settle() => _host.RunSeconds(0.8f);

    /// <summary>
    /// Reads the file, not the live player data, so the count proves that the save was written.
    /// </summary>
    private int SavedLaunches() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(_menuData.Folder, "player_data.json"))).RootElement.GetProperty("GameLaunched").GetInt32();

    [Fact]
    public void the_boot_screen_holds_the_menu_back_until_the_shaders_are_warmed_then_the_menu_replaces_it()
    {
        using var log = new CapturingLogSink();
        _host.LoadScene(BootScreen.SceneName);
        // Taken while the boot scene is still active, because the check below needs the old object
        // after the menu has replaced it.
        LoadScene boot = World.FindFirst<LoadScene>()!;
        Assert.True(_host.RunUntil(() => SceneManager.ActiveScene.Name == MenuScreen.SceneName, 60));

        Assert.True(boot.IsDestroyed);
        // The whole filtered list is compared, so a boot step that is missing, repeated or out of
        // order fails the test.
        Assert.Equal(
            ["[Boot] Building Scenes", "[Boot] Prewarm Main Shaders", "[Boot] Prewarm Cube Shaders", "[Boot] Finishing Scenes"],
            log.Infos.Where(m => m.StartsWith("[Boot]", StringComparison.Ordinal)));
        // The long-lived objects were there before the menu and are still there after it.
        Assert.NotNull(SettingsHolder.Instance);
        Assert.NotNull(Game.GameFlow.AdLoader.Instance);
        Assert.NotNull(Game.Presentation.AudioSystem.Instance);
        Assert.NotNull(Game.Presentation.VibrationHandler.Instance);
    }

    [Fact]
    public void every_start_of_the_menu_counts_a_launch_logs_it_and_saves_it()
    {
        using var log = new CapturingLogSink();
        OpenMenu();
        Assert.Equal(1, SavedLaunches());
        Assert.Contains("[PlayerData] Application Launched #1. ", log.Infos);
        OpenMenu();
        Assert.Equal(2, SavedLaunches());
    }

    [Fact]
    public void the_progress_is_saved_when_the_window_loses_or_regains_the_focus_and_when_the_game_quits()
    {
        OpenMenu();
        string file = Path.Combine(_menuData.Folder, "player_data.json");
        // Each event gets its own value, 7, 8 and then 9, so a file left by the previous save
        // cannot satisfy the next check. The match on text includes the space after the colon, and
        // so depends on how the JSON is formatted.
        SettingsHolder.Instance!.CachedPlayerData.ReachedLevel = 7;
        Screen.SetFocus(false);
        Assert.Contains("\"ReachedLevel\": 7", File.ReadAllText(file));
        SettingsHolder.Instance.CachedPlayerData.ReachedLevel = 8;
        Screen.SetFocus(true);
        Assert.Contains("\"ReachedLevel\": 8", File.ReadAllText(file));
        SettingsHolder.Instance.CachedPlayerData.ReachedLevel = 9;
        Application.Quit();
        Assert.Contains("\"ReachedLevel\": 9", File.ReadAllText(file));
    }

    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 1f)]
    public void the_menu_takes_the_saved_bloom_and_colour_blind_settings(bool colourBlind, float bloom)
    {
        // Must be on disk before the menu opens, since the menu takes its effects from the saved
        // settings as it starts.
        SaveManager.SaveSettings(new PlayerSettings { DaltonMode = colourBlind, BloomBoost = bloom });
        OpenMenu();
        Game.Presentation.VolumeEffects effects = World.FindFirst<MainMenuManager>()!.volumeEffects!;
        Assert.Equal(colourBlind ? Game.Presentation.VolumeEffects.ColorBlindFilter : Engine.Mathematics.Color.White, effects.colorAdjustments!.colorFilter);
        // The saved value scales the multiplier: 0.25 leaves a quarter of it, 1 all of it. The
        // last argument is the number of decimals compared.
        Assert.Equal(effects.bloomMultiplier * bloom, effects.bloom!.intensity, 3);
    }

    [Fact]
    public void the_buttons_follow_the_layout_and_switching_to_the_tree_twice_opens_nothing_new()
    {
        MainUIController ui = OpenMenu();
        Text Caption(string button) => Named(button).SceneObject.GetComponentInChildren<Text>()!;
        Assert.Equal((Mode.Carousel, "CREDITS", "SETTINGS"), (ui.layoutMode, Caption("Left button").Content, Caption("Right button").Content));

        Click("Cube world");
        Settle();
        Assert.Equal((Mode.LevelTree, "BACK", "PLAY"), (ui.layoutMode, Caption("Left button").Content, Caption("Right button").Content));
        Assert.Equal(LevelTree.PageTreeType.Cube, ui.levelSelection!.currentPageType);
        Assert.False(ui.btColor!.SceneObject.ActiveSelf);
        Assert.Equal(LevelTree.PageTreeType.Cube, SettingsHolder.Instance!.lastLevelPageType);

        // Already in the tree, so the request for Sphere is ignored and the page stays on Cube.
        ui.SwitchLayoutLevel(LevelTree.PageTreeType.Sphere, false);
        Assert.Equal(LevelTree.PageTreeType.Cube, ui.levelSelection.currentPageType);

        Click("Left button");
        Settle();
        Assert.Equal((Mode.Carousel, "CREDITS"), (ui.layoutMode, Caption("Left button").Content));
        Assert.True(ui.btColor.SceneObject.ActiveSelf);
        Assert.False(ui.levelSelection.SceneObject.ActiveSelf);

        Click("Colour button");
        Settle();
        Assert.Equal((Mode.PaletteViewer, "BACK", "SET"), (ui.layoutMode, Caption("Left button").Content, Caption("Right button").Content));
    }

    [Fact]
    public void esc_closes_a_window_then_leaves_a_layout_then_asks_whether_to_quit_and_no_keeps_the_game()
    {
        MainUIController ui = OpenMenu();
        Click("Cube world");
        Settle();
        // Opened over the tree so that Esc has two things it could close; one press must take the
        // window and leave the layout.
        ui.creditWindowController!.Open();
        Settle();

        _host.Tap(Key.Escape);
        Settle();
        Assert.Equal(PopupWindowController.AnimationState.Unvisible, ui.creditWindowController.State);
        Assert.Equal(Mode.LevelTree, ui.layoutMode);

        _host.Tap(Key.Escape);
        Settle();
        Assert.Equal(Mode.Carousel, ui.layoutMode);
        Assert.Null(ui.OpenWindow());

        _host.Tap(Key.Escape);
        Settle();
        Assert.Same(ui.quitWindowController, ui.OpenWindow());
        // No only closes the question. The next Esc has to ask again before Yes can request the
        // quit.
        Click("No");
        Settle();
        Assert.Null(ui.OpenWindow());
        Assert.False(Application.QuitRequested);

        _host.Tap(Key.Escape);
        Settle();
        Click("Yes");
        Assert.True(Application.QuitRequested);
    }

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1440, false)]
    public void the_menu_is_laid_out_again_within_a_frame_of_a_resize_with_everything_on_screen(int w, int h, bool portrait)
    {
        using var log = new CapturingLogSink();
        MainUIController ui = OpenMenu();
        _host.Resize(w, h);
        // A single frame, with no Settle: the new layout must be complete by then. Of the three
        // sizes only 540x960 is taller than wide and counts as portrait.
        _host.RunFrame();
        Assert.Equal((w, h), (ui.lastScreenWidth, ui.lastScreenHeight));
        Assert.Contains(portrait ? "[Menu] Layout: portrait" : "[Menu] Layout: landscape", log.Infos);
        var screen = new Rect(0, 0, w, h);
        foreach (string name in new[] { "Left button", "Right button", "Colour button", "Cube world", "Sphere world", "Carousel left", "Carousel right", "Dot 0", "Title main" })
        {
            Rect r = Named(name).ScreenBounds;
            // Half a pixel of overshoot is allowed on each side for rounding.
            Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{name} at {r} is off the {w}x{h} screen");
        }
        Rect left = Named("Left button").ScreenBounds;
        Rect colour = Named("Colour button").ScreenBounds;
        Assert.False(left.Overlaps(colour), "the colour button covers the left one");
        ui.creditWindowController!.Open();
        Settle();
        // The inner panel must fit on the screen, while the window around it must span the full
        // width, to within one pixel.
        Rect panel = Named("Credits window content").ScreenBounds;
        Assert.True(panel.XMin >= 0 && panel.XMax <= w && panel.YMin >= 0 && panel.YMax <= h, $"the credits window {panel} is off screen");
        Assert.Equal(screen.Width, Named("Credits window").ScreenBounds.Width, 1f);
    }

    [Fact]
    public void twenty_taps_on_the_title_open_the_debug_key_window_and_ctrl_d_opens_the_debug_page()
    {
        MainUIController ui = OpenMenu();
        // Nineteen taps must open nothing; the twentieth, after the loop, opens the window.
        for (int i = 0; i < 19; i++)
        {
            Click("Title main");
        }
        Assert.Null(ui.OpenWindow());
        Click("Title main");
        Settle();
        Assert.Same(ui.secretWindowController, ui.OpenWindow());
        _host.Tap(Key.Escape);
        Settle();

        _host.Key(Key.LeftControl, true);
        _host.Tap(Key.D);
        _host.Key(Key.LeftControl, false);
        Settle();
        Assert.Equal((Mode.LevelTree, LevelTree.PageTreeType.Debug), (ui.layoutMode, ui.levelSelection!.currentPageType));
        Game.GameFlow.DebugParamsController panel = ui.levelSelection.debugParamsController!;
        Assert.Equal(("size 3", "match 3"), (panel.sizeText!.Content, panel.matchText!.Content));
        panel.sizeInput!.SetValue(0.5f);
        // The size is a float, so anything above 10.5 is turned into 11 and the rest into 0, which
        // lets one tuple check both the caption and the settings.
        Assert.Equal(("size 11", 11), (panel.sizeText.Content, panel.GetDebugSettings().ShapeSize.X > 10.5f ? 11 : 0));
    }

    [Fact]
    public void the_arrow_keys_and_the_wheel_scroll_the_worlds_and_enter_opens_the_centre_one()
    {
        MainUIController ui = OpenMenu();
        CarouselController carousel = ui.carousel!;
        SceneObject? Selected() => EventSystem.Current!.CurrentSelected;
        Assert.Equal(("Cube world", carousel.centerCardInstance!.button!.SceneObject), (carousel.centerCardInstance.cardData?.title, Selected()));

        // The centre goes 0, 1, 2 and back to 1, which is Sphere. With no Settle in between, the
        // index must follow the keys without waiting for the slide to finish.
        _host.Tap(Key.Right);
        _host.Tap(Key.Right);
        _host.Tap(Key.Left);
        Assert.Equal((1, "Sphere world"), (carousel.centerIndex, carousel.centerCardInstance!.cardData?.title));
        // The keyboard stays on the centre card, whichever object shows it now.
        Assert.Same(carousel.centerCardInstance.button!.SceneObject, Selected());

        Wheel("Sphere world", -1f);
        Assert.Equal(2, carousel.centerIndex);
        Wheel("Irregular world", 1f);
        Assert.Equal(1, carousel.centerIndex);

        _host.Tap(Key.Enter);
        Settle();
        Assert.Equal((Mode.LevelTree, LevelTree.PageTreeType.Sphere), (ui.layoutMode, ui.levelSelection!.currentPageType));
        // Esc from the tree: back on the worlds, the centre where it was, the keyboard on it.
        _host.Tap(Key.Escape);
        Settle();
        Assert.Equal((Mode.Carousel, 1), (ui.layoutMode, carousel.centerIndex));
        Assert.Same(carousel.centerCardInstance.button!.SceneObject, Selected());
    }

    [Fact]
    public void a_press_on_a_side_card_or_an_arrow_scrolls_and_a_press_on_the_centre_card_opens_its_world()
    {
        MainUIController ui = OpenMenu();
        CarouselController carousel = ui.carousel!;
        Click("Sphere world");
        Settle();
        Assert.Equal((Mode.Carousel, 1), (ui.layoutMode, carousel.centerIndex));
        Click("Carousel right");
        Settle();
        // The arrow took the centre from 1 to 2. Pressing the Cube card, index 0, brings it back
        // only to 1: a side card scrolls one step towards itself and opens nothing.
        Click("Cube world");
        Settle();
        Assert.Equal((Mode.Carousel, 1), (ui.layoutMode, carousel.centerIndex));
        Click("Sphere world");
        Settle();
        Assert.Equal((Mode.LevelTree, LevelTree.PageTreeType.Sphere), (ui.layoutMode, ui.levelSelection!.currentPageType));
    }

    [Fact]
    public void back_from_a_world_after_a_game_the_carousel_has_that_world_in_the_middle()
    {
        MainUIController ui = OpenMenu();
        // Two steps from Cube, index 0, put Irregular in the centre, a world that a carousel
        // starting afresh would not show first.
        ui.carousel!.ScrollInRightCard();
        ui.carousel.ScrollInRightCard();
        Settle();
        _host.Tap(Key.Enter);
        Settle();
        ui.RightButtonClick();
        Assert.Equal(LevelTree.PageTreeType.Irregular, SettingsHolder.Instance!.lastLevelPageType);

        // The new menu has a new carousel, so Irregular can only be in the middle if the start
        // card came from the remembered page.
        ui = OpenMenu();
        Assert.Equal(Mode.LevelTree, ui.layoutMode);
        ui.LeftButtonClick();
        Settle();
        Assert.Equal((Mode.Carousel, "Irregular world"), (ui.layoutMode, ui.carousel!.centerCardInstance!.cardData?.title));
    }

    [Fact]
    public void a_start_from_the_tree_brings_the_menu_back_on_that_world_without_animations()
    {
        MainUIController ui = OpenMenu();
        Click("Cube world");
        Settle();
        ui.RightButtonClick();
        Assert.True(SettingsHolder.Instance!.showLevelAfterGame);

        ui = OpenMenu();
        Assert.Equal((Mode.LevelTree, LevelTree.PageTreeType.Cube), (ui.layoutMode, ui.levelSelection!.currentPageType));
        // The flag works once: starting a level sets it, and the next menu opens on the tree and
        // clears it.
        Assert.False(SettingsHolder.Instance.showLevelAfterGame);
        // Checked after the three frames of OpenMenu and no Settle, so the title must be hidden at
        // once rather than animated away.
        Assert.False(ui.titleMain!.isVisi);
    }
}
