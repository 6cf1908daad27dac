/*
 * Starts the built app as a separate process through AppProcess.Run and judges it from outside, by
 * exit code, error output, printed text and the saved screenshot. Each run is given a frame count
 * so that it ends by itself. The tests that need a missing or damaged asset work on a copied app
 * folder and pass that folder to Run, and they count the resulting messages with Warnings.
 */
using TwistMatch.App.Tests.Support;

namespace TwistMatch.App.Tests.Window;

/// <summary>The real app in a real window (under the display the tests were given).</summary>
public sealed class WindowSmokeTests
{
    /// <summary>
    /// Counts lines, not occurrences: a line must begin with "warning:" and also contain the given
    /// text, both case-sensitive.
    /// </summary>
    private static int Warnings(AppProcess.Result r, string about) =>
        r.StdErr.Split('\n').Count(l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains(about, StringComparison.Ordinal));

    [WindowFact]
    public void a_run_of_120_frames_exits_cleanly_and_its_screenshot_shows_the_cubelets()
    {
        string png = AppProcess.TempPng("smoke");
        AppProcess.Result r = AppProcess.Run(["--level", "cube-1-1", "--frames", "120", "--screenshot", png, "--window", "800x600"]);
        Assert.True(r.ExitCode == 0, r.All);
        PngImage image = PngImage.Load(png);
        Assert.Equal((800, 600), (image.Width, image.Height));
        // The background alone is a soft gradient of a few shades; the shape adds its palette colours.
        Assert.True(image.DistinctSampledColours() > 40, "the screenshot is nearly uniform");
        Assert.DoesNotContain("warning:", r.StdErr);
    }

    [WindowFact]
    public void stats_print_the_frame_time_median_and_99th_percentile()
    {
        AppProcess.Result r = AppProcess.Run(["--frames", "40", "--stats", "--window", "640x480"]);
        Assert.Equal(0, r.ExitCode);
        // The pattern demands a point and exactly two decimals, so a decimal comma would fail it.
        Assert.Matches(@"frame time median \d+\.\d\d ms, 99th percentile \d+\.\d\d ms", r.StdOut);
    }

    [WindowTheory]
    [InlineData("missing")]
    [InlineData("broken")]
    public void a_missing_or_broken_cubelet_shader_warns_once_and_draws_flat_colours(string fault)
    {
        string folder = AppProcess.CopyAppFolder();
        string shader = Path.Combine(folder, "Assets", "Shaders", "Cubelet.fs");
        if (fault == "missing")
        {
            File.Delete(shader);
        }
        else
        {
            // The file still exists and opens with a version line, so this case reaches
            // compilation, unlike the deleted file.
            File.WriteAllText(shader, "#version 330\nthis is not a shader {");
        }
        string png = AppProcess.TempPng("flat");
        AppProcess.Result r = AppProcess.Run(["--level", "cube-1-1", "--frames", "20", "--screenshot", png, "--window", "640x480"], folder);
        Assert.True(r.ExitCode == 0, r.All);
        // Exactly one fails both ways: a silent fall-back gives 0, and a warning repeated on each
        // of the 20 frames gives more.
        Assert.Equal(1, Warnings(r, "Cubelet"));
        Assert.True(PngImage.Load(png).DistinctSampledColours() > 8, "the flat fall-back still shows the shape");
    }

    [WindowFact]
    public void a_missing_font_warns_once_and_the_app_still_runs()
    {
        string folder = AppProcess.CopyAppFolder();
        File.Delete(Path.Combine(folder, "Assets", "Fonts", "DejaVuSans.ttf"));
        AppProcess.Result r = AppProcess.Run(["--frames", "10", "--window", "640x480"], folder);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Equal(1, Warnings(r, "Font file"));
    }

    [WindowFact]
    public void an_unknown_palette_warns_and_falls_back_to_prism()
    {
        AppProcess.Result r = AppProcess.Run(["--frames", "5", "--palette", "NoSuchPalette", "--window", "640x480"]);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Contains("warning: Unknown palette 'NoSuchPalette'; using \"Prism\".", r.StdErr);
    }
}
