/*
 * Checks that a window's position and size survive a save and load, and that Load returns null,
 * meaning the default size, when there is nothing usable to read. A missing file is silent while a
 * damaged one logs a single warning, and Save refuses a placement that Load would reject.
 */
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Tests.Platform;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// The folder doesn't exist yet, so a successful Save must create it. Tests that write the file
    /// by hand have to create it themselves.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "twistmatch-window-" + Guid.NewGuid().ToString("N"), WindowPlacement.FileName);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path.GetDirectoryName(_file)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void a_saved_placement_comes_back_as_it_was()
    {
        // The negative x is deliberate: a window may hang over the left edge or sit on a monitor
        // to the left, so it must not be rejected.
        var p = new WindowPlacement(-40, 25, 1600, 900);
        Assert.True(p.Save(_file));
        Assert.Equal(p, WindowPlacement.Load(_file));
    }

    [Fact]
    public void no_file_means_the_default_size_without_a_warning()
    {
        using var log = new CapturingLogSink();
        Assert.Null(WindowPlacement.Load(_file));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// A valid file holds exactly four whole numbers with a plausible size. The rows break this by
    /// having no numbers, too few or too many, a size too small or too large, or a fraction.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("10 20 1280")]
    [InlineData("10 20 1280 720 5")]
    [InlineData("10 20 100 100")]
    [InlineData("10 20 99999 720")]
    [InlineData("10 20 1280.5 720")]
    [InlineData("\0\0\0\0")]
    public void a_bad_file_falls_back_to_the_default_with_one_warning(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        File.WriteAllText(_file, content);
        using var log = new CapturingLogSink();
        Assert.Null(WindowPlacement.Load(_file));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void an_implausible_placement_is_not_written()
    {
        // The false result tells the caller that nothing was stored, and the next load finds no
        // file instead of a bad one.
        Assert.False(new WindowPlacement(0, 0, 10, 10).Save(_file));
        Assert.False(File.Exists(_file));
    }
}
