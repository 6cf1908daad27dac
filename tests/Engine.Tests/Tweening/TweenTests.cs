/*
 * Checks the life of a tween from start to completion, chain, loop or kill, and the end points of
 * the easing curves. Tests that depend on time run a headless host in frames of 0.25 or 0.5 s and
 * compare values or frame numbers; the completion and kill test runs no frame at all.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Services;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Engine.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void a_linear_tween_reaches_its_end_and_completes_once()
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        float v = 0f;
        int completed = 0;
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.RunFrame();
        Assert.Equal(2.5f, v, 4);
        // Five more frames go to 1.5 s, past the end, so a second completion would show in the
        // count.
        host.RunFrames(5);
        Assert.Equal(10f, v, 4);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void chained_tweens_run_one_after_the_other_and_delays_hold_the_start()
    {
        var host = new HeadlessHost(frameTime: 0.5f);
        var log = new List<string>();
        Tween first = Tweens.Progress(1f, _ => { }).OnComplete(() => log.Add("first@" + Clock.FrameCount));
        // The first tween fills frames 1 and 2. The second starts after it, waits one frame of
        // delay and runs for one, ending in frame 4.
        first.Then(Tweens.Progress(0.5f, _ => { }).SetDelay(0.5f).OnComplete(() => log.Add("second@" + Clock.FrameCount)));
        host.RunFrames(6);
        Assert.Equal(["first@2", "second@4"], log);
    }

    [Fact]
    public void unscaled_tweens_ignore_a_paused_clock_and_yoyo_loops_come_back()
    {
        var host = new HeadlessHost(frameTime: 0.5f);
        Clock.TimeScale = 0f;
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUnscaled().SetLoops(2, LoopType.Yoyo);
        // The clock's scale is 0, so only the unscaled tween moves: 0.5, 1, 0.5 and 0 over four
        // frames, the last two on the way back.
        host.RunFrame();
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
        host.RunFrames(2);
        Assert.Equal(0.5f, unscaled, 4);
        host.RunFrame();
        Assert.Equal(0f, unscaled, 4);
    }

    [Fact]
    public void complete_all_finishes_chains_and_kill_by_target_stops_without_completing()
    {
        _ = new HeadlessHost();
        float a = 0f, b = 0f;
        bool killed = false, bDone = false;
        var owner = new object();
        Tweens.To(() => a, x => a = x, 5f, 3f).Then(Tweens.To(() => b, x => b = x, 7f, 3f).OnComplete(() => bDone = true));
        Tweens.Progress(3f, _ => { }).SetTarget(owner).OnKill(() => killed = true);
        // The kill has to come before CompleteAll, which would otherwise finish this tween instead
        // of killing it.
        Assert.Equal(1, Tweens.KillTarget(owner));
        // Completing must also reach the chained tween, which has not started yet: b gets to 7
        // without a frame.
        Tweens.CompleteAll();
        Assert.Equal(5f, a);
        Assert.Equal(7f, b);
        Assert.True(bDone);
        Assert.True(killed);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutSine)]
    public void every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }
}
