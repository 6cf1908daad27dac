using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using TwistMatch.App.Screens;
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Interface;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// The shader-drawn widgets in a real window, used with the X pointer as a player would: open the showcase from
/// WidgetLab's tab, press the pause button, drag the music slider, flip a switch, hold a button for its tooltip,
/// open and close the popup. The app reports each change on its output ("widget: …"), and its last frame shows
/// the new states: the play glyph, the longer fill, the lit switch.
/// </summary>
public sealed partial class WidgetShowcaseWindowTests(ITestOutputHelper output)
{
    private const int W = 1280;
    private const int H = 720;

    /// <summary>Set to a .png path to keep the screenshot taken after the changes.</summary>
    public const string KeepScreenshotVariable = "TWISTMATCH_WIDGET_SCREENSHOT";

    [GeneratedRegex(@"widget: slider Music (\d\.\d\d)")]
    private static partial Regex MusicValue();

    private static string Num(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static string[] MoveTo(string window, Vector2 p) => ["mousemove", "--window", window, Num(p.X), Num(p.Y)];

    // Each step waits a little: the window library misses a click shorter than its input poll, and a release,
    // a move and a press read on one frame look like a drag that never let go.
    private static string[] Click(string window, Vector2 p) =>
        [.. MoveTo(window, p), "sleep", "0.1", "mousedown", "1", "sleep", "0.08", "mouseup", "1", "sleep", "0.2"];

    [PointerWindowFact]
    public void a_button_press_a_slider_drag_and_a_switch_flip_are_reported_and_drawn()
    {
        WidgetShowcasePlan plan = WidgetShowcasePlan.Make(W, H, "Page tab", "Pause", "Power", "Music slider", "Hints switch", "Open popup", "Close");
        string png = AppProcess.TempPng("widget-showcase");
        // 1500 paced frames last at least 12.5 s: room for the gestures, after which the app ends by itself.
        using RunningApp app = AppProcess.Start(["--scene", WidgetLabScreen.SceneName, "--window", $"{W}x{H}", "--frames", "1500", "--screenshot", png]);
        try
        {
            string window = XDoTool.FindWindow(app.Id, "TwistMatch");
            Thread.Sleep(1500);
            XDoTool.Run(["windowfocus", "--sync", window, .. Click(window, plan.Centre("Page tab")), .. Click(window, plan.Centre("Pause"))]);

            // The slider's value is the pointer's place along its whole rectangle: from 0.62 to 0.9.
            Rect slider = plan["Music slider"];
            float y = plan.Centre("Music slider").Y;
            var path = new List<Vector2>();
            for (int i = 0; i <= 8; i++)
            {
                path.Add(new Vector2(slider.XMin + slider.Width * (0.62f + 0.28f * i / 8f), y));
            }
            XDoTool.Drag(window, path, release: true);

            XDoTool.Run(["sleep", "0.2", .. Click(window, plan.Centre("Hints switch"))]);
            // Held past half a second: the tooltip; let go: it fades out and goes.
            XDoTool.Run([.. MoveTo(window, plan.Centre("Power")), "sleep", "0.1", "mousedown", "1", "sleep", "0.9", "mouseup", "1", "sleep", "0.5"]);
            XDoTool.Run([.. Click(window, plan.Centre("Open popup")), "sleep", "0.6", .. Click(window, plan.Centre("Close")), "sleep", "0.6"]);
            Assert.False(app.HasExited, "The app ended before the gestures were over; the frame budget is too small for this machine.");

            AppProcess.Result r = app.WaitForExit();
            Assert.True(r.ExitCode == 0, r.All);
            string log = r.StdOut;
            output.WriteLine(string.Join('\n', log.Split('\n').Where(l => l.StartsWith("widget:", StringComparison.Ordinal))));
            string[] expected =
            [
                "widget: page widgets",
                "widget: button Pause down",
                "widget: pause shows play",
                "widget: button Pause up",
                "widget: toggle Hints on",
                "widget: tooltip shown",
                "widget: tooltip hidden",
                "widget: popup opening",
                "widget: popup opened",
                "widget: popup closing",
                "widget: popup closed",
            ];
            int at = 0;
            foreach (string line in expected)
            {
                int found = log.IndexOf(line, at, StringComparison.Ordinal);
                Assert.True(found >= 0, $"\"{line}\" missing or out of order in:\n{log}");
                at = found + line.Length;
            }
            MatchCollection music = MusicValue().Matches(log);
            Assert.True(music.Count >= 2, $"the drag reported {music.Count} values");
            float last = float.Parse(music[^1].Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.InRange(last, 0.87f, 0.93f);
            Assert.DoesNotContain("warning:", r.StdErr);
            Assert.DoesNotContain("error:", r.StdErr);

            var image = PngImage.Load(png);
            // The pause button now shows the play triangle, which covers its centre (the pause bars leave a gap there).
            Vector2 pause = plan.Centre("Pause");
            (byte R, byte G, byte B) glyph = image[(int)pause.X, (int)pause.Y];
            Assert.True(glyph.R + glyph.G + glyph.B > 450, $"play glyph at the pause button's centre: {glyph}");
            // The fill reaches past 0.8 of the track: blue where the grey track was.
            (byte R, byte G, byte B) fill = image[(int)(slider.XMin + slider.Width * 0.8f), (int)y];
            Assert.True(fill.B > 180 && fill.B > fill.R + 80, $"slider fill at 0.8: {fill}");
            // The switch is on: its track is green on the side the knob left.
            Vector2 track = plan.At("Hints switch", 0.2f, 0.5f);
            (byte R, byte G, byte B) lit = image[(int)track.X, (int)track.Y];
            Assert.True(lit.G > 140 && lit.G > lit.R + 60, $"switch track: {lit}");

            if (Environment.GetEnvironmentVariable(KeepScreenshotVariable) is { Length: > 0 } keep)
            {
                File.Copy(png, keep, overwrite: true);
            }
        }
        finally
        {
            File.Delete(png);
        }
    }
}
