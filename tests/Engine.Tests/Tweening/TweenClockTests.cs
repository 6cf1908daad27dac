/*
 * Checks which clock moves a tween or a sequence, and how time scale, game pause and game speed
 * act on it. The theory runs a lone tween and a sequence side by side under the same settings, and
 * both must reach the same value. The second test follows a pause on the game clock through to the
 * end.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Services;
using TwistMatch.Engine.Tweening;
using static TwistMatch.Engine.Tests.Tweening.TweenTestKit;

namespace TwistMatch.Engine.Tests.Tweening;

public class TweenClockTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the cases name a clock with this enum and ClockOf
    /// turns it into the real object.
    /// </summary>
    public enum Bound
    {
        Frame,
        Real,
        Game,
    }

    private static TimeSource ClockOf(Bound bound) => bound switch
    {
        Bound.Real => Clock.Real,
        Bound.Game => Clock.Game,
        _ => Clock.Frame,
    };

    // Four frames of a quarter second under each setting: how far a one-second linear tween gets.
    [Theory]
    [InlineData(Bound.Frame, 1f, false, 1f, 1f)]
    [InlineData(Bound.Frame, 0.5f, false, 1f, 0.5f)]
    [InlineData(Bound.Real, 0f, false, 1f, 1f)]
    [InlineData(Bound.Game, 1f, true, 1f, 0f)]
    [InlineData(Bound.Game, 1f, false, 0.5f, 0.5f)]
    [InlineData(Bound.Game, 0.5f, false, 2f, 1f)]
    [InlineData(Bound.Frame, 1f, true, 1f, 1f)]
    [InlineData(Bound.Real, 1f, true, 1f, 1f)]
    public void a_tween_moves_by_its_own_clock(Bound bound, float timeScale, bool gamePaused, float gameSpeed, float expected)
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        Clock.TimeScale = timeScale;
        Clock.Game.IsPaused = gamePaused;
        Clock.Game.Speed = gameSpeed;
        Box tween = new(), sequenced = new();
        Linear(tween, 1f, 1f).SetClock(ClockOf(bound));
        Tweens.Sequence().Append(Linear(sequenced, 1f, 1f)).SetClock(ClockOf(bound));
        // Game time multiplies scale and speed: 0.5 × 2 over one second of frames still reaches 1.
        host.RunFrames(4);
        Assert.Equal(expected, tween.V, 4);
        Assert.Equal(expected, sequenced.V, 4);
    }

    [Fact]
    public void a_tween_on_game_time_stands_still_while_the_game_is_paused_and_resumes_where_it_was()
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        Box a = new();
        int updates = 0;
        Linear(a, 1f, 1f).SetClock(Clock.Game).OnUpdate(() => updates++);
        host.RunFrame();
        Clock.Game.IsPaused = true;
        host.RunFrames(5);
        // Frames spent paused raise no OnUpdate, so six frames give one update.
        Assert.Equal((0.25f, 1), (a.V, updates));
        Clock.Game.IsPaused = false;
        host.RunFrames(3);
        Assert.Equal((1f, 4), (a.V, updates));
    }
}
