using System.Collections;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Routines;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Component
    {
    }

    private static (HeadlessHost, Host) Make()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        Host h = new SceneObject("h").AddComponent<Host>();
        return (host, h);
    }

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
        host.RunFrame();
        h.StopRoutine(r);
        host.RunFrames(3);
        Assert.Equal(["1", "2"], log);
        Assert.True(r.IsDone);
        Assert.True(r.WasStopped);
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
            yield return new WaitForSeconds(0.35f);
            log.Add("inner@" + Clock.FrameCount);
        }
        IEnumerator Outer()
        {
            Routine inner = h.StartRoutine(Inner());
            yield return inner;
            log.Add("outer@" + Clock.FrameCount);
            yield return new WaitUntil(() => flag);
            log.Add("flag@" + Clock.FrameCount);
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
        host.RunFrame();
        h.StartRoutine(Body());
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(["eof@2", "eof@3"], log);
    }

    [Fact]
    public void deactivating_the_host_object_stops_its_routines()
    {
        (HeadlessHost host, Host h) = Make();
        var log = new List<string>();
        Routine r = h.StartRoutine(Steps(log, "a", 10));
        h.SceneObject.SetActive(false);
        host.RunFrames(3);
        Assert.True(r.IsDone);
        Assert.Equal(["a0"], log);
    }
}
