/*
 * Ties the volume, mute and bloom controls to a PlayerSettings and passes some changes straight to
 * AudioSystem. RefreshUI loads the controls and captions, Listen attaches or detaches the
 * handlers, and Fill writes the control values back. Mute is stored inverted: the settings hold
 * "on" flags while the controls hold "muted" flags, so each crossing negates the value. Fill is
 * not a pure copy, since it also sends the resulting mute states to AudioSystem.
 */
using TwistMatch.Engine.Interface;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The media page: sound and music, each a mute button with a volume slider, and the bloom strength. The music
/// is heard at the slider's level while it moves, and muting takes effect at once; both go back on cancel.
/// </summary>
public sealed class PageMedia : SettingsPage
{
    public const string SoundFormat = "Sound Volume {0}%";
    public const string MusicFormat = "Music Volume {0}%";
    public const string BloomFormat = "Bloom Boost {0}%";

    public VolumeInput? volumeSound;
    public Text? labelSound;
    public VolumeInput? volumeMusic;
    public Text? labelMusic;
    public CustomSlider? slideBloom;
    public Text? labelBloom;

    /// <summary>
    /// Null until the first Listen call, then reused, so the delegates removed on detaching are the
    /// ones that were added.
    /// </summary>
    private Action<float>? onSound;
    private Action<float>? onMusic;
    private Action<float>? onBloom;
    private Action<bool>? onSoundMute;
    private Action<bool>? onMusicMute;

    /// <summary>A 0 to 1 value as a whole percentage, halves to the even neighbour.</summary>
    public static int Percent(float value) => (int)MathF.Round(Clamp01(value) * 100f, MidpointRounding.ToEven);

    /// <summary>
    /// Label(SoundFormat, 0.375f) rounds 37.5 to the even 38 and gives "Sound Volume 38%", while
    /// 0.125f rounds 12.5 down to 12.
    /// </summary>
    public static string Label(string format, float value) => TextFormat.Format(format, Percent(value));

    public override void RefreshUI(PlayerSettings settings)
    {
        volumeSound?.SetVolumeWithoutNotify(settings.VolumeSound);
        volumeSound?.SetMuteWithoutNotify(!settings.ToggleSound);
        volumeMusic?.SetVolumeWithoutNotify(settings.VolumeMusic);
        volumeMusic?.SetMuteWithoutNotify(!settings.ToggleMusic);
        slideBloom?.SetValueWithoutNotify(settings.BloomBoost);
        // Captions take their values from the settings, so they are filled even when the matching
        // control is absent.
        SetLabel(labelSound, SoundFormat, settings.VolumeSound);
        SetLabel(labelMusic, MusicFormat, settings.VolumeMusic);
        SetLabel(labelBloom, BloomFormat, settings.BloomBoost);
    }

    public override void Fill(PlayerSettings settings)
    {
        if (volumeSound != null)
        {
            settings.VolumeSound = volumeSound.Volume();
            settings.ToggleSound = !volumeSound.IsMute();
        }
        if (volumeMusic != null)
        {
            settings.VolumeMusic = volumeMusic.Volume();
            settings.ToggleMusic = !volumeMusic.IsMute();
        }
        if (slideBloom != null)
        {
            settings.BloomBoost = Clamp01(slideBloom.Value);
        }
        // Runs after the flags above are written, so AudioSystem gets the new states; for a
        // missing control the flag already in the settings is used.
        AudioSystem.UpdateMuteStates(!settings.ToggleSound, !settings.ToggleMusic);
    }

    protected override void Listen(bool on)
    {
        onSound ??= v =>
        {
            SetLabel(labelSound, SoundFormat, v);
            Changed();
        };
        // Moving the music slider also sets the playing level, clamped to 0 to 1. The sound
        // slider's handler makes no audio call of its own.
        onMusic ??= v =>
        {
            SetLabel(labelMusic, MusicFormat, v);
            AudioSystem.ChangeMusicVolume(Clamp01(v));
            Changed();
        };
        onBloom ??= v =>
        {
            SetLabel(labelBloom, BloomFormat, v);
            Changed();
        };
        // The control reports "muted", which is passed on without negation, unlike the ToggleSound
        // setting. Changed runs first, so this audio call is the handler's last step.
        onSoundMute ??= muted =>
        {
            Changed();
            AudioSystem.UpdateMuteStateSfx(muted);
        };
        onMusicMute ??= muted =>
        {
            Changed();
            AudioSystem.UpdateMuteStatesMsc(muted);
        };
        if (volumeSound != null)
        {
            HookVolume(volumeSound, onSound, onSoundMute, on);
        }
        if (volumeMusic != null)
        {
            HookVolume(volumeMusic, onMusic, onMusicMute, on);
        }
        if (slideBloom != null)
        {
            if (on)
            {
                slideBloom.onValueChanged += onBloom;
            }
            else
            {
                slideBloom.onValueChanged -= onBloom;
            }
        }
    }

    /// <summary>
    /// Volume and mute are attached and detached as a pair, so Listen must pass the same two
    /// delegates both times.
    /// </summary>
    private static void HookVolume(VolumeInput input, Action<float> volume, Action<bool> mute, bool on)
    {
        if (on)
        {
            input.onVolumeChanged += volume;
            input.onMuteChanged += mute;
        }
        else
        {
            input.onVolumeChanged -= volume;
            input.onMuteChanged -= mute;
        }
    }

    /// <summary>
    /// Label clamps through Percent, so a value of 1.2 is shown as 100%.
    /// </summary>
    private static void SetLabel(Text? label, string format, float value)
    {
        if (label != null)
        {
            label.Content = Label(format, value);
        }
    }
}
