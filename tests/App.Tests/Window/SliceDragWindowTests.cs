using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using TwistMatch.App.Screens;
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Game.Shape;
using Xunit.Abstractions;
using Snapshot = TwistMatch.App.Screens.ShapeLabModelDump.Snapshot;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// ShapeLab's 3×3×3 cube in play mode in a real window, driven with the X pointer as a player would: press
/// on a facelet, drag it along the cube by a quarter turn, let go. The app's own model dump must then equal
/// the start model with exactly that move applied. Where to press and how far to drag comes from the same
/// screen run headless (<see cref="SliceDragPlan"/>).
/// </summary>
public sealed partial class SliceDragWindowTests(ITestOutputHelper output)
{
    private const int W = 1280;
    private const int H = 720;

    // Seed 30 makes the quarter turn of the screenshot's drag complete a few groups, so the preview shows.
    private const int Seed = 30;

    /// <summary>Set to a .png path to keep the mid-drag screenshot (docs/screenshots/slice-drag-preview.png).</summary>
    public const string KeepScreenshotVariable = "TWISTMATCH_SLICE_DRAG_SCREENSHOT";

    // Frame budgets (5 s at 120 frames per second) that cover start-up, the gesture and the snap with room
    // to spare on a busy machine; slower frames only make the run longer.
    private const int CommitFrames = 600;
    private const int ScreenshotFrames = 600;

    private static string[] Args(string dump) =>
    [
        "--play", "--shape", "cube", "--shape-size", "3", "--window", $"{W}x{H}", "--camera-dir", "-0.78,0.62,-1",
        "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--no-legend", "--fixed-step", "--dump-model", dump,
    ];

    [GeneratedRegex(@"Committed move axis \((-?\d+), (-?\d+), (-?\d+)\) angle (-?\d+) slice (-?\d+)")]
    private static partial Regex CommittedMove();

    [PointerWindowTheory]
    // Top row of the front face to the right: the top layer about the up axis.
    [InlineData(0, 2, 0, 0, 0, -1, 1, 0, 0)]
    // Bottom middle of the front face upwards: the middle slice about the right axis.
    [InlineData(1, 0, 0, 0, 0, -1, 0, 1, 0)]
    // Top front of the left face downwards: the front layer about the forward axis.
    [InlineData(0, 2, 0, -1, 0, 0, 0, -1, 0)]
    public void dragging_a_facelet_a_quarter_turn_changes_the_model_by_exactly_that_move(
        int cx, int cy, int cz, int nx, int ny, int nz, int ax, int ay, int az)
    {
        string dump = TempFile("model");
        string[] args = [.. Args(dump), "--frames", CommitFrames.ToString(CultureInfo.InvariantCulture), "--stats"];
        SliceDragPlan plan = SliceDragPlan.Make(args, W, H, Seed, new(cx, cy, cz), new(nx, ny, nz), new(ax, ay, az));

        using RunningApp app = AppProcess.Start(args);
        string window = OpenAndWaitForModel(app, dump);
        AssertSameModel(plan.Before, ReadDump(dump), "at the start");

        XDoTool.Drag(window, plan.Points(1f), release: true);
        Assert.False(app.HasExited, "The app ended before the drag was over; the frame budget is too small for this machine.");
        Assert.True(app.WaitUntil(() => ReadDump(dump).Turns > 0), "No turn was committed after the drag (or the app ended first).");
        AppProcess.Result r = app.WaitForExit();
        Assert.True(r.ExitCode == 0, r.All);

        Match committed = Assert.Single(CommittedMove().Matches(r.StdOut));
        int[] n = [.. committed.Groups.Values.Skip(1).Select(g => int.Parse(g.Value, CultureInfo.InvariantCulture))];
        Assert.Equal((plan.Move.Axis, plan.Move.Angle, plan.Move.SliceCoordinate), (new Vector3(n[0], n[1], n[2]), (float)n[3], n[4]));
        AssertSameModel(plan.After, ReadDump(dump), $"after {plan.Move}");
        Assert.DoesNotContain("warning:", r.StdErr);
        Assert.DoesNotContain("error:", r.StdErr);
        output.WriteLine($"{plan.Move}; drag {plan.QuarterTurnPixels:F0} px; {r.StdOut.Split('\n').FirstOrDefault(l => l.StartsWith("frame stats", StringComparison.Ordinal))}");
    }

