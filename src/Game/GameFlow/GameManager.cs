using System.Collections;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Routines;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// The one controller of the game screen: turns the coming game's settings and the player's settings into
/// its own state, builds the shape, counts time and moves, keeps the score and the per-colour progress, asks
/// for hints, runs the accelerated end and starts the match resolution after every committed slice turn.
/// It runs before the other components of the frame, so the interface shows this frame's clock.
/// </summary>
[UpdateOrder(-100)]
public sealed partial class GameManager : Component
{
    public enum EndResolverState
    {
        Nominal = 0,
        Resolving = 1,
        FastResolving = 2,
        VeryFastResolving = 3,
        VeryVeryFastResolving = 4,
        ForceEnd = 5,
        Forced = 6,
    }

    /// <summary>The most particles made before the first frame, whatever the shape's size.</summary>
    public const int MaxPrewarmedParticles = 1200;

    public const string SettingsWarning = "SettingsHolder or SettingsHolder.CachedPlayerSettings is null, using default values!";
    public const string GameSettingsWarning = "SettingsHolder or SettingsHolder.GameSettings is null, using default values!";
    public const string PlayerDataWarning = "SettingsHolder or SettingsHolder.CachedPlayerData is null, using default values!";
    public const string InitialPowerUpWarning = "SettingsHolder or SettingsHolder.CachedPlayerData is null, using initialPowerUpSet for testing";

    // Links to the scene (scene data).
    public CubeInputManager? cubeInputManager;
    public CameraHandler? cameraHandler;
    public ParticlePool? particlePool;
    public EffectsController? effectController;
    public BarTimer? scoreMultiplierTimer;
    public BarTimer? autoResolverTimer;
    public TextNotif? textNotifier;
    public ObjectTemplate? cubeletTemplate;
    public SceneObject? cubeTransform;
    public CubePalette? palette;
    public PowerUpArray? powerUpArray;
    public Inventory.PowerUpSetDebug[]? initialPowerUpSet;
    public ObjectTemplate? hintArrowTemplate;
    public ObjectTemplate? lightningLineTemplate;
    public Sound? sfxCollectBonus;
    public Sound? sfxCollectMalus;
    public Sound? sfxHintAppear;
    public Sound? sfxSpreadSkull;
    public Sound? sfxSpreadMatchAll;
    public Sound? sfxMusic1;
    public Sound? sfxMusic2;

    // Values of the game.
    public int score;
    public int objectiveScore = 100;
    public PowerUpType powerUpAvailable = PowerUpType.None;
    public GameSettings.CubeShape cubeShape = GameSettings.CubeShape.Cube;
    public bool hollowShape = true;
    public Vector3 cubeSize = new(3, 3, 3);
    public float cubeSpacing = 1.05f;
    public int matchFace = 3;
    public int totalMoveAllowed = 999;
    public int timeToResolveSec = 10;
    public int objectiveFaceUp = 60;
    public int objectiveFaceDown = 60;
    public int objectiveFaceFront = 60;
    public int objectiveFaceBack = 60;
    public int objectiveFaceRight = 60;
    public int objectiveFaceLeft = 60;
    public OrderedDictionary<GameUIController.FaceObjective, int> objectives = [];
    public GameSettings.GameMode gameMode = GameSettings.GameMode.Debug;
    public int gameLevelNumber;
    public int gameStageNumber;
    public string gameName = "Debug Mode";
    public string levelHashKey = LevelConfig.InvalidHashKey;
    public int moveLeft;
    public int timeLeft;
    public bool moveInfinite;
    public bool timeInfinite;

    // From the player's settings.
    public bool hintEnabled = true;
    public bool snapToHint;
    public bool showEachMatchs;
    public bool autoShowMatching = true;
    public bool colorBlindMode;
    public bool isCheckerBoard;
    public float bloomBoost = 0.5f;
    public bool isMusicMuted = true;

    /// <summary>The game plays itself: the best scoring turn each time it may turn (demos, long runs).</summary>
    public bool autoPlay;

