/*
 * Builds the settings, ad, audio and vibration objects from templates, skipping each one whose
 * static Instance is already set. Create makes the settings holder first and fills its caches from
 * the saved data, because its last step hands those cached settings to the audio system. Start-up
 * calls it after installing the sound device and before storing the chosen game in the holder.
 */
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;

namespace TwistMatch.App.Boot;

/// <summary>
/// The single objects that live across every screen. They are built once at start-up, before the first
/// screen, with their scene data in place before they wake.
/// </summary>
public static class LongLivedObjects
{
    private static readonly ObjectTemplate AudioTemplate = new("AudioSystem", _ =>
    {
        var obj = new SceneObject("AudioSystem");
        AudioSystem audio = obj.AddComponent<AudioSystem>();
        audio.library = SoundBank.Library;
        audio.defaultMusic = SoundBank.Get(SoundBank.MenuMusic);
        return obj;
    });

    private static readonly ObjectTemplate VibrationTemplate = new("VibrationHandler", _ =>
    {
        var obj = new SceneObject("VibrationHandler");
        obj.AddComponent<VibrationHandler>();
        return obj;
    });

    private static readonly ObjectTemplate SettingsTemplate = new("SettingsHolder", _ =>
    {
        var obj = new SceneObject("SettingsHolder");
        obj.AddComponent<SettingsHolder>();
        return obj;
    });

    /// <summary>
    /// The overlay and the preview attach to the loader's own object inside the factory, so they
    /// come with it whenever it is instantiated.
    /// </summary>
    private static readonly ObjectTemplate AdTemplate = new("AdLoader", _ =>
    {
        var obj = new SceneObject("AdLoader");
        obj.AddComponent<AdLoader>();
        Screens.Ads.AdsOverlay.Build(obj);
        Screens.Ads.AdsPreview.Install(obj);
        return obj;
    });

    public static void Create()
    {
        if (SettingsHolder.Instance == null)
        {
            // The non-null assertion relies on the template adding a SettingsHolder to its root
            // object.
            SettingsHolder holder = SettingsTemplate.Instantiate().GetComponent<SettingsHolder>()!;
            // Loaded once at start-up, so every screen finds them cached.
            holder.CachedPlayerSettings = SaveManager.LoadSettings();
            holder.CachedPlayerData = SaveManager.LoadPlayerData();
        }
        if (AdLoader.Instance == null)
        {
            AdTemplate.Instantiate();
        }
        if (AudioSystem.Instance == null)
        {
            AudioTemplate.Instantiate();
        }
        if (VibrationHandler.Instance == null)
        {
            VibrationTemplate.Instantiate();
        }
        // Runs even when nothing was built, so a repeated call still passes on the cached
        // settings, or null without a holder.
        AudioSystem.UpdateSettings(SettingsHolder.Instance?.CachedPlayerSettings);
    }
}
