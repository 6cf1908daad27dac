namespace TwistMatch.Engine.Raylib.Hosting;

/// <summary>
/// Collects per-frame timings and summarises the steady frames: median and 99th percentile of the frame time,
/// and the processor time of the whole process per frame. A warm-up is left out (shader compilation, first
/// uploads, the JIT, caches filling): the first <see cref="WarmUpFrames"/> frames or the frames that start
/// within the first <see cref="WarmUpMs"/>, whichever is longer, so a slow start on a busy machine does not
/// leak into the percentiles.
/// </summary>
public sealed class FrameStats
{
    public const int DefaultWarmUpFrames = 120;

    public const double DefaultWarmUpMs = 1000;

    /// <summary>One counted frame.</summary>
    private readonly record struct Sample(double Work, double Interval, double Update, double Draw, double Cpu);

    private readonly List<Sample> _samples;
    private readonly List<double> _passOn = [];
    private readonly List<double> _passOff = [];
    private readonly List<double> _passOnCpu = [];
    private readonly List<double> _passOffCpu = [];
    private double _warmUpElapsedMs;
    private bool _lastCounted;

    /// <param name="capacity">Frames expected (a frame limit): room is made up front, so counting allocates nothing.</param>
    public FrameStats(int warmUpFrames = DefaultWarmUpFrames, double warmUpMs = DefaultWarmUpMs, int capacity = 0)
    {
        WarmUpFrames = Math.Max(0, warmUpFrames);
        WarmUpMs = Math.Max(0, warmUpMs);
        _samples = new List<Sample>(Math.Max(0, capacity));
    }

    public int WarmUpFrames { get; }

    public double WarmUpMs { get; }

    public int FramesSeen { get; private set; }

    /// <summary>Frames counted in the figures.</summary>
    public int Count => _samples.Count;

    /// <summary>Frames left out as warm-up.</summary>
    public int LeftOut => FramesSeen - Count;

    /// <param name="workMs">Time spent on the frame: input, engine update, drawing and presenting.</param>
    /// <param name="intervalMs">Time from the start of this frame to the start of the next, waiting included.</param>
    /// <param name="updateMs">Of the work, the part spent in input and the engine update.</param>
    /// <param name="drawMs">Of the work, the part spent issuing draws (presenting excluded).</param>
    /// <param name="cpuMs">Processor time the whole process spent over the frame's interval (all threads).</param>
    public void Add(double workMs, double intervalMs, double updateMs = 0, double drawMs = 0, double cpuMs = 0)
    {
        FramesSeen++;
        // A frame counts once enough frames, and enough time, have gone before it.
        _lastCounted = FramesSeen > WarmUpFrames && _warmUpElapsedMs >= WarmUpMs;
        if (!_lastCounted)
        {
            _warmUpElapsedMs += intervalMs;
            return;
        }
        _samples.Add(new Sample(workMs, intervalMs, updateMs, drawMs, cpuMs));
    }

    /// <summary>
    /// Files the last added frame's time under "pass on" (drawn through the post-processing pass) or "pass off"
    /// (the pass wanted but left out); frames that had no effect to draw count under neither. Warm-up frames are
    /// left out.
    /// </summary>
    /// <param name="cpuMs">Processor time the whole process spent on the frame (all threads).</param>
    public void AddPostPass(double workMs, bool passDrawn, bool passBypassed, double cpuMs = 0)
    {
        if (!_lastCounted)
        {
            return;
        }
        if (passDrawn)
        {
            _passOn.Add(workMs);
            _passOnCpu.Add(cpuMs);
        }
        else if (passBypassed)
        {
            _passOff.Add(workMs);
            _passOffCpu.Add(cpuMs);
        }
    }

    // Managed bytes the main thread allocated over the counted frames, and the collections since the first of them.
    private long _bytes;
    private long _worstBytes;
    private int _allocatingFrames;
    private int _allocationFrames;
    private readonly int[] _collectionsAtStart = new int[3];

    /// <summary>Files the managed bytes the main thread allocated over the last added frame (warm-up frames left out).</summary>
    public void AddAllocated(long bytes)
    {
        if (!_lastCounted)
        {
            return;
        }
        if (_allocationFrames++ == 0)
        {
            for (int g = 0; g < _collectionsAtStart.Length; g++)
            {
                _collectionsAtStart[g] = GC.CollectionCount(g);
            }
        }
        _bytes += bytes;
        _worstBytes = Math.Max(_worstBytes, bytes);
        _allocatingFrames += bytes > 0 ? 1 : 0;
    }

