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

    public static Result Run(IEnumerable<string> args, string? appFolder = null, int timeoutMs = 120_000,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        ProcessStartInfo psi = StartInfo(args, appFolder, environment);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start the app.");
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not finish within {timeoutMs} ms.");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the app without waiting for it: for tests that act on its window while it runs.</summary>
    public static RunningApp Start(IEnumerable<string> args) => new(StartInfo(args, null, null));

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, string? appFolder,
        IReadOnlyDictionary<string, string?>? environment)
    {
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
        foreach (string a in args)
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
