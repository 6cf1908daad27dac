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
        var psi = new ProcessStartInfo("xdotool");
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        string command = "xdotool " + string.Join(' ', psi.ArgumentList);
        AppProcess.Result r = AppProcess.RunToEnd(psi, timeoutMs, command);
        if (r.ExitCode != 0)
        {
            throw new InvalidOperationException($"{command} failed ({r.ExitCode}): {r.StdErr}");
        }
        return r.StdOut;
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

    /// <summary>
    /// Gives the window the keyboard focus and presses one key there (an X key name such as "Return"): the
    /// window library reads keys only while its window has the focus. The key is held a tenth of a second, as
    /// a person presses it, so it is down on at least one frame.
    /// </summary>
    public static void Key(string window, string key) =>
        Run(["windowfocus", "--sync", window, "keydown", key, "sleep", "0.1", "keyup", key]);

    /// <summary>Lets go of the left button (after a drag left held).</summary>
    public static void Release() => Run(["mouseup", "1"]);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
