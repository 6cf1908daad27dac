using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.App.Screens.Menu;

/// <summary>
/// The menu's palettes layout as scene data: the shape preview and the palette list, in a portrait form (preview
/// above the list) and a landscape form (side by side), one preview shape shown by an image in each, and the
/// palette item template with its tiles, lock and state icons, drawn in code once.
/// </summary>
public static class PaletteParts
{
    /// <summary>The preview's render layer, which the menu's own camera leaves out.</summary>
    public const int PreviewLayer = 12;

    public const int PreviewTextureSize = 512;

    public static readonly Color ItemFill = new(0.14f, 0.17f, 0.25f, 1f);
    public static readonly Color ItemDisplayed = new(0.24f, 0.34f, 0.58f, 1f);
    public static readonly Color ListFill = new(0.1f, 0.12f, 0.18f, 0.85f);
    public static readonly Color LockColor = new(1f, 0.8f, 0.3f, 1f);
    public static readonly Color UnlockedColor = new(0.5f, 0.56f, 0.68f, 0.55f);
    public static readonly Color SelectedColor = new(0.36f, 0.86f, 0.5f, 1f);

    private const float Tile = 52f;
    private const float TileStep = 58f;
    private const float IconSide = 44f;

    private static Sprite? _panel;
    private static Sprite? _locked;
    private static Sprite? _unlocked;
    private static Sprite? _check;
    private static Sprite?[]? _symbols;

    public static PaletteViewer Build(RectTransform content, MainUIController ui, Camera mainCamera)
    {
        RectTransform rect = RectTransform.Create("Palettes", content);
        rect.Stretch();
        rect.SceneObject.AddComponent<CanvasGroup>();
        PaletteViewer viewer = rect.SceneObject.AddComponent<PaletteViewer>();
        viewer.rectTransform = rect;
        viewer.canvasGroup = rect.GetComponent<CanvasGroup>();
        viewer.defaultPalette = PaletteDatabase.Get(PaletteDatabase.DefaultKey) ?? PaletteDatabase.GetAll().FirstOrDefault();
        viewer.paletteSelected = SoundBank.Get(SoundBank.PaletteSelected);

        ObjectTemplate itemTemplate = ItemTemplate();
        (SceneObject portrait, RawImage portraitImage, PaletteSelector portraitList) = Orientation(rect, "Portrait", itemTemplate,
            // The colour button's place under the layouts is free here: the list reaches down to the buttons.
            RectLayout.Span(Vector2.Zero, Vector2.One, bottom: -110f),
            RectLayout.Span(new Vector2(0f, 0.5f), Vector2.One, bottom: 6f),
            RectLayout.Span(Vector2.Zero, new Vector2(1f, 0.5f), top: 6f));
        (SceneObject landscape, RawImage landscapeImage, PaletteSelector landscapeList) = Orientation(rect, "Landscape", itemTemplate,
            RectLayout.Span(Vector2.Zero, Vector2.One),
            RectLayout.Span(Vector2.Zero, new Vector2(0.4f, 1f)),
            RectLayout.Span(new Vector2(0.42f, 0f), Vector2.One));
        viewer.contentPortrait = portrait;
        viewer.contentLandscape = landscape;
        viewer.selectorPortrait = portraitList;
        viewer.selectorLandscape = landscapeList;

        CubeView view = rect.SceneObject.AddComponent<CubeView>();
        view.rawImage = portraitImage;
        view.rawImageSecondary = landscapeImage;
        view.cubePalette = StartPalette() ?? viewer.defaultPalette;
        view.checkerBoard = SettingsHolder.Instance?.CachedPlayerSettings.CheckerBorders ?? false;
        view.cubeletTemplate = new CubeletTemplate().ToObjectTemplate();
        view.textureSize = PreviewTextureSize;
        view.renderLayer = 1 << PreviewLayer;
        // A turned 3-cube reaches about 2.7 units from its centre: the frame holds it whichever way it faces.
        view.cameraOrthoSize = 2.9f;
        // Orthographic, so the distance changes nothing but the clipping: at 2.5 the corner towards the camera
        // (2.7 from the centre) would be cut off.
        view.cameraDistance = 6f;
        // In colour and still from its first frame, not only once the viewer has prepared it.
        view.stopResolving = true;
        view.SetSelected(true, true);
        viewer.cubeView = view;
        mainCamera.CullingMask &= ~(1 << PreviewLayer);

        ui.paletteViewer = viewer;
        return viewer;
    }

    private static CubePalette? StartPalette() =>
        SettingsHolder.Instance?.CachedPlayerSettings.PaletteKey is { Length: > 0 } key ? PaletteDatabase.Get(key) : null;

