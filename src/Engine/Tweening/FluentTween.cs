using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Tweening;

/// <summary>The fluent settings shared by tweens and sequences; each returns the object itself for chaining.</summary>
public abstract class FluentTween<TSelf> : TweenBase where TSelf : FluentTween<TSelf>
{
    private protected FluentTween(double length, Ease ease)
        : base(length, ease)
    {
    }

    private TSelf Self => (TSelf)this;

    public TSelf SetEase(Ease ease)
    {
        Ease = ease;
        return Self;
    }

    public TSelf SetDelay(float seconds)
    {
        EnsureTimingOpen();
        Delay = MathF.Max(0f, seconds);
        return Self;
    }

    /// <summary>Plays the timeline this many times (−1 forever; 0 counts as 1).</summary>
    public TSelf SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        EnsureTimingOpen();
        Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        LoopType = type;
        return Self;
    }

    /// <summary>Run on real time, ignoring the clock's time scale.</summary>
    public TSelf SetUnscaled(bool unscaled = true) => SetClock(unscaled ? Services.Clock.Real : Services.Clock.Frame);

    /// <summary>Advance by this clock: <see cref="Services.Clock.Game"/> makes the tween follow pause and acceleration.</summary>
    public TSelf SetClock(TimeSource clock)
    {
        Clock = clock;
        return Self;
    }

    public TSelf SetTarget(object target)
    {
        Target = target;
        return Self;
    }

    /// <summary>Kills the tween, quietly, once the object is destroyed; it also becomes the target if there is none.</summary>
    public TSelf SetLink(SceneObject obj)
    {
        SetLinkObject(obj);
        return Self;
    }

    /// <summary>Kills the tween, quietly, once the component or its object is destroyed; it also becomes the target if there is none.</summary>
    public TSelf SetLink(Component component)
    {
        SetLinkComponent(component);
        return Self;
    }

    /// <summary>False keeps the tween after it completes, to be restarted or played backwards; kill it when done with it.</summary>
    public TSelf SetAutoKill(bool autoKill = true)
    {
        AutoKill = autoKill;
        return Self;
    }

    /// <summary>False leaves the tween paused until <c>Play</c>, <c>PlayForward</c> or <c>Restart</c>.</summary>
    public TSelf SetAutoPlay(bool autoPlay)
    {
        SetAutoPlayState(autoPlay);
        return Self;
    }

    public TSelf OnStart(Action a)
    {
        AddOnStart(a);
        return Self;
    }

    /// <summary>Runs after every move of the playhead, once the new values are shown.</summary>
    public TSelf OnUpdate(Action a)
    {
        AddOnUpdate(a);
        return Self;
    }

    public TSelf OnComplete(Action a)
    {
        AddOnComplete(a);
        return Self;
    }

    /// <summary>Runs when the tween is killed before it completes (not when its linked object is destroyed).</summary>
    public TSelf OnKill(Action a)
    {
        AddOnKill(a);
        return Self;
    }

    /// <summary>Runs when playing backwards reaches the start, or on <c>Rewind</c>.</summary>
    public TSelf OnRewind(Action a)
    {
        AddOnRewind(a);
        return Self;
    }
}
