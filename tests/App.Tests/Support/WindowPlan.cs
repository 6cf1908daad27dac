using System.Diagnostics;
using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;

namespace TwistMatch.App.Tests.Support;

/// <summary>
/// Where a real-window test points: the menu built headless at the window's size, walked by the test, with the
/// places it records in window pixels (top-left origin); and the clicks and pictures of that window.
/// </summary>
public static class WindowPlan
{
    /// <summary>Builds the menu headless on a fresh data folder and lets <paramref name="walk"/> record its places.</summary>
    public static Dictionary<string, Rect> OfMenu(int width, int height, Action<HeadlessHost, Dictionary<string, Rect>> walk)
    {
        string data = AppProcess.TempDataDir("plan");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "ads_consent.json"), "{\"Version\": 1, \"Answer\": \"Agreed\"}");
        DataFolder.Override(data);
        try
        {
            var host = new HeadlessHost(width, height);
            ScreenRegistry.Register(new LaunchOptions());
            LongLivedObjects.Create();
            host.LoadScene(MenuScreen.SceneName);
            host.RunFrames(3);
            var places = new Dictionary<string, Rect>();
            walk(host, places);
            return places;
        }
        finally
        {
            DataFolder.Override(null);
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>An element's box in window pixels, which count from the top.</summary>
    public static Rect ToWindow(RectTransform rect)
    {
        Rect r = rect.ScreenBounds;
        return new Rect(r.XMin, Screen.Height - r.YMax, r.Width, r.Height);
    }

    public static Vector2 Centre(Rect r) => new(r.XMin + r.Width / 2f, r.YMin + r.Height / 2f);

    /// <summary>A press and release in the middle of a box, held long enough for a frame to see it.</summary>
    public static void Click(string window, Rect r) => XDoTool.Drag(window, [Centre(r)], release: true, settle: 0.15);

    /// <summary>The window's picture now.</summary>
    public static PngImage Shot(string window)
    {
        string png = AppProcess.TempPng("window-shot");
        var psi = new ProcessStartInfo("import") { ArgumentList = { "-window", window, png } };
        AppProcess.Result shot = AppProcess.RunToEnd(psi, 30_000, "import");
        Assert.True(shot.ExitCode == 0, shot.All);
        PngImage image = PngImage.Load(png);
        File.Delete(png);
        return image;
    }
}
