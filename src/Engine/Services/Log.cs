/*
 * Filters messages by level, then hands each one to the registered sinks in the order they were
 * added, on the caller's thread. One lock guards the sink list and is held during delivery, so
 * other threads' messages wait their turn.
 */
namespace TwistMatch.Engine.Services;

/// <summary>The development log: information, warnings and errors, sent to every registered sink.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = [];
    private static readonly object Gate = new();

    /// <summary>Messages below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    public static void ClearSinks()
    {
        lock (Gate)
        {
            Sinks.Clear();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        lock (Gate)
        {
            // A sink must not add or remove sinks from its `Write`: the same thread may re-enter
            // the lock, and changing the list breaks this loop. An exception from a sink skips the
            // rest and reaches the caller.
            foreach (ILogSink sink in Sinks)
            {
                sink.Write(level, message);
            }
        }
    }
}
