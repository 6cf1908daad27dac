/*
 * Checks the palette list of the menus, from the locks computed out of level rewards and progress
 * to the clicks that change the displayed palette. Selector builds a list under a new 1280x720
 * canvas and fills in by hand the fields it needs; a test then runs a frame of the headless host
 * or calls the list directly, and reads the items back. Lock maps hold true for an unlocked
 * palette, while IsLocked and the change event report the opposite sense. The last test turns to
 * PaletteViewer and its handling of a missing layout.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Tests.Shape;

namespace TwistMatch.Game.Tests.Menus;

public sealed class PaletteSelectorTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// host, in place before the body makes scene objects.
    /// </summary>
    private readonly HeadlessHost _host = ShapeKit.Host();

    /// <summary>
    /// Items start black and turn white when displayed, so the background colour alone tells the
    /// tests which item is displayed.
    /// </summary>
    private static readonly ObjectTemplate ItemTemplate = new("Item", parent =>
    {
        RectTransform rect = RectTransform.Create("Item", parent?.SceneObject.GetComponent<RectTransform>());
        PaletteItem item = rect.SceneObject.AddComponent<PaletteItem>();
        item.bgImage = rect.SceneObject.AddComponent<Image>();
        item.bgImage.Color = Color.Black;
        item.bgDisplayedColor = Color.White;
        return rect.SceneObject;
    });

    /// <summary>
    /// The same stretched rectangle serves as root and scrolled content, so the height set by the
    /// list can be read from it directly.
    /// </summary>
    private static PaletteSelector Selector(params CubePalette[] palettes)
    {
        Canvas canvas = Canvas.CreateRoot("Canvas", new Vector2(1280, 720));
        RectTransform content = RectTransform.Create("Content", canvas.RectTransform);
        content.Stretch();
        PaletteSelector selector = content.SceneObject.AddComponent<PaletteSelector>();
        selector.root = content;
        selector.scrollContent = content;
        selector.paletteItemTemplate = ItemTemplate;
        selector.palettes = palettes;
        return selector;
    }

    /// <summary>
    /// Each record is unlocked, so only the completed flag can make one result differ from another.
    /// </summary>
    private static PlayerData Progress(params (string Level, bool Completed)[] records)
    {
        var data = new PlayerData();
        foreach ((string level, bool completed) in records)
        {
            data.Levels[level] = new PlayerLevelData { unlocked = true, completed = completed };
        }
        return data;
    }

    /// <summary>
    /// The last value is the expected entry in the unlock map: true or false for a rewarded
    /// palette, null for one that must be absent. With only a record for Other, Ruby's level L3 has
    /// none, so Ruby stays false; Prism is no reward and gives null.
    /// </summary>
    public static TheoryData<(string, bool)[], string, bool?> Unlocks => new()
    {
        { [], "Gold", false },
        { [("L1", false)], "Gold", false },
        { [("L1", true)], "Gold", true },
        // Two levels reward one palette: the later record of the progress decides.
        { [("L1", true), ("L2", false)], "Gold", false },
        { [("L2", false), ("L1", true)], "Gold", true },
        { [("L1", true)], "Prism", null },
        { [("Other", true)], "Ruby", false },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void a_rewarded_palette_starts_locked_and_its_levels_records_decide_while_others_are_not_listed((string, bool)[] records, string palette, bool? unlocked)
    {
        var rewards = new Dictionary<string, string> { ["L1"] = "Gold", ["L2"] = "Gold", ["L3"] = "Ruby" };
        Dictionary<string, bool> result = PaletteViewer.ComputeUnlocks(rewards, Progress(records));
        // TryGetValue keeps a missing palette (null) apart from a locked one (false), which the
        // indexer could not do without throwing.
        Assert.Equal(unlocked, result.TryGetValue(palette, out bool u) ? u : null);
    }

    [Theory]
    [InlineData(0, 115f)]
    [InlineData(1, 230f)]
    [InlineData(6, 805f)]
    public void the_scrolled_rectangle_is_one_row_taller_than_the_items(int count, float height)
    {
        PaletteSelector selector = Selector([.. Enumerable.Range(0, count).Select(i => ShapeKit.Palette(4, "P" + i))]);
        _host.RunFrame();
        Assert.Equal(count, selector.paletteItems.Count);
        // Each row takes 115 and one extra row is added: six items give 7 x 115 = 805, and an
        // empty list still gives 115.
        Assert.Equal(height, selector.scrollContent!.SizeDelta.Y);
        Assert.Equal(count == 0, selector.Neighbour(1) == null);
    }

    [Fact]
    public void keys_and_locks_given_before_the_list_is_first_shown_are_on_its_items()
    {
        CubePalette a = ShapeKit.Palette(4, "A");
        CubePalette b = ShapeKit.Palette(5, "B");
        CubePalette c = ShapeKit.Palette(6, "C");
        PaletteSelector selector = Selector(a, b, c);
        // No frame has run at this point, so the items checked below cannot depend on the list
        // having been visible.
        selector.SceneObject.SetActive(false);
        selector.OverrideSelectedElement("B");
        selector.OverrideDisplayedElement("C");
        // C is missing from the map and must stay unlocked.
        selector.UpdatePaletteLocks(new Dictionary<string, bool> { ["A"] = false, ["B"] = true });

        PaletteItem[] items = [.. selector.paletteItems];
        Assert.Equal([true, false, false], items.Select(i => i.IsLocked()));
        Assert.Equal([false, true, false], items.Select(i => i.selected));
        Assert.Equal([false, false, true], items.Select(i => i.displayed));
        // Colour follows display and not selection: the selected B stays black.
        Assert.Equal([Color.Black, Color.Black, Color.White], items.Select(i => i.bgImage!.Color));

        // Showing it later does not lose them, and Up from the first row stays there.
        selector.SceneObject.SetActive(true);
        _host.RunFrame();
        Assert.Same(items[2], selector.displayedPalette);
        // The step starts from the displayed C and not from the selected B, otherwise it would
        // give A.
        Assert.Same(items[1], selector.Neighbour(-1));
        selector.Display(items[0]);
        Assert.Same(items[0], selector.Neighbour(-1));
        Assert.Equal([Color.White, Color.Black, Color.Black], items.Select(i => i.bgImage!.Color));
    }

    [Fact]
    public void a_click_on_an_item_displays_it_and_reports_its_palette_and_lock()
    {
        PaletteSelector selector = Selector(ShapeKit.Palette(4, "A"), ShapeKit.Palette(4, "B"));
        _host.RunFrame();
        selector.UpdatePaletteLocks(new Dictionary<string, bool> { ["B"] = false });
        var reports = new List<(string, bool)>();
        selector.OnPaletteChanged += (p, locked) => reports.Add((p.paletteKey, locked));
        PaletteItem b = selector.Find("B")!;
        // Press and release each get a frame of their own, so the host handles a full click.
        _host.MouseDown(b.GetComponent<RectTransform>()!.ScreenBounds.Center);
        _host.RunFrame();
        _host.MouseUp();
        _host.RunFrame();
        // B is false in the lock map, so the event reports locked as true; the lock does not stop
        // the item from being displayed.
        Assert.Equal([("B", true)], reports);
        Assert.Same(b, selector.displayedPalette);
        Assert.Equal("B", selector.disPaletteKey);
    }

    [Fact]
    public void a_viewer_without_both_layouts_logs_the_orientation_error_and_changes_nothing()
    {
        var page = new SceneObject("Portrait page");
        PaletteViewer viewer = new SceneObject("Viewer").AddComponent<PaletteViewer>();
        viewer.contentPortrait = page;
        using var log = new CapturingLogSink();
        viewer.SetContentOrientation(false);
        Assert.Contains(PaletteViewer.OrientationError, log.Errors);
        // Only the portrait page is set, so the switch to landscape must be refused before the
        // page is hidden or the flag changes.
        Assert.True(page.ActiveSelf);
        Assert.True(viewer.isPortrait);
    }
}
