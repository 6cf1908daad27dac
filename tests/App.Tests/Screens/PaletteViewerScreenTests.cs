/*
 * Drives the menu's palettes layout through a headless host, with simulated mouse, wheel and keys,
 * and checks what the list, the preview cube and the saved settings then hold. A typical test
 * prepares progress or settings, calls OpenMenu, which loads the scene and waits for the
 * level-to-palette table, then OpenPalettes, which switches the layout, and only then acts. The
 * accessors look the live objects up again on each use, so they follow a scene load or a change of
 * orientation. xUnit builds a new instance for each case, so the constructor and Dispose bracket
 * each one with its own test data.
 */
using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Shape;
using TwistMatch.Tests.Shared;
using Mode = TwistMatch.Game.Menus.MainUIController.LayoutMode;

namespace TwistMatch.App.Tests.Screens;

/// <summary>The menu's palettes layout, headless: locks from the progress, "SET", the preview under the pointer, the keys and the wheel.</summary>
public sealed class PaletteViewerScreenTests : IDisposable
{
    /// <summary>
    /// The palette that is never locked; the lock test also asserts that no level rewards it.
    /// </summary>
    private const string Free = PaletteDatabase.DefaultKey;

    private readonly MenuTestData _menuData;
    /// <summary>
    /// A field initialiser runs before the constructor body, so the host exists by the time the
    /// menu test data is created.
    /// </summary>
    private readonly HeadlessHost _host = new(1280, 720);

    public PaletteViewerScreenTests()
    {
        _menuData = new MenuTestData("palettes");
    }

    public void Dispose()
    {
        _menuData.Dispose();
    }

    private MainUIController Ui => World.FindFirst<MainUIController>()!;

    private PaletteViewer Viewer => Ui.paletteViewer!;

    /// <summary>
    /// Resolved on each read: after the window turns to portrait the same expression yields the
    /// portrait list, so a PaletteItem kept from before belongs to the other column.
    /// </summary>
    private PaletteSelector List => Viewer.ActiveSelector!;

    private static SettingsHolder Holder => SettingsHolder.Instance!;

    /// <summary>
    /// Loads the menu, lets three frames pass, then runs until the level-to-palette table is ready,
    /// failing if the limit of 600 is reached first. Rewarded reads that table, so it may only be
    /// called after this.
    /// </summary>
    private void OpenMenu()
    {
        _host.LoadScene(MenuScreen.SceneName);
        _host.RunFrames(3);
        Assert.True(_host.RunUntil(() => Holder.CachedLevelToPaletteReady, 600));
    }

    /// <summary>
    /// Needs an open menu. The 0.8 seconds let the switch of layout finish, and the assertion stops
    /// a test early if it did not.
    /// </summary>
    private void OpenPalettes()
    {
        Ui.SwitchLayoutPalette();
        _host.RunSeconds(0.8f);
        Assert.Equal(Mode.PaletteViewer, Ui.layoutMode);
    }

    /// <summary>A palette that some level rewards, and that level's hash key.</summary>
    private static (string Palette, string Level) Rewarded()
    {
        // The table maps level to palette, so the pair is turned round for the tuple: the value is
        // the palette and the key is the level.
        KeyValuePair<string, string> first = Holder.CachedLevelToPaletteUnlocks!.First();
        return (first.Value, first.Key);
    }

    /// <summary>
    /// Press and release fall in different frames, so the interface sees the button go down before
    /// it goes up; two more frames let the result of the click take effect.
    /// </summary>
    private void Click(Vector2 screen)
    {
        _host.MouseDown(screen);
        _host.RunFrame();
        _host.MouseUp();
        _host.RunFrames(2);
    }

    /// <summary>
    /// The row is scrolled into view first, because a point outside the viewport would not hit it.
    /// The frame in between lets the new scroll position reach the bounds before their centre is
    /// read.
    /// </summary>
    private void ClickItem(string paletteKey)
    {
        PaletteItem item = List.Find(paletteKey)!;
        List.ScrollIntoView(item);
        _host.RunFrame();
        Click(item.GetComponent<RectTransform>()!.ScreenBounds.Center);
    }

    private Quaternion PreviewRotation => Viewer.cubeView!.GetCubeData()!.Parent.Transform.Rotation;

    /// <summary>
    /// Zero is the top of the list, and the value grows as the list scrolls down.
    /// </summary>
    private float ListScroll => List.scrollContent!.AnchoredPosition.Y;

