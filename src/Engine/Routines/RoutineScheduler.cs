using System.Collections;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Routines;

/// <summary>Runs every routine in start order, once per frame after the updates and once at the end of the frame.</summary>
public static class RoutineScheduler
{
    private static readonly List<Routine> Running = [];
    private static bool _dirty;

    public static int Count => Running.Count(r => r.IsRunning);

    internal static void Reset()
    {
        foreach (Routine r in Running.ToArray())
        {
            r.Stop();
        }
        Running.Clear();
    }

    internal static Routine Start(Component host, IEnumerator body)
    {
        var r = new Routine(host, body);
        Running.Add(r);
        r.Step();
        if (!r.IsRunning)
        {
            _dirty = true;
        }
        return r;
    }

    internal static void StopAll(Component host)
    {
        for (int i = 0; i < Running.Count; i++)
        {
            Routine r = Running[i];
            if (r.Host == host && r.IsRunning)
            {
                r.Stop();
                _dirty = true;
            }
        }
    }

    internal static void StopAllOn(SceneObject obj)
    {
        for (int i = 0; i < Running.Count; i++)
        {
            Routine r = Running[i];
            if (r.IsRunning && r.Host.SceneObject == obj)
            {
                r.Stop();
                _dirty = true;
            }
        }
    }

    /// <summary>Resumes every routine whose wait has ended. Routines started during the pass wait for the next.</summary>
    internal static void RunPass(bool endOfFrame)
    {
        int count = Running.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = Running[i];
            if (!r.IsRunning)
            {
                _dirty = true;
                continue;
            }
            if (r.IsReady(endOfFrame))
            {
                r.Step();
                if (!r.IsRunning)
                {
                    _dirty = true;
                }
            }
        }
        if (_dirty)
        {
            Running.RemoveAll(r => !r.IsRunning);
            _dirty = false;
        }
    }
}
