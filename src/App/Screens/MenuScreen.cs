using System.Numerics;
using TwistMatch.App.Screens.Menu;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens;

/// <summary>
/// The menu screen "MenuScene": the title area, the three layouts (the worlds, a world's level tree, the
/// palettes), the three buttons along the bottom and the popup windows, driven by <see cref="MainUIController"/>;
/// <see cref="MainMenuManager"/> counts the launch and keeps the progress saved.
/// </summary>
public static class MenuScreen
{
    public const string SceneName = "MenuScene";

    /// <summary>The canvas is laid out for this size and scaled to the window, half by width and half by height.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    private static Task<LevelCatalog>? _catalogLoad;

    /// <summary>The levels the trees show: the background load's when one was started, else read now.</summary>
    public static LevelCatalog Catalog => GameScreen.Catalog ??= Interlocked.Exchange(ref _catalogLoad, null)?.Result ?? LevelCatalog.Load();

    /// <summary>Starts reading the levels on another thread (they only read their files); <see cref="Catalog"/> waits for it.</summary>
    public static void LoadCatalogInBackground() => _catalogLoad = Task.Run(() => LevelCatalog.Load());

    /// <summary>The parts a test or a script may drive.</summary>
    public sealed record Parts(MainUIController Ui, MainMenuManager Manager, CarouselController Carousel, LevelTree Tree, PaletteViewer Palettes);

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    public static Parts Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = MenuParts.Background;
        // The world shapes are drawn by their own cameras into the cards' pictures.
        camera.CullingMask &= ~CarouselParts.LayerMask;

        Canvas canvas = Canvas.CreateRoot("Menu Canvas", ReferenceResolution, match: 0.5f);
        RectTransform root = canvas.RectTransform;
        var uiObject = new SceneObject("MainUI", root.SceneObject.Transform);
        uiObject.AddComponent<RectTransform>().Stretch();
        MainUIController ui = uiObject.AddComponent<MainUIController>();
        ui.bigScreenFade = SoundBank.Get(SoundBank.BigScreenFade);

        BuildAnchors(root, ui);
        BuildTitles(root, ui);

        RectTransform content = RectTransform.Create("Content", root);
        ui.orientedRects.Add((content,
            RectLayout.Span(Vector2.Zero, Vector2.One, left: 24, bottom: 270, right: 24, top: 220),
            RectLayout.Span(Vector2.Zero, Vector2.One, left: 40, bottom: 150, right: 40, top: 170)));

        // Above every layout and button: the windows dim whatever is behind them.
        RectTransform windows = RectTransform.Create("Windows", root);
        windows.Stretch();

        CarouselController worlds = BuildCarousel(root, ui);
        LevelTreeParts.Parts tree = LevelTreeParts.Build(content, Catalog, windows);
        ui.levelSelection = tree.Tree;
        ui.startWindow = tree.StartWindowContent;
        ui.startWindowController = tree.StartWindow;
        DebugPage.Build(tree.DebugPage, tree.Tree);
        PaletteViewer palettes = PaletteParts.Build(content, ui, camera);

        BuildButtons(root, ui);
        tree.Tree.invokePopupButton = ui.btRight;
        worlds.selectOnDown = ui.btColor;

        SettingsParts.Parts settings = SettingsParts.Build(windows, ui);
        MenuWindows.Credits(windows, ui);
        MenuWindows.Secret(windows, ui);
        MenuWindows.Quit(windows, ui);
        // The start window is the tree's; it joins the others, and they all go over the buttons.
        tree.StartWindow?.SceneObject.Transform.SetAsLastSibling();
        windows.Transform.SetAsLastSibling();

        tree.Tree.SceneObject.SetActive(false);
        palettes.SceneObject.SetActive(false);

