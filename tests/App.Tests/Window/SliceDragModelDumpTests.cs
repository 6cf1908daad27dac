/*
 * Checks the model dump by running ShapeLab headless and comparing the parsed file with snapshots
 * of the live cube. Args gives the same options to SliceDragPlan.Make and to Open, so the planned
 * points fit the cube that Open loads. Drag plays those points as mouse input, and AssertDumpIs
 * then reads the file. The plan comes before Open, because both load the scene and look up its
 * objects through the static World.
 */
using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Shape;
using Snapshot = TwistMatch.App.Screens.ShapeLabModelDump.Snapshot;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// The model dump the window drag tests read (--dump-model), checked headless: it must say exactly what the
/// model holds, change only when a turn is committed, and never take the game down with it.
/// </summary>
public sealed class SliceDragModelDumpTests
{
    private const int W = 1280;
    private const int H = 720;
    /// <summary>
    /// Must equal the number after "--seed" in Args: the host takes this one, the command line the
    /// other.
    /// </summary>
    private const int Seed = 30;

    private static string[] Args(string dump) =>
        ["--play", "--shape", "cube", "--shape-size", "3", "--window", $"{W}x{H}", "--camera-dir", "-0.78,0.62,-1", "--seed", "30", "--dump-model", dump];

    private static string TempFile() => Path.Combine(Path.GetTempPath(), $"twistmatch-dump-{Guid.NewGuid():N}.txt");

    private static (HeadlessHost Host, ShapeLabController Lab) Open(string dump)
    {
        var host = new HeadlessHost(W, H, seed: Seed);
        ShapeLabScreen.Register(CommandLine.Parse(Args(dump), out _)!);
        host.LoadScene(ShapeLabScreen.SceneName);
        // As many frames as SliceDragPlan.Make runs, so both cubes have come equally far.
        host.RunFrames(3);
        return (host, World.FindFirst<ShapeLabController>()!);
    }

    private static void Drag(HeadlessHost host, IEnumerable<Vector2> windowPoints, bool release = true)
    {
        // The plan counts y from the top and the engine from the bottom: with H at 720, a window y
        // of 200 becomes 520.
        List<Vector2> points = [.. windowPoints.Select(p => SliceDragPlan.ToEngine(p, H))];
        host.MouseDown(points[0]);
        host.RunFrame();
        foreach (Vector2 p in points.Skip(1))
        {
            host.MouseMove(p);
            host.RunFrame();
        }
        if (release)
        {
            host.MouseUp();
            host.RunFrames(60);
        }
    }

    /// <summary>
    /// Compares turns and slots, entry order included, but not Turning, which callers check
    /// themselves.
    /// </summary>
    private static void AssertDumpIs(Snapshot expected, string path)
    {
        Snapshot actual = ShapeLabModelDump.Parse(File.ReadAllText(path));
        Assert.Equal(expected.Turns, actual.Turns);
        Assert.Equal(expected.Slots.ToList(), actual.Slots.ToList());
    }

    [Fact]
    public void the_dump_follows_the_model_through_a_committed_turn_and_ignores_drags_that_commit_nothing()
    {
        string dump = TempFile();
        SliceDragPlan plan = SliceDragPlan.Make(Args(dump), W, H, Seed, new(0, 1, 0), new(0, 0, -1), new(1, 0, 0));
        (HeadlessHost host, ShapeLabController lab) = Open(dump);
        CubeData cube = lab.Shape!;
        AssertDumpIs(Snapshot.Of(cube, 0), dump);
        // Six faces of nine facelets make 54 slots.
        Assert.Equal(54, ShapeLabModelDump.Parse(File.ReadAllText(dump)).Slots.Count);

        // While the button is down the file follows the slice; a third of a quarter turn then snaps back,
        // and the model and the file are as they were.
        Drag(host, plan.Points(0.3f), release: false);
        Snapshot held = ShapeLabModelDump.Parse(File.ReadAllText(dump));
        // 0.3 of 90 degrees is 27, negative because this drag's move is the -90 turn. The slice is
        // 1 because the pressed cubelet has 1 on the up axis.
        Assert.Equal(new ShapeLabModelDump.LiveTurn(Vector3Int.Up, 1, -27f), held.Turning);
        Assert.Equal(plan.Before.Slots.ToList(), held.Slots.ToList());
        host.MouseUp();
        host.RunFrames(60);
        AssertDumpIs(plan.Before, dump);
        Assert.Null(ShapeLabModelDump.Parse(File.ReadAllText(dump)).Turning);

        Drag(host, plan.Points(1f));
        // The plan applied the move directly to its own cube, so this compares the mouse's result
        // with an independent one. The next check compares the file with the cube that was
        // dragged.
        AssertDumpIs(plan.After, dump);
        AssertDumpIs(Snapshot.Of(cube, 1), dump);

        // The plan holds no snapshot for a second turn, so the live cube supplies the expected
        // slots.
        Drag(host, plan.Points(1f));
        Assert.Equal(2, ShapeLabModelDump.Parse(File.ReadAllText(dump)).Turns);
        AssertDumpIs(Snapshot.Of(cube, 2), dump);
    }

