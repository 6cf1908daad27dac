using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Tweening;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Hud;

/// <summary>
/// The one controller of the game screen's interface. It holds no game rule: it shows what the game controller
/// reports (score, time, moves, objectives, the searching indicator, the speed factor), lays every element out for
/// portrait or landscape, wires the power, pause and accelerate buttons and opens the pause, game-over, win and
/// yes/no windows. The player's requests go back through the three class-wide events and scene loads.
/// Every scene reference may be missing (tests build bare screens): each call is skipped then, and a window that
/// does not exist counts as closed at once.
/// Keys: Esc pauses and resumes (and answers no in a dialog), holding Space accelerates, Enter presses a window's
/// default button, the arrows move between a window's buttons; losing the window focus pauses.
/// </summary>
public sealed class GameUIController : Component
{
    public enum FaceObjective
    {
        Up = 0,
        Down = 1,
        Front = 2,
        Back = 3,
        Right = 4,
        Left = 5,
    }

    /// <summary>Which main window is on show.</summary>
    public enum PopupKind
    {
        None,
        Pause,
        GameOver,
        Win,
    }

    public const string NoPaletteError = "Set a cube palette before objective layout!";
    public const string NoPopupError = "No dialog shown? Should be impossible to display confirmation dialog then...";
    public const string ContinueBody = "Watch an ad to get another chance!";
    public const string AdFailedBody = "Failed to load ad!";
    public const string MenuScene = "MenuScene";
    public const string GameScene = "GameScene";

    // Scene references.
    public CustomGameProgress? progressBarUp;
    public CustomGameProgress? progressBarDown;
    public CustomGameProgress? progressBarFront;
    public CustomGameProgress? progressBarBack;
    public CustomGameProgress? progressBarRight;
    public CustomGameProgress? progressBarLeft;
    public Text? labelScore;
    public Text? labelLevel;
    public Text? labelGameOver;
    public CustomMeter? meterTime;
    public CustomMeter? meterMove;
    public SceneObject? loadingImage;
    public CustomButton? btPowerUp;
    public CustomButton? btPause;
    public CustomButton? btAccelerate;
    public RectTransform? btHolderPowerUp;
    public RectTransform? btHolderPause;
    public RectTransform? btHolderAccelerate;
    public Drawer? drawerPowerUps;
    public ObjectivesController? objectivesController;
    public BarTimer? scoreMultiplierTimer;
    public BarTimer? autoResolveTimer;
    public RectTransform? textNotifierHolder;
    public TextNotif? textNotifier;
    public PopupContentController? windowPause;
    public PopupContentController? windowGameOver;
    public PopupContentController? windowWin;
    public PopupContentController? windowDialog;
    public PopupWindowController? windowPauseController;
    public PopupWindowController? windowGameOverController;
    public PopupWindowController? windowWinController;
    public PopupWindowController? windowDialogController;
    public PauseContent? pauseContent;
    public GameOverContent? gameOverContent;
    public WinContent? winContent;
    public DialogContent? dialogContent;
    public EffectsController? effectController;

    /// <summary>The camera that keeps the shape in the part of the screen the interface leaves (the main one when not set).</summary>
    public CameraHandler? viewCamera;
    public Sound? speedUpSound;
    public Sound? gameOverSound;
    public Sound? gameWinSound;
    public Color scoreLabelBlinkColor = new(1f, 0f, 0f, 1f);
    public float blinkDuration = 1f;

    /// <summary>The anchor rectangles, one set per layout (scene data).</summary>
    public HudAnchors anchorsPortrait = new();
    public HudAnchors anchorsLandscape = new();

    /// <summary>The default button of each window: Enter presses it, and it is selected when the window opens.</summary>
    public Selectable? pauseDefaultButton;
    public Selectable? gameOverDefaultButton;
    public Selectable? winDefaultButton;

    /// <summary>Preferred to the defaults above while they can be used: the continue (until it is locked), the next level (when there is one).</summary>
    public Selectable? gameOverContinueButton;
    public Selectable? winNextButton;
    public Selectable? dialogDefaultButton;

    // Set by the game controller at the start of a game.
    public CubePalette? cubePalette;
    public CubeInputManager? cubeInputManager;
    public PowerUpType powerUpFlag;
    public int cachedObjectiveScore;
    public float cachedTotalProgressPercentage;

    /// <summary>Where the win window's next button leads: the next game, or null to play the same again (set by the screen).</summary>
    public Func<GameSettings?>? nextGame;

    /// <summary>The game "leave" starts when there is no menu screen: the first level (set by the screen).</summary>
    public Func<GameSettings?>? firstGame;

    /// <summary>Loads a scene by name (set by tests; a scene load by default).</summary>
    public Action<string>? loadScene;

