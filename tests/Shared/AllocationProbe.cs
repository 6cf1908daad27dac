namespace TwistMatch.Tests.Shared;

/// <summary>
/// Counts the managed bytes a scripted stretch of frames allocates. The frames run on the calling thread, so the
/// thread's own counter is exact; the process-wide counter and the collection counts are kept beside it to show work
/// other threads did meanwhile (tests do not run in parallel, so that is the game's own background work).
/// </summary>
internal static class AllocationProbe
{
    /// <summary>Bytes the calling thread allocated over <paramref name="frames"/> calls after the warm-up.</summary>
    public static long Measure(Action frame, int warmUpFrames, int frames) =>
        Profile(frame, warmUpFrames, frames).Bytes;

    /// <summary>Runs the warm-up, then measures each frame on its own.</summary>
    public static AllocationReport Profile(Action frame, int warmUpFrames, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(warmUpFrames);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        for (int i = 0; i < warmUpFrames; i++)
        {
            frame();
        }
        // Allocated before the counters start, so the record itself is not counted.
        var perFrame = new long[frames];
        int gen0 = GC.CollectionCount(0);
        int gen2 = GC.CollectionCount(2);
        long processStart = GC.GetTotalAllocatedBytes(precise: true);
        long threadStart = GC.GetAllocatedBytesForCurrentThread();
        long before = threadStart;
        for (int i = 0; i < frames; i++)
        {
            frame();
            long after = GC.GetAllocatedBytesForCurrentThread();
            perFrame[i] = after - before;
            before = after;
        }
        long threadBytes = before - threadStart;
        long processBytes = GC.GetTotalAllocatedBytes(precise: true) - processStart;
        return new AllocationReport(perFrame, threadBytes, Math.Max(0, processBytes - threadBytes),
            GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2);
    }

    /// <summary>Fails, naming the frames that allocated, unless the frames after the warm-up allocate nothing.</summary>
    public static AllocationReport AssertNone(Action frame, int warmUpFrames, int frames, string? scenario = null)
    {
        AllocationReport report = Profile(frame, warmUpFrames, frames);
        if (report.Bytes != 0)
        {
            throw new Xunit.Sdk.XunitException($"{scenario ?? "the frames"} allocated: {report}");
        }
        return report;
    }
}

/// <summary>What <see cref="AllocationProbe.Profile"/> saw.</summary>
/// <param name="PerFrame">Bytes the calling thread allocated in each measured frame.</param>
/// <param name="Bytes">Their sum.</param>
/// <param name="OtherThreadsBytes">Bytes allocated meanwhile on every other thread of the process.</param>
internal sealed record AllocationReport(long[] PerFrame, long Bytes, long OtherThreadsBytes, int Gen0Collections, int Gen2Collections)
{
    public double BytesPerFrame => PerFrame.Length == 0 ? 0 : Bytes / (double)PerFrame.Length;

    public long WorstFrame => PerFrame.Length == 0 ? 0 : PerFrame.Max();

    public override string ToString()
    {
        var allocating = PerFrame.Select((b, i) => (b, i)).Where(f => f.b != 0).ToList();
        string frames = string.Join(", ", allocating.Take(12).Select(f => $"frame {f.i}: {f.b} B"))
            + (allocating.Count > 12 ? $", … ({allocating.Count} frames in all)" : "");
        return $"{Bytes} B over {PerFrame.Length} frames ({BytesPerFrame:F1} B per frame, worst {WorstFrame} B; " +
            $"other threads {OtherThreadsBytes} B; collections gen0 {Gen0Collections}, gen2 {Gen2Collections})" +
            (allocating.Count > 0 ? $"; {frames}" : "");
    }
}
