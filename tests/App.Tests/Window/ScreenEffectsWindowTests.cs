/*
 * Runs the real app for 70 frames on a cube of size 3 with different --effect options and judges
 * the screenshot it leaves. Shot starts the process and loads the picture, Edge picks one pixel
 * from it, and the tests hold that pixel's channels against loose bounds.
 */
using TwistMatch.App.Tests.Support;

namespace TwistMatch.App.Tests.Window;

/// <summary>The post-processing pass in the real window: the border shows at the edges, the middle keeps the scene.</summary>
public sealed class ScreenEffectsWindowTests
{
    private static PngImage Shot(params string[] extra)
    {
        string png = AppProcess.TempPng("effects");
        string data = AppProcess.TempDataDir("effects");
        AppProcess.Result r = AppProcess.Run(["--shape", "cube", "--shape-size", "3", "--window", "640x360", "--frames", "70",
            "--fixed-step", "--screenshot", png, "--data-dir", data, .. extra]);
        Assert.True(r.ExitCode == 0, r.All);
        // Checked in any letter case over the whole output, so a run that exits with 0 but
        // mentions the pass still fails.
        Assert.DoesNotContain("post-processing", r.All, StringComparison.OrdinalIgnoreCase);
        return PngImage.Load(png);
    }

    // The middle of the left edge, clear of the interface's corner widgets.
    private static (byte R, byte G, byte B) Edge(PngImage image) => image[2, image.Height / 2];

    [WindowFact]
    public void the_drawer_border_colours_the_edges_purple_and_a_plain_frame_leaves_them_dark()
    {
        (byte r, byte g, byte b) = Edge(Shot("--effect", "border"));
        Assert.True(r > 90 && b > 120 && g < r && g < b, $"edge with the border: {r},{g},{b}");

        (byte pr, byte pg, byte pb) = Edge(Shot());
        Assert.True(pr < 70 && pg < 70 && pb < 70, $"edge without effects: {pr},{pg},{pb}");
    }

    [WindowFact]
    public void every_effect_at_once_draws_through_the_pass_without_a_warning()
    {
        PngImage image = Shot("--effect", "all");
        (byte r, byte g, byte b) = Edge(image);
        Assert.True(r > 120 && g < 80, $"the loss border is red: {r},{g},{b}");
        // More than 20 different colours rules out a frame that the effects have covered with one
        // flat colour.
        Assert.True(image.DistinctSampledColours() > 20, "the scene still shows through the effects");
    }
}
