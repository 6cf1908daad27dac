using TwistMatch.Engine.Interface;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The palettes layout of the menu, in its plain form: one button per palette with its colours. A palette that
/// is the reward of a level the player has not completed is locked: it can be looked at, not set. Choosing one
/// raises <see cref="OnPaletteSelectionChanged"/>; the menu's right button keeps it.
/// </summary>
public sealed class PaletteViewer : Component
{
    /// <summary>One palette's button and caption.</summary>
    public sealed record Entry(CustomUIButton Button, CubePalette Palette, Text? Caption);

    public readonly List<Entry> entries = [];
    public CanvasGroup? canvasGroup;
    public RectTransform? rectTransform;
    public Text? statusText;

    /// <summary>The palette the player has set (its key).</summary>
    public string confirmedKey = PaletteDatabase.DefaultKey;

    public event Action<CubePalette?, bool>? OnPaletteSelectionChanged;

    private readonly ClickHooks hooks = new();

    public static bool IsLocked(CubePalette palette)
    {
        if (palette.paletteKey == PaletteDatabase.DefaultKey || SettingsHolder.Instance is not SettingsHolder holder)
        {
            return false;
        }
        if (!holder.CachedLevelToPaletteReady || holder.CachedLevelToPaletteUnlocks is not Dictionary<string, string> unlocks)
        {
            // Until the rewards are known, no palette but the default can be set.
            return true;
        }
        bool rewarded = false;
        foreach ((string level, string key) in unlocks)
        {
            if (key != palette.paletteKey)
            {
                continue;
            }
            rewarded = true;
            if (holder.CachedPlayerData.Levels.TryGetValue(level, out PlayerLevelData? record) && record.completed)
            {
                return false;
            }
        }
        return rewarded;
    }

    public void AddEntry(CustomUIButton button, CubePalette palette, Text? caption)
    {
        entries.Add(new Entry(button, palette, caption));
        if (IsActiveAndEnabled)
        {
            Hook(button, palette);
        }
    }

    public void Select(CubePalette palette)
    {
        bool locked = IsLocked(palette);
        Show(palette, locked);
        OnPaletteSelectionChanged?.Invoke(palette, locked);
    }

    public void ConfirmSelectionCallback(string paletteKey)
    {
        confirmedKey = paletteKey;
        Refresh();
        SetStatus(TextFormat.Format("Palette {0} set", paletteKey));
    }

    /// <summary>The captions again: the set palette marked, locked ones said so.</summary>
    public void Refresh()
    {
        foreach (Entry e in entries)
        {
            if (e.Caption == null)
            {
                continue;
            }
            string key = e.Palette.paletteKey;
            e.Caption.Content = key == confirmedKey ? key + "  (set)" : IsLocked(e.Palette) ? key + "  (locked)" : key;
        }
    }

    public void SetContentOrientation(bool isPortrait)
    {
        int n = entries.Count;
        int cols = isPortrait ? 2 : 4;
        int rows = Math.Max(1, (n + cols - 1) / cols);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols;
            int row = i / cols;
            RectTransform? r = entries[i].Button.GetComponent<RectTransform>();
            if (r != null)
            {
                r.Layout = RectLayout.Span(new Vector2(col / (float)cols, 1f - (row + 1) / (float)rows),
                    new Vector2((col + 1) / (float)cols, 1f - row / (float)rows), 10f, 10f, 10f, 10f);
            }
        }
    }

    public void AnimateFadeIn(bool instant)
    {
        SceneObject.SetActive(true);
        Refresh();
        SetStatus("Pick a palette, then SET");
        LayoutFade.In(this, rectTransform ??= GetComponent<RectTransform>(), canvasGroup ??= GetComponent<CanvasGroup>(), instant);
    }

    public void AnimateFadeOut(bool instant) =>
        LayoutFade.Out(this, rectTransform ??= GetComponent<RectTransform>(), canvasGroup ??= GetComponent<CanvasGroup>(), instant);

    private bool shownWithRewards;

    protected override void Update()
    {
        // The rewards arrive a few frames after the menu starts: show the locks again once they are known.
        if (!shownWithRewards && SettingsHolder.Instance is { CachedLevelToPaletteReady: true })
        {
            shownWithRewards = true;
            Refresh();
        }
    }

    protected override void OnEnable()
    {
        foreach (Entry e in entries)
        {
            Hook(e.Button, e.Palette);
        }
    }

    protected override void OnDisable() => hooks.UnhookAll();

    private void Show(CubePalette palette, bool locked) =>
        SetStatus(locked ? TextFormat.Format("{0} is locked: complete the level that rewards it", palette.paletteKey)
            : TextFormat.Format("{0}: press SET to keep it", palette.paletteKey));

    private void SetStatus(string text)
    {
        if (statusText != null)
        {
            statusText.Content = text;
        }
    }

    private void Hook(CustomUIButton button, CubePalette palette) => hooks.Hook(button, () => Select(palette));
}
