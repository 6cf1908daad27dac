using System.Globalization;
using System.Text;

namespace TwistMatch.Engine.Services;

/// <summary>
/// Writes every log line to a file, each with the time since the start and its level. Opening it first moves the
/// previous run's file aside (one earlier run is kept), so a player can send both after a bad session.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "twistmatch.log";

    public const string PreviousFileName = "twistmatch.previous.log";

    private readonly StreamWriter _writer;
    private readonly System.Diagnostics.Stopwatch _since = System.Diagnostics.Stopwatch.StartNew();

    private FileLogSink(StreamWriter writer, string path)
    {
        _writer = writer;
        Path = path;
    }

    /// <summary>The file written to.</summary>
    public string Path { get; }

    /// <summary>
    /// Keeps the last run's log as <see cref="PreviousFileName"/> and starts <see cref="FileName"/> afresh in
    /// <paramref name="folder"/>. Null with <paramref name="problem"/> set when the folder cannot be written.
    /// </summary>
    public static FileLogSink? Open(string folder, out string? problem)
    {
        problem = null;
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path))
            {
                File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
            }
            // Shared, so a test or a second copy of the game can read it while it is written.
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            return new FileLogSink(writer, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"Could not write the log file {path}: {e.Message}";
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        string tag = level switch
        {
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        try
        {
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_since.Elapsed.TotalSeconds,9:0.000} {tag}: {message}"));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk must not stop the game; the console still has the warnings.
        }
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
