/*
 * Severities in ascending order; `Log.Write` compares them, so reordering changes what is dropped.
 */
namespace TwistMatch.Engine.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
