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
    private static readonly List<(string Name, long Stamp, long Methods, TimeSpan Jit, TimeSpan ThreadJit)> Marks = new(32);
    private static bool _reported;

    /// <summary>Records a moment (any thread).</summary>
    public static void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount();
        TimeSpan jit = System.Runtime.JitInfo.GetCompilationTime();
        TimeSpan threadJit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        lock (Gate)
        {
            if (!_reported)
            {
                Marks.Add((name, now, methods, jit, threadJit));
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
        double cpuMs;
        using (var self = Process.GetCurrentProcess())
        {
            cpuMs = self.TotalProcessorTime.TotalMilliseconds;
        }
        // The JIT columns: methods compiled and milliseconds spent compiling so far, by every thread together
        // and by the thread that marked.
        var text = new StringBuilder("Start-up: ms since the process started | methods JIT-compiled, JIT ms, JIT ms of the marking thread");
        lock (Gate)
        {
            _reported = true;
            foreach ((string name, long stamp, long methods, TimeSpan jit, TimeSpan threadJit) in Marks)
            {
                double at = nowMs - Stopwatch.GetElapsedTime(stamp, now).TotalMilliseconds;
                text.Append(CultureInfo.InvariantCulture, $"\n  {at,6:0}  {methods,5} {jit.TotalMilliseconds,5:0} {threadJit.TotalMilliseconds,5:0}  {name}");
            }
        }
        text.Append(CultureInfo.InvariantCulture, $"\n  processor time of the process so far: {cpuMs:0} ms, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods JIT-compiled, {AppDomain.CurrentDomain.GetAssemblies().Length} assemblies loaded, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms paused");
        if (Environment.GetEnvironmentVariable("TWISTMATCH_STARTUP_ASSEMBLIES") == "1")
        {
            foreach (System.Reflection.Assembly a in AppDomain.CurrentDomain.GetAssemblies())
            {
                text.Append("\n    ").Append(a.GetName().Name);
            }
        }
        return text.ToString();
    }
}
