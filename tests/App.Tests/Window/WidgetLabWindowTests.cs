using System.Globalization;
using TwistMatch.App.Screens;
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// WidgetLab in a real window: the canvas is drawn over the 3D view at portrait and landscape sizes, anchored in
/// the right places, and it takes clicks, typed text, quick key taps and the wheel from the X server.
/// </summary>
public sealed class WidgetLabWindowTests
{
    private static (byte R, byte G, byte B) Bytes(Color c) => (Byte(c.R), Byte(c.G), Byte(c.B));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static bool Close((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(2560, 1440)]
    public void the_canvas_is_drawn_with_its_corner_badges_in_the_window_corners(int w, int h)
    {
        string png = AppProcess.TempPng("widgetlab");
        try
        {
            AppProcess.Result r = AppProcess.Run(["--scene", WidgetLabScreen.SceneName, "--window", $"{w}x{h}", "--frames", "20", "--fixed-step", "--screenshot", png]);
            Assert.True(r.ExitCode == 0, r.All);
            Assert.DoesNotContain("warning:", r.StdErr);
            Assert.DoesNotContain("error:", r.StdErr);
            var image = PngImage.Load(png);
            Assert.Equal((w, h), (image.Width, image.Height));
            float scale = CanvasScaler.ComputeScaleFactor(CanvasScaler.ScaleMode.ScaleWithScreenSize, 1f, WidgetLabScreen.ReferenceResolution,
                CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, w, h, 96f);
            // 20 canvas units in from each edge: inside the 64-unit badges that stand 12 units from the corners, clear of their labels.
            int inset = (int)MathF.Round(20f * scale);
            (int X, int Y)[] probes = [(inset, h - 1 - inset), (inset, inset), (w - 1 - inset, inset), (w - 1 - inset, h - 1 - inset)];
            for (int i = 0; i < 4; i++)
            {
                (byte, byte, byte) seen = image[probes[i].X, probes[i].Y];
                Assert.True(Close(Bytes(WidgetLabScreen.CornerColors[i]), seen), $"corner {i} at {probes[i]}: {seen}");
            }
            // Just outside the badges is the background, not a badge stretched by a wrong scale.
            int outside = (int)MathF.Round(90f * scale);
            Assert.False(Close(Bytes(WidgetLabScreen.CornerColors[1]), image[outside, inset]), "the top-left badge ends where its size says");
        }
        finally
        {
            File.Delete(png);
        }
    }

    [PointerWindowFact]
    public void clicks_typing_quick_key_taps_and_the_wheel_reach_the_widgets()
    {
        // 900 paced frames last at least 7.5 s: room for the gestures below, after which the app ends by itself.
        using RunningApp app = AppProcess.Start(["--scene", WidgetLabScreen.SceneName, "--window", "1280x720", "--frames", "900"]);
        string window = XDoTool.FindWindow(app.Id, "TwistMatch");
        Thread.Sleep(1500);
        string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
        // Each click holds the button a little: the window library misses a click shorter than its input poll.
        string[] Click(int x, int y) => ["mousemove", "--window", window, Num(x), Num(y), "mousedown", "1", "sleep", "0.06", "mouseup", "1", "sleep", "0.15"];
        // At 1280 x 720 one canvas unit is one pixel: Play at (195, 143), the name field at (300, 284), Hard at (527, 216).
        XDoTool.Run(["windowfocus", "--sync", window, .. Click(195, 143), .. Click(300, 284)]);
        // xdotool types and taps keys with no pause between press and release: these come through the window's queues.
        XDoTool.Run(["type", "--window", window, "--delay", "20", "Ada Lx"]);
        XDoTool.Run(["key", "--window", window, "BackSpace", "Return"]);
        XDoTool.Run([.. Click(527, 216), "mousemove", "--window", window, "900", "400", "click", "5", "sleep", "0.05", "click", "5", "sleep", "0.05", "click", "5", "sleep", "0.2"]);
        // Three notches of 40 units moved the grid up by 120: the fourth row's first item is now at (755, 304).
        XDoTool.Run(Click(755, 304));
        Assert.False(app.HasExited, "The app ended before the gestures were over; the frame budget is too small for this machine.");
        AppProcess.Result r = app.WaitForExit();
        Assert.True(r.ExitCode == 0, r.All);
        string log = r.StdOut;
        Assert.Contains("WidgetLab: clicked Play", log);
        Assert.Contains("WidgetLab: hello, Ada L", log);
        Assert.Contains("WidgetLab: difficulty Hard", log);
        Assert.Contains("WidgetLab: picked Item 10", log);
    }

    [Fact]
    public void every_text_is_drawn_whole_inside_its_rectangle_from_a_small_portrait_to_a_large_landscape_window()
    {
        var host = new HeadlessHost(1280, 720);
        SceneManager.Register(WidgetLabScreen.SceneName, WidgetLabScreen.Build);
        host.LoadScene(WidgetLabScreen.SceneName);
        host.RunFrames(2);
        Canvas lab = Canvas.RootCanvases.Single(c => c.Name == "WidgetLab Canvas");
        RectTransform controls = lab.RectTransform.Transform.Find("Controls")!.SceneObject.GetComponent<RectTransform>()!;
        RectTransform list = lab.RectTransform.Transform.Find("List")!.SceneObject.GetComponent<RectTransform>()!;
        foreach ((int w, int h) in new[] { (540, 960), (720, 1280), (960, 540), (1280, 720), (1920, 1080), (2560, 1440), (540, 960) })
        {
            host.Resize(w, h);
            host.RunFrames(2);
            Rect c = controls.ScreenBounds;
            Rect l = list.ScreenBounds;
            // Side by side in landscape, one above the other in portrait, never overlapping or off screen.
            Assert.True(w > h ? c.XMax <= l.XMin : c.YMin >= l.YMax, $"{w}x{h}: panels {c} and {l}");
            Assert.True(new Rect(0, 0, w, h).Intersect(c) == c && new Rect(0, 0, w, h).Intersect(l) == l, $"{w}x{h}: a panel leaves the screen");
            foreach (Text text in lab.GetComponentsInChildren<Text>())
            {
                if (text.Content.Length == 0 || text.Transform.IsChildOf(list.Transform.Find("Viewport")!))
                {
                    continue;
                }
                Rect box = text.RectTransform.Rect;
                ReadOnlySpan<TextGlyph> glyphs = text.Glyphs;
                int drawn = text.Content.Count(ch => !char.IsWhiteSpace(ch));
                Assert.True(drawn == glyphs.Length, $"{w}x{h}: \"{text.Content}\" shows {glyphs.Length} of {drawn} characters");
                foreach (TextGlyph g in glyphs)
                {
                    Assert.True(g.BottomLeft.X >= box.XMin - 1f && g.TopRight.X <= box.XMax + 1f && g.BottomLeft.Y >= box.YMin - 1f
                        && g.TopRight.Y <= box.YMax + 1f, $"{w}x{h}: '{(char)g.Codepoint}' of \"{text.Content}\" leaves its rectangle {box}");
                }
            }
        }
    }
}
