/*
 * Drives a level tree built over a small test world through the TreeScene helper, which bundles
 * the host, tree, catalog and settings holder. Most tests call Show to display the cube page, then
 * click nodes, tap keys or move the wheel and touches, and read back the selection, the info box,
 * the colours and the positions. ClickAndSettle is used where the animation must be over, and
 * plain Click where it must still be running. Tests that check logged messages hold a
 * CapturingLogSink while the code under test runs, and those that start a game or load a save
 * redirect the data folder first.
 */
using System.Numerics;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Widgets;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;
using NodeState = TwistMatch.Game.Menus.TreeNode.NodeState;

namespace TwistMatch.App.Tests.Screens;

/// <summary>The level tree built by its factory over a small world, driven with the pointer and the keys.</summary>
public sealed class LevelTreeTests
{
    /// <summary>
    /// Reads from the node's runtime material, the one its state colours are written to. It needs a
    /// node whose material exists, so show the scene first.
    /// </summary>
    private static Color Property(TreeNode node, string name) => node.runtimeMat!.Properties.GetColor(name);

    /// <summary>
    /// Completed comes from a level's own record and outranks its requirements, as f shows.
    /// Otherwise one requirement that is not completed is enough to lock a level, as d shows with a
    /// completed and c not.
    /// </summary>
    [Theory]
    [InlineData("a", NodeState.Completed)] // its own record
    [InlineData("b", NodeState.Available)] // its one requirement is completed
    [InlineData("c", NodeState.Locked)] // b is not completed
    [InlineData("d", NodeState.Locked)] // a is completed, c is not
    [InlineData("f", NodeState.Completed)] // completed, whatever c shows
    [InlineData("e", NodeState.Available)] // its requirement is on the sphere page
    public void a_node_takes_its_state_and_colours_from_the_saved_progress_and_its_requirements(string id, NodeState expected)
    {
        TreeScene scene = new TreeScene().Show();
        TreeNode node = scene.Node(id);
        Assert.Equal(expected, node.nodeState);
        // The pale colour goes to the background and the strong one to the fill and border. The
        // state's integer value is the index into both colour tables.
        Assert.Equal(TreeNode.PaleColor((int)expected), Property(node, TreeNode.BackgroundColorProperty));
        Assert.Equal(TreeNode.StrongColor((int)expected), Property(node, TreeNode.FillColorProperty));
        Assert.Equal(TreeNode.StrongColor((int)expected), Property(node, TreeNode.BorderColorProperty));
        Assert.Equal(expected != NodeState.Locked, node.IsPlayable());
    }