        var managerObject = new SceneObject("MainMenuManager");
        MainMenuManager manager = managerObject.AddComponent<MainMenuManager>();
        manager.mainUIController = ui;
        manager.levelSelection = tree.Tree;
        manager.defaultMusic = SoundBank.Get(SoundBank.MenuMusic);
        manager.volumeEffects = Effects.ScreenEffectsParts.Build(managerObject.Transform).volumeEffects;
        settings.Controller.mainMenuManager = manager;
        // Components added outside a template are enabled at once: hook their events now that every part exists.
        ui.Enabled = false;
        ui.Enabled = true;
        manager.Enabled = false;
        manager.Enabled = true;
        if (Environment.GetEnvironmentVariable(PageVariable) is string page && page.Length > 0)
        {
            managerObject.AddComponent<ScriptedPage>().page = page;
        }
        return new Parts(ui, manager, worlds, tree.Tree, palettes);
    }

    /// <summary>Set to a page to open it once the menu is up (scripted screenshots): cube, sphere, irregular, arcade, debug, palettes, credits, settings, secret or quit.</summary>
    public const string PageVariable = "TWISTMATCH_MENU_PAGE";

    /// <summary>Opens the page named by <see cref="PageVariable"/> on the menu's second frame.</summary>
    private sealed class ScriptedPage : Component
    {
        public string page = "";
        private int frames;

        protected override void Update()
        {
            if (++frames != 2 || World.FindFirst<MainUIController>() is not MainUIController ui)
            {
                return;
            }
            switch (page.ToLowerInvariant())
            {
                case "cube": ui.SwitchLayoutLevel(LevelTree.PageTreeType.Cube, false); break;
                case "sphere": ui.SwitchLayoutLevel(LevelTree.PageTreeType.Sphere, false); break;
                case "irregular": ui.SwitchLayoutLevel(LevelTree.PageTreeType.Irregular, false); break;
                case "arcade": ui.SwitchLayoutLevel(LevelTree.PageTreeType.Arcade, false); break;
                case "debug": ui.OpenDebugPage(); break;
                case "palettes": ui.SwitchLayoutPalette(); break;
                case "credits": ui.creditWindowController?.Open(); break;
                case "settings": SettingsParts.OpenOnPage(ui, Environment.GetEnvironmentVariable(SettingsParts.PageVariable) ?? "help"); break;
                case "secret": ui.ShowSecretPopUpCallback(); break;
                case "quit": ui.AskQuit(); break;
                default: Log.Warning($"{PageVariable}: unknown page '{page}'."); break;
            }
        }
    }

    private static void BuildAnchors(RectTransform root, MainUIController ui)
    {
        RectTransform Anchor(string name, RectLayout layout)
        {
            RectTransform a = MenuParts.Child(name, root, layout);
            return a;
        }
        ui.windowAnchorPortrait = Anchor("Window anchor portrait", RectLayout.Span(new Vector2(0.04f, 0.14f), new Vector2(0.96f, 0.86f)));
        ui.windowAnchorLandscape = Anchor("Window anchor landscape", RectLayout.Span(new Vector2(0.12f, 0.08f), new Vector2(0.88f, 0.92f)));
        ui.quitAnchor = Anchor("Quit anchor", RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(620f, 300f)));
        ui.windowSmallAnchorLandscape = Anchor("Window small anchor landscape", RectLayout.Span(new Vector2(0.26f, 0.12f), new Vector2(0.74f, 0.88f)));
        ui.btColorAnchorPortrait = Anchor("Colour button anchor portrait", BottomAt(0.5f, 0f, 190f, new Vector2(300f, 76f)));
        // In landscape the carousel's dots take the middle of the bottom row: the colour button goes to the top corner.
        ui.btColorAnchorLandscape = Anchor("Colour button anchor landscape",
            new RectLayout(Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-170f, -64f), new Vector2(260f, 76f), 0f, Vector3.One));
    }

    private static void BuildTitles(RectTransform root, MainUIController ui)
    {
        TextAnimator Title(string name, string content, float size, RectLayout portrait, RectLayout landscape, Color color, bool visible)
        {
            RectTransform rect = RectTransform.Create(name, root);
            ui.orientedRects.Add((rect, portrait, landscape));
            Text text = MenuParts.AddText(rect, content, size, TextAnchor.MiddleCenter, color, 20f);
            rect.SceneObject.AddComponent<CanvasGroup>().Alpha = visible ? 1f : 0f;
            TextAnimator animator = rect.SceneObject.AddComponent<TextAnimator>();
            animator.ForceVisi(visible);
            if (!visible)
            {
                rect.SceneObject.SetActive(false);
            }
            return animator;
        }

        ui.titleMain = Title("Title main", "TwistMatch", 72f,
            TopStrip(20f, 150f), TopStrip(14f, 130f), MenuParts.Ink, true);
        // The title takes the hidden taps: it needs to be a pointer target.
        ui.titleMain.GetComponent<Text>()!.RaycastTarget = true;
        ui.secretImage = ui.titleMain.SceneObject.AddComponent<CustomTouch>();
        ui.titleLevel = Title("Title level", MainUIController.LevelSelectionTitle, 56f,
            TopStrip(24f, 90f), TopStrip(14f, 80f), MenuParts.Ink, false);
        ui.titleLevelSub = Title("Title level sub", "", 30f,
            TopStrip(118f, 50f), TopStrip(96f, 44f), MenuParts.Dim, false);
    }

    /// <summary>A fixed-size element centred <paramref name="y"/> units above the bottom of its parent.</summary>
    private static RectLayout BottomAt(float anchorX, float x, float y, Vector2 size) =>
        new(new Vector2(anchorX, 0f), new Vector2(anchorX, 0f), new Vector2(0.5f), new Vector2(x, y), size, 0f, Vector3.One);

    private static RectLayout TopStrip(float top, float height) =>
        new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(-80f, height), 0f, Vector3.One);

    private static void BuildButtons(RectTransform root, MainUIController ui)
    {
        CustomUIButton Bottom(string name, string caption, float x, float anchorX)
        {
            CustomUIButton b = MenuParts.Button(root, name, caption, 32f);
            RectTransform r = b.GetComponent<RectTransform>()!;
            r.Layout = BottomAt(anchorX, x, MainUIController.ButtonRestY, new Vector2(280f, 86f));
            b.SceneObject.AddComponent<CanvasGroup>();
            return b;
        }
        ui.btLeft = Bottom("Left button", MainUIController.textButtonCredit, 180f, 0f);
        ui.btRight = Bottom("Right button", MainUIController.textButtonSettings, -180f, 1f);
        ui.btColor = Bottom("Colour button", "PALETTES", 0f, 0.5f);
        ui.btColor.GetComponent<Image>()!.Material = WidgetMaterials.StateButton(MenuParts.CardEdge, MenuParts.CardFill, "Colour button");
        ui.btLeft.onClick += ui.LeftButtonClick;
        ui.btRight.onClick += ui.RightButtonClick;
        ui.btColor.onClick += ui.ColorButtonClick;
    }

    private static CarouselController BuildCarousel(RectTransform root, MainUIController ui)
    {
        SettingsHolder? holder = SettingsHolder.Instance;
        PlayerSettings? settings = holder?.CachedPlayerSettings;
        Game.Shape.CubePalette? palette = Game.Shape.PaletteDatabase.Get(settings?.PaletteKey ?? Game.Shape.PaletteDatabase.DefaultKey)
            ?? Game.Shape.PaletteDatabase.Get(Game.Shape.PaletteDatabase.DefaultKey) ?? Game.Shape.PaletteDatabase.GetAll().FirstOrDefault();
        var shapes = new SceneObject("Carousel shapes");
        CarouselController carousel = CarouselParts.Build(root, shapes, CarouselParts.VisibleWorlds(holder),
            w => Progress(w.Mode, holder), palette, settings?.CheckerBorders ?? false,
            // Back from a game the menu reopens that world's tree; BACK from it should find the same card in the middle.
            holder is { showLevelAfterGame: true } ? holder.lastLevelPageType : null);
        ui.carousel = carousel;
        return carousel;
    }

    /// <summary>"n / m levels completed" for a world; nothing for the pages without a fixed list.</summary>
    private static string Progress(GameSettings.GameMode? mode, SettingsHolder? holder)
    {
        if (mode is not GameSettings.GameMode m)
        {
            return "";
        }
        List<LevelConfig> levels = Catalog.InWorld(m).ToList();
        int done = holder == null ? 0 : levels.Count(l => holder.CachedPlayerData.Levels.TryGetValue(l.GetHashKey(), out PlayerLevelData? d) && d.completed);
        return TextFormat.Format("{0} / {1} levels completed", done, levels.Count);
    }
}
