namespace TwistMatch.Engine.Services;

/// <summary>
/// Writes information to standard output and warnings and errors to standard error. Messages below
/// <see cref="MinimumLevel"/> are left out: a player who starts the game from a terminal sees only what went wrong.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _out;
    private readonly TextWriter _error;

    public ConsoleLogSink(LogLevel minimumLevel = LogLevel.Info, TextWriter? output = null, TextWriter? error = null)
    {
        MinimumLevel = minimumLevel;
        _out = output ?? Console.Out;
        _error = error ?? Console.Error;
    }

    public LogLevel MinimumLevel { get; }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        switch (level)
        {
            case LogLevel.Info:
                _out.WriteLine(message);
                break;
            case LogLevel.Warning:
                _error.WriteLine("warning: " + message);
                break;
            default:
                _error.WriteLine("error: " + message);
                break;
        }
    }
}
