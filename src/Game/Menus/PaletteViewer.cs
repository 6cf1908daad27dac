using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The palettes layout of the menu: a shape preview in the colours of the palette last touched, which the player
/// turns by dragging anywhere off the interface, and the list of every palette (one column for portrait, one for
/// landscape). A palette that a level rewards stays locked until that level is completed; the menu's "SET"
/// keeps the displayed palette only when it is free (<see cref="OnPaletteSelectionChanged"/> tells the menu).
/// Up and Down walk the list (Page Up/Down by a screenful, Home and End to its ends); the wheel scrolls it
/// wherever the pointer is.
/// </summary>
public sealed class PaletteViewer : Component
{
    public const string OrientationError = "Palette Viewer is not set for orientation (no link to a portrait or landscape page)";

    /// <summary>Seconds the preview keeps drawing after it last changed; then its texture keeps the picture.</summary>
    public const float PreviewRestAfter = 0.6f;

    public SceneObject? contentPortrait;
    public SceneObject? contentLandscape;
    public CubeView? cubeView;
    public PaletteSelector? selectorPortrait;
    public PaletteSelector? selectorLandscape;
    public CubePalette? defaultPalette;
    public Sound? paletteSelected;
    public RectTransform? rectTransform;
    public CanvasGroup? canvasGroup;
    public bool isPortrait = true;
    public float animationFadeDuration = LayoutFade.Duration;
    public float cubeSnapSpeed = 300f;
    public float cubeRotPerInch = 120f;
    public CubeRotator? cubeRotator;
    public InputActionMap? playerInput;
    public InputAction? clickPressAction;
    public InputAction? positionAction;
    public bool isDragging;
    public Vector2 touchStartPos;

    public event Action<CubePalette?, bool>? OnPaletteSelectionChanged;

    private static readonly List<RaycastResult> InterfaceHits = new(10);

    private bool _inputEnabled = true;
    private bool _subscribed;
    private bool _previewReady;
    private bool _previewLive = true;
    private float _previewIdle;

    /// <summary>Whether presses turn the preview; switching it enables or disables the "Gameplay" actions.</summary>
    public bool InputEnabled
    {
        get => _inputEnabled;
        set
        {
            if (_inputEnabled == value)
            {
                return;
            }
            _inputEnabled = value;
            if (value)
            {
                playerInput?.Enable();
            }
            else
            {
                playerInput?.Disable();
            }
        }
    }

    /// <summary>The list of the present orientation.</summary>
    public PaletteSelector? ActiveSelector => isPortrait ? selectorPortrait : selectorLandscape;

    private IEnumerable<PaletteSelector> Selectors
    {
        get
        {
            if (selectorPortrait != null)
            {
                yield return selectorPortrait;
            }
            if (selectorLandscape != null)
            {
                yield return selectorLandscape;
            }
        }
    }

    protected override void Awake()
    {
        rectTransform ??= GetComponent<RectTransform>();
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (rectTransform != null)
        {
            rectTransform.LocalScale = new Vector3(0f, 0f, 1f);
        }
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
        playerInput = InputSystem.FindMap(CubeInputManager.GameplayMap);
        clickPressAction = playerInput?.FindAction("ClickPress");
        positionAction = playerInput?.FindAction("Position");
        if (clickPressAction == null || positionAction == null)
        {
            Log.Error("Gameplay input actions \"ClickPress\" and \"Position\" not found: the palette preview cannot be turned");
        }
    }

    protected override void Start()
    {
        SetContentOrientation(MainUIController.IsPortraitOrientation(Screen.Orientation));
        PreparePreview();

        string key = "";
        if (SettingsHolder.Instance is SettingsHolder holder)
        {
            holder.CachedPlayerSettings = SaveManager.LoadSettings();
            key = holder.CachedPlayerSettings.PaletteKey ?? "";
        }
        // A key that names no palette (an old or edited file) shows the default one, as an empty key does.
        if (key.Length == 0 || PaletteDatabase.Get(key) == null)
        {
            key = defaultPalette?.paletteKey ?? PaletteDatabase.DefaultKey;
        }
        foreach (PaletteSelector s in Selectors)
        {
            s.OverrideDisplayedElement(key);
            s.OverrideSelectedElement(key);
        }
        RefreshLocks(fetchWhenMissing: true);
        ShowColorSymbols();
        ShowSelectedAgain();
    }

