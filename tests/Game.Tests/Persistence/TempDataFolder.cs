/*
 * Redirects the game's data folder to a unique temporary directory on construction and undoes that
 * on disposal, so a test should hold it in a using or dispose it itself.
 */
using TwistMatch.Engine.Platform;

namespace TwistMatch.Game.Tests.Persistence;

/// <summary>A fresh data folder for one test, made the game's data folder until disposed.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "twistmatch-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        DataFolder.Override(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Cleared before the delete, so the redirection ends even when the directory cannot be
        // removed.
        DataFolder.Override(null);
        try
        {
            // A file still in use raises IOException, which is swallowed so that cleanup does not
            // fail the test.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
