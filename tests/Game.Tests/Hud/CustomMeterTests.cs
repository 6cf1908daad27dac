/*
 * Checks CustomMeter, the ring that shows moves or time left, and at the end its sibling
 * CustomGameProgress. Meter builds a wired meter that starts full, gives it a value and runs one
 * frame; the tests then change the value, let time pass and read text, fill, colour, sound and
 * shader properties. FormatValue and BlinkPhase are static and are checked directly with numbers.
 * The rest covers when the warning starts and stops, how a bonus refills the ring, and what
 * infinite mode and a missing material switch off.
 */
using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Tests.Widgets;

namespace TwistMatch.Game.Tests.Hud;

public sealed class CustomMeterTests
{
    private readonly WidgetScene _scene = new(800, 600);

    /// <summary>A meter as the HUD builds one: ring material, value text, infinity symbol and its own sound source.</summary>
    private CustomMeter Meter(float max, float value, bool time = false, bool byShare = false)
    {
        // Filled by the builder below, which returns the scene object and not the meter.
        CustomMeter? meter = null;
        new ObjectTemplate("Meter", _ =>
        {
            RectTransform rt = _scene.Element("Meter", 100, 100, 160, 160);
            Image ring = rt.SceneObject.AddComponent<Image>();
            ring.Material = HudMaterials.Meter(Color.White, Color.White);
            Text text = RectTransform.Create("Value", rt).SceneObject.AddComponent<Text>();
            var symbol = new SceneObject("Infinite", rt.Transform);
            AudioSource source = rt.SceneObject.AddComponent<AudioSource>();
            meter = rt.SceneObject.AddComponent<CustomMeter>();
            meter.graphic = ring;
            meter.valueText = text;
            meter.infiniteSymbol = symbol;
            meter.audioSource = source;
            meter.tickingSound = WidgetScene.MakeSound("tick");
            meter.MaxValue = max;
            // The target starts at the maximum, so the value passed to SetTargetValue below is a
            // drop from full unless the two are equal.
            meter.targetValue = max;
            meter.FormatTime = time;
            meter.conditionForBlinkingPercentage = byShare;
            return rt.SceneObject;
        }).Instantiate();
        meter!.SetTargetValue(value);
        // One frame lets the meter bring its text up to date before a test reads it.
        _scene.Frame();
        return meter;
    }

    /// <summary>
    /// Fractions are cut, not rounded: 59.9 gives 00:59 and 7.8 gives 7. The hours part appears
    /// from 3600 on, so 3725 splits into 1 h, 2 min and 5 s.
    /// </summary>
    [Theory]
    [InlineData(75f, true, "01:15")]
    [InlineData(59.9f, true, "00:59")]
    [InlineData(0f, true, "00:00")]
    [InlineData(3600f, true, "01:00:00")]
    [InlineData(3725f, true, "01:02:05")]
    [InlineData(7f, false, "7")]
    [InlineData(7.8f, false, "7")]
    public void the_value_is_whole_units_or_a_clock_with_hours_from_an_hour_on(float value, bool time, string expected) =>
        Assert.Equal(expected, CustomMeter.FormatValue(value, time));

    [Fact]
    public void the_meter_text_is_the_value_between_its_two_caption_lines()
    {
        CustomMeter time = Meter(120f, 75f, time: true);
        Assert.Equal("TIME\n01:15\nLEFT", time.valueText!.Content);
        CustomMeter moves = Meter(20f, 7f);
        moves.prefixText = "MOVES";
        // A new value and a frame follow the change of prefix, so the text has been rebuilt by the
        // time it is read.
        moves.SetTargetValue(6f);
        _scene.Frame();
        Assert.Equal("MOVES\n6\nLEFT", moves.valueText!.Content);
    }

    /// <summary>
    /// The arguments are a fade of 0.2, used both ways, a hold of 0.3 and a rest of 0.3, which add
    /// up to one second. The fall runs from 0.5 to 0.7, so 0.6 is half-way down, and 1.1 repeats
    /// 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.8f, 0f)]
    [InlineData(1.1f, 0.5f)]
    public void the_blink_fades_up_holds_fades_down_and_rests_once_a_second(float t, float expected) =>
        WidgetScene.Near(expected, CustomMeter.BlinkPhase(t, 0.2f, 0.3f, 0.3f), 1e-4f, $"k at {t}");

    /// <summary>
    /// Without byShare the limit is a plain count, 3 or fewer; with it the limit is a share of the
    /// maximum, so 15 of 100 warns and 16 does not. Both limits are inclusive.
    /// </summary>
    [Theory]
    [InlineData(20f, 4f, false, false)]
    [InlineData(20f, 3f, false, true)]
    [InlineData(20f, 1f, false, true)]
    [InlineData(100f, 16f, true, false)]
    [InlineData(100f, 15f, true, true)]
    public void a_move_meter_warns_from_three_left_and_a_time_meter_by_share_from_fifteen_percent(float max, float value, bool byShare, bool warns)
    {
        CustomMeter meter = Meter(max, value, byShare: byShare);
        _scene.Seconds(1.5f);
        Assert.Equal(warns, meter.IsBeeping);
        Assert.Equal(warns, meter.audioSource!.IsPlaying);
    }

