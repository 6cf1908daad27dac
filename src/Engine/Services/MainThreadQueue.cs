using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Services;

/// <summary>
/// Work handed to the main thread from any other: outside services complete on their own threads, but scene
/// state may only change on the main thread. <see cref="Post"/> is safe from every thread; the frame loop runs
/// what was posted once per frame (<see cref="Drain"/>), in the order it was posted. Work posted while a drain
/// runs waits for the next frame, so a callback that posts again cannot hold a frame up.
/// </summary>
public static class MainThreadQueue
{
    private static readonly object Gate = new();
    private static List<Action> _incoming = [];
    private static List<Action> _running = [];
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Whether the caller is the thread that drains the queue.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>How many actions wait for the next drain.</summary>
    public static int Pending
    {
        get
        {
            lock (Gate)
            {
                return _incoming.Count;
            }
        }
    }

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Gate)
        {
            _incoming.Add(action);
        }
    }

    /// <summary>Runs everything posted before this call, on the calling (main) thread. A failing action is logged and the rest still run.</summary>
    public static void Drain()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        lock (Gate)
        {
            if (_incoming.Count == 0)
            {
                return;
            }
            (_incoming, _running) = (_running, _incoming);
        }
        try
        {
            foreach (Action action in _running)
            {
                try
                {
                    action();
                }
                catch (Exception e) when (!World.RethrowExceptions)
                {
                    Log.Error($"A main-thread callback failed: {e}");
                }
            }
        }
        finally
        {
            _running.Clear();
        }
    }

    /// <summary>Forgets what is waiting and makes the calling thread the main thread.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            _incoming.Clear();
        }
        _mainThreadId = Environment.CurrentManagedThreadId;
    }
}
