using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Tweening;

/// <summary>
/// What the tween list runs: a single <see cref="Tween"/> or a <see cref="Sequence"/>. Each has a timeline of
/// <see cref="Delay"/>, then <see cref="Loops"/> passes of <see cref="Duration"/>, and a playhead that moves
/// along it by its clock, forwards or backwards.
/// <para>Rules:</para>
/// <list type="bullet">
/// <item>Every move of the playhead shows the value at the new place, then raises the callbacks it met:
/// <c>OnStart</c> when it leaves the start going forward (again after a restart or a rewind), <c>OnUpdate</c>
/// after every move, <c>OnComplete</c> on reaching the end going forward, <c>OnRewind</c> on reaching the start
/// going backward, <c>OnKill</c> when killed before completing.</item>
/// <item>A completed tween leaves the list unless <c>SetAutoKill(false)</c> keeps it: a kept tween sits at its
/// end and can be restarted or played backwards until it is killed. Controls on a tween that is no longer
/// <see cref="IsActive"/> do nothing.</item>
/// <item>A tween in a sequence is played by the sequence: its clock and auto-kill are not used, and playing,
/// pausing or completing it directly throws. Killing it is allowed: the sequence then skips it.</item>
/// <item>A tween linked to a scene object (<c>SetLink</c>) is killed once that object is destroyed, before it
/// touches it again and without raising any of its callbacks, since they would reach into the destroyed object.</item>
/// </list>
/// </summary>
public abstract class TweenBase
{
    private double _time;
    // The pass on show, which a place on a loop boundary alone cannot tell.
    private long _loop;
    private bool _started;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;
    private Action? _onRewind;
    private List<TweenBase>? _next;
    private SceneObject? _linkObject;
    private Component? _linkComponent;

    private protected TweenBase(double length, Ease ease)
    {
        Length = length;
        Ease = ease;
    }

    /// <summary>Seconds of one pass (one loop), without the delay.</summary>
    public float Duration => (float)Length;

    /// <summary>Seconds waited before the first pass.</summary>
    public float Delay { get; private protected set; }

    public Ease Ease { get; private protected set; }

    /// <summary>−1 loops forever.</summary>
    public int Loops { get; private protected set; } = 1;

    public LoopType LoopType { get; private protected set; } = LoopType.Restart;

    /// <summary>The clock this tween advances by.</summary>
    public TimeSource Clock { get; private protected set; } = Services.Clock.Frame;

    public bool Unscaled => ReferenceEquals(Clock, Services.Clock.Real);

    /// <summary>Whether the playhead moves on the next frames (false while paused, and once at its end or start).</summary>
    public bool IsPlaying { get; private protected set; } = true;

    /// <summary>Whether the playhead moves towards the start.</summary>
    public bool IsBackwards { get; private set; }

    /// <summary>At the end of its timeline, reached going forward.</summary>
    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Still in the tween system: not killed, and not completed and gone (the default after completing).</summary>
    public bool IsActive => !IsKilled && (Parent != null ? Parent.IsActive : !(IsComplete && AutoKill));

    /// <summary>Whether completing removes it (true unless kept with <c>SetAutoKill(false)</c>).</summary>
    public bool AutoKill { get; private protected set; } = true;

    /// <summary>Optional owner object; killing by target stops every tween of that object.</summary>
    public object? Target { get; set; }

    /// <summary>The scene object whose destruction kills this tween, if any.</summary>
    public SceneObject? Link => _linkObject ?? _linkComponent?.SceneObject;

    /// <summary>Seconds into the timeline, the delay included.</summary>
    public float Elapsed => (float)_time;

    /// <summary>Delay plus every loop; infinite when it loops forever.</summary>
    public float TotalDuration => (float)TotalLength;

    /// <summary>The sequence that plays this tween, if any.</summary>
    public Sequence? Parent { get; private set; }

    // Seconds of one pass, kept in double so that sequence ends line up exactly with their children's.
    private protected double Length { get; set; }

    private double LoopedLength => Length <= 0 ? 0 : Loops < 0 ? double.PositiveInfinity : Length * Loops;

    internal double TotalLength => Delay + LoopedLength;

