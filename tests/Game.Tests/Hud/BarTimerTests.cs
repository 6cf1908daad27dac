/*
 * Drives a BarTimer through simulated frames to check its two uses: a score multiplier that runs
 * for a time window, and a countdown of automatic turns. xUnit creates the class anew for each
 * test, so a test starts with its own scene and a bar that the constructor has built and hidden.
 * The tests trigger the bar, move the scene's clock on with Seconds or Frame, then read caption,
 * width, alpha and multiplier. Orientation, pause and end-of-game hiding are switched in between
 * to see how they combine with a running window.
 */
using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Tests.Widgets;

namespace TwistMatch.Game.Tests.Hud;

public sealed class BarTimerTests
{
    private readonly WidgetScene _scene = new(800, 600, frameTime: 0.02f);
    private readonly BarTimer _bar;
    /// <summary>
    /// Counts the multiplier's end events, so that a missing event and a repeated one both show.
    /// </summary>
    private int _over;

    public BarTimerTests()
    {
        BarTimer? bar = null;
        // The builder returns the scene object, so the BarTimer itself is handed out through the
        // captured local, which is set once Instantiate has run the builder.
        new ObjectTemplate("Bar", _ =>
        {
            RectTransform rt = _scene.Element("Bar", 100, 100, 620, 60);
            rt.SceneObject.AddComponent<CanvasGroup>();
            RectTransform barRect = RectTransform.Create("Fill", rt);
            barRect.SizeDelta = new Vector2(0f, 20f);
            Image image = barRect.SceneObject.AddComponent<Image>();
            image.Material = HudMaterials.Bar(Color.White, Color.White);
            Text caption = RectTransform.Create("Caption", rt).SceneObject.AddComponent<Text>();
            bar = rt.SceneObject.AddComponent<BarTimer>();
            bar.barRect = barRect;
            bar.barImg = image;
            bar.text = caption;
            return rt.SceneObject;
        }).Instantiate();
        _bar = bar!;
        // Starts the tests from an inactive, fully faded bar. The handler is added afterwards, so
        // nothing raised by this hide is counted.
        _bar.ForceHide();
        _bar.onScoreMultiplierOver += () => _over++;
    }

