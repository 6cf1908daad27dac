using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using TwistMatch.App.Tests.Support;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// The first cube level (a 3×3×3 cube, 9 facelets of colour 0 in 20 moves and 120 s) played in a real window
/// with the X pointer until it is won: presses on the shape and drags in varied directions turn slices, the
/// matches score, and the win lands in the data folder's player_data.json. A lost game is played again with
/// the game-over window's Replay button, as a player would. The win window then opens, and its
/// Replay button, clicked with the mouse, starts the level again.
/// </summary>
public sealed class GameWinWindowTests(ITestOutputHelper output)
{
    private const int W = 1280;
    private const int H = 720;
    private const string LevelId = "cube-1-1";
    private const string LevelKey = "CubeWorld_LVL1_STG1_LTR0";

    // The drags below do not aim at matches, so the seed decides how soon they win. With the game screen's
    // interface (the shape fitted between its columns) seeds 2, 3, 4, 6 and 7 won within two minutes when tried
    // side by side, seed 3 first (about 25 s); seeds 1 and 5 lost their first game.
    private const int DefaultSeed = 3;

    // Another seed for trying how the drags fare after a change to the game (TWISTMATCH_WIN_SEED=N).
    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("TWISTMATCH_WIN_SEED"), out int s) ? s : DefaultSeed;

    // Room for a lost game and a second one; a run that has not won by then fails.
    private static readonly TimeSpan PlayBudget = TimeSpan.FromSeconds(150);

    // A committed turn starts a resolution that locks the slices: one pass of matches takes about 1.75 s,
    // and a hint search and camera turn follow it.
    private const int AfterTurnMs = 3000;
    private const int AfterDragMs = 500;

    // Press points on facelets within the middle third of the window: the shape sits in the middle, seen
    // face-on at first and then from an edge once the first hint turns the camera.
    private static readonly Vector2[] Starts =
    [
        new(640, 360), new(575, 300), new(705, 420), new(575, 420), new(705, 300), new(560, 360), new(720, 360),
        new(640, 300), new(640, 420),
    ];

    // Drags in both directions along both screen axes, of several lengths: a turn about an axis across the
    // view follows the pointer's travel (about 1.1° a pixel), one about an axis the camera sees at a slant
    // follows its angle round the slice (the default circular mode) and takes a longer drag for a quarter
    // turn. Eleven against nine starts, so the pairs keep changing.
    private static readonly Vector2[] Moves =
    [
        new(110, 0), new(0, 300), new(-170, 0), new(0, -110), new(-300, 0), new(0, -300), new(170, 0), new(0, 110),
        new(300, 0), new(0, -200), new(-110, 0),
    ];

    private sealed record LevelRecord(bool Completed, int NbFinished, int NbPlays, int BestScore);

    [PointerWindowFact]
    [Trait("Category", "Long")]
    public void dragging_slices_with_the_mouse_wins_the_first_cube_level_saves_its_record_and_replay_plays_it_again()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), $"twistmatch-win-{Guid.NewGuid():N}");
        string dataFile = Path.Combine(dataDir, "player_data.json");
        // The frame limit only ends a run the test has lost hold of (about 5 minutes at 120 frames a second).
        string[] args =
        [
            "--level", LevelId, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--window", $"{W}x{H}",
            "--data-dir", dataDir, "--frames", "40000",
        ];
        (int width, int height) = XDoTool.DisplaySize();
        Assert.True(width >= W && height >= H, $"The display is {width}x{height}; this test needs room for a {W}x{H} window.");

        using RunningApp app = AppProcess.Start(args);
        string window = XDoTool.FindWindow(app.Id, "TwistMatch");
        // The game counts the play and saves as it builds the shape; the first frames are slow, and the first
        // hint (on the hundredth frame) turns the camera.
        Assert.True(app.WaitUntil(() => File.Exists(dataFile)), $"The game saved no player data when the level started.\n{app.StdOutSoFar}");
        Thread.Sleep(3000);

        var clock = Stopwatch.StartNew();
        int drags = 0;
        int gamesLost = 0;
        LevelRecord? record = ReadRecord(dataFile);
        Assert.True(record is { NbPlays: 1, NbFinished: 0, Completed: false }, $"At the start the record is {record}.");
        while (clock.Elapsed < PlayBudget && record is not { Completed: true })
        {
            Assert.False(app.HasExited, $"The app ended during the game.\n{app.StdOutSoFar}");
            int before = CommittedTurns(app);
            XDoTool.Drag(window, DragPoints(drags), release: true);
            drags++;
            Thread.Sleep(AfterDragMs);
            if (CommittedTurns(app) > before)
            {
                Thread.Sleep(AfterTurnMs);
            }
            record = ReadRecord(dataFile);
            if (record is { Completed: false } && record.NbFinished > gamesLost)
            {
                output.WriteLine($"Game {gamesLost + 1} lost after {drags} drags ({clock.Elapsed.TotalSeconds:F0} s); Replay plays again.");
                gamesLost = record.NbFinished;
                Assert.True(app.WaitUntil(() => Count(app.StdOutSoFar, "GameOver window open:") >= gamesLost, 20_000),
                    $"No game-over window opened.\n{app.StdOutSoFar}");
                Vector2 again = ButtonAt(app.StdOutSoFar, "GameOver", "Replay");
                XDoTool.Drag(window, [again, again], release: true);
                Thread.Sleep(AfterTurnMs);
            }
        }

        string log = app.StdOutSoFar;
        int turns = CommittedTurns(app);
        output.WriteLine($"{(record?.Completed == true ? "Won" : "Not won")} after {drags} drags, {turns} committed turns, {gamesLost} games lost, {clock.Elapsed.TotalSeconds:F0} s; record {record}");
        Assert.True(record is { Completed: true },
            $"The level was not won within {PlayBudget.TotalSeconds:F0} s: {drags} drags, {turns} committed turns, {gamesLost} games lost; record {record}.");
        Assert.True(turns > 0, "The level was won without a committed turn.");
        // Each game started counts a play, each ended one a finish, the won one included.
        Assert.Equal(gamesLost + 1, record.NbPlays);
        Assert.Equal(gamesLost + 1, record.NbFinished);
        Assert.True(record.BestScore > 0, $"The won level saved best score {record.BestScore}.");

        // The win window opens and says where its buttons are; Replay with the mouse plays the level again.
        Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains("Win window open:", StringComparison.Ordinal), 20_000),
            $"No win window opened.\n{app.StdOutSoFar}");
        Vector2 replay = ButtonAt(app.StdOutSoFar, "Win", "Replay");
        output.WriteLine($"Win window open; Replay at {replay}.");
        XDoTool.Drag(window, [replay, replay], release: true);
        Assert.True(app.WaitUntil(() => ReadRecord(dataFile) is { } r && r.NbPlays == gamesLost + 2, 20_000),
            $"Replay did not start the level again: record {ReadRecord(dataFile)}.\n{app.StdOutSoFar}");
        Assert.DoesNotContain("error:", app.StdOutSoFar);
    }

    private static int Count(string log, string marker)
    {
        int count = 0;
        for (int at = log.IndexOf(marker, StringComparison.Ordinal); at >= 0; at = log.IndexOf(marker, at + 1, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }

    /// <summary>A button's place from the line the game logs when a window has opened ("Win window open: Next 640,505 ...").</summary>
    private static Vector2 ButtonAt(string log, string window, string button)
    {
        string marker = window + " window open:";
        int at = log.LastIndexOf(marker, StringComparison.Ordinal);
        string line = log[(at + marker.Length)..].Split('\n')[0];
        string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int i = Array.IndexOf(parts, button);
        Assert.True(i >= 0 && i + 1 < parts.Length, $"No {button} in '{line}'.");
        string[] xy = parts[i + 1].Split(',');
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }

    private static List<Vector2> DragPoints(int index, int steps = 12)
    {
        Vector2 start = Starts[index % Starts.Length];
        Vector2 end = Vector2.Clamp(start + Moves[index % Moves.Length], new Vector2(10, 10), new Vector2(W - 10, H - 10));
        var points = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            points.Add(Vector2.Lerp(start, end, i / (float)steps));
        }
        return points;
    }

    private static int CommittedTurns(RunningApp app)
    {
        string log = app.StdOutSoFar;
        int count = 0;
        for (int at = log.IndexOf("Committed move", StringComparison.Ordinal); at >= 0; at = log.IndexOf("Committed move", at + 1, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }

    /// <summary>The level's entry in the saved player data, or null while there is none.</summary>
    private static LevelRecord? ReadRecord(string path)
    {
        // The game replaces the file in one move, but a reader may still find it gone for an instant.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
                foreach (JsonElement entry in doc.RootElement.GetProperty("levelEntries").EnumerateArray())
                {
                    if (entry.GetProperty("levelId").GetString() == LevelKey)
                    {
                        JsonElement d = entry.GetProperty("levelData");
                        return new LevelRecord(d.GetProperty("completed").GetBoolean(), d.GetProperty("nbFinished").GetInt32(),
                            d.GetProperty("nbPlays").GetInt32(), d.GetProperty("bestScore").GetInt32());
                    }
                }
                return null;
            }
            catch (Exception e) when (e is IOException or JsonException && attempt < 10)
            {
                Thread.Sleep(20);
            }
        }
    }
}
