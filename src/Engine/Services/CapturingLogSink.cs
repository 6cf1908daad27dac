/*
 * Records log messages in memory from construction, when it adds itself to Log, until Dispose
 * removes it. Write, Clear and Entries lock the same list, and the query members all read through
 * Entries, so they work on a copy.
 */
namespace TwistMatch.Engine.Services;

/// <summary>Keeps every message so tests can assert on the exact texts.</summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _entries = [];

    /// <summary>Creates the sink and registers it with <see cref="Log"/> until disposed.</summary>
    public CapturingLogSink()
    {
        Log.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (_entries)
            {
                // A copy, so later writes do not change or break a caller's enumeration.
                return _entries.ToArray();
            }
        }
    }

    /// <summary>
    /// The copy is taken at the call, though the filtering is deferred.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public IEnumerable<string> Warnings => Messages(LogLevel.Warning);

    public IEnumerable<string> Errors => Messages(LogLevel.Error);

    public IEnumerable<string> Infos => Messages(LogLevel.Info);

    /// <summary>
    /// Matches the whole text exactly, not a part of it.
    /// </summary>
    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public int Count(LogLevel level, string message) => Entries.Count(e => e.Level == level && e.Message == message);

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_entries)
        {
            _entries.Add((level, message));
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
