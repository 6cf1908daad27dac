/*
 * Builds a small scene with post-processing volume effects, two full-screen passes and a reverb
 * zone, all linked to one EffectsController. The constructor creates the host, instantiates the
 * template whose builder fills the properties, and runs one frame, so a test gets components that
 * are already awake. Tests then act on Effects or a single part and read the outcome from the
 * profile, the passes or Frame.
 */
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Rendering.PostProcessing;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Tests.Presentation;

/// <summary>
/// The screen effects wired as the game screen wires them, on a fresh headless host: built as a template, so
/// every link is set before anything wakes.
/// </summary>
internal sealed class EffectsScene
{
    public EffectsScene(bool withProfile = true)
    {
        Host = new HeadlessHost();
        // The setting is static, so it is set explicitly instead of relying on what earlier code
        // left behind.
        FlashSafety.Set(false);
        new ObjectTemplate("Effects", _ => Build(withProfile)).Instantiate();
        Host.RunFrame();
    }

    private SceneObject Build(bool withProfile)
    {
        var root = new SceneObject("ScreenEffects");
        Profile = new VolumeProfile();
        // Without this the profile is empty but not null, which lets tests cover effects whose
        // overrides are absent.
        if (withProfile)
        {
            Profile.Add<Bloom>();
            Profile.Add<ChromaticAberration>();
            Profile.Add<ColorAdjustments>();
            Profile.Add<LensDistortion>();
            Profile.Add<ScreenSpaceLensFlare>();
        }
        var volumeObject = new SceneObject("GlobalVolume", root.Transform);
        Volume volume = volumeObject.AddComponent<Volume>();
        volume.profile = Profile;
        Volume = volumeObject.AddComponent<VolumeEffects>();
        Volume.globalVolume = volume;

        var borderObject = new SceneObject("BorderPass", root.Transform);
        BorderPass = borderObject.AddComponent<FullScreenPass>();
        Border = borderObject.AddComponent<FullScreenEffects>();
        Border._fullScreenPowerUp = BorderPass;

        var rippleObject = new SceneObject("RipplePass", root.Transform);
        RipplePass = rippleObject.AddComponent<FullScreenPass>();
        Ripple = rippleObject.AddComponent<FullScreenInstantEffect>();
        Ripple._fullScreenEffect = RipplePass;

        Reverb = new SceneObject("ReverbZone", root.Transform).AddComponent<ReverbZone>();
        // The zone starts disabled, so finding it enabled later shows that something switched it
        // on.
        Reverb.Enabled = false;

        // Added after its parts exist, and linked inside the builder so that the controller finds
        // every reference when it wakes.
        Effects = root.AddComponent<EffectsController>();
        Effects.volumeEffects = Volume;
        Effects.powerUpEffects = Border;
        Effects.rippleEffects = Ripple;
        Effects.reverbZone = Reverb;
        return root;
    }

    public HeadlessHost Host { get; }
    /// <summary>
    /// The null placeholder lasts only until Build runs inside the constructor, so callers see a
    /// set value.
    /// </summary>
    public VolumeProfile Profile { get; private set; } = null!;
    public VolumeEffects Volume { get; private set; } = null!;
    public FullScreenPass BorderPass { get; private set; } = null!;
    public FullScreenEffects Border { get; private set; } = null!;
    public FullScreenPass RipplePass { get; private set; } = null!;
    public FullScreenInstantEffect Ripple { get; private set; } = null!;
    public ReverbZone Reverb { get; private set; } = null!;
    public EffectsController Effects { get; private set; } = null!;

    /// <summary>
    /// A missing override throws with its type name, so a test on an empty profile must not ask for
    /// one through here.
    /// </summary>
    public T Override<T>() where T : VolumeComponent => Profile.TryGet(out T? c) ? c : throw new InvalidOperationException(typeof(T).Name);

    /// <summary>
    /// Gathers anew on each read, so read it again after running frames to see their effect.
    /// </summary>
    public PostProcessState Frame => PostProcessState.Gather();
}