    private bool isInPause;
    private PopupWindowController? currentPopup;
    private PopupKind currentPopupKind;
    private OrderedDictionary<FaceObjective, int> cachedObjectives = [];
    private int cachedScore;
    private Color scoreLabelColor = Color.White;
    private Sequence? flashTween;
    private bool cachePreviousBtPowerUpState;
    private bool powerUpInputLocked;
    private bool continueLocked;
    private bool frozen;
    private bool spaceAccelerating;
    private bool dialogOpen;
    private bool drawerBorder;
    private Action? dialogYes;
    private bool? appliedPortrait;
    private bool laidOut;
    private int shownTime;
    private int shownMoves;

    public static GameUIController? Instance { get; private set; }

    /// <summary>Raised with true when the pause toggle opens the pause window, with false when that window has finished closing.</summary>
    public static event Action<bool>? OnPauseResume;

    /// <summary>Raised when the player presses (true) or releases (false) the accelerate button.</summary>
    public static event Action<bool>? OnAccelerateStateChanged;

    /// <summary>Raised when the player confirms the continue dialog (watch an ad).</summary>
    public static event Action? OnContinueAfterGameover;

    static GameUIController()
    {
        Engine.Hosting.EngineLoop.ResetHooks += () =>
        {
            Instance = null;
            OnPauseResume = null;
            OnAccelerateStateChanged = null;
            OnContinueAfterGameover = null;
        };
    }

    public bool IsInPause => isInPause;

    public bool IsPowerUpInputLocked => powerUpInputLocked;

    public bool IsContinueLocked => continueLocked;

    /// <summary>The end-of-game resolving message on show, or null.</summary>
    public string? FreezeDescription { get; private set; }

    /// <summary>The main window last opened (pause, game over or win), or none.</summary>
    public PopupKind CurrentPopup => currentPopupKind;

    /// <summary>The result on show since the last game-over or win window, until a continue; none while playing.</summary>
    public PopupKind Result { get; private set; }

    /// <summary>The game-over window's reason line last set.</summary>
    public string LostReason { get; private set; } = "";

    /// <summary>Whether the yes/no dialog is up.</summary>
    public bool IsDialogOpen => dialogOpen;

    /// <summary>The dialog's body text, null when it shows none.</summary>
    public string? DialogBody { get; private set; }

    /// <summary>The layout last applied: true portrait, false landscape, null before the first.</summary>
    public bool? AppliedPortrait => appliedPortrait;

    public int ShownScore => cachedScore;

    public int ShownTime => shownTime;

    public int ShownMoves => shownMoves;

    public int CollectEffects { get; private set; }

    public bool IsDrawerBorderOn => drawerBorder;

    /// <summary>The score flash (null until it is built).</summary>
    public Sequence? ScoreFlash => flashTween;

    public static string FormatTime(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return $"{seconds / 60:D2}:{seconds % 60:D2}";
    }

    protected override void Awake()
    {
        Instance = this;
        pauseContent?.SetTotalProgress(0f);
        pauseContent?.SetScore(0);
        scoreMultiplierTimer?.ForceHide();
        autoResolveTimer?.ForceHide();
        if (labelScore != null)
        {
            scoreLabelColor = labelScore.Color;
        }
        BuildFlash();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
        flashTween?.Kill();
        flashTween = null;
    }

    protected override void OnEnable()
    {
        ApplyLayout(Screen.IsPortrait);
        CameraHandler.OnOrientationChanging += UpdateUIOrientation;
        GameManager.OnScoreChanged += UpdateScore;
        GameManager.OnSearchingAutoResolve += ToggleSearching;
        GameManager.OnTimeLeftChanged += TimeLeftChanged;
        GameManager.OnMoveLeftChanged += MoveLeftChanged;
        GameManager.OnAccelerationChanged += AccelerationValueChanged;
        if (drawerPowerUps != null)
        {
            drawerPowerUps.onDrawerClosed += OnDrawerClosed;
            drawerPowerUps.onDrawerOpened += DeActivateCubeInput;
        }
        if (btPowerUp != null)
        {
            btPowerUp.onDown += ShowDrawerPowerUps;
            btPowerUp.onUp += ShowDrawerSetAutoClose;
        }
        if (windowPauseController != null)
        {
            windowPauseController.OnClosed += PauseWindowCloseCallback;
        }
        Screen.Resized += OnScreenResized;
        Screen.FocusChanged += OnFocusChanged;
    }

    protected override void OnDisable()
    {
        CameraHandler.OnOrientationChanging -= UpdateUIOrientation;
        GameManager.OnScoreChanged -= UpdateScore;
        GameManager.OnSearchingAutoResolve -= ToggleSearching;
        GameManager.OnTimeLeftChanged -= TimeLeftChanged;
        GameManager.OnMoveLeftChanged -= MoveLeftChanged;
        GameManager.OnAccelerationChanged -= AccelerationValueChanged;
        if (drawerPowerUps != null)
        {
            drawerPowerUps.onDrawerClosed -= OnDrawerClosed;
            drawerPowerUps.onDrawerOpened -= DeActivateCubeInput;
        }
        if (btPowerUp != null)
        {
            btPowerUp.onDown -= ShowDrawerPowerUps;
            btPowerUp.onUp -= ShowDrawerSetAutoClose;
        }
        if (windowPauseController != null)
        {
            windowPauseController.OnClosed -= PauseWindowCloseCallback;
        }
        Screen.Resized -= OnScreenResized;
        Screen.FocusChanged -= OnFocusChanged;
    }

