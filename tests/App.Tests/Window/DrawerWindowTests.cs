using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using TwistMatch.App.Tests.Screens;
using TwistMatch.App.Tests.Support;
using TwistMatch.Game.GameFlow;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// The first cube level started holding a time bonus and a move bonus, in a real window: the mouse presses
/// the power button, picks the time slot and presses the use button, and the clock gains thirty seconds; then
/// the number key 6 spends the move bonus. The points come from the same screen laid out headless.
/// </summary>
public sealed partial class DrawerWindowTests(ITestOutputHelper output)
{
    private const int W = 1280;
    private const int H = 720;

    [GeneratedRegex(@"Time left (\d+) s after \+30 s")]
    private static partial Regex TimeAfterBonus();

    [PointerWindowFact]
    public void the_mouse_opens_the_drawer_and_spends_a_time_bonus_and_a_number_key_spends_a_move_bonus()
    {
        (Vector2 power, Vector2 slot, Vector2 use) = DrawerScreenTests.PointsFor(W, H, PowerUpType.MoreTime);
        output.WriteLine($"power button {power}, time slot {slot}, use button {use}");
        string dataDir = AppProcess.TempDataDir("drawer");
        string[] args =
        [
            "--level", "cube-1-1", "--inventory", "MoreTime,MoreMove", "--seed", "1", "--window", $"{W}x{H}",
            "--data-dir", dataDir, "--frames", "20000",
        ];
        using RunningApp app = AppProcess.Start(args);
        string window = XDoTool.FindWindow(app.Id, "TwistMatch");
        Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains("Start inventory: MoreTime, MoreMove", StringComparison.Ordinal)),
            $"The game never filled its inventory.\n{app.StdOutSoFar}");
        // The first frames are slow and the first hint turns the camera.
        Thread.Sleep(2000);

        Click(window, power);
        Thread.Sleep(600);
        Click(window, slot);
        Thread.Sleep(300);
        Click(window, use);
        // The clock's line is the last of the spend: wait for it, the output comes in as the app writes it.
        Assert.True(app.WaitUntil(() => TimeAfterBonus().IsMatch(app.StdOutSoFar), 10_000),
            $"The time bonus was not spent.\n{app.StdOutSoFar}");
        string log = app.StdOutSoFar;
        Assert.Contains(">> BONUS USE: MoreTime", log);
        Assert.Contains("Powerup use : MoreTime", log);
        Match time = TimeAfterBonus().Match(log);
        // The level gives 120 s; a few have gone by, thirty came back on top.
        int left = int.Parse(time.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(left, 131, 150);

        // The drawer closed after the use; the move bonus's key works on the game itself.
        Thread.Sleep(800);
        XDoTool.Key(window, "6");
        Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains("Moves left 25 after +5", StringComparison.Ordinal), 10_000),
            $"Key 6 did not spend the move bonus.\n{app.StdOutSoFar}");
        Assert.False(app.HasExited);
        Assert.DoesNotContain("error:", app.StdOutSoFar);
    }

    private static void Click(string window, Vector2 at) => XDoTool.Drag(window, [at], release: true);
}
