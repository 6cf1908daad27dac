/*
 * Drives the level-selection screen: SetContentPage picks a page, AnimateFadeIn and AnimateFadeOut
 * show and hide it, and StartButtonCallback and GoToGame lead from the selection to the game. Two
 * scales multiply: FitContent puts the automatic fit on contentRoot, Zoom puts the player's zoom
 * on zoomRoot, and ClampContent bounds the position using both. LateUpdate refits when the
 * orientation or viewport size differs from the last fit, then clamps and steers the arrow keys.
 * Node selections arrive through events hooked only while the component is enabled, and they
 * decide whether the start button takes input. Awake leaves the screen invisible, so a fade-in has
 * to run before IsShown can be true.
 */
using System.Collections;
using System.Globalization;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Routines;
using TwistMatch.Engine.Tweening;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The level-selection screen: one page at a time (a world, the arcade grid or the debug page) inside a scroll
/// view. It fits the page to the viewport, zooms with the wheel or a pinch, keeps the start button usable only
/// for a playable selection, and turns the selection into the next game's settings.
/// </summary>
public sealed class LevelTree : Component
{
    /// <summary>
    /// Debug and Arcade have branches of their own throughout the class. The remaining kinds share
    /// one path: the selected node of the current page decides playability, and its LevelConfig
    /// supplies the settings.
    /// </summary>
    public enum PageTreeType
    {
        Debug = 0,
        Arcade = 1,
        Cube = 2,
        Sphere = 3,
        Irregular = 4,
        Random = 5,
    }

    /// <summary>One page of the tree and the kind of page it is.</summary>
    public sealed class PageTree
    {
        public TreePage? page;
        public PageTreeType type;
    }

    public const string NoPageError = "Tree level controller is not showing any page?";
    public const string NotLoadedWarning = "LevelTree not properly loaded before appearing!";
    public const string GameSceneName = "GameScene";

    /// <summary>
    /// The first entry is the page Awake starts on; the others are switched off there until
    /// SetContentPage asks for them.
    /// </summary>
    public List<PageTree> pages = [];
    public PageTreeType currentPageType = PageTreeType.Arcade;
    public TreePage? currentPage;
    public RectTransform? contentRoot;
    public RectTransform? zoomRoot;
    public ScrollRect? scrollRect;
    public ScrollRectUserDrag? userDrag;
    public Text? levelWorldTitle;

    /// <summary>The start button; the tree only sets whether it takes input.</summary>
    public Selectable? invokePopupButton;

    public PopupWindowController? startWindowController;
    public StartContent? startWindowContent;
    public DebugParamsController? debugParamsController;
    public ArcadeContent? arcadeContentController;
    public AudioSource? audioSource;
    public Sound? levelSelected;
    public Sound? levelUnSelected;
    public Sound? selectionPopupNoise;
    public CubePalette? cubePalette;
    public float animationFadeDuration = 0.25f;
    public float borderPaddingHorizontal = 300f;
    /// <summary>
    /// The scale FitContent last gave contentRoot. The page appears at baseZoom times userZoom, so
    /// a fit of 0.5 with a player zoom of 2 shows it at full size.
    /// </summary>
    public float baseZoom = 1f;
    /// <summary>
    /// The orientation of the last fit that was asked to remember it; LateUpdate refits when the
    /// screen no longer agrees.
    /// </summary>
    public bool isPortrait;

    /// <summary>The player's zoom on top of the fit, and its limits.</summary>
    public float userZoom = 1f;
    public float minUserZoom = 0.6f;
    public float maxUserZoom = 2.5f;

    /// <summary>The fit never shrinks a world below this, so its nodes stay legible; the rest scrolls.</summary>
    public float minBaseZoom = 0.35f;
    public float maxBaseZoom = 1.4f;

    /// <summary>Canvas units kept free above and below a fitted world.</summary>
    public float verticalPadding = 40f;

