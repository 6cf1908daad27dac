using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Scenes;

/// <summary>
/// Scenes by name. The app registers one builder per scene; loading a scene destroys every object that is
/// not persistent and runs the builder. A load requested during a frame happens at the start of the next.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = [];
    private static string? _pendingLoad;
    private static SceneLoadOperation? _pendingAsync;

    public static Scene ActiveScene => World.ActiveScene;

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static IEnumerable<string> RegisteredNames => Builders.Keys;

    internal static void Reset()
    {
        Builders.Clear();
        _pendingLoad = null;
        _pendingAsync = null;
        SceneLoaded = null;
    }

    /// <summary>Replaces the current scene at the start of the next frame.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        _pendingLoad = name;
    }

    /// <summary>Replaces the current scene now (used by hosts at boot and by tests).</summary>
    public static void LoadSceneNow(string name)
    {
        if (!Builders.TryGetValue(name, out Action<Scene>? builder))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        StartupTrace.Mark("scene: " + name);
        World.UnloadScene();
        var scene = new Scene(name);
        World.SetActiveScene(scene);
        builder(scene);
        SceneLoaded?.Invoke(scene);
        StartupTrace.Mark("scene built: " + name);
    }

    /// <summary>Prepares a scene over the next frames; it activates once <see cref="SceneLoadOperation.AllowSceneActivation"/> is set.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            op.IsDone = true;
            op.Progress = 1f;
            return op;
        }
        _pendingAsync = op;
        return op;
    }

    internal static void ProcessPending()
    {
        if (_pendingAsync != null)
        {
            SceneLoadOperation op = _pendingAsync;
            op.FramesWaited++;
            op.Progress = Math.Min(0.9f, op.FramesWaited * 0.3f);
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                _pendingAsync = null;
                LoadSceneNow(op.SceneName);
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
            }
        }
        if (_pendingLoad != null)
        {
            string name = _pendingLoad;
            _pendingLoad = null;
            LoadSceneNow(name);
        }
    }
}
