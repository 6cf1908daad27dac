/*
 * Turns bloom, colour-blind and power-up switches into values written on volume overrides. Each
 * public operation first calls FindOverrides, so it also works before Awake has run, and then
 * skips itself if its override is null. Bloom and the colour filter are written at once, while the
 * toggles go through a Ramp that is built on first use and kept, one for each animated value.
 * Animate picks the ends and easing for the on/off toggles; saturation takes its ends from the
 * caller and plays its ramp directly.
 */
using TwistMatch.Engine.Rendering.PostProcessing;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// Drives the post-processing overrides of the scene's global volume: bloom from the player's setting, the
/// colour-blind filter, and animated chromatic aberration, lens distortion, lens flares, contrast and
/// saturation for the power-ups. A missing override logs one warning and its operations do nothing.
/// </summary>
public sealed class VolumeEffects : Component
{
    public const float SaturationVirus = -15f;
    public const float SaturationClear = 15f;

    public static readonly Color ColorBlindFilter = new(1f, 0.8f, 0.8f, 1f);

    public Volume? globalVolume;

    public Bloom? bloom;
    public ChromaticAberration? chromaticAberration;
    public ColorAdjustments? colorAdjustments;
    public LensDistortion? lensDistortion;
    public ScreenSpaceLensFlare? screenSpaceLens;

    /// <summary>
    /// Each baseline is a resting value and each max the value a switched-on effect rises to. They
    /// are read at every toggle, so a change applies from the next toggle and not to a ramp already
    /// running.
    /// </summary>
    public float chromaticAberBaseline;
    public float chromaticAberMax = 0.3f;
    public float animationDurationChromatic = 0.8f;
    public float lensDuroBaseline;
    public float lensDuroMax = 0.2f;
    public float animationDurationLensDisto = 0.8f;
    public float lensFlareBaseline;
    public float lensFlareMax = 0.3f;
    public float animationDurationLensFlare = 0.8f;
    public float constastBaseline;
    public float contrastMax = 15f;
    public float animationDurationContrast = 0.8f;
    public float bloomMultiplier = 2f;

    private Ramp? rampChromatic;
    private Ramp? rampLensDistortion;
    private Ramp? rampLensFlares;
    private Ramp? rampContrast;
    private Ramp? rampSaturation;
    /// <summary>
    /// Set before the lookup and whatever its outcome, so a missing override is warned about once
    /// and not at every toggle.
    /// </summary>
    private bool _found;

    /// <summary>
    /// One animated override value: a kept tween and its callback, replayed with new ends at every toggle (the
    /// bonuses toggle them at every use) instead of a new tween and closures each time.
    /// </summary>
    private sealed class Ramp
    {
        private readonly Action<float> _set;
        private readonly Action<float> _apply;
        private float _from;
        private float _to;
        private Tween? _tween;

        public Ramp(Action<float> set)
        {
            _set = set;
            // Reads the ends when it is called, not when it is created, which lets one delegate
            // serve every replay. From 0 to 0.3, a progress of 0.5 sets 0.15.
            _apply = k => _set(_from + (_to - _from) * k);
        }

        /// <summary>
        /// The ends must be stored before the tween starts, because the callback reads them. A call
        /// during a running ramp restarts it from the new start value, not from the value reached
        /// so far.
        /// </summary>
        public void Play(float from, float to, float duration, Ease ease, Component link)
        {
            _from = from;
            _to = to;
            if (_tween is { IsKilled: false } t)
            {
                t.SetDuration(duration).SetEase(ease).Replay();
                return;
            }
            // Without auto-kill the finished tween stays available for the next replay. One that
            // has been killed is replaced here by a new tween.
            _tween = Tweens.Progress(duration, _apply).SetEase(ease).SetLink(link).SetAutoKill(false);
        }

        public void Stop() => _tween?.Kill();
    }

    protected override void Awake() => FindOverrides();

    /// <summary>Looks the five overrides up in the global volume's profile, once.</summary>
    public void FindOverrides()
    {
        if (_found)
        {
            return;
        }
        _found = true;
        // Fields that are already set are kept; only empty ones are looked up. With no volume the
        // profile is null, and each override still empty logs its warning.
        globalVolume ??= GetComponent<Volume>();
        VolumeProfile? profile = globalVolume?.profile;
        chromaticAberration ??= Find<ChromaticAberration>(profile, "No Chromatic Aberration override in this Volume profile!");
        bloom ??= Find<Bloom>(profile, "No Bloom override in this Volume profile!");
        colorAdjustments ??= Find<ColorAdjustments>(profile, "No Color Adjustments override in this Volume profile!");
        lensDistortion ??= Find<LensDistortion>(profile, "No Lens Distortion override in this Volume profile!");
        screenSpaceLens ??= Find<ScreenSpaceLensFlare>(profile, "No Screen Space Lense Flare override in this Volume profile!");
    }