    // Running state.
    public float timer;
    public bool isPlayerPaused;
    public readonly int[] currentColorScores = new int[6];
    public float particleDistanceCamTarget = 2f;
    public CubeGenerator? cubeGenerator;
    public CubeData? cubeData;
    public Inventory inventory = new();
    public HintArrowManager hintArrowManager = new();

    // Auto-resolve.
    public bool autoResolverLogic;
    public int autoResolverMoveLeft;
    public bool firstAutoResolving = true;
    public bool isAutoResolving;
    public CubeData.Move lastAutoMove;

    // Hints.
    public bool lookingForClue;
    public bool requestingHint;
    public bool inAnimationMatch;
    public int firstHint = 100;

    // Effect flags.
    public bool isDoingLastMove;
    public bool isPUShuffling;
    public bool isPUClearAll;
    public bool isPDVirus;
    public bool isPDLoss;

    // End of game.
    public float timeoutResolverEndSec = 3f;
    public float timeResolverEnd;
    public EndResolverState endResolverState = EndResolverState.Nominal;
    public int nbRestartForBestScore;
    public int maxNbRestartByAds = 3;

    // Acceleration.
    public bool userRequestingAcceleration;
    public float userAccelTime;
    public float userAccelStepSec = 3f;
    public int userAccelMultiplier = 1;

    /// <summary>A bonus used again each time the shape is at rest (demos, frame-time runs); None for a normal game.</summary>
    public PowerUpType repeatBonus = PowerUpType.None;

    private bool autoPlaySearching;

    static GameManager()
    {
        EngineLoop.ResetHooks += ResetClassState;
    }

    /// <summary>Speed factor of the game's animations (1 normally, up to 4 when accelerated): the game clock's speed.</summary>
    public static float timeScale
    {
        get => Clock.Game.Speed;
        set => Clock.Game.Speed = value;
    }

    /// <summary>Pausable waits are frozen: the game clock is stopped.</summary>
    public bool isTimePaused
    {
        get => Clock.Game.IsPaused;
        set => Clock.Game.IsPaused = value;
    }

    public static event Action<int>? OnScoreChanged;
    public static event Action<int, float>? OnProgressChanged;
    public static event Action<int, bool>? OnTimeLeftChanged;
    public static event Action<int, bool>? OnMoveLeftChanged;
    public static event Action<bool>? OnPauseTriggered;
    public static event Action<bool, float>? OnAccelerationChanged;
    public static event Action<bool>? OnSearchingAutoResolve;

    /// <summary>The live controller of the game screen, if any.</summary>
    public static GameManager? Current { get; private set; }

    /// <summary>The end of this game has been delivered (and saved) once.</summary>
    public bool EndDelivered { get; private set; }

    /// <summary>How the last delivered end came out: true won, false lost, null not ended.</summary>
    public bool? LastResultWon { get; private set; }

    public static void RaisePauseTriggered(bool paused) => OnPauseTriggered?.Invoke(paused);

    private static void ResetClassState()
    {
        OnScoreChanged = null;
        OnProgressChanged = null;
        OnTimeLeftChanged = null;
        OnMoveLeftChanged = null;
        OnPauseTriggered = null;
        OnAccelerationChanged = null;
        OnSearchingAutoResolve = null;
        Current = null;
    }

