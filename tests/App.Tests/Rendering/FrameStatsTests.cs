/*
 * Feeds made-up frame times into FrameStats and checks its medians, 99th percentiles, per-frame
 * means and the wording of Summary. A frame goes in through Add; AddPostPass and AddAllocated
 * follow for that same frame, and warm-up frames have to stay out of their figures too. No real
 * clock is read, so the expected numbers are exact.
 */
using TwistMatch.Engine.Raylib.Hosting;

namespace TwistMatch.App.Tests.Rendering;

public sealed class FrameStatsTests
{
    [Fact]
    public void median_and_99th_percentile_leave_out_the_warm_up_frames()
    {
        var stats = new FrameStats(warmUpFrames: 2, warmUpMs: 0);
        stats.Add(500, 500);
        stats.Add(400, 400);
        for (int i = 1; i <= 100; i++)
        {
            stats.Add(i, i + 1);
        }
        // The counted work times are 1 to 100 and the intervals 2 to 101. The median is the 50th
        // sorted value itself, 50, not the mean 50.5 of the middle two.
        Assert.Equal(100, stats.Count);
        Assert.Equal(50, stats.WorkMedian);
        Assert.Equal(99, stats.WorkP99);
        Assert.Equal(51, stats.IntervalMedian);
        Assert.Contains("frames counted 100 (warm-up 2 left out)", stats.Summary());
        Assert.Contains("median 50.00 ms", stats.Summary());
    }

    /// <summary>
    /// At 5 ms a second lasts 1000 / 5 = 200 frames; at 20 ms it is over after 50, so the minimum
    /// of 120 decides. At 8 ms, 125 frames add up to exactly 1000 ms and the 126th is counted.
    /// </summary>
    [Theory]
    // Quick frames: the first second is longer than 120 frames.
    [InlineData(1000.0, 5.0, 200)]
    // Slow frames: 120 frames are longer than a second.
    [InlineData(1000.0, 20.0, 120)]
    // The frame that starts once a full second has gone is the first counted.
    [InlineData(1000.0, 8.0, 125)]
    [InlineData(0.0, 5.0, 120)]
    public void the_warm_up_is_the_first_120_frames_or_the_first_second_whichever_is_longer(double warmUpMs, double frameMs, int leftOut)
    {
        var stats = new FrameStats(warmUpFrames: 120, warmUpMs: warmUpMs);
        for (int i = 0; i < 1000; i++)
        {
            stats.Add(frameMs, frameMs);
        }
        Assert.Equal((leftOut, 1000 - leftOut), (stats.LeftOut, stats.Count));
    }

    [Fact]
    public void a_slow_start_stays_out_of_the_percentiles_and_the_processor_time()
    {
        var stats = new FrameStats();
        // Shader builds and first uploads: a long first frame, then a few slow ones.
        stats.Add(900, 900, cpuMs: 3000);
        for (int i = 0; i < 119; i++)
        {
            stats.Add(40, 40, cpuMs: 80);
        }
        for (int i = 0; i < 200; i++)
        {
            stats.Add(i % 2 == 0 ? 4 : 6, 5, cpuMs: i % 2 == 0 ? 9 : 11);
        }
        // The counted work times are 100 fours and 100 sixes: the 100th sorted value is 4, the
        // 198th is 6. Processor time is a mean, (9 + 11) / 2 = 10.
        Assert.Equal(200, stats.Count);
        Assert.Equal((4, 6, 10.0, 5.0), (stats.WorkMedian, stats.WorkP99, stats.CpuPerFrame, stats.WallPerFrame));
        string summary = stats.Summary(paced: false);
        Assert.Contains("frames counted 200 (warm-up 120 left out)", summary);
        Assert.Contains("process CPU per frame 10.00 ms", summary);
        Assert.Contains("frame interval uncapped median 5.00 ms", summary);
    }

    [Fact]
    public void no_frames_give_zero_figures_rather_than_an_error()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.WorkMedian);
        Assert.Contains("frames counted 0 (warm-up 0 left out)", stats.Summary());
    }

    [Fact]
    public void the_post_processing_figures_compare_frames_drawn_through_the_pass_with_frames_that_left_it_out()
    {
        var stats = new FrameStats(warmUpFrames: 1, warmUpMs: 0);
        stats.Add(100, 100);
        stats.AddPostPass(100, passDrawn: true, passBypassed: false, cpuMs: 100);
        // The only pass frame so far fell in the warm-up, so the section must be missing
        // altogether.
        Assert.DoesNotContain("post-processing", stats.Summary());
        for (int i = 0; i < 10; i++)
        {
            stats.Add(12, 12);
            stats.AddPostPass(12, passDrawn: true, passBypassed: false, cpuMs: 30);
            stats.Add(8, 8);
            stats.AddPostPass(8, passDrawn: false, passBypassed: true, cpuMs: 20);
            // A frame with nothing to draw counts under neither.
            stats.Add(1, 1);
            // Taken as a frame without the pass, the ten 1 ms frames would pull that median from 8
            // down to 1.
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
        var stats = new FrameStats(warmUpFrames: 0, warmUpMs: 0);
        for (int i = 0; i < 4; i++)
        {
            stats.Add(8, 8);
            stats.AddPostPass(8, passDrawn: false, passBypassed: true, cpuMs: 20);
        }
        string summary = stats.Summary();
        Assert.Contains("pass was never needed", summary);
        Assert.DoesNotContain("the pass costs", summary);
    }

    [Fact]
    public void the_bytes_allocated_are_counted_over_the_frames_after_the_warm_up_only()
    {
        var stats = new FrameStats(warmUpFrames: 2, warmUpMs: 0);
        long[] bytes = [5000, 7000, 0, 0, 120, 0];
        foreach (long b in bytes)
        {
            stats.Add(8, 8);
            stats.AddAllocated(b);
        }
        // The warm-up's 5000 and 7000 bytes drop out, leaving 120 bytes over 4 frames, a mean of
        // 30; with them it would be 12120 / 6 = 2020.
        Assert.Equal(30, stats.BytesPerFrame);
        Assert.Contains("allocated on the main thread per counted frame 30 B (mean over 4 frames, 1 of them allocated, worst 120 B)", stats.Summary());
        // Without a call to AddAllocated the summary leaves the allocation part out instead of
        // reporting zero.
        Assert.DoesNotContain("allocated on the main thread", new FrameStats().Summary());
    }
}
