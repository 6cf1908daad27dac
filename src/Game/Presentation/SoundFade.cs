using System.Collections;
using TwistMatch.Engine.Audio;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// The sound fade of <see cref="AudioSystem.FadeSoundLoop"/> as a reusable state machine: the first step sets the
/// source up (and starts it), each step moves the level by one frame of <see cref="AudioSystem.fadeClock"/>, and the
/// last one sets the final level and, for a fade that does not play, stops the source. A particle keeps its own, so
/// its launches start no new objects.
/// </summary>
public sealed class SoundFade : IEnumerator, IDisposable
{
    private AudioSource? source;
    private Sound? sound;
    private float duration;
    private float target;
    private bool play;
    private bool loop;
    private float start;
    private float elapsed;
    private float fade;
    private int stage;

    /// <summary>Between <see cref="Begin"/> and its last step (or being stopped).</summary>
    public bool InUse { get; private set; }

    public object? Current => null;

    /// <summary>Sets up a fade to run as a routine; nothing happens before its first step.</summary>
    public SoundFade Begin(AudioSource? audioSource, Sound? fadedSound, float seconds, float targetVolumeMultiplier, bool startPlaying, bool looping)
    {
        source = audioSource;
        sound = fadedSound;
        duration = seconds;
        target = targetVolumeMultiplier;
        play = startPlaying;
        loop = looping;
        stage = 0;
        InUse = true;
        return this;
    }

    public bool MoveNext()
    {
        if (stage == 0)
        {
            if (source == null || sound == null)
            {
                return End();
            }
            start = source.Volume;
            source.Loop = loop;
            source.Clip = sound.clip;
            source.Pitch = AudioSystem.PitchOf(sound);
            if (play && !AudioSystem.soundMuted)
            {
                source.Play();
            }
            elapsed = 0f;
            fade = start;
            stage = 1;
        }
        else if (stage != 1)
        {
            return false;
        }
        if (elapsed < duration)
        {
            elapsed += AudioSystem.fadeClock.DeltaTime;
            fade = start + (target - start) * Math.Clamp(duration > 0f ? elapsed / duration : 1f, 0f, 1f);
            source!.Volume = fade * sound!.volume * AudioSystem.soundsVolume;
            return true;
        }
        source!.Volume = fade * sound!.volume * AudioSystem.soundsVolume;
        if (!play)
        {
            source.Stop();
        }
        return End();
    }

    private bool End()
    {
        stage = 2;
        InUse = false;
        source = null;
        sound = null;
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    // A stopped fade (its object switched off) is free for the next launch.
    public void Dispose() => InUse = false;
}
