using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Hud;

/// <summary>
/// The controller of the game screen's interface: shows what the game reports (score, time, moves, the
/// colour objectives, notifications), passes the player's pause and acceleration back, and shows the end.
/// This form draws plain text over the shape; particles fly to the places of the objective lines.
/// Keys: Esc pauses and resumes, holding Space accelerates, Enter plays again (or the next level after a win).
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

    private static readonly Color Panel = new(0f, 0f, 0f, 0.45f);
    private static readonly Color TextColor = new(1f, 1f, 1f, 1f);
    private static readonly Color Dim = new(0.78f, 0.8f, 0.86f, 1f);
    private static readonly Color Done = new(0.55f, 1f, 0.55f, 1f);

    // Set by the game controller at the start of a game.
    public CubePalette? cubePalette;
    public CubeInputManager? cubeInputManager;
    public PowerUpType powerUpFlag;
    public int cachedObjectiveScore;
    public float cachedTotalProgressPercentage;

    public TextNotif? textNotifier;
    public BarTimer? scoreMultiplierTimer;
    public BarTimer? autoResolveTimer;
    public ObjectivesController? objectivesController;

    /// <summary>What Enter does after a win: the next game to play, or null to play the same again (set by the screen).</summary>
    public Func<GameSettings?>? nextGame;

    /// <summary>Loads the game screen again with the settings holder's game (set by the screen; a scene load by default).</summary>
    public Action<GameSettings?>? replay;

    private OrderedDictionary<FaceObjective, int> cachedObjectives = [];
    private readonly int[] progress = new int[6];
    private int cachedScore;
    private int timeLeft;
    private int moveLeft;
    private int timeMax;
    private int moveMax;
    private bool timeInfinite;
    private bool moveInfinite;
    private string gameName = "";
    private bool isInPause;
    private bool powerUpInputLocked;
    private bool continueLocked;
    private string? freezeDescription;
    private string? endTitle;
    private string? endDetail;
    private bool endWon;
    private float speed = 1f;
    private bool searching;
    private bool accelerating;
    private Inventory? inventory;
    private int progressVersion;
    private int inventoryVersion;

    // The texts on show, made again only when what they say changes: the screen draws every frame.
    private TextState shownState;
    private bool textsMade;
    private string scoreLine = "";
    private string timeLine = "";
    private string movesLine = "";
    private string completionLine = "";
    private string speedLine = "";
    private string? inventoryLine;
    private string[] objectiveLines = [];
    private string[] objectiveLabels = [];
    private string[] centreDetailLines = [];

    private readonly record struct TextState(int Score, int ObjectiveScore, int Time, bool TimeInfinite, int Moves,
        bool MoveInfinite, int Completion, float Speed, int Progress, int Inventory, int Objectives, string? EndDetail,
        bool Paused, string? Freeze, bool HasNext);

    public static GameUIController? Instance { get; private set; }

    /// <summary>Raised with true when the player pauses, false when the game resumes.</summary>
    public static event Action<bool>? OnPauseResume;

    /// <summary>Raised when the player starts (true) or stops (false) accelerating.</summary>
    public static event Action<bool>? OnAccelerateStateChanged;

    /// <summary>Raised when the player asks to continue after a loss.</summary>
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

    public string? FreezeDescription => freezeDescription;

    /// <summary>The end window's title ("LEVEL COMPLETE", "GAME OVER"), null while playing.</summary>
    public string? EndTitle => endTitle;

    public string? EndDetail => endDetail;

    public int ShownScore => cachedScore;

    public int ShownTime => timeLeft;

    public int ShownMoves => moveLeft;

    public int CollectEffects { get; private set; }

    /// <summary>The lines the screen shows, top to bottom (tests read them).</summary>
    public List<string> Lines { get; } = [];

    public static string FormatTime(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return $"{seconds / 60:D2}:{seconds % 60:D2}";
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
        Screen.FocusChanged -= OnFocusChanged;
    }

    protected override void OnEnable()
    {
        GameManager.OnScoreChanged += OnScore;
        GameManager.OnProgressChanged += OnProgress;
        GameManager.OnTimeLeftChanged += OnTime;
        GameManager.OnMoveLeftChanged += OnMove;
        GameManager.OnAccelerationChanged += OnAcceleration;
        GameManager.OnSearchingAutoResolve += OnSearching;
        Screen.FocusChanged += OnFocusChanged;
    }

    protected override void OnDisable()
    {
        GameManager.OnScoreChanged -= OnScore;
        GameManager.OnProgressChanged -= OnProgress;
        GameManager.OnTimeLeftChanged -= OnTime;
        GameManager.OnMoveLeftChanged -= OnMove;
        GameManager.OnAccelerationChanged -= OnAcceleration;
        GameManager.OnSearchingAutoResolve -= OnSearching;
        Screen.FocusChanged -= OnFocusChanged;
    }

    private void OnScore(int s) => cachedScore = s;

    private void OnProgress(int colorId, float count)
    {
        progressVersion++;
        if ((uint)colorId < (uint)progress.Length)
        {
            progress[colorId] = (int)count;
        }
    }

    private void OnTime(int t, bool bonus) => timeLeft = t;

    private void OnMove(int m, bool bonus) => moveLeft = m;

    private void OnAcceleration(bool userDriven, float factor) => speed = factor;

    private void OnSearching(bool s) => searching = s;

    // Losing the focus pauses; the player resumes by hand.
    private void OnFocusChanged(bool focused)
    {
        if (!focused && !isInPause && endTitle == null)
        {
            GotToPause();
        }
    }

    public void AttachInventory(Inventory inv, PowerUpArray? powerUpArray)
    {
        inventory = inv;
        inv.onInventoryChanged += _ => inventoryVersion++;
        inventoryVersion++;
    }

    public void SetMaxTimeMove(int timeLeftMax, int moveLeftMax)
    {
        moveMax = moveLeftMax;
        timeMax = timeLeftMax;
        moveLeft = moveLeftMax;
        timeLeft = timeLeftMax;
    }

    public void SetTimeInfinity(bool infinite) => timeInfinite = infinite;

    public void SetMoveInfinity(bool infinite) => moveInfinite = infinite;

    public void SetGameName(string name) => gameName = name;

    public void SetObjectiveLayout(OrderedDictionary<FaceObjective, int> objectives)
    {
        cachedObjectives = new(objectives);
        progressVersion++;
    }

    public void LockPowerUpInput(bool locked) => powerUpInputLocked = locked;

    public void FreezeForGameOverRequest(string description)
    {
        freezeDescription = description;
        cubeInputManager?.SetFaceRotationLock(true);
    }

    public void UnFreezeToContinueAfterGameOver()
    {
        freezeDescription = null;
        endTitle = null;
        endDetail = null;
        cubeInputManager?.SetFaceRotationLock(false);
    }

    public void ShowGameWinPopup(string levelAcronym, int bestScore, bool wasForced, bool showBestScore)
    {
        freezeDescription = null;
        endWon = true;
        endTitle = "LEVEL COMPLETE";
        string best = !showBestScore ? ""
            : cachedScore > bestScore ? $" · NEW BEST! (was {bestScore})" : $" · best {bestScore}";
        endDetail = $"{levelAcronym} · score {cachedScore}{best}" + (wasForced ? " · resolution forced" : "");
        cubeInputManager?.SetFaceRotationLock(true);
    }

    public void ShowGameOverPopup(GameStateManager.EndState state, bool wasForced)
    {
        freezeDescription = null;
        endWon = false;
        endTitle = "GAME OVER";
        string reason = state switch
        {
            GameStateManager.EndState.NoTime => "Time over",
            GameStateManager.EndState.NoMoves => "No moves left",
            _ => "Objectives not reached",
        };
        endDetail = $"{reason} · score {cachedScore}" + (wasForced ? " · resolution forced" : "");
        cubeInputManager?.SetFaceRotationLock(true);
    }

    public void ContinueAfterGameOverAdWatched(bool shown)
    {
        if (!shown)
        {
            continueLocked = true;
        }
    }

    public void LockContinueButton() => continueLocked = true;

    /// <summary>Back to the game-over window with its buttons live, after an advertisement closed without reward.</summary>
    public void ReturnToGameOverAfterAdDismissed() => cubeInputManager?.SetFaceRotationLock(true);

    public void SpawnPowerUpCollectEffect() => CollectEffects++;

    /// <summary>The pause toggle: opens or closes the pause.</summary>
    public void GotToPause()
    {
        isInPause = !isInPause;
        OnPauseResume?.Invoke(isInPause);
    }

    public void SetAccelerate(bool on)
    {
        if (on == accelerating)
        {
            return;
        }
        accelerating = on;
        OnAccelerateStateChanged?.Invoke(on);
    }

    public void RequestContinue() => OnContinueAfterGameover?.Invoke();

    /// <summary>Where the power-up button is, in screen pixels from the bottom-left.</summary>
    public Vector2 GetPowerUpBTScreenPos() => new(Layout.Margin * 3f, Layout.Margin * 3f);

    protected override void Update()
    {
        HandleKeys();
        Draw();
    }

    private void HandleKeys()
    {
        if (endTitle != null)
        {
            SetAccelerate(false);
            if (InputSystem.GetKeyDown(Key.Enter))
            {
                GameSettings? next = endWon ? nextGame?.Invoke() : null;
                (replay ?? DefaultReplay)(next);
            }
            return;
        }
        if (InputSystem.GetKeyDown(Key.Escape))
        {
            GotToPause();
        }
        float wheel = InputSystem.Current.Wheel.Y;
        if (wheel != 0f && !isInPause && !EventSystem.IsPointerOverInterface() && Camera.Main?.GetComponent<CameraHandler>() is CameraHandler view)
        {
            view.Zoom(wheel);
        }
        SetAccelerate(!isInPause && InputSystem.GetKey(Key.Space));
    }

    private static void DefaultReplay(GameSettings? next)
    {
        if (next != null && Persistence.SettingsHolder.Instance is Persistence.SettingsHolder holder)
        {
            holder.GameSettings = next;
        }
        SceneManager.LoadScene("GameScene");
    }

    private static class Layout
    {
        public static float Scale => Math.Clamp(MathF.Min(Screen.Width / 1280f, Screen.Height / 720f), 0.75f, 2f);

        public static float Margin => 16f * Scale;

        public static float Big => 30f * Scale;

        public static float Normal => 20f * Scale;

        public static float Small => 16f * Scale;
    }

    private void Draw()
    {
        Lines.Clear();
        float m = Layout.Margin;
        float big = Layout.Big;
        float normal = Layout.Normal;
        float small = Layout.Small;
        float w = Screen.Width;
        float h = Screen.Height;

        MakeTexts();

        // Top left: level, score, time, moves.
        float panelW = 260f * Layout.Scale;
        Overlay.Rect(new Vector2(m * 0.5f, m * 0.5f), new Vector2(panelW, m + big + normal * 3.6f), Panel, 8f);
        Overlay.Text(gameName, new Vector2(m, m), small, Dim);
        Overlay.Text(scoreLine, new Vector2(m, m + small * 1.3f), big, TextColor);
        Overlay.Text(timeLine, new Vector2(m, m + small * 1.3f + big * 1.2f), normal, timeLeft <= 10 && !timeInfinite ? new Color(1f, 0.45f, 0.4f, 1f) : TextColor);
        Overlay.Text(movesLine, new Vector2(m, m + small * 1.3f + big * 1.2f + normal * 1.25f), normal, TextColor);
        Lines.Add(gameName);
        Lines.Add(scoreLine);
        Lines.Add(timeLine);
        Lines.Add(movesLine);

        // Top right: the colour objectives; particles fly to their swatches.
        float rowH = normal * 1.5f;
        float colW = 190f * Layout.Scale;
        float x0 = w - colW - m;
        float y = m;
        int rows = 0;
        foreach ((FaceObjective k, int v) in cachedObjectives)
        {
            if (v > 0)
            {
                rows++;
            }
        }
        Overlay.Rect(new Vector2(x0 - m * 0.5f, m * 0.5f), new Vector2(colW + m, m + rowH * (rows + 1)), Panel, 8f);
        Overlay.Text(completionLine, new Vector2(x0, y), small, Dim);
        Lines.Add(completionLine);
        y += rowH * 0.9f;
        int row = 0;
        foreach ((FaceObjective k, int v) in cachedObjectives)
        {
            if (v <= 0)
            {
                continue;
            }
            int id = (int)k;
            Color swatch = cubePalette != null && id < cubePalette.Length ? cubePalette.GetColorById(id) : TextColor;
            float sw = normal * 1.1f;
            Overlay.Rect(new Vector2(x0, y), new Vector2(sw, sw), swatch.WithAlpha(1f), 4f);
            int got = Math.Max(0, progress[id]);
            Overlay.Text(objectiveLines[row], new Vector2(x0 + sw + m * 0.6f, y), normal, got >= v ? Done : TextColor);
            Lines.Add(objectiveLabels[row]);
            row++;
            // Screen points count from the bottom-left.
            objectivesController?.SetBarScreenPos(id, new Vector2(x0 + sw * 0.5f, h - (y + sw * 0.5f)));
            y += rowH;
        }

        // Bonus bars and state.
        float by = m + small * 1.3f + big * 1.2f + normal * 3.2f + m;
        foreach (BarTimer? bar in (ReadOnlySpan<BarTimer?>)[scoreMultiplierTimer, autoResolveTimer])
        {
            if (bar is { IsShown: true } && bar.Caption.Length > 0)
            {
                Overlay.Text(bar.Caption, new Vector2(m, by), normal, new Color(1f, 0.85f, 0.3f, 1f));
                Lines.Add(bar.Caption);
                by += normal * 1.3f;
            }
        }
        if (speed > 1f)
        {
            Overlay.Text(speedLine, new Vector2(m, by), normal, new Color(0.6f, 0.85f, 1f, 1f));
            Lines.Add(speedLine);
            by += normal * 1.3f;
        }
        if (searching)
        {
            Overlay.Text("Searching...", new Vector2(m, by), small, Dim);
            Lines.Add("Searching...");
        }
        if (inventoryLine != null)
        {
            Overlay.Text(inventoryLine, new Vector2(m, h - m - small), small, Dim);
            Lines.Add(inventoryLine);
        }

        // The notification line, centred near the bottom.
        if (textNotifier?.Current is TextNotif.QueuedNotif n2)
        {
            // The line slides up into place from below the bottom edge.
            float tw = Overlay.MeasureText(n2.text, big);
            float ty = h + big - (h * 0.2f + big) * textNotifier.Visibility;
            // A pill under the line that the text stands out from: the malus red is dark, the bonus white light.
            Color c = n2.textColor;
            bool darkText = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B < 0.5f;
            Color pill = darkText ? new Color(0.92f, 0.93f, 0.96f, 0.88f) : new Color(0.04f, 0.05f, 0.08f, 0.75f);
            Overlay.Rect(new Vector2((w - tw) * 0.5f - m, ty - big * 0.25f), new Vector2(tw + 2f * m, big * 1.5f),
                pill.WithAlpha(pill.A * textNotifier.Alpha), big * 0.5f);
            Overlay.Text(n2.text, new Vector2((w - tw) * 0.5f, ty), big, n2.textColor.WithAlpha(n2.textColor.A * textNotifier.Alpha));
            Lines.Add(n2.text);
        }

        string? centreTitle = endTitle ?? (isInPause ? "PAUSED" : null);
        if (centreTitle != null)
        {
            float boxW = MathF.Min(w - 2f * m, 720f * Layout.Scale);
            float boxH = big * 4.2f;
            Overlay.Rect(new Vector2((w - boxW) * 0.5f, (h - boxH) * 0.5f), new Vector2(boxW, boxH), new Color(0.05f, 0.06f, 0.1f, 0.85f), 12f);
            float tw = Overlay.MeasureText(centreTitle, big * 1.3f);
            Overlay.Text(centreTitle, new Vector2((w - tw) * 0.5f, (h - boxH) * 0.5f + big * 0.4f), big * 1.3f, TextColor);
            Lines.Add(centreTitle);
        }
        if (centreDetailLines.Length > 0)
        {
            float cy = centreTitle != null ? h * 0.5f + big * 0.2f : h * 0.12f;
            foreach (string part in centreDetailLines)
            {
                float tw = Overlay.MeasureText(part, normal);
                Overlay.Text(part, new Vector2((w - tw) * 0.5f, cy), normal, Dim);
                Lines.Add(part);
                cy += normal * 1.3f;
            }
        }
    }

    private void MakeTexts()
    {
        var state = new TextState(cachedScore, cachedObjectiveScore, timeLeft, timeInfinite, moveLeft, moveInfinite,
            (int)MathF.Round(cachedTotalProgressPercentage * 100f), speed, progressVersion, inventoryVersion,
            cachedObjectives.Count, endTitle != null ? endDetail : null, isInPause, freezeDescription,
            endWon && nextGame != null);
        if (textsMade && state == shownState)
        {
            return;
        }
        textsMade = true;
        shownState = state;
        scoreLine = cachedObjectiveScore > 0 ? $"Score {cachedScore} / {cachedObjectiveScore}" : $"Score {cachedScore}";
        timeLine = "Time " + (timeInfinite ? "∞" : FormatTime(timeLeft));
        movesLine = "Moves " + (moveInfinite ? "∞" : Math.Max(0, moveLeft).ToString(System.Globalization.CultureInfo.InvariantCulture));
        completionLine = $"Completion {state.Completion}%";
        speedLine = string.Create(System.Globalization.CultureInfo.InvariantCulture, $">> x{speed:0}");
        var lines = new List<string>();
        var labels = new List<string>();
        foreach ((FaceObjective k, int v) in cachedObjectives)
        {
            if (v > 0)
            {
                string line = $"{Math.Min(Math.Max(0, progress[(int)k]), v)} / {v}";
                lines.Add(line);
                labels.Add($"{k}: {line}");
            }
        }
        objectiveLines = [.. lines];
        objectiveLabels = [.. labels];
        var parts = new List<string>();
        if (inventory != null)
        {
            foreach ((PowerUpType type, int n) in inventory.powerUpStored)
            {
                if (n > 0)
                {
                    parts.Add($"{type} x{n}");
                }
            }
        }
        inventoryLine = parts.Count > 0 ? "Power-ups: " + string.Join(", ", parts) : null;
        string? detail = endTitle != null
            ? endDetail + "\n" + (state.HasNext ? "Enter: next level" : "Enter: play again")
            : isInPause ? "Esc: resume" : freezeDescription;
        centreDetailLines = detail?.Split('\n') ?? [];
    }
}
