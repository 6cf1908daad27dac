/*
 * Keeps two things in step: the playing state and time that game code sees, and an optional voice
 * on the active backend. Play sets the state first and then creates or reuses a voice; Update
 * advances the time and decides when a clip ends or wraps. The property setters pass changes on to
 * a voice that exists, and Play applies them all again before starting.
 */
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Audio;

/// <summary>
/// Plays one clip at a time. Playback position is kept here on the real-time clock, so whether a source is
/// playing is the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// Null until Play gets a voice from an available backend; the state and clock work without it.
    /// The source must hand it back through ReleaseVoice.
    /// </summary>
    private object? _voice;
    /// <summary>
    /// The clip the voice was made for. Assigning Clip leaves the voice alone, and the next Play
    /// compares the two.
    /// </summary>
    private AudioClip? _voiceClip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null)
            {
                AudioOutput.Backend.SetVolume(_voice, _volume * AudioOutput.MasterVolume);
            }
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != null)
            {
                AudioOutput.Backend.SetPitch(_voice, _pitch);
            }
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != null && AudioOutput.Backend is ILoopingAudioBackend looping)
            {
                looping.SetLoop(_voice, value);
            }
        }
    }

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    protected internal override void Awake()
    {
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    public void Play()
    {
        if (Clip == null)
        {
            return;
        }
        // Set before the availability check, so that Update runs the clip's time even when there
        // is no device.
        Time = 0f;
        IsPlaying = true;
        IsPaused = false;
        IAudioBackend backend = AudioOutput.Backend;
        if (!backend.IsAvailable)
        {
            return;
        }
        if (_voice != null && _voiceClip != Clip)
        {
            backend.ReleaseVoice(_voice);
            _voice = null;
        }
        _voice ??= backend.CreateVoice(Clip);
        _voiceClip = Clip;
        if (_voice != null)
        {
            if (backend is ILoopingAudioBackend looping)
            {
                looping.SetLoop(_voice, _loop);
            }
            backend.SetVolume(_voice, _volume * AudioOutput.MasterVolume);
            backend.SetPitch(_voice, _pitch);
            // A reused voice may still be sounding from an earlier Play, so it is stopped before
            // it starts again.
            backend.Stop(_voice);
            backend.Play(_voice);
        }
    }

    public void Pause()
    {
        // Only a playing source can pause. Time is kept, since Update returns early until UnPause.
        if (!IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        IsPaused = true;
        if (_voice != null)
        {
            AudioOutput.Backend.Pause(_voice);
        }
    }

    public void UnPause()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        IsPlaying = true;
        if (_voice != null)
        {
            AudioOutput.Backend.Resume(_voice);
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
        if (_voice != null)
        {
            AudioOutput.Backend.Stop(_voice);
        }
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip == null)
        {
            return;
        }
        // The absolute value and the floor keep time moving forward at zero or negative pitch. At
        // pitch 2, a 2-second clip ends after 1 second.
        Time += Clock.UnscaledDeltaTime * MathF.Max(0.01f, MathF.Abs(_pitch));
        float length = Clip.Length;
        if (Time < length)
        {
            return;
        }
        // A clip of zero length ends even when looping, as the remainder by zero below would make
        // Time NaN.
        if (Loop && length > 0f)
        {
            // The remainder carries the overshoot into the next round: 2.03 in a 2-second clip
            // becomes 0.03. The voice is restarted only if the device has finished it, which
            // leaves one that loops by itself undisturbed.
            Time %= length;
            if (_voice != null && !AudioOutput.Backend.IsPlaying(_voice))
            {
                AudioOutput.Backend.Play(_voice);
            }
        }
        else
        {
            IsPlaying = false;
            Time = 0f;
        }
    }

    protected internal override void OnDisable()
    {
        // A paused source is left as it is, so it keeps its position.
        if (IsPlaying)
        {
            Stop();
        }
    }

    protected internal override void OnDestroy()
    {
        if (_voice != null)
        {
            AudioOutput.Backend.ReleaseVoice(_voice);
            _voice = null;
        }
    }
}
