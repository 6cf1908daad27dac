/*
 * Each test builds a timeline from Tweens.Sequence(), steps a HeadlessHost through it one frame at
 * a time, and compares Box values and logged marks with figures worked out by hand. Linear(box,
 * end, seconds) supplies the moving parts, and the kit's Mark writes "name@frame" to its Log, so
 * one list checks both order and timing. Many tests run frames beyond the end to show that nothing
 * fires twice. The misuse cases at the bottom work differently: each prepares a state and hands
 * back the one call that must throw.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Services;
using TwistMatch.Engine.Tweening;
using static TwistMatch.Engine.Tests.Tweening.TweenTestKit;

namespace TwistMatch.Engine.Tests.Tweening;

// Frames of a quarter second, so that every time below is exact in binary.
public class SequenceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the host and the log start
    /// afresh and marks count frames from 1.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.25f);
    private readonly TweenTestKit _kit = new();

    [Fact]
    public void appended_tweens_run_one_after_another_and_a_joined_one_runs_with_the_last_appended()
    {
        Box a = new(), b = new(), c = new();
        Sequence s = Tweens.Sequence()
            .Append(Linear(a, 1f, 1f))
            .Append(Linear(b, 1f, 0.5f))
            .Join(Linear(c, 1f, 1f));
        // The joined tween is longer than the one it runs beside, so it sets the end: 1 + max(0.5,
        // 1) = 2.
        Assert.Equal(2f, s.Duration);
        // Only the sequence is in the running list: it plays the three tweens.
        Assert.Equal(1, Tweens.Count);
        // Rows are frames and columns are a, b, c. In the fifth row the time is 1.25, so b is at
        // 0.25 / 0.5 = 0.5 while c, twice as long, is at 0.25.
        float[][] expected =
        [
            [0.25f, 0f, 0f], [0.5f, 0f, 0f], [0.75f, 0f, 0f], [1f, 0f, 0f],
            [1f, 0.5f, 0.25f], [1f, 1f, 0.5f], [1f, 1f, 0.75f], [1f, 1f, 1f],
        ];
        foreach (float[] frame in expected)
        {
            _host.RunFrame();
            Assert.Equal(frame, new[] { a.V, b.V, c.V });
        }
        Assert.True(s.IsComplete);
        Assert.False(s.IsActive);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void insert_places_a_tween_at_its_time_and_intervals_move_the_rest()
    {
        Box a = new(), b = new();
        // Before the prepend, b covers 0.25 to 0.5 and a covers 0.5 to 1. PrependInterval shifts
        // both by 0.5, giving b 0.75 to 1 and a 1 to 1.5, and the last interval carries the end to
        // 2. Divided by 0.25, those times are the frame numbers expected below.
        Sequence s = Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(Linear(a, 1f, 0.5f).OnStart(_kit.Mark("a start")).OnComplete(_kit.Mark("a end")))
            .Insert(0.25f, Linear(b, 1f, 0.25f).OnStart(_kit.Mark("b start")).OnComplete(_kit.Mark("b end")))
            .PrependInterval(0.5f)
            .AppendInterval(0.5f)
            .OnComplete(_kit.Mark("sequence end"));
        Assert.Equal(2f, s.Duration);
        _host.RunFrames(10);
        Assert.Equal(["b start@3", "b end@4", "a start@4", "a end@6", "sequence end@8"], _kit.Log);
    }

    [Fact]
    public void callbacks_and_tween_events_run_once_in_timeline_order_on_the_frame_their_time_is_reached()
    {
        Box a = new(), b = new();
        // Items that share a time run in the order they were added, and an ending tween comes
        // before what follows it: at 0.5 the order is a's end, the callback, b's start.
        // InsertCallback may name an earlier time without moving the append point, so b still
        // starts at 0.5. The callback at 1.5 lies past the last tween and stretches the sequence
        // to 1.5, which puts its end on frame 6.
        Tweens.Sequence()
            .OnStart(_kit.Mark("sequence start"))
            .AppendCallback(_kit.Mark("at 0"))
            .Append(Linear(a, 1f, 0.5f).OnStart(_kit.Mark("a start")).OnComplete(_kit.Mark("a end")))
            .AppendCallback(_kit.Mark("at 0.5"))
            .InsertCallback(0.25f, _kit.Mark("at 0.25"))
            .Append(Linear(b, 1f, 0.5f).OnStart(_kit.Mark("b start")).OnComplete(_kit.Mark("b end")))
            .InsertCallback(1.5f, _kit.Mark("at 1.5"))
            .OnComplete(_kit.Mark("sequence end"));
        _host.RunFrames(12);
        Assert.Equal(
            [
                "sequence start@1", "at 0@1", "a start@1", "at 0.25@1",
                "a end@2", "at 0.5@2", "b start@2",
                "b end@4",
                "at 1.5@6", "sequence end@6",
            ],
            _kit.Log);
    }

    [Fact]
    public void on_update_runs_once_a_frame_after_the_tweens_in_it_have_moved()
    {
        Box a = new();
        var seen = new List<float>();
        Tweens.Sequence().Append(Linear(a, 1f, 0.5f)).OnUpdate(() => seen.Add(a.V));
        _host.RunFrames(4);
        // Four frames ran but the sequence lasts only two, so there are two entries. A first entry
        // of 0 would mean the callback ran before the tween moved.
        Assert.Equal([0.5f, 1f], seen);
    }

    [Theory]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutSine)]
    public void an_ease_on_a_sequence_reshapes_its_whole_timeline(Ease ease)
    {
        Box a = new(), b = new();
        Tweens.Sequence().Append(Linear(a, 1f, 1f)).Append(Linear(b, 1f, 1f)).SetEase(ease);
        for (int frame = 1; frame <= 8; frame++)
        {
            _host.RunFrame();
            // The ease bends the progress of the whole sequence, and the result times the duration
            // of 2 is the point reached on the timeline. With InQuad at frame 4, progress 0.5
            // becomes 0.25, so the time is 0.5: a shows 0.5 and b has not begun.
            float time = 2f * Easing.Evaluate(ease, frame * 0.25f / 2f);
            Assert.Equal(Math.Clamp(time, 0f, 1f), a.V, 4);
            Assert.Equal(Math.Clamp(time - 1f, 0f, 1f), b.V, 4);
        }
    }

    /// <summary>
    /// The arrays hold x, y and the running callback count after each frame, four frames to a pass.
    /// The last frame of a pass shows the end values, and the next frame is already a quarter
    /// second into the following pass: under Restart, y drops from 1 to 0 there while x shows 0.5.
    /// </summary>
    public static TheoryData<LoopType, float[], float[], int[]> LoopCases => new()
    {
        {
            LoopType.Restart,
            [0.5f, 1f, 1f, 1f, 0.5f, 1f, 1f, 1f, 0.5f, 1f, 1f, 1f],
            [0f, 0f, 0.5f, 1f, 0f, 0f, 0.5f, 1f, 0f, 0f, 0.5f, 1f],
            [1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3]
        },
        {
            // The odd pass runs backwards: no callbacks on the way back, and the second tween gives way first.
            LoopType.Yoyo,
            [0.5f, 1f, 1f, 1f, 1f, 1f, 0.5f, 0f, 0.5f, 1f, 1f, 1f],
            [0f, 0f, 0.5f, 1f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0.5f, 1f],
            [1, 1, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2]
        },
    };

    /// <summary>
    /// The callback sits at 0.25, so a forward pass reaches it on its first frame. Under Yoyo only
    /// passes one and three go forward, which is why the count ends at 2 and not 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoopCases))]
    public void a_looping_sequence_replays_its_tweens_and_callbacks_each_pass(LoopType type, float[] xs, float[] ys, int[] calls)
    {
        Box x = new(), y = new();
        int called = 0, completed = 0;
        Tweens.Sequence()
            .Append(Linear(x, 1f, 0.5f))
            .InsertCallback(0.25f, () => called++)
            .Append(Linear(y, 1f, 0.5f))
            .SetLoops(3, type)
            .OnComplete(() => completed++);
        for (int frame = 0; frame < xs.Length; frame++)
        {
            _host.RunFrame();
            Assert.Equal((xs[frame], ys[frame], calls[frame]), (x.V, y.V, called));
        }
        // Completion belongs to the whole run of three passes, not to each pass. The extra frames
        // then show that neither counter moves afterwards.
        Assert.Equal(1, completed);
        _host.RunFrames(4);
        Assert.Equal(calls[^1], called);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void a_sequence_waits_out_its_delay_before_anything_in_it_moves()
    {
        Box a = new();
        Tweens.Sequence().Append(Linear(a, 1f, 0.5f)).SetDelay(0.5f).OnStart(_kit.Mark("start"));
        _host.RunFrame();
        Assert.Empty(_kit.Log);
        // The delay is over at the end of the second frame: the sequence starts there, at its first values.
        _host.RunFrame();
        Assert.Equal(0f, a.V);
        Assert.Equal(["start@2"], _kit.Log);
        // This is the first frame that moves the tween: 0.25 of its 0.5 seconds gives 0.5.
        _host.RunFrame();
        Assert.Equal(0.5f, a.V);
    }

    [Fact]
    public void tweens_one_after_another_on_one_value_pick_up_where_the_last_ended_and_retrace_backwards()
    {
        Box x = new();
        // The second tween takes its start from where the first left x, so at 1.5 seconds x is 10
        // + 0.5 × 10 = 15. SetAutoKill(false) keeps the sequence alive past its end; without it
        // the later PlayBackwards and Rewind would have nothing to act on.
        Sequence s = Tweens.Sequence().Append(Linear(x, 10f, 1f)).Append(Linear(x, 20f, 1f)).SetAutoKill(false);
        _host.RunFrames(6);
        Assert.Equal(15f, x.V);
        _host.RunFrames(2);
        Assert.Equal(20f, x.V);
        s.PlayBackwards();
        var back = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            _host.RunFrame();
            back.Add(x.V);
        }
        // The first frame back lands on 1.75 seconds, so the list starts at 17.5 rather than
        // repeating 20. The first four values retrace the second tween and the rest the first.
        Assert.Equal([17.5f, 15f, 12.5f, 10f, 7.5f, 5f, 2.5f, 0f], back);
        // Reaching the start while playing backwards stops the sequence by itself.
        Assert.False(s.IsPlaying);
        s.PlayForward();
        _host.RunFrames(8);
        Assert.Equal(20f, x.V);
        // One jump back across both tweens: the first one must have the last word.
        s.Rewind();
        // If the second tween were put back last, x would be left at its start value of 10.
        Assert.Equal(0f, x.V);
    }

    [Fact]
    public void completing_a_sequence_midway_finishes_its_tweens_and_callbacks_in_order()
    {
        Box a = new(), b = new();
        Sequence s = Tweens.Sequence()
            .Append(Linear(a, 1f, 1f).OnComplete(_kit.Mark("a end")))
            .AppendCallback(_kit.Mark("callback"))
            .Append(Linear(b, 1f, 1f).OnComplete(_kit.Mark("b end")))
            .OnComplete(_kit.Mark("sequence end"));
        _host.RunFrame();
        // Only a quarter of the first tween has played. Complete runs everything left on the
        // timeline inside this call, so the marks all carry frame 1.
        s.Complete();
        Assert.Equal((1f, 1f), (a.V, b.V));
        Assert.Equal(["a end@1", "callback@1", "b end@1", "sequence end@1"], _kit.Log);
        _host.RunFrames(8);
        Assert.Equal(4, _kit.Log.Count);
    }

    [Fact]
    public void killing_a_sequence_midway_stops_its_tweens_where_they_are_and_kills_the_unfinished_ones()
    {
        Box a = new(), b = new();
        Tween first = Linear(a, 1f, 0.5f).OnKill(_kit.Mark("a killed"));
        Tween second = Linear(b, 1f, 1f).OnKill(_kit.Mark("b killed")).OnComplete(_kit.Mark("b end"));
        Sequence s = Tweens.Sequence().Append(first).Append(second)
            .OnKill(_kit.Mark("sequence killed")).OnComplete(_kit.Mark("sequence end"));
        // After 0.75 seconds a is finished and b is at 0.25 / 1.
        _host.RunFrames(3);
        s.Kill();
        _host.RunFrames(8);
        Assert.Equal((1f, 0.25f), (a.V, b.V));
        // OnKill is raised only for what had not completed, so "a killed" is missing, and the
        // sequence reports before the tween inside it. A kill raises no completion either.
        Assert.Equal(["sequence killed@3", "b killed@3"], _kit.Log);
        Assert.False(first.IsActive || second.IsActive || s.IsActive);
    }

    [Fact]
    public void a_paused_sequence_holds_and_a_restarted_one_goes_back_to_its_start_and_replays_its_callbacks()
    {
        Box a = new(), b = new();
        int called = 0;
        Sequence s = Tweens.Sequence().Append(Linear(a, 1f, 0.5f)).AppendCallback(() => called++).Append(Linear(b, 1f, 0.5f));
        _host.RunFrames(3);
        s.Pause();
        _host.RunFrames(3);
        // The values are those of frame 3, at 0.75 seconds: a is done, the callback at 0.5 has run
        // once and b is half way.
        Assert.Equal((1f, 0.5f, 1), (a.V, b.V, called));
        s.Play();
        _host.RunFrame();
        Assert.Equal(1f, b.V);
        Assert.True(s.IsComplete);

        Box c = new();
        int calledAgain = 0;
        Sequence t = Tweens.Sequence().Append(Linear(c, 1f, 1f)).InsertCallback(0.5f, () => calledAgain++);
        _host.RunFrames(3);
        // Restart puts c back at 0 at once, before another frame runs. The callback at 0.5 had
        // already run by 0.75 seconds, so passing it again brings the count to 2.
        t.Restart();
        Assert.Equal(0f, c.V);
        _host.RunFrames(4);
        Assert.Equal((1f, 2), (c.V, calledAgain));
    }

    [Fact]
    public void a_sequence_inside_a_sequence_is_played_on_the_outer_timeline_with_its_own_loops()
    {
        Box a = new(), b = new();
        // Two loops of 0.5 make the inner sequence one second long on the outer timeline, hence
        // the total of 1.5. Once appended it leaves the running list, so only the outer one is
        // counted.
        Sequence inner = Tweens.Sequence().Append(Linear(b, 1f, 0.5f)).SetLoops(2);
        Sequence outer = Tweens.Sequence().Append(Linear(a, 1f, 0.5f)).Append(inner).OnComplete(_kit.Mark("end"));
        Assert.Equal(1.5f, outer.Duration);
        Assert.Equal(1, Tweens.Count);
        var seen = new List<(float, float)>();
        for (int i = 0; i < 6; i++)
        {
            _host.RunFrame();
            seen.Add((a.V, b.V));
        }
        // The fourth frame ends the inner sequence's first loop at 1, and the fifth is half way
        // through its second.
        Assert.Equal([(0.5f, 0f), (1f, 0f), (1f, 0.5f), (1f, 1f), (1f, 0.5f), (1f, 1f)], seen);
        Assert.Equal(["end@6"], _kit.Log);
    }

    [Fact]
    public void a_tween_in_a_sequence_follows_the_sequence_clock_not_its_own()
    {
        Box a = new();
        // SetUnscaled would let a lone tween move while the time scale is 0. Inside the sequence
        // it has no effect, so a holds at 0 until the scale is back at 1.
        Tween child = Linear(a, 1f, 1f).SetUnscaled();
        Tweens.Sequence().Append(child);
        Clock.TimeScale = 0f;
        _host.RunFrames(2);
        Assert.Equal(0f, a.V);
        Clock.TimeScale = 1f;
        _host.RunFrames(2);
        Assert.Equal(0.5f, a.V);
    }

    [Fact]
    public void killing_a_tween_inside_a_sequence_leaves_the_rest_running()
    {
        Box a = new(), b = new();
        Tween first = Linear(a, 1f, 1f);
        Sequence s = Tweens.Sequence().Append(first).Join(Linear(b, 1f, 1f));
        _host.RunFrame();
        first.Kill();
        _host.RunFrames(3);
        // The killed tween stays where its only frame left it, while b and the sequence still
        // reach their ends on frame 4.
        Assert.Equal((0.25f, 1f), (a.V, b.V));
        Assert.True(s.IsComplete);
    }

    /// <summary>
    /// The theory passes only the names, which xUnit can show in its results, and the test looks
    /// the delegate up again by name.
    /// </summary>
    public static TheoryData<string> Misuses => new(MisuseCases.Keys);

    /// <summary>
    /// Each outer function does the legal setup and returns the forbidden call. The split matters:
    /// an exception thrown during setup fails the test instead of passing for the expected one.
    /// </summary>
    private static readonly Dictionary<string, Func<HeadlessHost, Action>> MisuseCases = new()
    {
        ["appending once the sequence has started"] = host =>
        {
            // The frame is what starts the sequence; Append is accepted up to then.
            Sequence s = Tweens.Sequence().Append(Tweens.Progress(1f, _ => { }));
            host.RunFrame();
            return () => s.Append(Tweens.Progress(1f, _ => { }));
        },
        ["putting a tween in two sequences"] = _ =>
        {
            Tween t = Tweens.Progress(1f, _ => { });
            Tweens.Sequence().Append(t);
            return () => Tweens.Sequence().Append(t);
        },
        ["a tween that loops forever"] = _ => () => Tweens.Sequence().Append(Tweens.Progress(1f, _ => { }).SetLoops(-1)),
        ["a sequence inside itself"] = _ =>
        {
            Sequence s = Tweens.Sequence();
            return () => s.Append(s);
        },
        ["changing a sequence once it is inside another"] = _ =>
        {
            Sequence inner = Tweens.Sequence();
            Tweens.Sequence().Append(inner);
            return () => inner.AppendInterval(1f);
        },
        ["a negative time"] = _ => () => Tweens.Sequence().Insert(-1f, Tweens.Progress(1f, _ => { })),
        ["a chained tween"] = _ =>
        {
            Tween first = Tweens.Progress(1f, _ => { });
            Tween next = first.Then(Tweens.Progress(1f, _ => { }));
            return () => Tweens.Sequence().Append(next);
        },
        ["a tween that has already played"] = host =>
        {
            // One frame of a one-second tween is enough to count as played; it need not have
            // finished.
            Tween t = Tweens.Progress(1f, _ => { });
            host.RunFrame();
            return () => Tweens.Sequence().Append(t);
        },
        ["changing the loops of a tween in a sequence"] = _ =>
        {
            Tween t = Tweens.Progress(1f, _ => { });
            Tweens.Sequence().Append(t);
            return () => t.SetLoops(2);
        },
        ["playing a tween in a sequence by itself"] = _ =>
        {
            Tween t = Tweens.Progress(1f, _ => { });
            Tweens.Sequence().Append(t);
            return () => t.Restart();
        },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void misuse_of_a_sequence_fails_loudly(string misuse)
    {
        Action act = MisuseCases[misuse](_host);
        Exception e = Assert.ThrowsAny<Exception>(act);
        // ThrowsAny accepts every exception type, so this line narrows it. Types derived from the
        // two, such as ArgumentOutOfRangeException, pass, while a NullReferenceException fails and
        // its name is shown.
        Assert.True(e is InvalidOperationException or ArgumentException, e.GetType().Name);
    }
}