    private RectTransform? rect;
    private CanvasGroup? fadeGroup;
    private TweenBase? fadeTween;
    /// <summary>
    /// Viewport size at the last fit, compared in LateUpdate so that a refit runs once per size
    /// change and not in each frame.
    /// </summary>
    private Vector2 fittedViewport;
    /// <summary>
    /// What the keyboard had selected when KeepKeysOnTheTree last finished, or null when the tree
    /// was not taking keys. It tells where an arrow press started even if the selection has moved
    /// since.
    /// </summary>
    private SceneObject? keyboardBefore;

    /// <summary>Raised with the settings just stored, before the game screen loads.</summary>
    public event Action<GameSettings>? OnGoToGame;

    /// <summary>
    /// True during both fades as well, since it only asks for some alpha on an active object. Code
    /// that must ignore a screen on its way out also has to check the group's Interactable flag, as
    /// KeepKeysOnTheTree does.
    /// </summary>
    public bool IsShown => fadeGroup != null && fadeGroup.Alpha > 0f && SceneObject.ActiveInHierarchy;

    /// <summary>
    /// A scroll view without a viewport of its own is measured by its own rectangle; null when
    /// there is no scroll view, which makes fitting and zooming do nothing.
    /// </summary>
    private RectTransform? Viewport => scrollRect?.Viewport ?? scrollRect?.GetComponent<RectTransform>();

    /// <summary>
    /// Switches to the page of the given type and starts it at the plain fit, dropping the player's
    /// zoom. The type needs an entry with a page in the list, because currentPage is replaced only
    /// on a match; with several matches the last one becomes current.
    /// </summary>
    public void SetContentPage(PageTreeType type)
    {
        currentPageType = type;
        foreach (PageTree entry in pages)
        {
            if (entry.page == null)
            {
                continue;
            }
            entry.page.userDrag = userDrag;
            entry.page.SceneObject.SetActive(entry.type == type);
            if (entry.type == type)
            {
                currentPage = entry.page;
            }
        }
        bool scrolls = currentPage != null && !currentPage.fillViewport;
        // Whether scrolling is allowed depends on the page as well as on the drag component, so it
        // is worked out again after the page changes. Without a drag component only the page
        // decides.
        SetScrolling(userDrag == null || userDrag.ScrollingEnabled);
        userZoom = 1f;
        if (zoomRoot != null)
        {
            zoomRoot.LocalScale = Vector3.One;
        }
        FitContent(Screen.IsPortrait, true);
        // A page that fills the viewport is skipped by ClampContent, so an offset left by dragging
        // the previous page has to be cleared here.
        if (!scrolls && contentRoot != null)
        {
            contentRoot.AnchoredPosition = Vector2.Zero;
        }
        currentPage?.UpdateOrientation();
        // The debug page can start at any time, and a world needs a playable node. The arcade page
        // leaves the button as it is, because LevelSelectedArcade sets it.
        if (type == PageTreeType.Debug)
        {
            SetStartUsable(true);
        }
        else if (type != PageTreeType.Arcade)
        {
            SetStartUsable(currentPage?.selectedNode is { } n && n.IsPlayable());
        }
        if (levelWorldTitle != null)
        {
            levelWorldTitle.Content = currentPage?.worldName ?? "";
        }
    }

    public void AnimateFadeIn(bool instant)
    {
        if (rect == null || fadeGroup == null)
        {
            Log.Warning(NotLoadedWarning);
            FetchParts();
        }
        // Activation comes before the flags below: if it is what wakes the component, Awake hides
        // the group and turns its input off, and the lines that follow must have the last word.
        SceneObject.SetActive(true);
        // A fade-out still running would go on shrinking the screen and switch the object off at
        // its end.
        fadeTween?.Kill();
        if (fadeGroup != null)
        {
            fadeGroup.Interactable = true;
            fadeGroup.BlocksRaycasts = true;
        }
        if (instant)
        {
            SetShown(1f, 1f);
        }
        else
        {
            // OutBack rises above 1 before settling; the clamp cuts that off, so the screen
            // reaches full size early and holds it instead of overshooting.
            fadeTween = Tweens.Progress(animationFadeDuration, t =>
                SetShown(Math.Clamp(Easing.Evaluate(Ease.OutBack, t), 0f, 1f), Math.Clamp(Easing.Evaluate(Ease.OutQuad, t), 0f, 1f)))
                .SetTarget(this)
                .SetLink(SceneObject);
        }
        StartRoutine(Appear());
    }

