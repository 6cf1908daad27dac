/*
 * Builds the HUD's windows, meters and bars directly from HudParts on a bare headless canvas,
 * without loading the game scene, and checks their contents, fit and memory use. Build makes one
 * window by name and fills it with long texts and large numbers, using the Palette and Pool
 * helpers, and the window tests then open or inspect what it returns. The remaining tests build
 * single widgets or load the widget lab scene. All of them step the shared host, since layout and
 * animation are read only after frames have run.
 */
using System.Numerics;
using TwistMatch.App.Screens;
using TwistMatch.App.Screens.Hud;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Tests.Screens;

/// <summary>The HUD parts as the game screen builds them, laid headless on portrait and landscape anchors.</summary>
public sealed class HudPartsTests
{
    /// <summary>
    /// None of these is square, so the plain w &lt; h test in the window test separates portrait
    /// from landscape without a tie.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = [(540, 960), (720, 1280), (1280, 720), (1920, 1080), (2560, 1440)];

    /// <summary>
    /// Field initialisers run in the order they are written, so the host exists before the canvas
    /// below is created; keep them in this order.
    /// </summary>
    private readonly HeadlessHost _host = new(1280, 720);
    private readonly Canvas _canvas = Canvas.CreateRoot("HUD canvas", new Vector2(1280, 720), match: 0.5f);

    private RectTransform Root => _canvas.RectTransform;

    /// <summary>
    /// Called once in each direction with the same two rectangles, this also tests that they match
    /// within the slack.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner, float slack = 0.5f) =>
        inner.XMin >= outer.XMin - slack && inner.YMin >= outer.YMin - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    /// <summary>
    /// Six colours under keys 0 to 5, covering the keys used by the objectives. Only red varies,
    /// from 0 up to 5/6, so no two entries are equal.
    /// </summary>
    private static CubePalette Palette()
    {
        var p = new CubePalette { paletteKey = "test" };
        for (int i = 0; i < 6; i++)
        {
            p.colors.Add(new IntColorPair(i, new TwistMatch.Engine.Mathematics.Color(i / 6f, 0.6f, 0.4f, 1f)));
        }
        return p;
    }

    /// <summary>
    /// ReduceScore is the one type marked as not collectible, so the windows receive a pool that
    /// mixes both kinds.
    /// </summary>
    private static PowerUpArray Pool()
    {
        var pool = new PowerUpArray();
        foreach (PowerUpType t in new[] { PowerUpType.MoreTime, PowerUpType.MoreMove, PowerUpType.BoostScore, PowerUpType.Shuffle, PowerUpType.ClearAll, PowerUpType.ReduceScore })
        {
            pool.powerUpList.Add(new PowerUp { name = t.ToString(), type = t, collectible = t != PowerUpType.ReduceScore });
        }
        return pool;
    }

    /// <summary>Each window, built and filled with the longest texts it shows.</summary>
    public static TheoryData<string> Windows => ["Pause", "GameOver", "Win", "Dialog", "Start"];

