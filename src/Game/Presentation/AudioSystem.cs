using TwistMatch.Engine.Services;
using System.Collections;
using System.Globalization;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Hosting;
using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// Plays every sound and the music. One instance survives every screen change; it owns a pool of sources for
/// ordinary sounds (when all are busy the first one is cut), one dedicated source per "mono" sound, and the
/// music source, and applies the player's volumes and mutes. The static operations act on that instance and
/// do nothing without it.
/// </summary>
public sealed class AudioSystem : Component
{
    /// <summary>Looping-sound fades advance by this clock: game time, so a paused game holds them.</summary>
    public static TimeSource fadeClock = Clock.Game;

    public static AudioSystem? Instance { get; private set; }

    /// <summary>The sound assets (scene data); nothing here reads it.</summary>
    public SoundLibrary? library;

    public int audioSourcePoolSize = 10;

    /// <summary>Music loaded, and stopped, at creation (scene data).</summary>
    public Sound? defaultMusic;

    /// <summary>One source per mono sound, made the first time the sound is asked for.</summary>
    public readonly Dictionary<Sound, AudioSource> monoSounds = [];

    public readonly List<AudioSource> pool = [];

    public AudioSource? music;

    /// <summary>The sound last started as music.</summary>
    public static Sound? cachedMusic;

    public static float soundsVolume = 1f;
    public static float musicVolume = 1f;
    public static bool musicMuted;
    public static bool soundMuted;

    /// <summary>The draws of the pitch variance; the shared source when none is set.</summary>
    public static IRandomSource? randomSource;

    static AudioSystem()
    {
        EngineLoop.ResetHooks += ResetStatics;
    }

    private static void ResetStatics()
    {
        Instance = null;
        cachedMusic = null;
        soundsVolume = 1f;
        musicVolume = 1f;
        musicMuted = false;
        soundMuted = false;
        randomSource = null;
    }