    [Fact]
    public void two_boosts_four_seconds_apart_give_times_three_until_ten_seconds_after_the_second_not_counting_the_pause()
    {
        _bar.TriggerBoost();
        Assert.Equal("Score x2", _bar.Caption);
        // The second boost comes at 4 s, so the window ends at 14 s of unpaused time. The steps
        // below reach 9 s, pause for 3 s that do not count, then reach 13.5 s (still active) and
        // 14.2 s (over).
        _scene.Seconds(4f);
        _bar.TriggerBoost();
        Assert.Equal("Score x3", _bar.text!.Content);
        Assert.Equal(3, _bar.GetMultiplier());

        _scene.Seconds(5f);
        GameManager.RaisePauseTriggered(true);
        _scene.Seconds(3f);
        Assert.True(_bar.IsMultiplierActive);
        GameManager.RaisePauseTriggered(false);
        _scene.Seconds(4.5f);
        Assert.True(_bar.IsMultiplierActive);
        Assert.Equal(0, _over);
        _scene.Seconds(0.7f);
        Assert.False(_bar.IsMultiplierActive);
        Assert.Equal(1, _over);
        Assert.Equal(1, _bar.GetMultiplier());
        Assert.Equal(1, _bar.currentMultiplier);
        Assert.Equal(0f, _bar.BarWidth);
        // The multiplier ends first and the object is switched off a little later, so the bar gets
        // half a second to go.
        _scene.Seconds(0.5f);
        Assert.False(_bar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void the_multiplier_bar_empties_in_step_with_its_window_after_widening_in()
    {
        _bar.TriggerBoost();
        _scene.Seconds(0.5f);
        // The width is 600 times the share of the ten seconds left: 570 after 0.5 s and 270 after
        // 5.5 s. At 60 units a second, the tolerance of 2 covers one frame of 0.02 s.
        WidgetScene.Near(600f * 9.5f / 10f, _bar.BarWidth, 2f, "width after half a second");
        _scene.Seconds(5f);
        WidgetScene.Near(600f * 4.5f / 10f, _bar.BarWidth, 2f, "width after five and a half seconds");
        Assert.Equal(1f, _bar.GetCanvasGroup()!.Alpha);
    }

    [Fact]
    public void ten_automatic_turns_shrink_the_countdown_in_tenths_and_hide_it_after_the_last()
    {
        _bar.TriggerCountDown(10);
        Assert.Equal("Auto x10", _bar.Caption);
        _scene.Seconds(1f);
        WidgetScene.Near(600f, _bar.BarWidth, 0.5f, "full");
        // Ten turns share the full width of 600, so a turn is worth 60: nine left gives 540. The
        // caption changes at once, while the width needs time to settle.
        for (int left = 9; left >= 1; left--)
        {
            _bar.ReduceCountDown(left);
            Assert.Equal($"Auto x{left}", _bar.Caption);
            _scene.Seconds(1.5f);
            WidgetScene.Near(60f * left, _bar.BarWidth, 1f, $"width with {left} left");
            Assert.True(_bar.IsCountDownActive);
        }
        // Zero clears the caption at once, but the countdown counts as active until the bar has
        // finished hiding.
        _bar.ReduceCountDown(0);
        Assert.Equal("", _bar.Caption);
        _scene.Seconds(2f);
        Assert.False(_bar.IsCountDownActive);
        Assert.False(_bar.IsShown);
    }

    [Fact]
    public void the_automatic_turns_left_never_count_as_a_score_multiplier()
    {
        _bar.TriggerCountDown(10);
        // During a countdown this field holds the turns left, so scoring has to go through
        // GetMultiplier, which stays at 1 and keeps ten turns from multiplying the score by ten.
        Assert.Equal(10, _bar.currentMultiplier);
        Assert.Equal(1, _bar.GetMultiplier());
        _bar.currentMultiplier = 0;
        _scene.Seconds(3f);
        Assert.Equal(1, _bar.GetMultiplier());
    }

    [Fact]
    public void while_the_end_resolves_the_bar_vanishes_in_landscape_and_a_running_multiplier_stays_opaque_in_portrait()
    {
        _bar.TriggerBoost();
        _scene.Seconds(1f);
        // False means landscape and true means portrait.
        _bar.ChangeOrientationCallback(false);
        _bar.HideForEndResolution();
        Assert.Equal(0f, _bar.GetCanvasGroup()!.Alpha);
        Assert.False(_bar.IsShown);
        // The end is still resolving here; turning to portrait alone brings the running multiplier
        // back to full alpha.
        _bar.ChangeOrientationCallback(true);
        Assert.Equal(1f, _bar.GetCanvasGroup()!.Alpha);
        _bar.UnHideForEndResolution();
        Assert.True(_bar.IsShown);
        // Once the end hiding is lifted, landscape no longer makes the bar vanish.
        _bar.TriggerBoost();
        _bar.ChangeOrientationCallback(false);
        Assert.Equal(1f, _bar.GetCanvasGroup()!.Alpha);
    }

    [Fact]
    public void force_hide_is_immediate_and_a_boost_fades_the_bar_back_in()
    {
        _bar.TriggerBoost();
        _scene.Seconds(1f);
        _bar.ForceHide();
        Assert.False(_bar.SceneObject.ActiveSelf);
        Assert.Equal(0f, _bar.GetCanvasGroup()!.Alpha);
        _bar.TriggerBoost();
        // The object is active at once, but its alpha climbs over several frames: partial at 0.2
        // s, full by 0.6 s.
        Assert.True(_bar.SceneObject.ActiveSelf);
        _scene.Seconds(0.2f);
        float mid = _bar.GetCanvasGroup()!.Alpha;
        Assert.InRange(mid, 0.05f, 0.95f);
        _scene.Seconds(0.4f);
        Assert.Equal(1f, _bar.GetCanvasGroup()!.Alpha);
    }

    [Fact]
    public void a_bar_hidden_for_the_end_in_landscape_is_seen_again_after_a_continue_and_never_flashes_while_it_ends()
    {
        _bar.TriggerBoost();
        _scene.Seconds(1f);
        _bar.ChangeOrientationCallback(false);
        _bar.HideForEndResolution();
        Assert.Equal(0f, _bar.GetCanvasGroup()!.Alpha);
        _bar.UnHideForEndResolution();
        // Alpha is back at once, with no frame run in between.
        Assert.Equal(1f, _bar.GetCanvasGroup()!.Alpha);

        _bar.HideForEndResolution();
        float highest = 0f;
        // 600 frames of 0.02 s are 12 s, longer than the ten-second window. The maximum is kept so
        // that a single visible frame on the way out fails the test.
        for (int i = 0; i < 600 && _bar.SceneObject.ActiveSelf; i++)
        {
            _scene.Frame();
            highest = MathF.Max(highest, _bar.GetCanvasGroup()!.Alpha);
        }
        Assert.False(_bar.SceneObject.ActiveSelf);
        Assert.Equal(0f, highest);
    }
}