    protected override void Awake()
    {
        Current = this;
        // A game starts at normal speed and unpaused, whatever the last one left.
        Clock.Game.IsPaused = false;
        Clock.TargetFrameRate = 120;
        SettingsHolder? holder = SettingsHolder.Instance;
        ApplyPlayerSettings(holder);
        ApplyGameSettings(holder?.GameSettings);
        powerUpArray?.SetPowerUpListAndResetCount(powerUpAvailable);
        moveLeft = totalMoveAllowed;
        timeLeft = timeToResolveSec;
        objectives = new OrderedDictionary<GameUIController.FaceObjective, int>
        {
            [GameUIController.FaceObjective.Up] = objectiveFaceUp,
            [GameUIController.FaceObjective.Down] = objectiveFaceDown,
            [GameUIController.FaceObjective.Front] = objectiveFaceFront,
            [GameUIController.FaceObjective.Back] = objectiveFaceBack,
            [GameUIController.FaceObjective.Right] = objectiveFaceRight,
            [GameUIController.FaceObjective.Left] = objectiveFaceLeft,
        };
        DropUnreachableObjectives();
        CountPlay(holder);
        inventory = new Inventory();
        hintArrowManager = new HintArrowManager(hintArrowTemplate);
        BuildShape();
        if (particlePool != null)
        {
            particlePool.palette = palette;
            // A clear-all sends one particle per facelet at once: make them while the screen loads, not mid-game.
            if (cubeData != null)
            {
                particlePool.poolSize = Math.Max(particlePool.poolSize, Math.Min(cubeData.Facelets.Count, MaxPrewarmedParticles));
            }
        }
        if (cubeData != null)
        {
            cubeInputManager?.FocusCube(cubeData);
        }
        SpeedUpAnimations(1f, false);
        if (cubeData != null)
        {
            foreach (Facelet f in cubeData.Facelets)
            {
                f.SetCheckered(isCheckerBoard);
            }
            cubeData.SetColorSymbols(colorBlindMode);
        }
        gameName = gameMode switch
        {
            GameSettings.GameMode.Debug => "Debug Mode",
            GameSettings.GameMode.Arcade => $"Arcade #{gameLevelNumber}",
            _ => $"LVL {gameLevelNumber} - {gameStageNumber}",
        };
        if (!isMusicMuted)
        {
            AudioSystem.StartMusic(RandomSource.Shared.Value() < 0.5f ? sfxMusic1 : sfxMusic2);
        }
    }

    private void ApplyPlayerSettings(SettingsHolder? holder)
    {
        PlayerSettings? s = holder?.CachedPlayerSettings;
        if (s == null)
        {
            Log.Warning(SettingsWarning);
            return;
        }
        hintEnabled = s.ShowHints;
        showEachMatchs = s.ShowEachMatchSeparatly;
        autoShowMatching = s.AutoSnapToCurrentMatch;
        if (cubeInputManager != null)
        {
            cubeInputManager.tutorialMode = s.ShowHelpArrows;
            cubeInputManager.cubeRotPerInch = s.CubeRotationPerInch();
            cubeInputManager.faceRotPerInch = s.FaceRotationPerInch();
            cubeInputManager.faceRotCircularMode = s.RotateCubeCircularMode;
            cubeInputManager.cubeRotSnapEdge = s.MoveCubeSnapEdge;
            cubeInputManager.cubeRotSnapCorner = s.MoveCubeSnapCorner;
            cubeInputManager.cubeRotSnapFace = s.MoveCubeSnapFace;
        }
        if (VibrationHandler.Instance != null)
        {
            VibrationHandler.Instance.vibrationEnabled = s.EnabledVibrations;
        }
        bloomBoost = s.BloomBoost;
        colorBlindMode = ColorSymbols.IsOn(s);
        isCheckerBoard = s.CheckerBorders;
        if (PaletteDatabase.Get(s.PaletteKey) is CubePalette chosen)
        {
            palette = chosen;
        }
        snapToHint = s.AutoSnapToHint;
        isMusicMuted = !s.ToggleMusic;
    }

    private void ApplyGameSettings(GameSettings? g)
    {
        if (g == null)
        {
            Log.Warning(GameSettingsWarning);
            return;
        }
        cubeSize = g.ShapeSize;
        matchFace = g.MatchNumber;
        levelHashKey = g.HashKey;
        hollowShape = g.IsShapeHollow;
        totalMoveAllowed = g.TotalMoveAllowed;
        timeToResolveSec = g.TimeToResolveSec;
        objectiveFaceUp = g.ObjectiveFaceUp;
        objectiveFaceDown = g.ObjectiveFaceDown;
        objectiveFaceFront = g.ObjectiveFaceFront;
        objectiveFaceBack = g.ObjectiveFaceBack;
        objectiveFaceRight = g.ObjectiveFaceRight;
        objectiveFaceLeft = g.ObjectiveFaceLeft;
        objectiveScore = g.ObjectiveAny;
        moveInfinite = g.InfiniteMove;
        timeInfinite = g.InfiniteTime;
        cubeShape = g.Shape;
        powerUpAvailable = g.AvailablePowerups;
        gameMode = g.Mode;
        gameLevelNumber = g.LevelNumber;
        gameStageNumber = g.StageNumber;
        GameSettings.LogGameSettings(g);
    }