    [Fact]
    public void the_state_colours_are_exact_and_an_unknown_state_is_grey_and_black()
    {
        // This is the float just below 0.2f, and the value that 1f - 0.8f gives. Writing 0.2f here
        // would name a different number.
        const float p = 0.19999999f;
        Assert.Equal(new Color(1f, p, p, 1f), TreeNode.PaleColor(0));
        Assert.Equal(new Color(p, 1f, 1f, 1f), TreeNode.PaleColor(1));
        Assert.Equal(new Color(p, 1f, p, 1f), TreeNode.PaleColor(2));
        // 7 lies above the known states and the -1 below lies under them, so the fallback is tried
        // on both sides of the range.
        Assert.Equal(new Color(p, p, p, 1f), TreeNode.PaleColor(7));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), TreeNode.StrongColor(0));
        Assert.Equal(new Color(0f, 1f, 1f, 1f), TreeNode.StrongColor(1));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), TreeNode.StrongColor(2));
        Assert.Equal(new Color(0f, 0f, 0f, 1f), TreeNode.StrongColor(-1));
    }

    [Fact]
    public void a_line_joins_each_level_to_each_required_level_on_its_page_coloured_by_both_states_and_drawn_beneath_them()
    {
        TreeScene scene = new TreeScene().Show();
        TreeNode d = scene.Node("d");
        // The links come in the order a, c, and the two checks below depend on that when they
        // index into the list.
        Assert.Equal([scene.Node("a"), scene.Node("c")], d.downLinks.Select(l => l.nodeDown));
        Assert.Equal(TreeLink.Orange, d.downLinks[0].unSelectedColor); // d locked, a completed
        Assert.Equal(TreeLink.Red, d.downLinks[1].unSelectedColor); // d locked, c locked
        Assert.Equal(TreeLink.Orange, scene.Node("c").downLinks.Single().unSelectedColor); // c locked, b available
        Assert.Equal(TreeLink.Green, scene.Node("b").downLinks.Single().unSelectedColor);
        Assert.Equal(TreeLink.Green, scene.Node("f").downLinks.Single().unSelectedColor); // completed over a locked one
        // A requirement on another page counts for the state but draws no line.
        Assert.Empty(scene.Node("e").downLinks);
        Assert.Equal([scene.Node("a")], scene.Node("g").downLinks.Select(l => l.nodeDown));
        // One link object belongs to both ends: d holds it as a down link and a as an up link.
        Assert.Contains(d.downLinks[0], scene.Node("a").upLinks);

        foreach (TreeLink link in scene.Page.GetComponentsInChildren<TreeLink>())
        {
            RectTransform r = link.RectTransform;
            Vector2 a = link.nodeUp!.RectTransform.AnchoredPosition;
            Vector2 b = link.nodeDown!.RectTransform.AnchoredPosition;
            // A link sits at the midpoint of its two nodes, with its height as the distance
            // between them. Nodes at (0, 0) and (30, 40) would give a centre of (15, 20) and a
            // height of 50.
            Assert.True(Vector2.Distance((a + b) / 2f, r.AnchoredPosition) < 0.01f);
            Assert.Equal(Vector2.Distance(a, b), r.SizeDelta.Y, 2);
            // Siblings with a lower index are drawn first, so the line must come before both of
            // its nodes to lie beneath them.
            Assert.True(r.GetSiblingIndex() < link.nodeUp.RectTransform.GetSiblingIndex());
            Assert.True(r.GetSiblingIndex() < link.nodeDown.RectTransform.GetSiblingIndex());
            // The line runs from one centre to the other on screen.
            Vector2 along = Vector2.Normalize(link.nodeDown.RectTransform.ScreenBounds.Center - link.nodeUp.RectTransform.ScreenBounds.Center);
            // Mapping two local points to the screen gives the direction of the line's own y axis
            // after rotation and scaling.
            Vector2 axis = Vector2.Normalize(r.LocalToScreenPoint(new Vector2(0f, 1f)) - r.LocalToScreenPoint(Vector2.Zero));
            // The absolute value accepts a line pointing either way along the pair. A dot product
            // above 0.999 keeps it within about 2.6 degrees of the true direction.
            Assert.True(MathF.Abs(Vector2.Dot(along, axis)) > 0.999f, $"{link.nodeUp.Name}: line along {axis}, nodes along {along}");
        }
    }

    [Fact]
    public void selecting_a_level_shows_its_box_colours_its_lines_and_enables_start_and_selecting_it_again_lets_go()
    {
        TreeScene scene = new TreeScene().Show();
        TreeNode a = scene.Node("a");
        TreeSelector box = scene.Page.levelInfo!;
        // Checked before any click, so the later true value can only come from the selection.
        Assert.False(scene.Start.Interactable);

        scene.ClickAndSettle(a);
        Assert.Same(a, scene.Page.selectedNode);
        Assert.True(box.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, box.maskFillAmount);
        Assert.Equal("Alpha", box.textTitle!.Content);
        Assert.Equal("Best Score - 120", box.textBestScore!.Content);
        Assert.Equal("Games Played - #3", box.textPlays!.Content);
        Assert.Equal("COMPLETED", box.textStatus!.Content);
        Assert.Equal(TreeLink.Green, box.textStatus.Color);
        // The selected level's hash is remembered in the settings holder; a hash of this kind is
        // what AutoSelectNode takes to select a level again after a game.
        Assert.Equal(scene.Catalog.FindById("a")!.GetHashKey(), scene.Holder.lastLevelNodeHash);
        Assert.True(scene.Start.Interactable);
        Assert.True(a.isRotating);
        // While selected, the background takes the strong colour of its state and goes back to the
        // pale one when let go.
        Assert.Equal(TreeNode.StrongColor(2), Property(a, TreeNode.BackgroundColorProperty));
        // The lines toward the levels that need a: cyan, purple where the other end is locked.
        Assert.All(a.upLinks, l => Assert.Equal(l.nodeDown!.nodeState == NodeState.Locked ? TreeLink.Purple : TreeLink.Cyan, l.CurrentColor));

        // A second click on the selected node clears the selection, and each change made by the
        // first click must be undone.
        scene.ClickAndSettle(a);
        Assert.Null(scene.Page.selectedNode);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.False(scene.Start.Interactable);
        Assert.False(a.isRotating);
        Assert.Equal(TreeNode.PaleColor(2), Property(a, TreeNode.BackgroundColorProperty));
        Assert.All(a.upLinks, l => Assert.Equal(l.unSelectedColor, l.CurrentColor));
    }

    [Fact]
    public void a_locked_level_shows_its_box_in_red_but_start_stays_inert_and_a_level_without_a_name_shows_its_code()
    {
        TreeScene scene = new TreeScene().Show();
        TreeSelector box = scene.Page.levelInfo!;
        scene.ClickAndSettle(scene.Node("d"));
        Assert.Equal("LOCKED", box.textStatus!.Content);
        Assert.Equal(TreeLink.Red, box.textStatus.Color);
        // This level has no name, so its title falls back to its code, and having no saved record
        // it shows zero for score and games.
        Assert.Equal("3 - 1", box.textTitle!.Content);
        Assert.Equal("Best Score - 0", box.textBestScore!.Content);
        Assert.Equal("Games Played - #0", box.textPlays!.Content);
        Assert.False(scene.Start.Interactable);

        // Clicking another node moves the selection directly, without letting go of d first; d
        // must stop turning as a result.
        scene.ClickAndSettle(scene.Node("b"));
        Assert.Equal("AVAILABLE", box.textStatus.Content);
        Assert.Equal(TreeLink.Cyan, box.textStatus.Color);
        Assert.True(scene.Start.Interactable);
        Assert.False(scene.Node("d").isRotating);
    }

    [Fact]
    public void a_click_on_the_page_outside_the_nodes_lets_go_of_the_selection()
    {
        TreeScene scene = new TreeScene().Show();
        scene.ClickAndSettle(scene.Node("b"));
        Rect view = scene.ViewportBounds;
        // Six pixels in from the viewport's corner is still on the page but clear of the nodes, so
        // the page itself receives the click.
        scene.Click(new Vector2(view.X + 6f, view.Y + 6f));
        Assert.Null(scene.Page.selectedNode);
        Assert.False(scene.Start.Interactable);
    }

    [Fact]
    public void the_selected_node_and_its_box_are_centred_in_the_viewport_and_the_box_opens_away_from_the_middle()
    {
        TreeScene scene = new TreeScene().Show();
        Rect view = scene.ViewportBounds;
        foreach (string id in new[] { "a", "d", "g" })
        {
            TreeNode node = scene.Node(id);
            scene.ClickAndSettle(node);
            Rect n = node.RectTransform.ScreenBounds;
            Rect box = scene.Page.levelInfo!.Rect.ScreenBounds;
            // Left and right enclose the node and its box together, because that whole span is
            // centred horizontally, while vertically the node alone is.
            float left = MathF.Min(n.XMin, box.XMin);
            float right = MathF.Max(n.XMax, box.XMax);
            // The tolerance across is 0.6 of a node's width, much looser than the single pixel
            // allowed vertically below.
            Assert.True(MathF.Abs((left + right) / 2f - view.Center.X) < n.Width * 0.6f, $"{id}: node and box span {left}..{right} in {view}");
            Assert.True(MathF.Abs(n.Center.Y - view.Center.Y) < 1f, $"{id}: node at {n.Center.Y}, middle {view.Center.Y}");
            // The extra unit keeps a node lying exactly on the middle from counting as the right
            // half through rounding. Such a node opens its box to the right.
            bool rightHalf = node.RectTransform.AnchoredPosition.X > scene.Page.RectTransform.SizeDelta.X / 2f + 1f;
            Assert.Equal(!rightHalf, scene.Page.levelInfo.OpensToTheRight);
        }
    }

    [Fact]
    public void coming_back_from_a_game_selects_the_last_level_at_once_and_an_unknown_level_selects_nothing()
    {
        TreeScene scene = new TreeScene();
        string hash = scene.Catalog.FindById("b")!.GetHashKey();
        // The page is set and shown before the level is requested, all without a frame between.
        // Two frames then suffice, and the box must already be full rather than still opening.
        scene.Tree.SetContentPage(LevelTree.PageTreeType.Cube);
        scene.Tree.AnimateFadeIn(true);
        scene.Tree.AutoSelectNode(hash);
        scene.Host.RunFrames(2);
        Assert.Same(scene.Node("b"), scene.Page.selectedNode);
        Assert.Equal(1f, scene.Page.levelInfo!.maskFillAmount);
        Assert.True(scene.Start.Interactable);

        // Opened after the first half of the test, so only the second tree's messages are
        // captured.
        using var log = new CapturingLogSink();
        TreeScene other = new TreeScene();
        other.Tree.SetContentPage(LevelTree.PageTreeType.Cube);
        other.Tree.AnimateFadeIn(true);
        other.Tree.AutoSelectNode("CubeWorld_LVL99_STG9_LTR0");
        other.Host.RunFrames(3);
        Assert.Null(other.Page.selectedNode);
        Assert.Contains("Node [CubeWorld_LVL99_STG9_LTR0] not found from cache when loading after game", log.Warnings);
        // The request is cleared even though the lookup failed, so it does not remain pending for
        // a later frame.
        Assert.False(other.Page.autoSelectNodeFromCache);
    }

    [Fact]
    public void play_stores_the_selected_level_as_the_next_game_and_loads_the_game_screen()
    {
        // The folder is redirected before the scene is built, so that anything starting a game
        // writes does not reach the player's own data.
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "twistmatch-tree-" + Guid.NewGuid().ToString("N")));
        TreeScene scene = new TreeScene().Show();
        // A bare object registered under the game's scene name lets the load go through without
        // building the real game screen.
        SceneManager.Register(LevelTree.GameSceneName, _ => new SceneObject("Game screen"));
        scene.ClickAndSettle(scene.Node("b"));
        scene.Tree.GoToGame();
        // The active scene is read only after a frame has run, which gives the requested load its
        // chance to happen.
        scene.Host.RunFrame();
        GameSettings settings = scene.Holder.GameSettings!;
        LevelConfig b = scene.Catalog.FindById("b")!;
        Assert.Equal(b.GetHashKey(), settings.HashKey);
        Assert.Equal(GameSettings.GameMode.CubeWorld, settings.Mode);
        Assert.Equal(b.ShapeSize, settings.ShapeSize);
        Assert.Equal(b.TimeToResolveSec, settings.TimeToResolveSec);
        Assert.NotNull(scene.Holder.CachedPlayerSettings);
        Assert.Equal(LevelTree.GameSceneName, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void start_opens_the_window_describing_the_selected_level_and_its_play_button_starts_it()
    {
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "twistmatch-tree-" + Guid.NewGuid().ToString("N")));
        TreeScene scene = new TreeScene().Show();
        SceneManager.Register(LevelTree.GameSceneName, _ => new SceneObject("Game screen"));
        scene.ClickAndSettle(scene.Node("b"));
        scene.Tree.StartButtonCallback();
        scene.Host.RunSeconds(0.6f);
        Assert.True(scene.Parts.StartWindow!.SceneObject.ActiveInHierarchy);
        StartContent content = scene.Tree.startWindowContent!;
        Assert.Equal("LEVEL 1 - 2", content.title!.Content);
        // The expected text is composed by the same Describe method the window's content belongs
        // to, so this checks the values passed in and not the wording.
        Assert.Equal(StartContent.Describe("CUBE", "Face: 3x3", 3, 60, 20, ""), content.content!.Content);

        // Found by name inside the window, so the click takes the player's route through the
        // button instead of calling the tree directly.
        CustomUIButton play = scene.Parts.StartWindow.GetComponentsInChildren<CustomUIButton>().First(b => b.Name == "Play");
        scene.Click(play.RectTransform.ScreenBounds.Center);
        scene.Host.RunFrame();
        Assert.Equal(scene.Catalog.FindById("b")!.GetHashKey(), scene.Holder.GameSettings!.HashKey);
        Assert.Equal(LevelTree.GameSceneName, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void with_nothing_selected_a_world_page_warns_and_starts_the_default_game()
    {
        TreeScene scene = new TreeScene().Show();
        // The sink is opened after Show, so the warning it holds stems from the request below and
        // not from building the page.
        using var log = new CapturingLogSink();
        GameSettings settings = scene.Tree.GetLevelSettings();
        // Without a selection the settings carry the invalid hash, which lets a caller tell them
        // from those of a real level.
        Assert.Equal(LevelConfig.InvalidHashKey, settings.HashKey);
        Assert.Contains(TreePage.NoSelectionWarning + scene.Page.Name, log.Warnings);
    }

    [Fact]
    public void the_arrow_keys_move_the_selection_between_nodes_and_enter_presses_start_only_for_a_playable_level()
    {
        TreeScene scene = new TreeScene().Show();
        // Nothing is selected yet, so this first key lands on the first node; only the next one
        // moves.
        scene.Tap(Key.Right);
        TreeNode? first = scene.Page.selectedNode;
        Assert.Same(scene.Page.firstNode, first);

        // The tree grows rightward in landscape: right goes one step deeper, to b.
        scene.Tap(Key.Right);
        scene.Host.RunSeconds(0.6f);
        Assert.Same(scene.Node("b"), scene.Page.selectedNode);
        scene.Tap(Key.Enter);
        Assert.Equal(1, scene.StartPresses);

        scene.Tap(Key.Right);
        scene.Host.RunSeconds(0.6f);
        Assert.Same(scene.Node("c"), scene.Page.selectedNode);
        scene.Tap(Key.Enter);
        // The count stays at 1, since c is locked and Enter on it must not press Start again.
        Assert.Equal(1, scene.StartPresses);
    }

    [Fact]
    public void the_wheel_zooms_about_the_pointer_within_limits()
    {
        TreeScene scene = new TreeScene().Show();
        RectTransform zoom = scene.Tree.zoomRoot!;
        TreeNode c = scene.Node("c");
        Vector2 at = c.RectTransform.ScreenBounds.Center;
        scene.Host.MouseMove(at);
        // The wheel value is held for one frame and then zeroed; left in place, it would zoom
        // again on each further frame.
        scene.Host.Input.Wheel = new Vector2(0f, 1f);
        scene.Host.RunFrame();
        scene.Host.Input.Wheel = Vector2.Zero;
        scene.Host.RunFrame();
        // One notch multiplies the starting zoom of 1 by 1.1, compared to three decimals.
        Assert.Equal(1.1f, zoom.LocalScale.X, 3);
        Assert.True(Vector2.Distance(at, c.RectTransform.ScreenBounds.Center) < 1f, "the node under the pointer stays under it");

        // Thirty steps in and then sixty out are enough to run into both limits, where the zoom
        // must stop exactly at the tree's own bounds.
        for (int i = 0; i < 30; i++)
        {
            scene.Tree.Zoom(0.1f, at);
        }
        Assert.Equal(scene.Tree.maxUserZoom, zoom.LocalScale.X, 3);
        for (int i = 0; i < 60; i++)
        {
            scene.Tree.Zoom(-0.1f, at);
        }
        Assert.Equal(scene.Tree.minUserZoom, zoom.LocalScale.X, 3);
    }

    [Fact]
    public void a_world_grows_upward_in_portrait_and_rightward_in_landscape()
    {
        TreeScene scene = new TreeScene().Show();
        foreach ((int w, int h) in new[] { (1280, 720), (540, 960), (1920, 1080) })
        {
            scene.Host.Resize(w, h);
            scene.Host.RunFrames(3);
            foreach (TreeLink link in scene.Page.GetComponentsInChildren<TreeLink>())
            {
                // Each line runs from a level to one it needs, which lies one or more steps before it.
                Vector2 up = link.nodeUp!.RectTransform.ScreenBounds.Center;
                Vector2 down = link.nodeDown!.RectTransform.ScreenBounds.Center;
                // Screen y grows upward here, so a positive difference means the dependent level
                // lies higher in portrait; in landscape the same test is made to the right.
                float step = w < h ? up.Y - down.Y : up.X - down.X;
                Assert.True(step > 50f, $"{w}x{h}: {link.nodeUp.Name} at {up}, {link.nodeDown.Name} at {down}");
            }
        }
    }

    [Fact]
    public void a_save_naming_levels_that_no_longer_exist_loads_and_the_tree_builds_without_a_complaint()
    {
        string folder = Path.Combine(Path.GetTempPath(), "twistmatch-tree-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataFolder.Override(folder);
        // One entry matches a level in the test world, one names a level the cube world lacks, and
        // one a world that does not exist. Only the first may affect the tree.
        File.WriteAllText(Path.Combine(folder, SaveManager.DataFileName), """
            {"GameVersion": 1, "GameLaunched": 4, "ReachedLevel": 3, "levelEntries": [
              {"levelId": "CubeWorld_LVL1_STG1_LTR0", "levelData": {"completed": true, "bestScore": 40, "nbPlays": 2}},
              {"levelId": "CubeWorld_LVL42_STG7_LTR3", "levelData": {"completed": true, "bestScore": 999}},
              {"levelId": "NoSuchWorld_LVL1_STG1_LTR0", "levelData": {"completed": false}}
            ]}
            """);
        // Opened before the save is read, so complaints from loading and from building the tree
        // are both caught.
        using var log = new CapturingLogSink();
        PlayerData data = SaveManager.LoadPlayerData();
        TreeScene scene = new TreeScene(progress: data).Show();
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        Assert.Equal(NodeState.Completed, scene.Node("a").nodeState);
        Assert.Equal(NodeState.Available, scene.Node("b").nodeState);
        // The page holds one graph entry for each cube level of the catalog, so the unknown
        // entries in the save add none.
        Assert.Equal(scene.Catalog.Levels.Count(l => l.Mode == GameSettings.GameMode.CubeWorld), scene.Page.levelGraph.Count);
    }

    [Fact]
    public void a_world_that_fits_sits_in_the_middle_and_one_longer_than_its_view_shows_its_start()
    {
        TreeScene scene = new TreeScene().Show();
        Rect view = scene.ViewportBounds;
        Assert.True(Vector2.Distance(view.Center, scene.Page.RectTransform.ScreenBounds.Center) < 1f);

        TreeScene zoomed = new TreeScene();
        // Setting the lower and upper limit to the same value fixes the base zoom at 2.5, whatever
        // the fit would choose. This must come before Show, which lays out the page.
        zoomed.Tree.minBaseZoom = 2.5f;
        zoomed.Tree.maxBaseZoom = 2.5f;
        zoomed.Show();
        view = zoomed.ViewportBounds;
        Rect first = zoomed.Page.firstNode!.RectTransform.ScreenBounds;
        Rect page = zoomed.Page.RectTransform.ScreenBounds;
        // Landscape grows rightward: the page's left edge on the view's, the first level's row in the middle.
        Assert.Equal(view.XMin, page.XMin, 1);
        Assert.True(page.Width > view.Width);
        // If the enlarged page is taller than the view, the first level's row is centred; if it
        // still fits in height, the page as a whole is.
        Assert.Equal(view.Center.Y, page.Height > view.Height ? first.Center.Y : page.Center.Y, 1);
    }

    [Fact]
    public void a_cell_painted_before_it_wakes_keeps_its_colours()
    {
        // Built for its side effects alone: the objects below need a running engine world, though
        // no frame is stepped here.
        _ = new TwistMatch.Engine.Hosting.HeadlessHost();
        Canvas canvas = Canvas.CreateRoot("Canvas", new Vector2(1280, 720));
        ArcadeLevel? cell = null;
        // A screen built as one template paints its cells before any of them wakes.
        new ObjectTemplate("Screen", _ =>
        {
            RectTransform r = RectTransform.Create("Cell", canvas.RectTransform);
            Image image = r.SceneObject.AddComponent<Image>();
            image.Material = TwistMatch.App.Screens.Menu.LevelTreeParts.NodeMaterial(square: true);
            cell = r.SceneObject.AddComponent<ArcadeLevel>();
            cell.background = image;
            // Called inside the template, before the cell wakes, so the state has to be kept and
            // still show once the runtime material exists.
            cell.SetPlayerData(ArcadeLevel.NodeState.Completed);
            return r.SceneObject;
        }).Instantiate();
        Assert.Equal(TreeNode.PaleColor(2), cell!.runtimeMat!.Properties.GetColor(TreeNode.BackgroundColorProperty));
        Assert.Equal(TreeNode.StrongColor(2), cell.runtimeMat.Properties.GetColor(TreeNode.BorderColorProperty));
    }

    [Fact]
    public void a_steady_frame_of_the_tree_with_a_turning_selection_allocates_nothing()
    {
        TreeScene scene = new TreeScene().Show();
        // Parks the pointer in a corner, so that hovering over a node does not add work to the
        // measured frames.
        scene.Host.MouseMove(new Vector2(5f, 5f));
        // A single list is reused for all the frames, so its growth falls in the warm-up and not
        // in the measurement.
        var list = new InterfaceDrawList();
        // Returns the bytes this thread allocated over n frames, counting the building of the draw
        // list as well as the update.
        long Frames(int n)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++)
            {
                scene.Host.RunFrame();
                CanvasRenderPass.Build(list);
            }
            return GC.GetAllocatedBytesForCurrentThread() - start;
        }
        // The warm-up's own figure is thrown away: first frames may fill caches and grow buffers.
        Frames(100);
        Assert.Equal(0, Frames(60));
        scene.ClickAndSettle(scene.Node("b"));
        scene.Host.MouseMove(new Vector2(5f, 5f));
        // Selecting a node starts new animations and shows the box, so a second warm-up is needed
        // before the turning node is measured.
        Frames(100);
        Assert.True(scene.Node("b").isRotating);
        Assert.Equal(0, Frames(60));
    }

    [Fact]
    public void a_drag_that_starts_on_a_node_scrolls_the_world_stops_a_centring_and_selects_nothing_and_the_world_stays_in_reach()
    {
        TreeScene scene = new TreeScene().Show();
        // A plain click and not ClickAndSettle, because the centring must still be running when
        // the drag begins.
        scene.Click(scene.Node("d"));
        // The centring on d is under way when the player grabs the world.
        RectTransform content = scene.Tree.contentRoot!;
        TreeNode b = scene.Node("b");
        Vector2 from = b.RectTransform.ScreenBounds.Center;
        Vector2 before = content.AnchoredPosition;
        // The button stays down at the end, so the tween and the content can be checked in the
        // middle of the drag.
        scene.Host.Drag(from, from + new Vector2(-150f, 60f), steps: 8, release: false);
        Assert.Null(scene.Page.activeTween);
        Vector2 dragged = content.AnchoredPosition;
        // The pointer travels about 162 pixels, the length of (-150, 60), so a move of more than
        // 100 shows that the world followed it.
        Assert.True(Vector2.Distance(before, dragged) > 100f, $"content {before} -> {dragged}");
        scene.Host.MouseUp();
        scene.Host.RunSeconds(0.5f);
        // The drag began on b, yet d stays selected: releasing after a drag must not count as a
        // click.
        Assert.Same(scene.Node("d"), scene.Page.selectedNode);

        // Dragged far away, the world is held so some of it stays in view.
        Vector2 at = scene.ViewportBounds.Center;
        // A pull of 5000 pixels goes far beyond the view; the second that follows gives the world
        // time to come back into reach.
        scene.Host.Drag(at, at + new Vector2(5000f, -5000f), steps: 20);
        scene.Host.RunSeconds(1f);
        Assert.True(scene.Page.RectTransform.ScreenBounds.Overlaps(scene.ViewportBounds));
    }

    [Fact]
    public void two_levels_that_would_share_a_saved_record_keep_the_first_on_the_tree_with_an_error_and_nothing_breaks()
    {
        // The levels one and two have the same mode, level and stage numbers, and therefore the
        // same key. The level next requires two, the one that is dropped, to show what becomes of
        // its line.
        const string twins = """
            {
              "labels": ["Levels"],
              "defaults": { "Mode": "CubeWorld", "Shape": "Cube" },
              "levels": [
                { "id": "one", "LevelNumber": 1, "StageNumber": 1 },
                { "id": "two", "LevelNumber": 1, "StageNumber": 1 },
                { "id": "next", "LevelNumber": 2, "StageNumber": 1, "requirements": ["two"] }
              ]
            }
            """;
        using var log = new CapturingLogSink();
        var catalog = LevelCatalog.FromTexts([("twins.json", twins)]);
        TreeScene scene = new TreeScene(catalog, new PlayerData()).Show();
        // Three levels are listed but two nodes are built, since the second twin gets none.
        Assert.Equal(2, scene.Page.Nodes.Count);
        Assert.Contains(log.Errors, e => e.Contains("'one' and 'two' share the key CubeWorld_LVL1_STG1_LTR0", StringComparison.Ordinal));
        TreeNode next = scene.Page.Nodes[1];
        // The requirement names two, but the line ends at the node kept for one, because both
        // answer to the same key.
        Assert.Same(scene.Page.Nodes[0], next.downLinks.Single().nodeDown);
        scene.ClickAndSettle(next);
        Assert.Same(next, scene.Page.selectedNode);
    }

    [Fact]
    public void a_box_still_closing_when_the_page_is_left_does_not_come_back_with_it_and_a_kept_selection_does()
    {
        TreeScene scene = new TreeScene().Show();
        TreeSelector box = scene.Page.levelInfo!;
        scene.ClickAndSettle(scene.Node("b"));
        // A plain click, so the box is still closing when the page is changed on the next line.
        scene.Click(scene.Node("b"));
        scene.Tree.SetContentPage(LevelTree.PageTreeType.Sphere);
        scene.Host.RunFrames(2);
        scene.Show(LevelTree.PageTreeType.Cube);
        scene.Host.RunSeconds(0.5f);
        Assert.False(box.SceneObject.ActiveSelf);
        // The fill must be at zero as well as the object inactive, or the box would reopen from a
        // half-closed state.
        Assert.Equal(0f, box.maskFillAmount);

        // The other half of the rule: a selection that was not let go must survive a trip to
        // another page, with its box shown and its node centred.
        scene.ClickAndSettle(scene.Node("c"));
        scene.Show(LevelTree.PageTreeType.Arcade);
        scene.Show(LevelTree.PageTreeType.Cube);
        Assert.Same(scene.Node("c"), scene.Page.selectedNode);
        Assert.True(box.SceneObject.ActiveInHierarchy);
        Assert.True(MathF.Abs(scene.Node("c").RectTransform.ScreenBounds.Center.Y - scene.ViewportBounds.Center.Y) < 1f);
    }

    [Fact]
    public void a_pinch_zooms_in_as_the_fingers_part_holding_the_world_still_and_out_as_they_close()
    {
        TreeScene scene = new TreeScene().Show();
        RectTransform zoom = scene.Tree.zoomRoot!;
        Vector2 c = scene.ViewportBounds.Center + new Vector2(0f, 150f);
        // Replaces both touches and runs one frame. The fingers lie evenly on either side of c, so
        // their midpoint stays put and only the distance changes. The ids 0 and 1 are kept from
        // call to call, so they continue as the same two fingers.
        void Fingers(float apart)
        {
            scene.Host.Input.Touches.Clear();
            scene.Host.Input.Touches.Add(new TouchPoint(0, c - new Vector2(apart / 2f, 0f)));
            scene.Host.Input.Touches.Add(new TouchPoint(1, c + new Vector2(apart / 2f, 0f)));
            scene.Host.RunFrame();
        }
        // The first contact gives the pinch its starting distance and must switch off horizontal
        // scrolling, so the world does not slide while it is zoomed.
        Fingers(100f);
        Assert.False(scene.Tree.scrollRect!.Horizontal);
        Fingers(140f);
        Fingers(180f);
        // The fingers have parted from 100 to 180 pixels, so the zoom must have risen clearly; the
        // check asks only for more than 1.15.
        Assert.True(zoom.LocalScale.X > 1.15f, $"zoom {zoom.LocalScale.X}");
        float wide = zoom.LocalScale.X;
        Fingers(120f);
        Assert.True(zoom.LocalScale.X < wide);
        // Lifting both fingers ends the pinch, and scrolling must be available again one frame
        // later.
        scene.Host.Input.Touches.Clear();
        scene.Host.RunFrame();
        Assert.True(scene.Tree.scrollRect.Horizontal);
    }
}
