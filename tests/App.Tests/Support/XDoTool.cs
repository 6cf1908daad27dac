using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace TwistMatch.App.Tests.Support;

/// <summary>
/// Drives the X pointer with the xdotool program, the way a user's mouse would: the events go through the
/// X server to the window like real ones.
/// </summary>
public static class XDoTool
{
    public const string MissingReason = "xdotool is not installed (it moves the pointer in the drag tests); .ci/run installs it.";

    public static bool IsInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")));

    /// <summary>Runs xdotool with the arguments and returns what it printed; a failure or a hang throws.</summary>
    public static string Run(IEnumerable<string> args, int timeoutMs = 30_000)
    {
        var psi = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start xdotool.");
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"xdotool {string.Join(' ', psi.ArgumentList)} did not finish within {timeoutMs} ms.");
        }
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', psi.ArgumentList)} failed ({p.ExitCode}): {stderr.Result}");
        }
        return stdout.Result;
    }

    /// <summary>The visible window with this exact title that belongs to the process, waiting for it to open.</summary>
    public static string FindWindow(int processId, string title, int timeoutMs = 30_000)
    {
        string found = Run(["search", "--sync", "--all", "--onlyvisible", "--pid", Num(processId), "--name", $"^{title}$"], timeoutMs);
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();
    }

    /// <summary>Width and height of the X screen.</summary>
    public static (int Width, int Height) DisplaySize()
    {
        string[] parts = Run(["getdisplaygeometry"]).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// One chained xdotool call for a left-button drag in window pixels (top-left origin): move to the first
    /// point, press, move through the rest, and release unless <paramref name="release"/> is false. The pauses
    /// let the app see each state on a frame of its own; the longer one around the press matters most, since
    /// an app that reads the press and the first move on one frame takes the press to be where the move went.
    /// </summary>
    public static void Drag(string window, IReadOnlyList<Vector2> points, bool release, double pause = 0.03, double settle = 0.3)
    {
        var args = new List<string>();
        void MoveTo(Vector2 p) => args.AddRange(["mousemove", "--window", window, Num((int)MathF.Round(p.X)), Num((int)MathF.Round(p.Y))]);
        void Sleep(double s) => args.AddRange(["sleep", s.ToString("0.###", CultureInfo.InvariantCulture)]);
        MoveTo(points[0]);
        Sleep(settle);
        args.AddRange(["mousedown", "1"]);
        Sleep(settle);
        for (int i = 1; i < points.Count; i++)
        {
            MoveTo(points[i]);
            Sleep(pause);
        }
        if (release)
        {
            Sleep(settle);
            args.AddRange(["mouseup", "1"]);
        }
        Run(args);
    }

    /// <summary>Lets go of the left button (after a drag left held).</summary>
    public static void Release() => Run(["mouseup", "1"]);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
