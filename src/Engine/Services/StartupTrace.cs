using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TwistMatch.Engine.Services;

/// <summary>
/// Named moments of the start-up, kept as cheap timestamps and written out once, as milliseconds since the
/// process started, when the first screen a player sees is on screen. Marks after the report are ignored.
/// </summary>
public static class StartupTrace
{
    private static readonly Lock Gate = new();
    private static readonly List<(string Name, long Stamp)> Marks = new(32);
    private static bool _reported;

    /// <summary>Records a moment (any thread).</summary>
    public static void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            if (!_reported)
            {
                Marks.Add((name, now));
            }
        }
    }

    /// <summary>Milliseconds from the process's start to now.</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    /// <summary>
    /// The marks so far, one "  name  N ms" line each, measured from the process's start; later marks are no
    /// longer kept.
    /// </summary>
    public static string Report()
    {
        long now = Stopwatch.GetTimestamp();
        double nowMs = SinceProcessStart();
        var text = new StringBuilder("Start-up (ms since the process started):");
        lock (Gate)
        {
            _reported = true;
            foreach ((string name, long stamp) in Marks)
            {
                double at = nowMs - Stopwatch.GetElapsedTime(stamp, now).TotalMilliseconds;
                text.Append(CultureInfo.InvariantCulture, $"\n  {at,6:0}  {name}");
            }
        }
        return text.ToString();
    }
}