    public void AnimateFadeOut(bool instant)
    {
        FetchParts();
        fadeTween?.Kill();
        if (fadeGroup != null)
        {
            // Input goes off at the start of the fade, not at its end, so a screen that is still
            // visible can no longer be pressed.
            fadeGroup.Interactable = false;
            fadeGroup.BlocksRaycasts = false;
        }
        // The start button serves the menu's other layouts too.
        SetStartUsable(true);
        if (instant)
        {
            SetShown(0f, 0f);
            SceneObject.SetActive(false);
            return;
        }
        // InBack first dips below 0, which would make the scale exceed 1; clamped, the screen
        // stays at full size for a moment and then shrinks. The object is switched off only on
        // completion, so the tween can play out.
        fadeTween = Tweens.Progress(animationFadeDuration, t =>
                SetShown(Math.Clamp(1f - Easing.Evaluate(Ease.InBack, t), 0f, 1f), Math.Clamp(1f - Easing.Evaluate(Ease.InQuad, t), 0f, 1f)))
            .OnComplete(() => SceneObject.SetActive(false))
            .SetTarget(this)
            .SetLink(SceneObject);
    }

    public void UpdateUIOrientation(bool portrait)
    {
        FitContent(portrait, true);
        currentPage?.UpdateOrientation();
        if (currentPageType == PageTreeType.Arcade)
        {
            arcadeContentController?.UpdateUIOrientation(portrait);
        }
    }

    public void AutoSelectNode(string levelHash) => currentPage?.AutoSelectNode(levelHash);

    /// <summary>
    /// Opens the start window filled in for the current selection, or returns without opening it
    /// when nothing is selected. The debug page has no window and goes straight to the game. The
    /// window only displays these settings: GoToGame builds its own from the selection at that
    /// moment.
    /// </summary>
    public void StartButtonCallback()
    {
        if (currentPageType == PageTreeType.Debug)
        {
            GoToGame();
            return;
        }
        string shape;
        string size;
        string title;
        GameSettings settings;
        string reward = "";
        Dictionary<int, int> objectives;
        if (currentPageType == PageTreeType.Arcade)
        {
            if (arcadeContentController == null || arcadeContentController.selectedLevel == 0)
            {
                return;
            }
            settings = arcadeContentController.GetArcadeSettings();
            title = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", settings.LevelNumber);
            // Arcade levels hand the window an empty objective list and no reward; only a
            // LevelConfig supplies those.
            objectives = [];
        }
        else
        {
            LevelConfig? config = currentPage?.GetSelectedConfig();
            if (config == null)
            {
                return;
            }
            settings = new GameSettings(config);
            title = "LEVEL " + config.GetLevelNameCode();
            reward = config.rewardPaletteKey;
            objectives = config.GetObjectives();
        }
        (shape, size) = ShapeTexts(settings.Shape, settings.ShapeSize);
        startWindowController?.Open();
        if (startWindowContent != null)
        {
            startWindowContent.UpdatePalette(cubePalette);
            startWindowContent.SetTextContent(shape, size, title, settings.MatchNumber, settings.TimeToResolveSec, settings.TotalMoveAllowed, reward);
            startWindowContent.SetObjectives(objectives, settings.ObjectiveAny);
            startWindowContent.SetPowerups((int)settings.AvailablePowerups);
        }
    }

    /// <summary>The start window's shape and size texts.</summary>
    public static (string Shape, string Size) ShapeTexts(GameSettings.CubeShape shape, Vector3 size)
    {
        // The invariant culture keeps the texts the same on all systems. Cube and sphere read only
        // X: a cube of X 3 gives "Face: 3x3" and a sphere of X 4 "Radius: 4", while an irregular
        // shape of 2, 3, 4 gives "Size: 2x3x4".
        CultureInfo inv = CultureInfo.InvariantCulture;
        return shape switch
        {
            GameSettings.CubeShape.Cube => ("CUBE", string.Format(inv, "Face: {0}x{1}", size.X, size.X)),
            GameSettings.CubeShape.Sphere => ("SPHERE", string.Format(inv, "Radius: {0}", size.X)),
            _ => ("IRREGULAR", string.Format(inv, "Size: {0}x{1}x{2}", size.X, size.Y, size.Z)),
        };
    }

