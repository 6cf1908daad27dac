using TwistMatch.Engine.Scenes;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// Counts the running pieces of work that can still change the score (pending actions) and delivers the
/// end of the game once none is left. One per game screen; it does not outlive it.
/// </summary>
public sealed class GameStateManager : Component
{
    public enum EndState
    {
        NoTime = 0,
        NoMoves = 1,
        ScoreReached = 2,
    }

    public int pendingActions;
    public bool endGameRequested;
    public EndState fromState = EndState.NoTime;
    public bool showTraces;
    public readonly List<string> traces = [];

    public static GameStateManager? Instance { get; private set; }

    /// <summary>The end can be shown now.</summary>
    public static event Action<EndState>? OnEndOfGameReady;

    /// <summary>An end was requested while actions are pending.</summary>
    public static event Action<EndState>? OnEndOfGameNotReady;

    static GameStateManager()
    {
        Engine.Hosting.EngineLoop.ResetHooks += ResetClassState;
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void RegisterPendingAction(string name)
    {
        pendingActions++;
        if (showTraces)
        {
            traces.Add(name);
            if (name.Length > 0)
            {
                Log.Info($"Registered action +[{name}], count = {pendingActions}");
            }
        }
    }

    public void UnRegisterPendingAction(string name)
    {
        pendingActions = Math.Max(pendingActions - 1, 0);
        if (showTraces)
        {
            traces.Remove(name);
            if (name.Length > 0)
            {
                Log.Info($"Unregistered action -[{name}], count = {pendingActions}");
            }
        }
        if (endGameRequested && pendingActions == 0)
        {
            ResolveEndOfGame();
        }
    }

    public void RequestEndOfGame(EndState state)
    {
        if (endGameRequested)
        {
            if (state != EndState.ScoreReached)
            {
                Log.Info("Already requesting end of game!");
            }
            return;
        }
        if (showTraces)
        {
            Log.Warning($"RequestEndOfGame from {state}");
        }
        fromState = state;
        endGameRequested = true;
        if (pendingActions > 0)
        {
            OnEndOfGameNotReady?.Invoke(state);
        }
        else
        {
            ResolveEndOfGame();
        }
    }

    public void ResolveEndOfGame()
    {
        if (showTraces)
        {
            Log.Warning("ResolveEndOfGame");
        }
        OnEndOfGameReady?.Invoke(fromState);
    }

    public void ForceEndOfGame() => OnEndOfGameReady?.Invoke(fromState);

    // Class-wide subscribers do not survive an engine reset (tests build many games in one process).
    private static void ResetClassState()
    {
        Instance = null;
        OnEndOfGameReady = null;
        OnEndOfGameNotReady = null;
    }
}
