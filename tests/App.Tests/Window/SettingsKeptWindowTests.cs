using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.App.Screens.Menu;
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Menus;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// The settings window in the real app, with the mouse: open it from the menu, switch the hints off, save, quit
/// with the keys, start again on the same data folder, open it again and find the switch off, on screen and in the
/// settings file.
/// </summary>
public sealed class SettingsKeptWindowTests(ITestOutputHelper output)
{
    private const int W = 1280;
    private const int H = 720;

    [PointerWindowFact]
    public void a_setting_changed_with_the_mouse_and_saved_is_kept_after_a_restart()
    {
        string data = AppProcess.TempDataDir("settings-kept");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "ads_consent.json"), "{\"Version\": 1, \"Answer\": \"Agreed\"}");
        string settingsFile = Path.Combine(data, "player_settings.json");
        Dictionary<string, Rect> at = Plan();
        string[] args = ["--data-dir", data, "--window", $"{W}x{H}"];

        using (RunningApp app = AppProcess.Start(args))
        {
            string window = OpenSettings(app, at);
            Assert.Equal("on", SettledSwitch(window, at["hints"], "on"));
            Click(window, at["hints"]);
            Assert.Equal("off", SettledSwitch(window, at["hints"], "off"));
            Click(window, at["save"]);
            Assert.True(app.WaitUntil(() => ShowHints(settingsFile) == false, 10_000), $"Save did not write the switch.\n{app.StdOutSoFar}");
            Assert.Contains(MainSettingsUIController.SavingMessage, app.StdOutSoFar);

            Thread.Sleep(800);
            XDoTool.Key(window, "Escape");
            Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains("[Menu] Quit?", StringComparison.Ordinal), 10_000), $"Esc did not ask to quit.\n{app.StdOutSoFar}");
            Thread.Sleep(600);
            XDoTool.Key(window, "Left");
            XDoTool.Key(window, "Return");
            AppProcess.Result r = app.WaitForExit(30_000);
            Assert.True(r.ExitCode == 0, r.All);
            Assert.DoesNotContain("error:", r.StdErr);
        }

        using (RunningApp again = AppProcess.Start(args))
        {
            string window = OpenSettings(again, at);
            Assert.Equal("off", SettledSwitch(window, at["hints"], "off"));
            Assert.False(ShowHints(settingsFile));
        }
    }

    /// <summary>Waits for the menu, clicks SETTINGS until the window reloads the settings, and lets it open.</summary>
    private static string OpenSettings(RunningApp app, Dictionary<string, Rect> at)
    {
        string window = XDoTool.FindWindow(app.Id, "TwistMatch");
        Assert.True(app.WaitUntil(() => app.StdOutSoFar.Contains("Menu first drawn", StringComparison.Ordinal)), $"The menu never showed.\n{app.StdOutSoFar}");
        // The menu shows the window for one frame at start (one load); the click makes the second.
        Assert.True(app.WaitUntil(() => Count(app.StdOutSoFar, MainSettingsUIController.LoadingMessage) >= 1, 10_000), app.StdOutSoFar);
        bool opened = false;
        for (int i = 0; i < 5 && !opened; i++)
        {
            Thread.Sleep(800);
            Click(window, at["settings"]);
            opened = app.WaitUntil(() => Count(app.StdOutSoFar, MainSettingsUIController.LoadingMessage) >= 2, 3_000);
        }
        Assert.True(opened, $"SETTINGS did not open the settings window.\n{app.StdOutSoFar}");
        Thread.Sleep(1200);
        return window;
    }

    /// <summary>Where the clicks land, in window pixels (top-left origin): the same menu built headless at the window's size.</summary>
    private static Dictionary<string, Rect> Plan() => WindowPlan.OfMenu(W, H, (host, places) =>
    {
        places["settings"] = Box("Right button");
        World.FindFirst<MainUIController>()!.RightButtonClick();
        host.RunSeconds(1.2f);
        places["hints"] = Box(SettingsParts.HintsLabel + " switch");
        places["save"] = Box(SettingsParts.SaveCaption);
    });

    private static Rect Box(string name) =>
        WindowPlan.ToWindow(World.AllObjects.First(o => o.Name == name && o.ActiveInHierarchy && o.GetComponent<RectTransform>() != null).GetComponent<RectTransform>()!);

    private static void Click(string window, Rect r) =>
        XDoTool.Drag(window, [new Vector2(r.XMin + r.Width / 2f, r.YMin + r.Height / 2f)], release: true, settle: 0.15);

    /// <summary>
    /// The switch's state once two readings 0.4 s apart agree on it (the window's opening and the knob's slide
    /// take longer on a loaded machine), waiting up to 15 s for <paramref name="expected"/>.
    /// </summary>
    private string SettledSwitch(string window, Rect r, string expected)
    {
        var clock = Stopwatch.StartNew();
        string last = "";
        while (true)
        {
            string now = SwitchState(window, r);
            if (now == last && (now == expected || clock.Elapsed > TimeSpan.FromSeconds(15)))
            {
                return now;
            }
            last = now;
            Thread.Sleep(400);
        }
    }

    /// <summary>A switch's track colour in the middle, between the knob's two places: green on, grey off, anything else none.</summary>
    private string SwitchState(string window, Rect r)
    {
        string png = AppProcess.TempPng("settings-kept");
        var psi = new ProcessStartInfo("import") { ArgumentList = { "-window", window, png } };
        AppProcess.Result shot = AppProcess.RunToEnd(psi, 30_000, "import");
        Assert.True(shot.ExitCode == 0, shot.All);
        PngImage image = PngImage.Load(png);
        File.Delete(png);
        var p = new Vector2(r.XMin + r.Width * 0.5f, r.YMin + r.Height * 0.5f);
        (int red, int green, int blue, int n) = (0, 0, 0, 0);
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                (byte R, byte G, byte B) c = image[(int)p.X + dx, (int)p.Y + dy];
                (red, green, blue, n) = (red + c.R, green + c.G, blue + c.B, n + 1);
            }
        }
        (red, green, blue) = (red / n, green / n, blue / n);
        // The off track is a blue-grey, well above the dark background behind the window.
        string state = green > red + 60 && green > blue + 30 ? "on"
            : red is > 45 and < 95 && green is > 50 and < 100 && blue > green && blue < green + 40 ? "off"
            : "none";
        output.WriteLine($"switch at {p}: rgb({red}, {green}, {blue}) → {state}");
        return state;
    }

    private static bool? ShowHints(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (!File.Exists(path))
                {
                    return null;
                }
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
                return doc.RootElement.GetProperty("ShowHints").GetBoolean();
            }
            catch (Exception e) when (e is IOException or JsonException && attempt < 10)
            {
                Thread.Sleep(20);
            }
        }
    }

    private static int Count(string log, string what)
    {
        int n = 0;
        for (int i = log.IndexOf(what, StringComparison.Ordinal); i >= 0; i = log.IndexOf(what, i + what.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }
}