    /// <summary>Enter on the selection: the start button's press when there is one, else the start itself.</summary>
    public void RequestStart()
    {
        // Without a button there is no Interactable flag to stop an unplayable start, so CanStart
        // is asked instead.
        if (invokePopupButton == null)
        {
            if (CanStart())
            {
                StartButtonCallback();
            }
            return;
        }
        // Submitting through the button runs whatever it is wired to, and its interactable state,
        // set by SetStartUsable, is the gate here.
        if (invokePopupButton.IsInteractable() && invokePopupButton is ISubmitHandler submit)
        {
            submit.OnSubmit(new BaseEventData());
        }
    }

    /// <summary>Whether the selection can be played now.</summary>
    public bool CanStart() => currentPageType switch
    {
        PageTreeType.Debug => true,
        PageTreeType.Arcade => arcadeContentController is { selectedLevel: > 0 },
        _ => currentPage?.selectedNode is { } n && n.IsPlayable(),
    };

    public void GoToGame()
    {
        // The settings are stored in the holder before the event is raised and the scene loads, so
        // listeners and the next scene find them in place. With no holder the scene still loads,
        // after a warning.
        GameSettings settings = GetLevelSettings();
        SettingsHolder? holder = SettingsHolder.Instance;
        if (holder != null)
        {
            holder.GameSettings = settings;
            holder.CachedPlayerSettings = SaveManager.LoadSettings();
        }
        else
        {
            Log.Warning("No settings holder: the game screen will not know which level to play");
        }
        OnGoToGame?.Invoke(settings);
        SceneManager.LoadScene(GameSceneName);
    }

    /// <summary>
    /// Falls back to default settings when the arcade controller or a selected config is missing,
    /// and to defaults in debug mode when the debug controller is, so callers need no null check.
    /// </summary>
    public GameSettings GetLevelSettings()
    {
        switch (currentPageType)
        {
            case PageTreeType.Arcade:
                return arcadeContentController?.GetArcadeSettings() ?? new GameSettings();
            case PageTreeType.Debug:
                return debugParamsController?.GetDebugSettings() ?? new GameSettings { Mode = GameSettings.GameMode.Debug };
            default:
                LevelConfig? config = currentPage?.GetSelectedConfig();
                return config != null ? new GameSettings(config) : new GameSettings();
        }
    }

    public void LevelSelectedArcade(bool selected)
    {
        SetStartUsable(selected);
        AudioSystem.Play(selected ? levelSelected : levelUnSelected);
    }

    public void SetPalette(CubePalette palette) => cubePalette = palette;

    /// <summary>Scales the page into the viewport for an orientation.</summary>
    public void FitContent(bool portrait, bool updateCachePortrait)
    {
        if (updateCachePortrait)
        {
            isPortrait = portrait;
        }
        RectTransform? viewport = Viewport;
        if (currentPage == null || contentRoot == null || zoomRoot == null || viewport == null)
        {
            return;
        }
        Vector2 v = viewport.Rect.Size;
        // Recorded before the early returns below, so that a filling or empty page does not look
        // unfitted to LateUpdate in each frame.
        fittedViewport = v;
        // Such a page is resized to the viewport instead of scaled, so its scale stays 1 and its
        // position needs no clamping.
        if (currentPage.fillViewport)
        {
            contentRoot.LocalScale = Vector3.One;
            contentRoot.SizeDelta = v;
            zoomRoot.SizeDelta = v;
            baseZoom = 1f;
            return;
        }
        if (currentPage.LayoutPortrait != portrait)
        {
            currentPage.ApplyLayout(portrait);
        }
        // Read after ApplyLayout, since the size must belong to the layout of this orientation.
        Vector2 s = currentPage.RectTransform.SizeDelta;
        contentRoot.SizeDelta = s;
        zoomRoot.SizeDelta = s;
        // FitZoom divides by both sides of the page, so an empty page keeps the scale it had.
        if (s.X <= 0f || s.Y <= 0f)
        {
            return;
        }
        baseZoom = FitZoom(v, s, portrait);
        contentRoot.LocalScale = new Vector3(baseZoom, baseZoom, 1f);
        ClampContent();
    }

