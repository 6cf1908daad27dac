using TwistMatch.Engine.Raylib.Hosting;

namespace TwistMatch.App.Tests.Rendering;

public sealed class FrameStatsTests
{
    [Fact]
    public void median_and_99th_percentile_leave_out_the_warm_up_frames()
    {
        var stats = new FrameStats(warmUpFrames: 2);
        stats.Add(500, 500);
        stats.Add(400, 400);
        for (int i = 1; i <= 100; i++)
        {
            stats.Add(i, i + 1);
        }
        Assert.Equal(100, stats.Count);
        Assert.Equal(50, stats.WorkMedian);
        Assert.Equal(99, stats.WorkP99);
        Assert.Equal(51, stats.IntervalMedian);
        Assert.Contains("median 50.00 ms", stats.Summary());
    }

    [Fact]
    public void no_frames_give_zero_figures_rather_than_an_error()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.WorkMedian);
        Assert.Contains("over 0 frames", stats.Summary());
    }

    [Fact]
    public void the_post_processing_figures_compare_frames_drawn_through_the_pass_with_frames_that_left_it_out()
    {
        var stats = new FrameStats(warmUpFrames: 1);
        stats.Add(100, 100);
        stats.AddPostPass(100, passDrawn: true, passBypassed: false, cpuMs: 100);
        Assert.DoesNotContain("post-processing", stats.Summary());
        for (int i = 0; i < 10; i++)
        {
            stats.Add(12, 12);
            stats.AddPostPass(12, passDrawn: true, passBypassed: false, cpuMs: 30);
            stats.Add(8, 8);
            stats.AddPostPass(8, passDrawn: false, passBypassed: true, cpuMs: 20);
            // A frame with nothing to draw counts under neither.
            stats.Add(1, 1);
            stats.AddPostPass(1, passDrawn: false, passBypassed: false, cpuMs: 1);
        }
        Assert.Equal((12, 8), (stats.PassOnMedian, stats.PassOffMedian));
        string summary = stats.Summary();
        Assert.Contains("pass on: median 12.00 ms over 10 frames, off: median 8.00 ms over 10 frames (the pass costs 4.00 ms)", summary);
        Assert.Contains("on 30.00 ms, off 20.00 ms (the pass costs 10.00 ms)", summary);
    }

    [Fact]
    public void a_run_whose_pass_was_never_drawn_says_so_instead_of_a_negative_cost()
    {
        var stats = new FrameStats(warmUpFrames: 0);
        for (int i = 0; i < 4; i++)
        {
            stats.Add(8, 8);
            stats.AddPostPass(8, passDrawn: false, passBypassed: true, cpuMs: 20);
        }
        string summary = stats.Summary();
        Assert.Contains("pass was never needed", summary);
        Assert.DoesNotContain("the pass costs", summary);
    }
}
