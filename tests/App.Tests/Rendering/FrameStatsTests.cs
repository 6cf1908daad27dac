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
}
