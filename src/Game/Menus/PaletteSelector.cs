using TwistMatch.Engine.Interface;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Menus;

/// <summary>
/// A scrolling column of <see cref="PaletteItem"/>s, one per palette of the game in registration order. It marks
/// the player's palette (selected) and the one on the preview (displayed), shows the locks, and raises
/// <see cref="OnPaletteChanged"/> when an item is clicked while it is enabled. The keys it is told are kept, so a
/// list built later (the other orientation's) shows the same state.
/// </summary>
public sealed class PaletteSelector : Component
{
    /// <summary>Height of one item's row in canvas units; the scrolled rectangle has one row more than items.</summary>
    public const float ItemHeight = 115f;

    /// <summary>Space between two items' backgrounds.</summary>
    public const float ItemGap = 10f;

    public RectTransform? root;
    public RectTransform? scrollContent;
    public ScrollRect? scrollRect;
    public ObjectTemplate? paletteItemTemplate;
    public readonly List<PaletteItem> paletteItems = [];
    public PaletteItem? selectedPalette;
    public PaletteItem? displayedPalette;
    public string selPaletteKey = "";
    public string disPaletteKey = "";

    /// <summary>The palettes to list; null for every registered palette.</summary>
    public IReadOnlyList<CubePalette>? palettes;

    public event Action<CubePalette, bool>? OnPaletteChanged;

    private Dictionary<string, bool>? _unlocks;
    private bool _symbols;
    private bool _built;
    private float _titleMaxSize = float.NaN;
    private float _titlesWidth = float.NaN;

    protected override void Start() => EnsureBuilt();

    protected override void LateUpdate() => MatchTitleSizes();

    // One size for every name, the largest at which the longest one fits: the rows read as one list.
    private void MatchTitleSizes()
    {
        if (paletteItems.Count == 0 || paletteItems[0].title is not Text first)
        {
            return;
        }
        float width = first.RectTransform.Rect.Width;
        if (width == _titlesWidth)
        {
            return;
        }
        _titlesWidth = width;
        if (float.IsNaN(_titleMaxSize))
        {
            _titleMaxSize = first.MaxSize;
        }
        float size = _titleMaxSize;
        foreach (PaletteItem item in paletteItems)
        {
            if (item.title is Text t && t.BestFit)
            {
                t.MaxSize = _titleMaxSize;
                size = MathF.Min(size, t.ResolvedFontSize);
            }
        }
        foreach (PaletteItem item in paletteItems)
        {
            if (item.title is Text t && t.BestFit)
            {
                t.MaxSize = size;
            }
        }
    }

    protected override void OnEnable() => PaletteItem.OnPaletteItemClicked += ItemClicked;

    protected override void OnDisable() => PaletteItem.OnPaletteItemClicked -= ItemClicked;

    public void EnsureBuilt()
    {
        if (!_built)
        {
            Rebuild();
        }
    }

