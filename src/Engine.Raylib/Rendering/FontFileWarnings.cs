using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// One warning per font file that cannot be used, however many renderers (overlay, interface) fall back from it.
/// </summary>
internal static class FontFileWarnings
{
    private static readonly HashSet<string> Reported = [];

    public static void Warn(string path, string message)
    {
        lock (Reported)
        {
            if (!Reported.Add(path))
            {
                return;
            }
        }
        Log.Warning(message);
    }
}