    private static T? Find<T>(VolumeProfile? profile, string warning) where T : VolumeComponent
    {
        if (profile != null && profile.TryGet(out T? found))
        {
            return found;
        }
        Log.Warning(warning);
        return null;
    }

    public void ApplyBloomEffect(float value)
    {
        FindOverrides();
        if (bloom != null)
        {
            // NaN or an infinity counts as 0, so it can't reach the renderer; with the default
            // multiplier, 0.5 gives an intensity of 1.
            bloom.intensity = bloomMultiplier * (float.IsFinite(value) ? value : 0f);
        }
    }

    public void ApplyColorBlindMode(bool active)
    {
        FindOverrides();
        if (colorAdjustments != null)
        {
            colorAdjustments.colorFilter = active ? ColorBlindFilter : Color.White;
        }
    }

    public void ToggleChromaticEffect(bool on)
    {
        FindOverrides();
        if (chromaticAberration != null)
        {
            // The callback checks the field again at each step, so clearing the override in
            // mid-ramp ends the writes without an exception.
            Animate(rampChromatic ??= new Ramp(v => { if (chromaticAberration != null) { chromaticAberration.intensity = v; } }), on, chromaticAberBaseline, chromaticAberMax, animationDurationChromatic);
        }
    }

    public void ToggleLensDistortionEffect(bool on)
    {
        FindOverrides();
        if (lensDistortion != null)
        {
            Animate(rampLensDistortion ??= new Ramp(v => { if (lensDistortion != null) { lensDistortion.intensity = v; } }), on, lensDuroBaseline, lensDuroMax, animationDurationLensDisto);
        }
    }

    public void ToggleLensFlareEffect(bool on)
    {
        FindOverrides();
        if (screenSpaceLens != null)
        {
            Animate(rampLensFlares ??= new Ramp(v => { if (screenSpaceLens != null) { screenSpaceLens.intensity = v; } }), on, lensFlareBaseline, lensFlareMax, animationDurationLensFlare);
        }
    }

    public void ToggleContrastEffect(bool on)
    {
        FindOverrides();
        if (colorAdjustments != null)
        {
            Animate(rampContrast ??= new Ramp(v => { if (colorAdjustments != null) { colorAdjustments.contrast = v; } }), on, constastBaseline, contrastMax, animationDurationContrast);
        }
    }

    /// <summary>
    /// The ends are used as given, without the softening that Animate applies.
    /// </summary>
    public void ToggleSaturationEffect(float from, float to, float duration)
    {
        FindOverrides();
        if (colorAdjustments == null)
        {
            // The ramp can outlive its override if the field is cleared after an earlier call; its
            // tween is killed here.
            rampSaturation?.Stop();
            return;
        }
        (rampSaturation ??= new Ramp(v => { if (colorAdjustments != null) { colorAdjustments.saturation = v; } })).Play(from, to, duration, Ease.InOutSine, this);
    }

    /// <summary>
    /// Switching on rises from the baseline to the maximum with an in-sine; switching off always falls from the
    /// maximum. With flashing reduced the maximum keeps only part of its distance from the baseline.
    /// </summary>
    private void Animate(Ramp ramp, bool on, float baseline, float max, float duration)
    {
        // Worked out at each toggle, so both directions use the softened peak. Switching off
        // starts there even when the rise was cut short.
        float peak = FlashSafety.Soften(max, baseline);
        float from = on ? baseline : peak;
        float to = on ? baseline + (peak - baseline) : baseline;
        ramp.Play(from, to, duration, on ? Ease.InSine : Ease.OutSine, this);
    }

    protected override void OnDestroy()
    {
        if (chromaticAberration != null)
        {
            // Written straight to the override, since a ramp linked to this component can't be
            // relied on to finish during its destruction.
            chromaticAberration.intensity = chromaticAberBaseline;
        }
        if (colorAdjustments != null)
        {
            colorAdjustments.colorFilter = Color.White;
        }
    }
}
