/*
 * Checks where log messages end up: the console sink splits them over two writers, and the file
 * sink keeps a current and a previous file in one folder. xUnit builds a new instance for each
 * test case, so each has its own randomly named temp folder, which Dispose removes.
 */
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Tests;

public sealed class LogSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twistmatch-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The console test never creates the folder. The delete then throws
            // DirectoryNotFoundException, an IOException, and is ignored.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(LogLevel.Warning, "", "warning: w\nerror: e\n")]
    [InlineData(LogLevel.Info, "i\n", "warning: w\nerror: e\n")]
    public void the_console_shows_only_warnings_and_errors_unless_verbose(LogLevel minimum, string expectedOut, string expectedError)
    {
        // A fixed newline makes the expected strings hold on every platform.
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var sink = new ConsoleLogSink(minimum, output, error);
        sink.Write(LogLevel.Info, "i");
        sink.Write(LogLevel.Warning, "w");
        sink.Write(LogLevel.Error, "e");
        Assert.Equal((expectedOut, expectedError), (output.ToString(), error.ToString()));
    }

    [Fact]
    public void each_run_starts_a_new_log_file_and_keeps_the_one_before_beside_it()
    {
        // Each sink is disposed at the end of its pass, before the next Open. After three runs the
        // third is current, the second previous and the first gone.
        foreach (string run in new[] { "first", "second", "third" })
        {
            using FileLogSink sink = FileLogSink.Open(_folder, out string? problem)!;
            Assert.Null(problem);
            sink.Write(LogLevel.Info, run + " run");
            sink.Write(LogLevel.Warning, "careful");
        }
        string current = File.ReadAllText(Path.Combine(_folder, FileLogSink.FileName));
        string previous = File.ReadAllText(Path.Combine(_folder, FileLogSink.PreviousFileName));
        Assert.Contains("info: third run", current);
        Assert.Contains("warning: careful", current);
        Assert.DoesNotContain("second", current);
        Assert.Contains("info: second run", previous);
        Assert.DoesNotContain("first", previous);
    }

    [Fact]
    public void a_log_file_that_cannot_be_written_is_reported_and_nothing_breaks()
    {
        // A file where the folder should be.
        File.WriteAllText(_folder, "not a folder");
        try
        {
            Assert.Null(FileLogSink.Open(_folder, out string? problem));
            Assert.Contains(FileLogSink.FileName, problem);
        }
        finally
        {
            // Dispose deletes a directory, not a file, so this one is removed here.
            File.Delete(_folder);
        }
    }

    [Fact]
    public void the_file_can_be_read_while_the_game_writes_it()
    {
        using FileLogSink sink = FileLogSink.Open(_folder, out _)!;
        sink.Write(LogLevel.Info, "widget: slider Music 0.62");
        // The sink still holds the file open for writing, so the reader has to share write access.
        // Finding the text shows that Write does not wait for disposal.
        using var reader = new FileStream(sink.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Assert.Contains("widget: slider Music 0.62", new StreamReader(reader).ReadToEnd());
    }
}