    [Fact]
    public void an_empty_meter_stops_ticking_and_stays_fully_red()
    {
        CustomMeter meter = Meter(20f, 2f);
        _scene.Seconds(1f);
        // The warning must be running first, or its stop at zero would prove nothing.
        Assert.True(meter.IsBeeping);
        meter.SetTargetValue(0f);
        _scene.Seconds(1.2f);
        Assert.False(meter.IsBeeping);
        Assert.False(meter.audioSource!.IsPlaying);
        // At zero the text holds the blink colour steadily instead of going back to the normal
        // one.
        Assert.Equal(meter.textColorBlinking, meter.valueText!.Color);
    }

    [Fact]
    public void a_bonus_above_the_maximum_raises_it_and_the_fill_catches_up_five_times_faster_without_warning()
    {
        CustomMeter meter = Meter(30f, 2f, time: true);
        _scene.Seconds(2f);
        Assert.True(meter.IsBeeping);
        // 45 is above the maximum of 30, so the maximum becomes 45 and the fill heads for 1. The
        // warning colour is dropped in the same call, before a frame runs.
        meter.SetTargetValueWithIncrease(45f);
        Assert.Equal(45f, meter.MaxValue);
        Assert.True(meter.IsPoweringUp);
        Assert.Equal(meter.textColor, meter.valueText!.Color);
        // At 1.5 a second the fill would need 0.6 s; five times faster it is full in an eighth of that.
        _scene.Seconds(0.15f);
        WidgetScene.Near(1f, meter.currentFill, 1e-4f, "fill");
        Assert.False(meter.IsBeeping);
        // The power-up state is checked one frame after the fill is seen full, which leaves the
        // meter an update in which to notice and clear it.
        _scene.Frame();
        Assert.False(meter.IsPoweringUp);
    }

    [Fact]
    public void an_infinite_meter_shows_its_symbol_and_a_full_quiet_ring_and_ignores_every_value()
    {
        CustomMeter meter = Meter(60f, 2f, time: true);
        _scene.Seconds(1f);
        Assert.True(meter.IsBeeping);
        // Infinite mode acts at once: the warning stops and the material's fill is already 1
        // before the next frame.
        meter.SetInfinite(true);
        Assert.False(meter.IsBeeping);
        Assert.Equal(1f, meter.MaterialInstance!.Properties.GetFloat("_Fill"));
        // Both setters must leave the stored numbers alone, so the target stays 2 and the maximum
        // stays 60 instead of rising to 100.
        meter.SetTargetValue(10f);
        meter.SetTargetValueWithIncrease(100f);
        _scene.Seconds(1f);
        Assert.False(meter.IsBeeping);
        Assert.Equal(1f, meter.currentFill);
        Assert.Equal(2f, meter.targetValue);
        Assert.Equal(60f, meter.MaxValue);
        Assert.True(meter.infiniteSymbol!.ActiveSelf);
        Assert.False(meter.valueText!.SceneObject.ActiveSelf);
        meter.SetInfinite(false);
        Assert.False(meter.infiniteSymbol.ActiveSelf);
        Assert.True(meter.valueText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void the_pattern_turns_faster_as_the_meter_empties()
    {
        CustomMeter meter = Meter(100f, 100f);
        meter.SetTargetValue(50f);
        _scene.Seconds(1f);
        // The speed runs from 0.01 at full to 0.1 at empty, so half full gives 0.1 - 0.09 * 0.5 =
        // 0.055.
        WidgetScene.Near(0.1f + (0.01f - 0.1f) * 0.5f, meter.rotationSpeed, 1e-4f, "speed at half");
        // The ring turns in the shader, so the angle the meter keeps has to reach the material as
        // well.
        Assert.Equal(meter.angle, meter.MaterialInstance!.Properties.GetFloat("_Angle"));
        Assert.Equal(0.5f, meter.MaterialInstance.Properties.GetFloat("_Fill"), 4);
    }

    [Fact]
    public void a_meter_or_bar_without_a_material_warns_once_and_never_animates()
    {
        // The warnings are logged as the components are added, so the sink has to exist before
        // them.
        using var log = new TwistMatch.Engine.Services.CapturingLogSink();
        RectTransform rt = _scene.Element("Bare meter", 0, 0, 100, 100);
        rt.SceneObject.AddComponent<Image>();
        CustomMeter meter = rt.SceneObject.AddComponent<CustomMeter>();
        RectTransform bt = _scene.Element("Bare bar", 0, 200, 100, 20);
        bt.SceneObject.AddComponent<Image>();
        CustomGameProgress bar = bt.SceneObject.AddComponent<CustomGameProgress>();
        Assert.Equal(2, log.Warnings.Count(w => w == "CustomProgress: No material found on the Graphic component."));
        meter.SetTargetValue(10f);
        bar.SetTargetValue(50f);
        _scene.Seconds(2f);
        // Both fills stay at their starting values, 1 for the meter and 0 for the bar, although
        // targets were set. The warning count is still two after 2 s, so it is not repeated per
        // frame.
        Assert.Equal(1f, meter.currentFill);
        Assert.Equal(0f, bar.currentFill);
        Assert.Equal(2, log.Warnings.Count());
    }
}
