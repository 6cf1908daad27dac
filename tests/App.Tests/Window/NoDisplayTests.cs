/*
 * Checks a start without an X display at two levels: the decision in DisplayCheck.Problem, fed
 * made-up settings, and the exit code and error text of the real app run as a process.
 */
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Raylib.Hosting;

namespace TwistMatch.App.Tests.Window;

public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null, null, true, "DISPLAY is not set")]
    [InlineData("", "wayland-0", true, "XWayland")]
    [InlineData(":5", null, true, "no X server answers on display :5")]
    [InlineData(":0", null, true, null)]
    [InlineData(":0.1", null, true, null)]
    [InlineData("remotehost:0", null, true, null)]
    [InlineData(null, null, false, null)]
    public void a_missing_display_is_found_before_the_window_library_is_asked(string? display, string? wayland, bool x11, string? problem)
    {
        // The lambda replaces the file system and knows only display 0's socket, so ":5" fails and
        // ":0" passes whatever displays the test machine has.
        string? found = DisplayCheck.Problem(display, wayland, x11, path => path == "/tmp/.X11-unix/X0");
        if (problem == null)
        {
            Assert.Null(found);
        }
        else
        {
            // The row holds only a fragment, so the rest of the message may change freely.
            Assert.Contains(problem, found);
        }
    }

    [Fact]
    public void without_a_display_the_app_says_so_and_exits_without_crashing()
    {
        // On other systems this passes without starting the app.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        AppProcess.Result r = AppProcess.Run(["--frames", "5"], environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(WindowHost.NoWindowExitCode, r.ExitCode);
        Assert.Contains("Could not open a window: no display", r.StdErr);
    }
}
