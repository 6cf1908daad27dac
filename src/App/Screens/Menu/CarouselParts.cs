using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Widgets;
using CardData = TwistMatch.Game.Menus.CarouselCard.CardData;

namespace TwistMatch.App.Screens.Menu;

/// <summary>
/// The menu's carousel as scene data: the row and its card template, the dots, the two arrow buttons, and one
/// live shape per world (each drawn by its own camera into a texture the card showing that world displays).
/// </summary>
public static class CarouselParts
{
    /// <summary>The first world shape's render layer; each shape has its own, the next ones up.</summary>
    public const int FirstLayer = 16;

    public const int MaxWorlds = 8;

    /// <summary>The layers of every world shape, which the menu's own camera leaves out.</summary>
    public const int LayerMask = ((1 << MaxWorlds) - 1) << FirstLayer;

    /// <summary>Set to a world (cube, sphere, irregular, arcade) or an index for the carousel to start on it (scripted screenshots).</summary>
    public const string StartVariable = "TWISTMATCH_MENU_CARD";

    /// <summary>
    /// Frame-time runs: "off" builds the cards without shapes, "live" has every shape turn (not only the centre
    /// one's); unset, the centre shape turns and the others rest.
    /// </summary>
    public const string ShapesVariable = "TWISTMATCH_MENU_SHAPES";

    public static readonly Color TitleActive = MenuParts.Ink;
    public static readonly Color TitleUnActive = new(0.62f, 0.66f, 0.76f, 1f);
    public static readonly Color DescActive = new(0.74f, 0.79f, 0.9f, 1f);
    public static readonly Color DescUnActive = new(0.46f, 0.5f, 0.6f, 1f);

    /// <summary>What the menu offers, in row order: the page, its title and line, its shape and how near the camera sits.</summary>
    public sealed record World(LevelTree.PageTreeType Page, string Title, string About, GameSettings.GameMode? Mode,
        GameSettings.CubeShape Shape, Vector3Int Size, float OrthoSize);

    public static readonly World[] Worlds =
    [
        new(LevelTree.PageTreeType.Cube, "Cube world", "Cubes, hollow and filled: the first steps", GameSettings.GameMode.CubeWorld,
            GameSettings.CubeShape.Cube, new Vector3Int(3, 3, 3), 2.9f),
        new(LevelTree.PageTreeType.Sphere, "Sphere world", "Round shapes with crowded poles", GameSettings.GameMode.SphereWorld,
            GameSettings.CubeShape.Sphere, new Vector3Int(5, 5, 5), 3.4f),
        new(LevelTree.PageTreeType.Irregular, "Irregular world", "Bricks of every proportion", GameSettings.GameMode.IrregularWorld,
            GameSettings.CubeShape.Irregular, new Vector3Int(2, 3, 4), 3.1f),
        new(LevelTree.PageTreeType.Arcade, "Arcade", "One hundred levels, harder and harder", null,
            GameSettings.CubeShape.Cube, new Vector3Int(4, 4, 4), 3.8f),
        new(LevelTree.PageTreeType.Debug, "Debug game", "Any size, any match number", null,
            GameSettings.CubeShape.Cube, new Vector3Int(2, 2, 2), 2.2f),
    ];

    private static Sprite? _dot;

