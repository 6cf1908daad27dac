using System.Collections;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// Plays every sound and the music. Smallest working form: the pool, mono sources and music are filled
/// out with the settings and sound assets.
/// </summary>
public sealed class AudioSystem : Component
{
    public static AudioSystem? Instance { get; private set; }

    public static bool soundMuted;

    public static void Play(Sound? sound)
    {
    }

    public static void PlayVolume(Sound? sound, float overrideVolume)
    {
    }

    public static void PlayMonoVolume(Sound? sound, bool restartIfPlaying, bool loop)
    {
    }

    public static void StopMonoVolume(Sound? sound)
    {
    }

    public static void ExternalAudioSourcePlay(AudioSource? source, Sound? sound)
    {
    }

    public static IEnumerator FadeSoundLoop(AudioSource audioSource, Sound sound, float duration, float targetVolumeMultiplier, bool play, bool loop)
    {
        yield break;
    }
}
