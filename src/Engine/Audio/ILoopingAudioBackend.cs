namespace TwistMatch.Engine.Audio;

/// <summary>
/// A backend that loops a voice on the device itself. Restarting a finished voice from the frame loop leaves
/// a gap of up to a frame at every loop point; a backend that can loop without one implements this, and
/// <see cref="AudioSource"/> keeps it told of the source's loop flag.
/// </summary>
public interface ILoopingAudioBackend
{
    void SetLoop(object voice, bool loop);
}
