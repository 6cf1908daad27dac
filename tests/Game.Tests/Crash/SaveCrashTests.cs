/*
 * Tests that a save cut off by the death of its process never leaves a damaged file. For each run
 * RunAndKill starts the child, kills it and returns the last save number it printed, and Check
 * compares the file with that number. The number found in the file becomes the starting point of
 * the next run, so the runs depend on their order and on the shared folder.
 */
using System.Diagnostics;
using System.Text.Json;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Tests.Persistence;
using Xunit.Abstractions;

namespace TwistMatch.Game.Tests.Crash;

/// <summary>
/// A child process saves player data in a loop and is killed at a random moment, 200 times over the same
/// folder. After every kill the file must parse and hold one whole save: the last one the child reported,
/// or the one it was writing.
/// </summary>
public class SaveCrashTests(ITestOutputHelper output)
{
    /// <summary>
    /// Also the least number the last save must have reached, which is one save per kill on
    /// average.
    /// </summary>
    private const int Kills = 200;

    [Fact]
    public void A_process_killed_while_saving_leaves_the_old_file_or_the_new_one_never_a_broken_one()
    {
        using var folder = new TempDataFolder();
        string dataPath = folder.File(SaveManager.DataFileName);
        // The fixed seed repeats the chosen delays, though where a kill lands still depends on the
        // machine.
        var rng = new SeededRandom(4242);
        var failures = new List<string>();
        int previous = 0;
        int killedMidSave = 0;

        for (int run = 0; run < Kills && failures.Count == 0; run++)
        {
            int reported = RunAndKill(folder.Path, rng, previous);
            // A leftover temporary file is no failure; it is only counted for the report.
            if (File.Exists(AtomicFile.TempPathFor(dataPath)))
            {
                killedMidSave++;
            }
            if (!File.Exists(dataPath))
            {
                // Reported starts from the previous run's save, so a missing file is accepted only
                // while no save has been seen at all.
                if (reported > 0)
                {
                    failures.Add($"kill {run}: the file vanished after save {reported}");
                }
                continue;
            }
            string? problem = Check(File.ReadAllText(dataPath), reported, previous, out int saved);
            if (problem != null)
            {
                failures.Add($"kill {run}: {problem}");
            }
            previous = saved;
        }

        output.WriteLine($"{Kills} kills, last save {previous}, {killedMidSave} kills left a temporary file behind");
        Assert.True(failures.Count == 0, string.Join('\n', failures));
        Assert.True(previous >= Kills, "the child hardly saved; the kills did not exercise saving");
    }

    // The number of the last save the child reported before it died.
    private static int RunAndKill(string folder, SeededRandom rng, int previous)
    {
        using Process child = StartChild(folder);
        // A child killed before it prints a number must still be judged against the save already
        // in the file.
        int reported = previous;
        using var ready = new ManualResetEventSlim();
        // The handler runs on another thread, hence the event and the volatile access to the
        // number.
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "ready")
            {
                ready.Set();
            }
            else if (int.TryParse(e.Data, out int n))
            {
                Volatile.Write(ref reported, n);
            }
        };
        child.BeginOutputReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(60)))
        {
            child.Kill();
            throw new TimeoutException("the saving child never started");
        }
        // Let at least one save finish first, so that even on a loaded machine every run exercises saving.
        var waited = Stopwatch.StartNew();
        while (Volatile.Read(ref reported) <= previous && waited.Elapsed < TimeSpan.FromSeconds(30) && !child.HasExited)
        {
            Thread.Sleep(1);
        }
        Thread.Sleep(rng.Range(0, 25));
        // A spin of up to ~half a millisecond spreads the kill over the phases of one save.
        var spin = Stopwatch.StartNew();
        long spinTicks = (long)(rng.Value() * Stopwatch.Frequency / 2000);
        while (spin.ElapsedTicks < spinTicks)
        {
        }
        child.Kill();
        // Without a timeout this also waits for the redirected output to be read to its end, so
        // the last number printed has arrived before it is returned.
        child.WaitForExit();
        return Volatile.Read(ref reported);
    }

    private static Process StartChild(string folder)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "TwistMatch.SaveCrashChild.dll");
        // The dotnet command line sets this variable to its own path, so the child runs under the
        // same host; otherwise dotnet is looked up on the path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(folder);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the saving child");
    }

    /// <summary>
    /// Returns null for a whole save, else a description of the problem. Saved keeps the previous
    /// number when the file cannot be read as player data.
    /// </summary>
    private static string? Check(string text, int reported, int previous, out int saved)
    {
        saved = previous;
        PlayerData? d;
        try
        {
            d = JsonSerializer.Deserialize(text, PersistenceJsonContext.Default.PlayerData);
        }
        catch (JsonException e)
        {
            return $"the file does not parse ({e.Message}); {text.Length} characters";
        }
        if (d == null)
        {
            return "the file holds null";
        }
        int n = d.GameLaunched;
        saved = n;
        // The child can die after the file is in place but before it prints the number: with 57
        // reported, the file may hold 57 or 58.
        if (n != reported && n != reported + 1)
        {
            return $"the file holds save {n}, but the child had reported save {reported}";
        }
        if (n < previous)
        {
            return $"the file went back from save {previous} to {n}";
        }
        // The fields of one save follow from its number. Save 83 has reached level 83 and 1 + 83 %
        // 40 = 4 entries, each with a best score of 83, so parts of two saves do not fit together.
        if (d.ReachedLevel != n || d.levelEntries.Count != 1 + n % 40 || d.levelEntries.Any(e => e.levelData.bestScore != n))
        {
            return $"save {n} is mixed with another save";
        }
        return null;
    }
}