    /// <summary>
    /// The page's scale in a viewport: as wide as the viewport (or the page's widest span) allows, less a border in
    /// landscape, and no taller than the viewport; kept between the legible floor and a ceiling.
    /// </summary>
    public float FitZoom(Vector2 viewport, Vector2 page, bool portrait)
    {
        // With the default paddings, a landscape viewport of 1600 by 900, a page of 2000 by 1000
        // and a maxWidth of 2000: the border is min(300, 160) = 160 a side, leaving 1280. The
        // width allows 1280 / 2000 = 0.64 and the height (900 - 80) / 1000 = 0.82, so the zoom is
        // 0.64. In portrait there is no border and the width allows 0.8.
        float d = MathF.Min(viewport.X, currentPage?.maxWidth ?? 2000f);
        if (!portrait)
        {
            // The border shrinks with small windows, which would have none left otherwise.
            d -= 2f * MathF.Min(borderPaddingHorizontal, viewport.X * 0.1f);
        }
        float zoom = MathF.Min(d / page.X, (viewport.Y - 2f * verticalPadding) / page.Y);
        return Math.Clamp(zoom, minBaseZoom, maxBaseZoom);
    }

    /// <summary>Zooms by a step (positive in) around a point on the screen, keeping that point where it is.</summary>
    public void Zoom(float amount, Vector2 screenCentre)
    {
        if (currentPage == null || currentPage.fillViewport || zoomRoot == null || contentRoot == null || Viewport is not { } viewport)
        {
            return;
        }
        float old = userZoom;
        // Steps multiply, so a step feels alike at any zoom: 0.1 turns 1 into 1.1 and 2 into 2.2.
        // At a limit nothing changes and the method returns, which keeps the page from drifting.
        userZoom = Math.Clamp(userZoom * (1f + amount), minUserZoom, maxUserZoom);
        if (userZoom == old)
        {
            return;
        }
        // A zero centre means "at the mouse pointer".
        if (screenCentre == Vector2.Zero)
        {
            screenCentre = Engine.Input.InputSystem.MousePosition;
        }
        currentPage.KillTween();
        viewport.ScreenToLocalPoint(screenCentre, out Vector2 c);
        // The content's centre has to be measured before the new scale is set, because the shift
        // below is worked out from the old picture.
        viewport.ScreenToLocalPoint(contentRoot.ScreenBounds.Center, out Vector2 p);
        zoomRoot.LocalScale = new Vector3(userZoom, userZoom, 1f);
        // Scaling about the centre p moves the point under c away from it by the ratio of new to
        // old zoom; this shift brings it back. With c 100 to the right of p and a zoom from 1 to
        // 1.5, the point would land at 150, and 100 * (1 - 1.5) = -50 returns it to 100.
        // ClampContent may still override this near the edges.
        contentRoot.AnchoredPosition += (c - p) * (1f - userZoom / old);
        ClampContent();
    }

