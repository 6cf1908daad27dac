namespace TwistMatch.Engine.Tweening;

/// <summary>
/// An animated value from a start to an end over a duration, on the frame clock unless bound to another
/// (<see cref="FluentTween{TSelf}.SetClock"/>, <see cref="FluentTween{TSelf}.SetUnscaled"/>). Configure fluently:
/// <c>Tweens.To(...).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(...)</c>.
/// <see cref="TweenBase.Then{T}"/> chains a tween that starts when this one completes. The timeline rules are
/// on <see cref="TweenBase"/>.
/// </summary>
public sealed class Tween : FluentTween<Tween>
{
    private readonly Action<float> _apply;

    internal Tween(float duration, Action<float> apply)
        : base(MathF.Max(0f, duration), Ease.OutQuad)
    {
        _apply = apply;
    }

    /// <summary>Sets the length of one pass, for a kept tween replayed with another length.</summary>
    public Tween SetDuration(float seconds)
    {
        Length = MathF.Max(0f, seconds);
        return this;
    }

    private protected override void Render(float fraction, double seconds, bool silent) =>
        _apply(Easing.Evaluate(Ease, fraction));
}
