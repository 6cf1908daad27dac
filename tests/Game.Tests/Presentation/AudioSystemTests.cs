/*
 * Tests AudioSystem: its pool of ten sources, its separate source per mono sound, its music
 * source, and the fades and volumes applied to them. Volumes, mute flags and cached music are
 * statics, and creating an audio system loads volumes and mutes from the settings file. Tests
 * therefore save settings before CreateAudio, or assign the statics after it. Playback time moves
 * only when the host runs frames, so checks made without a frame in between can compare times
 * exactly. The last test puts a recording backend in place to check the order of calls that reach
 * the output.
 */
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Tests.Persistence;

namespace TwistMatch.Game.Tests.Presentation;

public sealed class AudioSystemTests : IDisposable
{
    /// <summary>
    /// Initializers run in textual order, so the data folder is redirected before the host exists
    /// and before any audio system reads its settings.
    /// </summary>
    private readonly TempDataFolder _folder = new();
    private readonly HeadlessHost _host = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// At 1000 samples a second the array length is the duration in milliseconds: 0.05 seconds
    /// gives 50 samples. The samples stay zero, so the clip is silent.
    /// </summary>
    private static Sound MakeSound(string name, float seconds = 1f, float volume = 1f, float variance = 0f) => new()
    {
        clip = new AudioClip(name, new short[(int)(seconds * 1000)], 1000),
        volume = volume,
        pitchVariance = variance,
        name = name,
    };

    private static AudioSystem CreateAudio(Sound? defaultMusic = null)
    {
        // The template lets defaultMusic be set before the component wakes, which is when it is
        // picked up.
        var template = new ObjectTemplate("Audio", parent =>
        {
            var obj = new SceneObject("Audio", parent);
            obj.AddComponent<AudioSystem>().defaultMusic = defaultMusic;
            return obj;
        });
        return template.Instantiate().GetComponent<AudioSystem>()!;
    }

    [Fact]
    public void Creation_makes_ten_idle_pooled_sources_and_a_music_source_that_survive_scene_changes()
    {
        SceneManager.Register("Other", _ => { });
        AudioSystem audio = CreateAudio();

        Assert.Same(audio, AudioSystem.Instance);
        Assert.Equal(10, audio.pool.Count);
        Assert.All(audio.pool, s => Assert.False(s.IsPlaying));
        Assert.NotNull(audio.music);
        Assert.False(audio.music!.IsPlaying);
        // Mono sources are made on demand, so none exist before the first mono sound is played.
        Assert.Empty(audio.monoSounds);

        _host.LoadScene("Other");
        _host.RunFrame();
        Assert.Same(audio, AudioSystem.Instance);
        Assert.False(audio.IsDestroyed);
    }