    /// <summary>
    /// Null leaves the level without any record, and false gives it a record that is unlocked but
    /// not completed. Both must keep the palette locked, so an unlocked level alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void a_rewarded_palette_is_locked_until_its_level_is_completed_and_an_unrewarded_one_never_is(bool? completed, bool locked)
    {
        OpenMenu();
        (string palette, string level) = Rewarded();
        if (completed is bool done)
        {
            Holder.CachedPlayerData.Levels[level] = new PlayerLevelData { unlocked = true, completed = done };
        }
        OpenPalettes();
        // Guards the premise of the next line: the default palette is open because no level
        // rewards it, not because some level was completed.
        Assert.False(Holder.CachedLevelToPaletteUnlocks!.ContainsValue(Free));
        Assert.False(List.Find(Free)!.IsLocked());
        Assert.Equal(locked, List.Find(palette)!.IsLocked());
        Assert.Same(locked ? List.Find(palette)!.imgLocked : List.Find(palette)!.imgUnlocked, List.Find(palette)!.lockIcon!.Sprite);
    }

    [Fact]
    public void a_locked_palette_shows_on_the_preview_but_neither_the_button_nor_enter_sets_it()
    {
        OpenMenu();
        OpenPalettes();
        (string palette, _) = Rewarded();
        ClickItem(palette);

        Assert.Equal(palette, Viewer.cubeView!.cubePalette!.paletteKey);
        Assert.True(List.Find(palette)!.displayed);
        Assert.False(Ui.btRight!.Interactable);
        // The handler is called directly, past the disabled button, and then Enter is tried, so
        // that both routes are shown to refuse a locked palette.
        Ui.RightButtonClick();
        _host.Tap(Key.Enter);
        // Read from the saved settings rather than the cached ones, so a wrongly stored palette
        // would show here.
        Assert.Equal(Free, SaveManager.LoadSettings().PaletteKey);
        Assert.True(List.Find(Free)!.selected);
        Assert.False(List.Find(palette)!.selected);

        // Back on the worlds the right button works again, and the menu keeps the palette that is set.
        _host.Tap(Key.Escape);
        _host.RunSeconds(0.5f);
        Assert.Equal(Mode.Carousel, Ui.layoutMode);
        Assert.True(Ui.btRight.Interactable);
        Assert.Equal(Free, Ui.selectedPalette!.paletteKey);
    }

