/*
 * Checks how the objective viewer turns maps of colour index to amount into a grid of items, and
 * how its score item cycles through the palette. The constructor builds a viewer with a six-colour
 * palette and an item template; each test then calls SetObjectives and reads the resulting items,
 * texts and row count. Passing one map gives single counts, while passing progress and totals
 * gives reached-over-total items. Animation is tested twice: on a live item by advancing the
 * scene, and directly through the colour function.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Tests.Widgets;

namespace TwistMatch.Game.Tests.Hud;

public sealed class ObjectiveViewerTests
{
    /// <summary>
    /// The position in this array is the palette index used as the objective key. Channels are only
    /// 0 or 1, which makes a half-way blend easy to recognise.
    /// </summary>
    private static readonly Color[] Colours =
    [
        new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 1f), new(0f, 0f, 1f, 1f),
        new(1f, 1f, 0f, 1f), new(0f, 1f, 1f, 1f), new(1f, 0f, 1f, 1f),
    ];

    private readonly WidgetScene _scene = new(800, 600);
    private readonly ObjectiveViewer _viewer;
    private readonly GridLayoutGroup _grid;

    /// <summary>
    /// Builds the viewer and hands it a template from which it creates its items. The palette is
    /// filled first because the template callback assigns it to the viewer.
    /// </summary>
    public ObjectiveViewerTests()
    {
        var palette = new CubePalette { paletteKey = "test" };
        for (int i = 0; i < Colours.Length; i++)
        {
            palette.colors.Add(new IntColorPair(i, Colours[i]));
        }
        // Locals carry the two components out of the callback, because C# does not allow a
        // readonly field to be assigned inside a lambda, even in a constructor.
        ObjectiveViewer? viewer = null;
        GridLayoutGroup? grid = null;
        new ObjectTemplate("Viewer", _ =>
        {
            RectTransform rt = _scene.Element("Viewer", 0, 0, 400, 200);
            RectTransform items = RectTransform.Create("Items", rt);
            items.Stretch();
            grid = items.SceneObject.AddComponent<GridLayoutGroup>();
            viewer = rt.SceneObject.AddComponent<ObjectiveViewer>();
            viewer.objectivesRoot = items;
            viewer.gridLayout = grid;
            viewer.palette = palette;
            viewer.objectiveBaseMaterial = HudMaterials.Hexagon(Color.White);
            // Each item carries both sets of texts, the single count and the amount, limiter and
            // total, so the viewer can switch between the two displays on the same template.
            viewer.itemTemplate = new ObjectTemplate("Item", parent =>
            {
                RectTransform item = RectTransform.Create("Item", parent?.SceneObject.GetComponent<RectTransform>());
                Image hex = RectTransform.Create("Hex", item).SceneObject.AddComponent<Image>();
                ObjectiveView view = item.SceneObject.AddComponent<ObjectiveView>();
                view.hexagon = hex;
                view.textCount = RectTransform.Create("Count", item).SceneObject.AddComponent<Text>();
                view.textAmount = RectTransform.Create("Amount", item).SceneObject.AddComponent<Text>();
                view.limiter = RectTransform.Create("Limiter", item).SceneObject.AddComponent<Image>();
                view.textTotal = RectTransform.Create("Total", item).SceneObject.AddComponent<Text>();
                return item.SceneObject;
            });
            return rt.SceneObject;
        }).Instantiate();
        _viewer = viewer!;
        _grid = grid!;
    }

    /// <summary>
    /// The tint is read from the material's _Color property, not from the image's own colour, so
    /// the tests see the colour given to each item's hexagon.
    /// </summary>
    private static Color HexColor(ObjectiveView v) => v.GetImage()!.Material!.Properties.GetColor("_Color");

    /// <summary>
    /// Of the four map entries, 0 and -2 are dropped, leaving x4 and x12 in map order. The score
    /// target of 150 adds a third item at the end, which is the one the rainbow image must point
    /// to.
    /// </summary>
    [Fact]
    public void amounts_list_each_colour_from_one_up_in_map_order_and_the_score_objective_last()
    {
        _viewer.SetObjectives(new Dictionary<int, int> { [3] = 4, [0] = 0, [1] = 12, [2] = -2 }, 150);
        Assert.Equal(["x4", "x12", "x150"], _viewer.Items.Select(v => v.textCount!.Content));
        Assert.All(_viewer.Items, v => Assert.True(v.IsSingle));
        Assert.Equal(Colours[3], HexColor(_viewer.Items[0]));
        Assert.Equal(Colours[1], HexColor(_viewer.Items[1]));
        Assert.True(_viewer.raibowPresent);
        Assert.Same(_viewer.Items[^1].GetImage(), _viewer.imageRainbow);
        // The number of children under the root shows that the skipped entries left no empty
        // objects in the grid.
        Assert.Equal(3, _viewer.objectivesRoot!.Transform.Children.Count);
    }

    /// <summary>
    /// Items follow the totals map: colour 1 has no progress entry and reads 0, and 250 out of 200
    /// is shown uncapped. A score total of 0 adds no item even though 480 points were reached.
    /// </summary>
    [Fact]
    public void progress_shows_reached_over_total_and_a_colour_without_progress_reads_zero()
    {
        _viewer.SetObjectives(new Dictionary<int, int> { [0] = 3, [2] = 250 }, new Dictionary<int, int> { [0] = 10, [1] = 5, [2] = 200 }, 480, 0);
        Assert.Equal(["3", "0", "250"], _viewer.Items.Select(v => v.textAmount!.Content));
        Assert.Equal(["10", "5", "200"], _viewer.Items.Select(v => v.textTotal!.Content));
        Assert.All(_viewer.Items, v =>
        {
            Assert.False(v.IsSingle);
            Assert.False(v.textCount!.SceneObject.ActiveSelf);
            Assert.True(v.limiter!.SceneObject.ActiveSelf);
        });
        Assert.False(_viewer.raibowPresent);
        // The second call replaces the earlier items instead of adding to them, so two remain:
        // colour 4 at 0 of 7 and the score at 480 of 1000.
        _viewer.SetObjectives(new Dictionary<int, int>(), new Dictionary<int, int> { [4] = 7 }, 480, 1000);
        Assert.Equal(["0", "480"], _viewer.Items.Select(v => v.textAmount!.Content));
        Assert.Equal(["7", "1000"], _viewer.Items.Select(v => v.textTotal!.Content));
    }

    /// <summary>
    /// Covers both sides of the row limit: three items stay on one row, four need two. An empty
    /// list still keeps one row.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(7, 2)]
    public void up_to_three_items_make_one_row_and_up_to_seven_two(int items, int rows)
    {
        var objectives = new Dictionary<int, int>();
        // Only six colours exist, so the seventh item has to come from the score objective passed
        // below.
        for (int i = 0; i < Math.Min(items, 6); i++)
        {
            objectives[i] = 5;
        }
        _viewer.SetObjectives(objectives, items > 6 ? 100 : 0);
        Assert.Equal(items, _viewer.Items.Count);
        Assert.Equal(GridLayoutGroup.Constraint.FixedRowCount, _grid.ConstraintMode);
        Assert.Equal(rows, _grid.ConstraintCount);
    }

    /// <summary>
    /// The cycle takes its colours from the whole palette, not just from the five in use. Starting
    /// at red, 0.15 s is half of the first step, giving about (0.5, 0.5, 0), and 0.3 s reaches
    /// green.
    /// </summary>
    [Fact]
    public void five_colours_and_a_score_make_two_rows_and_the_sixth_item_cycles_the_palette_every_three_tenths()
    {
        _viewer.SetObjectives(new Dictionary<int, int> { [0] = 1, [1] = 1, [2] = 1, [3] = 1, [4] = 1 }, 99);
        Assert.Equal(6, _viewer.Items.Count);
        Assert.Equal(2, _grid.ConstraintCount);
        Assert.Equal(Colours, _viewer.rainbowColors);
        ObjectiveView rainbow = _viewer.Items[5];
        _scene.Seconds(0.15f);
        Color half = HexColor(rainbow);
        WidgetScene.Near(0.5f, half.R, 0.05f, $"red going {half}");
        WidgetScene.Near(0.5f, half.G, 0.05f, "green coming");
        _scene.Seconds(0.15f);
        WidgetScene.Near(1f, HexColor(rainbow).G, 0.1f, "green at 0.3 s");
        Assert.Equal(Colours[1], HexColor(_viewer.Items[1]));
    }

    /// <summary>
    /// A full cycle of six colours lasts 1.8 s. At 1.65 s, 1.65 / 0.3 = 5.5, so the last colour is
    /// half blended into the first; at 1.85 s the cycle has wrapped and is about a sixth of the way
    /// from colour 0 to colour 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.45f, 1)]
    [InlineData(1.85f, 0)]
    [InlineData(1.65f, 5)]
    public void the_rainbow_reaches_each_colour_in_turn_and_wraps(float t, int colour)
    {
        Color c = ObjectiveViewer.RainbowAt(Colours, 0.3f, t);
        // The fractional part of the step is the blend: 0.45 / 0.3 = 1.5 gives 0.5, half way from
        // colour 1 to colour 2.
        float mix = t / 0.3f - MathF.Floor(t / 0.3f);
        Color expected = Color.Lerp(Colours[colour], Colours[(colour + 1) % Colours.Length], mix);
        WidgetScene.Near(expected.R, c.R, 1e-3f);
        WidgetScene.Near(expected.G, c.G, 1e-3f);
        WidgetScene.Near(expected.B, c.B, 1e-3f);
    }
}
