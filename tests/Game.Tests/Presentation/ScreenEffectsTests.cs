/*
 * Checks how the effects controller turns game events into screen and sound: a coloured border
 * pass, a ripple pass, volume overrides such as saturation and bloom, and a reverb room. A typical
 * test builds an EffectsScene, calls a toggle, steps the host by a number of seconds and then
 * reads the pass, the override or the features of the composed frame. Border and reverb are driven
 * by flag sets in which the strongest flag wins, so several effects can be on while one look
 * shows. The step lengths matter: they are chosen to land half way through a fade or just after
 * its end.
 */
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Rendering.PostProcessing;
using TwistMatch.Game.Presentation;
using Border = TwistMatch.Game.Presentation.EffectsController.BorderEffectState;
using Reverb = TwistMatch.Game.Presentation.EffectsController.ReverbEffectState;

namespace TwistMatch.Game.Tests.Presentation;

public sealed class ScreenEffectsTests
{
    /// <summary>
    /// The channels are 160, 32 and 240 divided by 255.
    /// </summary>
    private static readonly Color Purple = new(0.627451f, 0.1254902f, 0.9411765f, 1f);
    private static readonly Color DarkRed = new(0.5450981f, 0f, 0f, 1f);

    /// <summary>
    /// Adds up the differences of red, green and blue and allows less than 0.001 in total, so three
    /// channels each off by 0.0004 already fail. Alpha is not compared.
    /// </summary>
    private static void AssertColor(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 1e-3f,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// The test steps no frame itself, so these values come from building the scene. With the
    /// overrides at their baseline the frame asks for no post-processing at all.
    /// </summary>
    [Fact]
    public void nothing_is_on_at_start_and_the_frame_needs_no_pass()
    {
        var s = new EffectsScene();
        Assert.False(s.BorderPass.Enabled);
        Assert.False(s.RipplePass.Enabled);
        Assert.False(s.Reverb.Enabled);
        Assert.Equal(PostProcessFeatures.None, s.Frame.Features);
        Assert.Equal(ReverbPreset.None, AudioOutput.ReverbPreset);
    }

    [Fact]
    public void a_virus_during_the_drawer_border_turns_it_dark_red_shards_and_back_to_purple_cells_when_it_ends()
    {
        var s = new EffectsScene();
        s.Effects.ToggleDrawerEffect(true);
        // Half a second outlasts the border's fade of about 0.4 s, which is why the intensity can
        // be compared with exactly 1.
        s.Host.RunSeconds(0.5f);
        Assert.True(s.BorderPass.Enabled);
        Assert.Equal(1f, s.Border.Intensity);
        AssertColor(Purple, s.Border.CurrentColor);
        Assert.Equal(1f, s.Border.CellMode);

        s.Effects.ToggleMalusVirusEffect(true);
        // The drawer bit stays set under the virus bit. That is what lets the border return to the
        // drawer look later without a new drawer call.
        Assert.Equal(Border.Drawer | Border.MalusVirus, s.Effects.borderEffectFlag);
        s.Host.RunSeconds(0.5f);
        AssertColor(DarkRed, s.Border.CurrentColor);
        Assert.Equal(0f, s.Border.CellMode);

        // Removing the virus bit leaves the drawer bit, so the pass stays on and only the look
        // changes.
        s.Effects.ToggleMalusVirusEffect(false);
        s.Host.RunSeconds(0.2f);
        // Half way the colour is between the two and the mode has not switched yet.
        Assert.Equal(0f, s.Border.CellMode);
        // Now 0.5 s after the toggle: the colour has arrived and the cell mode has switched from 0
        // to 1 somewhere after the 0.2 s mark.
        s.Host.RunSeconds(0.3f);
        AssertColor(Purple, s.Border.CurrentColor);
        Assert.Equal(1f, s.Border.CellMode);
        Assert.True(s.BorderPass.Enabled);
    }

    [Fact]
    public void clearing_the_last_border_flag_fades_out_over_the_fading_time_and_then_switches_the_pass_off()
    {
        var s = new EffectsScene();
        s.Effects.ToggleMalusLossEffect(true);
        s.Host.RunSeconds(0.5f);
        AssertColor(new Color(1f, 0f, 0f), s.Border.CurrentColor);
        // No flag remains after this call, so the intensity fades instead of the colour moving to
        // another look.
        s.Effects.ToggleMalusLossEffect(false);
        s.Host.RunSeconds(0.2f);
        // At 0.2 s the fade is about half done, and the pass has to stay on or the rest of the
        // fade would not be seen.
        Assert.InRange(s.Border.Intensity, 0.4f, 0.6f);
        Assert.True(s.BorderPass.Enabled);
        // 0.45 s in total, just past the end of the fade.
        s.Host.RunSeconds(0.25f);
        Assert.Equal(0f, s.Border.Intensity);
        Assert.False(s.BorderPass.Enabled);
        // The loss effect also moves a volume override, which may still be on its way back here,
        // so the mask looks at the border bit alone.
        Assert.Equal(PostProcessFeatures.None, s.Frame.Features & PostProcessFeatures.Border);
    }

    [Fact]
    public void the_drawer_bit_set_from_outside_through_update_border_effect_shows_the_border()
    {
        var s = new EffectsScene();
        // The old flags are read before the field changes, because UpdateBorderEffect is handed
        // both the old and the new set.
        Border old = s.Effects.borderEffectFlag;
        s.Effects.borderEffectFlag |= Border.Drawer;
        s.Effects.UpdateBorderEffect(old, s.Effects.borderEffectFlag);
        s.Host.RunSeconds(0.5f);
        Assert.Equal(PostProcessFeatures.Border, s.Frame.Features);
        Assert.Equal(1f, s.Frame.BorderIntensity);
    }

    /// <summary>
    /// Each row after the first adds a stronger flag to a weaker one, which fixes the order as
    /// virus, loss, auto, drawer. The last value is the cell mode: 1 for the drawer and auto looks,
    /// 0 for loss and virus.
    /// </summary>
    public static TheoryData<Border, Color, float> BorderLooks => new()
    {
        { Border.Drawer, Purple, 1f },
        { Border.BonusAuto | Border.Drawer, Color.White, 1f },
        { Border.MalusLoss | Border.BonusAuto, new Color(1f, 0f, 0f), 0f },
        { Border.MalusVirus | Border.MalusLoss | Border.Drawer, DarkRed, 0f },
    };

    [Theory]
    [MemberData(nameof(BorderLooks))]
    public void the_border_colour_and_mode_follow_the_flag_priority(Border flags, Color colour, float cellMode)
    {
        AssertColor(colour, EffectsController.BorderColorOf(flags));
        Assert.Equal(cellMode, EffectsController.CellModeOf(flags));
    }

    /// <summary>
    /// Both effects drive the same saturation value: 15 for clear all, -15 for the virus. While
    /// both are on the virus wins, and when it ends the value goes to the one still active, not to
    /// zero.
    /// </summary>
    [Fact]
    public void virus_and_clear_all_show_the_virus_saturation_and_ending_the_virus_moves_to_the_clear_all_over_0_8_s()
    {
        var s = new EffectsScene();
        ColorAdjustments adj = s.Override<ColorAdjustments>();
        s.Effects.ToggleBonusClearAllEffect(true);
        // Clear all alone reaches its value within 0.45 s, while the changes that involve the
        // virus are given 0.85 s.
        s.Host.RunSeconds(0.45f);
        Assert.Equal(15f, adj.saturation, 3);
        s.Effects.ToggleMalusVirusEffect(true);
        s.Host.RunSeconds(0.85f);
        Assert.Equal(-15f, adj.saturation, 3);

        s.Effects.ToggleMalusVirusEffect(false);
        s.Host.RunSeconds(0.4f);
        // Half of 0.8 s: the middle between -15 and 15 is 0, with 5 allowed on either side for
        // frame steps.
        Assert.InRange(adj.saturation, -5f, 5f);
        s.Host.RunSeconds(0.45f);
        Assert.Equal(15f, adj.saturation, 3);

        s.Effects.ToggleBonusClearAllEffect(false);
        s.Host.RunSeconds(0.45f);
        Assert.Equal(0f, adj.saturation, 3);
    }

    /// <summary>
    /// Each later row adds a stronger flag, giving the order virus, skull, multiplier, auto
    /// resolve. Each flag has its own room.
    /// </summary>
    public static TheoryData<Reverb, ReverbPreset> Rooms => new()
    {
        { Reverb.AutoResolve, ReverbPreset.Auditorium },
        { Reverb.Multiplier | Reverb.AutoResolve, ReverbPreset.ConcertHall },
        { Reverb.MalusSkull | Reverb.Multiplier, ReverbPreset.Psychotic },
        { Reverb.MalusVirus | Reverb.MalusSkull | Reverb.AutoResolve, ReverbPreset.Drugged },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void the_reverb_takes_the_room_of_the_strongest_flag_and_goes_off_with_the_last(Reverb flags, ReverbPreset room)
    {
        var s = new EffectsScene();
        // Turns the flags on one at a time, as the game's toggles would, so the room is worked out
        // again after each and must end on the strongest. None is left out because it holds no
        // bit.
        foreach (Reverb bit in Enum.GetValues<Reverb>().Where(b => b != Reverb.None && (flags & b) != 0))
        {
            s.Effects.SetReverbFlag(bit, true);
        }
        // No frame is stepped before these checks: the reverb and the audio output change within
        // the call.
        Assert.True(s.Reverb.Enabled);
        Assert.Equal(room, s.Reverb.reverbPreset);
        Assert.Equal(room, AudioOutput.ReverbPreset);
        // One call can clear several bits, since the argument is treated as a mask.
        s.Effects.SetReverbFlag(flags, false);
        Assert.False(s.Reverb.Enabled);
        Assert.Equal(ReverbPreset.None, AudioOutput.ReverbPreset);
    }

    [Fact]
    public void score_multiplier_and_auto_resolve_together_sound_like_a_concert_hall()
    {
        var s = new EffectsScene();
        s.Effects.ToggleBonusScoreMultiEffect(true);
        s.Effects.ToggleBonusAutoResolveEffect(true);
        Assert.Equal(ReverbPreset.ConcertHall, AudioOutput.ReverbPreset);
        // The multiplier was the stronger of the two, so removing it uncovers the auto resolve
        // room instead of switching the reverb off.
        s.Effects.ToggleBonusScoreMultiEffect(false);
        Assert.Equal(ReverbPreset.Auditorium, AudioOutput.ReverbPreset);
    }

    [Fact]
    public void the_ripple_runs_for_its_duration_on_real_time_ignores_triggers_meanwhile_and_switches_its_pass_off()
    {
        var s = new EffectsScene();
        s.Effects.SpawnBonusMoreTimeEffect();
        Assert.True(s.Ripple.isRunning);
        Assert.True(s.RipplePass.Enabled);
        // Game time standing still does not hold the ripple.
        Clock.Game.IsPaused = true;
        // The ripple takes about one second, so this is near its middle. Progress ends at 2, yet
        // at most 0.2 is expected here, so it must start slowly; an even pace would give about 1.
        s.Host.RunSeconds(0.5f);
        float half = s.Ripple.Progress;
        Assert.InRange(half, 0.01f, 0.2f);
        // Both bonuses use the same ripple, so this call arrives while it is busy and must change
        // nothing.
        s.Effects.SpawnBonusMoreMoveEffect();
        s.Host.RunFrame();
        Assert.True(s.Ripple.Progress >= half, "a second trigger while running restarted the ripple");
        Assert.Equal(PostProcessFeatures.Ripple, s.Frame.Features);
        // A little over one second since the first trigger. Had the second one restarted the
        // ripple, it would still be running now.
        s.Host.RunSeconds(0.55f);
        Assert.False(s.Ripple.isRunning);
        Assert.False(s.RipplePass.Enabled);
        Assert.Equal(2f, s.Ripple.Progress, 3);
        Assert.Equal(PostProcessFeatures.None, s.Frame.Features);
        // Once the ripple has ended, a trigger is accepted again.
        s.Effects.SpawnBonusMoreTimeEffect();
        Assert.True(s.Ripple.isRunning);
    }

    [Fact]
    public void each_bonus_and_malus_moves_its_own_override_from_the_baseline_to_its_maximum_and_back()
    {
        var s = new EffectsScene();
        ChromaticAberration ca = s.Override<ChromaticAberration>();
        ScreenSpaceLensFlare lf = s.Override<ScreenSpaceLensFlare>();
        ColorAdjustments adj = s.Override<ColorAdjustments>();
        LensDistortion ld = s.Override<LensDistortion>();

        s.Effects.ToggleBonusScoreMultiEffect(true);
        s.Effects.ToggleBonusRandomizeEffect(true);
        s.Effects.ToggleMalusLossEffect(true);
        s.Volume.ToggleLensDistortionEffect(true);
        // Half of the 0.8 s rise: 1 - cos(45°) is about 0.29, and 0.29 of the maximum 0.3 is about
        // 0.09. An even rise would give 0.15, the upper limit of the range.
        s.Host.RunSeconds(0.4f);
        // In-sine: slow at first, so under half way at half the time.
        Assert.InRange(ca.intensity, 0.01f, 0.15f);
        s.Host.RunSeconds(0.45f);
        // Compared without a tolerance, so a finished change must land exactly on its end value
        // and not on the last interpolated one.
        Assert.Equal((0.3f, 0.3f, 15f, 0.2f), (ca.intensity, lf.intensity, adj.contrast, ld.intensity));
        // Each override away from its baseline brings its own feature bit into the frame, with
        // contrast counted under Grade. The border bit comes from the loss effect.
        Assert.Equal(PostProcessFeatures.Chromatic | PostProcessFeatures.LensFlare | PostProcessFeatures.Grade
            | PostProcessFeatures.Distortion | PostProcessFeatures.Border, s.Frame.Features);

        s.Effects.ToggleBonusScoreMultiEffect(false);
        s.Effects.ToggleBonusRandomizeEffect(false);
        s.Effects.ToggleMalusLossEffect(false);
        s.Volume.ToggleLensDistortionEffect(false);
        s.Host.RunSeconds(0.85f);
        // The return must reach exactly zero, since the frame drops its passes only when nothing
        // is left to apply.
        Assert.Equal((0f, 0f, 0f, 0f), (ca.intensity, lf.intensity, adj.contrast, ld.intensity));
        Assert.Equal(PostProcessFeatures.None, s.Frame.Features);
    }

    [Fact]
    public void switching_off_half_way_falls_from_the_maximum()
    {
        var s = new EffectsScene();
        ChromaticAberration ca = s.Override<ChromaticAberration>();
        s.Effects.ToggleBonusScoreMultiEffect(true);
        // At 0.3 s of 0.8 s the in-sine curve gives about 0.17 of 0.3, so the intensity is near
        // 0.05.
        s.Host.RunSeconds(0.3f);
        Assert.True(ca.intensity < 0.1f);
        s.Effects.ToggleBonusScoreMultiEffect(false);
        // One frame after switching off, the value has jumped up close to 0.3, because the fall
        // starts at the maximum and not at the value reached so far. A fall from the current value
        // would stay below 0.1.
        s.Host.RunFrame();
        Assert.True(ca.intensity > 0.25f, $"starts its fall from {ca.intensity}");
    }

    [Fact]
    public void bloom_is_twice_the_players_boost_and_colour_blind_mode_sets_the_filter()
    {
        var s = new EffectsScene();
        // A boost of 0.5 doubles to a bloom of 1. The settings apply at once, with no frame
        // stepped in between.
        s.Effects.InitSettings(0.5f, true);
        Assert.Equal(1f, s.Override<Bloom>().intensity);
        Assert.Equal(new Color(1f, 0.8f, 0.8f, 1f), s.Override<ColorAdjustments>().colorFilter);
        s.Effects.InitSettings(0f, false);
        Assert.Equal(0f, s.Override<Bloom>().intensity);
        Assert.Equal(Color.White, s.Override<ColorAdjustments>().colorFilter);
    }

    [Fact]
    public void a_profile_without_overrides_warns_once_for_each_and_the_effects_do_nothing()
    {
        // The sink has to exist before the scene, because the warnings are logged while the scene
        // is being set up.
        using var log = new CapturingLogSink();
        var s = new EffectsScene(withProfile: false);
        Assert.Equal(5, log.Warnings.Count(w => w.StartsWith("No ", StringComparison.Ordinal) && w.EndsWith("override in this Volume profile!", StringComparison.Ordinal)));
        Assert.Contains("No Screen Space Lense Flare override in this Volume profile!", log.Warnings);
        s.Effects.InitSettings(1f, true);
        s.Effects.ToggleBonusScoreMultiEffect(true);
        s.Effects.ToggleMalusVirusEffect(true);
        s.Host.RunSeconds(1f);
        // The virus border is drawn by its own pass, so it still shows without a volume profile;
        // the chromatic and saturation changes leave no trace in the frame.
        Assert.Equal(PostProcessFeatures.Border, s.Frame.Features);
    }

    [Fact]
    public void a_bare_controller_without_links_takes_every_call()
    {
        // The host is needed for what its constructor sets up, so it is made before the first
        // scene object and not kept.
        _ = new TwistMatch.Engine.Hosting.HeadlessHost();
        // No passes, volume or reverb are assigned to this controller, so each call has to cope
        // with missing links.
        EffectsController c = new SceneObject("Bare").AddComponent<EffectsController>();
        c.InitSettings(1f, true);
        c.ToggleDrawerEffect(true);
        c.ToggleMalusVirusEffect(true);
        c.ToggleBonusScoreMultiEffect(true);
        c.SpawnBonusMoreTimeEffect();
        // The flags are still recorded when there is nothing to show them on.
        Assert.True(c.MalusVirus);
        Assert.True(c.BonusScoreMulti);
    }

    [Fact]
    public void with_flashing_reduced_the_effects_keep_a_smaller_swing_the_ripple_bends_less_and_the_border_shows_no_shards()
    {
        var s = new EffectsScene();
        // This switch is static and would leak into other tests, hence the finally block that
        // turns it off.
        FlashSafety.Set(true);
        try
        {
            s.Effects.ToggleBonusScoreMultiEffect(true);
            s.Effects.ToggleMalusVirusEffect(true);
            s.Effects.SpawnBonusMoreTimeEffect();
            s.Host.RunSeconds(0.5f);
            // The border's fade takes longer.
            Assert.True(s.Border.Intensity < 1f);
            // 1.1 s in total, enough for the slower border fade and the 0.8 s chromatic rise to
            // finish.
            s.Host.RunSeconds(0.6f);
            // The swing is scaled, not removed: the usual maximum of 0.3 times the kept share.
            Assert.Equal(0.3f * FlashSafety.KeptShare, s.Override<ChromaticAberration>().intensity, 4);
            PostProcessState f = s.Frame;
            // The frame carries half the usual border strength, and cells stay at 1 although the
            // virus alone would set them to 0.
            Assert.Equal(0.5f, f.BorderIntensity, 3);
            Assert.Equal(1f, f.BorderCells);
            s.Effects.SpawnBonusMoreMoveEffect();
            // A trigger is ignored while a ripple runs, so this wait lets the last one end before
            // a new one is started and its strength read.
            s.Host.RunSeconds(1.1f);
            s.Effects.SpawnBonusMoreMoveEffect();
            Assert.Equal(FlashSafety.KeptShare, s.Frame.RippleStrength, 4);
        }
        finally
        {
            FlashSafety.Set(false);
        }
    }
}
