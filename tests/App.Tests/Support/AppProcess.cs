using System.Diagnostics;

namespace TwistMatch.App.Tests.Support;

/// <summary>Runs the built app as a child process and collects what it printed.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr)
    {
        public string All => StdOut + StdErr;
    }

    /// <summary>The app's folder: the test output, where the referenced app and its assets are copied.</summary>
    public static string AppFolder => AppContext.BaseDirectory;

    /// <param name="verbose">
    /// Adds --verbose, so every log line reaches the console as the tests read it; false runs the console as a
    /// player sees it (warnings and errors only).
    /// </param>
    public static Result Run(IEnumerable<string> args, string? appFolder = null, int timeoutMs = 120_000,
        IReadOnlyDictionary<string, string?>? environment = null, bool verbose = true) =>
        RunToEnd(StartInfo(args, appFolder, environment, verbose), timeoutMs, "The app");

    /// <summary>Runs a child process to its end, collecting its output; one that outlasts the timeout is ended and reported.</summary>
    internal static Result RunToEnd(ProcessStartInfo psi, int timeoutMs, string what)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException($"Could not start {what}.");
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{what} did not finish within {timeoutMs} ms.");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the app without waiting for it: for tests that act on its window while it runs.</summary>
    public static RunningApp Start(IEnumerable<string> args, bool verbose = true) => new(StartInfo(args, null, null, verbose));

    /// <summary>A fresh data folder for one run, so no test writes the player's own saves, window placement or log.</summary>
    public static string TempDataDir(string name = "data") => Path.Combine(Path.GetTempPath(), $"twistmatch-{name}-{Guid.NewGuid():N}");

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, string? appFolder,
        IReadOnlyDictionary<string, string?>? environment, bool verbose)
    {
        List<string> all = [.. args];
        if (verbose && !all.Contains("--verbose"))
        {
            all.Add("--verbose");
        }
        if (!all.Contains("--data-dir") && !all.Contains("--help"))
        {
            all.AddRange(["--data-dir", TempDataDir()]);
        }
        string folder = appFolder ?? AppFolder;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(Path.Combine(folder, "TwistMatch.dll"));
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }
        foreach (string a in all)
        {
            psi.ArgumentList.Add(a);
        }
        return psi;
    }

    /// <summary>A copy of the app folder that a test may break (remove or spoil an asset) without harm.</summary>
    public static string CopyAppFolder()
    {
        string target = Path.Combine(Path.GetTempPath(), "twistmatch-app-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.EnumerateFiles(AppFolder, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(AppFolder, file);
            if (rel.StartsWith("TestResults", StringComparison.Ordinal))
            {
                continue;
            }
            string dest = Path.Combine(target, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
        return target;
    }

    public static string TempPng(string name) => Path.Combine(Path.GetTempPath(), $"twistmatch-{name}-{Guid.NewGuid():N}.png");
}