    // Membership of the running list, managed by Tweens: listed = in the list, attached = meant to be there.
    internal bool Listed { get; set; }

    internal bool Attached { get; set; }

    // Joined the list while the frame update walked it: it first moves on the next frame, wherever it sits.
    internal bool JoinedInUpdate { get; set; }

    // Waiting for another tween to complete (Then).
    internal bool IsChained { get; private set; }

    internal bool HasChain => _next is { Count: > 0 };

    internal int NextCount => _next?.Count ?? 0;

    internal TweenBase NextAt(int index) => _next![index];

    internal bool HasMoved => _started || _time > 0;

    private bool IsLinkGone =>
        _linkObject is { } o && (o.IsDestroyed || o.IsDestroyPending)
        || _linkComponent is { } c && (c.IsDestroyed || c.SceneObject.IsDestroyed || c.SceneObject.IsDestroyPending);

    /// <summary>Queues a tween or sequence that starts when this one completes; returns it for further chaining.</summary>
    public T Then<T>(T next) where T : TweenBase
    {
        if (Parent != null)
        {
            throw new InvalidOperationException("A tween in a sequence cannot chain another: append it to the sequence.");
        }
        if (ReferenceEquals(next, this) || next.Parent != null || next.IsChained)
        {
            throw new InvalidOperationException("The next tween already belongs to a sequence or a chain.");
        }
        Tweens.Detach(next);
        next.IsChained = true;
        (_next ??= []).Add(next);
        return next;
    }

    public void Pause()
    {
        EnsureSelfPlayed();
        IsPlaying = false;
    }

    /// <summary>Resumes in the current direction.</summary>
    public void Play()
    {
        EnsureSelfPlayed();
        if (IsActive)
        {
            IsPlaying = true;
        }
    }

    /// <summary>Plays towards the end (a kept tween at its end stays there).</summary>
    public void PlayForward()
    {
        EnsureSelfPlayed();
        if (!IsActive)
        {
            return;
        }
        IsBackwards = false;
        IsPlaying = !IsComplete;
    }

    /// <summary>Plays towards the start, retracing the values; stops there and raises <c>OnRewind</c>.</summary>
    public void PlayBackwards()
    {
        EnsureSelfPlayed();
        if (!IsActive)
        {
            return;
        }
        IsBackwards = true;
        IsPlaying = _time > 0;
    }

    /// <summary>Goes quietly back to the start values and plays forward again, waiting out the delay unless told not to.</summary>
    public void Restart(bool includeDelay = true)
    {
        EnsureSelfPlayed();
        if (!IsActive)
        {
            return;
        }
        MoveTo(0, forward: false, silent: true);
        if (IsKilled)
        {
            return;
        }
        ResetPlayhead(includeDelay ? 0 : Delay);
        IsBackwards = false;
        IsPlaying = true;
        Tweens.Attach(this);
    }

    /// <summary>
    /// Plays again from the start as a new tween would: nothing is shown until it first moves (unlike
    /// <see cref="Restart"/>, which shows the start values at once). For a kept tween used again and again, so each
    /// use costs no new tween and callback.
    /// </summary>
    public void Replay()
    {
        EnsureSelfPlayed();
        if (!IsActive)
        {
            return;
        }
        ResetPlayhead(0);
        IsBackwards = false;
        IsPlaying = true;
        Tweens.Attach(this);
    }

    /// <summary>Jumps back to the start values and pauses there.</summary>
    public void Rewind()
    {
        EnsureSelfPlayed();
        if (!IsActive)
        {
            return;
        }
        bool moved = _time > 0;
        MoveTo(0, forward: false, silent: true);
        if (IsKilled)
        {
            return;
        }
        ResetPlayhead(0);
        IsBackwards = false;
        IsPlaying = false;
        if (moved)
        {
            Raise(_onRewind);
        }
    }

    /// <summary>Stops at once; with complete, first jumps to the end values and runs the completion.</summary>
    public void Kill(bool complete = false)
    {
        // A tween that completed and left is over already; a kept one is still there to be killed.
        if (IsKilled || Parent == null && IsComplete && AutoKill)
        {
            return;
        }
        if (complete && !IsComplete)
        {
            CompleteNow();
            if (IsKilled)
            {
                return;
            }
        }
        bool completed = IsComplete;
        IsKilled = true;
        IsPlaying = false;
        if (!completed)
        {
            _onKill?.Invoke();
            if (_next != null)
            {
                foreach (TweenBase n in _next)
                {
                    n.Kill();
                }
            }
        }
        KillChildren(silently: false);
    }

