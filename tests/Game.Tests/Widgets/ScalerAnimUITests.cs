/*
 * Tests the component that animates an object's scale: press and release moves, a continuous pulse
 * and a one-shot pop. Each test adds it to an object, requests a move, steps the scene's clock and
 * samples the local scale. Target scales are multiples of the scale the object had at the start,
 * 1.1 times it by default, and a move lasts 0.1 s unless changed. Tolerances and sampling windows
 * leave room for moves that end between two frames.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Services;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Tests.Widgets;

public sealed class ScalerAnimUITests
{
    private readonly WidgetScene _scene = new();

    /// <summary>
    /// The scale is set before the component is added so that the component takes it as the
    /// original to multiply and return to.
    /// </summary>
    private ScalerAnimUI MakeScaler(Vector3? scale = null)
    {
        RectTransform rt = _scene.Element("Scaled", 100, 100, 100, 100);
        if (scale is Vector3 s)
        {
            rt.LocalScale = s;
        }
        return rt.SceneObject.AddComponent<ScalerAnimUI>();
    }

    private static Vector3 ScaleOf(ScalerAnimUI s) => s.GetComponent<RectTransform>()!.LocalScale;

    [Fact]
    public void a_scale_up_reaches_the_pressed_scale_of_the_original_in_one_duration_of_real_time_and_back()
    {
        ScalerAnimUI s = MakeScaler(new Vector3(2f));
        _scene.Frame();
        // A slowed frame clock does not slow interface presses.
        Clock.TimeScale = 0.25f;
        // The pressed scale is 2 × 1.1 = 2.2. At a quarter speed the slowed clock would advance
        // only 0.03 s in the 0.12 s waited below, so finishing in time proves that real time is
        // used.
        s.ScaleUp();
        Assert.True(s.IsScaling);
        _scene.Seconds(0.05f);
        float mid = ScaleOf(s).X;
        // Halfway through the 0.1 s move the scale should be near 2.1. The range allows for the
        // frame step.
        Assert.InRange(mid, 2.05f, 2.15f);
        _scene.Seconds(0.07f);
        Assert.False(s.IsScaling);
        WidgetScene.Near(new Vector3(2.2f), ScaleOf(s), what: "pressed scale");
        s.ScaleDown();
        _scene.Seconds(0.12f);
        WidgetScene.Near(new Vector3(2f), ScaleOf(s), what: "released scale");
    }

    /// <summary>
    /// In single-move mode the scale-down is dropped, not queued, so the object stays at 1.1.
    /// Otherwise it replaces the press and ends at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1.1f)]
    [InlineData(false, 1f)]
    public void with_a_single_move_at_a_time_a_release_during_the_press_scale_is_ignored(bool forceMono, float endScale)
    {
        ScalerAnimUI s = MakeScaler();
        s.forceMonoAnim = forceMono;
        _scene.Frame();
        s.ScaleUp();
        // Stops at 0.04 s, inside the 0.1 s press move, so the second request really arrives
        // during the first.
        _scene.Seconds(0.04f);
        float during = ScaleOf(s).X;
        s.ScaleDown();
        if (!forceMono)
        {
            // The scale-down starts from where the press had got to, not from the pressed scale.
            _scene.Frame();
            Assert.InRange(ScaleOf(s).X, 1f, during);
        }
        _scene.Seconds(0.3f);
        WidgetScene.Near(endScale, ScaleOf(s).X, what: "scale after both requests");
    }

    [Fact]
    public void an_after_callback_of_its_own_scale_down_turns_a_press_into_a_pop()
    {
        ScalerAnimUI s = MakeScaler();
        // With this callback the scale-up starts its own return, so no release is needed.
        s.afterCallback = s.ScaleDown;
        _scene.Frame();
        s.ScaleUp();
        var samples = new List<(float Time, float Scale)>();
        float t0 = Clock.Real.Time;
        for (int i = 0; i < 60; i++)
        {
            _scene.Frame();
            samples.Add((Clock.Real.Time - t0, ScaleOf(s).X));
        }
        // Up over 0.1 s, held for 0.2 s, down over 0.1 s: the callback runs again after the scale-down too,
        // but scaling down to where it is changes nothing.
        Assert.All(samples.Where(p => p.Time > 0.11f && p.Time < 0.29f), p => WidgetScene.Near(1.1f, p.Scale, what: $"held at {p.Time}"));
        // The whole pop takes about 0.4 s, and sampling starts slightly later to allow for frame
        // steps.
        Assert.All(samples.Where(p => p.Time > 0.42f), p => WidgetScene.Near(1f, p.Scale, what: $"back at {p.Time}"));
    }

    [Fact]
    public void the_pulse_swells_and_shrinks_one_leg_per_duration_until_switched_off_which_restores_the_scale_at_once()
    {
        ScalerAnimUI s = MakeScaler();
        s.animationDuration = 0.2f;
        _scene.Frame();
        Assert.False(s.IsAutoScale());
        // The pulse runs until it is switched off, unlike the press moves, which stop at their
        // target.
        s.ToggleAutoScale(true);
        Assert.True(s.IsAutoScale());
        var scales = new List<float>();
        for (int i = 0; i < 80; i++)
        {
            _scene.Frame();
            scales.Add(ScaleOf(s).X);
        }
        // The exact peak can fall between two frames, so a maximum slightly under 1.1 is accepted.
        Assert.InRange(scales.Max(), 1.095f, 1.1f);
        // The first 25 samples are skipped because the pulse starts near 1. The minimum must come
        // from shrinking back, not from the start.
        Assert.InRange(scales.Skip(25).Min(), 1f, 1.005f);
        // Up for about 20 frames, then down: the peak comes near frame 20 and again near frame 60.
        int peak = scales.IndexOf(scales.Take(40).Max());
        Assert.InRange(peak, 17, 22);
        s.ToggleAutoScale(false);
        // No frame runs between the switch-off and this check, so the scale must be restored
        // within the call.
        Assert.Equal(Vector3.One, ScaleOf(s));
        // More frames show that the pulse has really stopped and does not write the scale again.
        _scene.Frames(10);
        Assert.Equal(Vector3.One, ScaleOf(s));
    }

    [Fact]
    public void the_one_shot_pop_overshoots_to_the_factor_then_settles_at_one()
    {
        ScalerAnimUI s = MakeScaler();
        s.scaleFactor = 1.3f;
        _scene.Frame();
        s.TriggerScaleUpDown();
        // Keeps the highest scale seen, since the overshoot lasts only a few frames and would be
        // missed by a check at the end.
        float top = 0f;
        for (int i = 0; i < 30; i++)
        {
            _scene.Frame();
            top = MathF.Max(top, ScaleOf(s).X);
        }
        // Out-back passes its end on the way up.
        Assert.True(top > 1.3f, $"peak {top}");
        WidgetScene.Near(Vector3.One, ScaleOf(s), what: "after the pop");
        // A second pop interrupts the first rather than adding to it.
        s.TriggerScaleUpDown();
        _scene.Frames(3);
        // Three frames in, the first pop is still moving, so the scale at this moment is not the
        // resting one. It must not become the new base.
        s.TriggerScaleUpDown();
        _scene.Frames(30);
        WidgetScene.Near(Vector3.One, ScaleOf(s), what: "after two pops");
    }

    [Fact]
    public void an_object_without_a_rectangle_is_scaled_through_its_transform()
    {
        var obj = new SceneObject("Plain");
        // A base of 3 gives a pressed scale of 3 × 1.1 = 3.3, here on a plain transform.
        obj.Transform.LocalScale = new Vector3(3f);
        ScalerAnimUI s = obj.AddComponent<ScalerAnimUI>();
        _scene.Frame();
        s.ScaleUp();
        _scene.Seconds(0.2f);
        WidgetScene.Near(new Vector3(3.3f), obj.Transform.LocalScale);
    }
}