    [Fact]
    public void a_dump_that_cannot_be_written_warns_once_and_the_game_plays_on()
    {
        // A path below an existing file can never be created.
        string blocker = TempFile();
        File.WriteAllText(blocker, "");
        string dump = Path.Combine(blocker, "model.txt");
        SliceDragPlan plan = SliceDragPlan.Make(Args(dump), W, H, Seed, new(0, 1, 0), new(0, 0, -1), new(1, 0, 0));
        // Has to be listening before Open, since the dump is first written while the screen starts
        // up.
        using var log = new CapturingLogSink();
        (HeadlessHost host, ShapeLabController lab) = Open(dump);
        Drag(host, plan.Points(1f));

        // Start-up and the committed turn both call for a write, yet exactly one warning may
        // appear.
        Assert.Single(log.Warnings, w => w.Contains("Could not write the model to", StringComparison.Ordinal));
        Assert.Equal(plan.After.Slots.ToList(), Snapshot.Of(lab.Shape!, 1).Slots.ToList());
    }

    [Fact]
    public void a_dump_reads_back_as_written()
    {
        var slots = new Dictionary<FaceletKey, (int, int)>
        {
            [new FaceletKey(new Vector3Int(0, 2, -1), new Vector3Int(0, 0, -1))] = (0, 5),
            [new FaceletKey(new Vector3Int(-3, 0, 1), new Vector3Int(-1, 0, 0))] = (17, 0),
        };
        // The angle is compared exactly, so the text must keep enough digits to give back the same
        // float.
        var turning = new ShapeLabModelDump.LiveTurn(new Vector3Int(0, 0, 1), -1, -81.9f);
        Snapshot read = ShapeLabModelDump.Parse(ShapeLabModelDump.Format(new Snapshot(4, slots, turning)));
        Assert.Equal((4, turning), (read.Turns, read.Turning));
        Assert.Equal(slots.ToList(), read.Slots.ToList());
    }

    /// <summary>
    /// Lines count from 1, with "turns" as the first. The repeated slot has the same first six
    /// numbers but a different last pair, so those six alone identify a slot. NaN needs its own
    /// refusal because it parses as a float.
    /// </summary>
    [Theory]
    [InlineData("0 0 0 0 0 -1 3 2\n", "no 'turns' line")]
    [InlineData("turns 1\n0 0 0 0 0 -1 3\n", "line 2 is not eight whole numbers")]
    [InlineData("turns 1\n0 0 0 0 0 -1 3 x\n", "line 2 is not eight whole numbers")]
    [InlineData("turns 1\n0 0 0 0 0 -1 3 2\n0 0 0 0 0 -1 4 1\n", "line 3 repeats the slot")]
    [InlineData("turns 1\nturning 0 1 0 1 NaN\n", "line 2 is not a turning axis, slice and angle")]
    public void a_malformed_dump_is_refused_with_the_line_that_is_wrong(string text, string message)
    {
        FormatException e = Assert.Throws<FormatException>(() => ShapeLabModelDump.Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void the_dump_option_takes_a_file_and_is_listed_in_the_help()
    {
        Assert.Equal("out/model.txt", CommandLine.Parse(["--dump-model", "out/model.txt"], out _)!.DumpModelPath);
        Assert.Null(CommandLine.Parse(["--dump-model"], out string? error));
        Assert.Contains("--dump-model needs a file name", error);
        // An option that follows directly is not taken as the file name.
        Assert.Null(CommandLine.Parse(["--dump-model", "--play"], out _));
        Assert.Contains("--dump-model FILE", CommandLine.Usage);
    }
}
