using System.Diagnostics;

namespace TwistMatch.Engine.Services;

/// <summary>Measures real elapsed time for timing log lines; never drives game logic.</summary>
public sealed class TimingStopwatch
{
    private long _start = Stopwatch.GetTimestamp();

    public static TimingStopwatch StartNew() => new();

    public void Restart() => _start = Stopwatch.GetTimestamp();

    public double ElapsedMilliseconds => Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
}