    /// <summary>Mean managed bytes allocated on the main thread per counted frame.</summary>
    public double BytesPerFrame => _allocationFrames == 0 ? 0 : _bytes / (double)_allocationFrames;

    private string AllocationLine(IFormatProvider ci) => _allocationFrames == 0 ? "" : string.Format(ci,
        "; managed memory allocated on the main thread per counted frame {0:0.#} B (mean over {1} frames, {2} of them allocated, worst {3} B); " +
        "garbage collections during the counted frames gen0 {4}, gen1 {5}, gen2 {6}",
        BytesPerFrame, _allocationFrames, _allocatingFrames, _worstBytes,
        GC.CollectionCount(0) - _collectionsAtStart[0], GC.CollectionCount(1) - _collectionsAtStart[1], GC.CollectionCount(2) - _collectionsAtStart[2]);

    public double PassOnMedian => Percentile(_passOn, 50);

    public double PassOffMedian => Percentile(_passOff, 50);

    public double WorkMedian => Percentile(Field(s => s.Work), 50);

    public double WorkP99 => Percentile(Field(s => s.Work), 99);

    public double IntervalMedian => Percentile(Field(s => s.Interval), 50);

    public double IntervalP99 => Percentile(Field(s => s.Interval), 99);

    /// <summary>Mean processor time of the whole process per counted frame.</summary>
    public double CpuPerFrame => Mean(Field(s => s.Cpu));

    /// <summary>Mean wall time per counted frame, waiting included.</summary>
    public double WallPerFrame => Mean(Field(s => s.Interval));

    private double[] Field(Func<Sample, double> pick)
    {
        var values = new double[_samples.Count];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = pick(_samples[i]);
        }
        return values;
    }

    private static double Mean(IReadOnlyList<double> samples) => samples.Count == 0 ? 0 : samples.Average();

    /// <summary>Nearest-rank percentile; 0 when there are no samples.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double percent)
    {
        if (samples.Count == 0)
        {
            return 0;
        }
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <param name="paced">Whether frames waited for the frame rate (the interval then includes the wait).</param>
    public string Summary(bool paced = true)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        double fps = WorkMedian > 0 ? 1000.0 / WorkMedian : 0;
        return string.Format(ci,
            "frame stats: frames counted {0} (warm-up {1} left out), the warm-up being the first {2} frames or the first {3:0.#} s, whichever is longer; " +
            "frame time median {4:F2} ms, 99th percentile {5:F2} ms (about {6:F0} frames per second possible); " +
            "process CPU per frame {7:F2} ms (all threads, mean); " +
            "frame interval {8} median {9:F2} ms, 99th percentile {10:F2} ms, mean {11:F2} ms; " +
            "of the frame time, update median {12:F2} ms, draw calls median {13:F2} ms, the rest is presenting",
            Count, LeftOut, WarmUpFrames, WarmUpMs / 1000.0, WorkMedian, WorkP99, fps, CpuPerFrame,
            paced ? "with pacing" : "uncapped", IntervalMedian, IntervalP99, WallPerFrame,
            Percentile(Field(s => s.Update), 50), Percentile(Field(s => s.Draw), 50))
            + AllocationLine(ci)
            + (_passOn.Count == 0 && _passOff.Count > 0
                ? "; the post-processing pass was never needed on the frames that allowed it (no screen effect on)"
                : _passOn.Count + _passOff.Count > 0
                ? string.Format(ci, "; post-processing pass on: median {0:F2} ms over {1} frames, off: median {2:F2} ms over {3} frames (the pass costs {4:F2} ms); " +
                    "processor time of all threads per frame, mean: on {5:F2} ms, off {6:F2} ms (the pass costs {7:F2} ms)",
                    PassOnMedian, _passOn.Count, PassOffMedian, _passOff.Count, PassOnMedian - PassOffMedian,
                    Mean(_passOnCpu), Mean(_passOffCpu), Mean(_passOnCpu) - Mean(_passOffCpu))
                : "");
    }
}