    [PointerWindowFact]
    public void a_screenshot_in_the_middle_of_a_drag_shows_the_slice_part_way_and_commits_nothing()
    {
        string dump = TempFile("model");
        string png = AppProcess.TempPng("slice-drag");
        string[] args = [.. Args(dump), "--frames", ScreenshotFrames.ToString(CultureInfo.InvariantCulture), "--screenshot", png, "--stats"];
        // The middle row of the front face, dragged to the right 8° short of a quarter turn: near enough for
        // the match preview, far enough to see that the slice is still moving.
        const float part = 82f / 90f;
        SliceDragPlan plan = SliceDragPlan.Make(args, W, H, Seed, new(0, 1, 0), new(0, 0, -1), new(1, 0, 0));
        var held = new ShapeLabModelDump.LiveTurn(Vector3Int.Round(plan.Move.Axis), plan.Move.SliceCoordinate, plan.Move.Angle * part);
        bool Held(Snapshot s) => s.Turning is { } t && t.Axis == held.Axis && t.Slice == held.Slice && MathF.Abs(t.Angle - held.Angle) < 1f;

        using RunningApp app = AppProcess.Start(args);
        string window = OpenAndWaitForModel(app, dump);
        AppProcess.Result r;
        try
        {
            XDoTool.Drag(window, plan.Points(part), release: false);
            // Once the app has shown the slice at the end of the drag, every later frame shows it so, up to
            // the screenshot on the last one.
            Assert.True(app.WaitUntil(() => Held(ReadDump(dump))) && !app.HasExited,
                $"The app ended before it had seen the whole drag (it last showed {ReadDump(dump).Turning}, expected {held}); the frame budget is too small for this machine.");
            r = app.WaitForExit();
        }
        finally
        {
            XDoTool.Release();
        }
        Assert.True(r.ExitCode == 0, r.All);
        Assert.DoesNotMatch(CommittedMove(), r.StdOut);
        Snapshot last = ReadDump(dump);
        Assert.True(Held(last), $"The last frame showed {last.Turning}, expected {held}.");
        AssertSameModel(plan.Before, last with { Turning = null }, "while the button is still down");
        output.WriteLine(r.StdOut.Split('\n').FirstOrDefault(l => l.StartsWith("frame stats", StringComparison.Ordinal)));

        PngImage image = PngImage.Load(png);
        Assert.Equal((W, H), (image.Width, image.Height));
        if (Environment.GetEnvironmentVariable(KeepScreenshotVariable) is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(keep))!);
            File.Copy(png, keep, overwrite: true);
        }
    }

    /// <summary>
    /// Waits for the window, for the app's first model dump (written once the shape is up) and then a second
    /// more: the first frames draw everything for the first time and can take a few hundred milliseconds,
    /// long enough to run a press and the first move of a drag together.
    /// </summary>
    private static string OpenAndWaitForModel(RunningApp app, string dump)
    {
        (int width, int height) = XDoTool.DisplaySize();
        Assert.True(width >= W && height >= H, $"The display is {width}x{height}; these tests need room for a {W}x{H} window.");
        string window = XDoTool.FindWindow(app.Id, "TwistMatch");
        Assert.True(app.WaitUntil(() => File.Exists(dump)), "The app wrote no model dump.");
        Thread.Sleep(1000);
        return window;
    }

    private static Snapshot ReadDump(string path)
    {
        // The app replaces the file in one move, but a reader may still find it gone for an instant.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return ShapeLabModelDump.Parse(File.ReadAllText(path));
            }
            catch (IOException) when (attempt < 10)
            {
                Thread.Sleep(20);
            }
        }
    }

    private static string TempFile(string name) => Path.Combine(Path.GetTempPath(), $"twistmatch-{name}-{Guid.NewGuid():N}.txt");

    /// <summary>Same turns and the same facelet and colour in every slot; the message lists the first differences.</summary>
    private static void AssertSameModel(Snapshot expected, Snapshot actual, string when)
    {
        var differences = new List<string>();
        if (expected.Turns != actual.Turns)
        {
            differences.Add($"turns {actual.Turns}, expected {expected.Turns}");
        }
        foreach ((FaceletKey slot, (int, int) want) in expected.Slots)
        {
            if (!actual.Slots.TryGetValue(slot, out (int, int) got))
            {
                differences.Add($"slot {slot} missing");
            }
            else if (got != want)
            {
                differences.Add($"slot {slot} holds facelet {got.Item1} colour {got.Item2}, expected facelet {want.Item1} colour {want.Item2}");
            }
        }
        differences.AddRange(actual.Slots.Keys.Where(k => !expected.Slots.ContainsKey(k)).Select(k => $"unexpected slot {k}"));
        Assert.True(differences.Count == 0, $"The app's model {when} differs in {differences.Count} places: {string.Join("; ", differences.Take(6))}");
    }
}
