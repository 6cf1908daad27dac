/*
 * Switches on one named effect and keeps the ripple going. ScreenEffectsParts adds this component
 * when its Preview is set, and fills in the effect name and the controller. The first Update with
 * a controller calls Begin once; every later one only looks after the ripple.
 */
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Presentation;

namespace TwistMatch.App.Screens.Effects;

/// <summary>
/// Shows one screen effect from the first frames on, for scripted screenshots and frame-time runs. The ripple
/// is played again whenever it ends, so a screenshot at any frame catches it.
/// </summary>
public sealed class EffectPreview : Component
{
    public static readonly string[] Names =
    [
        "border", "drawer", "virus", "loss", "auto", "ripple", "bloom", "chromatic", "distortion", "flare",
        "contrast", "saturation", "colorblind", "all",
    ];

    public string effect = "";
    public EffectsController? controller;
    private bool _started;

    // After the game controller's start (which applies the player's bloom and colour-blind settings).
    protected override void Update()
    {
        if (controller == null)
        {
            // The started flag stays false here, so Begin still runs on the first frame that has a
            // controller.
            return;
        }
        if (!_started)
        {
            _started = true;
            Begin(controller);
        }
        // The "or" belongs to the name pattern, so the ripple test applies to both names. A null
        // ripple fails the pattern and is skipped. A stopped ripple restarts only with Progress at
        // 0 or below, or at 2 or above.
        if (effect is "ripple" or "all" && controller.rippleEffects is { isRunning: false, Progress: >= 2f or <= 0f })
        {
            controller.rippleEffects.PlayDistortionBlast();
        }
    }

    /// <summary>
    /// "ripple" has no case because Update plays it, and an unknown name switches nothing on.
    /// </summary>
    private void Begin(EffectsController c)
    {
        VolumeEffects? v = c.volumeEffects;
        switch (effect)
        {
            case "border":
            case "drawer":
                c.ToggleDrawerEffect(true);
                break;
            case "virus":
                c.ToggleMalusVirusEffect(true);
                break;
            case "loss":
                c.ToggleMalusLossEffect(true);
                break;
            case "auto":
                c.ToggleBonusAutoResolveEffect(true);
                break;
            case "bloom":
                // InitSettings takes bloom and colour-blind mode together, so the one not being
                // previewed is passed back with its current value.
                c.InitSettings(1f, c.colorBlindMode);
                break;
            case "chromatic":
                c.ToggleBonusScoreMultiEffect(true);
                break;
            case "distortion":
                v?.ToggleLensDistortionEffect(true);
                break;
            case "flare":
                c.ToggleBonusRandomizeEffect(true);
                break;
            case "contrast":
                v?.ToggleContrastEffect(true);
                break;
            case "saturation":
                c.ToggleBonusClearAllEffect(true);
                break;
            case "colorblind":
                c.InitSettings(c.bloomBoost, true);
                break;
            case "all":
                c.ToggleDrawerEffect(true);
                c.ToggleBonusScoreMultiEffect(true);
                c.ToggleBonusRandomizeEffect(true);
                v?.ToggleLensDistortionEffect(true);
                c.ToggleMalusLossEffect(true);
                c.InitSettings(1f, true);
                break;
        }
    }
}