    // An objective for a colour the palette does not have can never be reached; such a level would be
    // unwinnable, and one with no objective at all would be won at the first point.
    private void DropUnreachableObjectives()
    {
        int colours = palette?.Length ?? 6;
        int dropped = 0;
        foreach (GameUIController.FaceObjective k in objectives.Keys.ToList())
        {
            int v = objectives[k];
            if (v > 0 && (int)k >= colours)
            {
                Log.Warning($"Objective for colour {(int)k} ignored: palette \"{palette?.paletteKey}\" has {colours} colours; its {v} count toward the score instead.");
                objectives[k] = 0;
                dropped += v;
            }
        }
        if (dropped > 0)
        {
            objectiveScore = Math.Max(0, objectiveScore) + dropped;
        }
        bool any = objectiveScore > 0;
        foreach (int v in objectives.Values)
        {
            any |= v > 0;
        }
        if (!any)
        {
            Log.Warning("The game has no objective; playing for 100 points.");
            objectiveScore = 100;
        }
    }

    private void CountPlay(SettingsHolder? holder)
    {
        if (holder == null)
        {
            Log.Warning(PlayerDataWarning);
            return;
        }
        PlayerData data = holder.CachedPlayerData;
        if (data.Levels.TryGetValue(levelHashKey, out PlayerLevelData? record))
        {
            record.nbPlays += 1;
        }
        else
        {
            Log.Info("First time loading the level!");
            data.Levels[levelHashKey] = new PlayerLevelData { nbPlays = 1, unlocked = true };
        }
        SaveManager.SavePlayerData(data);
    }

    /// <summary>Turns colour-blind mode on or off during a game: the filter, the faces' symbols and the HUD's.</summary>
    public void SetColorBlindMode(bool on)
    {
        colorBlindMode = on;
        effectController?.InitSettings(bloomBoost, on);
        cubeData?.SetColorSymbols(on);
        ObjectivesController.Instance?.ShowSymbols(on);
    }

    private void BuildShape()
    {
        if (cubeletTemplate == null || cubeTransform == null || palette == null)
        {
            Log.Error("GameManager has no cubelet template, shape parent or palette: no shape is built.");
            return;
        }
        var size = new Vector3Int((int)cubeSize.X, (int)cubeSize.Y, (int)cubeSize.Z);
        cubeGenerator = new CubeGenerator(cubeletTemplate, cubeTransform, cubeSpacing, size, matchFace, palette, powerUpArray, isCheckerBoard);
        cubeData = cubeShape switch
        {
            GameSettings.CubeShape.Irregular => cubeGenerator.GenerateIrregular(hollowShape),
            GameSettings.CubeShape.Sphere => cubeGenerator.GenerateSphere(hollowShape),
            _ => cubeGenerator.GenerateCube(hollowShape),
        };
        // The game keeps no arrangement past the next turn: commits refill the one before last.
        cubeData.ReuseArrangements = true;
    }

    protected override void OnEnable()
    {
        if (cubeInputManager != null)
        {
            cubeInputManager.OnRotationFinishedFromFace += OnCubeRotationComplete;
        }
        GameUIController.OnPauseResume += PauseGameElseResume;
        GameUIController.OnAccelerateStateChanged += UserHandleAcceleration;
        GameUIController.OnContinueAfterGameover += HandleContinueAferGameover;
        inventory.onPowerUpRemoved += HandlePowerUpRequest;
        if (powerUpArray != null)
        {
            powerUpArray.onPowerUpCatched += inventory.AddPowerUp;
        }
        if (scoreMultiplierTimer != null)
        {
            scoreMultiplierTimer.onScoreMultiplierOver += PU_ScoreMultiplierOver;
        }
        GameStateManager.OnEndOfGameReady += GameEndCallback;
        GameStateManager.OnEndOfGameNotReady += GameEndResolvingCallback;
        AdLoader.OnRewardSuccess += AdSeenCallback;
        AdLoader.OnAdClosedWithoutReward += AdDismissedCallback;
    }

