using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Tweening;

/// <summary>
/// Creates and runs tweens and sequences; the engine loop advances them once per frame after the frame updates.
/// A steady frame allocates nothing. The value helpers read the start value when the tween first moves.
/// </summary>
public static class Tweens
{
    private static readonly List<TweenBase> Running = [];
    // Walks of the list in progress (the frame update, kills): removals wait until the outermost one ends,
    // so callbacks may create, chain and kill tweens while the list is walked.
    private static int _walking;
    private static bool _updating;

    /// <summary>Tweens and sequences in the running list that are still active, kept ones included.</summary>
    public static int Count
    {
        get
        {
            int n = 0;
            foreach (TweenBase t in Running)
            {
                if (t.Attached && t.IsActive)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>A raw 0 → 1 (eased) progress callback.</summary>
    public static Tween Progress(float duration, Action<float> apply) => Attach(new Tween(duration, apply));

    /// <summary>An empty timeline to fill with <c>Append</c>, <c>Join</c>, <c>Insert</c> and callbacks.</summary>
    public static Sequence Sequence() => Attach(new Sequence());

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

    /// <summary>A number of any object, through its getter and setter (an alpha, a fill amount, a width).</summary>
    public static Tween Float(Func<float> get, Action<float> set, float end, float duration) => To(get, set, end, duration);

    /// <summary>A value from a fixed start to an end, handed to a callback (a counter, a custom property).</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate) =>
        Progress(duration, k => onUpdate(from + (to - from) * k));

    public static Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        Progress(duration, k => onUpdate(from + (to - from) * k));

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Progress(duration, k => onUpdate(from + (to - from) * k));

    public static Tween Value(Color from, Color to, float duration, Action<Color> onUpdate) =>
        Progress(duration, k => onUpdate(Color.LerpUnclamped(from, to, k)));

    /// <summary>
    /// A decaying swing around the start value, first towards <paramref name="punch"/>: a scale punch on a pressed
    /// button, a nudge of a score. Elasticity (0 to 1) scales the swings past the start the other way. Linear unless
    /// eased otherwise. Kill a previous punch with complete: true before a new one, so that it starts from rest.
    /// </summary>
    public static Tween Punch(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int oscillations = 5, float elasticity = 1f)
    {
        float cycles = Math.Max(1, oscillations);
        float back = Math.Clamp(elasticity, 0f, 1f);
        Vector3? rest = null;
        return Progress(duration, k =>
        {
            rest ??= get();
            float swing = MathF.Sin(2f * MathF.PI * cycles * k);
            if (swing < 0f)
            {
                swing *= back;
            }
            set(rest.Value + punch * (swing * (1f - k)));
        }).SetEase(Ease.Linear);
    }

    /// <summary>
    /// A decaying random jitter around the start value, at most <paramref name="strength"/> on each axis, back at
    /// rest at the end. The jolts are drawn now from <see cref="RandomSource.Shared"/>, so a seeded run repeats them.
    /// </summary>
    public static Tween Shake(Func<Vector3> get, Action<Vector3> set, Vector3 strength, float duration, int oscillations = 10)
    {
        int n = Math.Max(2, oscillations);
        // Offsets at n + 1 evenly spaced moments, zero at both ends, shrinking towards the end.
        var points = new Vector3[n + 1];
        IRandomSource random = RandomSource.Shared;
        for (int i = 1; i < n; i++)
        {
            var jolt = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            points[i] = jolt * strength * (1f - i / (float)n);
        }
        Vector3? rest = null;
        return Progress(duration, k =>
        {
            rest ??= get();
            float x = Math.Clamp(k, 0f, 1f) * n;
            int i = Math.Min((int)x, n - 1);
            set(rest.Value + Vector3.Lerp(points[i], points[i + 1], x - i));
        }).SetEase(Ease.Linear);
    }

    /// <summary>Waits, then calls back (a tween with no value).</summary>
    public static Tween Delay(float seconds, Action callback) => Progress(seconds, _ => { }).OnComplete(callback);

    /// <summary>Kills every tween whose target is the given object: running ones, sequences, tweens inside sequences and chained ones.</summary>
    public static int KillTarget(object target, bool complete = false)
    {
        _walking++;
        try
        {
            int n = 0;
            int count = Running.Count;
            for (int i = 0; i < count; i++)
            {
                TweenBase t = Running[i];
                if (t.Attached && t.IsActive)
                {
                    n += KillIn(t, target, complete);
                }
            }
            return n;
        }
        finally
        {
            EndWalk();
        }
    }

    /// <summary>Whether an active tween, sequence, or tween inside one, has this target.</summary>
    public static bool IsTweening(object target)
    {
        foreach (TweenBase t in Running)
        {
            if (t.Attached && t.IsActive && Finds(t, target))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Finishes everything now, chained tweens included (tests): each tween completes, except kept ones
    /// (<c>SetAutoKill(false)</c>) that are paused, which wait for a press rather than for time, and kept ones
    /// playing backwards, which go back to their start.
    /// </summary>
    public static void CompleteAll()
    {
        _walking++;
        try
        {
            for (int guard = 0; guard < 1000; guard++)
            {
                bool progressed = false;
                int count = Running.Count;
                for (int i = 0; i < count; i++)
                {
                    TweenBase t = Running[i];
                    if (!t.Attached || !t.IsActive || t.IsComplete && !t.IsPlaying)
                    {
                        continue;
                    }
                    if (t.AutoKill || t.IsPlaying && !t.IsBackwards)
                    {
                        t.CompleteNow();
                        progressed = true;
                    }
                    else if (t.IsPlaying)
                    {
                        t.Rewind();
                        progressed = true;
                    }
                }
                if (!progressed)
                {
                    break;
                }
            }
        }
        finally
        {
            EndWalk();
        }
    }

    /// <summary>Kills every tween and sequence without completing them (their OnKill runs).</summary>
    public static void KillAll()
    {
        _walking++;
        try
        {
            int count = Running.Count;
            for (int i = 0; i < count; i++)
            {
                if (Running[i].Attached)
                {
                    Running[i].Kill();
                }
            }
        }
        finally
        {
            EndWalk();
        }
    }

    internal static T Attach<T>(T t) where T : TweenBase
    {
        if (t.IsKilled || t.Parent != null)
        {
            return t;
        }
        t.Attached = true;
        t.JoinedInUpdate = _updating;
        if (!t.Listed)
        {
            t.Listed = true;
            Running.Add(t);
        }
        return t;
    }

    internal static void Detach(TweenBase t)
    {
        t.Attached = false;
        if (_walking == 0 && t.Listed)
        {
            Running.Remove(t);
            t.Listed = false;
        }
    }

    internal static void Update()
    {
        _walking++;
        _updating = true;
        try
        {
            // Tweens made or chained on during the walk first move next frame, like any made after this pass.
            int count = Running.Count;
            for (int i = 0; i < count; i++)
            {
                TweenBase t = Running[i];
                if (!t.Attached || t.JoinedInUpdate)
                {
                    continue;
                }
                try
                {
                    t.Step();
                }
                catch (Exception e) when (!World.RethrowExceptions)
                {
                    t.KillSilently();
                    Log.Error($"A tween threw and was stopped: {e}");
                }
            }
        }
        finally
        {
            _updating = false;
            EndWalk();
        }
    }

    internal static void Reset()
    {
        foreach (TweenBase t in Running)
        {
            t.Listed = false;
            t.Attached = false;
        }
        Running.Clear();
        _walking = 0;
        _updating = false;
    }

    private static int KillIn(TweenBase t, object target, bool complete)
    {
        if (!t.IsActive)
        {
            return 0;
        }
        if (ReferenceEquals(t.Target, target))
        {
            t.Kill(complete);
            return 1;
        }
        int n = 0;
        if (t is Sequence s)
        {
            for (int i = 0; i < s.EntryCount; i++)
            {
                if (s.TweenAt(i) is { } child)
                {
                    n += KillIn(child, target, complete);
                }
            }
        }
        for (int i = 0; i < t.NextCount; i++)
        {
            n += KillIn(t.NextAt(i), target, complete);
        }
        return n;
    }

    private static bool Finds(TweenBase t, object target)
    {
        if (!t.IsActive)
        {
            return false;
        }
        if (ReferenceEquals(t.Target, target))
        {
            return true;
        }
        if (t is Sequence s)
        {
            for (int i = 0; i < s.EntryCount; i++)
            {
                if (s.TweenAt(i) is { } child && Finds(child, target))
                {
                    return true;
                }
            }
        }
        for (int i = 0; i < t.NextCount; i++)
        {
            if (Finds(t.NextAt(i), target))
            {
                return true;
            }
        }
        return false;
    }

    private static void EndWalk()
    {
        if (--_walking > 0)
        {
            return;
        }
        int w = 0;
        for (int i = 0; i < Running.Count; i++)
        {
            TweenBase t = Running[i];
            t.JoinedInUpdate = false;
            if (t.Attached && t.IsActive)
            {
                Running[w++] = t;
            }
            else
            {
                t.Listed = false;
                t.Attached = false;
            }
        }
        Running.RemoveRange(w, Running.Count - w);
    }
}
