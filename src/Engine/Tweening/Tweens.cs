using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Tweening;

/// <summary>Creates and runs tweens; the engine loop advances them once per frame after the frame updates.</summary>
public static class Tweens
{
    private static readonly List<Tween> Running = [];

    public static int Count => Running.Count;

    /// <summary>A raw 0 → 1 (eased) progress callback.</summary>
    public static Tween Progress(float duration, Action<float> apply) => Attach(new Tween(duration, apply));

    public static Tween To(Func<float> get, Action<float> set, float end, float duration)
    {
        float start = float.NaN;
        return Progress(duration, k =>
        {
            if (float.IsNaN(start))
            {
                start = get();
            }
            set(start + (end - start) * k);
        });
    }

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    {
        Vector3? start = null;
        return Progress(duration, k =>
        {
            start ??= get();
            set(start.Value + (end - start.Value) * k);
        });
    }

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
    {
        Vector2? start = null;
        return Progress(duration, k =>
        {
            start ??= get();
            set(start.Value + (end - start.Value) * k);
        });
    }

    public static Tween To(Func<Color> get, Action<Color> set, Color end, float duration)
    {
        Color? start = null;
        return Progress(duration, k =>
        {
            start ??= get();
            set(Color.LerpUnclamped(start.Value, end, k));
        });
    }

    public static Tween To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration)
    {
        Quaternion? start = null;
        return Progress(duration, k =>
        {
            start ??= get();
            set(Geometry.SlerpUnclamped(start.Value, end, k));
        });
    }

    /// <summary>Waits, then calls back (a tween with no value).</summary>
    public static Tween Delay(float seconds, Action callback) => Progress(seconds, _ => { }).OnComplete(callback);

    /// <summary>Kills every tween whose target is the given object.</summary>
    public static int KillTarget(object target, bool complete = false)
    {
        int n = 0;
        foreach (Tween t in Running.ToArray())
        {
            if (ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Finishes everything now, chained tweens included (tests).</summary>
    public static void CompleteAll()
    {
        for (int guard = 0; guard < 1000 && Running.Count > 0; guard++)
        {
            Tween[] now = Running.ToArray();
            Running.Clear();
            foreach (Tween t in now)
            {
                t.Complete();
            }
            Running.RemoveAll(t => t.IsComplete || t.IsKilled);
        }
    }

    public static void KillAll()
    {
        foreach (Tween t in Running.ToArray())
        {
            t.Kill();
        }
        Running.Clear();
    }

    internal static Tween Attach(Tween t)
    {
        if (!Running.Contains(t))
        {
            Running.Add(t);
        }
        return t;
    }

    internal static void Detach(Tween t) => Running.Remove(t);

    internal static void Update()
    {
        int count = Running.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            if (!Running[i].Step())
            {
                anyDone = true;
            }
        }
        if (anyDone)
        {
            Running.RemoveAll(t => t.IsComplete || t.IsKilled);
        }
    }

    internal static void Reset() => Running.Clear();
}