    protected override void Awake()
    {
        FetchParts();
        if (fadeGroup != null)
        {
            fadeGroup.Alpha = 0f;
            fadeGroup.Interactable = false;
            fadeGroup.BlocksRaycasts = false;
        }
        if (rect != null)
        {
            rect.LocalScale = Vector3.Zero;
        }
        audioSource ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        // The selection noise repeats until the node is unselected or the tree is disabled or
        // destroyed.
        audioSource.Loop = true;
        audioSource.PlayOnAwake = false;
        currentPage = pages.Count > 0 ? pages[0].page : null;
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].page?.SceneObject.SetActive(i == 0);
            if (pages[i].page != null)
            {
                pages[i].page!.userDrag = userDrag;
            }
        }
        if (pages.Count > 0)
        {
            currentPageType = pages[0].type;
        }
    }

    protected override void OnEnable()
    {
        // These events belong to the types, not to one page, so they must be released in
        // OnDisable; otherwise a hidden tree would go on reacting and be kept alive by them.
        TreePage.OnNodeSelected += NodeSelected;
        TreePage.OnNodeUnSelected += NodeUnSelected;
        TreeNode.OnNodeSubmitted += NodeSubmitted;
        if (currentPage == null)
        {
            Log.Error(NoPageError);
            return;
        }
        SetStartUsable(currentPage.selectedNode != null);
        if (userDrag != null)
        {
            userDrag.OnUserZoom += PinchZoom;
            userDrag.OnScrollingEnabledChanged += SetScrolling;
        }
    }

    protected override void OnDisable()
    {
        TreePage.OnNodeSelected -= NodeSelected;
        TreePage.OnNodeUnSelected -= NodeUnSelected;
        TreeNode.OnNodeSubmitted -= NodeSubmitted;
        if (userDrag != null)
        {
            // Removing a handler that was not added does nothing, so this also holds when OnEnable
            // returned early for lack of a page.
            userDrag.OnUserZoom -= PinchZoom;
            userDrag.OnScrollingEnabledChanged -= SetScrolling;
        }
        SetStartUsable(true);
        audioSource?.Stop();
    }

    protected override void OnDestroy() => audioSource?.Stop();

    protected override void LateUpdate()
    {
        RectTransform? viewport = Viewport;
        if (viewport == null || currentPage == null)
        {
            return;
        }
        // A resized window or a turned screen: fit again and keep the selection in view.
        if (Screen.IsPortrait != isPortrait || viewport.Rect.Size != fittedViewport)
        {
            UpdateUIOrientation(Screen.IsPortrait);
        }
        // Runs in each frame because dragging moves the content without passing through this
        // class.
        ClampContent();
        KeepKeysOnTheTree();
    }

    /// <summary>
    /// The element the arrow keys start from on this page: the selected level (or cell), else the first level, or
    /// on the arcade page the cell of the reached level.
    /// </summary>
    public SceneObject? KeyboardStart()
    {
        if (currentPageType == PageTreeType.Arcade && arcadeContentController is ArcadeContent arcade)
        {
            ArcadeLevel? cell = arcade.CellFor(arcade.selectedLevel) ?? arcade.CellFor(arcade.reachedLevel) ?? arcade.slotItemMap.GetValueOrDefault(1);
            return cell?.SceneObject;
        }
        return (currentPage?.selectedNode ?? currentPage?.firstNode)?.SceneObject;
    }

    // An arrow key pressed while the keyboard is on the start button (where the menu puts it) or on nothing goes
    // to the tree rather than to whatever lies nearest in that direction.
    private void KeepKeysOnTheTree()
    {
        // While the tree is hidden, fading out or covered by the start window, the keys belong
        // elsewhere. Forgetting the last selection makes the first arrow press afterwards count as
        // coming from outside.
        if (EventSystem.Current is not EventSystem events || fadeGroup is not { Interactable: true } || !IsShown
            || startWindowController is { } window && window.SceneObject.ActiveInHierarchy)
        {
            keyboardBefore = null;
            return;
        }
        bool arrow = Engine.Input.InputSystem.GetKeyDownOrRepeat(Engine.Input.Key.Left) || Engine.Input.InputSystem.GetKeyDownOrRepeat(Engine.Input.Key.Right)
            || Engine.Input.InputSystem.GetKeyDownOrRepeat(Engine.Input.Key.Up) || Engine.Input.InputSystem.GetKeyDownOrRepeat(Engine.Input.Key.Down);
        // Judged by the remembered selection, not the present one, which this same key press may
        // already have moved. From the start button, an arrow therefore leads to KeyboardStart
        // even if a neighbouring element was just selected; between two nodes it is left alone.
        bool fromOutside = keyboardBefore == null || keyboardBefore == invokePopupButton?.SceneObject;
        if (arrow && fromOutside && KeyboardStart() is SceneObject start && events.CurrentSelected != start)
        {
            events.SetSelectedGameObject(start);
        }
        keyboardBefore = events.CurrentSelected;
    }

    // The wheel comes through the viewport (only while the pointer is over the tree); a pinch has a centre.
    private void PinchZoom(float amount, Vector2 centre)
    {
        // Zoom would read a zero centre as the mouse position, so it is dropped here.
        if (centre != Vector2.Zero)
        {
            Zoom(amount, centre);
        }
    }

    // A pinch holds the world still under the fingers; a page that fills the viewport never scrolls.
    private void SetScrolling(bool enabled)
    {
        bool scrolls = enabled && currentPage is { fillViewport: false };
        if (scrollRect != null)
        {
            scrollRect.Horizontal = scrolls;
            scrollRect.Vertical = scrolls;
        }
    }

    private IEnumerator Appear()
    {
        // currentPage is read only after this wait, so a page set right after AnimateFadeIn in the
        // same frame is the one told that it appears.
        yield return Wait.NextFrame;
        currentPage?.OnAppearCallback();
        if (EventSystem.Current is { } events && currentPage != null)
        {
            // The first arrow key lands on the tree.
            events.FirstSelected = KeyboardStart();
        }
    }

    private void NodeSelected(TreeNode node)
    {
        // A node that cannot be played can still be selected, with its sounds; only the start
        // button stays off.
        SetStartUsable(node.IsPlayable());
        AudioSystem.Play(levelSelected);
        AudioSystem.ExternalAudioSourcePlay(audioSource, selectionPopupNoise);
    }

    private void NodeUnSelected()
    {
        SetStartUsable(false);
        AudioSystem.Play(levelUnSelected);
        audioSource?.Stop();
    }

    private void NodeSubmitted(TreeNode node)
    {
        if (currentPage == null || !IsShown)
        {
            return;
        }
        // Enter on a node that is not selected only selects it, as a click would; a second Enter,
        // now on the selection, asks for the start.
        if (node != currentPage.selectedNode)
        {
            currentPage.NodeClickedListener(node, false);
            return;
        }
        RequestStart();
    }

    private void SetStartUsable(bool usable)
    {
        if (invokePopupButton != null)
        {
            invokePopupButton.Interactable = usable;
        }
    }

    private void SetShown(float scale, float alpha)
    {
        if (rect != null)
        {
            rect.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (fadeGroup != null)
        {
            fadeGroup.Alpha = alpha;
        }
    }

    private void FetchParts()
    {
        rect ??= GetComponent<RectTransform>();
        fadeGroup ??= GetComponent<CanvasGroup>();
    }

    /// <summary>Keeps some of the world in view however far it is dragged or zoomed.</summary>
    private void ClampContent()
    {
        if (contentRoot == null || currentPage == null || currentPage.fillViewport)
        {
            return;
        }
        // Both scales count, since the limits are in the units of the content's position. For a
        // page of 2000 by 1000 at fit 0.5 and player zoom 2, k is 1 and the content may move 1000
        // sideways and 500 up or down. A level info box 400 wide adds 200 to each side, leaving
        // room to bring it into view beside an outer node.
        float k = contentRoot.LocalScale.X * (zoomRoot?.LocalScale.X ?? 1f);
        Vector2 half = currentPage.RectTransform.SizeDelta * 0.5f * k;
        float box = currentPage.levelInfo != null ? currentPage.levelInfo.GetWidth() * 0.5f * k : 0f;
        Vector2 p = contentRoot.AnchoredPosition;
        var clamped = new Vector2(Math.Clamp(p.X, -half.X - box, half.X + box), Math.Clamp(p.Y, -half.Y, half.Y));
        // Written only when a limit was passed, so a position within bounds is left untouched.
        if (clamped != p)
        {
            contentRoot.AnchoredPosition = clamped;
        }
    }
}
