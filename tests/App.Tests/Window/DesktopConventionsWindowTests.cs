/*
 * Runs the real app and checks what it leaves behind or shows: the current and previous log, the
 * size of a screenshot, and the window geometry that xdotool reports. The log and placement tests
 * let the app run to its end under a frame limit, while the F11 test keeps it open and steers it
 * by key presses and printed lines.
 */
using TwistMatch.App.Tests.Support;

namespace TwistMatch.App.Tests.Window;

/// <summary>The log files and the console a player sees, and the window's remembered size, in the real app.</summary>
public sealed class DesktopConventionsWindowTests
{
    [WindowFact]
    public void the_console_shows_only_warnings_while_the_log_file_has_every_line_and_keeps_the_run_before()
    {
        string data = AppProcess.TempDataDir("log");
        // The second run leaves verbose at its default and does print the BuildCube line, so its
        // absence here comes from this setting.
        AppProcess.Result first = AppProcess.Run(["--level", "cube-1-1", "--frames", "20", "--window", "640x480", "--data-dir", data], verbose: false);
        Assert.True(first.ExitCode == 0, first.All);
        Assert.DoesNotContain("BuildCube took", first.StdOut);
        // Read before the second run starts, because that run writes its own lines under this name
        // and the text must then reappear unchanged in twistmatch.previous.log.
        string log = File.ReadAllText(Path.Combine(data, "twistmatch.log"));
        Assert.Contains("info: BuildCube took", log);
        Assert.Contains("info: GameSettings Contents [", log);

        AppProcess.Result second = AppProcess.Run(["--level", "cube-1-2", "--frames", "20", "--window", "640x480", "--data-dir", data]);
        Assert.True(second.ExitCode == 0, second.All);
        Assert.Contains("BuildCube took", second.StdOut);
        Assert.Contains("CubeWorld_LVL1_STG2", File.ReadAllText(Path.Combine(data, "twistmatch.log")));
        Assert.Equal(log, File.ReadAllText(Path.Combine(data, "twistmatch.previous.log")));
    }

    /// <summary>
    /// The rows cover a stored size used as it is, the same file overruled by --window, and
    /// unreadable text, which gives 1280x720. A stored "900 700" goes into the file as "40 30 900
    /// 700".
    /// </summary>
    [WindowTheory]
    [InlineData("900 700", null, 900, 700)]
    [InlineData("900 700", "800x600", 800, 600)]
    [InlineData("not a placement", null, 1280, 720)]
    public void the_window_opens_at_its_remembered_size_unless_the_command_line_gives_one_or_the_file_is_bad(string stored, string? window, int w, int h)
    {
        string data = AppProcess.TempDataDir("placement");
        Directory.CreateDirectory(data);
        // "x y width height"; a bad file is written as it is.
        File.WriteAllText(Path.Combine(data, "window.txt"), stored.StartsWith("not", StringComparison.Ordinal) ? stored : "40 30 " + stored + "\n");
        string png = AppProcess.TempPng("placement");
        List<string> args = ["--level", "cube-1-1", "--frames", "5", "--screenshot", png, "--data-dir", data];
        if (window != null)
        {
            args.AddRange(["--window", window]);
        }
        AppProcess.Result r = AppProcess.Run(args);
        Assert.True(r.ExitCode == 0, r.All);
        PngImage image = PngImage.Load(png);
        Assert.Equal((w, h), (image.Width, image.Height));
        // The bad file must be reported on standard error, and the good one must not be, even when
        // --window overrules it.
        Assert.Equal(stored.StartsWith("not", StringComparison.Ordinal), r.StdErr.Contains("window placement", StringComparison.Ordinal));
    }

    [PointerWindowFact]
    public void f11_fills_the_screen_and_f11_again_gives_the_window_back_its_size_and_place()
    {
        using RunningApp app = AppProcess.Start(["--window", "800x600", "--level", "cube-1-1"]);
        string window = XDoTool.FindWindow(app.Id, "TwistMatch");
        Thread.Sleep(1500);
        string before = Geometry(window);
        XDoTool.Key(window, "F11");
        Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains("Full screen on.", StringComparison.Ordinal), 10_000), app.StdOutSoFar);
        Thread.Sleep(500);
        (int w, int h) = XDoTool.DisplaySize();
        Assert.Contains($"Geometry: {w}x{h}", Geometry(window));
        XDoTool.Key(window, "F11");
        Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains("Full screen off.", StringComparison.Ordinal), 10_000), app.StdOutSoFar);
        Thread.Sleep(500);
        Assert.Equal(before, Geometry(window));
        // Without this, two equal geometries of the wrong size would pass the comparison above.
        Assert.Contains("Geometry: 800x600", before);
    }

    /// <summary>
    /// Keeps xdotool's whole text, position included, so comparing two results checks the window's
    /// place as well as its size.
    /// </summary>
    private static string Geometry(string window) => XDoTool.Run(["getwindowgeometry", window]).Trim();
}
