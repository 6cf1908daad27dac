/*
 * Decides where save files go. Path returns the override if one is set and otherwise works out the
 * platform default on each read, so a later Override takes effect at the next read. Nothing here
 * creates the folder.
 */
namespace TwistMatch.Engine.Platform;

/// <summary>
/// The per-user folder for save files: $XDG_DATA_HOME/TwistMatch (else ~/.local/share/TwistMatch) on Linux,
/// the roaming application data folder elsewhere. Can be overridden (the --data-dir option, tests).
/// </summary>
public static class DataFolder
{
    private static string? _override;

    public const string AppFolderName = "TwistMatch";

    public static string Path => _override ?? DefaultPath();

    /// <summary>
    /// Null or blank restores the default. A relative path is made absolute at once, so later
    /// changes of the working directory don't move it.
    /// </summary>
    public static void Override(string? path) => _override = string.IsNullOrWhiteSpace(path) ? null : System.IO.Path.GetFullPath(path);

    public static string DefaultPath()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A relative XDG_DATA_HOME is ignored just like an empty one.
            string baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                ? xdg
                : System.IO.Path.Combine(home, ".local", "share");
            return System.IO.Path.Combine(baseDir, AppFolderName);
        }
        if (OperatingSystem.IsMacOS())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, "Library", "Application Support", AppFolderName);
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
    }
}
