using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using TwistMatch.App.Tests.Support;
using TwistMatch.Game.GameFlow;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// A new player's first session in a real window, with the mouse: the plain start lands on the menu; agree to the
/// consent question, pick the cube world, select the first level, PLAY, play it in the start window; the game
/// plays itself (--autoplay) to the win; the win window's Menu brings back the cube world's tree with the first
/// level completed and the next one open; after quitting and starting again the tree still shows it.
/// </summary>
public sealed class NewPlayerWindowTests(ITestOutputHelper output)
{
    private const int W = 1280;
    private const int H = 720;
    private const int Seed = 1;
    private static readonly TimeSpan WinBudget = TimeSpan.FromMinutes(3);

    private sealed record LevelRecord(bool Completed, int NbPlays);

    [PointerWindowFact]
    [Trait("Category", "Long")]
    public void a_new_player_reaches_the_tree_wins_the_first_cube_level_and_finds_it_completed_after_a_restart()
    {
        LevelCatalog catalog = LevelCatalog.Load();
        LevelConfig first = catalog.InWorld(GameSettings.GameMode.CubeWorld).First();
        LevelConfig second = catalog.InWorld(GameSettings.GameMode.CubeWorld)
            .First(l => l.requirements.Count == 1 && l.requirements[0].GetHashKey() == first.GetHashKey());
        NewPlayerPlan plan = NewPlayerPlan.Make(W, H, first, second);
        string data = AppProcess.TempDataDir("new-player");
        string dataFile = Path.Combine(data, "player_data.json");
        (int dw, int dh) = XDoTool.DisplaySize();
        Assert.True(dw >= W && dh >= H, $"The display is {dw}x{dh}; this test needs room for a {W}x{H} window.");

        // The README's command, with a private data folder, a size, and the game playing itself.
        string[] args = ["--data-dir", data, "--window", $"{W}x{H}", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--autoplay"];
        using (RunningApp app = AppProcess.Start(args))
        {
            string window = XDoTool.FindWindow(app.Id, "TwistMatch");
            Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains("Menu first drawn", StringComparison.Ordinal)), $"The menu never showed.\n{app.StdOutSoFar}");

            // The consent question comes up over the menu for a new player; agreeing is remembered.
            string consent = Path.Combine(data, "ads_consent.json");
            Assert.True(Retry(() => Click(window, plan.At(NewPlayerPlan.Agree)), () => File.Exists(consent)), "Agreeing to the consent question stored nothing.");

            Click(window, plan.At(NewPlayerPlan.CubeWorld));
            Assert.True(app.WaitUntil(() => Count(app.StdOutSoFar, "[Menu] World page Cube") == 1, 10_000), $"The cube world did not open.\n{app.StdOutSoFar}");
            Thread.Sleep(800);
            Assert.Equal("available", NodeState(window, plan, NewPlayerPlan.FirstNode));
            Assert.Equal("locked", NodeState(window, plan, NewPlayerPlan.SecondNode));

            Click(window, plan.At(NewPlayerPlan.FirstNode));
            Thread.Sleep(800);
            Click(window, plan.At(NewPlayerPlan.Play));
            Thread.Sleep(800);
            Click(window, plan.At(NewPlayerPlan.StartPlay));
            Assert.True(app.WaitUntil(() => ReadRecord(dataFile, first.GetHashKey()) is { NbPlays: 1 }, 30_000),
                $"Play in the start window did not start the first level.\n{app.StdOutSoFar}");

            var clock = Stopwatch.StartNew();
            Assert.True(app.WaitUntil(() => ReadRecord(dataFile, first.GetHashKey()) is { Completed: true }, (int)WinBudget.TotalMilliseconds),
                $"The level was not won within {WinBudget.TotalSeconds:F0} s.\n{app.StdOutSoFar}");
            output.WriteLine($"Won in {clock.Elapsed.TotalSeconds:F0} s of play.");
            // The win window opens once the last particles have landed.
            Assert.True(Retry(() => Click(window, plan.At(NewPlayerPlan.WinMenu)), () => Count(app.StdOutSoFar, "[Menu] World page Cube") == 2, tries: 10),
                $"The win window's Menu did not bring the menu back.\n{app.StdOutSoFar}");

            // Back on the same world's tree, without passing the worlds, the level just won selected (its
            // information box may cover the next level; the restart below looks at that one).
            Thread.Sleep(1500);
            NewPlayerPlan back = NewPlayerPlan.Make(W, H, first, second, data, returning: true);
            Assert.Equal("completed", NodeState(window, back, NewPlayerPlan.FirstNode));

            // Esc back to the worlds, Esc again asks, Yes closes the window cleanly.
            XDoTool.Key(window, "Escape");
            Thread.Sleep(600);
            XDoTool.Key(window, "Escape");
            Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains("[Menu] Quit?", StringComparison.Ordinal), 10_000), $"Esc on the worlds did not ask.\n{app.StdOutSoFar}");
            Thread.Sleep(600);
            XDoTool.Key(window, "Left");
            XDoTool.Key(window, "Return");
            AppProcess.Result r = app.WaitForExit(30_000);
            Assert.True(r.ExitCode == 0, r.All);
            Assert.DoesNotContain("error:", r.StdErr);
        }
        Assert.True(File.Exists(Path.Combine(data, "window.txt")), "Closing the window did not remember its place.");

        NewPlayerPlan later = NewPlayerPlan.Make(W, H, first, second, data);
        using (RunningApp again = AppProcess.Start(["--data-dir", data, "--window", $"{W}x{H}"]))
        {
            string window = XDoTool.FindWindow(again.Id, "TwistMatch");
            Assert.True(again.WaitUntil(() => again.StdOutSoFar.Contains("Menu first drawn", StringComparison.Ordinal)), $"The menu never showed.\n{again.StdOutSoFar}");
            Thread.Sleep(800);
            Click(window, plan.At(NewPlayerPlan.CubeWorld));
            Assert.True(again.WaitUntil(() => again.StdOutSoFar.Contains("[Menu] World page Cube", StringComparison.Ordinal), 10_000), $"The cube world did not open.\n{again.StdOutSoFar}");
            Thread.Sleep(1500);
            Assert.Equal("completed", NodeState(window, later, NewPlayerPlan.FirstNode));
            Assert.Equal("available", NodeState(window, later, NewPlayerPlan.SecondNode));
            Assert.Contains("[PlayerData] Application Launched #", again.StdOutSoFar);
        }
    }

    private static void Click(string window, Vector2 p) => XDoTool.Drag(window, [p], release: true, settle: 0.15);

    private static bool Retry(Action act, Func<bool> done, int tries = 5)
    {
        for (int i = 0; i < tries; i++)
        {
            Thread.Sleep(1000);
            act();
            Thread.Sleep(600);
            if (done())
            {
                return true;
            }
        }
        return false;
    }

    private static int Count(string log, string what)
    {
        int n = 0;
        for (int at = log.IndexOf(what, StringComparison.Ordinal); at >= 0; at = log.IndexOf(what, at + what.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }

    /// <summary>The state a node shows, by its colour on screen: green completed, cyan available, red locked.</summary>
    private string NodeState(string window, NewPlayerPlan plan, string node)
    {
        string png = AppProcess.TempPng("new-player");
        var psi = new ProcessStartInfo("import") { ArgumentList = { "-window", window, png } };
        AppProcess.Result shot = AppProcess.RunToEnd(psi, 30_000, "import");
        Assert.True(shot.ExitCode == 0, shot.All);
        PngImage image = PngImage.Load(png);
        File.Delete(png);
        // Beside the label in the middle of the node.
        Vector2 p = plan.At(node, 0.22f, 0.5f);
        (int r, int g, int b) = (0, 0, 0);
        int n = 0;
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                (byte R, byte G, byte B) c = image[(int)p.X + dx, (int)p.Y + dy];
                (r, g, b, n) = (r + c.R, g + c.G, b + c.B, n + 1);
            }
        }
        (r, g, b) = (r / n, g / n, b / n);
        string state = g > r + 60 && b > r + 60 ? "available" : g > r + 60 && g > b + 60 ? "completed" : r > g + 60 && r > b + 60 ? "locked" : "unknown";
        output.WriteLine($"{node} at {p}: rgb({r}, {g}, {b}) → {state}");
        return state;
    }

    private static LevelRecord? ReadRecord(string path, string key)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (!File.Exists(path))
                {
                    return null;
                }
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
                foreach (JsonElement entry in doc.RootElement.GetProperty("levelEntries").EnumerateArray())
                {
                    if (entry.GetProperty("levelId").GetString() == key)
                    {
                        JsonElement d = entry.GetProperty("levelData");
                        return new LevelRecord(d.GetProperty("completed").GetBoolean(), d.GetProperty("nbPlays").GetInt32());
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