    private static (SceneObject Root, RawImage Preview, PaletteSelector List) Orientation(RectTransform parent, string name,
        ObjectTemplate itemTemplate, RectLayout place, RectLayout previewArea, RectLayout listArea)
    {
        RectTransform root = MenuParts.Child(name, parent, place);

        RectTransform area = MenuParts.Child("Preview area", root, previewArea);
        RectTransform frame = RectTransform.Create("Preview", area);
        RawImage image = frame.SceneObject.AddComponent<RawImage>();
        // The bare layout around and under the shape turns it: the picture takes no presses.
        image.RaycastTarget = false;
        frame.SceneObject.AddComponent<SquareInParent>();

        RectTransform list = MenuParts.Child("Palette list", root, listArea);
        Image listBack = list.SceneObject.AddComponent<Image>();
        listBack.Sprite = _panel ??= Panel();
        listBack.Type = Image.ImageType.Sliced;
        listBack.Color = ListFill;
        list.SceneObject.AddComponent<RectMask>();
        RectTransform scrolled = MenuParts.Child("Palette list content", list,
            new RectLayout(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-16f, PaletteSelector.ItemHeight), 0f, Vector3.One));
        ScrollRect scroll = list.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = scrolled;
        scroll.Viewport = list;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.ScrollSensitivity = PaletteSelector.ItemHeight * 0.5f;

