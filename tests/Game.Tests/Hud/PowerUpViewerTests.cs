/*
 * Checks which power-ups the viewer lists, and the tooltip it shows while one of them is pressed.
 * The constructor fills a pool with four kinds and builds the viewer from templates written in
 * code, so a test starts with its own viewer and an empty list. Each test then calls SetPowerUps
 * with a bit mask of allowed types. After that it reads Items, or presses an item through the
 * scene and follows currentTooltip and the bubble until the release.
 */
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Tests.Widgets;

namespace TwistMatch.Game.Tests.Hud;

public sealed class PowerUpViewerTests
{
    private readonly WidgetScene _scene = new(800, 600);
    private readonly PowerUpViewer _viewer;

    public PowerUpViewerTests()
    {
        // The order of this pool is the order the list is expected to show. ReduceScore is the one
        // kind that is not collectible, so it is the one expected in red. BoostScore has an empty
        // description, to reach the fallback text.
        var pool = new PowerUpArray();
        (PowerUpType Type, bool Collectible, string Description)[] kinds =
        [
            (PowerUpType.MoreTime, true, "Ten more seconds"),
            (PowerUpType.ReduceScore, false, "Costs points"),
            (PowerUpType.BoostScore, true, ""),
            (PowerUpType.Shuffle, true, "Shuffles"),
        ];
        foreach ((PowerUpType type, bool collectible, string description) in kinds)
        {
            pool.powerUpList.Add(new PowerUp { name = type.ToString(), type = type, collectible = collectible, description = description, texture = new Texture2D(type.ToString(), 4, 4) });
        }
        // The template's lambda assigns this captured variable while Instantiate runs, so it is
        // set by the time it is copied to the field.
        PowerUpViewer? viewer = null;
        new ObjectTemplate("Viewer", _ =>
        {
            RectTransform rt = _scene.Element("Viewer", 0, 0, 400, 80);
            RectTransform items = RectTransform.Create("Items", rt);
            items.Stretch();
            // The grid gives items a 60 by 60 cell, so they have an area on screen that the tests
            // can press.
            GridLayoutGroup grid = items.SceneObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = new System.Numerics.Vector2(60f, 60f);
            viewer = rt.SceneObject.AddComponent<PowerUpViewer>();
            viewer.powerUpRoot = items;
            viewer.powerUpArray = pool;
            viewer.itemTemplate = new ObjectTemplate("Item", parent =>
            {
                RectTransform item = RectTransform.Create("Item", parent?.SceneObject.GetComponent<RectTransform>());
                Image picture = item.SceneObject.AddComponent<Image>();
                item.SceneObject.AddComponent<PowerUpView>().imageContent = picture;
                return item.SceneObject;
            });
            // The bubble has a Text child, but descriptiontext is not assigned here. The tests
            // read it all the same, so the Tooltip has to find the child itself.
            viewer.tooltipTemplate = new ObjectTemplate("Bubble", parent =>
            {
                RectTransform bubble = RectTransform.Create("Bubble", parent?.SceneObject.GetComponent<RectTransform>());
                bubble.SceneObject.AddComponent<CanvasGroup>();
                RectTransform.Create("Text", bubble).SceneObject.AddComponent<Text>();
                bubble.SceneObject.AddComponent<Tooltip>();
                return bubble.SceneObject;
            });
            return rt.SceneObject;
        }).Instantiate();
        _viewer = viewer!;
    }

    [Fact]
    public void the_list_shows_the_pool_kinds_the_level_allows_in_pool_order_maluses_in_red()
    {
        // The mask names Shuffle first, but the list must follow the pool. ClearAll is allowed but
        // is not in the pool, and BoostScore is in the pool but not allowed, so neither gives an
        // item.
        _viewer.SetPowerUps((int)(PowerUpType.Shuffle | PowerUpType.MoreTime | PowerUpType.ReduceScore | PowerUpType.ClearAll));
        Assert.Equal(["MoreTime", "ReduceScore", "Shuffle"], _viewer.Items.Select(v => v.SceneObject.Name));
        Assert.Equal([Color.White, Color.Red, Color.White], _viewer.Items.Select(v => v.imageContent!.Color));
        Assert.True(_viewer.SceneObject.ActiveSelf);
        _viewer.SetPowerUps((int)PowerUpType.BoostScore);
        Assert.Equal(["BoostScore"], _viewer.Items.Select(v => v.powerUp!.name));
        // Counting the children of the root shows that the three earlier items left the scene too,
        // not just the Items list.
        Assert.Single(_viewer.powerUpRoot!.Transform.Children);
        _viewer.SetPowerUps(0);
        Assert.Empty(_viewer.Items);
        Assert.False(_viewer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void holding_an_item_shows_its_description_above_it_and_releasing_clears_it()
    {
        _viewer.SetPowerUps((int)(PowerUpType.ReduceScore | PowerUpType.BoostScore));
        // The grid gets a frame to place the new items before their screen bounds are read.
        _scene.Frame();
        Rect malus = _viewer.Items[0].GetComponent<RectTransform>()!.ScreenBounds;
        _scene.Press(malus.Center.X, malus.Center.Y);
        // The bubble is expected straight after the press, with no hold time to wait out. The
        // local reference is needed later, because the viewer drops its own on release while the
        // bubble is still fading.
        Tooltip bubble = _viewer.currentTooltip!;
        Assert.NotNull(bubble);
        Assert.Equal("Costs points", bubble.descriptiontext!.Content);
        Assert.Equal(Color.Red, bubble.descriptiontext.Color);
        Assert.Equal(_viewer.tooltipOffset, bubble.GetComponent<RectTransform>()!.AnchoredPosition);
        _scene.Seconds(0.3f);
        Assert.Equal(1f, bubble.Alpha);
        _scene.Release();
        Assert.Null(_viewer.currentTooltip);
        Assert.True(bubble.IsClearing);
        _scene.Seconds(0.4f);
        Assert.True(bubble.IsDestroyed);

        // Item 1 is BoostScore, as pool order puts it after ReduceScore. Its empty description
        // gives the fallback text, in white because it is collectible.
        Rect bonus = _viewer.Items[1].GetComponent<RectTransform>()!.ScreenBounds;
        _scene.Press(bonus.Center.X, bonus.Center.Y);
        Assert.Equal("Description not found", _viewer.currentTooltip!.descriptiontext!.Content);
        Assert.Equal(Color.White, _viewer.currentTooltip.descriptiontext.Color);
        _scene.Release();
    }
}
