/*
 * Builds a small scene in code for trying out the level tree. Register ties the scene name to
 * Build, which creates the camera, canvas, tree, page buttons and play button, then attaches
 * TreeLabStart with the finished tree. Its Start picks the opening page and selection from
 * environment variables or the saved game state. Page buttons and Start both switch pages through
 * Show, which also records the page in SettingsHolder.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens.Menu;

/// <summary>
/// The developer screen "TreeLab": the level tree on its own, with a button per page along the top and a play
/// button at the bottom, as the main menu drives it. Scripted screenshots pick the page with
/// <see cref="PageVariable"/> (cube, sphere, irregular, arcade) and a selection with <see cref="SelectVariable"/>
/// (a level id, or an arcade level number).
/// </summary>
public static class TreeLabScreen
{
    public const string SceneName = "TreeLab";
    public const string PageVariable = "TWISTMATCH_TREELAB_PAGE";
    public const string SelectVariable = "TWISTMATCH_TREELAB_SELECT";

    public static readonly Vector2 ReferenceResolution = new(1280, 720);
    public static readonly Color Background = new(0.06f, 0.07f, 0.1f, 1f);

    /// <summary>
    /// Set by Build before TreeLabStart is attached, because Start needs it to turn a level id into
    /// the hash key the tree selects by.
    /// </summary>
    private static LevelCatalog? _catalog;

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        Canvas canvas = Canvas.CreateRoot("TreeLab Canvas", ReferenceResolution, match: 0.5f);
        RectTransform root = canvas.RectTransform;

        RectTransform area = RectTransform.Create("Tree Area", root);
        area.Layout = RectLayout.Span(Vector2.Zero, Vector2.One, left: 12f, bottom: 96f, right: 12f, top: 84f);
        _catalog = GameScreen.Catalog ?? LevelCatalog.Load();
        LevelTreeParts.Parts parts = LevelTreeParts.Build(area, _catalog, root);

        RectTransform top = RectTransform.Create("Pages", root);
        top.Layout = RectLayout.Span(new Vector2(0f, 1f), Vector2.One, left: 12f, right: 12f);
        top.Pivot = new Vector2(0.5f, 1f);
        top.AnchoredPosition = new Vector2(0f, -12f);
        // The anchors span the full width, so -24 leaves 12 units on each side. Hung 12 down and
        // 60 high, the strip ends 72 below the top edge, clear of the tree area, which begins at
        // 84.
        top.SizeDelta = new Vector2(-24f, 60f);
        (string Caption, LevelTree.PageTreeType Type)[] pages =
        [
            ("Cube", LevelTree.PageTreeType.Cube),
            ("Sphere", LevelTree.PageTreeType.Sphere),
            ("Irregular", LevelTree.PageTreeType.Irregular),
            ("Arcade", LevelTree.PageTreeType.Arcade),
        ];
        for (int i = 0; i < pages.Length; i++)
        {
            RectTransform cell = RectTransform.Create(pages[i].Caption, top);
            // Anchors are fractions of the strip: with four pages, i = 1 covers 0.25 to 0.5.
            // Without the float cast the integer division would give 0 here for every page.
            cell.AnchorMin = new Vector2(i / (float)pages.Length, 0f);
            cell.AnchorMax = new Vector2((i + 1) / (float)pages.Length, 1f);
            cell.SizeDelta = new Vector2(-12f, 0f);
            // Copied to a local because the lambda would otherwise capture the shared loop
            // variable, which is already past the end of the array when a click arrives.
            LevelTree.PageTreeType type = pages[i].Type;
            Button(cell, pages[i].Caption).onClick += () => Show(parts.Tree, type);
        }

        RectTransform playRect = RectTransform.Create("Play", root);
        playRect.Layout = RectLayout.At(new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(220f, 68f));
        playRect.Pivot = new Vector2(1f, 0f);
        CustomUIButton play = Button(playRect, "PLAY");
        parts.Tree.invokePopupButton = play;
        play.onClick += () =>
        {
            if (SettingsHolder.Instance is SettingsHolder holder)
            {
                // Raised before the callback, so the next Start of this screen returns to the
                // played page and level.
                holder.showLevelAfterGame = true;
            }
            parts.Tree.StartButtonCallback();
        };

        root.SceneObject.AddComponent<TreeLabStart>().tree = parts.Tree;
    }

    /// <summary>
    /// Stores the page first, so a later return from a game reopens it; without a SettingsHolder
    /// the page still switches but is not remembered.
    /// </summary>
    private static void Show(LevelTree tree, LevelTree.PageTreeType type)
    {
        if (SettingsHolder.Instance is SettingsHolder holder)
        {
            holder.lastLevelPageType = type;
        }
        tree.SetContentPage(type);
        tree.AnimateFadeIn(true);
    }

    private static CustomUIButton Button(RectTransform rect, string caption)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Material = WidgetMaterials.StateButton(WidgetMaterials.DefaultEdge, WidgetMaterials.DefaultBackground, "TreeLab " + caption);
        CustomUIButton button = rect.SceneObject.AddComponent<CustomUIButton>();
        button.Transition = Selectable.TransitionMode.None;
        RectTransform label = RectTransform.Create("Label", rect);
        label.Stretch(6f);
        Text text = LabLayout.AddText(label, caption, 28f, TextAnchor.MiddleCenter, LevelTreeParts.Ink);
        // A caption too long for its button shrinks from 28 down to 10 units.
        text.BestFit = true;
        text.MinSize = 10f;
        text.MaxSize = 28f;
        return button;
    }

    /// <summary>Opens the page asked for, or the one of the last game, and selects a level when asked.</summary>
    private sealed class TreeLabStart : Component
    {
        public LevelTree? tree;

        protected override void Start()
        {
            if (tree == null)
            {
                return;
            }
            SettingsHolder? holder = SettingsHolder.Instance;
            string? page = Environment.GetEnvironmentVariable(PageVariable);
            string? select = Environment.GetEnvironmentVariable(SelectVariable);
            // Case is ignored, so "Sphere" works. An unset or unknown name falls back to the last
            // page if the return flag is up, else to Cube.
            LevelTree.PageTreeType type = page?.ToLowerInvariant() switch
            {
                "sphere" => LevelTree.PageTreeType.Sphere,
                "irregular" => LevelTree.PageTreeType.Irregular,
                "arcade" => LevelTree.PageTreeType.Arcade,
                "cube" => LevelTree.PageTreeType.Cube,
                _ => holder is { showLevelAfterGame: true } ? holder.lastLevelPageType : LevelTree.PageTreeType.Cube,
            };
            Show(tree, type);
            // Restores the last level only when no page was requested, since its hash goes with
            // the last game's page. Clearing the flag makes the return happen once per game.
            if (holder is { showLevelAfterGame: true } && page == null)
            {
                tree.AutoSelectNode(holder.lastLevelNodeHash);
                holder.showLevelAfterGame = false;
            }
            if (string.IsNullOrEmpty(select))
            {
                return;
            }
            if (type == LevelTree.PageTreeType.Arcade)
            {
                // Text that is not a number, or a number with no cell, selects nothing.
                if (int.TryParse(select, out int level) && tree.arcadeContentController?.CellFor(level) is ArcadeLevel cell)
                {
                    tree.arcadeContentController.SelectedItemCallback(cell);
                }
                return;
            }
            LevelConfig? config = _catalog?.FindById(select);
            // An id missing from the catalogue is passed on as typed, so the variable may also
            // hold a hash key directly.
            tree.AutoSelectNode(config?.GetHashKey() ?? select);
        }
    }
}