    /// <summary>In colour-blind mode the preview's faces and the list's tiles carry their colours' symbols.</summary>
    private void ShowColorSymbols()
    {
        bool on = ColorSymbols.IsOn(SettingsHolder.Instance?.CachedPlayerSettings);
        cubeView?.GetCubeData()?.SetColorSymbols(on);
        foreach (PaletteSelector s in Selectors)
        {
            s.ShowSymbols(on);
        }
    }

    /// <summary>The preview in colour, in its palette's reference colours, still unless turned, and its rotator.</summary>
    private void PreparePreview()
    {
        if (_previewReady || cubeView?.GetCubeData() is not CubeData cube)
        {
            return;
        }
        _previewReady = true;
        cubeView.stopResolving = true;
        cubeView.SetSelected(true, true);
        cubeView.SetPerfectColors();
        cubeRotator = new CubeRotator { ViewCamera = cubeView.viewCamera };
        cubeRotator.SetSpeed(cubeRotPerInch);
        cubeRotator.SetSnapSpeed(cubeSnapSpeed);
        cubeRotator.SetSnapMode(true, true, true);
        cubeRotator.FocusCube(cube);
        cube.SetColorSymbols(ColorSymbols.IsOn(SettingsHolder.Instance?.CachedPlayerSettings));
        WakePreview();
    }

    private void RefreshLocks(bool fetchWhenMissing)
    {
        if (SettingsHolder.Instance is not SettingsHolder holder)
        {
            return;
        }
        if (holder.CachedLevelToPaletteReady && holder.CachedLevelToPaletteUnlocks != null)
        {
            UpdatePalettesLockStatus(holder.CachedLevelToPaletteUnlocks);
        }
        else if (fetchWhenMissing)
        {
            holder.FetchLevelHashToPaletteHashAsync(map =>
            {
                if (!IsDestroyed)
                {
                    UpdatePalettesLockStatus(map);
                }
            });
        }
    }