    /// <summary>Jumps to the end of every loop and completes, raising the callbacks on the way and starting chained tweens.</summary>
    public void Complete()
    {
        EnsureSelfPlayed();
        CompleteNow();
    }

    internal void CompleteNow()
    {
        if (IsKilled || IsComplete)
        {
            return;
        }
        if (double.IsPositiveInfinity(TotalLength))
        {
            // Endless: finish on the next loop end that shows the end values.
            long loop = _loop;
            if (LoopType == LoopType.Yoyo && loop % 2 == 1)
            {
                loop++;
            }
            MoveTo(Delay + (loop + 1) * Length, forward: true, silent: false);
            if (!IsKilled)
            {
                Finish(silent: false);
            }
        }
        else
        {
            MoveTo(TotalLength, forward: true, silent: false);
        }
        IsPlaying = false;
    }

    /// <summary>Kills without raising anything: its linked object is gone, or one of its callbacks threw.</summary>
    internal void KillSilently()
    {
        if (IsKilled)
        {
            return;
        }
        IsKilled = true;
        IsPlaying = false;
        if (_next != null)
        {
            foreach (TweenBase n in _next)
            {
                n.KillSilently();
            }
        }
        KillChildren(silently: true);
    }

    /// <summary>One frame of a tween in the running list.</summary>
    internal void Step()
    {
        if (IsKilled)
        {
            return;
        }
        if (IsLinkGone)
        {
            KillSilently();
            return;
        }
        if (!IsPlaying)
        {
            return;
        }
        double dt = Clock.DeltaTime;
        if (IsBackwards)
        {
            if (_time > 0 && dt > 0)
            {
                double to = _time - dt;
                // The delay is not played backwards: arriving at the first value is arriving at the start.
                MoveTo(to <= Delay ? 0 : to, forward: false, silent: false);
            }
            if (_time <= 0)
            {
                IsPlaying = false;
            }
            return;
        }
        double total = TotalLength;
        // A paused clock moves nothing, but a timeline of no length still completes on its first frame.
        if (!IsComplete && (dt > 0 || _time >= total))
        {
            MoveTo(Math.Min(_time + dt, total), forward: true, silent: false);
        }
        if (IsComplete)
        {
            IsPlaying = false;
        }
    }

    /// <summary>
    /// Moves the playhead to a time of the timeline (clamped), shows the values there and, unless silent,
    /// raises the callbacks met on the way. The direction tells a timeline of no length which way it is crossed.
    /// </summary>
    internal void MoveTo(double to, bool forward, bool silent)
    {
        if (IsKilled)
        {
            return;
        }
        if (IsLinkGone)
        {
            KillSilently();
            return;
        }
        double total = TotalLength;
        to = Math.Clamp(to, 0, total);
        double from = _time;
        if (to == from)
        {
            // Not moving only matters when it starts or finishes something: entering at the very start,
            // or crossing a timeline of no length.
            bool pending = forward ? !IsComplete && (!_started || to >= total) : _started && to <= 0;
            if (!pending)
            {
                return;
            }
        }
        _time = to;
        double a = from - Delay;
        double b = to - Delay;
        if (forward)
        {
            if (b < 0)
            {
                return;
            }
            if (!_started)
            {
                _started = true;
                if (!silent && !Raise(_onStart))
                {
                    return;
                }
            }
            RenderSpan(b, forward: true, silent);
        }
        else
        {
            if (a < 0 && !_started)
            {
                return;
            }
            RenderSpan(Math.Max(b, 0), forward: false, silent);
            if (b <= 0)
            {
                _started = false;
            }
        }
        if (IsKilled || !silent && !Raise(_onUpdate))
        {
            return;
        }
        if (forward)
        {
            if (to >= total)
            {
                Finish(silent);
            }
        }
        else
        {
            IsComplete = false;
            if (to <= 0 && !silent)
            {
                Raise(_onRewind);
            }
        }
    }

