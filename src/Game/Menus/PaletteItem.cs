using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Menus;

/// <summary>
/// One palette in the palette list: its name, six face tiles in its colours with its pixel-grid look, a state
/// icon while it is the player's palette, a lock icon, and a background that marks the palette on the preview.
/// A click anywhere on it raises <see cref="OnPaletteItemClicked"/>; the background lightens under the mouse.
/// </summary>
public sealed class PaletteItem : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The face tiles' shader: one material for the six tiles, each told apart by the red of its vertex colour (<see cref="FaceTag"/>).</summary>
    public const string SwatchShader = "UiPaletteSwatch";

    /// <summary>How much lighter the background is under the pointer.</summary>
    public const float HoverLighten = 0.12f;

    /// <summary>Per-face colour properties of the tiles' shared material, by colour id.</summary>
    public static readonly string[] FaceColorNames = ["_FaceColor0", "_FaceColor1", "_FaceColor2", "_FaceColor3", "_FaceColor4", "_FaceColor5"];

    public Text? title;
    public RawImage? front;
    public RawImage? back;
    public RawImage? right;
    public RawImage? left;
    public RawImage? up;
    public RawImage? down;
    public Image? stateIcon;
    public Image? lockIcon;
    public Sprite? imgLocked;
    public Sprite? imgUnlocked;
    public Sprite? imgSelected;
    public Image? bgImage;
    public Color bgDefaultColor;
    public Color bgDisplayedColor = new(0.3f, 0.4f, 0.62f, 1f);

    /// <summary>One image per tile for its colour-blind symbol, in colour-id order, shown only in colour-blind mode.</summary>
    public readonly Image?[] faceSymbols = new Image?[6];

    /// <summary>The symbols' pictures by symbol id (<see cref="ColorSymbols.SymbolOf"/>).</summary>
    public Sprite?[]? symbolSprites;

    public CubePalette? palette;
    public bool selected;
    public bool displayed;
    public bool locked = true;

    public static event Action<PaletteItem>? OnPaletteItemClicked;

    private Material? _faceMaterial;
    private bool _initialized;
    private bool _hovered;
    private bool _symbolsShown;

    /// <summary>The vertex colour that names a tile's colour id to the tiles' shader (red = id ÷ 5; the alpha keeps the fades).</summary>
    public static Color FaceTag(int id) => new(id / 5f, 1f, 1f, 1f);

    /// <summary>The six tiles, in colour-id order: front, back, right, left, up, down.</summary>
    public RawImage?[] Faces => [front, back, right, left, up, down];

    protected override void Awake()
    {
        Initialize();
        SetLocked(locked);
        SetSelected(selected);
    }

    // An item may be given its palette and states before it is first active (the other orientation's list):
    // what it takes from its parts at creation is taken on first use.
    private void Initialize()
    {
        if (_initialized)
        {
            return;
        }
        _initialized = true;
        if (bgImage != null)
        {
            bgDefaultColor = bgImage.Color;
        }
        // One copy for the six tiles: they then draw together, in one batch per item.
        if (front?.Material is Material shared)
        {
            _faceMaterial = shared.Clone();
            RawImage?[] faces = Faces;
            for (int i = 0; i < faces.Length; i++)
            {
                if (faces[i] is RawImage face)
                {
                    face.Material = _faceMaterial;
                    face.Color = FaceTag(i);
                }
            }
        }
    }

    public void SetPalette(CubePalette cubePalette)
    {
        Initialize();
        palette = cubePalette;
        if (title != null)
        {
            title.Content = cubePalette.paletteName;
        }
        if (_faceMaterial != null)
        {
            PropertyBlock p = _faceMaterial.Properties;
            p.SetInt("_GridSize", cubePalette.pixelGridSize);
            p.SetColor("_BackgroundColor", cubePalette.pixelBackground);
            p.SetColor("_GridColor", cubePalette.pixelBorder);
            p.SetColor("_TwinkleLowColor", cubePalette.pixelTwinkleLow);
            p.SetColor("_TwinkleHighColor", cubePalette.pixelTwinkleHigh);
            for (int id = 0; id < FaceColorNames.Length; id++)
            {
                p.SetColor(FaceColorNames[id], cubePalette.GetColorById(id));
            }
        }
        RawImage?[] faces = Faces;
        for (int id = 0; id < faces.Length; id++)
        {
            // A palette with fewer colours shows fewer tiles, not the missing-colour magenta.
            faces[id]?.SceneObject.SetActive(id < cubePalette.Length);
            faces[id]?.SetMaterialDirty();
        }
        ShowSymbols(_symbolsShown);
    }

    /// <summary>Shows or hides each tile's colour-blind symbol.</summary>
    public void ShowSymbols(bool shown)
    {
        _symbolsShown = shown;
        for (int id = 0; id < faceSymbols.Length; id++)
        {
            if (faceSymbols[id] is not Image image)
            {
                continue;
            }
            int symbol = ColorSymbols.SymbolOf(id);
            Sprite? sprite = symbolSprites != null && symbol < symbolSprites.Length ? symbolSprites[symbol] : null;
            if (sprite != null)
            {
                image.Sprite = sprite;
            }
            image.SceneObject.SetActive(shown && sprite != null);
        }
    }

    public CubePalette? GetPalette() => palette;

    public void SetSelected(bool select)
    {
        Initialize();
        selected = select;
        if (stateIcon != null)
        {
            if (imgSelected != null)
            {
                stateIcon.Sprite = imgSelected;
            }
            stateIcon.SceneObject.SetActive(select);
        }
    }

    public void SetDisplayed(bool display)
    {
        Initialize();
        displayed = display;
        ShowBackground();
    }

    private void ShowBackground()
    {
        if (bgImage != null)
        {
            Color c = displayed ? bgDisplayedColor : bgDefaultColor;
            bgImage.Color = _hovered ? Color.Lerp(c, Color.White, HoverLighten) with { A = c.A } : c;
        }
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        Initialize();
        _hovered = true;
        ShowBackground();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ShowBackground();
    }

    protected override void OnDisable()
    {
        // A list hidden under the pointer must not come back lit.
        _hovered = false;
        ShowBackground();
    }

    public void SetLocked(bool isLocked)
    {
        Initialize();
        locked = isLocked;
        if (lockIcon != null)
        {
            lockIcon.Sprite = isLocked ? imgLocked : imgUnlocked;
            lockIcon.SceneObject.SetActive(lockIcon.Sprite != null);
        }
    }

    public bool IsLocked() => locked;

    public bool OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
        {
            return false;
        }
        OnPaletteItemClicked?.Invoke(this);
        return true;
    }
}
