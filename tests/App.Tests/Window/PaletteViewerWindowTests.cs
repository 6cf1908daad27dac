using System.Numerics;
using System.Text.Json;
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// The palettes layout in the real app, with the mouse and keys: open it from the menu's colour button, turn the
/// preview by dragging beside the list, show a locked palette with a click, and find that Enter does not set it.
/// </summary>
public sealed class PaletteViewerWindowTests(ITestOutputHelper output)
{
    private const int W = 1280;
    private const int H = 720;
    private const string Locked = "Pastel";

    [PointerWindowFact]
    public void a_drag_beside_the_list_turns_the_preview_and_a_locked_palette_can_be_shown_but_not_set()
    {
        string data = AppProcess.TempDataDir("palettes-window");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "ads_consent.json"), "{\"Version\": 1, \"Answer\": \"Agreed\"}");
        Dictionary<string, Rect> at = Plan();

        using RunningApp app = AppProcess.Start(["--data-dir", data, "--window", $"{W}x{H}"]);
        string window = XDoTool.FindWindow(app.Id, "TwistMatch");
        Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains("Menu first drawn", StringComparison.Ordinal)), $"The menu never showed.\n{app.StdOutSoFar}");
        bool opened = false;
        for (int i = 0; i < 5 && !opened; i++)
        {
            Thread.Sleep(800);
            WindowPlan.Click(window, at["colour"]);
            opened = app.WaitUntil(() => app.StdOutSoFar.Contains("[Palettes] Showing " + Game.Shape.PaletteDatabase.DefaultKey, StringComparison.Ordinal), 3_000);
        }
        Assert.True(opened, $"The colour button did not open the palettes.\n{app.StdOutSoFar}");
        Thread.Sleep(1500);

        Rect preview = at["preview"];
        PngImage before = WindowPlan.Shot(window);
        Vector2 c = WindowPlan.Centre(preview);
        XDoTool.Drag(window, [c, c + new Vector2(40f, 10f), c + new Vector2(90f, 20f), c + new Vector2(140f, 30f)], release: true);
        Thread.Sleep(2000);
        PngImage after = WindowPlan.Shot(window);
        double change = MeanDifference(before, after, preview);
        output.WriteLine($"preview changed by {change:F1} per channel");
        // A still preview differs by about 2 between two pictures (the pointer, the list's twinkle); a turn by 20 to 30.
        Assert.True(change > 10.0, $"the drag did not turn the preview (mean change {change:F1})");

        WindowPlan.Click(window, at["locked"]);
        Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains($"[Palettes] Showing {Locked} (locked)", StringComparison.Ordinal), 10_000),
            $"A click on {Locked} did not show it.\n{app.StdOutSoFar}");
        Thread.Sleep(400);
        XDoTool.Key(window, "Return");
        Thread.Sleep(800);
        Assert.DoesNotContain($"[Palettes] {Locked} set", app.StdOutSoFar);
        Assert.NotEqual(Locked, SavedPalette(Path.Combine(data, "player_settings.json")));
    }

    /// <summary>Where the clicks land: the colour button, then in the palettes layout the preview and a locked palette's row.</summary>
    private static Dictionary<string, Rect> Plan() => WindowPlan.OfMenu(W, H, (host, places) =>
    {
        places["colour"] = WindowPlan.ToWindow(World.AllObjects.First(o => o.Name == "Colour button" && o.ActiveInHierarchy).GetComponent<RectTransform>()!);
        World.FindFirst<MainUIController>()!.ColorButtonClick();
        host.RunSeconds(1.2f);
        PaletteViewer viewer = World.FindFirst<PaletteViewer>()!;
        places["preview"] = WindowPlan.ToWindow(viewer.contentLandscape!.GetComponentInChildren<RawImage>()!.RectTransform);
        places["locked"] = WindowPlan.ToWindow(viewer.ActiveSelector!.Find(Locked)!.GetComponent<RectTransform>()!);
    });

    /// <summary>The mean difference per colour channel between two pictures over a rectangle, sampled every few pixels.</summary>
    private static double MeanDifference(PngImage a, PngImage b, Rect r)
    {
        long sum = 0;
        int n = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y += 3)
        {
            for (int x = (int)r.XMin; x < (int)r.XMax; x += 3)
            {
                (byte R, byte G, byte B) p = a[x, y];
                (byte R, byte G, byte B) q = b[x, y];
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n += 3;
            }
        }
        return n == 0 ? 0 : sum / (double)n;
    }

    private static string? SavedPalette(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty(nameof(PlayerSettings.PaletteKey), out JsonElement key) ? key.GetString() : null;
    }
}
