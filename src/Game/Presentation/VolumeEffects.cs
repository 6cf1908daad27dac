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

    private Tween? tweenChromatic;
    private Tween? tweenLensDistortion;
    private Tween? tweenLensFlares;
    private Tween? tweenBoostContrast;
    private Tween? tweenChangeSaturation;
    private bool _found;

    protected override void Awake() => FindOverrides();

    /// <summary>Looks the five overrides up in the global volume's profile, once.</summary>
    public void FindOverrides()
    {
        if (_found)
        {
            return;
        }
        _found = true;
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
        if (chromaticAberration is { } c)
        {
            Animate(ref tweenChromatic, on, chromaticAberBaseline, chromaticAberMax, animationDurationChromatic, v => c.intensity = v);
        }
    }

    public void ToggleLensDistortionEffect(bool on)
    {
        FindOverrides();
        if (lensDistortion is { } d)
        {
            Animate(ref tweenLensDistortion, on, lensDuroBaseline, lensDuroMax, animationDurationLensDisto, v => d.intensity = v);
        }
    }

    public void ToggleLensFlareEffect(bool on)
    {
        FindOverrides();
        if (screenSpaceLens is { } f)
        {
            Animate(ref tweenLensFlares, on, lensFlareBaseline, lensFlareMax, animationDurationLensFlare, v => f.intensity = v);
        }
    }

    public void ToggleContrastEffect(bool on)
    {
        FindOverrides();
        if (colorAdjustments is { } a)
        {
            Animate(ref tweenBoostContrast, on, constastBaseline, contrastMax, animationDurationContrast, v => a.contrast = v);
        }
    }

    public void ToggleSaturationEffect(float from, float to, float duration)
    {
        FindOverrides();
        tweenChangeSaturation?.Kill();
        tweenChangeSaturation = null;
        if (colorAdjustments is not { } a)
        {
            return;
        }
        tweenChangeSaturation = Tweens.Progress(duration, k => a.saturation = from + (to - from) * k)
            .SetEase(Ease.InOutSine).SetLink(this);
    }

    /// <summary>
    /// Switching on rises from the baseline to the maximum with an in-sine; switching off always falls from the
    /// maximum. With flashing reduced the maximum keeps only part of its distance from the baseline.
    /// </summary>
    private void Animate(ref Tween? running, bool on, float baseline, float max, float duration, Action<float> set)
    {
        running?.Kill();
        float peak = FlashSafety.Soften(max, baseline);
        float from = on ? baseline : peak;
        float to = on ? baseline + (peak - baseline) : baseline;
        running = Tweens.Progress(duration, k => set(from + (to - from) * k))
            .SetEase(on ? Ease.InSine : Ease.OutSine).SetLink(this);
    }

    protected override void OnDestroy()
    {
        if (chromaticAberration != null)
        {
            chromaticAberration.intensity = chromaticAberBaseline;
        }
        if (colorAdjustments != null)
        {
            colorAdjustments.colorFilter = Color.White;
        }
    }
}