    /// <summary>
    /// The window comes back filled but not opened; the caller opens it. A name that matches no
    /// case falls through to the Start window, so a misspelt name would test that one.
    /// </summary>
    private HudParts.WindowParts Build(string which)
    {
        var objectives = new Dictionary<int, int> { [0] = 120, [1] = 80, [2] = 200, [3] = 50, [4] = 100 };
        // Faces 3 and 4 have an objective but no entry here, and face 2 is past its goal with 250
        // of 200, so the lists must cope with both missing and exceeded progress.
        var reached = new Dictionary<int, int> { [0] = 118, [1] = 3, [2] = 250 };
        switch (which)
        {
            case "Pause":
                HudParts.PauseWindowParts pause = HudParts.PauseWindow(Root, Pool());
                pause.Pause.SetGameName("Irregular 5×4×3 hollow - level 12");
                pause.Pause.SetScore(123456);
                pause.Pause.SetTotalProgress(0.875f);
                pause.Pause.SetPalette(Palette());
                pause.Pause.SetObjectives(reached, objectives, 12345, 20000);
                // The value is 63 | 64 = 127, seven bits set, one more than the 63 given to the
                // Start window.
                pause.Pause.SetPowerups(0x3F | 64);
                return pause;
            case "GameOver":
                HudParts.GameOverWindowParts over = HudParts.GameOverWindow(Root);
                over.GameOver.SetTextContent("You ran out of moves!", 123456, 0.5f, wasForce: true);
                over.GameOver.objectives!.SetPalette(Palette());
                over.GameOver.SetObjectives(reached, objectives, 12345, 20000);
                over.GameOver.LockContinueButton(true);
                return over;
            case "Win":
                HudParts.WinWindowParts win = HudParts.WinWindow(Root);
                win.Win.SetTextContent("SPH-W3-L12", 123456, 99999, wasForce: true, showBestScore: true);
                return win;
            case "Dialog":
                HudParts.DialogWindowParts dialog = HudParts.DialogWindow(Root);
                dialog.Dialog.SetTextContent("Watch an ad to get another chance!");
                return dialog;
            default:
                HudParts.StartWindowParts start = HudParts.StartWindow(Root, Pool());
                start.Start.SetTextContent("Irregular", "5x4x3", "World 3 - Level 12", 4, 180, 40, "sunset-neon");
                start.Start.UpdatePalette(Palette());
                start.Start.SetObjectives(objectives, 500);
                start.Start.SetPowerups(0x3F);
                return start;
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void every_window_fits_its_texts_lists_and_buttons_on_the_portrait_and_the_landscape_anchor(string which)
    {
        HudParts.WindowParts parts = Build(which);
        RectTransform anchor = RectTransform.Create("Anchor", Root);
        // Opened once and left open, so the sizes below are applied to a window already on screen.
        parts.Window.Open();
        _host.RunSeconds(0.6f);
        Assert.Equal(PopupWindowController.AnimationState.Visible, parts.Window.State);
        foreach ((int w, int h) in Sizes)
        {
            _host.Resize(w, h);
            // In portrait the anchor takes 90% of the width and 56% of the height; in landscape it
            // takes 48% of the width and 80% of the height.
            anchor.Layout = w < h
                ? RectLayout.Span(new Vector2(0.05f, 0.22f), new Vector2(0.95f, 0.78f))
                : RectLayout.Span(new Vector2(0.26f, 0.1f), new Vector2(0.74f, 0.9f));
            // The anchor gets a frame at its new layout before it is handed to the content, and
            // two more follow before anything is measured.
            _host.RunFrame();
            parts.Content.SetAnchorRectTransform(anchor);
            _host.RunFrames(2);
            RectTransform content = parts.Content.GetComponent<RectTransform>()!;
            Rect box = content.ScreenBounds;
            // Inside in both directions means the content fills its anchor and does not merely fit
            // in it, to within a pixel.
            Assert.True(Inside(anchor.ScreenBounds, box, 1f) && Inside(box, anchor.ScreenBounds, 1f), $"{which} {w}x{h}: content {box} off its anchor");
            foreach (Text text in content.GetComponentsInChildren<Text>())
            {
                if (text.Content.Length == 0)
                {
                    continue;
                }
                // Whitespace is left out of the count, which must equal the number of glyphs. The
                // dialog's "Watch an ad to get another chance!" needs 28; fewer would mean that
                // part of the text was cut.
                int drawn = text.Content.Count(ch => !char.IsWhiteSpace(ch));
                Assert.True(drawn == text.Glyphs.Length, $"{which} {w}x{h}: \"{text.Content}\" shows {text.Glyphs.Length} of {drawn} characters");
                Assert.True(Inside(box, text.RectTransform.ScreenBounds), $"{which} {w}x{h}: \"{text.Content}\" leaves the window");
            }
            foreach (RectTransform item in content.GetComponentsInChildren<ObjectiveView>().Select(v => v.GetComponent<RectTransform>()!)
                .Concat(content.GetComponentsInChildren<PowerUpView>().Select(v => v.GetComponent<RectTransform>()!)))
            {
                Assert.True(Inside(box, item.ScreenBounds), $"{which} {w}x{h}: {item.Name} leaves the window");
            }
            // The rectangles keep the order of the Buttons dictionary, which the neighbour check
            // below relies on.
            Rect[] buttons = [.. parts.Buttons.Values.Select(b => b.RectTransform.ScreenBounds)];
            Assert.All(buttons, b => Assert.True(Inside(box, b), $"{which} {w}x{h}: a button leaves the window"));
            for (int i = 1; i < buttons.Length; i++)
            {
                // Comparing one button's right edge with the next one's left edge proves both that
                // they do not overlap and that they run from left to right.
                Assert.True(buttons[i - 1].XMax <= buttons[i].XMin, $"{which} {w}x{h}: buttons overlap");
            }
        }
    }

    [Theory]
    [InlineData("Pause", "Resume,Replay,Menu")]
    [InlineData("GameOver", "Continue,Replay,Menu")]
    [InlineData("Win", "Next,Replay,Menu")]
    [InlineData("Dialog", "Yes,No")]
    [InlineData("Start", "Play,Close")]
    public void each_window_hands_back_its_buttons_by_name_in_order(string which, string names)
    {
        HudParts.WindowParts parts = Build(which);
        // The keys are compared as a sequence, so a change in order fails just as a missing button
        // does.
        Assert.Equal(names.Split(','), parts.Buttons.Keys);
        Assert.All(parts.Buttons, kv => Assert.Equal(kv.Key, kv.Value.Name));
        Assert.False(parts.Window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void the_parts_wake_with_their_scene_data_in_place()
    {
        CustomMeter meter = HudParts.Meter(Root, "Time", "TIME", "LEFT", formatTime: true);
        Assert.NotNull(meter.MaterialInstance);
        // 3600 seconds is exactly one hour, so the formatted value reads 01:00:00 between its two
        // labels, which shows the hours field in use.
        meter.MaxValue = 3600f;
        meter.SetTargetValue(3600f);
        _host.RunFrame();
        Assert.Equal("TIME\n01:00:00\nLEFT", meter.valueText!.Content);
        Assert.False(meter.infiniteSymbol!.ActiveSelf);
        meter.SetInfinite(true);
        Assert.True(meter.infiniteSymbol.ActiveSelf);

        CustomGameProgress bar = HudParts.ObjectiveBar(Root, "Bar");
        Assert.NotNull(bar.MaterialInstance);
        Assert.Equal("0%", bar.percentText!.Content);

        BarTimer timer = HudParts.BarTimer(Root, "Bonus");
        // Hiding first makes the countdown start from a hidden bar. One second later it must show
        // its count and have grown to full width, compared to one decimal.
        timer.ForceHide();
        timer.TriggerCountDown(10);
        _host.RunSeconds(1f);
        Assert.Equal("Auto x10", timer.text!.Content);
        Assert.Equal(timer.maxBarWidth, timer.barRect!.SizeDelta.X, 1);
    }

    [Fact]
    public void the_lab_page_opens_from_its_tab_and_keeps_its_parts_and_window_on_screen()
    {
        SceneManager.Register(WidgetLabScreen.SceneName, WidgetLabScreen.Build);
        _host.LoadScene(WidgetLabScreen.SceneName);
        _host.RunFrames(2);
        // Asks for a RectTransform as well as the name, so an object outside the interface with
        // the same name is passed over. First throws when nothing matches, which fails the test at
        // once.
        RectTransform Named(string name) => World.AllObjects.First(o => o.Name == name && o.GetComponent<RectTransform>() != null).GetComponent<RectTransform>()!;
        RectTransform tab = Named("HUD tab");
        _host.MouseDown(tab.ScreenBounds.Center);
        _host.RunFrame();
        _host.MouseUp();
        _host.RunSeconds(0.6f);
        RectTransform page = Named("HUD Parts Showcase");
        Assert.True(page.SceneObject.GetComponentInChildren<PauseContent>() != null);
        foreach ((int w, int h) in Sizes)
        {
            _host.Resize(w, h);
            _host.RunFrames(2);
            var screen = new Rect(0, 0, w, h);
            foreach (RectTransform rt in page.SceneObject.GetComponentsInChildren<Graphic>().Select(g => g.RectTransform))
            {
                // The two names form one pattern, and the tooltip test is a separate alternative
                // to it. Any graphic matching either is exempt from the screen check; the rest get
                // 2 pixels of slack.
                if (rt.Name is "Page" or "Pause window" || rt.SceneObject.GetComponent<Tooltip>() != null)
                {
                    continue;
                }
                Assert.True(Inside(screen, rt.ScreenBounds, 2f), $"{w}x{h}: {rt.Name} {rt.ScreenBounds} leaves the screen");
            }
        }
    }

    [Fact]
    public void a_steady_frame_of_a_blinking_meter_a_pulsed_bar_a_running_bonus_bar_and_a_cycling_rainbow_allocates_nothing()
    {
        CustomMeter meter = HudParts.Meter(Root, "Moves", "MOVES", "LEFT", formatTime: false);
        meter.MaxValue = 20f;
        // A target of 2 out of 20 is low enough to set the meter beeping, which is asserted before
        // measuring so that the blinking is part of the measured frames.
        meter.SetTargetValue(2f);
        CustomGameProgress bar = HudParts.ObjectiveBar(Root, "Bar");
        bar.MaxValue = 10f;
        bar.SetTargetValue(4f);
        BarTimer bonus = HudParts.BarTimer(Root, "Bonus");
        bonus.TriggerBoost();
        ObjectiveViewer viewer = HudParts.ObjectiveViewer(Root, Palette());
        viewer.SetPalette(Palette());
        viewer.SetObjectives(new Dictionary<int, int> { [0] = 3, [1] = 4 }, 50);
        // These frames let one-time allocations and the opening animations finish, so that only
        // the steady state is measured.
        _host.RunFrames(240);
        Assert.True(meter.IsBeeping);
        // The counter only grows and covers this thread alone, so a garbage collection cannot hide
        // an allocation, and work on other threads is not counted.
        long start = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.True(bonus.IsMultiplierActive);
        // A scale of one shows that the bar's pulse has ended and put the text back to its size.
        Assert.Equal(Vector3.One, bar.percentText!.GetComponent<RectTransform>()!.LocalScale);
    }
}
