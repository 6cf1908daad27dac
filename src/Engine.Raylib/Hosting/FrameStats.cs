namespace TwistMatch.Engine.Raylib.Hosting;

/// <summary>
/// Collects per-frame timings and summarises them as median and 99th percentile. The first frames (shader
/// compilation, first uploads) are left out so the figures describe the steady state.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _work = [];
    private readonly List<double> _interval = [];
    private readonly List<double> _update = [];
    private readonly List<double> _draw = [];
    private readonly List<double> _passOn = [];
    private readonly List<double> _passOff = [];
    private readonly List<double> _passOnCpu = [];
    private readonly List<double> _passOffCpu = [];

    public FrameStats(int warmUpFrames = 10)
    {
        WarmUpFrames = Math.Max(0, warmUpFrames);
    }

    public int WarmUpFrames { get; }

    public int FramesSeen { get; private set; }

    public int Count => _work.Count;

    /// <param name="workMs">Time spent on the frame: input, engine update, drawing and presenting.</param>
    /// <param name="intervalMs">Time from the start of this frame to the start of the next, waiting included.</param>
    /// <param name="updateMs">Of the work, the part spent in input and the engine update.</param>
    /// <param name="drawMs">Of the work, the part spent issuing draws (presenting excluded).</param>
    public void Add(double workMs, double intervalMs, double updateMs = 0, double drawMs = 0)
    {
        FramesSeen++;
        if (FramesSeen <= WarmUpFrames)
        {
            return;
        }
        _work.Add(workMs);
        _interval.Add(intervalMs);
        _update.Add(updateMs);
        _draw.Add(drawMs);
    }

    /// <summary>
    /// Files a frame's time under "pass on" (drawn through the post-processing pass) or "pass off" (the pass
    /// wanted but left out); frames that had no effect to draw count under neither. Warm-up frames are left out.
    /// </summary>
    /// <param name="cpuMs">Processor time the whole process spent on the frame (all threads).</param>
    public void AddPostPass(double workMs, bool passDrawn, bool passBypassed, double cpuMs = 0)
    {
        if (FramesSeen <= WarmUpFrames)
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

    public double PassOnMedian => Percentile(_passOn, 50);

    public double PassOffMedian => Percentile(_passOff, 50);

    public double WorkMedian => Percentile(_work, 50);

    public double WorkP99 => Percentile(_work, 99);

    public double IntervalMedian => Percentile(_interval, 50);

    public double IntervalP99 => Percentile(_interval, 99);

    private static double Mean(List<double> samples) => samples.Count == 0 ? 0 : samples.Average();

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

    public string Summary()
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        double fps = WorkMedian > 0 ? 1000.0 / WorkMedian : 0;
        return string.Format(ci,
            "frame stats over {0} frames (first {1} left out): frame time median {2:F2} ms, 99th percentile {3:F2} ms " +
            "(about {4:F0} frames per second possible); frame interval with pacing median {5:F2} ms, 99th percentile {6:F2} ms; " +
            "of the frame time, update median {7:F2} ms, draw calls median {8:F2} ms, the rest is presenting",
            Count, Math.Min(WarmUpFrames, FramesSeen), WorkMedian, WorkP99, fps, IntervalMedian, IntervalP99,
            Percentile(_update, 50), Percentile(_draw, 50))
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