    protected override void OnDisable()
    {
        if (cubeInputManager != null)
        {
            cubeInputManager.OnRotationFinishedFromFace -= OnCubeRotationComplete;
        }
        GameUIController.OnPauseResume -= PauseGameElseResume;
        GameUIController.OnAccelerateStateChanged -= UserHandleAcceleration;
        GameUIController.OnContinueAfterGameover -= HandleContinueAferGameover;
        inventory.onPowerUpRemoved -= HandlePowerUpRequest;
        if (powerUpArray != null)
        {
            powerUpArray.onPowerUpCatched -= inventory.AddPowerUp;
        }
        if (scoreMultiplierTimer != null)
        {
            scoreMultiplierTimer.onScoreMultiplierOver -= PU_ScoreMultiplierOver;
        }
        GameStateManager.OnEndOfGameReady -= GameEndCallback;
        GameStateManager.OnEndOfGameNotReady -= GameEndResolvingCallback;
        AdLoader.OnRewardSuccess -= AdSeenCallback;
        AdLoader.OnAdClosedWithoutReward -= AdDismissedCallback;
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
        // The next screen starts at normal speed and unpaused.
        Clock.Game.IsPaused = false;
        Clock.Game.Speed = 1f;
    }

    protected override void Start()
    {
        effectController?.InitSettings(bloomBoost, colorBlindMode);
        if (cubeData != null)
        {
            cameraHandler?.SetCubeDataTarget(cubeData);
        }
        if (GameUIController.Instance is GameUIController ui)
        {
            ui.cubePalette = palette;
            ui.powerUpFlag = powerUpAvailable;
            ui.AttachInventory(inventory, powerUpArray);
            ui.cubeInputManager = cubeInputManager;
            ui.SetMaxTimeMove(timeToResolveSec, totalMoveAllowed);
            ui.SetMoveInfinity(moveInfinite);
            ui.SetTimeInfinity(timeInfinite);
            ui.SetGameName(gameName);
            ui.SetObjectiveLayout(objectives);
            ui.cachedObjectiveScore = objectiveScore;
        }
        SettingsHolder? holder = SettingsHolder.Instance;
        if (holder == null)
        {
            Log.Warning(InitialPowerUpWarning);
            inventory.SetPowerUpContent(initialPowerUpSet);
        }
        if (GameUIController.Instance is GameUIController shown)
        {
            shown.cachedTotalProgressPercentage = TotalProgress();
        }
    }

    protected override void Update()
    {
        float dt = Clock.Frame.DeltaTime;
        // 1. The first hint comes on the hundredth frame.
        if (hintEnabled && firstHint > 0)
        {
            firstHint--;
            if (firstHint == 0)
            {
                requestingHint = true;
            }
        }
        // 2. Hint request, once no resolution runs.
        if (requestingHint && !inAnimationMatch)
        {
            requestingHint = false;
            TryDisplayClue();
        }
        // 3. The repeated bonus goes first: the self-playing mode starts a turn the moment the shape rests,
        // so after it there would never be a frame at rest left for the bonus.
        if (repeatBonus != PowerUpType.None)
        {
            RepeatBonusStep();
        }
        // Auto-resolve step (and the self-playing mode on the same path).
        if (autoResolverLogic)
        {
            AutoResolveStep();
        }
        else if (autoPlay)
        {
            AutoPlayStep();
        }
        // 4. The clock: real seconds, at most one per frame, whatever the animation speed.
        if (!isPlayerPaused && !timeInfinite)
        {
            timer += dt;
            if (timer >= 1f)
            {
                timeLeft -= 1;
                timer -= 1f;
                if (timeLeft >= 0)
                {
                    OnTimeLeftChanged?.Invoke(timeLeft, false);
                }
            }
            if (timeLeft <= 0)
            {
                isPlayerPaused = true;
                GameStateManager.Instance?.RequestEndOfGame(GameStateManager.EndState.NoTime);
            }
        }
        // 5. End resolution.
        if (endResolverState != EndResolverState.Nominal)
        {
            StepEndResolution(dt);
        }
        // 6. The player's acceleration.
        if (userRequestingAcceleration && endResolverState == EndResolverState.Nominal)
        {
            userAccelTime += dt;
            if (userAccelTime > 0f && userAccelMultiplier == 1)
            {
                userAccelMultiplier = 2;
                SpeedUpAnimations(2f, true);
            }
            if (userAccelTime > userAccelStepSec && userAccelMultiplier == 2)
            {
                userAccelMultiplier = 3;
                SpeedUpAnimations(3f, true);
            }
            if (userAccelTime > 2f * userAccelStepSec && userAccelMultiplier == 3)
            {
                userAccelMultiplier = 4;
                SpeedUpAnimations(4f, true);
            }
        }
    }

