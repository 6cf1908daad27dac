using System.Numerics;
using TwistMatch.App.Screens.Menu;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Tests.Screens;

/// <summary>
/// The level tree as the menu builds it, on a headless canvas at one pixel per unit, over a small catalogue and a
/// given progress, with a start button that counts its presses. Pointer and keys go through the event system.
/// </summary>
internal sealed class TreeScene
{
    /// <summary>
    /// A cube world: a (completed) → b → c; d needs a and c; f needs c but is completed; e and g need the sphere
    /// world's s (completed), g needs a too.
    /// </summary>
    public const string SmallWorld = """
        {
          "labels": ["Levels"],
          "defaults": { "Mode": "CubeWorld", "Shape": "Cube", "ShapeSize": [3, 3, 3] },
          "levels": [
            { "id": "a", "LevelName": "Alpha", "LevelNumber": 1, "StageNumber": 1 },
            { "id": "b", "LevelNumber": 1, "StageNumber": 2, "requirements": ["a"] },
            { "id": "c", "LevelNumber": 2, "StageNumber": 1, "requirements": ["b"] },
            { "id": "d", "LevelNumber": 3, "StageNumber": 1, "requirements": ["a", "c"] },
            { "id": "f", "LevelNumber": 3, "StageNumber": 2, "requirements": ["c"], "rewardPaletteKey": "Ember" },
            { "id": "e", "LevelNumber": 4, "StageNumber": 1, "requirements": ["s"] },
            { "id": "g", "LevelNumber": 4, "StageNumber": 2, "requirements": ["s", "a"] },
            { "id": "s", "Mode": "SphereWorld", "Shape": "Sphere", "ShapeSize": [4, 4, 4], "LevelNumber": 1, "StageNumber": 1 }
          ]
        }
        """;

    public TreeScene(LevelCatalog? catalog = null, PlayerData? progress = null, int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(width, height, 0.01f);
        Catalog = catalog ?? LevelCatalog.FromTexts([("small.json", SmallWorld)]);
        Holder = new SceneObject("Settings").AddComponent<SettingsHolder>();
        Holder.CachedPlayerData = progress ?? SmallProgress();
        Canvas = Canvas.CreateRoot("Canvas", new Vector2(width, height));
        CanvasScaler scaler = Canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 1f;
        scaler.Refresh();
        Parts = LevelTreeParts.Build(Canvas.RectTransform, Catalog);
        RectTransform startRect = RectTransform.Create("Start", Canvas.RectTransform);
        startRect.Layout = RectLayout.At(new Vector2(1f, 0f), new Vector2(-60f, 40f), new Vector2(100f, 50f));
        startRect.SceneObject.AddComponent<Image>();
        Start = startRect.SceneObject.AddComponent<CustomUIButton>();
        Start.onClick += () => StartPresses++;
        Tree.invokePopupButton = Start;
    }

    public HeadlessHost Host { get; }

    public LevelCatalog Catalog { get; }

    public SettingsHolder Holder { get; }

    public Canvas Canvas { get; }

    public LevelTreeParts.Parts Parts { get; }

    public LevelTree Tree => Parts.Tree;

    public CustomUIButton Start { get; }

    public int StartPresses { get; private set; }

    public TreePage Page => Tree.currentPage!;

    /// <summary>a completed (best 120 in 3 games), f and s completed, and a record of a level no file defines any more.</summary>
    public static PlayerData SmallProgress()
    {
        var data = new PlayerData();
        data.Levels["CubeWorld_LVL1_STG1_LTR0"] = new PlayerLevelData { completed = true, bestScore = 120, nbPlays = 3 };
        data.Levels["CubeWorld_LVL3_STG2_LTR0"] = new PlayerLevelData { completed = true };
        data.Levels["SphereWorld_LVL1_STG1_LTR0"] = new PlayerLevelData { completed = true };
        data.Levels["CubeWorld_LVL99_STG9_LTR0"] = new PlayerLevelData { completed = true, bestScore = 5 };
        return data;
    }

    /// <summary>Shows a page the way the main menu does and lets it appear.</summary>
    public TreeScene Show(LevelTree.PageTreeType type = LevelTree.PageTreeType.Cube)
    {
        Tree.SetContentPage(type);
        Tree.AnimateFadeIn(true);
        Host.RunFrames(3);
        return this;
    }

    public TreeNode Node(string id)
    {
        string hash = Catalog.FindById(id)!.GetHashKey();
        return Page.levelKeyToNode[hash];
    }

    public void Click(Vector2 at)
    {
        Host.MouseDown(at);
        Host.RunFrame();
        Host.MouseUp();
        Host.RunFrame();
    }

    public void Click(TreeNode node) => Click(node.RectTransform.ScreenBounds.Center);

    /// <summary>Clicks, then lets the centring and the box's animation end.</summary>
    public void ClickAndSettle(TreeNode node)
    {
        Click(node);
        Host.RunSeconds(0.8f);
    }

    public void Tap(Key key)
    {
        Host.Input.TapKey(key);
        Host.RunFrame();
    }

    public Rect ViewportBounds => Tree.scrollRect!.GetComponent<RectTransform>()!.ScreenBounds;
}