    /// <summary>
    /// Builds the carousel under <paramref name="root"/> (the canvas, whose size the row is fitted to) and the
    /// world shapes under <paramref name="shapes"/>, an object that stays on while the carousel comes and goes, so
    /// the shapes follow palette changes made elsewhere in the menu.
    /// </summary>
    /// <param name="startOn">The world whose card starts in the middle (the one last played, back from a game); the first when null.</param>
    public static CarouselController Build(RectTransform root, SceneObject shapes, IReadOnlyList<World> worlds, Func<World, string> progress,
        CubePalette? palette, bool checker, LevelTree.PageTreeType? startOn = null)
    {
        RectTransform rect = RectTransform.Create("Carousel", root);
        rect.SceneObject.AddComponent<CanvasGroup>();
        CarouselController carousel = rect.SceneObject.AddComponent<CarouselController>();
        carousel.rectTransform = rect;
        carousel.swipeCards = SoundBank.Get(SoundBank.SwipeCards);

        RectTransform cards = MenuParts.Child("Cards", rect, RectLayout.Span(Vector2.Zero, Vector2.One));
        carousel.contentRoot = cards;
        carousel.cardTemplate = CardTemplate();

        RectTransform dots = MenuParts.Child("Dots", rect, RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 24f)));
        CarouselNavbar navbar = dots.SceneObject.AddComponent<CarouselNavbar>();
        navbar.rect = dots;
        navbar.contentRoot = dots;
        navbar.dotTemplate = DotTemplate();
        navbar.selectedColor = MenuParts.AccentEdge;
        navbar.unselectedColor = new Color(0.4f, 0.45f, 0.58f, 1f);
        carousel.navbar = navbar;

        carousel.btLeft = Arrow(rect, "Carousel left", "<");
        carousel.btRight = Arrow(rect, "Carousel right", ">");

        string shapesMode = (Environment.GetEnvironmentVariable(ShapesVariable) ?? "").Trim().ToLowerInvariant();
        int start = StartIndex(worlds, Environment.GetEnvironmentVariable(StartVariable), startOn);
        ObjectTemplate cubelet = new CubeletTemplate().ToObjectTemplate();
        var data = new CardData[worlds.Count];
        var later = new List<(int distance, CubeView view)>();
        for (int i = 0; i < worlds.Count; i++)
        {
            World w = worlds[i];
            string line = progress(w);
            string about = line.Length > 0 ? w.About + "\n" + line : w.About;
            if (shapesMode == "off")
            {
                data[i] = new CardData(null, w.Title, about, w.Page);
                continue;
            }
            var obj = new SceneObject("Shape " + w.Title, shapes.Transform);
            CubeView view = obj.AddComponent<CubeView>();
            if (i != start)
            {
                // Only the middle card's shape is generated on the menu's first frame; see ShapesInTurn.
                obj.SetActive(false);
                later.Add((Math.Abs(i - start) * 2 + (i < start ? 1 : 0), view));
            }
            view.cubePalette = palette;
            view.checkerBoard = checker;
            view.cubeletTemplate = cubelet;
            view.textureSize = 256;
            // A layer of its own: each camera then draws (and re-sorts, while a slice turns) its shape only.
            view.renderLayer = 1 << (FirstLayer + (i % MaxWorlds));
            view.cubeShape = w.Shape;
            view.cubeSize = w.Size;
            view.cameraOrthoSize = w.OrthoSize;
            // The turning shape draws every other frame: half the cost of a view, and 60 turns of picture a second still look smooth.
            view.drawEvery = 2;
            data[i] = new CardData(view, w.Title, about, w.Page);
        }
        if (later.Count > 0)
        {
            later.Sort((a, b) => a.distance.CompareTo(b.distance));
            shapes.AddComponent<ShapesInTurn>().waiting = [.. later.Select(l => l.view)];
        }
        if (shapesMode == "live")
        {
            shapes.AddComponent<AllShapesLive>().carousel = carousel;
        }
        carousel.cardContentFixed = data;
        carousel.startingIndex = start;
        return carousel;
    }

    /// <summary>
    /// Wakes the other cards' shapes one a frame after the first, nearest the middle card first (the right one
    /// before the left). Generating every shape at once made the menu's first frame a third longer, and a side
    /// card's picture only shows a frame or two later anyway. Until a shape has its picture, the card showing it
    /// hides its image: one without a texture would be a white square.
    /// </summary>
    private sealed class ShapesInTurn : Component
    {
        public CubeView[] waiting = [];
        private readonly List<RawImage> _hidden = [];
        private int frames;

        protected override void Update()
        {
            // The first update belongs to the first frame, which the middle card's shape has to itself.
            int next = frames++ - 1;
            if (next >= 0 && next < waiting.Length)
            {
                waiting[next].SceneObject.SetActive(true);
            }
            bool pending = next < waiting.Length;
            foreach (CubeView view in waiting)
            {
                pending |= view.rt == null;
                if (view.rawImage is { Enabled: true, Texture: null } image)
                {
                    image.Enabled = false;
                    _hidden.Add(image);
                }
            }
            // A hidden image shows again once any shape has given it a picture (cards are reused as the row scrolls).
            for (int i = _hidden.Count - 1; i >= 0; i--)
            {
                if (_hidden[i].Texture != null)
                {
                    _hidden[i].Enabled = true;
                    _hidden.RemoveAt(i);
                }
            }
            if (!pending && _hidden.Count == 0)
            {
                Enabled = false;
            }
        }
    }

    /// <summary>The card to start on: a world's name or an index, else the given world's card; the first otherwise.</summary>
    public static int StartIndex(IReadOnlyList<World> worlds, string? wanted, LevelTree.PageTreeType? startOn = null)
    {
        if (string.IsNullOrWhiteSpace(wanted))
        {
            for (int i = 0; startOn != null && i < worlds.Count; i++)
            {
                if (worlds[i].Page == startOn)
                {
                    return i;
                }
            }
            return 0;
        }
        if (int.TryParse(wanted, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index))
        {
            return Math.Clamp(index, 0, Math.Max(0, worlds.Count - 1));
        }
        for (int i = 0; i < worlds.Count; i++)
        {
            if (string.Equals(worlds[i].Page.ToString(), wanted.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        Log.Warning($"{StartVariable}: unknown card '{wanted}'.");
        return 0;
    }

    /// <summary>Selects every world's shape once the carousel has set its cards up (frame-time runs only).</summary>
    private sealed class AllShapesLive : Component
    {
        public CarouselController? carousel;
        private int frames;

        protected override void Update()
        {
            if (++frames != 2 || carousel == null)
            {
                return;
            }
            foreach (CardData d in carousel.cardContentFixed)
            {
                d.icon?.SetSelected(true, true);
            }
        }
    }

    private static CustomUIButton Arrow(RectTransform parent, string name, string caption)
    {
        RectTransform holder = MenuParts.Child(name + " holder", parent, RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(76f, 76f)));
        CustomUIButton b = MenuParts.Button(holder, name, caption, 40f, MenuParts.CardEdge, MenuParts.CardFill);
        b.GetComponent<RectTransform>()!.Stretch();
        // The arrow keys scroll the row themselves; the buttons are for the mouse.
        b.Navigation = Navigation.None;
        return b;
    }

    /// <summary>
    /// A card: the root the row moves and scales, a pulsing layer in it, and the face (a panel button with its own
    /// press scale) holding the shape's picture, the title and the line about the world.
    /// </summary>
    private static ObjectTemplate CardTemplate() => new("Carousel card", parent =>
    {
        var obj = new SceneObject("Carousel card", parent);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.Layout = RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(240f, 360f));
        obj.AddComponent<CanvasGroup>();
        RectTransform scaler = MenuParts.Child("Pulse", rect, RectLayout.Span(Vector2.Zero, Vector2.One));
        RectTransform face = MenuParts.Child("Face", scaler, RectLayout.Span(Vector2.Zero, Vector2.One));
        CustomUIButton button = PanelButtons.Add(face, "Carousel card", MenuParts.CardEdge, MenuParts.CardFill);
        face.SceneObject.GetComponent<ScalerAnimUI>()!.scaleFactor = 1.03f;

        RectTransform picture = MenuParts.Child("Picture", face, new RectLayout(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -10f), new Vector2(180f, 180f), 0f, Vector3.One));
        RawImage image = picture.SceneObject.AddComponent<RawImage>();
        image.RaycastTarget = false;

        RectTransform title = MenuParts.Child("Title", face, RectLayout.Span(new Vector2(0f, 0.2f), new Vector2(1f, 0.34f), left: 10, right: 10));
        Text titleText = MenuParts.AddText(title, "", 30f, TextAnchor.MiddleCenter, TitleActive, 14f);
        RectTransform about = MenuParts.Child("About", face, RectLayout.Span(Vector2.Zero, new Vector2(1f, 0.2f), left: 12, right: 12, bottom: 8));
        Text aboutText = MenuParts.AddText(about, "", 18f, TextAnchor.MiddleCenter, DescActive, 10f);

        CarouselCard card = obj.AddComponent<CarouselCard>();
        card.rectTransform = rect;
        card.canvasGroup = obj.GetComponent<CanvasGroup>();
        card.rectTransformScaler = scaler;
        card.background = face.SceneObject.GetComponent<Image>();
        card.button = button;
        card.imageContent = image;
        card.textTitle = titleText;
        card.textContent = aboutText;
        card.titleActive = TitleActive;
        card.titleUnActive = TitleUnActive;
        card.descActive = DescActive;
        card.descUnActive = DescUnActive;
        // Hook the button now that it is known (the card was enabled before its fields were set).
        card.Enabled = false;
        card.Enabled = true;
        return obj;
    });

    private static ObjectTemplate DotTemplate() => new("Carousel dot", parent =>
    {
        var obj = new SceneObject("Dot", parent);
        obj.AddComponent<RectTransform>();
        Image image = obj.AddComponent<Image>();
        image.Sprite = Dot;
        image.RaycastTarget = false;
        return obj;
    });

    /// <summary>A white disc, drawn once and tinted per dot.</summary>
    private static Sprite Dot => _dot ??= DrawDot();

    private static Sprite DrawDot()
    {
        const int size = 32;
        var texture = new Texture2D("Carousel dot", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) - (size / 2f - 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }
        return new Sprite(texture, name: "Carousel dot");
    }

    /// <summary>The worlds a player sees: the debug game only with the debug key.</summary>
    public static List<World> VisibleWorlds(SettingsHolder? holder)
    {
        bool debugOn = holder != null && SecretContent.IsDebugModeOn(holder.CachedPlayerSettings.UserDebugKey);
        return [.. Worlds.Where(w => w.Page != LevelTree.PageTreeType.Debug || debugOn)];
    }
}