    [Fact]
    public void set_saves_the_displayed_free_palette_marks_it_and_recolours_the_menu()
    {
        OpenMenu();
        (string palette, string level) = Rewarded();
        // Completing the rewarding level is what makes this palette settable.
        Holder.CachedPlayerData.Levels[level] = new PlayerLevelData { unlocked = true, completed = true };
        // Checker borders are turned on so that the event's second argument has a value to prove:
        // the expected pair below is the palette key with true.
        Holder.CachedPlayerSettings.CheckerBorders = true;
        SaveManager.SaveSettings(Holder.CachedPlayerSettings);
        OpenPalettes();
        ClickItem(palette);
        Assert.True(Ui.btRight!.Interactable);

        var changes = new List<(string, bool)>();
        void Changed(CubePalette p, bool checker) => changes.Add((p.paletteKey, checker));
        // The event is static, so the handler has to come off even when the key press throws;
        // otherwise it would stay subscribed during later tests.
        MainUIController.OnPaletteChanged += Changed;
        try
        {
            // A click on the list took the keyboard; the menu gives it back to "SET".
            _host.Tap(Key.Enter);
        }
        finally
        {
            MainUIController.OnPaletteChanged -= Changed;
        }
        // Comparing the whole list also proves that the event was raised exactly once.
        Assert.Equal([(palette, true)], changes);
        Assert.Equal(palette, SaveManager.LoadSettings().PaletteKey);
        Assert.True(List.Find(palette)!.selected);
        Assert.True(List.Find(palette)!.stateIcon!.SceneObject.ActiveSelf);
        Assert.False(List.Find(Free)!.selected);
        Assert.False(List.Find(Free)!.stateIcon!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("")]
    [InlineData("NoSuchPalette")]
    public void a_palette_key_that_names_nothing_displays_and_selects_the_default_palette(string key)
    {
        // Saved before the menu opens, so the bad key is what the menu finds when it starts.
        SaveManager.SaveSettings(new PlayerSettings { PaletteKey = key });
        OpenMenu();
        OpenPalettes();
        Assert.Equal(Free, List.selectedPalette?.palette?.paletteKey);
        Assert.Equal(Free, List.displayedPalette?.palette?.paletteKey);
        Assert.Equal(Free, Viewer.cubeView!.cubePalette!.paletteKey);
        Assert.True(Ui.btRight!.Interactable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void in_colour_blind_mode_the_preview_and_every_tile_carry_their_colours_symbols(bool colourBlind)
    {
        SaveManager.SaveSettings(new PlayerSettings { DaltonMode = colourBlind });
        OpenMenu();
        OpenPalettes();
        Assert.All(Viewer.cubeView!.GetCubeData()!.Cubelets, c => Assert.Equal(colourBlind, c.ShowsColorSymbols));
        foreach (PaletteItem item in List.paletteItems)
        {
            // A tile can have more symbol images than its palette has colours. With four colours,
            // ids 0 to 3 follow the mode and higher ids stay hidden, yet each image still carries
            // the sprite for its id.
            int colours = item.palette!.Length;
            for (int id = 0; id < item.faceSymbols.Length; id++)
            {
                Image symbol = item.faceSymbols[id]!;
                Assert.Equal(colourBlind && id < colours, symbol.IsActiveAndEnabled);
                Assert.Same(item.symbolSprites![ColorSymbols.SymbolOf(id)], symbol.Sprite);
            }
        }

        // Switched on the worlds' layout (the settings window), it follows the next time the palettes show.
        Holder.CachedPlayerSettings.DaltonMode = !colourBlind;
        Ui.SwitchLayoutCarousel();
        _host.RunSeconds(0.5f);
        OpenPalettes();
        // Turning the mode on and turning it off are both covered, since the theory starts once
        // from each state.
        Assert.Equal(!colourBlind, List.paletteItems[0].faceSymbols[0]!.IsActiveAndEnabled);
        Assert.Equal(!colourBlind, Viewer.cubeView.GetCubeData()!.Cubelets[0].ShowsColorSymbols);
    }

    [Fact]
    public void a_press_on_an_item_never_turns_the_preview_and_a_press_beside_the_list_does()
    {
        OpenMenu();
        OpenPalettes();
        Camera eye = Viewer.cubeView!.viewCamera!;
        // A still preview keeps its picture: its camera only draws while the shape changes.
        Assert.False(eye.Enabled);
        // Orientations are compared by the dot product of unit quaternions, which is the cosine of
        // half the angle between them. Above 0.99999 means within about half a degree; below 0.99
        // means more than about 16 degrees. The absolute value is needed for the second check
        // because q and -q are the same rotation.
        Quaternion start = PreviewRotation;
        Vector2 item = List.Find(Free)!.GetComponent<RectTransform>()!.ScreenBounds.Center;
        _host.Drag(item, item + new Vector2(-160f, 0f), steps: 12);
        _host.RunSeconds(1f);
        Assert.True(Quaternion.Dot(start, PreviewRotation) > 0.99999f, "a drag on the list turned the preview");

        Vector2 preview = Viewer.contentLandscape!.GetComponentInChildren<RawImage>()!.RectTransform.ScreenBounds.Center;
        // The button stays down after the drag, so the camera can be caught drawing in mid-turn
        // before the release.
        _host.Drag(preview, preview + new Vector2(160f, 40f), steps: 12, release: false);
        Assert.True(MathF.Abs(Quaternion.Dot(start, PreviewRotation)) < 0.99f, "a drag beside the list did not turn the preview");
        Assert.True(eye.Enabled);
        _host.MouseUp();
        // Leaves the cube time to come to rest, after which the camera must have switched itself
        // off again.
        _host.RunSeconds(2f);
        Assert.False(Viewer.cubeRotator!.IsRotating);
        Assert.False(eye.Enabled);
    }

    [Fact]
    public void the_arrows_pages_home_and_end_walk_the_list_and_bring_the_displayed_palette_into_view()
    {
        OpenMenu();
        OpenPalettes();
        IReadOnlyList<PaletteItem> items = List.paletteItems;
        // The starting row, asserted further down not to be 0, so that reaching the first row
        // takes real movement.
        int at = items.ToList().FindIndex(i => i.displayed);
        // One tap per row is more than enough to reach the top from any row, so at least one tap
        // lands on the first row and must leave it there. If the list wrapped round, this many
        // taps would end on the starting row instead.
        for (int i = 0; i < items.Count; i++)
        {
            _host.Tap(Key.Up);
        }
        Assert.True(items[0].displayed);
        Assert.Equal(items[0].palette!.paletteKey, Viewer.cubeView!.cubePalette!.paletteKey);
        Rect view = List.scrollRect!.Viewport!.ScreenBounds;
        Rect first = items[0].GetComponent<RectTransform>()!.ScreenBounds;
        // Half a pixel of slack on either edge absorbs rounding in the layout.
        Assert.True(first.YMax <= view.YMax + 0.5f && first.YMin >= view.YMin - 0.5f, $"{first} is not inside {view}");

        _host.Tap(Key.Down);
        Assert.True(items[1].displayed);
        Assert.Single(items, i => i.displayed);
        Assert.NotEqual(0, at);
        // The arrows moved the palette, not the keyboard's place: Enter is still "SET".
        Assert.Equal("Right button", EventSystem.Current!.CurrentSelected?.Name);

        _host.Tap(Key.End);
        Assert.True(items[^1].displayed);
        _host.Tap(Key.Home);
        Assert.True(items[0].displayed);
        _host.Tap(Key.PageDown);
        int page = items.ToList().FindIndex(i => i.displayed);
        // A page must be more than a single step but, in this list, less than a jump to the end;
        // otherwise it could not be told from Down or End.
        Assert.True(page > 1 && page < items.Count - 1, $"Page Down went to row {page} of {items.Count}");
    }

    [Fact]
    public void the_wheel_scrolls_the_list_over_it_and_over_the_preview_alike()
    {
        OpenMenu();
        OpenPalettes();
        // The player's palette is the last one: the list opens scrolled to the bottom.
        float bottom = ListScroll;
        Assert.True(bottom > 0f);

        // The wheel value is put back to zero after one frame, so that a call counts as one
        // movement. A positive value scrolls toward the top, which lowers ListScroll.
        void Wheel(Vector2 at, float notches)
        {
            _host.MouseMove(at);
            _host.Input.Wheel = new Vector2(0f, notches);
            _host.RunFrame();
            _host.Input.Wheel = Vector2.Zero;
            _host.RunFrame();
        }
        Vector2 preview = Viewer.contentLandscape!.GetComponentInChildren<RawImage>()!.RectTransform.ScreenBounds.Center;
        Wheel(preview, 1f);
        float afterPreview = ListScroll;
        Assert.True(afterPreview < bottom, $"the wheel over the preview left the list at {afterPreview}");
        Wheel(List.scrollRect!.Viewport!.ScreenBounds.Center, 1f);
        _host.RunSeconds(0.5f);
        Assert.True(ListScroll < afterPreview, $"the wheel over the list left it at {ListScroll}");
        // More notches than the list needs, so the last ones also show that the scroll stops at 0
        // instead of passing it.
        for (int i = 0; i < 20; i++)
        {
            Wheel(preview, 1f);
        }
        Assert.Equal(0f, ListScroll, 2);
    }

    [Fact]
    public void turning_the_window_shows_the_other_column_with_the_same_palettes_marked()
    {
        OpenMenu();
        OpenPalettes();
        (string palette, _) = Rewarded();
        // Only displays the palette without setting it, so the two marks sit on different rows and
        // both can be followed into the other column.
        ClickItem(palette);
        _host.Resize(540, 960);
        _host.RunFrames(2);
        Assert.True(Viewer.contentPortrait!.ActiveSelf);
        Assert.False(Viewer.contentLandscape!.ActiveSelf);
        // List now resolves to the portrait selector, so the checks below read its own items and
        // not the ones that were clicked.
        Assert.Same(Viewer.selectorPortrait, List);
        Assert.True(List.Find(palette)!.displayed);
        Assert.True(List.Find(Free)!.selected);
        Assert.Equal(List.paletteItems.Count, Viewer.selectorLandscape!.paletteItems.Count);
    }

    [Fact]
    public void the_palettes_layout_allocates_nothing_at_rest_nor_while_the_preview_is_dragged()
    {
        OpenMenu();
        OpenPalettes();
        // Created once outside the measured action, so that its own allocation is not counted.
        var drawList = new InterfaceDrawList();
        AllocationProbe.AssertNone(() =>
        {
            _host.RunFrame();
            CanvasRenderPass.Build(drawList);
        }, warmUpFrames: 240, frames: 600, "the palettes layout at rest");

        Vector2 at = Viewer.contentLandscape!.GetComponentInChildren<RawImage>()!.RectTransform.ScreenBounds.Center;
        _host.MouseDown(at);
        _host.RunFrame();
        // Drives a triangle wave of 40 steps that moves the pointer between 0 and 60 pixels to the
        // right: step 10 gives 30, step 20 gives 60, step 39 gives 3 and step 40 is back at 0.
        int step = 0;
        AllocationProbe.AssertNone(() =>
        {
            // Back and forth, so the pointer stays on the preview.
            _host.MouseMove(at + new Vector2((step++ % 40) < 20 ? step % 20 * 3f : (20 - step % 20) * 3f, 0f));
            _host.RunFrame();
            CanvasRenderPass.Build(drawList);
        }, warmUpFrames: 40, frames: 240, "a drag on the preview");
        // Confirms that the measured frames really were a drag, since a press that missed the
        // preview would also allocate nothing.
        Assert.True(Viewer.cubeRotator!.IsRotating);
        _host.MouseUp();
    }
}
