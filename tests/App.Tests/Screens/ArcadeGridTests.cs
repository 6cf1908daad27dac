/*
 * Checks the arcade level grid inside a TreeScene built for a chosen reached level. Arcade builds
 * that scene and opens the page, and States turns the 25 visible cells into a string so a whole
 * page is compared at once. The tests click on screen, press keys or call the grid's callbacks,
 * then read the page, the selection and the start button. The same 25 cells serve every page, so a
 * key of slotItemMap is a place on the page and not a level: key 1 holds level 26 on page 2.
 */
using TwistMatch.Engine.Interface;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;
using CellState = TwistMatch.Game.Menus.ArcadeLevel.NodeState;

namespace TwistMatch.App.Tests.Screens;

/// <summary>The arcade page of the tree: 100 levels on four pages of 25, unlocked by the reached level.</summary>
public sealed class ArcadeGridTests
{
    /// <summary>
    /// The reached level itself is available and those below it are completed. A value of 0, for a
    /// new player, is treated by the grid as 1.
    /// </summary>
    private static TreeScene Arcade(int reached)
    {
        var progress = new PlayerData { ReachedLevel = reached };
        return new TreeScene(progress: progress).Show(LevelTree.PageTreeType.Arcade);
    }

    /// <summary>
    /// One letter per cell in key order, with a dash for any other state. With level 30 reached,
    /// page 2 holds levels 26 to 50 and reads CCCCA followed by twenty dashes.
    /// </summary>
    private static string States(ArcadeContent grid) =>
        string.Concat(Enumerable.Range(1, 25).Select(k => grid.slotItemMap[k].nodeState switch
        {
            CellState.Completed => 'C',
            CellState.Available => 'A',
            _ => '-',
        }));

    [Fact]
    public void a_new_player_sees_level_1_available_and_the_rest_locked_and_locked_cells_ignore_clicks()
    {
        TreeScene scene = Arcade(0);
        ArcadeContent grid = scene.Parts.Arcade;
        Assert.Equal(1, grid.reachedLevel);
        Assert.Equal("A" + new string('-', 24), States(grid));
        Assert.Equal("Page 1/4", grid.gridPageName!.Content);
        // Nothing is selected yet, so there is no level to start.
        Assert.False(scene.Start.Interactable);

        scene.Click(grid.slotItemMap[7].RectTransform.ScreenBounds.Center);
        // Zero means no selection: the click on locked level 7 has left it so.
        Assert.Equal(0, grid.selectedLevel);
        Assert.False(scene.Start.Interactable);

        scene.Click(grid.slotItemMap[1].RectTransform.ScreenBounds.Center);
        Assert.Equal(1, grid.selectedLevel);
        Assert.True(grid.slotItemMap[1].isRotating);
        Assert.True(scene.Start.Interactable);
    }

    [Fact]
    public void pages_show_their_25_levels_stop_at_1_and_4_and_keep_the_selection()
    {
        TreeScene scene = Arcade(30);
        ArcadeContent grid = scene.Parts.Arcade;
        // The grid opens on page 1 although level 30 lies on page 2, so cell 12 is level 12 here.
        grid.SelectedItemCallback(grid.slotItemMap[12]);
        Assert.Equal(12, grid.selectedLevel);

        // Already on the first page, so going back must neither leave it nor wrap round to page 4.
        grid.PreviousPageCallback();
        Assert.Equal(1, grid.currentPage);
        scene.Click(grid.btGridNext!.RectTransform.ScreenBounds.Center);
        Assert.Equal(2, grid.currentPage);
        Assert.Equal("Page 2/4", grid.gridPageName!.Content);
        // On page 2 cell k holds level 25 + k, from 26 to 50.
        Assert.Equal(Enumerable.Range(26, 25), Enumerable.Range(1, 25).Select(k => grid.slotItemMap[k].GetLevelData()));
        Assert.Equal("CCCCA" + new string('-', 20), States(grid));
        // Cell 12 now stands for level 37. The selection belongs to the level and not to the cell,
        // so no cell here may look selected.
        Assert.DoesNotContain(grid.slotItemMap.Values, c => c.isSelected);

        // Five steps from page 2 would lead to page 7. The grid has to stop at 4, where the last
        // cell is level 100.
        for (int i = 0; i < 5; i++)
        {
            grid.NextPageCallback();
        }
        Assert.Equal(4, grid.currentPage);
        Assert.Equal(100, grid.slotItemMap[25].GetLevelData());

        for (int i = 0; i < 5; i++)
        {
            grid.PreviousPageCallback();
        }
        Assert.Equal(1, grid.currentPage);
        // Level 12 is on show again and takes back its selected look, so paging has not lost the
        // choice.
        Assert.True(grid.slotItemMap[12].isSelected);
        Assert.Equal(12, grid.GetArcadeSettings().LevelNumber);
    }