    protected override void OnEnable()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            if (clickPressAction != null)
            {
                clickPressAction.StartedEvent += OnClickPress;
                clickPressAction.CanceledEvent += OnClickPress;
            }
            if (positionAction != null)
            {
                positionAction.PerformedEvent += OnPosition;
            }
            foreach (PaletteSelector s in Selectors)
            {
                s.OnPaletteChanged += PaletteChanged;
            }
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            _subscribed = false;
            if (clickPressAction != null)
            {
                clickPressAction.StartedEvent -= OnClickPress;
                clickPressAction.CanceledEvent -= OnClickPress;
            }
            if (positionAction != null)
            {
                positionAction.PerformedEvent -= OnPosition;
            }
            foreach (PaletteSelector s in Selectors)
            {
                s.OnPaletteChanged -= PaletteChanged;
            }
        }
        isDragging = false;
        if (cubeRotator is { IsRotating: true })
        {
            cubeRotator.HandleRelease();
        }
    }

    protected override void OnDestroy()
    {
        // The actions are shared with the game's touch router: never leave them switched off.
        if (!_inputEnabled)
        {
            playerInput?.Enable();
        }
    }

    protected override void Update()
    {
        PreparePreview();
        if (cubeRotator != null)
        {
            if (!_inputEnabled && cubeRotator.IsRotating && !cubeRotator.IsTargeting)
            {
                isDragging = false;
                cubeRotator.HandleRelease();
            }
            cubeRotator.Update();
        }
        if (canvasGroup is not { Interactable: true })
        {
            RestPreviewWhenIdle();
            return;
        }
        if (InputSystem.GetKeyDownOrRepeat(Key.Up))
        {
            Step(-1);
        }
        else if (InputSystem.GetKeyDownOrRepeat(Key.Down))
        {
            Step(1);
        }
        else if (InputSystem.GetKeyDownOrRepeat(Key.PageUp))
        {
            Step(-PageRows());
        }
        else if (InputSystem.GetKeyDownOrRepeat(Key.PageDown))
        {
            Step(PageRows());
        }
        else if (InputSystem.GetKeyDown(Key.Home))
        {
            Step(-int.MaxValue / 2);
        }
        else if (InputSystem.GetKeyDown(Key.End))
        {
            Step(int.MaxValue / 2);
        }
        ScrollFromAnywhere();
        RestPreviewWhenIdle();
    }

    /// <summary>Displays the palette <paramref name="step"/> rows away, as a click on it would, and brings it into view.</summary>
    public void Step(int step)
    {
        if (ActiveSelector is not PaletteSelector selector || selector.Neighbour(step) is not PaletteItem next)
        {
            return;
        }
        if (next != selector.displayedPalette)
        {
            selector.Display(next);
        }
        selector.ScrollIntoView(next);
    }

    /// <summary>Rows a page key moves: those the list shows at once, at least one.</summary>
    private int PageRows()
    {
        RectTransform? view = ActiveSelector?.scrollRect?.Viewport;
        return view == null ? 1 : Math.Max(1, (int)(view.Rect.Height / PaletteSelector.ItemHeight));
    }

    // Over the list the scroll view has the wheel already; elsewhere on the layout it still scrolls the list.
    private void ScrollFromAnywhere()
    {
        Vector2 wheel = InputSystem.ScrollDelta;
        if (wheel.Y == 0f || ActiveSelector is not PaletteSelector selector || selector.scrollRect is not { IsActiveAndEnabled: true } scroll)
        {
            return;
        }
        RectTransform? view = scroll.Viewport ?? scroll.GetComponent<RectTransform>();
        if (view != null && view.ScreenBounds.Contains(InputSystem.MousePosition))
        {
            return;
        }
        selector.ScrollBy(wheel.Y);
    }

    // ---- The list ----

    private void PaletteChanged(CubePalette palette, bool isLocked) => Show(palette, isLocked, true);

    private void Show(CubePalette palette, bool isLocked, bool withSound)
    {
        Log.Info(isLocked ? $"[Palettes] Showing {palette.paletteKey} (locked)" : $"[Palettes] Showing {palette.paletteKey}");
        cubeView?.ChangeCubePalette(palette);
        WakePreview();
        foreach (PaletteSelector s in Selectors)
        {
            s.OverrideDisplayedElement(palette.paletteKey);
        }
        OnPaletteSelectionChanged?.Invoke(palette, isLocked);
        if (withSound)
        {
            AudioSystem.Play(paletteSelected);
        }
    }

    public void ConfirmSelectionCallback(string paletteKey)
    {
        Log.Info($"[Palettes] {paletteKey} set");
        foreach (PaletteSelector s in Selectors)
        {
            s.OverrideSelectedElement(paletteKey);
        }
    }

    /// <summary>Whether the list shows a palette key as locked (a key it does not list is not).</summary>
    public bool IsPaletteLocked(string paletteKey) =>
        (ActiveSelector ?? selectorPortrait ?? selectorLandscape)?.Find(paletteKey)?.IsLocked() ?? false;

    public void UpdatePalettesLockStatus(Dictionary<string, string> levelHashToPaletteHash)
    {
        PlayerData? progress = SettingsHolder.Instance?.CachedPlayerData;
        Dictionary<string, bool> unlocks = ComputeUnlocks(levelHashToPaletteHash, progress);
        foreach (PaletteSelector s in Selectors)
        {
            s.UpdatePaletteLocks(unlocks);
        }
        if (IsActiveAndEnabled && ActiveSelector?.displayedPalette is { palette: CubePalette shown } item)
        {
            // The locks may arrive after a palette was displayed: "SET" follows.
            OnPaletteSelectionChanged?.Invoke(shown, item.IsLocked());
        }
    }

    /// <summary>
    /// Palette key → unlocked: every palette a level rewards starts locked; each level record of the progress (in
    /// its order) that rewards one sets it to whether that record is completed, so a later record decides.
    /// </summary>
    public static Dictionary<string, bool> ComputeUnlocks(Dictionary<string, string> levelHashToPaletteHash, PlayerData? progress)
    {
        var result = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (string palette in levelHashToPaletteHash.Values)
        {
            result[palette] = false;
        }
        if (progress == null)
        {
            return result;
        }
        foreach ((string level, PlayerLevelData record) in progress.Levels)
        {
            if (levelHashToPaletteHash.TryGetValue(level, out string? palette))
            {
                result[palette] = record.completed;
            }
        }
        return result;
    }

    // ---- Turning the preview ----

    private void OnClickPress(InputContext ctx)
    {
        if (!_inputEnabled || cubeRotator == null)
        {
            isDragging = false;
            return;
        }
        if (ctx.Started)
        {
            Vector2 p = InputSystem.Current.PrimaryPosition;
            // A press on a palette, a button or a window is theirs; only the bare layout turns the shape.
            InterfaceRaycast.RaycastAll(p, InterfaceHits);
            if (InterfaceHits.Count > 0 || canvasGroup is { Interactable: false })
            {
                return;
            }
            isDragging = true;
            touchStartPos = p;
        }
        else if (ctx.Canceled && isDragging)
        {
            isDragging = false;
            if (cubeRotator.IsRotating)
            {
                cubeRotator.HandleRelease();
            }
        }
    }

    private void OnPosition(InputContext ctx)
    {
        if (!isDragging || cubeRotator == null)
        {
            return;
        }
        Vector2 p = ctx.ReadVector2();
        cubeRotator.HandleDrag(p - touchStartPos);
        touchStartPos = p;
        WakePreview();
    }

    // Software GL pays for every preview frame: a still preview keeps its last picture.
    private void WakePreview() => _previewIdle = 0f;

    private void RestPreviewWhenIdle()
    {
        if (cubeView == null || !_previewReady)
        {
            return;
        }
        bool busy = isDragging || cubeRotator is { IsRotating: true };
        _previewIdle = busy ? 0f : _previewIdle + Clock.UnscaledDeltaTime;
        bool live = _previewIdle < PreviewRestAfter;
        if (live != _previewLive)
        {
            _previewLive = live;
            cubeView.EnableRealtime(live);
        }
    }

    // ---- Showing and hiding ----

    public void AnimateFadeIn(bool instant)
    {
        SceneObject.SetActive(true);
        cubeView?.SetCubeState(true);
        if (canvasGroup != null)
        {
            canvasGroup.BlocksRaycasts = true;
        }
        if (cubeView != null && SettingsHolder.Instance is SettingsHolder holder && cubeView.cubePalette != null)
        {
            // The checker option may have changed while the layout was away (and its view not listening).
            cubeView.ChangeCubePalette(cubeView.cubePalette, holder.CachedPlayerSettings.CheckerBorders);
        }
        // The setting may have changed on the worlds' layout since.
        ShowColorSymbols();
        ShowSelectedAgain();
        WakePreview();
        LayoutFade.In(this, rectTransform ??= GetComponent<RectTransform>(), canvasGroup ??= GetComponent<CanvasGroup>(), instant, animationFadeDuration);
    }

    public void AnimateFadeOut(bool instant)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
        isDragging = false;
        LayoutFade.Out(this, rectTransform ??= GetComponent<RectTransform>(), canvasGroup ??= GetComponent<CanvasGroup>(), instant, animationFadeDuration, () =>
        {
            cubeView?.SetCubeState(false);
            if (cubeView != null)
            {
                _previewLive = false;
                cubeView.EnableRealtime(false);
            }
        });
    }

    // Coming back to the layout shows the player's own palette again, with the right state for "SET".
    private void ShowSelectedAgain()
    {
        PaletteSelector? selector = ActiveSelector ?? selectorPortrait;
        if (selector == null || selector.selPaletteKey.Length == 0 || selector.Find(selector.selPaletteKey) is not PaletteItem item)
        {
            return;
        }
        RefreshLocks(fetchWhenMissing: false);
        if (item.palette is CubePalette palette)
        {
            Show(palette, item.IsLocked(), false);
        }
        selector.ScrollIntoView(item);
    }

    public void SetContentOrientation(bool portrait)
    {
        if (contentPortrait == null || contentLandscape == null)
        {
            Log.Error(OrientationError);
            return;
        }
        isPortrait = portrait;
        contentPortrait.SetActive(portrait);
        contentLandscape.SetActive(!portrait);
    }
}