    private static readonly Color ResolveColor = new(147 / 255f, 112 / 255f, 219 / 255f, 1f);
    private static readonly Color LastChanceColor = new(160 / 255f, 32 / 255f, 240 / 255f, 1f);
    private static readonly Color DarkRed = new(139 / 255f, 0f, 0f, 1f);

    private void StepEndResolution(float dt)
    {
        timeResolverEnd += dt;
        float t = timeoutResolverEndSec;
        switch (endResolverState)
        {
            case EndResolverState.Resolving when timeResolverEnd >= t:
                endResolverState = EndResolverState.FastResolving;
                Notify("Speeding Up", ResolveColor, TextNotif.NotifType.Info);
                SpeedUpAnimations(2f, false);
                break;
            case EndResolverState.FastResolving when timeResolverEnd >= 2f * t:
                endResolverState = EndResolverState.VeryFastResolving;
                Notify("Speeding More", ResolveColor, TextNotif.NotifType.Info);
                SpeedUpAnimations(3f, false);
                break;
            case EndResolverState.VeryFastResolving when timeResolverEnd >= 3f * t:
                endResolverState = EndResolverState.VeryVeryFastResolving;
                Notify("Last Chance", LastChanceColor, TextNotif.NotifType.Info);
                SpeedUpAnimations(4f, false);
                break;
            case EndResolverState.VeryVeryFastResolving when timeResolverEnd >= 4f * t:
                endResolverState = EndResolverState.ForceEnd;
                Notify("Finished!", DarkRed, TextNotif.NotifType.Info);
                break;
            case EndResolverState.ForceEnd when timeResolverEnd >= 4f * t + 1f:
                endResolverState = EndResolverState.Forced;
                GameStateManager.Instance?.ForceEndOfGame();
                break;
        }
    }

    private void Notify(string text, Color color, TextNotif.NotifType type) => textNotifier?.QueueNotif(text, color, type);

    public void UserHandleAcceleration(bool isAccelerating)
    {
        if (isAccelerating)
        {
            userRequestingAcceleration = true;
            return;
        }
        userAccelMultiplier = 1;
        if (endResolverState == EndResolverState.Nominal)
        {
            SpeedUpAnimations(1f, true);
        }
        userRequestingAcceleration = false;
        userAccelTime = 0f;
    }

    public void SpeedUpAnimations(float scaleFactor, bool userDriven)
    {
        timeScale = scaleFactor;
        OnAccelerationChanged?.Invoke(userDriven, scaleFactor);
    }

