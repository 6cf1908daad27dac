using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Rendering.PostProcessing;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Presentation;

namespace TwistMatch.App.Screens.Effects;

/// <summary>
/// Builds the screen effects as scene data: a global volume with the five post-processing overrides and its
/// <see cref="VolumeEffects"/>, the border and ripple full-screen passes with their drivers, a reverb zone
/// (off until an effect wants a room), and the <see cref="EffectsController"/> linking them.
/// </summary>
public static class ScreenEffectsParts
{
    /// <summary>An effect to show from the start, for scripted screenshots (the --effect option); null for none.</summary>
    public static string? Preview { get; set; }

    public static EffectsController Build(Transform parent)
    {
        var root = new SceneObject("ScreenEffects", parent);

        var profile = new VolumeProfile();
        profile.Add<Bloom>();
        profile.Add<ChromaticAberration>();
        profile.Add<ColorAdjustments>();
        profile.Add<LensDistortion>();
        profile.Add<ScreenSpaceLensFlare>();
        var volumeObject = new SceneObject("GlobalVolume", root.Transform);
        Volume volume = volumeObject.AddComponent<Volume>();
        volume.profile = profile;
        VolumeEffects volumeEffects = volumeObject.AddComponent<VolumeEffects>();
        volumeEffects.globalVolume = volume;

        var borderObject = new SceneObject("BorderPass", root.Transform);
        FullScreenPass borderPass = borderObject.AddComponent<FullScreenPass>();
        FullScreenEffects border = borderObject.AddComponent<FullScreenEffects>();
        border._fullScreenPowerUp = borderPass;
        border._material = new Material(FullScreenPass.BorderShader, "ScreenBorder");

        var rippleObject = new SceneObject("RipplePass", root.Transform);
        FullScreenPass ripplePass = rippleObject.AddComponent<FullScreenPass>();
        FullScreenInstantEffect ripple = rippleObject.AddComponent<FullScreenInstantEffect>();
        ripple._fullScreenEffect = ripplePass;
        ripple._material = new Material(FullScreenPass.RippleShader, "ScreenRipple");

        var reverbObject = new SceneObject("ReverbZone", root.Transform);
        ReverbZone reverb = reverbObject.AddComponent<ReverbZone>();
        reverb.Enabled = false;

        EffectsController effects = root.AddComponent<EffectsController>();
        effects.volumeEffects = volumeEffects;
        effects.powerUpEffects = border;
        effects.rippleEffects = ripple;
        effects.reverbZone = reverb;

        if (Preview != null)
        {
            EffectPreview preview = root.AddComponent<EffectPreview>();
            preview.effect = Preview;
            preview.controller = effects;
        }
        return effects;
    }
}
