using TwistMatch.Engine.Services;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Engine.Tests.Tweening;

/// <summary>A value to animate, and a log of callbacks stamped with the frame they ran in.</summary>
internal sealed class TweenTestKit
{
    public sealed class Box
    {
        public float V;
    }

    public List<string> Log { get; } = [];

    public Action Mark(string what) => () => Log.Add($"{what}@{Clock.FrameCount}");

    /// <summary>A linear tween of the box to an end value.</summary>
    public static Tween Linear(Box box, float end, float duration) =>
        Tweens.To(() => box.V, v => box.V = v, end, duration).SetEase(Ease.Linear);
}
