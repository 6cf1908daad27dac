/*
 * Checks the stages of a popup window: the background fades in, the content scales up, and closing
 * runs the two in reverse. MakeWindow() builds the window and records its four events with their
 * times in _stages, while RunWatching() steps the frames and notes each change of State. Tests
 * call Open or Close, let the clock run, and compare states, events, scale and background alpha.
 * The remaining tests cover repeated calls, an interrupted opening, input, content placed while
 * the window is closed, and a window with parts missing.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Tests.Widgets;
using Color = TwistMatch.Engine.Mathematics.Color;
using State = TwistMatch.Game.Hud.PopupWindowController.AnimationState;

namespace TwistMatch.Game.Tests.Hud;

public sealed class PopupWindowTests
{
    /// <summary>
    /// The alpha of 0.6 is what a fully shown background must reach, so the fade tests measure
    /// against 0.6 and not 1.
    /// </summary>
    private static readonly Color Dim = new(0f, 0f, 0.1f, 0.6f);

    /// <summary>
    /// The third argument sets frames of 0.01 s, so a stage of 0.2 s spans about 20 frames and can
    /// be sampled on the way.
    /// </summary>
    private readonly WidgetScene _scene = new(800, 600, 0.01f);
    /// <summary>
    /// Filled by the handlers that MakeWindow attaches, so both the order of the events and the
    /// time between them can be checked.
    /// </summary>
    private readonly List<(string Stage, float Time)> _stages = [];

    /// <summary>A full-screen window with a dimmed background and a 400 × 300 content in its middle.</summary>
    private (PopupWindowController Window, PopupContentController Content) MakeWindow(bool startHidden = true)
    {
        RectTransform window = RectTransform.Create("Window", _scene.Root);
        window.Stretch();
        window.SceneObject.AddComponent<Image>().Color = Dim;
        window.SceneObject.AddComponent<CanvasGroup>();
        RectTransform content = RectTransform.Create("Content", window);
        content.SizeDelta = new Vector2(400f, 300f);
        content.SceneObject.AddComponent<Image>();
        PopupContentController cc = content.SceneObject.AddComponent<PopupContentController>();
        // Added after the image, the fade group and the content, because the controller finds them
        // by itself; the test with missing parts sees the setup error as soon as the component is
        // added.
        PopupWindowController w = window.SceneObject.AddComponent<PopupWindowController>();
        w.OnOpen += () => _stages.Add(("open", Clock.Frame.Time));
        w.OnOpened += () => _stages.Add(("opened", Clock.Frame.Time));
        w.OnClose += () => _stages.Add(("close", Clock.Frame.Time));
        w.OnClosed += () => _stages.Add(("closed", Clock.Frame.Time));
        // Most tests start from a hidden object that Open must activate. Those that need a closed
        // window whose object is still active pass false.
        if (startHidden)
        {
            window.SceneObject.SetActive(false);
        }
        return (w, cc);
    }

    private void RunWatching(PopupWindowController w, float seconds, List<State> seen)
    {
        // Rounded because the float division can land just under a whole number: 0.6 / 0.01 must
        // give 60 frames, and a plain cast could give 59.
        int frames = (int)MathF.Round(seconds / _scene.Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            _scene.Frame();
            // Only a change is recorded, so a state that lasts many frames appears once. The
            // caller's list is extended, so a second call continues the same sequence.
            if (seen.Count == 0 || seen[^1] != w.State)
            {
                seen.Add(w.State);
            }
        }
    }

    [Fact]
    public void a_window_opens_and_closes_through_its_stages_in_order_reporting_each_at_its_time()
    {
        (PopupWindowController w, PopupContentController content) = MakeWindow();
        Assert.Equal(State.Unvisible, w.State);
        var seen = new List<State>();
        float t0 = Clock.Frame.Time;
        w.Open();
        Assert.True(w.SceneObject.ActiveSelf);
        // Open takes effect at once: the object is active and the first stage is set before a
        // frame has run.
        Assert.Equal(State.BackgroundAppears, w.State);
        RunWatching(w, 0.6f, seen);
        Assert.Equal(Vector3.One, content.GetScale());
        Assert.Equal(Dim, w.backgroundImage!.Color);
        w.Close();
        // The same list goes in again, so Visible is not repeated and seen reads as one run from
        // opening to closing.
        RunWatching(w, 0.6f, seen);

        Assert.Equal([State.BackgroundAppears, State.WindowPopIn, State.Visible, State.WindowPopOut, State.BackgroundDisappears, State.Unvisible], seen);
        Assert.Equal(["open", "opened", "close", "closed"], _stages.Select(s => s.Stage));
        // Opening takes the background fade and the scale, 0.2 s each; closing the same.
        WidgetScene.Near(0.4f, _stages[1].Time - t0, 0.015f, "opened");
        // The tolerance of 0.015 s is one and a half frames, since a stage can only be seen to end
        // on a frame.
        WidgetScene.Near(0.4f, _stages[3].Time - _stages[2].Time, 0.015f, "closed");
        Assert.False(w.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, content.GetScale());
    }

    [Fact]
    public void the_content_pops_past_its_size_on_the_way_in_and_the_background_fades_to_its_own_alpha()
    {
        (PopupWindowController w, PopupContentController content) = MakeWindow();
        w.Open();
        float maxAlpha = 0f;
        float maxScale = 0f;
        // 45 frames make 0.45 s, just past the 0.4 s opening. The largest values are kept because
        // the overshoot is gone by the end, when the scale rests at 1.
        for (int i = 0; i < 45; i++)
        {
            _scene.Frame();
            maxAlpha = MathF.Max(maxAlpha, w.backgroundImage!.Color.A);
            maxScale = MathF.Max(maxScale, content.GetScale().X);
        }
        WidgetScene.Near(0.6f, maxAlpha, 1e-4f, "background alpha");
        Assert.True(maxScale > 1.05f, $"out-back overshoot {maxScale}");
    }

    [Fact]
    public void closing_during_the_background_fade_never_scales_the_content_and_fades_out_from_full()
    {
        (PopupWindowController w, PopupContentController content) = MakeWindow();
        w.Open();
        // Halfway through the 0.2 s background fade, before the content has begun to scale.
        _scene.Seconds(0.1f);
        Assert.True(w.backgroundImage!.Color.A < 0.6f);
        w.Close();
        Assert.Equal(State.BackgroundDisappears, w.State);
        _scene.Frame();
        // The fade-out begins at the window's full 0.6 and not at the partial alpha reached so
        // far, so one frame later the value is still close to 0.6.
        Assert.True(w.backgroundImage.Color.A > 0.55f, $"from full opacity: {w.backgroundImage.Color.A}");
        var seen = new List<State>();
        float maxScale = 0f;
        for (int i = 0; i < 40; i++)
        {
            _scene.Frame();
            maxScale = MathF.Max(maxScale, content.GetScale().X);
            if (seen.Count == 0 || seen[^1] != w.State)
            {
                seen.Add(w.State);
            }
        }
        Assert.Equal(0f, maxScale);
        Assert.Equal([State.BackgroundDisappears, State.Unvisible], seen);
        // There is no "opened" event, because the content was never shown, yet "close" and
        // "closed" must still be reported.
        Assert.Equal(["open", "close", "closed"], _stages.Select(s => s.Stage));
    }

    [Fact]
    public void opening_an_open_window_and_closing_a_closed_one_do_nothing_more_and_play_nothing()
    {
        AudioSystem audio = WidgetScene.MakeAudio();
        Sound popIn = WidgetScene.MakeSound("in");
        Sound popOut = WidgetScene.MakeSound("out");
        (PopupWindowController w, _) = MakeWindow();
        w.popInSound = popIn;
        w.popOutSound = popOut;
        w.Close();
        Assert.Empty(_stages);
        Assert.Equal(0, WidgetScene.Playing(audio, popOut));
        w.Open();
        // 0.3 s is past the background fade and inside the pop-in, so a second Open that restarted
        // the window would show as a change of state and a second sound.
        _scene.Seconds(0.3f);
        State during = w.State;
        w.Open();
        Assert.Equal(during, w.State);
        Assert.Equal(["open"], _stages.Select(s => s.Stage));
        Assert.Equal(1, WidgetScene.Playing(audio, popIn));
        w.Close();
        // The second call arrives while the window is already closing and must not repeat the
        // event or the sound.
        w.Close();
        Assert.Equal(["open", "close"], _stages.Select(s => s.Stage));
        Assert.Equal(1, WidgetScene.Playing(audio, popOut));
    }

    [Fact]
    public void the_window_takes_input_only_as_its_fade_group_allows()
    {
        (PopupWindowController w, _) = MakeWindow(startHidden: false);
        w.ToggleInteractible(false);
        Assert.False(w.canvasGroup!.Interactable);
        w.ToggleInteractible(true);
        Assert.True(w.canvasGroup.Interactable);
    }

    [Fact]
    public void re_placing_a_hidden_window_content_keeps_it_collapsed()
    {
        (PopupWindowController w, PopupContentController content) = MakeWindow(startHidden: false);
        _scene.Frame();
        // The window is active but has not been opened, so its content rests at zero scale.
        Assert.Equal(Vector3.Zero, content.GetScale());
        RectTransform anchor = _scene.Element("Anchor", 100, 100, 300, 200);
        // A screen's stored layout brings the content's scale back with its anchors; the placement that follows
        // must not leave a hidden window's content showing.
        content.GetComponent<RectTransform>()!.Layout = RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 300f));
        Assert.Equal(Vector3.One, content.GetScale());
        // The placement itself must collapse the content again: no frame runs before the check, so
        // a later update cannot be what hides it.
        content.SetAnchorRectTransform(anchor);
        Assert.Equal(Vector3.Zero, content.GetScale());
        Assert.Equal(State.Unvisible, w.State);
    }

    [Fact]
    public void a_window_missing_its_content_or_background_logs_the_error_and_ignores_its_stages()
    {
        using var log = new CapturingLogSink();
        RectTransform window = RectTransform.Create("Broken", _scene.Root);
        PopupWindowController w = window.SceneObject.AddComponent<PopupWindowController>();
        Assert.Equal(1, log.Count(LogLevel.Error, PopupWindowController.SetupError));
        // Nothing is asserted after this; the test passes if neither call throws while the clock
        // runs past the 0.4 s that opening or closing takes.
        w.Open();
        _scene.Seconds(0.5f);
        w.Close();
        _scene.Seconds(0.5f);
    }
}
