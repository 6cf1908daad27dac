/*
 * Build is the entry point: it checks its arguments and runs BuildTree inside an ObjectTemplate,
 * which creates the title, the viewport and the nested content and zoom rectangles, then hangs the
 * pages under zoom. World pages come from WorldPage, which calls Node for each level and InfoBox
 * once; the arcade page comes from ArcadeGrid. Nodes and arcade cells share Cell and NodeMaterial,
 * while links and arcade cells are handed on as templates to be created later. The power-ups and
 * three sprites are kept in static fields, so later trees reuse them. LoadPowerUpsInBackground
 * only helps when it is called before the first Build.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.App.Screens.Hud;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens.Menu;

/// <summary>
/// Builds the level tree on the menu canvas: a page per world from the level catalogue, the arcade page and an
/// empty debug page for the debug panel, inside a scroll view that fills the parent, with the world's title above.
/// </summary>
public static class LevelTreeParts
{
    public const string NodeShader = "TreeNode";
    public const string LinkShader = "TreeLink";

    public static readonly Color Ink = new(0.94f, 0.95f, 1f, 1f);
    public static readonly Color Dim = new(0.7f, 0.74f, 0.84f, 1f);
    /// <summary>
    /// Dark text for the labels inside nodes and arcade cells, whose material starts out with a
    /// white fill.
    /// </summary>
    public static readonly Color NodeInk = new(0.06f, 0.07f, 0.1f, 1f);
    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.13f, 0.96f);

    /// <summary>Canvas units of a node, a line's width and the information box.</summary>
    public const float NodeSize = 120f;
    /// <summary>
    /// Only the starting width of a link; LinkTemplate pairs it with a provisional length of 100.
    /// </summary>
    public const float LinkWidth = 14f;
    public static readonly Vector2 InfoBoxSize = new(500f, 210f);
    /// <summary>
    /// The part of InfoBoxSize's width kept for the band; the panel gets the rest, 500 - 140 = 360
    /// units.
    /// </summary>
    public const float BandWidth = 140f;

    /// <summary>The worlds in the order of their pages, with their titles.</summary>
    public static readonly (LevelTree.PageTreeType Type, GameSettings.GameMode Mode, string Title)[] Worlds =
    [
        (LevelTree.PageTreeType.Cube, GameSettings.GameMode.CubeWorld, "CUBE WORLD"),
        (LevelTree.PageTreeType.Sphere, GameSettings.GameMode.SphereWorld, "SPHERE WORLD"),
        (LevelTree.PageTreeType.Irregular, GameSettings.GameMode.IrregularWorld, "IRREGULAR WORLD"),
    ];

    /// <summary>
    /// Filled by the first tree and shared by later ones, so a change to this array shows in every
    /// start window built from it. The ??= takes no lock, so trees must be built one at a time.
    /// </summary>
    private static PowerUpArray? _powerUps;
    /// <summary>
    /// The three sprites are drawn pixel by pixel on first use and then shared by all nodes and
    /// information boxes, which spares drawing a texture per level.
    /// </summary>
    private static Sprite? _frame;
    private static Sprite? _rewardClosed;
    private static Sprite? _rewardOpen;

    /// <summary>
    /// What the main menu needs: the tree, its arcade grid, the debug page to fill (give its panel to
    /// <c>Tree.debugParamsController</c>) and the start window (its Play starts the game, its Close closes it), whose
    /// content the menu places on its anchors.
    /// </summary>
    public sealed record Parts(
        LevelTree Tree,
        ArcadeContent Arcade,
        RectTransform DebugPage,
        PopupWindowController? StartWindow,
        PopupContentController? StartWindowContent);

    /// <param name="parent">The rectangle the tree fills.</param>
    /// <param name="catalog">The shipped levels.</param>
    /// <param name="windowParent">Where the start window goes (a full-screen rectangle over the menu); the parent when null.</param>
    public static Parts Build(RectTransform parent, LevelCatalog catalog, RectTransform? windowParent = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(catalog);
        // Captured by the factory below and assigned when the factory runs. The null-forgiving
        // return relies on Instantiate having run it before returning.
        Parts? parts = null;
        // One template, so every link is set before anything wakes.
        var template = new ObjectTemplate("Level Tree", _ =>
        {
            // The factory ignores the parent it is passed and uses the captured one; the start
            // window falls back to that same parent when no windowParent is given.
            parts = BuildTree(parent, catalog, windowParent ?? parent);
            return parts.Tree.SceneObject;
        });
        template.Instantiate(parent.Transform);
        return parts!;
    }

    private static Parts BuildTree(RectTransform parent, LevelCatalog catalog, RectTransform windowParent)
    {
        // Everything except the start window hangs under this root, and the template returns its
        // scene object as the result.
        RectTransform root = RectTransform.Create("Level Tree", parent);
        root.Stretch();
        root.SceneObject.AddComponent<CanvasGroup>();
        root.SceneObject.AddComponent<Engine.Audio.AudioSource>();
        LevelTree tree = root.SceneObject.AddComponent<LevelTree>();
        tree.levelSelected = SoundBank.Get(SoundBank.LevelSelected);
        tree.levelUnSelected = SoundBank.Get(SoundBank.LevelUnSelected);
        tree.selectionPopupNoise = SoundBank.Get(SoundBank.SelectionPopupNoise);

        RectTransform titleRect = RectTransform.Create("World Title", root);
        // The assignments after Layout settle the final rectangle: it hangs 4 units below the top
        // edge, is 44 high, and is 48 narrower than the root, which is 24 on each side.
        titleRect.Layout = RectLayout.Span(new Vector2(0f, 1f), Vector2.One, left: 24f, right: 24f);
        titleRect.Pivot = new Vector2(0.5f, 1f);
        titleRect.AnchoredPosition = new Vector2(0f, -4f);
        titleRect.SizeDelta = new Vector2(-48f, 44f);
        tree.levelWorldTitle = AddText(titleRect, "", 34f, TextAnchor.MiddleCenter, Ink);
        tree.levelWorldTitle.BestFit = true;
        tree.levelWorldTitle.MinSize = 18f;
        tree.levelWorldTitle.MaxSize = 34f;

        RectTransform viewport = RectTransform.Create("Tree Viewport", root);
        // The title ends 48 units below the top (4 + 44), so starting at 50 leaves a gap of 2.
        // Change the title's height and this inset together.
        viewport.Layout = RectLayout.Span(Vector2.Zero, Vector2.One, top: 50f);
        Image surface = viewport.SceneObject.AddComponent<Image>();
        // Fully transparent, so nothing is seen of it, but unlike the decorative images here it
        // keeps RaycastTarget at its default instead of switching it off.
        surface.Color = new Color(1f, 1f, 1f, 0f);
        viewport.SceneObject.AddComponent<RectMask>();
        ScrollRect scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        scroll.ScrollSensitivity = 0f;
        // One drag component is shared: the viewport's event receiver and the tree both hold this
        // same instance, so they work on the same drag state.
        ScrollRectUserDrag userDrag = viewport.SceneObject.AddComponent<ScrollRectUserDrag>();
        TreeViewport events = viewport.SceneObject.AddComponent<TreeViewport>();
        events.tree = tree;
        events.userDrag = userDrag;

        // Two nested rectangles keep two jobs apart: the ScrollRect moves content, while the pages
        // hang under zoom, which the tree receives as zoomRoot. Pages added directly to content
        // would miss whatever is applied to zoom.
        RectTransform content = Centred("Content", viewport);
        RectTransform zoom = Centred("Zoom", content);
        scroll.Content = content;
        scroll.Viewport = viewport;
        tree.scrollRect = scroll;
        tree.userDrag = userDrag;
        tree.contentRoot = content;
        tree.zoomRoot = zoom;

        // One template serves the nodes of all the worlds; each run of it makes a separate link
        // with its own material.
        ObjectTemplate linkTemplate = LinkTemplate();
        foreach ((LevelTree.PageTreeType type, GameSettings.GameMode mode, string title) in Worlds)
        {
            // The catalogue's levels are copied to a list because WorldPage needs a count and
            // access by index.
            TreePage page = WorldPage(zoom, title, catalog.InWorld(mode).ToList(), linkTemplate);
            page.scrollRect = scroll;
            // Pages are added in a fixed order: the entries of Worlds first, then arcade, then
            // debug. With three worlds, arcade is at index 3 and debug at index 4.
            tree.pages.Add(new LevelTree.PageTree { page = page, type = type });
        }

        TreePage arcadePage = FilledPage(zoom, "Arcade Page", "ARCADE");
        arcadePage.scrollRect = scroll;
        // ArcadeGrid puts its ArcadeContent on the page's own object, so that object carries both
        // the TreePage and the grid's controller.
        ArcadeContent arcade = ArcadeGrid(arcadePage.RectTransform);
        arcade.levelTree = tree;
        tree.arcadeContentController = arcade;
        tree.pages.Add(new LevelTree.PageTree { page = arcadePage, type = LevelTree.PageTreeType.Arcade });

        TreePage debugPage = FilledPage(zoom, "Debug Page", "DEBUG");
        debugPage.scrollRect = scroll;
        tree.pages.Add(new LevelTree.PageTree { page = debugPage, type = LevelTree.PageTreeType.Debug });

        // Power-ups come from the first source that has them: the static cache, then the
        // background task, then a load right here. Exchange takes the task out of its field, so it
        // is used once. Result blocks until the task ends and throws if it failed; the cache then
        // stays empty, and the next build loads directly.
        HudParts.StartWindowParts start = HudParts.StartWindow(windowParent, _powerUps ??= Interlocked.Exchange(ref _powerUpsLoad, null)?.Result ?? LoadPowerUps());
        start.Play.onClick += () =>
        {
            // The window is told to close before the tree starts the game.
            start.Window.Close();
            tree.GoToGame();
        };
        start.Close.onClick += start.Window.Close;
        // The keyboard follows the window: Enter plays, the arrows stay on its two buttons, and on closing it
        // goes back to the level it came from.
        start.Window.SceneObject.AddComponent<NavigationScope>();
        // Hooked to OnOpen, so Play is selected as soon as that event is raised. Without a current
        // event system nothing happens.
        start.Window.OnOpen += () => EventSystem.Current?.SetSelectedGameObject(start.Play.SceneObject);
        start.Window.OnClosed += () =>
        {
            // Focus goes back only if the current page has a selected node that is still active in
            // the hierarchy. With no page, no node or a hidden node, the selection is left as it
            // is.
            if (EventSystem.Current is EventSystem es && tree.currentPage?.selectedNode is TreeNode node && node.SceneObject.ActiveInHierarchy)
            {
                es.SetSelectedGameObject(node.SceneObject);
            }
        };
        tree.startWindowController = start.Window;
        tree.startWindowContent = start.Start;

        // The tree received start.Start as its content, while the menu gets start.Content, the
        // popup's general content controller, to place on its anchors.
        return new Parts(tree, arcade, debugPage.RectTransform, start.Window, start.Content);
    }

    /// <summary>
    /// Holds the running or finished load until BuildTree takes it; null before the load is started
    /// and again after it has been taken.
    /// </summary>
    private static Task<PowerUpArray>? _powerUpsLoad;

    /// <summary>Reads the power-ups and draws their icons on another thread, ahead of the first tree (start-up time).</summary>
    public static void LoadPowerUpsInBackground() => _powerUpsLoad = Task.Run(LoadPowerUps);

    /// <summary>The game's power-ups with their icons, for the start window's list.</summary>
    private static PowerUpArray LoadPowerUps()
    {
        // May run on a thread-pool thread or on the thread that builds the tree, so nothing called
        // from here may depend on being on one particular thread.
        PowerUpArray pool = PowerUpLoader.LoadGamePool();
        // An empty game pool falls back to the list from PowerUpLoader.LoadPowerUps, so the start
        // window still has entries if that list has any.
        if (pool.powerUpList.Count == 0)
        {
            pool.powerUpList.AddRange(PowerUpLoader.LoadPowerUps());
        }
        // Icons come after the fallback, since installing them earlier would miss the entries it
        // adds.
        PowerUpIcons.Install(pool);
        return pool;
    }

    /// <summary>
    /// Anchors and pivot all sit at the parent's centre, so the rectangle keeps its own size of 100
    /// by 100 and stays centred when the parent is resized.
    /// </summary>
    private static RectTransform Centred(string name, RectTransform parent)
    {
        RectTransform r = RectTransform.Create(name, parent);
        r.AnchorMin = new Vector2(0.5f);
        r.AnchorMax = new Vector2(0.5f);
        r.Pivot = new Vector2(0.5f);
        r.SizeDelta = new Vector2(100f);
        return r;
    }

    /// <summary>
    /// Makes a page without level nodes or an information box that stretches over zoom. Setting
    /// fillViewport sets it apart from world pages, which leave the flag at its default.
    /// </summary>
    private static TreePage FilledPage(RectTransform zoom, string name, string title)
    {
        RectTransform rect = RectTransform.Create(name, zoom);
        rect.Stretch();
        TreePage page = rect.SceneObject.AddComponent<TreePage>();
        page.fillViewport = true;
        page.worldName = title;
        return page;
    }

    /// <summary>A world's page: a node per level at its tree coordinates, and the information box.</summary>
    public static TreePage WorldPage(RectTransform zoom, string title, IReadOnlyList<LevelConfig> levels, ObjectTemplate linkTemplate)
    {
        RectTransform rect = Centred(title, zoom);
        TreePage page = rect.SceneObject.AddComponent<TreePage>();
        page.worldName = title;
        // The result runs parallel to levels: coordinates[i] belongs to levels[i], so neither may
        // be reordered before the loop has used them.
        Vector2[] coordinates = TreePage.ComputeCoordinates(levels);
        for (int i = 0; i < levels.Count; i++)
        {
            TreeNode node = Node(rect, levels[i], linkTemplate);
            node.treeCoordinates = coordinates[i];
            // The first level in list order without requirements becomes the page's first node.
            // With requirement counts of 1, 0, 0 it is the node at index 1; later ones do not
            // replace it.
            if (page.firstNode == null && levels[i].requirements.Count == 0)
            {
                page.firstNode = node;
            }
        }
        // If every level has requirements, the first node found among the children is taken,
        // inactive ones included. A world without levels keeps a null firstNode.
        page.firstNode ??= rect.SceneObject.GetComponentInChildren<TreeNode>(true);
        page.levelInfo = InfoBox(rect);
        return page;
    }

    private static TreeNode Node(RectTransform page, LevelConfig config, ObjectTemplate linkTemplate)
    {
        RectTransform rect = RectTransform.Create("Node " + config.GetHashKey(), page);
        // Both anchors lie on the page's lower left corner, so a node's position is measured from
        // there. No position is set here; the caller only stores treeCoordinates.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(NodeSize);
        // An inset of 18 on both sides leaves the label 84 of the node's 120 units.
        TreeNode node = Cell<TreeNode>(rect, square: false, inset: 18f);
        node.config = config;
        node.linkTemplate = linkTemplate;

        RectTransform badge = RectTransform.Create("Reward", rect);
        badge.Layout = RectLayout.At(new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(44f));
        Image reward = badge.SceneObject.AddComponent<Image>();
        reward.RaycastTarget = false;
        node.reward = reward;
        node.rewardClose = _rewardClosed ??= RewardSprite(open: false);
        node.rewardOpen = _rewardOpen ??= RewardSprite(open: true);
        // The badge starts hidden; the node holds the image and both sprites it needs to show it
        // later.
        badge.SceneObject.SetActive(false);
        return node;
    }

    private static ObjectTemplate LinkTemplate() => new("Tree Link", parent =>
    {
        // A null parent is allowed and gives a link without one.
        RectTransform rect = RectTransform.Create("Link", parent?.SceneObject.GetComponent<RectTransform>());
        rect.SizeDelta = new Vector2(LinkWidth, 100f);
        Image image = rect.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        // A new material for every link, so a colour or speed set on one does not spread to the
        // others.
        var material = new Material(LinkShader, "Tree link") { Transparent = true };
        material.Properties.SetColor(TreeNode.FillColorProperty, Color.White);
        material.Properties.SetFloat(TreeLink.SpeedProperty, 0.36f);
        image.Material = material;
        TreeLink link = rect.SceneObject.AddComponent<TreeLink>();
        link.background = image;
        return rect.SceneObject;
    });

    /// <summary>The node and cell material with every property its shader reads.</summary>
    public static Material NodeMaterial(bool square)
    {
        var m = new Material(NodeShader, square ? "Arcade cell" : "Tree node") { Transparent = true };
        PropertyBlock p = m.Properties;
        p.SetColor(TreeNode.FillColorProperty, Color.White);
        p.SetColor(TreeNode.BackgroundColorProperty, Color.White);
        p.SetColor(TreeNode.BorderColorProperty, Color.White);
        p.SetFloat(TreeNode.SelectedProperty, 0f);
        p.SetFloat(TreeNode.AngleProperty, 0f);
        // The switch between the two looks of the one shader: 1 for arcade cells, 0 for tree
        // nodes.
        p.SetFloat("_Square", square ? 1f : 0f);
        return m;
    }

    /// <summary>The information box: a band from the node to a framed panel with the level's texts.</summary>
    private static TreeSelector InfoBox(RectTransform page)
    {
        RectTransform rect = RectTransform.Create("Level Info", page);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = InfoBoxSize;
        TreeSelector box = rect.SceneObject.AddComponent<TreeSelector>();
        box.root = rect;

        RectTransform mask = RectTransform.Create("Mask", rect);
        // The mask starts with no area, so its RectMask clips the whole box away until the mask is
        // given a size. The contents keep their full size inside it and are uncovered rather than
        // squeezed.
        mask.SizeDelta = new Vector2(0f, 0f);
        mask.SceneObject.AddComponent<RectMask>();
        box.rectMask = mask;

        RectTransform inner = RectTransform.Create("Box", mask);
        inner.SizeDelta = InfoBoxSize;
        box.maskedContent = inner;

        RectTransform band = RectTransform.Create("Band", inner);
        // The width is 140 - 60 + 6 = 86 units and the height 210 * 0.8 = 168.
        band.SizeDelta = new Vector2(BandWidth - NodeSize * 0.5f + 6f, InfoBoxSize.Y * 0.8f);
        // The band starts at 60 - 6 = 54, tucked 6 units under the node's edge so that no gap
        // shows. From there its 86 units reach 140, which is BandWidth. Keep the 6 equal in both
        // lines.
        box.gradientStart = NodeSize * 0.5f - 6f;
        TrapezoidGraphic gradient = band.SceneObject.AddComponent<TrapezoidGraphic>();
        gradient.centeredOffsetLeft = 44f;
        gradient.RaycastTarget = false;
        box.gradientImage = gradient;
        box.gradientImageTransform = band;

        RectTransform panel = RectTransform.Create("Panel", inner);
        panel.SizeDelta = new Vector2(InfoBoxSize.X - BandWidth, InfoBoxSize.Y);
        Image frame = panel.SceneObject.AddComponent<Image>();
        frame.Sprite = _frame ??= FrameSprite();
        frame.Type = Image.ImageType.Sliced;
        frame.RaycastTarget = false;
        box.backgroundImage = frame;
        box.contentImageTransform = panel;

        RectTransform fillRect = RectTransform.Create("Inside", panel);
        // The inset of 5 leaves a border of the frame sprite visible around the dark fill.
        fillRect.Stretch(5f);
        Image fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Color = PanelColor;
        fill.RaycastTarget = false;

        // Tops and heights are picked so that the rows do not overlap: 14 to 66, 72 to 108, 110 to
        // 146 and 150 to 192, within the panel's 210.
        box.textTitle = Line(panel, "Title", 14f, 52f, 36f, Ink);
        box.textBestScore = Line(panel, "Best Score", 72f, 36f, 26f, Dim);
        box.textPlays = Line(panel, "Games Played", 110f, 36f, 26f, Dim);
        box.textStatus = Line(panel, "Status", 150f, 42f, 30f, Ink);
        rect.SceneObject.SetActive(false);
        return box;
    }

    /// <summary>
    /// Lays out one line of text, with top counted downwards from the panel's upper edge and
    /// negated below because y grows upwards. The width is the panel's less 36, so 324 of 360
    /// units. Long text shrinks from size down to 10 instead of wrapping.
    /// </summary>
    private static Text Line(RectTransform panel, string name, float top, float height, float size, Color color)
    {
        RectTransform r = RectTransform.Create(name, panel);
        r.AnchorMin = new Vector2(0f, 1f);
        r.AnchorMax = new Vector2(1f, 1f);
        r.Pivot = new Vector2(0.5f, 1f);
        r.AnchoredPosition = new Vector2(0f, -top);
        r.SizeDelta = new Vector2(-36f, height);
        Text text = AddText(r, "", size, TextAnchor.MiddleLeft, color);
        text.BestFit = true;
        text.MinSize = 10f;
        text.MaxSize = size;
        text.Wrap = false;
        return text;
    }

    /// <summary>The arcade page: the 5 × 5 grid, and the page buttons with the page's label under it.</summary>
    private static ArcadeContent ArcadeGrid(RectTransform page)
    {
        RectTransform grid = RectTransform.Create("Arcade Grid", page);
        grid.AnchorMin = new Vector2(0.5f);
        grid.AnchorMax = new Vector2(0.5f);
        grid.Pivot = new Vector2(0.5f);
        GridLayoutGroup layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        // Only the columns are fixed; the rows follow from the number of cells, so 25 cells give 5
        // rows.
        layout.ConstraintCount = 5;
        layout.ChildAlignment = TextAnchor.MiddleCenter;

        RectTransform controls = RectTransform.Create("Arcade Pages", page);
        controls.AnchorMin = new Vector2(0.5f);
        controls.AnchorMax = new Vector2(0.5f);
        // With the pivot on the top edge, the row's position says where its top is, and the row
        // extends downwards from there.
        controls.Pivot = new Vector2(0.5f, 1f);
        controls.SizeDelta = new Vector2(420f, 70f);

        ArcadeContent arcade = page.SceneObject.AddComponent<ArcadeContent>();
        arcade.levelGridRoot = grid;
        arcade.controlsRow = controls;
        arcade.cellTemplate = CellTemplate();
        // Each button's anchor is also its pivot, so it sits flush with its end of the row: 0 to
        // 90 and 330 to 420. The 240 units between them are exactly the label's width.
        arcade.btGridPrevious = PageButton(controls, "Previous", "<", new Vector2(0f, 0.5f));
        arcade.btGridNext = PageButton(controls, "Next", ">", new Vector2(1f, 0.5f));

        RectTransform labelRect = RectTransform.Create("Page Label", controls);
        labelRect.Layout = RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(240f, 60f));
        arcade.gridPageName = AddText(labelRect, "", 32f, TextAnchor.MiddleCenter, Ink);
        arcade.gridPageNameAnim = labelRect.SceneObject.AddComponent<ScalerAnimUI>();
        arcade.gridPageNameAnim.scaleFactor = 1.15f;
        return arcade;
    }

    private static CustomUIButton PageButton(RectTransform row, string name, string caption, Vector2 anchor)
    {
        RectTransform rect = RectTransform.Create(name, row);
        rect.Layout = RectLayout.At(anchor, Vector2.Zero, new Vector2(90f, 64f));
        // Set after Layout, so that this pivot is the one that counts.
        rect.Pivot = anchor;
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Material = WidgetMaterials.StateButton(WidgetMaterials.DefaultEdge, WidgetMaterials.DefaultBackground, "Arcade " + name);
        CustomUIButton button = rect.SceneObject.AddComponent<CustomUIButton>();
        button.Transition = Selectable.TransitionMode.None;
        RectTransform label = RectTransform.Create("Label", rect);
        label.Stretch();
        AddText(label, caption, 36f, TextAnchor.MiddleCenter, Ink);
        return button;
    }

    /// <summary>
    /// Each run makes one cell with a material of its own. No size is set, since the cells are
    /// meant to go under the grid's layout group.
    /// </summary>
    private static ObjectTemplate CellTemplate() => new("Arcade Cell", parent =>
    {
        RectTransform rect = RectTransform.Create("Cell", parent?.SceneObject.GetComponent<RectTransform>());
        Cell<ArcadeLevel>(rect, square: true, inset: 14f);
        return rect.SceneObject;
    });

    /// <summary>A node or a cell on a rectangle: its shader face, its press scaler and its label.</summary>
    private static T Cell<T>(RectTransform rect, bool square, float inset) where T : LevelCell, new()
    {
        // The cell component is given its background, scaler and text here, so both kinds of cell
        // start with the same parts; the text stays empty until the cell is filled in.
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Material = NodeMaterial(square);
        T cell = rect.SceneObject.AddComponent<T>();
        cell.background = image;
        ScalerAnimUI scaler = rect.SceneObject.AddComponent<ScalerAnimUI>();
        scaler.scaleFactor = 1.1f;
        cell.scaler = scaler;
        RectTransform label = RectTransform.Create("Label", rect);
        label.Stretch(inset);
        cell.text = AddText(label, "", 34f, TextAnchor.MiddleCenter, NodeInk);
        cell.text.BestFit = true;
        cell.text.MinSize = 10f;
        cell.text.MaxSize = 34f;
        cell.text.Wrap = false;
        return cell;
    }

    private static Text AddText(RectTransform rect, string content, float size, TextAnchor alignment, Color color) =>
        LabLayout.AddText(rect, content, size, alignment, color);

    /// <summary>A rounded white frame (tinted by the state colour), its corners kept by slicing.</summary>
    private static Sprite FrameSprite()
    {
        const int size = 48;
        const float radius = 14f;
        var texture = new Texture2D("Tree info frame", size, size);
        // Half the frame's extent, 24 - 1 = 23, which leaves a transparent margin of one pixel
        // around it.
        float h = size / 2f - 1f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre on each axis, taken at the pixel's middle, so one
                // quarter's arithmetic serves all four corners.
                var p = new Vector2(MathF.Abs(x + 0.5f - size / 2f), MathF.Abs(y + 0.5f - size / 2f));
                Vector2 q = p - new Vector2(h - radius);
                // Signed distance to the rounded edge, negative inside. In the middle row, x = 0
                // gives q.X = 23.5 - 9 = 14.5 and d = 0.5, so alpha 0; x = 1 gives d = -0.5, so
                // alpha 1. Corner pixels in between get partial alpha, which smooths the curve.
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }
        // The border must cover the margin and the radius, 1 + 14 = 15 pixels; at 18 the curved
        // corners stay out of the stretched middle.
        return new Sprite(texture, border: new Vector4(18f));
    }

    /// <summary>The reward badge: a gem, outlined while the level is not completed, filled once it is.</summary>
    private static Sprite RewardSprite(bool open)
    {
        const int size = 64;
        var texture = new Texture2D(open ? "Reward open" : "Reward closed", size, size);
        var gold = new Color(1f, 0.8f, 0.25f, 1f);
        var dark = new Color(0.12f, 0.1f, 0.16f, 1f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = MathF.Abs(x + 0.5f - size / 2f);
                // Keeps its sign, unlike px, because the open gem's shading below depends on which
                // half the pixel is in.
                float py = y + 0.5f - size / 2f;
                // A diamond: |x| / 26 + |y| / 28 = 1 on its edge, in pixels from the centre.
                float d = (px / 26f + MathF.Abs(py) / 28f - 1f) * 24f;
                // Coverage that falls from 1 to 0 across the edge, as d goes from -0.5 to 0.5; it
                // becomes the pixel's alpha.
                float inside = Math.Clamp(0.5f - d, 0f, 1f);
                // This equals 3 - |d + 3| clamped to 0 to 1: full for d from -5 to -1, and gone at
                // -6 and at 0. The rim therefore lies wholly inside the edge.
                float rim = Math.Clamp(0.5f - MathF.Abs(d + 3f) + 2.5f, 0f, 1f);
                // The open gem blends from gold to at most half white as py rises from 0 to 28;
                // the other half stays plain gold. The closed one is dark, with gold only on its
                // rim.
                Color face = open ? Color.Lerp(gold, Color.White, Math.Clamp(py / 28f, 0f, 1f) * 0.5f) : dark;
                Color c = Color.Lerp(face, open ? new Color(0.55f, 0.35f, 0.05f, 1f) : gold, rim);
                texture.SetPixel(x, y, c with { A = inside });
            }
        }
        return new Sprite(texture);
    }
}