    private void Finish(bool silent)
    {
        if (IsComplete)
        {
            return;
        }
        IsComplete = true;
        if (silent || !Raise(_onComplete) || _next == null)
        {
            return;
        }
        foreach (TweenBase n in _next)
        {
            if (n.IsKilled)
            {
                continue;
            }
            if (n.HasMoved)
            {
                // A kept tween completing again runs its chain again.
                n.MoveTo(0, forward: false, silent: true);
                n.ResetPlayhead(0);
            }
            n.IsBackwards = false;
            n.IsPlaying = true;
            Tweens.Attach(n);
        }
    }

    private void ResetPlayhead(double time)
    {
        _time = time;
        _loop = 0;
        _started = false;
        IsComplete = false;
    }

    // Shows the looped span of the timeline moving to b (seconds after the delay), pass by pass from the one shown.
    private void RenderSpan(double b, bool forward, bool silent)
    {
        double d = Length;
        if (d <= 0)
        {
            float end = forward ? CurveAtEnd() : 0f;
            Render(end, end * d, silent);
            return;
        }
        long ib = LoopAt(b, forward);
        long step = forward ? 1 : -1;
        for (long k = _loop; k != ib && !IsKilled; k += step)
        {
            // Leave pass k at its far end, then enter the next one at its near end; Restart loops jump back there.
            double leave = CurveSeconds(k, forward ? d : 0);
            double enter = CurveSeconds(k + step, forward ? 0 : d);
            Render((float)(leave / d), leave, silent);
            _loop = k + step;
            if (enter != leave && !IsKilled)
            {
                Render((float)(enter / d), enter, silent: true);
            }
        }
        if (!IsKilled)
        {
            double at = CurveSeconds(ib, b - ib * d);
            Render((float)(at / d), at, silent);
        }
    }

    // The pass a place belongs to: arriving forward at a boundary shows the end of the pass before it,
    // arriving backward shows the start of the pass after it.
    private long LoopAt(double p, bool forward)
    {
        long k = (long)Math.Floor(p / Length);
        if (forward && k > 0 && k * Length >= p)
        {
            k--;
        }
        return Loops > 0 ? Math.Clamp(k, 0, Loops - 1) : Math.Max(k, 0);
    }

    // Seconds along the curve in pass k: yoyo passes with odd numbers run it backwards.
    private double CurveSeconds(long k, double inPass) =>
        LoopType == LoopType.Yoyo && (k & 1) == 1 ? Length - inPass : inPass;

    private float CurveAtEnd() => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    /// <summary>Shows the curve at a fraction of one pass (before easing) and at the same place in seconds.</summary>
    private protected abstract void Render(float fraction, double seconds, bool silent);

    private protected virtual void KillChildren(bool silently)
    {
    }

    private protected void EnsureTimingOpen()
    {
        if (Parent != null)
        {
            throw new InvalidOperationException("Set a tween's delay and loops before putting it in a sequence.");
        }
    }

    private void EnsureSelfPlayed()
    {
        if (Parent != null)
        {
            throw new InvalidOperationException("A tween in a sequence is played by the sequence.");
        }
    }

    // Raises a callback; false when it killed this tween.
    private bool Raise(Action? callback)
    {
        callback?.Invoke();
        return !IsKilled;
    }

    internal void AdoptBy(Sequence sequence)
    {
        Tweens.Detach(this);
        Parent = sequence;
    }

    private protected void SetLinkObject(SceneObject obj)
    {
        _linkObject = obj;
        _linkComponent = null;
        Target ??= obj;
    }

    private protected void SetLinkComponent(Component component)
    {
        _linkComponent = component;
        _linkObject = null;
        Target ??= component;
    }

    private protected void AddOnStart(Action a) => _onStart += a;

    private protected void AddOnUpdate(Action a) => _onUpdate += a;

    private protected void AddOnComplete(Action a) => _onComplete += a;

    private protected void AddOnKill(Action a) => _onKill += a;

    private protected void AddOnRewind(Action a) => _onRewind += a;

    private protected void SetAutoPlayState(bool autoPlay)
    {
        if (IsActive)
        {
            IsPlaying = autoPlay;
        }
    }
}
