namespace TwistMatch.Engine.Audio;

/// <summary>What the engine needs from a sound device. Voices are opaque handles owned by the backend.</summary>
public interface IAudioBackend
{
    /// <summary>False when there is no device; every call then does nothing.</summary>
    bool IsAvailable { get; }

    object? CreateVoice(AudioClip clip);

    void Play(object voice);

    void Pause(object voice);

    void Resume(object voice);

    void Stop(object voice);

    void SetVolume(object voice, float volume);

    void SetPitch(object voice, float pitch);

    /// <summary>Whether the device still plays the voice (looping voices are restarted by the source).</summary>
    bool IsPlaying(object voice);

    void ReleaseVoice(object voice);

    /// <summary>Called once a frame so streams can be fed.</summary>
    void Update();
}