    // ---- Set-up ----

    public void SetPalette(CubePalette palette) => cubePalette = palette;

    public void SetPowerUps(PowerUpType flags) => powerUpFlag = flags;

    public void AttachCubeInputManager(CubeInputManager manager) => cubeInputManager = manager;

    public void SetObjectiveScore(int objectiveScore) => cachedObjectiveScore = objectiveScore;

    public void UpdateProgressInfo(float totalProgress) => cachedTotalProgressPercentage = totalProgress;

    public void SetMaxTimeMove(int timeLeftMax, int moveLeftMax)
    {
        if (meterMove != null)
        {
            meterMove.MaxValue = moveLeftMax;
        }
        if (meterTime != null)
        {
            meterTime.MaxValue = timeLeftMax;
        }
        meterMove?.SetTargetValue(moveLeftMax);
        meterTime?.SetTargetValue(timeLeftMax);
        shownMoves = moveLeftMax;
        shownTime = timeLeftMax;
    }

    public void SetTimeInfinity(bool infinite) => meterTime?.SetInfinite(infinite);

    public void SetMoveInfinity(bool infinite) => meterMove?.SetInfinite(infinite);

    public void SetGameName(string name)
    {
        if (labelLevel != null)
        {
            labelLevel.Content = name;
        }
        pauseContent?.SetGameName(name);
        if (cubePalette != null)
        {
            pauseContent?.SetPalette(cubePalette);
        }
    }

    public void SetObjectiveLayout(OrderedDictionary<FaceObjective, int> objectives)
    {
        if (cubePalette == null)
        {
            Log.Error(NoPaletteError);
            return;
        }
        var colorIds = new List<int>();
        foreach ((FaceObjective k, int v) in objectives)
        {
            if (v >= 1)
            {
                colorIds.Add((int)k);
            }
        }
        objectivesController?.SetColorTargets(colorIds, objectives, cubePalette);
        cachedObjectives = objectives;
        ResetNotifPosition(Screen.IsPortrait, objectivesController?.GetProgressBarCount() ?? 0);
    }

    public void AttachInventory(Inventory inventory, PowerUpArray? powerUpArray)
    {
        if (powerUpArray != null)
        {
            drawerPowerUps?.SetInventory(inventory, powerUpArray);
            // The pause window lists the level's kinds from the same pool.
            if (pauseContent?.powerUps is PowerUpViewer list)
            {
                list.powerUpArray ??= powerUpArray;
            }
        }
        inventory.onInventoryChanged += DrawerContentHasChanged;
        DrawerContentHasChanged(null);
    }

    public void DrawerContentHasChanged(IReadOnlyDictionary<PowerUpType, int>? content)
    {
        bool any = false;
        if (content != null)
        {
            int sum = 0;
            // The inventory hands its ordered dictionary: its own enumerator does not box, the interface's does.
            if (content is OrderedDictionary<PowerUpType, int> ordered)
            {
                foreach (KeyValuePair<PowerUpType, int> p in ordered)
                {
                    sum += p.Value;
                }
            }
            else
            {
                foreach (int n in content.Values)
                {
                    sum += n;
                }
            }
            any = sum > 0;
        }
        btPowerUp?.SetPowerButtonContent(any);
        btPowerUp?.ToggleEnable(any);
    }

    // ---- What the game reports ----

    public void UpdateScore(int newScore)
    {
        if (labelScore != null)
        {
            labelScore.SetText("Score {0}", newScore);
        }
        if (newScore < cachedScore)
        {
            Blink();
        }
        cachedScore = newScore;
    }

    public void TimeLeftChanged(int timeLeft, bool scaleTrigger)
    {
        shownTime = timeLeft;
        if (meterTime == null)
        {
            return;
        }
        if (!scaleTrigger)
        {
            meterTime.SetTargetValue(timeLeft);
            return;
        }
        meterTime.SetTargetValueWithIncrease(timeLeft);
        meterTime.TriggerScaleAnim();
    }

    public void MoveLeftChanged(int moveLeft, bool scaleTrigger)
    {
        shownMoves = moveLeft;
        if (meterMove == null)
        {
            return;
        }
        if (!scaleTrigger)
        {
            meterMove.SetTargetValue(moveLeft);
            return;
        }
        meterMove.SetTargetValueWithIncrease(moveLeft);
        meterMove.TriggerScaleAnim();
    }

    public void ToggleSearching(bool visible) => loadingImage?.SetActive(visible);

