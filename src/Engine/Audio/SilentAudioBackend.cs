/*
 * Answers calls with no effect, null or false. Because IsAvailable is false, AudioSource.Play
 * returns before it asks for a voice, and the source's own clock alone decides when a clip ends.
 */
namespace TwistMatch.Engine.Audio;

/// <summary>The backend used without a sound device: plays nothing, fails nothing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public object? CreateVoice(AudioClip clip) => null;

    public void Play(object voice)
    {
    }

    public void Pause(object voice)
    {
    }

    public void Resume(object voice)
    {
    }

    public void Stop(object voice)
    {
    }

    public void SetVolume(object voice, float volume)
    {
    }

    public void SetPitch(object voice, float pitch)
    {
    }

    public bool IsPlaying(object voice) => false;

    public void ReleaseVoice(object voice)
    {
    }

    public void Update()
    {
    }
}
