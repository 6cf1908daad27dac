/*
 * Drives the menu as a state machine over layoutMode: clicks, card choices and keys lead to one of
 * the SwitchLayout methods, which fades the old layout out, brings the new one in, recaptions the
 * shared buttons and ends in EndSwitch. Those methods read the old mode to choose what to hide, so
 * the mode is stored only at their end. Placement runs separately: ApplyLayout puts rectangles and
 * windows in place for one orientation and is called again from Update when the screen differs
 * from the recorded size. The settings holder carries the last world page and the palette key into
 * Start, and palette changes go out through a static event.
 */
using System.Collections;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Routines;
using TwistMatch.Engine.Tweening;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The menu screen: three layouts (the worlds, a world's level tree, the palettes) share one title area, three
/// buttons (left, right, colour) and the popup windows (settings, credits, start, secret, and the desktop's
/// quit question). It lays everything out for portrait or landscape, again whenever the window changes size,
/// and reopens the last world's tree after a game. Esc goes back one step: a window closes, a layout returns to
/// the worlds, and on the worlds it asks whether to quit.
/// </summary>
public sealed class MainUIController : Component
{
    /// <summary>
    /// The mode also decides what the shared buttons do: the right one opens the settings, starts a
    /// level or sets a palette, and the left one opens the credits on the worlds and goes back
    /// elsewhere.
    /// </summary>
    public enum LayoutMode
    {
        Carousel = 0,
        LevelTree = 1,
        PaletteViewer = 2,
    }

    /// <summary>What a button's animations need, found once per button.</summary>
    public sealed class CachedButton
    {
        /// <summary>
        /// Null makes a caption change immediate, because there is nothing to move.
        /// </summary>
        public RectTransform? rect;
        public Text? text;
        /// <summary>
        /// May stay null after the first lookup; Cached searches again on each call until it finds
        /// one.
        /// </summary>
        public CanvasGroup? canvasGroup;
    }

    public const string textButtonSet = "SET";
    public const string textButtonPlay = "PLAY";
    public const string textButtonCredit = "CREDITS";
    public const string textButtonBack = "BACK";
    public const string textButtonSettings = "SETTINGS";
    public const string LevelSelectionTitle = "Level Selection";
    public const string PalettesTitle = "Palettes";

    /// <summary>The buttons' resting height, and the height they jump to while their caption changes.</summary>
    public const float ButtonRestY = 80f;
    public const float ButtonJumpY = 100f;

    public CarouselController? carousel;
    public LevelTree? levelSelection;
    public PaletteViewer? paletteViewer;
    public PopupContentController? settingsWindow;
    public PopupContentController? creditWindow;
    public PopupContentController? startWindow;
    public PopupContentController? secretWindow;
    public PopupWindowController? settingsWindowController;
    public PopupWindowController? creditWindowController;
    public PopupWindowController? startWindowController;
    public PopupWindowController? secretWindowController;

    /// <summary>The yes/no question Esc asks on the first layout, and its (small) place.</summary>
    public PopupContentController? quitWindow;
    /// <summary>
    /// When null, the quit question takes the same anchor as the other small windows.
    /// </summary>
    public RectTransform? quitAnchor;
    public PopupWindowController? quitWindowController;

    /// <summary>The settings window's portrait page scroller: it stays still while the window animates.</summary>
    public ScrollNav? portraitScrollNav;

    public SecretContent? secretContent;
    public RectTransform? creditHeader;
    public CustomUIButton? btLeft;
    public CustomUIButton? btRight;
    public CustomUIButton? btColor;
    public TextAnimator? titleMain;
    public TextAnimator? titleLevel;
    public TextAnimator? titleLevelSub;
    public CustomTouch? secretImage;
    public RectTransform? windowAnchorPortrait;
    public RectTransform? windowAnchorLandscape;
    public RectTransform? windowSmallAnchorLandscape;
    public RectTransform? btColorAnchorPortrait;
    public RectTransform? btColorAnchorLandscape;
    public Sound? bigScreenFade;
    public LayoutMode layoutMode = LayoutMode.Carousel;
    /// <summary>
    /// The palette last picked in the viewer or applied to the menu, so it can differ from the
    /// saved one while the viewer is open. It is null when the applied key is not in the database.
    /// </summary>
    public CubePalette? selectedPalette;
    public int lastScreenWidth;
    public int lastScreenHeight;
    public ScreenOrientation lastOrientation;
    public readonly Dictionary<CustomUIButton, CachedButton> cachedButtons = [];

    /// <summary>The screen's own per-orientation placements, applied with the rest of the layout.</summary>
    public readonly List<(RectTransform Rect, RectLayout Portrait, RectLayout Landscape)> orientedRects = [];

    /// <summary>Raised by the right button in the level layout: the tree opens its start window.</summary>
    public event Action? OnRequestStartGame;

    /// <summary>The menu's palette or its checker-border option changed.</summary>
    public static event Action<CubePalette, bool>? OnPaletteChanged;

    /// <summary>
    /// Null until the first layout, so that one is logged whichever way it faces; it gates only the
    /// log line, not the layout work.
    /// </summary>
    private bool? appliedPortrait;
    /// <summary>
    /// Whether the consent form was waiting on the previous frame.
    /// </summary>
    private bool consentWasUp;

    /// <summary>
    /// Tests for the two landscape values only, so any other orientation value gets the portrait
    /// layout.
    /// </summary>
    public static bool IsPortraitOrientation(ScreenOrientation o) =>
        o is not (ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight);

    protected override void Start()
    {
        // The cards first, so that the layout and the keyboard's first element find them.
        carousel?.Build();
        // Must come before the layout, which reads lastOrientation; it also keeps the first Update
        // from seeing a changed screen.
        RecordScreen();
        ApplyLayout(IsPortraitOrientation(lastOrientation));
        if (settingsWindowController != null && portraitScrollNav != null)
        {
            // The handlers capture this local, so they go on steering this scroller even if the
            // field is assigned another one later.
            ScrollNav nav = portraitScrollNav;
            settingsWindowController.OnOpen += () => nav.SetScrollLogic(false);
            settingsWindowController.OnClose += () => nav.SetScrollLogic(false);
            settingsWindowController.OnOpened += () => nav.SetScrollLogic(true);
            settingsWindowController.OnClosed += () => nav.SetScrollLogic(true);
        }
        titleMain?.ForceVisi(true);
        SettingsHolder? holder = SettingsHolder.Instance;
        if (holder != null && holder.showLevelAfterGame)
        {
            // The stored page is looked up among the built cards, or used as it stands when there
            // is no carousel. Animations are skipped so the tree is simply there when the menu
            // appears.
            SwitchLayoutLevel(carousel != null ? carousel.GetCardDataFromCache(holder.lastLevelPageType).page : holder.lastLevelPageType, true);
            // Comes after the switch, which has activated the tree and set its page.
            levelSelection?.AutoSelectNode(holder.lastLevelNodeHash);
            // Cleared after one use; PLAY in the level layout sets it again.
            holder.showLevelAfterGame = false;
        }
        if (holder != null)
        {
            // Done after the tree may have been opened, so the tree receives the palette as well
            // as the event's listeners.
            ChangePalette(holder.CachedPlayerSettings.PaletteKey);
        }
        ApplyLayout(IsPortraitOrientation(Screen.Orientation));
        if (settingsWindowController != null)
        {
            // On this object: the window's own is inactive.
            StartRoutine(PreloadRoutine(settingsWindowController.SceneObject));
        }
        SelectDefault();
    }

    /// <summary>
    /// Each subscription here has its counterpart in OnDisable; a handler missing there would run
    /// twice per event after the menu is disabled and enabled again.
    /// </summary>
    protected override void OnEnable()
    {
        ApplyLayout(IsPortraitOrientation(Screen.Orientation));
        if (carousel != null)
        {
            carousel.OnCardSelected += CardSelected;
        }
        if (paletteViewer != null)
        {
            paletteViewer.OnPaletteSelectionChanged += OnPaletteSelectionChanged;
        }
        if (secretImage != null)
        {
            secretImage.onTouchReach += ShowSecretPopUpCallback;
        }
    }

    protected override void OnDisable()
    {
        if (carousel != null)
        {
            carousel.OnCardSelected -= CardSelected;
        }
        if (paletteViewer != null)
        {
            paletteViewer.OnPaletteSelectionChanged -= OnPaletteSelectionChanged;
        }
        if (secretImage != null)
        {
            secretImage.onTouchReach -= ShowSecretPopUpCallback;
        }
    }

    protected override void Update()
    {
        // Size and orientation are both compared, because a resize that stays landscape still
        // moves the anchors' corners.
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight || Screen.Orientation != lastOrientation)
        {
            RecordScreen();
            ApplyLayout(IsPortraitOrientation(lastOrientation));
        }
        bool consentUp = GameFlow.AdsConsentController.IsFormWaiting;
        // For example, if the form closes between frames 1 and 2, frame 2 has consentUp false but
        // consentWasUp true: it clears the flag and returns, and keys work again from frame 3.
        if (consentUp || consentWasUp)
        {
            // The consent question over the menu has the keys (Esc declines it), also on the frame it closed:
            // the Esc that answered it must not close a window under it too.
            consentWasUp = consentUp;
            return;
        }
        // Esc is handled even while text is being edited; only the Ctrl+D shortcut is held back
        // then.
        if (InputSystem.GetKeyDown(Key.Escape))
        {
            Back();
        }
        else if (!EventSystem.IsEditingText && InputSystem.GetKeyDown(Key.D)
            && (InputSystem.GetKey(Key.LeftControl) || InputSystem.GetKey(Key.RightControl)))
        {
            OpenDebugPage();
        }
    }

    /// <summary>
    /// Has to go with every layout made from Update, or the comparison there would stay true and
    /// lay the screen out again each frame.
    /// </summary>
    private void RecordScreen()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
        lastOrientation = Screen.Orientation;
    }

    /// <summary>
    /// Keeps the window active until the next frame, so the work its components do on first
    /// becoming active happens during the menu's start instead of at the first opening.
    /// </summary>
    private static IEnumerator PreloadRoutine(SceneObject window)
    {
        bool wasActive = window.ActiveSelf;
        window.SetActive(true);
        yield return Wait.NextFrame;
        // Hides the window only if this routine was what showed it and its controller is missing
        // or still Unvisible. If the player opened it during the waiting frame, the state has
        // moved on and the window stays up.
        if (!wasActive && window.GetComponent<PopupWindowController>() is not { State: not PopupWindowController.AnimationState.Unvisible })
        {
            window.SetActive(false);
        }
    }

    // ---- Layout for the screen ----

    public void ApplyLayout(bool isPortrait)
    {
        // The anchors' corners must be those of the present window.
        Canvas.ForceUpdateCanvases();
        foreach ((RectTransform rect, RectLayout portrait, RectLayout landscape) in orientedRects)
        {
            rect.Layout = isPortrait ? portrait : landscape;
        }
        RectTransform? colorAnchor = isPortrait ? btColorAnchorPortrait : btColorAnchorLandscape;
        if (btColor?.GetComponent<RectTransform>() is RectTransform colorRect && colorAnchor != null)
        {
            colorRect.CopyLayoutFrom(colorAnchor);
        }
        carousel?.SetAnchorRectTransform(isPortrait);
        // The placements changed above have to be settled before the windows are put on their
        // anchors.
        Canvas.ForceUpdateCanvases();
        RectTransform? big = isPortrait ? windowAnchorPortrait : windowAnchorLandscape;
        // In portrait the small windows share the big window's anchor; only landscape has a
        // separate one. A null anchor leaves the window where it is.
        RectTransform? small = isPortrait ? windowAnchorPortrait : windowSmallAnchorLandscape;
        Place(settingsWindow, big);
        Place(creditWindow, small);
        Place(startWindow, small);
        Place(secretWindow, small);
        Place(quitWindow, quitAnchor ?? small);
        if (creditHeader != null)
        {
            creditHeader.SizeDelta = creditHeader.SizeDelta with { Y = isPortrait ? 300f : 180f };
        }
        // With only one of the two contents assigned there is nothing to swap to, so the
        // orientation change is skipped.
        if (settingsWindow is { contentPortrait: not null, contentLandscape: not null })
        {
            settingsWindow.SetContentOrientation(isPortrait);
        }
        paletteViewer?.SetContentOrientation(isPortrait);
        levelSelection?.UpdateUIOrientation(isPortrait);
        if (appliedPortrait != isPortrait)
        {
            appliedPortrait = isPortrait;
            Log.Info(isPortrait ? "[Menu] Layout: portrait" : "[Menu] Layout: landscape");
        }
    }

    private static void Place(PopupContentController? content, RectTransform? anchor)
    {
        if (content != null && anchor != null)
        {
            content.SetAnchorRectTransform(anchor);
        }
    }

    // ---- Layouts ----

    public void CardSelected(CarouselCard.CardData card) => SwitchLayoutLevel(card, false);

    /// <summary>
    /// Only the card's page matters here; the rest of its data is ignored.
    /// </summary>
    public void SwitchLayoutLevel(CarouselCard.CardData card, bool skipBtAnim) => SwitchLayoutLevel(card.page, skipBtAnim);

    /// <summary>
    /// Opens a world's tree from the worlds or from the palettes. Coming from the palettes, the
    /// colour button is already hidden and the level title already shown, so only the default case
    /// changes those two.
    /// </summary>
    public void SwitchLayoutLevel(LevelTree.PageTreeType page, bool skipBtAnim)
    {
        switch (layoutMode)
        {
            case LayoutMode.PaletteViewer:
                paletteViewer?.AnimateFadeOut(skipBtAnim);
                break;
            case LayoutMode.LevelTree:
                // The tree is already up: another page is not opened over it.
                return;
            default:
                if (btColor != null)
                {
                    ChangeButtonAlpha(btColor, false, skipBtAnim);
                }
                carousel?.AnimateFadeOut(skipBtAnim);
                titleLevel?.AnimTextToShow(skipBtAnim);
                break;
        }
        if (SettingsHolder.Instance is SettingsHolder holder)
        {
            // Remembered so that Start can reopen this page when the menu comes back after a game.
            holder.lastLevelPageType = page;
        }
        titleLevel?.SetTextNoAnim(LevelSelectionTitle);
        titleLevelSub?.SetTextNoAnim(PageHint(page));
        if (levelSelection != null)
        {
            // Activated before the page is set and the fade starts, because an earlier fade-out
            // may have left the tree inactive.
            levelSelection.SceneObject.SetActive(true);
            levelSelection.SetContentPage(page);
            levelSelection.AnimateFadeIn(skipBtAnim);
        }
        SetButtons(textButtonBack, textButtonPlay, skipBtAnim);
        titleMain?.AnimTextToHide(skipBtAnim);
        titleLevelSub?.AnimTextToShow(skipBtAnim);
        EndSwitch(LayoutMode.LevelTree);
        Log.Info($"[Menu] World page {page}");
    }

    /// <summary>
    /// Returns to the worlds from either other layout, and does nothing when they are already up,
    /// so repeated calls start no second fade or sound.
    /// </summary>
    public void SwitchLayoutCarousel()
    {
        if (layoutMode == LayoutMode.Carousel)
        {
            return;
        }
        if (layoutMode == LayoutMode.PaletteViewer)
        {
            paletteViewer?.AnimateFadeOut(false);
            // Null leaves selectedPalette alone, and false makes the right button usable again: a
            // locked palette had disabled it, and on the worlds that button opens the settings.
            OnPaletteSelectionChanged(null, false);
            // A palette only looked at is not the menu's: the set one is (a checker change re-colours with it).
            if (SettingsHolder.Instance is SettingsHolder holder && PaletteDatabase.Get(holder.CachedPlayerSettings.PaletteKey) is CubePalette kept)
            {
                selectedPalette = kept;
            }
        }
        else
        {
            levelSelection?.AnimateFadeOut(false);
        }
        if (carousel != null)
        {
            carousel.SceneObject.SetActive(true);
            carousel.AnimateFadeIn(false);
        }
        if (btColor != null)
        {
            ChangeButtonAlpha(btColor, true, false);
        }
        SetButtons(textButtonCredit, textButtonSettings, false);
        titleMain?.AnimTextToShow(false);
        titleLevel?.AnimTextToHide(false);
        titleLevelSub?.AnimTextToHide(false);
        EndSwitch(LayoutMode.Carousel);
    }

    /// <summary>
    /// Reached by the colour button. Coming from the tree, the level title is already visible and
    /// only its text changes; coming from the worlds, it has to be shown as well.
    /// </summary>
    public void SwitchLayoutPalette()
    {
        if (layoutMode == LayoutMode.PaletteViewer)
        {
            return;
        }
        if (layoutMode == LayoutMode.LevelTree)
        {
            levelSelection?.AnimateFadeOut(false);
        }
        else
        {
            if (btColor != null)
            {
                ChangeButtonAlpha(btColor, false, false);
            }
            carousel?.AnimateFadeOut(false);
            titleLevel?.AnimTextToShow(false);
        }
        titleLevel?.SetTextNoAnim(PalettesTitle);
        SetButtons(textButtonBack, textButtonSet, false);
        titleMain?.AnimTextToHide(false);
        if (paletteViewer != null)
        {
            paletteViewer.SceneObject.SetActive(true);
            paletteViewer.AnimateFadeIn(false);
        }
        EndSwitch(LayoutMode.PaletteViewer);
    }

    private void SetButtons(string left, string right, bool skipAnim)
    {
        if (btLeft != null)
        {
            ChangeButtonText(btLeft, left, skipAnim);
        }
        if (btRight != null)
        {
            ChangeButtonText(btRight, right, skipAnim);
        }
    }

    private void EndSwitch(LayoutMode mode)
    {
        // Stored before SelectDefault, which picks its target from the new mode.
        layoutMode = mode;
        AudioSystem.Play(bigScreenFade);
        SelectDefault();
    }

    /// <summary>The line under the title of the tree (the tree names its world itself).</summary>
    public static string PageHint(LevelTree.PageTreeType page) => page switch
    {
        LevelTree.PageTreeType.Debug => "Choose the shape, then PLAY",
        _ => "Pick a level, then PLAY",
    };

    /// <summary>Gives the keyboard a sensible element to start from on the present layout.</summary>
    public void SelectDefault()
    {
        if (EventSystem.Current is not EventSystem es)
        {
            return;
        }
        // On the worlds the first card's button is the start, elsewhere the right button. If the
        // target is missing or inactive, the present selection is left as it is.
        SceneObject? target = layoutMode == LayoutMode.Carousel ? carousel?.FirstButton?.SceneObject : btRight?.SceneObject;
        if (target != null && target.ActiveInHierarchy)
        {
            es.SetSelectedGameObject(target);
        }
    }

    // ---- Buttons ----

    public void RightButtonClick()
    {
        switch (layoutMode)
        {
            case LayoutMode.PaletteViewer:
                // The button is inert for a locked palette; Enter or a script must not get round it.
                if (selectedPalette != null && SettingsHolder.Instance is SettingsHolder holder
                    && paletteViewer?.IsPaletteLocked(selectedPalette.paletteKey) != true)
                {
                    // This is the holder's own record, changed in place and then written, so the
                    // session and the file get the same key.
                    PlayerSettings settings = holder.CachedPlayerSettings;
                    settings.PaletteKey = selectedPalette.paletteKey;
                    SaveManager.SaveSettings(settings);
                    // Kept in a local because ChangePalette assigns selectedPalette again, to null
                    // if the key is not found, and the viewer still needs the key afterwards.
                    string key = selectedPalette.paletteKey;
                    ChangePalette(key);
                    paletteViewer?.ConfirmSelectionCallback(key);
                }
                break;
            case LayoutMode.LevelTree:
                if (SettingsHolder.Instance is SettingsHolder h)
                {
                    h.showLevelAfterGame = true;
                }
                // The menu manager connects this event to the tree's StartButtonCallback while it
                // is enabled.
                OnRequestStartGame?.Invoke();
                break;
            default:
                settingsWindowController?.Open();
                break;
        }
    }

    public void LeftButtonClick()
    {
        if (layoutMode == LayoutMode.Carousel)
        {
            creditWindowController?.Open();
        }
        else
        {
            SwitchLayoutCarousel();
        }
    }

    public void ColorButtonClick() => SwitchLayoutPalette();

    /// <summary>
    /// Called by the viewer for each selection, and with null by the return to the worlds, where
    /// only the lock state of the right button is to change.
    /// </summary>
    public void OnPaletteSelectionChanged(CubePalette? palette, bool isLocked)
    {
        if (palette != null)
        {
            selectedPalette = palette;
        }
        if (btRight != null)
        {
            btRight.Interactable = !isLocked;
        }
        if (palette != null && layoutMode == LayoutMode.PaletteViewer)
        {
            // A click on a palette took the keyboard's selection: Enter is "SET" again.
            SelectDefault();
        }
    }

    /// <summary>
    /// An unknown key clears selectedPalette and tells nobody, so the colours on screen stay as
    /// they were and later checker changes are ignored until a palette is set.
    /// </summary>
    public void ChangePalette(string paletteKey)
    {
        CubePalette? palette = PaletteDatabase.Get(paletteKey);
        selectedPalette = palette;
        if (palette == null)
        {
            return;
        }
        // Without a holder the borders count as off.
        bool checker = SettingsHolder.Instance?.CachedPlayerSettings.CheckerBorders ?? false;
        OnPaletteChanged?.Invoke(palette, checker);
        levelSelection?.SetPalette(palette);
    }

    /// <summary>
    /// Takes the option from the caller rather than from the holder, because the settings window
    /// shows a change live before it is saved.
    /// </summary>
    public void ChangePaletteCheckerBoard(bool checkerBoard)
    {
        if (selectedPalette != null)
        {
            OnPaletteChanged?.Invoke(selectedPalette, checkerBoard);
        }
    }

    // ---- Windows ----

    public void ShowSecretPopUpCallback()
    {
        Log.Info("[Menu] Secret window");
        secretWindowController?.Open();
    }

    public void HideSecretPopUpCallback() => secretWindowController?.Close();

    public void RegisterSecretCallback() => secretContent?.RegisterSecret();

    public void OpenDebugPage()
    {
        if (layoutMode == LayoutMode.LevelTree)
        {
            // Another page is never opened over the tree: back to the worlds first.
            SwitchLayoutCarousel();
        }
        // Not refused after the step above: SwitchLayoutCarousel stores its mode at once, without
        // waiting for its fades.
        SwitchLayoutLevel(LevelTree.PageTreeType.Debug, false);
    }

    /// <summary>The popup window now open (or opening), if any; the quit question first.</summary>
    public PopupWindowController? OpenWindow()
    {
        // The order is the priority: with several windows up, only the first in this list is
        // returned, so one Esc closes one window.
        PopupWindowController?[] windows = [quitWindowController, secretWindowController, startWindowController, creditWindowController, settingsWindowController];
        foreach (PopupWindowController? w in windows)
        {
            // A window that is already closing does not count, so a second Esc during its closing
            // animation goes on to the next step instead of closing it again.
            if (w != null && w.SceneObject.ActiveSelf && w.State is not (PopupWindowController.AnimationState.Unvisible
                or PopupWindowController.AnimationState.WindowPopOut or PopupWindowController.AnimationState.BackgroundDisappears))
            {
                return w;
            }
        }
        return null;
    }

    /// <summary>One step back: an open window closes; a layout returns to the worlds; on the worlds, the quit question.</summary>
    public void Back()
    {
        // The quit question is among these windows, so a second Esc on the worlds closes it, the
        // same as answering No.
        if (OpenWindow() is PopupWindowController open)
        {
            open.Close();
            return;
        }
        if (layoutMode != LayoutMode.Carousel)
        {
            SwitchLayoutCarousel();
            return;
        }
        AskQuit();
    }

    /// <summary>
    /// Without a quit window there is no question to show, and the game quits at once.
    /// </summary>
    public void AskQuit()
    {
        if (quitWindowController == null)
        {
            Application.Quit();
            return;
        }
        Log.Info("[Menu] Quit?");
        quitWindowController.Open();
    }

    /// <summary>The quit question's Yes: saves through the quitting event and closes the window.</summary>
    public void ConfirmQuit()
    {
        Log.Info("[Menu] Quit");
        Application.Quit();
    }

    public void CancelQuit() => quitWindowController?.Close();

    // ---- Button animations ----

    private CachedButton Cached(CustomUIButton button, bool groupOnButton)
    {
        if (!cachedButtons.TryGetValue(button, out CachedButton? c))
        {
            c = new CachedButton
            {
                rect = button.GetComponent<RectTransform>(),
                text = button.GetComponentInChildren<Text>(includeInactive: true),
            };
            cachedButtons[button] = c;
        }
        // With groupOnButton only a group on the button itself is accepted; otherwise one on a
        // child will do. A group once found is kept, whichever flag later callers pass.
        c.canvasGroup ??= groupOnButton
            ? button.GetComponent<CanvasGroup>()
            : button.GetComponent<CanvasGroup>() ?? button.GetComponentInChildren<CanvasGroup>(includeInactive: true);
        return c;
    }

    /// <summary>
    /// Animated, the button rises to 100 in 0.1 s, changes its caption there and comes back to 80
    /// in another 0.1 s; skipped, only the caption changes.
    /// </summary>
    public void ChangeButtonText(CustomUIButton button, string text, bool skipAnim)
    {
        CachedButton c = Cached(button, false);
        if (skipAnim || c.rect == null)
        {
            if (c.text != null)
            {
                c.text.Content = text;
            }
            return;
        }
        RectTransform rect = c.rect;
        // Stops a jump still under way, which would otherwise pull the same height another way and
        // put its older caption in. Both legs end at fixed heights, so an interrupted button still
        // comes to rest at 80.
        Tweens.KillTarget(rect);
        Sequence s = Tweens.Sequence();
        s.Append(Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, ButtonJumpY, 0.1f)
            .SetEase(Ease.OutQuad).SetTarget(rect));
        // Queued between the two legs, so the text changes at the top of the jump.
        s.AppendCallback(() =>
        {
            if (c.text != null)
            {
                c.text.Content = text;
            }
        });
        s.Append(Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, ButtonRestY, 0.1f)
            .SetEase(Ease.InQuad).SetTarget(rect));
        s.SetTarget(rect).SetLink(this);
    }

    /// <summary>
    /// Fades a button in or out over 0.2 s and keeps its object active only while it is shown or
    /// fading.
    /// </summary>
    public void ChangeButtonAlpha(CustomUIButton button, bool visiblility, bool skipAnim)
    {
        CachedButton c = Cached(button, true);
        SceneObject obj = button.SceneObject;
        if (visiblility)
        {
            obj.SetActive(true);
        }
        CanvasGroup? group = c.canvasGroup;
        // An earlier fade-out left running would go on lowering the alpha and, at its end,
        // deactivate a button that has just been shown again.
        if (group != null)
        {
            Tweens.KillTarget(group);
        }
        // Without a group there is no alpha to fade, so the button just appears or disappears.
        if (skipAnim || group == null)
        {
            if (group != null)
            {
                group.Alpha = visiblility ? 1f : 0f;
            }
            if (!visiblility)
            {
                obj.SetActive(false);
            }
            return;
        }
        Tweens.Progress(0.2f, v =>
        {
            // Hiding runs the same curve backwards: a quarter of the way through, v is 0.25 and k
            // is 0.75.
            float k = visiblility ? v : 1f - v;
            // The back curve dips below zero at its low end, hence the clamp. With the usual
            // overshoot of 1.70158, k = 0.5 gives about -0.09 and is shown as 0, while k = 0.75
            // gives about 0.18; a button fading in therefore stays invisible until k is about
            // 0.63.
            group.Alpha = Math.Clamp(Easing.Evaluate(Ease.InBack, k), 0f, 1f);
        }).SetTarget(group).SetLink(this).OnComplete(() =>
        {
            // Deactivated only once the fade has finished, since hiding the object earlier would
            // cut the animation off.
            if (!visiblility)
            {
                obj.SetActive(false);
            }
        });
    }
}