    [Fact]
    public void choosing_the_selected_level_again_changes_nothing_and_another_one_moves_the_selection()
    {
        TreeScene scene = Arcade(5);
        ArcadeContent grid = scene.Parts.Arcade;
        grid.SelectedItemCallback(grid.slotItemMap[3]);
        // Switched off by hand as a marker: if the grid reported the same choice to the tree
        // again, the button would come back on.
        scene.Start.Interactable = false;
        grid.SelectedItemCallback(grid.slotItemMap[3]);
        // The level tree was not told again.
        Assert.False(scene.Start.Interactable);
        grid.SelectedItemCallback(grid.slotItemMap[5]);
        Assert.Equal(5, grid.selectedLevel);
        Assert.False(grid.slotItemMap[3].isSelected);
        Assert.True(grid.slotItemMap[5].isSelected);
        // A different level is reported, and that turns the button on again.
        Assert.True(scene.Start.Interactable);
    }

    [Fact]
    public void the_start_of_an_arcade_level_stores_its_computed_settings()
    {
        TreeScene scene = Arcade(60);
        ArcadeContent grid = scene.Parts.Arcade;
        grid.NextPageCallback();
        grid.NextPageCallback();
        // Two steps from page 1 lead to page 3, levels 51 to 75. CellFor takes the level number,
        // so 57 finds the seventh cell there.
        grid.SelectedItemCallback(grid.CellFor(57)!);
        Assert.Equal(57, scene.Tree.GetLevelSettings().LevelNumber);
        Assert.Equal(570, scene.Tree.GetLevelSettings().ObjectiveAny);
        Assert.True(scene.Tree.CanStart());
    }

    [Fact]
    public void the_grid_stays_square_and_inside_its_page_from_portrait_phones_to_large_screens()
    {
        TreeScene scene = Arcade(1);
        ArcadeContent grid = scene.Parts.Arcade;
        // One scene is resized through all the sizes, so the grid must also lay itself out again
        // after each change between portrait and landscape.
        foreach ((int w, int h) in new[] { (540, 960), (1920, 1080), (2560, 1440), (960, 540), (720, 1280) })
        {
            scene.Host.Resize(w, h);
            scene.Host.RunFrames(3);
            Rect page = scene.ViewportBounds;
            Rect first = grid.slotItemMap[1].RectTransform.ScreenBounds;
            Rect last = grid.slotItemMap[25].RectTransform.ScreenBounds;
            Rect next = grid.btGridNext!.RectTransform.ScreenBounds;
            // The last argument is a number of decimals, so width and height may differ only by
            // rounding at the first decimal place.
            Assert.Equal(first.Width, first.Height, 1);
            Assert.True(first.Width >= 40f, $"{w}x{h}: cells {first.Width} wide");
            foreach (Rect r in new[] { first, last, next, grid.btGridPrevious!.RectTransform.ScreenBounds })
            {
                // Half a pixel of slack keeps rounding in the layout from failing the test.
                Assert.True(r.XMin >= page.XMin - 0.5f && r.XMax <= page.XMax + 0.5f && r.YMin >= page.YMin - 0.5f && r.YMax <= page.YMax + 0.5f,
                    $"{w}x{h}: {r} leaves {page}");
            }
            Rect cells = grid.levelGridRoot!.ScreenBounds;
            foreach (Rect r in new[] { next, grid.btGridPrevious.RectTransform.ScreenBounds, grid.gridPageName!.RectTransform.ScreenBounds })
            {
                // The page buttons and the page name must stay clear of the cells, or they would
                // cover levels the player wants to click.
                Assert.False(r.Overlaps(cells), $"{w}x{h}: {r} covers the grid {cells}");
                Assert.True(r.YMin >= page.YMin - 0.5f && r.XMin >= page.XMin - 0.5f && r.XMax <= page.XMax + 0.5f, $"{w}x{h}: {r} leaves {page}");
            }
        }
    }

    [Fact]
    public void the_arrow_keys_start_on_the_reached_level_move_over_unlocked_cells_and_enter_starts_the_selected_one()
    {
        TreeScene scene = Arcade(3);
        ArcadeContent grid = scene.Parts.Arcade;
        // The first arrow does not move from anywhere: it selects the reached level, 3.
        scene.Host.Tap(TwistMatch.Engine.Input.Key.Right);
        Assert.Equal(3, grid.selectedLevel);
        scene.Host.Tap(TwistMatch.Engine.Input.Key.Right);
        // Level 4 is locked: the keyboard stands on it but the selection stays.
        Assert.Equal(3, grid.selectedLevel);
        // The keyboard stands on locked level 4, so the first Left returns to 3 and the second
        // reaches 2.
        scene.Host.Tap(TwistMatch.Engine.Input.Key.Left);
        scene.Host.Tap(TwistMatch.Engine.Input.Key.Left);
        Assert.Equal(2, grid.selectedLevel);
        scene.Host.Tap(TwistMatch.Engine.Input.Key.Enter);
        Assert.Equal(1, scene.StartPresses);
    }
}