    [Fact]
    public void A_second_audio_system_destroys_its_own_object()
    {
        AudioSystem first = CreateAudio();
        AudioSystem second = CreateAudio();
        // The duplicate's destruction is checked after a frame, which gives it time to take
        // effect.
        _host.RunFrame();

        Assert.Same(first, AudioSystem.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Single(World.FindAll<AudioSystem>());
    }

    [Fact]
    public void With_all_ten_pooled_sources_busy_a_new_sound_cuts_the_first_source()
    {
        AudioSystem audio = CreateAudio();
        Sound[] busy = Enumerable.Range(0, 10).Select(i => MakeSound("busy" + i)).ToArray();
        foreach (Sound s in busy)
        {
            AudioSystem.Play(s);
        }
        // Twelve frames carry every source past 0.09 seconds but not to the end of its one-second
        // clip, so a later restart would show as a time of zero.
        _host.RunFrames(12);
        Assert.All(audio.pool, s => Assert.True(s.IsPlaying));

        Sound late = MakeSound("late");
        AudioSystem.Play(late);

        // The plays filled the pool in index order, so index 0 holds the oldest sound, and that is
        // the one replaced.
        Assert.Same(late.clip, audio.pool[0].Clip);
        Assert.Equal(0f, audio.pool[0].Time);
        Assert.True(audio.pool[0].IsPlaying);
        for (int i = 1; i < 10; i++)
        {
            // The other nine keep both their clip and their progress, so only one source was cut.
            Assert.Same(busy[i].clip, audio.pool[i].Clip);
            Assert.True(audio.pool[i].Time > 0.09f);
        }
    }

    [Fact]
    public void A_finished_pooled_source_is_reused_before_any_playing_one_is_cut()
    {
        AudioSystem audio = CreateAudio();
        // The 0.05-second clip ends within the twelve frames while the one-second clip is still
        // running, leaving index 0 free and index 1 busy.
        AudioSystem.Play(MakeSound("short", seconds: 0.05f));
        AudioSystem.Play(MakeSound("long"));
        _host.RunFrames(12);

        Sound next = MakeSound("next");
        AudioSystem.Play(next);

        Assert.Same(next.clip, audio.pool[0].Clip);
        Assert.Equal("long", audio.pool[1].Clip!.Name);
        Assert.True(audio.pool[1].Time > 0.09f);
    }

    [Fact]
    public void A_mono_sound_asked_again_without_restart_keeps_playing_undisturbed_but_takes_the_loop_flag()
    {
        AudioSystem audio = CreateAudio();
        Sound hum = MakeSound("hum", seconds: 2f, volume: 0.5f);
        AudioSystem.PlayMonoVolume(hum, restartIfPlaying: false, loop: false);
        // Mono sounds are keyed by the Sound object itself, so asking again with the same instance
        // finds the same source.
        AudioSource source = audio.monoSounds[hum];
        // Running frames first makes the playback time nonzero; otherwise a restart could not be
        // told from continued playing.
        _host.RunFrames(30);
        float before = source.Time;
        float volume = source.Volume;

        AudioSystem.PlayMonoVolume(hum, restartIfPlaying: false, loop: true);

        Assert.Same(source, audio.monoSounds[hum]);
        Assert.True(source.IsPlaying);
        // No frame ran since the value was read, so exact equality holds unless the second request
        // restarted the sound.
        Assert.Equal(before, source.Time);
        Assert.Equal(volume, source.Volume);
        Assert.True(source.Loop);
        Assert.DoesNotContain(source, audio.pool);

        // With the restart flag the same source goes back to zero, and the loop flag is taken over
        // in this case too.
        AudioSystem.PlayMonoVolume(hum, restartIfPlaying: true, loop: false);
        Assert.Equal(0f, source.Time);
        Assert.True(source.IsPlaying);
        Assert.False(source.Loop);

        AudioSystem.StopMonoVolume(hum);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Muting_sounds_stops_the_pool_at_once_but_lets_mono_and_external_sources_finish()
    {
        AudioSystem audio = CreateAudio();
        using var log = new CapturingLogSink();
        AudioSource external = new SceneObject("Facelet").AddComponent<AudioSource>();
        AudioSystem.Play(MakeSound("pooled"));
        AudioSystem.PlayMonoVolume(MakeSound("mono"), false, false);
        AudioSystem.ExternalAudioSourcePlay(external, MakeSound("external"));

        // Muting reaches only the pool. The mono source and the caller's own source play on to
        // their end.
        AudioSystem.UpdateMuteStateSfx(true);

        Assert.All(audio.pool, s => Assert.False(s.IsPlaying));
        Assert.True(audio.monoSounds.Values.Single().IsPlaying);
        Assert.True(external.IsPlaying);
        Assert.True(AudioSystem.soundMuted);
        Assert.Contains("Updating Sfx Mute State: True", log.Infos);

        // While muted, a new pooled sound is not started at all, rather than started silently.
        AudioSystem.Play(MakeSound("while muted"));
        Assert.All(audio.pool, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void Resume_after_stop_restarts_the_cached_music_from_the_beginning()
    {
        AudioSystem audio = CreateAudio();
        Sound song = MakeSound("song", seconds: 5f, volume: 0.8f);
        // Set after CreateAudio, which would otherwise overwrite it from the settings file. The
        // expected level is 0.8 times 0.5, so 0.4.
        AudioSystem.musicVolume = 0.5f;
        AudioSystem.StartMusic(song);
        _host.RunFrames(60);
        Assert.True(audio.music!.Time > 0.4f);
        Assert.Equal(0.4f, audio.music.Volume, 4);

        AudioSystem.StopMusic();
        Assert.False(audio.music.IsPlaying);
        // Stopping keeps the cached song but loses the position, so resuming starts the same song
        // again at zero.
        AudioSystem.ResumeMusic();

        Assert.True(audio.music.IsPlaying);
        Assert.Equal(0f, audio.music.Time);
        Assert.Same(song, AudioSystem.cachedMusic);
    }

    [Fact]
    public void Pausing_music_is_skipped_while_music_is_muted()
    {
        AudioSystem audio = CreateAudio();
        AudioSystem.StartMusic(MakeSound("song", seconds: 5f));
        AudioSystem.PauseMusic();
        Assert.True(audio.music!.IsPaused);

        // Unmuting resumes music even though it was paused by PauseMusic and not by muting.
        AudioSystem.UpdateMuteStatesMsc(false);
        Assert.True(audio.music.IsPlaying);
        AudioSystem.UpdateMuteStatesMsc(true);
        Assert.True(audio.music.IsPaused);
        // A resume request while music is muted has no effect, so the source stays paused.
        AudioSystem.ResumeMusic();
        Assert.True(audio.music.IsPaused);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Creation_reads_the_settings_file_and_keeps_the_default_music_ready(bool musicOn, bool playing)
    {
        // Written before creation because the audio system reads the file as it wakes. The toggles
        // mean "on" and the mute flags mean "off", so ToggleSound false must become soundMuted
        // true.
        SaveManager.SaveSettings(new PlayerSettings { VolumeSound = 0.3f, VolumeMusic = 0.2f, ToggleMusic = musicOn, ToggleSound = false });
        Sound song = MakeSound("menu", seconds: 5f, volume: 0.5f);

        AudioSystem audio = CreateAudio(defaultMusic: song);

        Assert.Equal((0.3f, 0.2f, !musicOn, true), (AudioSystem.soundsVolume, AudioSystem.musicVolume, AudioSystem.musicMuted, AudioSystem.soundMuted));
        Assert.Same(song, AudioSystem.cachedMusic);
        // The clip and level are set even when music is muted, so unmuting has something to play.
        // The level is 0.5 times 0.2, so 0.1.
        Assert.Same(song.clip, audio.music!.Clip);
        Assert.Equal(playing, audio.music.IsPlaying);
        Assert.Equal(0.1f, audio.music.Volume, 4);
    }

    [Fact]
    public void Sound_levels_multiply_the_sound_by_the_player_volume_or_an_override()
    {
        AudioSystem audio = CreateAudio();
        AudioSystem.soundsVolume = 0.5f;
        AudioSystem.Play(MakeSound("a", volume: 0.6f));
        // The override replaces the player volume instead of multiplying with it: 0.6 times 0.25
        // gives 0.15, where the plain play above gives 0.6 times 0.5, so 0.3.
        AudioSystem.PlayVolume(MakeSound("b", volume: 0.6f), 0.25f);
        AudioSource external = new SceneObject("Bar").AddComponent<AudioSource>();
        AudioSystem.ExternalAudioSourcePlay(external, MakeSound("c", volume: 0.8f));

        Assert.Equal(0.3f, audio.pool[0].Volume, 4);
        Assert.Equal(0.15f, audio.pool[1].Volume, 4);
        Assert.Equal(0.4f, external.Volume, 4);
    }

    [Fact]
    public void Each_play_draws_its_pitch_within_the_variance_from_the_given_random_source()
    {
        AudioSystem audio = CreateAudio();
        Sound s = MakeSound("varied", seconds: 0.001f, variance: 0.1f);
        s.pitch = 1.2f;
        float[] Draw(int seed)
        {
            // Reseeding before each series makes it repeatable, so two series from seed 5 must
            // match value for value.
            AudioSystem.randomSource = new SeededRandom(seed);
            var pitches = new float[20];
            for (int i = 0; i < pitches.Length; i++)
            {
                AudioSystem.Play(s);
                pitches[i] = audio.pool[0].Pitch;
                // Stopping frees index 0, so the next play lands there again and its pitch can be
                // read from the same place.
                audio.pool[0].Stop();
            }
            return pitches;
        }

        float[] first = Draw(5);
        Assert.Equal(first, Draw(5));
        // A pitch of 1.2 with a variance of 0.1 allows values from 1.1 to 1.3.
        Assert.All(first, p => Assert.InRange(p, 1.1f, 1.3f));
        // More than ten different values among twenty rules out a fixed pitch while tolerating a
        // few repeats.
        Assert.True(first.Distinct().Count() > 10);
    }

    [Fact]
    public void A_fade_moves_the_level_linearly_from_where_it_was_and_a_fade_out_stops_the_source()
    {
        _ = CreateAudio();
        AudioSystem.soundsVolume = 0.5f;
        AudioSource source = new SceneObject("Particle").AddComponent<AudioSource>();
        // The fade starts from the source's current level, so a known start is needed to predict
        // the midpoint.
        source.Volume = 0f;
        Sound whistle = MakeSound("whistle", seconds: 0.2f, volume: 0.8f);

        // The target is 0.8 times 0.5 times the factor 1, so 0.4, reached over half a second. The
        // clip lasts only 0.2 seconds, so it must loop to last through the fade.
        source.StartRoutine(AudioSystem.FadeSoundLoop(source, whistle, 0.5f, 1f, play: true, loop: true));
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        _host.RunSeconds(0.25f);
        // Half of the fade time gives half of 0.4, so 0.2; the margin of 0.02 absorbs the steps
        // between frames.
        Assert.InRange(source.Volume, 0.5f * 0.4f - 0.02f, 0.5f * 0.4f + 0.02f);
        _host.RunSeconds(0.5f);
        Assert.Equal(0.4f, source.Volume, 4);
        Assert.True(source.IsPlaying);

        source.StartRoutine(AudioSystem.FadeSoundLoop(source, whistle, 0.2f, 0f, play: false, loop: false));
        _host.RunSeconds(0.3f);
        Assert.Equal(0f, source.Volume, 4);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_music_slider_changes_the_live_level_only_until_reset()
    {
        AudioSystem audio = CreateAudio();
        AudioSystem.musicVolume = 0.5f;
        AudioSystem.StartMusic(MakeSound("song", seconds: 5f, volume: 0.8f));

        // The slider value replaces the player volume on the live source only: 0.8 times 1 gives
        // 0.8, while musicVolume stays 0.5 and lets the reset return to 0.4.
        AudioSystem.ChangeMusicVolume(1f);
        Assert.Equal(0.8f, audio.music!.Volume, 4);
        Assert.Equal(0.5f, AudioSystem.musicVolume);

        AudioSystem.ChangeMusicVolumeTempReset();
        Assert.Equal(0.4f, audio.music.Volume, 4);
    }

    [Fact]
    public void Settings_update_volumes_and_both_mutes_at_once()
    {
        AudioSystem audio = CreateAudio();
        AudioSystem.StartMusic(MakeSound("song", seconds: 5f, volume: 0.5f));
        AudioSystem.Play(MakeSound("pooled"));

        AudioSystem.UpdateSettings(new PlayerSettings { VolumeSound = 0.7f, VolumeMusic = 0.6f, ToggleSound = false, ToggleMusic = false });

        Assert.Equal((0.7f, 0.6f, true, true), (AudioSystem.soundsVolume, AudioSystem.musicVolume, AudioSystem.soundMuted, AudioSystem.musicMuted));
        // The level follows the new volume even though music is muted by the same call: 0.5 times
        // 0.6 gives 0.3.
        Assert.Equal(0.3f, audio.music!.Volume, 4);
        Assert.True(audio.music.IsPaused);
        Assert.All(audio.pool, s => Assert.False(s.IsPlaying));

        // Muting paused the music rather than stopping it, so clearing both mutes lets it
        // continue.
        AudioSystem.UpdateMuteStates(false, false);
        Assert.True(audio.music.IsPlaying);
        Assert.False(AudioSystem.soundMuted || AudioSystem.musicMuted);
    }

    [Fact]
    public void Missing_sounds_and_sources_are_ignored()
    {
        AudioSystem audio = CreateAudio();
        AudioSystem.Play(null);
        AudioSystem.PlayVolume(null, 1f);
        AudioSystem.PlayMonoVolume(null, true, true);
        AudioSystem.StopMonoVolume(null);
        // A sound that was never played has no mono source, and stopping it must not create one,
        // as the empty check below confirms.
        AudioSystem.StopMonoVolume(MakeSound("never played"));
        AudioSystem.ExternalAudioSourcePlay(null, MakeSound("x"));
        AudioSystem.StartMusic(null);
        Assert.All(audio.pool, s => Assert.False(s.IsPlaying));
        Assert.Empty(audio.monoSounds);
        // The first MoveNext returns false, so the fade ends at once without waiting a frame or
        // touching the missing source.
        Assert.False(AudioSystem.FadeSoundLoop(null, null, 1f, 1f, true, true).MoveNext());
    }

    /// <summary>
    /// Records play, stop and loop calls in the order they arrive and ignores the rest.
    /// Implementing ILoopingAudioBackend tells the engine that this backend repeats sounds by
    /// itself.
    /// </summary>
    private sealed class LoopingBackend : IAudioBackend, ILoopingAudioBackend
    {
        public List<string> Calls { get; } = [];

        public bool IsAvailable => true;

        /// <summary>
        /// The clip's name serves as the voice, which makes recorded calls readable, such as "play
        /// hum".
        /// </summary>
        public object? CreateVoice(AudioClip clip) => clip.Name;

        public void Play(object voice) => Calls.Add($"play {voice}");

        public void Pause(object voice)
        {
        }

        public void Resume(object voice)
        {
        }

        public void Stop(object voice) => Calls.Add($"stop {voice}");

        public void SetVolume(object voice, float volume)
        {
        }

        public void SetPitch(object voice, float pitch)
        {
        }

        /// <summary>
        /// A voice never ends by itself here, so a recorded stop does not depend on elapsed time.
        /// </summary>
        public bool IsPlaying(object voice) => true;

        public void ReleaseVoice(object voice)
        {
        }

        public void Update()
        {
        }

        public void SetLoop(object voice, bool loop) => Calls.Add($"loop {voice} {loop}");
    }

    [Fact]
    public void A_backend_that_loops_by_itself_knows_a_source_loops_before_it_starts()
    {
        var backend = new LoopingBackend();
        // Put in place before the audio system exists, so the sources it creates talk to this
        // backend.
        AudioOutput.Backend = backend;
        _ = CreateAudio();
        Sound hum = MakeSound("hum");

        AudioSystem.PlayMonoVolume(hum, restartIfPlaying: true, loop: true);
        AudioSystem.StopMonoVolume(hum);

        // The loop flag must arrive before play, or the backend would start the sound as a single
        // pass. The first stop belongs to the requested restart; the flag is cleared again before
        // the final stop.
        Assert.Equal(["loop hum True", "stop hum", "play hum", "loop hum False", "stop hum"], backend.Calls);
    }
}
