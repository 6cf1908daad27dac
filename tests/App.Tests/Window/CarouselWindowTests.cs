/*
 * Plays the real menu in a child process, after a headless menu laid out at the same size has
 * given the pixel boxes of the centre and right cards. Two window pictures taken 1.2 seconds apart
 * are compared inside each box to tell a turning shape from a resting one. Key presses then move
 * the row and open a world, and the app's printed lines show that each step arrived.
 */
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Menus;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// The carousel in the real app: the centre card's shape turns while the side card's rests, the arrow keys move
/// the row and Enter opens the world in the middle.
/// </summary>
public sealed class CarouselWindowTests(ITestOutputHelper output)
{
    private const int W = 1280;
    private const int H = 720;

    [PointerWindowFact]
    public void the_centre_shape_turns_the_side_one_rests_and_the_arrow_keys_and_enter_open_a_world()
    {
        string data = AppProcess.TempDataDir("carousel-window");
        Directory.CreateDirectory(data);
        // OfMenu stores the same answer in a folder of its own, so the headless menu and the real
        // one start from the same consent.
        File.WriteAllText(Path.Combine(data, "ads_consent.json"), "{\"Version\": 1, \"Answer\": \"Agreed\"}");
        Dictionary<string, Rect> at = WindowPlan.OfMenu(W, H, (_, places) =>
        {
            CarouselController carousel = World.FindFirst<CarouselController>()!;
            places["centre"] = WindowPlan.ToWindow(carousel.centerCardInstance!.imageContent!.RectTransform);
            places["right"] = WindowPlan.ToWindow(carousel.rightCardInstance!.imageContent!.RectTransform);
        });

        using RunningApp app = AppProcess.Start(["--data-dir", data, "--window", $"{W}x{H}"]);
        string window = XDoTool.FindWindow(app.Id, "TwistMatch");
        Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains("Menu first drawn", StringComparison.Ordinal)), $"The menu never showed.\n{app.StdOutSoFar}");
        // Past the side shapes' greying fade.
        Thread.Sleep(2500);
        PngImage first = WindowPlan.Shot(window);
        Thread.Sleep(1200);
        PngImage second = WindowPlan.Shot(window);
        double centre = PngImage.MeanDifference(first, second, at["centre"]);
        double side = PngImage.MeanDifference(first, second, at["right"]);
        output.WriteLine($"centre picture changed by {centre:F1} per channel, side picture by {side:F1}");
        // The centre needs more than 4.0 and the side less than 1.0, so 6.2 with 0.3 passes, while
        // 2.5 in either box fails the test.
        Assert.True(centre > 4.0, $"the centre shape did not turn (mean change {centre:F1})");
        Assert.True(side < 1.0, $"the side shape is not at rest (mean change {side:F1})");

        XDoTool.Key(window, "Right");
        Thread.Sleep(300);
        XDoTool.Key(window, "Right");
        // StdOutSoFar holds everything printed since the start, so a line that came out before the
        // polling began is still found.
        Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains("[Carousel] Centre Irregular world", StringComparison.Ordinal), 10_000),
            $"Two presses of Right did not bring the third world to the middle.\n{app.StdOutSoFar}");
        Thread.Sleep(600);
        XDoTool.Key(window, "Return");
        Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains("[Menu] World page Irregular", StringComparison.Ordinal), 10_000),
            $"Enter did not open the world in the middle.\n{app.StdOutSoFar}");
    }
}
