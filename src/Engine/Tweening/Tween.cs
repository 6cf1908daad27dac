using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Tweening;

/// <summary>
/// An animated value from a start to an end over a duration, on the frame clock unless bound to another
/// (<see cref="SetClock"/>, <see cref="SetUnscaled"/>). Configure fluently: <c>Tweens.To(...).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(...)</c>.
/// <see cref="Then"/> chains a tween that starts when this one completes.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private float _elapsed;
    private float _delay;
    private int _loopsDone;
    private Action? _onComplete;
    private Action? _onKill;
    private Action? _onStart;
    private bool _started;
    private readonly List<Tween> _next = [];

    internal Tween(float duration, Action<float> apply)
    {
        Duration = duration;
        _apply = apply;
    }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>−1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>The clock this tween advances by.</summary>
    public TimeSource Clock { get; private set; } = Services.Clock.Frame;

    public bool Unscaled => ReferenceEquals(Clock, Services.Clock.Real);

    public bool IsPlaying { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Optional owner object; killing by target stops every tween of that object.</summary>
    public object? Target { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        _delay = seconds;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>Run on real time, ignoring the clock's time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true) => SetClock(unscaled ? Services.Clock.Real : Services.Clock.Frame);

    /// <summary>Advance by this clock: <see cref="Services.Clock.Game"/> makes the tween follow pause and acceleration.</summary>
    public Tween SetClock(TimeSource clock)
    {
        Clock = clock;
        return this;
    }

    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    public Tween OnStart(Action a)
    {
        _onStart += a;
        return this;
    }

    public Tween OnComplete(Action a)
    {
        _onComplete += a;
        return this;
    }

    /// <summary>Runs when the tween is killed before it completes.</summary>
    public Tween OnKill(Action a)
    {
        _onKill += a;
        return this;
    }

    /// <summary>Queues a tween that starts when this one completes; returns it for further chaining.</summary>
    public Tween Then(Tween next)
    {
        Tweens.Detach(next);
        _next.Add(next);
        return next;
    }

    public void Pause() => IsPlaying = false;

    public void Play() => IsPlaying = true;

    /// <summary>Stops at once; with complete, first jumps to the end value and runs the completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled || IsComplete)
        {
            return;
        }
        if (complete)
        {
            Complete();
            return;
        }
        IsKilled = true;
        _onKill?.Invoke();
        foreach (Tween n in _next)
        {
            n.Kill();
        }
    }

    /// <summary>Jumps to the end of every loop and completes, starting chained tweens.</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete)
        {
            return;
        }
        bool backwards = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        _apply(Easing.Evaluate(Ease, backwards ? 0f : 1f));
        Finish();
    }

    private void Finish()
    {
        IsComplete = true;
        _onComplete?.Invoke();
        foreach (Tween n in _next)
        {
            Tweens.Attach(n);
        }
    }

    /// <summary>Advances; false once the tween is over.</summary>
    internal bool Step()
    {
        if (IsKilled || IsComplete)
        {
            return false;
        }
        if (!IsPlaying)
        {
            return true;
        }
        float dt = Clock.DeltaTime;
        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay > 0f)
            {
                return true;
            }
            dt = -_delay;
            _delay = 0f;
        }
        if (!_started)
        {
            _started = true;
            _onStart?.Invoke();
        }
        _elapsed += dt;
        if (Duration <= 0f)
        {
            Complete();
            return false;
        }
        while (_elapsed >= Duration)
        {
            _loopsDone++;
            if (Loops > 0 && _loopsDone >= Loops)
            {
                Complete();
                return false;
            }
            _elapsed -= Duration;
        }
        float t = _elapsed / Duration;
        if (LoopType == LoopType.Yoyo && _loopsDone % 2 == 1)
        {
            t = 1f - t;
        }
        _apply(Easing.Evaluate(Ease, t));
        return true;
    }
}
