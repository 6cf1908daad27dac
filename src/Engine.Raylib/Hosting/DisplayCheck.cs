namespace TwistMatch.Engine.Raylib.Hosting;

/// <summary>
/// Tells before opening a window whether there is a display to open it on. The window library crashes the
/// process instead of failing when it finds none, so the host asks first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can open, or null when a display looks available.</summary>
    public static string? Problem() => Problem(
        Environment.GetEnvironmentVariable("DISPLAY"),
        Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
        File.Exists);

    internal static string? Problem(string? display, string? wayland, bool usesX11, Func<string, bool> socketExists)
    {
        if (!usesX11)
        {
            return null;
        }
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set"
                : "no X display: DISPLAY is not set (this build opens windows through X11 or XWayland)";
        }
        // A local display ":N" or ":N.S" is served through a socket; a missing socket means no server.
        if (display.StartsWith(':'))
        {
            string number = display[1..].Split('.')[0];
            if (number.Length > 0 && number.All(char.IsAsciiDigit) && !socketExists($"/tmp/.X11-unix/X{number}"))
            {
                return $"no X server answers on display {display}";
            }
        }
        return null;
    }
}
