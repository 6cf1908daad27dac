/*
 * Covers the calls that steer a tween after it is made: restart, replay, pause, reverse, rewind,
 * complete and kill, with the callbacks each one raises. Tests act between frames or from inside a
 * callback, then check the Box value, the state flags, Tweens.Count and the marks in the kit's
 * log. One distinction runs through them: a tween that completes leaves the running list unless
 * SetAutoKill(false) keeps it, and OnKill is raised only for one killed before completing.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Engine.Tweening;
using static TwistMatch.Engine.Tests.Tweening.TweenTestKit;

namespace TwistMatch.Engine.Tests.Tweening;

// Restart, paused and kept tweens, backwards play, kills and callbacks; frames of a quarter second.
public class TweenControlTests
{
    private readonly HeadlessHost _host = new(frameTime: 0.25f);
    private readonly TweenTestKit _kit = new();

    [Theory]
    [InlineData(true, new[] { 0f, 0.25f, 0.5f, 0.75f })]
    [InlineData(false, new[] { 0.25f, 0.5f, 0.75f, 1f })]
    public void restart_goes_back_to_the_start_and_waits_the_delay_again_unless_told_not_to(bool includeDelay, float[] after)
    {
        Box a = new();
        // The delay takes the first frame, so three frames bring a to 0.5.
        Tween t = Linear(a, 1f, 1f).SetDelay(0.25f).OnStart(_kit.Mark("start"));
        _host.RunFrames(3);
        Assert.Equal(0.5f, a.V);
        // With the delay included, the first frame afterwards is spent waiting and shows 0;
        // without it, that frame already shows 0.25.
        t.Restart(includeDelay);
        Assert.Equal(0f, a.V);
        var seen = new List<float>();
        for (int i = 0; i < after.Length; i++)
        {
            _host.RunFrame();
            seen.Add(a.V);
        }
        Assert.Equal(after, seen);
        // OnStart is raised again for the second run, whether or not the delay is repeated.
        Assert.Equal(2, _kit.Log.Count);
    }

    [Theory]
    [InlineData("after completing", 6)]
    [InlineData("half way", 2)]
    public void a_kept_tween_replayed_with_a_new_length_shows_nothing_until_it_moves_then_plays_as_a_new_one(string when, int framesBefore)
    {
        Box a = new();
        Tween kept = Tweens.Progress(1f, k => a.V = k).SetEase(Ease.Linear).SetAutoKill(false).OnStart(_kit.Mark("start"));
        _host.RunFrames(framesBefore);
        float shown = a.V;
        // Unlike Restart, Replay leaves the shown value alone until the next frame: a stays at 1
        // after completing, or at 0.5 half way.
        kept.SetDuration(0.5f).Replay();
        Assert.True(shown == a.V, $"{when}: the replay showed {a.V} before moving");
        var replayed = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            _host.RunFrame();
            replayed.Add(a.V);
        }

        Box b = new();
        // A new tween of the same length is the yardstick: both must give 0.5, 1, 1.
        Tweens.Progress(0.5f, k => b.V = k).SetEase(Ease.Linear);
        var fresh = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            _host.RunFrame();
            fresh.Add(b.V);
        }
        Assert.Equal(fresh, replayed);
        Assert.Equal(2, _kit.Log.Count);
        Assert.True(kept.IsComplete);

        kept.Kill();
        // Replay on a killed tween does nothing, so a keeps its end value.
        kept.Replay();
        _host.RunFrame();
        Assert.Equal(1f, a.V);
    }

    public static TheoryData<string> WaysToCreatePaused => new(["Pause() after creation", "SetAutoPlay(false)"]);

    [Theory]
    [MemberData(nameof(WaysToCreatePaused))]
    public void a_tween_created_paused_waits_untouched_until_played(string how)
    {
        Box a = new() { V = 3f };
        Tween t = Linear(a, 5f, 1f).OnStart(_kit.Mark("start"));
        if (how == "SetAutoPlay(false)")
        {
            t.SetAutoPlay(false);
        }
        else
        {
            t.Pause();
        }
        _host.RunFrames(4);
        Assert.Equal(3f, a.V);
        Assert.Empty(_kit.Log);
        Assert.True(t.IsActive);
        // Changing the value during the wait tells the two possible starts apart: from 1 the first
        // frame gives 1 + 0.25 × 4 = 2, while from 3 it would give 3.5.
        a.V = 1f;
        t.PlayForward();
        _host.RunFrame();
        // The start value is read when the tween first moves, not when it was made.
        Assert.Equal(2f, a.V);
        Assert.Equal(["start@5"], _kit.Log);
    }

    [Fact]
    public void a_kept_tween_stays_after_completing_until_killed_and_can_run_again()
    {
        Box a = new();
        Tween kept = Linear(a, 1f, 0.5f).SetAutoKill(false).OnComplete(_kit.Mark("end")).OnKill(_kit.Mark("killed"));
        _host.RunFrames(4);
        // Completed and no longer playing, yet still active: this is the state that lets Restart
        // work below.
        Assert.True(kept.IsComplete && kept.IsActive && !kept.IsPlaying);
        Assert.Equal(1, Tweens.Count);
        kept.Restart();
        Assert.Equal(0f, a.V);
        _host.RunFrames(2);
        Assert.Equal(1f, a.V);
        // The second run begins after frame 4 and takes two frames, so it ends on frame 6.
        Assert.Equal(["end@2", "end@6"], _kit.Log);
        // It has completed, so killing it is not a kill before completion.
        kept.Kill();
        Assert.False(kept.IsActive);
        _host.RunFrame();
        Assert.Equal(0, Tweens.Count);
        Assert.Equal(["end@2", "end@6"], _kit.Log);
    }

    [Fact]
    public void a_tween_that_is_not_kept_is_gone_after_completing_and_ignores_controls()
    {
        Box a = new();
        Tween t = Linear(a, 1f, 0.5f);
        _host.RunFrames(2);
        Assert.False(t.IsActive);
        // Controls on a tween that is gone are ignored without throwing, and a keeps its end
        // value.
        t.Restart();
        t.PlayBackwards();
        _host.RunFrames(2);
        Assert.Equal(1f, a.V);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void a_button_press_plays_forward_a_release_plays_back_and_either_can_turn_midway()
    {
        Box scale = new() { V = 1f };
        var rewound = 0;
        // SetAutoPlay(false) holds the scale at 1 until the first press, and SetAutoKill(false)
        // lets a release turn the tween back even after it has reached its end.
        Tween press = Tweens.To(() => scale.V, v => scale.V = v, 1.2f, 0.5f).SetEase(Ease.Linear)
            .SetAutoKill(false).SetAutoPlay(false).OnRewind(() => rewound++);
        var seen = new List<float>();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                _host.RunFrame();
                // Steps of 0.1 are not exact in binary, so values are rounded before the exact
                // comparison.
                seen.Add(MathF.Round(scale.V, 4));
            }
        }

        Frames(1);
        press.PlayForward();
        Frames(3);
        press.PlayBackwards();
        Frames(3);
        press.PlayForward();
        Frames(1);
        press.PlayBackwards();
        Frames(2);
        // One frame covers half the tween, a step of 0.1. The third frame of each long press or
        // release has nowhere left to go and repeats the end or the start.
        Assert.Equal([1f, 1.1f, 1.2f, 1.2f, 1.1f, 1f, 1f, 1.1f, 1f, 1f], seen);
        // OnRewind is raised on arriving at the start by playing backwards, once for each of the
        // two returns.
        Assert.Equal(2, rewound);
        Assert.True(press.IsActive);
        Assert.False(press.IsPlaying);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.OutBounce)]
    public void playing_backwards_midway_retraces_the_eased_values(Ease ease)
    {
        // A finer frame than the class's own host: six steps of an eighth reach 0.75, so the turn
        // comes before the end.
        var host = new HeadlessHost(frameTime: 0.125f);
        Box a = new();
        Tween t = Tweens.To(() => a.V, v => a.V = v, 1f, 1f).SetEase(ease);
        // The list begins with the start value because the way back ends on it.
        var forward = new List<float> { 0f };
        for (int i = 0; i < 6; i++)
        {
            host.RunFrame();
            forward.Add(a.V);
        }
        t.PlayBackwards();
        var backward = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            host.RunFrame();
            backward.Add(a.V);
        }
        // The first frame back shows 0.625, not the turning point at 0.75 again, so the last
        // forward value is dropped before the list is reversed.
        forward.RemoveAt(forward.Count - 1);
        forward.Reverse();
        Assert.Equal(forward, backward);
    }

    [Fact]
    public void rewind_jumps_to_the_start_values_and_pauses()
    {
        Box a = new();
        Tween t = Linear(a, 1f, 1f).OnRewind(_kit.Mark("rewound"));
        _host.RunFrames(2);
        t.Rewind();
        Assert.Equal(0f, a.V);
        _host.RunFrames(2);
        Assert.Equal(0f, a.V);
        Assert.False(t.IsPlaying);
        t.Play();
        _host.RunFrame();
        Assert.Equal(0.25f, a.V);
        // Rewind raises the callback at once, in frame 2, and not again while the tween stands
        // paused at its start. Play then goes on from 0.
        Assert.Equal(["rewound@2"], _kit.Log);
    }

    [Fact]
    public void kill_by_target_reaches_tweens_sequences_tweens_inside_sequences_and_chained_tweens()
    {
        var owner = new object();
        Box a = new(), b = new(), c = new(), d = new(), other = new();
        Linear(a, 1f, 1f).SetTarget(owner);
        Tweens.Sequence().Append(Linear(b, 1f, 1f)).SetTarget(owner);
        Tween inside = Linear(c, 1f, 1f).SetTarget(owner);
        Sequence host = Tweens.Sequence().Append(inside).Join(Linear(other, 1f, 1f));
        Tweens.Progress(0.25f, _ => { }).Then(Linear(d, 1f, 1f).SetTarget(owner));
        Assert.True(Tweens.IsTweening(owner));
        _host.RunFrame();
        // The four are the lone tween, the sequence around b, the tween inside the other sequence
        // and the chained one. The tween on b is not counted, as only its sequence carries the
        // target.
        Assert.Equal(4, Tweens.KillTarget(owner));
        Assert.False(Tweens.IsTweening(owner));
        _host.RunFrames(4);
        // d is still 0 because its turn in the chain had not moved it yet. The untargeted tween
        // finishes, and its sequence completes although one of its tweens was killed.
        Assert.Equal((0.25f, 0.25f, 0.25f, 0f, 1f), (a.V, b.V, c.V, d.V, other.V));
        Assert.True(host.IsComplete);
    }

    [Fact]
    public void kill_all_stops_everything_without_completing_and_raises_on_kill_for_the_unfinished()
    {
        Box a = new(), b = new(), c = new();
        Tween single = Linear(a, 1f, 1f).OnKill(_kit.Mark("single killed")).OnComplete(_kit.Mark("single end"));
        Sequence s = Tweens.Sequence().Append(Linear(b, 1f, 1f)).OnKill(_kit.Mark("sequence killed"));
        // This one completes on the first frame and is merely kept, so KillAll ends it without
        // raising its OnKill.
        Tween kept = Linear(c, 1f, 0.25f).SetAutoKill(false).OnKill(_kit.Mark("kept killed"));
        _host.RunFrame();
        Tweens.KillAll();
        Assert.Equal(0, Tweens.Count);
        Assert.False(single.IsActive || s.IsActive || kept.IsActive);
        Assert.Equal(["single killed@1", "sequence killed@1"], _kit.Log);
        _host.RunFrames(4);
        Assert.Equal((0.25f, 0.25f, 1f), (a.V, b.V, c.V));
        // New tweens still work after KillAll: this one takes a from 0.25 to 0 in one frame.
        Linear(a, 0f, 0.25f);
        _host.RunFrame();
        Assert.Equal(0f, a.V);
    }

    [Fact]
    public void kill_with_complete_jumps_to_the_end_and_completes_instead_of_raising_on_kill()
    {
        Box a = new();
        Tween t = Linear(a, 1f, 1f).OnKill(_kit.Mark("killed")).OnComplete(_kit.Mark("end"));
        _host.RunFrame();
        t.Kill(complete: true);
        Assert.Equal(1f, a.V);
        // Completing takes the place of the kill callback, so "killed" is not logged.
        Assert.Equal(["end@1"], _kit.Log);
        Assert.False(t.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1f)]
    [InlineData(LoopType.Yoyo, 1f)]
    public void completing_an_endless_loop_ends_on_the_end_value(LoopType type, float expected)
    {
        Box a = new();
        Tween t = Linear(a, 1f, 0.5f).SetLoops(-1, type);
        // Three frames are one and a half passes, so the Yoyo case is on its way back when
        // Complete is called and must still end on 1.
        _host.RunFrames(3);
        t.Complete();
        Assert.Equal(expected, a.V);
        Assert.True(t.IsComplete);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void on_update_runs_once_for_every_frame_the_tween_moves()
    {
        Box a = new();
        int updates = 0;
        Tween t = Linear(a, 1f, 1f).SetDelay(0.5f).OnUpdate(() => updates++);
        _host.RunFrame();
        Assert.Equal(0, updates);
        _host.RunFrames(2);
        // The frame in which the delay runs out already counts as an update, although the tween
        // only stands at its first value there. The next frame is the second.
        Assert.Equal(2, updates);
        t.Pause();
        _host.RunFrames(2);
        Assert.Equal(2, updates);
        t.Play();
        _host.RunFrames(10);
        // At the pause the tween was at 0.25, so three more frames finish it: 2 + 3 = 5, however
        // many frames follow.
        Assert.Equal(5, updates);
    }

    [Fact]
    public void callbacks_that_make_kill_and_chain_tweens_during_the_frame_leave_the_others_in_step()
    {
        Box b = new(), c = new(), d = new(), e = new();
        Tween? victim = null, late = null;
        // This tween is made first, so its callback runs before the others have had their turn in
        // the frame. That is why the victim is killed without having moved. The two variables are
        // filled in below, before the first frame can raise the callback.
        Tweens.Progress(0.25f, _ => { }).OnComplete(() =>
        {
            victim!.Kill();
            Linear(c, 1f, 1f);
            Tweens.Progress(1f, _ => { }).Then(late!);
        });
        victim = Linear(b, 1f, 1f);
        late = Linear(e, 1f, 1f);
        Linear(d, 1f, 1f);
        _host.RunFrame();
        // The tween made in the frame moves from the next one; the one taken into a chain waits for its turn.
        Assert.Equal((0f, 0f, 0.25f, 0f), (b.V, c.V, d.V, e.V));
        _host.RunFrame();
        Assert.Equal((0f, 0.25f, 0.5f, 0f), (b.V, c.V, d.V, e.V));
        // The three are the tweens on c and d and the progress tween made in the callback. The one
        // on e is waiting in the chain and is not counted.
        Assert.Equal(3, Tweens.Count);
    }

    [Fact]
    public void kill_all_from_inside_a_callback_is_safe()
    {
        Box a = new();
        Linear(a, 1f, 1f);
        Tweens.Progress(0.25f, _ => { }).OnComplete(Tweens.KillAll);
        _host.RunFrames(3);
        // The tween on a was made first, so it moves once before the callback in the same frame
        // kills everything.
        Assert.Equal(0.25f, a.V);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void a_tween_whose_callback_throws_is_stopped_and_logged_when_the_frame_does_not_rethrow()
    {
        using var log = new CapturingLogSink();
        // The flag is static, so the finally block must set it back or later tests would no longer
        // see exceptions thrown in a frame.
        World.RethrowExceptions = false;
        try
        {
            Box a = new(), b = new();
            Linear(a, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("broken widget"));
            Linear(b, 1f, 1f);
            _host.RunFrames(4);
            // The value moves before OnUpdate throws, so a keeps its first step of 0.25. The other
            // tween runs on to its end.
            Assert.Equal((0.25f, 1f), (a.V, b.V));
            // Four frames leave a single error, because the stopped tween does not reach its
            // callback again.
            Assert.Single(log.Errors, m => m.Contains("broken widget"));
        }
        finally
        {
            World.RethrowExceptions = true;
        }
    }

    [Fact]
    public void a_kept_tween_completing_again_runs_its_chain_again()
    {
        Box a = new();
        int nextDone = 0;
        Tween first = Tweens.Progress(0.25f, _ => { }).SetAutoKill(false);
        // Both tweens are kept, so the chained one is still there when the first completes a
        // second time.
        first.Then(Linear(a, 1f, 0.25f).SetAutoKill(false).OnComplete(() => nextDone++));
        _host.RunFrames(3);
        Assert.Equal((1f, 1), (a.V, nextDone));
        first.Restart();
        _host.RunFrame();
        // When the first tween completes again, the chained one goes back to its start in that
        // frame and moves from the next.
        Assert.Equal(0f, a.V);
        _host.RunFrame();
        Assert.Equal((1f, 2), (a.V, nextDone));
    }
}
