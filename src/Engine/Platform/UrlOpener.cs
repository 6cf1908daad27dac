using System.Diagnostics;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Platform;

/// <summary>
/// Opens a web page in the system browser: a fixed program with the address as its one argument, never
/// through a shell, and only for http and https addresses. Headless (tests) the addresses are only recorded
/// in <see cref="Opened"/>; the window host switches to the browser (<see cref="UseSystemBrowser"/>).
/// </summary>
public static class UrlOpener
{
    private static readonly List<string> _opened = [];

    /// <summary>Replaced in tests to record instead of launching.</summary>
    public static Func<string, string[], bool> Launcher { get; set; } = Record;

    /// <summary>The addresses handed to the recording launcher, in order.</summary>
    public static IReadOnlyList<string> Opened => _opened;

    /// <summary>From now on addresses open in the system browser.</summary>
    public static void UseSystemBrowser() => Launcher = Launch;

    internal static void Reset()
    {
        _opened.Clear();
        Launcher = Record;
    }

    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Refusing to open address that is not http or https: {url}");
            return false;
        }
        (string program, string[] prefix) = BrowserCommand();
        string[] args = [.. prefix, uri.AbsoluteUri];
        return Launcher(program, args);
    }

    internal static (string Program, string[] Prefix) BrowserCommand()
    {
        if (OperatingSystem.IsWindows())
        {
            return ("explorer.exe", []);
        }
        if (OperatingSystem.IsMacOS())
        {
            return ("open", []);
        }
        return ("xdg-open", []);
    }

    private static bool Record(string program, string[] args)
    {
        _opened.Add(args[^1]);
        return true;
    }

    private static bool Launch(string program, string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (string a in args)
            {
                psi.ArgumentList.Add(a);
            }
            using Process? p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open the browser: {e.Message}");
            return false;
        }
    }
}