    /// <summary>Empties the list and makes one item per palette, then shows the stored keys and locks on them.</summary>
    public void Rebuild()
    {
        _built = true;
        foreach (PaletteItem old in paletteItems)
        {
            SceneObject.Destroy(old.SceneObject);
        }
        paletteItems.Clear();
        _titlesWidth = float.NaN;
        selectedPalette = null;
        displayedPalette = null;
        IReadOnlyList<CubePalette> all = palettes ?? PaletteDatabase.GetAll();
        Transform? parent = (root ?? scrollContent)?.Transform;
        if (paletteItemTemplate != null && parent != null)
        {
            for (int i = 0; i < all.Count; i++)
            {
                SceneObject obj = paletteItemTemplate.Instantiate(parent);
                PaletteItem? item = obj.GetComponent<PaletteItem>();
                if (item == null)
                {
                    Log.Error("Palette item template has no PaletteItem: the palette list stays empty.");
                    SceneObject.Destroy(obj);
                    break;
                }
                if (obj.GetComponent<RectTransform>() is RectTransform rect)
                {
                    // Rows from the top, half a row of space above the first and below the last.
                    rect.Layout = new RectLayout(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f),
                        new Vector2(0f, -ItemHeight * (i + 1)), new Vector2(0f, ItemHeight - ItemGap), 0f, Vector3.One);
                }
                item.SetPalette(all[i]);
                paletteItems.Add(item);
            }
        }
        if (scrollContent != null)
        {
            scrollContent.SizeDelta = scrollContent.SizeDelta with { Y = (paletteItems.Count + 1) * ItemHeight };
        }
        if (_unlocks != null)
        {
            ApplyLocks();
        }
        foreach (PaletteItem item in paletteItems)
        {
            item.ShowSymbols(_symbols);
        }
        OverrideSelectedElement(selPaletteKey);
        OverrideDisplayedElement(disPaletteKey);
    }

    public void OverrideSelectedElement(string paletteKey)
    {
        selPaletteKey = paletteKey ?? "";
        selectedPalette = Mark(selPaletteKey, static (item, on) => item.SetSelected(on));
    }

    public void OverrideDisplayedElement(string paletteKey)
    {
        disPaletteKey = paletteKey ?? "";
        displayedPalette = Mark(disPaletteKey, static (item, on) => item.SetDisplayed(on));
    }

    /// <summary>Sets a state on every item whose palette has the key and clears it on the others; the (last) marked item.</summary>
    private PaletteItem? Mark(string paletteKey, Action<PaletteItem, bool> set)
    {
        EnsureBuilt();
        PaletteItem? marked = null;
        foreach (PaletteItem item in paletteItems)
        {
            bool match = item.palette?.paletteKey == paletteKey;
            set(item, match);
            if (match)
            {
                marked = item;
            }
        }
        return marked;
    }

    /// <summary>
    /// Locks from a palette key → unlocked map: a palette in it is locked unless unlocked; a palette not in it
    /// (no level rewards it) is free.
    /// </summary>
    public void UpdatePaletteLocks(Dictionary<string, bool> paletteHashToUnlock)
    {
        _unlocks = paletteHashToUnlock;
        EnsureBuilt();
        ApplyLocks();
    }

    private void ApplyLocks()
    {
        foreach (PaletteItem item in paletteItems)
        {
            string key = item.palette?.paletteKey ?? "";
            item.SetLocked(_unlocks != null && _unlocks.TryGetValue(key, out bool unlocked) && !unlocked);
        }
    }

    /// <summary>Shows the colour-blind symbols on every item's tiles, or hides them.</summary>
    public void ShowSymbols(bool shown)
    {
        _symbols = shown;
        EnsureBuilt();
        foreach (PaletteItem item in paletteItems)
        {
            item.ShowSymbols(shown);
        }
    }

    /// <summary>The item of a palette key, if listed.</summary>
    public PaletteItem? Find(string paletteKey) => paletteItems.Find(i => i.palette?.paletteKey == paletteKey);

    /// <summary>The item <paramref name="step"/> rows from the displayed one (the first when none is), kept within the list.</summary>
    public PaletteItem? Neighbour(int step)
    {
        if (paletteItems.Count == 0)
        {
            return null;
        }
        int at = displayedPalette == null ? -1 : paletteItems.IndexOf(displayedPalette);
        int next = at < 0 ? 0 : Math.Clamp(at + step, 0, paletteItems.Count - 1);
        return paletteItems[next];
    }

    /// <summary>Displays an item's palette as a click on it does, raising <see cref="OnPaletteChanged"/>.</summary>
    public void Display(PaletteItem item)
    {
        if (item.palette is not CubePalette palette)
        {
            return;
        }
        displayedPalette?.SetDisplayed(false);
        PaletteItem target = paletteItems.Contains(item) ? item : Find(palette.paletteKey) ?? item;
        target.SetDisplayed(true);
        displayedPalette = target;
        disPaletteKey = palette.paletteKey;
        OnPaletteChanged?.Invoke(palette, target.IsLocked());
    }

    /// <summary>Scrolls the least needed for an item's whole row to be in view.</summary>
    public void ScrollIntoView(PaletteItem item)
    {
        int index = paletteItems.IndexOf(item);
        RectTransform? view = scrollRect?.Viewport ?? scrollContent?.Parent;
        if (index < 0 || scrollContent == null || view == null)
        {
            return;
        }
        float viewHeight = view.Rect.Height;
        float total = (paletteItems.Count + 1) * ItemHeight;
        float top = ItemHeight * (index + 0.5f);
        float bottom = top + ItemHeight;
        float y = scrollContent.AnchoredPosition.Y;
        if (top < y)
        {
            y = top;
        }
        else if (bottom > y + viewHeight)
        {
            y = bottom - viewHeight;
        }
        SetScroll(y);
    }

    /// <summary>Scrolls as the wheel does over the list: notches up show the palettes above.</summary>
    public void ScrollBy(float wheelNotches)
    {
        if (scrollContent == null)
        {
            return;
        }
        float step = scrollRect?.ScrollSensitivity ?? 40f;
        SetScroll(scrollContent.AnchoredPosition.Y - wheelNotches * step);
    }

    private void SetScroll(float y)
    {
        if (scrollContent == null)
        {
            return;
        }
        RectTransform? view = scrollRect?.Viewport ?? scrollContent.Parent;
        float viewHeight = view?.Rect.Height ?? 0f;
        float total = (paletteItems.Count + 1) * ItemHeight;
        scrollRect?.StopMovement();
        scrollContent.AnchoredPosition = scrollContent.AnchoredPosition with { Y = Math.Clamp(y, 0f, MathF.Max(0f, total - viewHeight)) };
    }

    private void ItemClicked(PaletteItem item) => Display(item);
}
