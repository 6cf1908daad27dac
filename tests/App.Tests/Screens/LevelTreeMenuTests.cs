/*
 * Loads the real menu scene on a headless host and checks the level tree with the worlds that ship
 * with the game. The constructor prepares a temporary data folder with a stored consent answer,
 * registers both the menu and the game screen, and loads the menu. The tests open a world through
 * OpenWorld, then measure nodes and the info box at several sizes or drive the tree with keys.
 * Tree looks up the live controller in the world, so it works only while the menu is loaded.
 */
using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;

namespace TwistMatch.App.Tests.Screens;

/// <summary>The shipped worlds on the tree of the real menu, headless, from phone to large screens.</summary>
public sealed class LevelTreeMenuTests : IDisposable
{
    private static readonly (int W, int H)[] Sizes = [(540, 960), (720, 1280), (1080, 1920), (960, 540), (1280, 720), (1920, 1080), (2560, 1440)];

    private readonly string _data = Path.Combine(Path.GetTempPath(), "twistmatch-treemenu-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new(1280, 720);

    public LevelTreeMenuTests()
    {
        // The folder has to exist before the consent file can be written into it.
        Directory.CreateDirectory(_data);
        DataFolder.Override(_data);
        // A returning player: the consent question does not come up over the menu.
        File.WriteAllText(Path.Combine(_data, LocalConsentService.FileName), "{\"Version\":1,\"Answer\":\"Agreed\"}");
        MenuScreen.Register();
        GameScreen.Register(new LaunchOptions());
        LongLivedObjects.Create();
        _host.LoadScene(MenuScreen.SceneName);
        _host.RunFrames(3);
    }

    /// <summary>
    /// DirectoryNotFoundException is an IOException, so a missing folder is tolerated along with a
    /// file still in use. The override is lifted first, so it goes even when the deletion fails.
    /// </summary>
    public void Dispose()
    {
        DataFolder.Override(null);
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private LevelTree Tree => World.FindFirst<MainUIController>()!.levelSelection!;

    private static bool Inside(Rect outer, Rect inner, float slack = 1f) =>
        inner.XMin >= outer.XMin - slack && inner.YMin >= outer.YMin - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    /// <summary>
    /// The half second after the switch lets the page settle before a test measures it or sends
    /// keys.
    /// </summary>
    private void OpenWorld(LevelTree.PageTreeType type)
    {
        MainUIController ui = World.FindFirst<MainUIController>()!;
        ui.SwitchLayoutLevel(type, true);
        _host.RunSeconds(0.5f);
    }

    [Theory]
    [InlineData(LevelTree.PageTreeType.Cube)]
    [InlineData(LevelTree.PageTreeType.Sphere)]
    [InlineData(LevelTree.PageTreeType.Irregular)]
    public void every_level_of_a_shipped_world_is_on_screen_and_legible_and_a_selection_shows_its_box_whole(LevelTree.PageTreeType type)
    {
        OpenWorld(type);
        TreePage page = Tree.currentPage!;
        Assert.True(page.Nodes.Count >= 15, $"{type}: {page.Nodes.Count} levels");
        Rect view = Tree.scrollRect!.GetComponent<RectTransform>()!.ScreenBounds;
        foreach ((int w, int h) in Sizes)
        {
            _host.Resize(w, h);
            _host.RunSeconds(0.7f);
            // The view changes with the window, so it is read again after each resize; a stale one
            // would judge nodes against the previous size.
            view = Tree.scrollRect!.GetComponent<RectTransform>()!.ScreenBounds;
            // Turns canvas units into pixels, so that the minimum sizes below grow with the
            // screen. At a scale of 1 a node needs 120 x 0.34 = 40.8 pixels, at 2 it needs 81.6.
            float canvas = Tree.GetComponentInParent<Canvas>()!.RootCanvas.ScaleFactor;
            foreach (TreeNode node in page.Nodes)
            {
                Rect r = node.RectTransform.ScreenBounds;
                Assert.True(Inside(view, r), $"{type} {w}x{h}: {node.Name} at {r} outside the tree's view {view}");
                // A node keeps at least a third of its designed size on the canvas.
                Assert.True(r.Width >= 120f * canvas * 0.34f, $"{type} {w}x{h}: {node.Name} only {r.Width} px wide");
            }

            // Integer division picks a node near the middle of the list: index 7 of 15.
            TreeNode chosen = page.Nodes[page.Nodes.Count / 2];
            page.NodeClickedListener(chosen, true);
            _host.RunFrames(2);
            TreeSelector box = page.levelInfo!;
            Rect b = box.Rect.ScreenBounds;
            Assert.True(Inside(view, b), $"{type} {w}x{h}: the box {b} leaves the view {view}");
            Assert.True(Inside(view, chosen.RectTransform.ScreenBounds), $"{type} {w}x{h}: the selected node leaves the view");
            Assert.True(b.Width >= LevelTreeBoxWidth * canvas * 0.79f, $"{type} {w}x{h}: the box is only {b.Width} px wide");
            foreach (Text text in new[] { box.textTitle!, box.textBestScore!, box.textPlays!, box.textStatus! })
            {
                int shown = text.Content.Count(c => !char.IsWhiteSpace(c));
                Assert.True(shown == text.Glyphs.Length, $"{type} {w}x{h}: \"{text.Content}\" shows {text.Glyphs.Length} of {shown} characters");
            }
            // The same call on a selected node lets go of it, so the next size starts with the box
            // closed; the wait covers its closing.
            page.NodeClickedListener(chosen, true);
            _host.RunSeconds(0.3f);
        }
    }

    /// <summary>
    /// The designed width of the info box in canvas units; the caller multiplies it by the canvas
    /// scale before comparing pixels.
    /// </summary>
    private static float LevelTreeBoxWidth => TwistMatch.App.Screens.Menu.LevelTreeParts.InfoBoxSize.X;

    [Fact]
    public void in_the_menu_the_arrow_keys_reach_the_tree_and_enter_on_an_available_level_opens_the_start_window()
    {
        OpenWorld(LevelTree.PageTreeType.Cube);
        TreePage page = Tree.currentPage!;
        // With nothing selected yet, the first arrow key selects the page's first node instead of
        // moving from one.
        _host.Tap(Key.Right);
        _host.RunSeconds(0.6f);
        Assert.Same(page.firstNode, page.selectedNode);
        Assert.True(Tree.invokePopupButton!.Interactable);

        _host.Tap(Key.Enter);
        _host.RunSeconds(0.6f);
        Assert.True(Tree.startWindowController!.SceneObject.ActiveInHierarchy);
        Assert.True(SettingsHolder.Instance!.showLevelAfterGame);

        // The window has the keyboard: Esc closes it and gives the level back the focus, Enter plays.
        _host.Tap(Key.Escape);
        _host.RunSeconds(0.6f);
        Assert.False(Tree.startWindowController.SceneObject.ActiveInHierarchy);
        Assert.Same(page.firstNode!.SceneObject, EventSystem.Current!.CurrentSelected);
        _host.Tap(Key.Enter);
        // Enter on the level that got the focus back opens the window a second time, so the next
        // Enter goes to its Play button.
        _host.RunSeconds(0.6f);
        (int, int)? started = null;
        Tree.OnGoToGame += s => started = (s.LevelNumber, s.StageNumber);
        // The handler is attached before this key. Had the event not fired, started would still be
        // null and differ from (1, 1).
        _host.Tap(Key.Enter);
        Assert.Equal((1, 1), started);
    }

    [Fact]
    public void the_debug_page_can_always_start_and_its_game_comes_from_the_debug_panel()
    {
        // Unlike a world page, this one must allow a start with no level selected.
        OpenWorld(LevelTree.PageTreeType.Debug);
        Assert.True(Tree.invokePopupButton!.Interactable);
        Assert.True(Tree.CanStart());
        Assert.NotNull(Tree.debugParamsController);
        Assert.Equal(Game.GameFlow.GameSettings.GameMode.Debug, Tree.GetLevelSettings().Mode);
    }
}
