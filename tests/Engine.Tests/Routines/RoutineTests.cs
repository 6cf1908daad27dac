/*
 * Specifies when routines run: at once up to their first wait, then in start order on later
 * frames, until they end, are stopped, or their host is deactivated. Make supplies a headless host
 * and a component to own the routines, and tests advance time by RunFrame while the bodies write
 * to a log whose order and frame numbers are then compared. StartRoutine returns a handle that the
 * caller may keep, whereas RunRoutine gives none, and its starts must not allocate once warm.
 */
using System.Collections;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Routines;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Routines are started on a component, and this empty one exists only to own them.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private static (HeadlessHost, Host) Make()
    {
        // A fixed frame of 0.1 seconds makes the waits in seconds predictable in frames.
        var host = new HeadlessHost(frameTime: 0.1f);
        Host h = new SceneObject("h").AddComponent<Host>();
        return (host, h);
    }

    /// <summary>
    /// Takes n frames after the start to finish. With n = 0 it never yields and writes its end mark
    /// during the start itself.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string id, int n)
    {
        for (int i = 0; i < n; i++)
        {
            log.Add($"{id}{i}");
            yield return null;
        }
        log.Add(id + "end");
    }

    [Fact]
    public void a_routine_runs_to_its_first_wait_at_once_and_interleaves_in_start_order()
    {
        (HeadlessHost host, Host h) = Make();
        var log = new List<string>();
        h.StartRoutine(Steps(log, "a", 2));
        h.StartRoutine(Steps(log, "b", 2));
        Assert.Equal(["a0", "b0"], log);
        host.RunFrame();
        Assert.Equal(["a0", "b0", "a1", "b1"], log);
        host.RunFrame();
        Assert.Equal(["a0", "b0", "a1", "b1", "aend", "bend"], log);
    }

    [Fact]
    public void a_routine_with_no_wait_finishes_without_a_frame()
    {
        (_, Host h) = Make();
        var log = new List<string>();
        Routine r = h.StartRoutine(Steps(log, "x", 0));
        Assert.True(r.IsDone);
        Assert.Equal(["xend"], log);
    }

    [Fact]
    public void stopping_a_routine_midway_ends_it_at_its_wait_and_disposes_it()
    {
        (HeadlessHost host, Host h) = Make();
        var log = new List<string>();
        bool disposed = false;
        IEnumerator Body()
        {
            try
            {
                log.Add("1");
                yield return null;
                log.Add("2");
                yield return null;
                log.Add("3");
            }
            finally
            {
                disposed = true;
            }
        }
        Routine r = h.StartRoutine(Body());
        // This frame moves the body from its first wait to its second, so the stop falls between
        // "2" and "3".
        host.RunFrame();
        h.StopRoutine(r);
        host.RunFrames(3);
        Assert.Equal(["1", "2"], log);
        Assert.True(r.IsDone);
        Assert.True(r.WasStopped);
        // Disposing an iterator that is suspended inside a try runs its finally block, so clean-up
        // code in a routine also runs when it is stopped.
        Assert.True(disposed);
    }

    [Fact]
    public void delays_conditions_and_other_routines_are_waited_for()
    {
        (HeadlessHost host, Host h) = Make();
        var log = new List<string>();
        bool flag = false;
        IEnumerator Inner()
        {
            // The delay ends on the first frame that reaches it: three frames give 0.3 seconds,
            // which is short, and the fourth gives 0.4.
            yield return new WaitForSeconds(0.35f);
            log.Add("inner@" + Clock.FrameCount);
        }
        IEnumerator Outer()
        {
            Routine inner = h.StartRoutine(Inner());
            // Waiting on a routine through its handle resumes one frame after that routine ends,
            // so inner ends in frame 4 and outer continues in frame 5.
            yield return inner;
            log.Add("outer@" + Clock.FrameCount);
            yield return new WaitUntil(() => flag);
            log.Add("flag@" + Clock.FrameCount);
            // A directly yielded enumerator runs as part of this routine. It starts in frame 6,
            // ends in frame 7, and the outer body goes on within that same frame, without the
            // extra frame that a handle costs.
            yield return Nested();
            log.Add("done@" + Clock.FrameCount);
        }
        IEnumerator Nested()
        {
            yield return null;
            log.Add("nested@" + Clock.FrameCount);
        }
        h.StartRoutine(Outer());
        host.RunFrames(5);
        Assert.Equal(["inner@4", "outer@5"], log);
        // The flag is set between frames 5 and 6, so the condition is first found true in frame 6.
        flag = true;
        host.RunFrames(3);
        Assert.Equal(["inner@4", "outer@5", "flag@6", "nested@7", "done@7"], log);
    }

    [Fact]
    public void end_of_frame_waits_resume_in_the_same_frame_after_late_updates()
    {
        (HeadlessHost host, Host h) = Make();
        var log = new List<string>();
        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            log.Add("eof@" + Clock.FrameCount);
            yield return Wait.EndOfFrame;
            log.Add("eof@" + Clock.FrameCount);
        }
        // One frame passes first, so the routine starts between frames 1 and 2 and its first wait
        // ends in frame 2.
        host.RunFrame();
        h.StartRoutine(Body());
        host.RunFrame();
        host.RunFrame();
        // The second wait, begun at the end of frame 2, must last until the end of frame 3.
        // Resuming it in the same pass would log frame 2 twice.
        Assert.Equal(["eof@2", "eof@3"], log);
    }

    [Fact]
    public void deactivating_the_host_object_stops_its_routines()
    {
        (HeadlessHost host, Host h) = Make();
        var log = new List<string>();
        Routine r = h.StartRoutine(Steps(log, "a", 10));
        // Only the object is deactivated and no routine is stopped by hand. The first step has
        // already run, so "a0" stays in the log.
        h.SceneObject.SetActive(false);
        host.RunFrames(3);
        Assert.True(r.IsDone);
        Assert.Equal(["a0"], log);
    }

    [Fact]
    public void handle_less_routines_run_in_start_order_stop_with_their_host_and_never_reuse_a_held_routine()
    {
        (HeadlessHost host, Host h) = Make();
        var log = new List<string>();
        Routine held = h.StartRoutine(Steps(log, "held", 1));
        h.RunRoutine(Steps(log, "a", 1));
        // Both ways of starting share one order, so mixing them doesn't change who runs first.
        Assert.Equal(["held0", "a0"], log);
        host.RunFrames(2);
        Assert.Equal(["held0", "a0", "heldend", "aend"], log);
        Assert.True(held.IsDone);

        // Many handle-less starts later, the held routine is still the one that ended.
        for (int i = 0; i < 20; i++)
        {
            h.RunRoutine(Steps(log, "b", 1));
            host.RunFrame();
        }
        // If the held object were recycled for a later start, its state or host would by now
        // describe some other routine.
        Assert.True(held.IsDone);
        Assert.False(held.WasStopped);
        Assert.Same(h, held.Host);

        log.Clear();
        h.RunRoutine(Steps(log, "c", 5));
        // No handle exists for this routine, so stopping the host's routines as a group has to
        // reach it as well.
        h.StopAllRoutines();
        host.RunFrames(3);
        Assert.Equal(["c0"], log);
    }

    /// <summary>A body that waits on a nested one, reused from start to start as the game's effects are.</summary>
    private sealed class Waiting : IEnumerator
    {
        private readonly Ticks _inner = new();
        private int _step;

        /// <summary>
        /// True from Begin until MoveNext has returned false. A new object also counts as in use,
        /// since its step starts at 0.
        /// </summary>
        public bool InUse => _step < 3;

        public object? Current { get; private set; }

        public Waiting Begin()
        {
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            _step++;
            // The first step hands out the inner body to wait on, the second waits one plain
            // frame, and the third ends.
            Current = _step == 1 ? _inner.Begin(2) : null;
            return _step < 3;
        }

        /// <summary>
        /// Restarting goes through Begin, which also returns the body so that it can be passed
        /// straight to a start.
        /// </summary>
        public void Reset() => throw new NotSupportedException();

        private sealed class Ticks : IEnumerator
        {
            private int _left;

            public object? Current => null;

            public Ticks Begin(int frames)
            {
                _left = frames;
                return this;
            }

            /// <summary>
            /// Begin(2) gives two waits: the calls see 2, then 1, then 0, and the last returns
            /// false.
            /// </summary>
            public bool MoveNext() => _left-- > 0;

            public void Reset() => throw new NotSupportedException();
        }
    }

    [Fact]
    public void starting_handle_less_routines_that_nest_allocates_nothing_once_warm()
    {
        (HeadlessHost host, Host h) = Make();
        // Calling a C# iterator method allocates a new object each time, so hand-written bodies
        // are made up front and reused. Otherwise the test itself would allocate.
        var bodies = Enumerable.Range(0, 8).Select(_ => new Waiting().Begin()).ToArray();
        foreach (Waiting b in bodies)
        {
            // Runs each new body to its end by hand, because the check on InUse in Frame would
            // fail for one that has never finished.
            while (b.MoveNext())
            {
            }
        }
        int frame = 0;
        void Frame()
        {
            // Eight bodies take turns, so a body has several frames to finish before it is started
            // again. The check below confirms that it did.
            Waiting body = bodies[frame++ % bodies.Length];
            Assert.False(body.InUse);
            h.RunRoutine(body.Begin());
            host.RunFrame();
        }
        // The first 40 frames let the reusable objects and lists reach their working size, and the
        // 400 after them must allocate nothing.
        TwistMatch.Tests.Shared.AllocationProbe.AssertNone(Frame, warmUpFrames: 40, frames: 400, "handle-less nested routines");
    }
}
