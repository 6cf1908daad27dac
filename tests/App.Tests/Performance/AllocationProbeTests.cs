/*
 * Tests AllocationProbe itself with scripted frames whose allocations are known in advance, one
 * pattern that allocates and one that does not.
 */
using TwistMatch.Tests.Shared;

namespace TwistMatch.App.Tests.Performance;

public sealed class AllocationProbeTests
{
    /// <summary>
    /// Storing each array in a static field makes it reachable, so the allocation cannot be
    /// optimised away.
    /// </summary>
    private static object? _kept;

    [Fact]
    public void the_probe_counts_only_the_frames_after_the_warm_up_and_names_the_ones_that_allocated()
    {
        int calls = 0;
        // Allocates during the warm-up and on every third measured frame.
        void Frame()
        {
            calls++;
            // Calls 6, 9 and 12 allocate after the warm-up, which are measured frames 0, 3 and 6.
            if (calls <= 5 || (calls - 5) % 3 == 1)
            {
                _kept = new byte[100];
            }
        }

        AllocationReport report = AllocationProbe.Profile(Frame, warmUpFrames: 5, frames: 9);

        Assert.Equal(14, calls);
        Assert.Equal(9, report.PerFrame.Length);
        Assert.Equal([true, false, false, true, false, false, true, false, false], report.PerFrame.Select(b => b > 0));
        Assert.Equal(report.PerFrame.Sum(), report.Bytes);
        Assert.True(report.Bytes >= 300);
        Assert.Contains("frame 3:", report.ToString());
        // The counter carries on from 14, so call 15 allocates at once: (15 - 5) % 3 is 1.
        var failure = Assert.ThrowsAny<Exception>(() => AllocationProbe.AssertNone(Frame, 0, 3, "the scripted frames"));
        Assert.StartsWith("the scripted frames allocated", failure.Message);
    }

    [Fact]
    public void a_frame_that_allocates_nothing_measures_zero()
    {
        int[] buffer = new int[16];
        int i = 0;
        Assert.Equal(0, AllocationProbe.Measure(() => buffer[i++ % buffer.Length]++, warmUpFrames: 10, frames: 1000));
    }
}
