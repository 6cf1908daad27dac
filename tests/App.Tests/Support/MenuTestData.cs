using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.Engine.Platform;

namespace TwistMatch.App.Tests.Support;

/// <summary>
/// A fresh data folder for a headless menu test, with the consent question already answered (so it does not come
/// up over the menu), the screens registered and the long-lived objects made; disposing it lets the folder go.
/// </summary>
public sealed class MenuTestData : IDisposable
{
    public MenuTestData(string name)
    {
        Folder = Path.Combine(Path.GetTempPath(), "twistmatch-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "ads_consent.json"), "{\"Version\": 1, \"Answer\": \"Agreed\"}");
        DataFolder.Override(Folder);
        BootScreen.Register();
        MenuScreen.Register();
        GameScreen.Register(new LaunchOptions());
        LongLivedObjects.Create();
    }

    public string Folder { get; }

    public void Dispose()
    {
        DataFolder.Override(null);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