    protected override void Awake()
    {
        if (!SurvivingSingleton.Claim(this, Instance))
        {
            return;
        }
        Instance = this;
        for (int i = 0; i < audioSourcePoolSize; i++)
        {
            pool.Add(CreateSource());
        }
        music = CreateSource();
        music.Loop = true;
        if (defaultMusic != null)
        {
            StartMusic(defaultMusic);
            StopMusic();
        }
        UpdateSettings(SaveManager.LoadSettings());
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private AudioSource CreateSource() => SceneObject.AddComponent<AudioSource>();

    internal static float PitchOf(Sound sound)
    {
        IRandomSource rng = randomSource ?? RandomSource.Shared;
        return sound.pitch + rng.Range(-sound.pitchVariance, sound.pitchVariance);
    }

    /// <summary>Plays on a free pooled source at the sound-effect volume.</summary>
    public static void Play(Sound? sound)
    {
        if (sound != null)
        {
            Instance?.PlayInternal(sound, soundsVolume);
        }
    }

    /// <summary>Plays on a free pooled source at a volume of the caller's (a settings slider being tried).</summary>
    public static void PlayVolume(Sound? sound, float overrideVolume)
    {
        if (sound != null)
        {
            Instance?.PlayInternal(sound, overrideVolume);
        }
    }

    public void PlayInternal(Sound sound, float volumeMultiplier)
    {
        AudioSource source = GetFreeSource();
        source.Clip = sound.clip;
        source.Volume = sound.volume * volumeMultiplier;
        source.Pitch = PitchOf(sound);
        if (!soundMuted)
        {
            source.Play();
        }
    }

    /// <summary>The first pooled source that is not playing; when all are, the first one.</summary>
    public AudioSource GetFreeSource()
    {
        foreach (AudioSource source in pool)
        {
            if (!source.IsPlaying)
            {
                return source;
            }
        }
        return pool[0];
    }

    /// <summary>
    /// Plays a sound on its own source. A request while it plays restarts it, or, without
    /// <paramref name="restartIfPlaying"/>, leaves it playing untouched (only its loop flag follows).
    /// </summary>
    public static void PlayMonoVolume(Sound? sound, bool restartIfPlaying, bool loop)
    {
        AudioSystem? self = Instance;
        if (sound == null || self == null)
        {
            return;
        }
        if (!self.monoSounds.TryGetValue(sound, out AudioSource? source))
        {
            source = self.CreateSource();
            self.monoSounds.Add(sound, source);
        }
        source.Loop = loop;
        if (source.IsPlaying)
        {
            if (!restartIfPlaying)
            {
                return;
            }
            source.Stop();
        }
        source.Clip = sound.clip;
        source.Volume = sound.volume * soundsVolume;
        source.Pitch = PitchOf(sound);
        if (!soundMuted)
        {
            source.Play();
        }
    }

    public static void StopMonoVolume(Sound? sound)
    {
        if (sound != null && Instance != null && Instance.monoSounds.TryGetValue(sound, out AudioSource? source))
        {
            source.Loop = false;
            source.Stop();
        }
    }

    /// <summary>Plays a sound on a source the caller owns (a facelet, a bar, a particle).</summary>
    public static void ExternalAudioSourcePlay(AudioSource? source, Sound? sound)
    {
        if (source == null || sound == null)
        {
            return;
        }
        source.Clip = sound.clip;
        source.Volume = sound.volume * soundsVolume;
        source.Pitch = PitchOf(sound);
        if (!soundMuted)
        {
            source.Play();
        }
    }

    /// <summary>
    /// A staged routine: sets up and (when <paramref name="play"/>) starts the source, then moves its level
    /// linearly from where it was to <paramref name="targetVolumeMultiplier"/> over <paramref name="duration"/>
    /// seconds of game time; a fade with <paramref name="play"/> false stops the source at the end.
    /// </summary>
    public static IEnumerator FadeSoundLoop(AudioSource? audioSource, Sound? sound, float duration, float targetVolumeMultiplier, bool play, bool loop) =>
        new SoundFade().Begin(audioSource, sound, duration, targetVolumeMultiplier, play, loop);

    public static void StartMusic(Sound? sound)
    {
        if (sound == null)
        {
            return;
        }
        cachedMusic = sound;
        AudioSource? source = Instance?.music;
        if (source == null)
        {
            return;
        }
        source.Clip = sound.clip;
        source.Volume = sound.volume * musicVolume;
        if (!musicMuted)
        {
            source.Play();
        }
    }

    public static void StopMusic() => Instance?.music?.Stop();

    public static void PauseMusic()
    {
        if (!musicMuted)
        {
            Instance?.music?.Pause();
        }
    }

    /// <summary>Starts the cached music again, from its beginning.</summary>
    public static void ResumeMusic()
    {
        if (!musicMuted && cachedMusic != null)
        {
            StartMusic(cachedMusic);
        }
    }

    /// <summary>Sets the music's live level without changing the stored volume (while a slider moves).</summary>
    public static void ChangeMusicVolume(float tempVolume)
    {
        if (Instance?.music is { } source)
        {
            source.Volume = (cachedMusic?.volume ?? 1f) * tempVolume;
        }
    }

    public static void ChangeMusicVolumeTempReset() => ChangeMusicVolume(musicVolume);

    /// <summary>Takes the volumes and the two toggles of the player's settings.</summary>
    public static void UpdateSettings(PlayerSettings? settings)
    {
        if (settings == null)
        {
            return;
        }
        soundsVolume = settings.VolumeSound;
        musicVolume = settings.VolumeMusic;
        musicMuted = !settings.ToggleMusic;
        soundMuted = !settings.ToggleSound;
        ChangeMusicVolumeTempReset();
        UpdateMuteStates();
    }

    public static void UpdateMuteStates() => ApplyMuteStates(soundMuted, musicMuted);

    public static void UpdateMuteStates(bool sfxMute, bool mscMute)
    {
        ApplyMuteStates(sfxMute, mscMute);
        soundMuted = sfxMute;
        musicMuted = mscMute;
    }

    private static void ApplyMuteStates(bool sfxMute, bool mscMute)
    {
        AudioSystem? self = Instance;
        if (self == null)
        {
            return;
        }
        if (self.music != null)
        {
            if (mscMute)
            {
                self.music.Pause();
            }
            else if (!self.music.IsPlaying)
            {
                self.music.Play();
            }
        }
        if (sfxMute)
        {
            self.StopPool();
        }
    }

    public static void UpdateMuteStateSfx(bool sfxMute)
    {
        Log.Info("Updating Sfx Mute State: " + sfxMute.ToString(CultureInfo.InvariantCulture));
        if (sfxMute)
        {
            Instance?.StopPool();
        }
        soundMuted = sfxMute;
    }

    public static void UpdateMuteStatesMsc(bool mscMute)
    {
        Log.Info("Updating Msc Mute State: " + mscMute.ToString(CultureInfo.InvariantCulture));
        AudioSource? source = Instance?.music;
        if (source != null)
        {
            if (mscMute)
            {
                source.Pause();
            }
            else if (source.IsPaused)
            {
                source.UnPause();
            }
            else if (!source.IsPlaying)
            {
                source.Play();
            }
        }
        musicMuted = mscMute;
    }

    private void StopPool()
    {
        foreach (AudioSource source in pool)
        {
            source.Stop();
        }
    }
}