    public void AccelerationValueChanged(bool userAccelerating, float multiplier)
    {
        if (!Approximately(1f, multiplier))
        {
            btAccelerate?.TriggerParticles();
            AudioSystem.Play(speedUpSound);
        }
        btAccelerate?.SetTextDisplay(multiplier);
    }

    public void ActivateCubeInput()
    {
        if (cubeInputManager != null)
        {
            cubeInputManager.InputEnabled = true;
        }
    }

    public void DeActivateCubeInput()
    {
        if (cubeInputManager != null)
        {
            cubeInputManager.InputEnabled = false;
        }
    }

    public void TogglePowerUpInput(bool state) => btPowerUp?.ToggleEnable(state);

    public void LockPowerUpInput(bool state)
    {
        powerUpInputLocked = state;
        btPowerUp?.LockButton(state);
    }

    public void SpawnPowerUpCollectEffect()
    {
        CollectEffects++;
        btPowerUp?.TriggerParticles();
    }

    /// <summary>Where the power button's centre is on screen, in pixels from the bottom-left: power-up particles fly there.</summary>
    public Vector2 GetPowerUpBTScreenPos()
    {
        if (btPowerUp?.GetComponent<RectTransform>() is RectTransform rt)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            rt.GetWorldCorners(corners);
            return (corners[0] + corners[2]) * 0.5f;
        }
        return new Vector2(48f, 48f);
    }

    public Vector2 GetProgressBarScreenPos(int colorId) =>
        objectivesController?.GetProgressBarScreenPos(colorId) ?? GuidedParticle.DefaultScreenTarget();

    // ---- Layout ----

    public void UpdateUIOrientation(ScreenOrientation orientation)
    {
        // The canvases' scalers may hear of the new size after this: bring them up to date first.
        Canvas.ForceUpdateCanvases();
        ApplyLayout(orientation is not (ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight));
    }

    // A window resized without a camera handler to report it still re-lays.
    private void OnScreenResized()
    {
        Canvas.ForceUpdateCanvases();
        ApplyLayout(Screen.IsPortrait);
    }

    public void ApplyLayout(bool isPortrait)
    {
        appliedPortrait = isPortrait;
        HudAnchors a = isPortrait ? anchorsPortrait : anchorsLandscape;
        Apply(a.labelMove, Rect(meterMove));
        Apply(a.labelTime, Rect(meterTime));
        Apply(a.loadingImage, loadingImage?.GetComponent<RectTransform>());
        Apply(a.progressBarUp, Rect(progressBarUp));
        Apply(a.progressBarDown, Rect(progressBarDown));
        Apply(a.progressBarFront, Rect(progressBarFront));
        Apply(a.progressBarBack, Rect(progressBarBack));
        Apply(a.progressBarRight, Rect(progressBarRight));
        Apply(a.progressBarLeft, Rect(progressBarLeft));
        Apply(a.btPause, btHolderPause);
        Apply(a.btPowerUp, btHolderPowerUp);
        Apply(a.btAccelerate, btHolderAccelerate);
        Apply(a.scoreMultiplierTimer, scoreMultiplierTimer?.GetRectTransform());
        Apply(a.autoResolverTimer, autoResolveTimer?.GetRectTransform());
        scoreMultiplierTimer?.ChangeOrientationCallback(isPortrait);
        autoResolveTimer?.ChangeOrientationCallback(isPortrait);
        if (a.windowPause != null)
        {
            windowPause?.SetAnchorRectTransform(a.windowPause);
            windowGameOver?.SetAnchorRectTransform(a.windowPause);
            windowWin?.SetAnchorRectTransform(a.windowPause);
        }
        if (a.dialog != null)
        {
            windowDialog?.SetAnchorRectTransform(a.dialog);
        }
        if (isPortrait)
        {
            Apply(a.labelScore, Rect(labelScore));
            Apply(a.labelLevel, Rect(labelLevel));
            SetAlignment(labelScore, TextAnchor.MiddleCenter);
            SetAlignment(labelLevel, TextAnchor.MiddleCenter);
        }
        else
        {
            SetAlignment(labelScore, TextAnchor.UpperLeft);
            SetAlignment(labelLevel, TextAnchor.UpperRight);
            Apply(a.labelScore, Rect(labelScore));
            Apply(a.labelLevel, Rect(labelLevel));
        }
        objectivesController?.OrganizeProgressBars(isPortrait);
        ResetNotifPosition(isPortrait, objectivesController?.GetProgressBarCount() ?? 0);
        UpdateViewArea(isPortrait);
    }

    /// <summary>
    /// The part of the screen the interface leaves to the shape: between the top and bottom bands in portrait,
    /// between the side columns in landscape. The camera fits the shape into it.
    /// </summary>
    public Engine.Interface.Rect ComputeViewArea(bool isPortrait)
    {
        float w = Screen.Width;
        float h = Screen.Height;
        float low = 0f;
        float high = isPortrait ? h : w;
        void Edge(RectTransform? rt, bool before)
        {
            if (rt == null || !rt.SceneObject.ActiveInHierarchy)
            {
                return;
            }
            Engine.Interface.Rect b = rt.ScreenBounds;
            if (before)
            {
                low = MathF.Max(low, isPortrait ? b.YMax : b.XMax);
            }
            else
            {
                high = MathF.Min(high, isPortrait ? b.YMin : b.XMin);
            }
        }
        // Portrait: the meters and buttons along the bottom, labels and bars along the top.
        // Landscape: score, meters and pause on the left; level, bars, power and accelerate on the right.
        Edge(Rect(meterTime), true);
        Edge(Rect(meterMove), true);
        Edge(btHolderPause, true);
        Edge(btHolderPowerUp, isPortrait);
        Edge(btHolderAccelerate, isPortrait);
        Edge(Rect(labelScore), !isPortrait);
        Edge(Rect(labelLevel), false);
        foreach (CustomGameProgress? bar in (ReadOnlySpan<CustomGameProgress?>)[progressBarUp, progressBarDown, progressBarFront, progressBarBack, progressBarRight, progressBarLeft])
        {
            Edge(Rect(bar), false);
        }
        float gap = 0.01f * (isPortrait ? h : w);
        low += gap;
        high -= gap;
        return isPortrait
            ? new Engine.Interface.Rect(0f, low / h, 1f, (high - low) / h)
            : new Engine.Interface.Rect(low / w, 0f, (high - low) / w, 1f);
    }

    private void UpdateViewArea(bool isPortrait)
    {
        if (viewCamera == null && Camera.Main?.GetComponent<CameraHandler>() is CameraHandler found)
        {
            viewCamera = found;
        }
        viewCamera?.SetViewArea(ComputeViewArea(isPortrait));
    }

    /// <summary>Moves the notification line under the objective bars.</summary>
    public void ResetNotifPosition(bool isPortrait, int progressCount)
    {
        if (textNotifierHolder == null)
        {
            return;
        }
        float? y = !isPortrait ? 0f
            : progressCount is 0 or 1 ? -280f
            : progressCount is >= 2 and <= 5 ? -450f
            : progressCount == 6 ? -535f
            : null;
        if (y is float v)
        {
            textNotifierHolder.AnchoredPosition = new Vector2(0f, v);
        }
    }

    /// <summary>Copies an anchor rectangle onto a target, in a fixed order.</summary>
    public static void Apply(RectTransform? anchor, RectTransform? target)
    {
        if (anchor == null || target == null)
        {
            return;
        }
        target.AnchorMin = anchor.AnchorMin;
        target.AnchorMax = anchor.AnchorMax;
        target.Pivot = anchor.Pivot;
        target.AnchoredPosition = anchor.AnchoredPosition;
        target.SizeDelta = anchor.SizeDelta;
        target.Rotation = anchor.Rotation;
        target.LocalScale = anchor.LocalScale;
    }

    private static RectTransform? Rect(Component? c) => c?.GetComponent<RectTransform>();

    private static void SetAlignment(Text? text, TextAnchor alignment)
    {
        if (text != null)
        {
            text.Alignment = alignment;
        }
    }

    // ---- Pause ----

    /// <summary>The pause toggle: opens the pause window, or closes it (the game resumes once it has closed).</summary>
    public void GotToPause()
    {
        // A window still closing has not yet resumed the game: opening it again now would be undone by its close.
        if (!isInPause && IsClosing(windowPauseController))
        {
            return;
        }
        bool wasInPause = isInPause;
        isInPause = !isInPause;
        if (wasInPause)
        {
            currentPopup = null;
            currentPopupKind = PopupKind.None;
            if (windowPauseController != null)
            {
                windowPauseController.Close();
            }
            else
            {
                PauseWindowCloseCallback();
            }
        }
        else
        {
            DeActivateCubeInput();
            pauseContent?.SetScore(cachedScore);
            pauseContent?.SetTotalProgress(cachedTotalProgressPercentage);
            BuildObjectiveMaps(out OrderedDictionary<int, int> scores, out OrderedDictionary<int, int> amounts);
            pauseContent?.SetObjectives(scores, amounts, cachedScore, cachedObjectiveScore);
            pauseContent?.SetPowerups((int)powerUpFlag);
            OpenWindow(windowPauseController, pauseDefaultButton);
            currentPopup = windowPauseController;
            currentPopupKind = PopupKind.Pause;
            cachePreviousBtPowerUpState = btPowerUp?.isEnabled ?? false;
            btPowerUp?.ToggleEnable(false);
            OnPauseResume?.Invoke(true);
        }
        btPause?.SetPauseButtonPlayMode(isInPause);
    }

    /// <summary>The pause window has finished closing: the game resumes.</summary>
    public void PauseWindowCloseCallback()
    {
        OnPauseResume?.Invoke(false);
        if (frozen)
        {
            // Closed by the end of the game: input stays off.
            return;
        }
        ActivateCubeInput();
        btPowerUp?.ToggleEnable(cachePreviousBtPowerUpState);
    }

    /// <summary>
    /// Builds the objective maps for the windows, keyed by colour id in objective order, amounts of 0 and below
    /// included: the amount, and the progress reached (0 when none was reported).
    /// </summary>
    public void BuildObjectiveMaps(out OrderedDictionary<int, int> colorIdToScore, out OrderedDictionary<int, int> colorIdToObjective)
    {
        colorIdToScore = [];
        colorIdToObjective = [];
        foreach ((FaceObjective k, int amount) in cachedObjectives)
        {
            int id = (int)k;
            colorIdToObjective[id] = amount;
            colorIdToScore[id] = objectivesController != null
                && objectivesController.cachedColorIdToObjectiveProgress.TryGetValue(id, out int reached) ? reached : 0;
        }
    }

    // ---- Drawer ----

    public void ShowDrawerPowerUps()
    {
        if (isInPause)
        {
            return;
        }
        drawerPowerUps?.ToggleDrawer();
        SetDrawerBorder(true);
        btPowerUp?.SetPowerButtonExpanded(true);
    }

    public void ShowDrawerSetAutoClose() => drawerPowerUps?.ExpandDrawerSetAutoClose();

    public void DrawerHasClosed()
    {
        SetDrawerBorder(false);
        btPowerUp?.SetPowerButtonExpanded(false);
    }

    private void OnDrawerClosed()
    {
        DrawerHasClosed();
        ActivateCubeInput();
    }

    private void SetDrawerBorder(bool on)
    {
        drawerBorder = on;
        if (effectController == null)
        {
            return;
        }
        EffectsController.BorderEffectState old = effectController.borderEffectFlag;
        EffectsController.BorderEffectState next = on
            ? old | EffectsController.BorderEffectState.Drawer
            : old & ~EffectsController.BorderEffectState.Drawer;
        effectController.borderEffectFlag = next;
        effectController.UpdateBorderEffect(old, next);
    }

    // ---- Acceleration ----

    public void UserAccelerateScene() => OnAccelerateStateChanged?.Invoke(true);

    public void UserStopAccelerateScene() => OnAccelerateStateChanged?.Invoke(false);

    /// <summary>Starts or stops the player's acceleration, as the accelerate button's press and release do.</summary>
    public void SetAccelerate(bool on)
    {
        if (on)
        {
            UserAccelerateScene();
        }
        else
        {
            UserStopAccelerateScene();
        }
    }

    // ---- End of game ----

    public void FreezeForGameOverRequest(string description)
    {
        frozen = true;
        ClosePauseForEnd();
        drawerPowerUps?.CollapseDrawer();
        DeActivateCubeInput();
        SetButtons(false);
        FreezeDescription = description;
        if (labelGameOver != null)
        {
            labelGameOver.Content = description;
            labelGameOver.SceneObject.SetActive(true);
        }
    }

    public void UnFreezeToContinueAfterGameOver()
    {
        frozen = false;
        Result = PopupKind.None;
        // The game-over window closed for the advertisement: the game goes on with no window up, so Esc,
        // Space and the focus work again.
        if (currentPopupKind is PopupKind.GameOver or PopupKind.Win)
        {
            currentPopup = null;
            currentPopupKind = PopupKind.None;
        }
        ActivateCubeInput();
        SetButtons(true);
        FreezeDescription = null;
        if (labelGameOver != null)
        {
            labelGameOver.Content = "";
            labelGameOver.SceneObject.SetActive(false);
        }
    }

    /// <summary>The game-over window; the reason follows the end state (an unknown state gives an empty reason).</summary>
    public void ShowGameOverPopup(GameStateManager.EndState stateEnding, bool wasForced)
    {
        FreezeForEndWindow();
        LostReason = stateEnding switch
        {
            GameStateManager.EndState.NoTime => "You ran out of time!",
            GameStateManager.EndState.NoMoves => "You ran out of moves!",
            GameStateManager.EndState.ScoreReached => "Sorry something went wrong",
            _ => "",
        };
        gameOverContent?.SetTextContent(LostReason, cachedScore, cachedTotalProgressPercentage, wasForced);
        // The palette is the game's, known only now: without it the objectives would show uncoloured.
        if (gameOverContent?.objectives is ObjectiveViewer viewer && viewer.palette == null)
        {
            viewer.SetPalette(cubePalette);
        }
        BuildObjectiveMaps(out OrderedDictionary<int, int> scores, out OrderedDictionary<int, int> amounts);
        gameOverContent?.SetObjectives(scores, amounts, cachedScore, cachedObjectiveScore);
        OpenWindow(windowGameOverController, GameOverDefault());
        currentPopup = windowGameOverController;
        currentPopupKind = PopupKind.GameOver;
        Result = PopupKind.GameOver;
        AudioSystem.Play(gameOverSound);
    }

    public void ShowGameWinPopup(string levelAcronym, int bestScore, bool wasForced, bool showBestScore)
    {
        FreezeForEndWindow();
        winContent?.SetTextContent(levelAcronym, cachedScore, bestScore, wasForced, showBestScore);
        OpenWindow(windowWinController, WinDefault());
        currentPopup = windowWinController;
        currentPopupKind = PopupKind.Win;
        Result = PopupKind.Win;
        AudioSystem.Play(gameWinSound);
    }

    private void FreezeForEndWindow()
    {
        frozen = true;
        ClosePauseForEnd();
        drawerPowerUps?.CollapseDrawer();
        DeActivateCubeInput();
        SetButtons(false);
        FreezeDescription = null;
        labelGameOver?.SceneObject.SetActive(false);
    }

    // The end closes the pause window without the toggle: the pause is over, so the next toggle opens it again.
    private void ClosePauseForEnd()
    {
        windowPauseController?.Close();
        if (isInPause)
        {
            isInPause = false;
            btPause?.SetPauseButtonPlayMode(false);
            if (windowPauseController == null)
            {
                OnPauseResume?.Invoke(false);
            }
        }
        if (currentPopupKind == PopupKind.Pause)
        {
            currentPopup = null;
            currentPopupKind = PopupKind.None;
        }
    }

    private void SetButtons(bool enabled)
    {
        btPowerUp?.ToggleEnable(enabled);
        btPause?.ToggleEnable(enabled);
        btAccelerate?.ToggleEnable(enabled);
    }

    public void LockContinueButton()
    {
        continueLocked = true;
        gameOverContent?.LockContinueButton(true);
    }

    // ---- Leaving and the dialogs ----

    /// <summary>To the menu; with requireDialog, after a yes in the confirmation dialog.</summary>
    public void GoToBackMainMenuCallback(bool requireDialog)
    {
        if (!requireDialog)
        {
            Leave();
            return;
        }
        OpenDialog(null, Leave);
    }

    /// <summary>Plays the same game again; with requireDialog, after a yes in the confirmation dialog.</summary>
    public void ReloadSceneCallback(bool requireDialog)
    {
        if (!requireDialog)
        {
            Load(GameScene);
            return;
        }
        OpenDialog(null, () => Load(GameScene));
    }

    /// <summary>The win window's next button: the next level when there is one, else the same again.</summary>
    public void NextLevelCallback()
    {
        GameSettings? next = nextGame?.Invoke();
        if (next != null && Persistence.SettingsHolder.Instance is Persistence.SettingsHolder holder)
        {
            holder.GameSettings = next;
        }
        Load(GameScene);
    }

    /// <summary>Asks for the continue at once, as a yes in the continue dialog does.</summary>
    public void RequestContinue() => OnContinueAfterGameover?.Invoke();

    /// <summary>The continue dialog: a yes asks for an advertisement.</summary>
    public void ContinueAfterGameOver() => OpenDialog(ContinueBody, () => OnContinueAfterGameover?.Invoke());

    public void ContinueAfterGameOverAdWatched(bool adWatched)
    {
        if (!adWatched)
        {
            SetDialogBody(AdFailedBody);
            return;
        }
        currentPopup?.ToggleInteractible(true);
        CloseDialog();
        currentPopup?.Close();
    }

    /// <summary>An advertisement closed without its reward: the game-over window comes back with its buttons live.</summary>
    public void ReturnToGameOverAfterAdDismissed()
    {
        if (Result != PopupKind.GameOver)
        {
            return;
        }
        currentPopup = windowGameOverController;
        currentPopupKind = PopupKind.GameOver;
        windowGameOverController?.ToggleInteractible(true);
        OpenWindow(windowGameOverController, GameOverDefault());
    }

    /// <summary>The dialog's no: the window underneath takes input again and only the dialog closes.</summary>
    public void DialogNo()
    {
        currentPopup?.ToggleInteractible(true);
        CloseDialog();
        SelectDefault(currentPopupKind);
    }

    public void DialogYes() => dialogYes?.Invoke();

    private void OpenDialog(string? body, Action onYes)
    {
        if (currentPopup == null)
        {
            Log.Error(NoPopupError);
        }
        else
        {
            currentPopup.ToggleInteractible(false);
        }
        SetDialogBody(body);
        dialogYes = onYes;
        if (dialogContent != null)
        {
            dialogContent.OnYes = DialogYes;
            dialogContent.OnNo = DialogNo;
        }
        dialogOpen = true;
        OpenWindow(windowDialogController, dialogDefaultButton);
    }

    private void SetDialogBody(string? body)
    {
        DialogBody = body;
        if (body == null)
        {
            dialogContent?.SetEmptyContent();
        }
        else
        {
            dialogContent?.SetTextContent(body);
        }
    }

    private void CloseDialog()
    {
        dialogOpen = false;
        windowDialogController?.Close();
    }

    // Without a menu screen, leaving starts the first level again.
    private void Leave()
    {
        if (SceneManager.IsRegistered(MenuScene))
        {
            Load(MenuScene);
            return;
        }
        if (firstGame?.Invoke() is GameSettings first && Persistence.SettingsHolder.Instance is Persistence.SettingsHolder holder)
        {
            holder.GameSettings = first;
        }
        Load(GameScene);
    }

    private void Load(string scene)
    {
        if (loadScene != null)
        {
            loadScene(scene);
            return;
        }
        SceneManager.LoadScene(scene);
    }

    private static void OpenWindow(PopupWindowController? window, Selectable? defaultButton)
    {
        if (window == null)
        {
            return;
        }
        window.Open();
        if (defaultButton != null)
        {
            EventSystem.Current?.SetSelectedGameObject(defaultButton.SceneObject);
        }
    }

    private void SelectDefault(PopupKind kind)
    {
        if (DefaultButton(kind) is Selectable button)
        {
            EventSystem.Current?.SetSelectedGameObject(button.SceneObject);
        }
    }

    /// <summary>The button Enter stands for in a main window.</summary>
    private Selectable? DefaultButton(PopupKind kind) => kind switch
    {
        PopupKind.Pause => pauseDefaultButton,
        PopupKind.GameOver => GameOverDefault(),
        PopupKind.Win => WinDefault(),
        _ => null,
    };

    private Selectable? GameOverDefault() =>
        gameOverContinueButton != null && !continueLocked && gameOverContinueButton.IsInteractable() ? gameOverContinueButton : gameOverDefaultButton;

    private Selectable? WinDefault() => winNextButton != null && nextGame?.Invoke() != null ? winNextButton : winDefaultButton;

    private static bool IsClosing(PopupWindowController? window) =>
        window != null && window.State is PopupWindowController.AnimationState.WindowPopOut or PopupWindowController.AnimationState.BackgroundDisappears;

    // ---- Score flash ----

    private void BuildFlash()
    {
        flashTween?.Kill();
        flashTween = null;
        if (labelScore == null)
        {
            return;
        }
        Text label = labelScore;
        float half = blinkDuration * 0.5f;
        flashTween = Tweens.Sequence()
            .Append(Tweens.To(() => label.Color, c => label.Color = c, FlashSafety.Soften(scoreLabelBlinkColor, scoreLabelColor), half))
            .Append(Tweens.To(() => label.Color, c => label.Color = c, scoreLabelColor, half))
            .SetEase(Ease.OutQuad)
            .SetUnscaled()
            .SetAutoKill(false)
            .SetAutoPlay(false)
            .SetLink(this);
    }

    private void Blink()
    {
        if (flashTween == null || flashTween.IsKilled)
        {
            BuildFlash();
        }
        flashTween?.Restart();
    }

    // ---- Keys and focus ----

    // Losing the focus or being minimised pauses; the player resumes by hand.
    private void OnFocusChanged(bool focused)
    {
        if (!focused && !isInPause && !frozen && currentPopup == null && !dialogOpen && !IsClosing(windowPauseController))
        {
            GotToPause();
        }
    }

    protected override void Update()
    {
        if (!laidOut)
        {
            // The first layout ran before the canvas was scaled to the window: the windows' contents are
            // measured from their anchors, so lay out once more now that the canvas is in place.
            laidOut = true;
            Canvas.ForceUpdateCanvases();
            ApplyLayout(Screen.IsPortrait);
        }
        HandleKeys();
    }

    private void HandleKeys()
    {
        if (GameFlow.AdLoader.IsOverlayOnScreen)
        {
            return;
        }
        if (InputSystem.GetKeyDown(Key.Escape))
        {
            if (dialogOpen)
            {
                DialogNo();
            }
            else if (!frozen && (isInPause || currentPopup == null))
            {
                GotToPause();
            }
        }
        else if (InputSystem.GetKeyDown(Key.Enter) && EventSystem.Current?.CurrentSelected == null)
        {
            // Nothing selected (a click elsewhere took the selection): Enter still presses the default button.
            PressDefault();
        }
        bool canAccelerate = !isInPause && !frozen && currentPopup == null && (btAccelerate == null || btAccelerate.isEnabled);
        bool space = canAccelerate && InputSystem.GetKey(Key.Space);
        if (space != spaceAccelerating)
        {
            spaceAccelerating = space;
            if (space)
            {
                UserAccelerateScene();
            }
            else
            {
                UserStopAccelerateScene();
            }
        }
        float wheel = InputSystem.Current.Wheel.Y;
        if (wheel != 0f && !isInPause && currentPopup == null && !EventSystem.IsPointerOverInterface()
            && Camera.Main?.GetComponent<CameraHandler>() is CameraHandler view)
        {
            view.Zoom(wheel);
        }
    }

    private void PressDefault()
    {
        Selectable? button = dialogOpen ? dialogDefaultButton : DefaultButton(currentPopupKind);
        if (button is ISubmitHandler submit && button.IsInteractable() && button.SceneObject.ActiveInHierarchy)
        {
            submit.OnSubmit(new BaseEventData());
        }
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