    /// <summary>
    /// Waits game seconds frame by frame: frozen while the game's waits are paused, shorter under acceleration.
    /// A duration of 0 or less ends at once, without waiting a frame.
    /// </summary>
    public IEnumerator WaitForSecondsPausable(float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            // The game clock is the frame time times the speed, and 0 while paused.
            elapsed += Clock.Game.DeltaTime;
            yield return null;
        }
    }

    public void PauseGameElseResume(bool pause)
    {
        isPlayerPaused = pause;
        isTimePaused = pause;
        hintArrowManager.HideAllWhenPause(pause);
        OnPauseTriggered?.Invoke(pause);
        if (pause)
        {
            AudioSystem.PauseMusic();
        }
        else
        {
            AudioSystem.ResumeMusic();
        }
    }

    public void OnCubeRotationComplete()
    {
        TriggerBlockSpecialPU(true);
        cubeInputManager?.SetFaceRotationLock(true);
        if (hintEnabled)
        {
            hintArrowManager.ClearAll();
        }
        if (IsAutoTurn())
        {
            autoResolverMoveLeft -= 1;
            autoResolverTimer?.ReduceCountDown(autoResolverMoveLeft);
            if (autoResolverMoveLeft <= 0)
            {
                EndAutoResolve();
            }
        }
        else
        {
            moveLeft -= 1;
            if (moveLeft >= 0)
            {
                OnMoveLeftChanged?.Invoke(moveLeft, false);
                if (moveLeft == 0 && !moveInfinite)
                {
                    isPlayerPaused = true;
                    isDoingLastMove = true;
                }
            }
        }
        isAutoResolving = autoResolverLogic;
        RunRoutine(HandleColorMatchRoutine());
    }

    public void TryDisplayClue()
    {
        if (cubeData == null)
        {
            return;
        }
        if (lookingForClue)
        {
            // Reports nothing from now on, as a stopped routine would; its routine ends at its next step.
            lookingSearch?.Cancel();
        }
        lookingForClue = true;
        lookingSearch = RestartSearch(searches, onClueFound ??= OnClueFound);
        RunRoutine(lookingSearch);
    }

    // Kept search objects, restarted every time: a search after every turn allocates nothing. One that is still
    // under way (or cancelled, until its routine's next step) is left alone and another is used.
    private readonly List<ScoringSearch> searches = [];
    private ScoringSearch? lookingSearch;
    private Action<OrderedDictionary<CubeData.Move, List<List<Facelet>>>>? onClueFound;
    // The hint's groups, copied out of the search's storage, which the next search refills.
    private readonly MatchGroups hintGroups = new();

    private ScoringSearch RestartSearch(List<ScoringSearch> kept,
        Action<OrderedDictionary<CubeData.Move, List<List<Facelet>>>> callback)
    {
        for (int i = 0; i < kept.Count; i++)
        {
            if (!kept[i].InUse && kept[i].IsFor(cubeData!))
            {
                return kept[i].Restart(callback, 1);
            }
        }
        var search = new ScoringSearch(cubeData!);
        kept.Add(search);
        return search.Restart(callback, 1);
    }

    private void OnClueFound(OrderedDictionary<CubeData.Move, List<List<Facelet>>> found)
    {
        LastHint = BestScoringMove(found);
        if (LastHint is (CubeData.Move move, List<List<Facelet>> searched))
        {
            hintGroups.CopyFrom(searched);
            LastHint = (move, hintGroups.Groups);
            List<Facelet> hint = HintArrowManager.FindBestHint(hintGroups.Groups);
            if (hintArrowManager.IsNewHintSet(hint))
            {
                hintArrowManager.ClearAll();
                hintArrowManager.PlaceBestHint(hint);
                if (hint.Count > 0)
                {
                    if (snapToHint)
                    {
                        cubeInputManager?.FaceTo(hint);
                    }
                    AudioSystem.Play(sfxHintAppear);
                }
            }
        }
        lookingForClue = false;
    }

    /// <summary>The scoring turn the last hint stands for, with the groups it makes; null when no turn scored.</summary>
    public (CubeData.Move Move, List<List<Facelet>> Groups)? LastHint { get; private set; }

    /// <summary>The move whose groups hold the most facelets (the first such in the map's order); null for an empty map.</summary>
    public static (CubeData.Move Move, List<List<Facelet>> Groups)? BestScoringMove(
        OrderedDictionary<CubeData.Move, List<List<Facelet>>> found)
    {
        (CubeData.Move, List<List<Facelet>>)? best = null;
        int bestCount = -1;
        foreach ((CubeData.Move move, List<List<Facelet>> groups) in found)
        {
            int count = 0;
            for (int i = 0; i < groups.Count; i++)
            {
                count += groups[i].Count;
            }
            if (count > bestCount)
            {
                bestCount = count;
                best = (move, groups);
            }
        }
        return best;
    }

    public void AddScore(int value)
    {
        score += value;
        OnScoreChanged?.Invoke(score);
        UpdateTotalProgress();
    }

    public void RemoveScore(int value)
    {
        score = Math.Max(score - value, 0);
        OnScoreChanged?.Invoke(score);
        UpdateTotalProgress();
    }

    public void UpdateProgress(int colorId, int deltaScore)
    {
        if ((uint)colorId >= (uint)currentColorScores.Length)
        {
            Log.Warning($"Progress for colour id {colorId} ignored: the game counts colours 0 to 5.");
            return;
        }
        currentColorScores[colorId] += deltaScore;
        OnProgressChanged?.Invoke(colorId, currentColorScores[colorId]);
        UpdateTotalProgress();
    }

    /// <summary>
    /// The overall progress from 0 to 1: one share per colour objective and one for the score objective when the
    /// level has one, so a level whose objectives are all met reads 1 (and a level without any reads 1 too).
    /// </summary>
    public float TotalProgress()
    {
        float sum = 0f;
        int count = objectiveScore > 0 ? 1 : 0;
        foreach ((GameUIController.FaceObjective k, int v) in objectives)
        {
            if (v != 0)
            {
                sum += Math.Clamp(currentColorScores[(int)k] / (float)v, 0f, 1f);
                count += 1;
            }
        }
        if (objectiveScore > 0)
        {
            sum += Math.Clamp(score / (float)objectiveScore, 0f, 1f);
        }
        return count > 0 ? sum / count : 1f;
    }

    public void UpdateTotalProgress()
    {
        if (GameUIController.Instance is GameUIController ui)
        {
            ui.cachedTotalProgressPercentage = TotalProgress();
        }
        if (HasReachedObjectives())
        {
            GameStateManager.Instance?.RequestEndOfGame(GameStateManager.EndState.ScoreReached);
        }
    }

    public bool HasReachedObjectives()
    {
        foreach ((GameUIController.FaceObjective k, int v) in objectives)
        {
            if (v != 0 && currentColorScores[(int)k] < v)
            {
                return false;
            }
        }
        return objectiveScore <= 0 || score >= objectiveScore;
    }

    public bool HasColorIdObjective(int colorId) =>
        objectives.TryGetValue((GameUIController.FaceObjective)colorId, out int v) && v > 0;

    public void DebugCubeAnalysis(bool revert)
    {
        if (!revert)
        {
            OnCubeRotationComplete();
            return;
        }
        if (cubeData != null)
        {
            foreach (Facelet f in cubeData.Facelets)
            {
                f.SetColorId(f.ColorId);
            }
        }
    }

    private float repeatBonusCooldown;

    private void RepeatBonusStep()
    {
        repeatBonusCooldown -= Clock.Game.DeltaTime;
        bool busy = repeatBonusCooldown > 0f || inAnimationMatch || autoResolverLogic || EndDelivered || isPlayerPaused
            || GameStateManager.Instance?.endGameRequested == true
            || cubeInputManager?.FaceRotator is { IsRotating: true } or { IsSnapping: true };
        if (!busy)
        {
            // A short rest between uses: the bonuses without a resolution would fire every frame.
            repeatBonusCooldown = 0.25f;
            HandlePowerUpRequest(repeatBonus);
        }
    }

    // The self-playing mode takes the auto-resolve path: reserve the rotator, search, play the best turn.
    private void AutoPlayStep()
    {
        if (autoPlaySearching || inAnimationMatch || isPlayerPaused || EndDelivered || cubeInputManager == null
            || GameStateManager.Instance?.endGameRequested == true)
        {
            return;
        }
        if (!cubeInputManager.GetAutoResolveMode())
        {
            cubeInputManager.ActivateAutoResolve(true);
        }
        if (cubeInputManager.FreezeForAutoResolve())
        {
            autoPlaySearching = true;
            OnSearchingAutoResolve?.Invoke(true);
            StartAutoSearch(onAutoPlayMove ??= move =>
            {
                autoPlaySearching = false;
                PlayAutoMove(move);
            });
        }
    }

    /// <summary>The names of the class-wide events raised since the game started, for tests; not kept otherwise.</summary>
    internal static int ScoreSubscriberCount => OnScoreChanged?.GetInvocationList().Length ?? 0;
}
