/*
 * Checks the static MainThreadQueue, which holds posted work until a HeadlessHost runs a frame on
 * the test's own thread. Building a host empties the queue, so each test creates its host first
 * and posts afterwards.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Tests;

public class MainThreadQueueTests
{
    [Fact]
    public void work_posted_from_other_threads_runs_at_the_next_frame_on_the_main_thread_in_posting_order()
    {
        var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Producer, int Index, int Thread)>();
        const int producers = 4;
        const int perProducer = 250;
        Thread[] threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            for (int i = 0; i < perProducer; i++)
            {
                // The for loop shares one i between its passes, so without this copy the queued
                // lambdas would read its final value, 250.
                int index = i;
                MainThreadQueue.Post(() => ran.Add((p, index, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        foreach (Thread t in threads)
        {
            t.Start();
        }
        // Joining first makes the pending count exactly 4 * 250 = 1000.
        foreach (Thread t in threads)
        {
            t.Join();
        }

        Assert.Empty(ran);
        Assert.Equal(producers * perProducer, MainThreadQueue.Pending);
        host.RunFrame();

        Assert.Equal(producers * perProducer, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        // Order is checked within one producer only, since how the four interleave depends on
        // thread scheduling.
        for (int p = 0; p < producers; p++)
        {
            Assert.Equal(Enumerable.Range(0, perProducer), ran.Where(r => r.Producer == p).Select(r => r.Index));
        }
    }

    [Fact]
    public void work_posted_while_draining_waits_a_frame_and_a_failure_does_not_stop_the_rest()
    {
        var host = new HeadlessHost();
        // With this off, the thrown exception is logged and the frame goes on to the next item.
        World.RethrowExceptions = false;
        using var log = new CapturingLogSink();
        var ran = new List<string>();
        MainThreadQueue.Post(() =>
        {
            ran.Add("first");
            MainThreadQueue.Post(() => ran.Add("posted by first"));
        });
        MainThreadQueue.Post(() => throw new InvalidOperationException("boom"));
        MainThreadQueue.Post(() => ran.Add("after the failure"));

        host.RunFrame();
        Assert.Equal(["first", "after the failure"], ran);
        Assert.Single(log.Errors);
        host.RunFrame();
        Assert.Equal("posted by first", ran[^1]);
    }

    [Fact]
    public void a_reset_forgets_waiting_work()
    {
        var host = new HeadlessHost();
        bool ran = false;
        MainThreadQueue.Post(() => ran = true);
        // The second host clears the shared queue, so the first host's frame finds nothing to run.
        _ = new HeadlessHost();
        host.RunFrame();
        Assert.False(ran);
    }
}
