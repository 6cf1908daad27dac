using System.Collections;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Routines;

/// <summary>Runs every routine in start order, once per frame after the updates and once at the end of the frame.</summary>
public static class RoutineScheduler
{
    private static readonly List<Routine> Running = [];
    // Ended routines that nobody holds, for the next handle-less start: match effects start hundreds a second.
    private static readonly Stack<Routine> Spare = new();
    private static bool _dirty;

    public static int Count => Running.Count(r => r.IsRunning);

    internal static void Reset()
    {
        foreach (Routine r in Running.ToArray())
        {
            r.Stop();
        }
        Running.Clear();
        Spare.Clear();
    }

    internal static Routine Start(Component host, IEnumerator body, bool reusable = false)
    {
        Routine r;
        if (reusable && Spare.TryPop(out Routine? spare))
        {
            r = spare;
            r.Begin(host, body, reusable);
        }
        else
        {
            r = new Routine(host, body, reusable);
        }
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
            RemoveEnded();
            _dirty = false;
        }
    }

    // Keeps the running ones in order; an ended one without a handle is kept for reuse.
    private static void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < Running.Count; i++)
        {
            Routine r = Running[i];
            if (r.IsRunning)
            {
                Running[kept++] = r;
            }
            else if (r.Reusable)
            {
                Spare.Push(r);
            }
        }
        Running.RemoveRange(kept, Running.Count - kept);
    }
}