        PaletteSelector selector = list.SceneObject.AddComponent<PaletteSelector>();
        selector.root = scrolled;
        selector.scrollContent = scrolled;
        selector.scrollRect = scroll;
        selector.paletteItemTemplate = itemTemplate;
        return (root.SceneObject, image, selector);
    }

    /// <summary>One row: background, name on the left, the six tiles, then the state and lock icons on the right.</summary>
    private static ObjectTemplate ItemTemplate()
    {
        var swatches = new Material(PaletteItem.SwatchShader, "Palette swatches") { Transparent = true };
        swatches.Properties.SetInt("_GridSize", 16);
        foreach (string property in new[] { "_BackgroundColor", "_GridColor", "_TwinkleLowColor", "_TwinkleHighColor" })
        {
            swatches.Properties.SetColor(property, Color.Clear);
        }
        foreach (string property in PaletteItem.FaceColorNames)
        {
            swatches.Properties.SetColor(property, Color.White);
        }
        return new ObjectTemplate("Palette item", parent =>
        {
            RectTransform rect = RectTransform.Create("Palette item", parent?.SceneObject.GetComponent<RectTransform>());
            Image back = rect.SceneObject.AddComponent<Image>();
            back.Sprite = _panel ??= Panel();
            back.Type = Image.ImageType.Sliced;
            back.Color = ItemFill;
            PaletteItem item = rect.SceneObject.AddComponent<PaletteItem>();
            item.bgImage = back;
            item.bgDisplayedColor = ItemDisplayed;

            float iconsWidth = IconSide * 2f + 30f;
            float tilesWidth = TileStep * 6f;
            RectTransform title = MenuParts.Child("Title", rect, RectLayout.Span(Vector2.Zero, Vector2.One, left: 22f, right: iconsWidth + tilesWidth + 8f));
            item.title = MenuParts.AddText(title, "", 34f, TextAnchor.MiddleLeft, MenuParts.Ink, 14f);

            var faces = new RawImage[6];
            for (int i = 0; i < faces.Length; i++)
            {
                float x = -(iconsWidth + tilesWidth) + TileStep * (i + 0.5f);
                RectTransform tile = MenuParts.Child("Face " + i, rect, FromRight(x, Tile));
                RawImage face = tile.SceneObject.AddComponent<RawImage>();
                face.Material = swatches;
                face.RaycastTarget = false;
                faces[i] = face;
                RectTransform mark = MenuParts.Child("Symbol", tile, RectLayout.Span(Vector2.Zero, Vector2.One, 12f, 12f, 12f, 12f));
                Image symbol = mark.SceneObject.AddComponent<Image>();
                symbol.RaycastTarget = false;
                item.faceSymbols[i] = symbol;
                mark.SceneObject.SetActive(false);
            }
            item.symbolSprites = _symbols ??= SymbolSprites();
            (item.front, item.back, item.right, item.left, item.up, item.down) = (faces[0], faces[1], faces[2], faces[3], faces[4], faces[5]);

            item.stateIcon = Icon(rect, "State", -(IconSide * 1.5f + 20f), SelectedColor);
            item.lockIcon = Icon(rect, "Lock", -(IconSide * 0.5f + 12f), Color.White);
            item.imgSelected = _check ??= Check();
            item.imgLocked = _locked ??= Padlock(open: false);
            item.imgUnlocked = _unlocked ??= Padlock(open: true);
            return rect.SceneObject;
        });
    }

    private static Image Icon(RectTransform item, string name, float x, Color color)
    {
        RectTransform r = MenuParts.Child(name, item, FromRight(x, IconSide));
        Image image = r.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A square centred <paramref name="x"/> units from its parent's right edge (x negative), halfway up.</summary>
    private static RectLayout FromRight(float x, float side) =>
        new(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(x, 0f), new Vector2(side, side), 0f, Vector3.One);

    // ---- Pictures, white to be tinted (except the two padlocks, which carry their own colours) ----

    /// <summary>A rounded panel, sliced so its corners keep their shape at any size.</summary>
    private static Sprite Panel() => Draw("Palette panel", 48, new Vector4(16f), (p, half) =>
    {
        const float radius = 14f;
        Vector2 q = Vector2.Abs(p) - new Vector2(half - 1f - radius);
        float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        return Coverage(d);
    });

    /// <summary>A check mark in a disc.</summary>
    private static Sprite Check() => Draw("Palette in use", 64, Vector4.Zero, (p, half) =>
    {
        float disc = Coverage(p.Length() - (half - 2f));
        // The mark, in pixels from the centre with y down: a short stroke down-right, a long one up-right.
        float mark = MathF.Min(Segment(p, new Vector2(-13f, 1f), new Vector2(-4f, 11f)), Segment(p, new Vector2(-4f, 11f), new Vector2(14f, -10f))) - 4f;
        return disc * (1f - Coverage(mark) * 0.85f);
    });

    /// <summary>A padlock: closed and gold, or open and faint.</summary>
    private static Sprite Padlock(bool open)
    {
        Color tint = open ? UnlockedColor : LockColor;
        var texture = new Texture2D(open ? "Palette unlocked" : "Palette locked", 64, 64);
        float lift = open ? 9f : 0f;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                var p = new Vector2(x + 0.5f - 32f, y + 0.5f - 32f);
                // Body: a rounded box in the lower half.
                Vector2 q = Vector2.Abs(p - new Vector2(0f, 12f)) - new Vector2(20f - 5f, 15f - 5f);
                float body = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - 5f;
                // Shackle: an arch above the body, its right leg out of the body when open.
                Vector2 c = new(0f, -6f - lift);
                float arch = p.Y <= c.Y ? MathF.Abs((p - c).Length() - 12f) - 3.5f : float.MaxValue;
                float leftLeg = Segment(p, new Vector2(-12f, c.Y), new Vector2(-12f, 0f)) - 3.5f;
                float rightLeg = Segment(p, new Vector2(12f, c.Y), new Vector2(12f, open ? c.Y + 4f : 0f)) - 3.5f;
                float shackle = MathF.Min(arch, MathF.Min(leftLeg, rightLeg));
                float keyhole = MathF.Min((p - new Vector2(0f, 9f)).Length() - 4f, Segment(p, new Vector2(0f, 9f), new Vector2(0f, 18f)) - 2f);
                float a = MathF.Max(Coverage(body) * (1f - Coverage(keyhole)), Coverage(shackle));
                texture.SetPixel(x, y, tint with { A = tint.A * a });
            }
        }
        return new Sprite(texture, name: texture.Name);
    }

    /// <summary>
    /// The colour-blind symbols, white with a dark rim so they read on light and dark tiles alike, all in one
    /// texture: the symbols of a list then draw together.
    /// </summary>
    private static Sprite?[] SymbolSprites()
    {
        const int side = 48;
        var texture = new Texture2D("Palette symbols", side * ColorSymbols.Count, side);
        var rim = new Color(0.05f, 0.05f, 0.08f, 1f);
        var sprites = new Sprite?[ColorSymbols.Count];
        for (int symbol = 0; symbol < ColorSymbols.Count; symbol++)
        {
            for (int y = 0; y < side; y++)
            {
                for (int x = 0; x < side; x++)
                {
                    float u = (x + 0.5f) / side * 2f - 1f;
                    float v = 1f - (y + 0.5f) / side * 2f;
                    // The symbol shrunk a little inside its cell, so its rim fits.
                    float d = ColorSymbols.Distance(symbol, u * 1.15f, v * 1.15f) * side / 2.3f;
                    float core = Coverage(d);
                    float halo = Coverage(d - 2.5f);
                    texture.SetPixel(symbol * side + x, y, Color.Lerp(rim, Color.White, core) with { A = MathF.Max(core, halo * 0.85f) });
                }
            }
            sprites[symbol] = new Sprite(texture, new Rect(symbol * side, 0f, side, side), name: "Palette symbol " + ColorSymbols.Names[symbol]);
        }
        return sprites;
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>White with the alpha a function of the pixel's place (from the centre, y down) gives.</summary>
    private static Sprite Draw(string name, int size, Vector4 border, Func<Vector2, float, float> alpha)
    {
        var texture = new Texture2D(name, size, size);
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha(new Vector2(x + 0.5f - half, y + 0.5f - half), half)));
            }
        }
        return new Sprite(texture, border: border, name: name);
    }

    /// <summary>Keeps its rectangle the largest square centred in its parent (the preview's picture is square).</summary>
    private sealed class SquareInParent : Component
    {
        private RectTransform? _rect;
        private Vector2 _parentSize = new(float.NaN);

        protected override void LateUpdate()
        {
            _rect ??= GetComponent<RectTransform>();
            if (_rect?.Parent is not RectTransform parent)
            {
                return;
            }
            Vector2 size = parent.Rect.Size;
            if (size == _parentSize)
            {
                return;
            }
            _parentSize = size;
            float side = MathF.Max(0f, MathF.Min(size.X, size.Y));
            _rect.Layout = RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(side, side));
        }
    }
}
