using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Services;
using RL = Raylib_cs.Raylib;

namespace TwistMatch.Engine.Raylib.Audio;

/// <summary>
/// Plays engine audio sources through raylib. A one-shot voice is an alias of the clip's sound (the samples
/// are loaded once per clip); a looping voice streams the clip with raylib's own looping, so loop points
/// have no gap. Without a sound device <see cref="Create"/> hands back the silent backend instead.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, ILoopingAudioBackend, IDisposable
{
    private readonly List<ClipData> _clips = [];
    private readonly List<Voice> _voices = [];
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    public bool IsAvailable => !_disposed;

    /// <summary>Opens the sound device; when there is none, logs one line and returns a silent backend.</summary>
    public static IAudioBackend Create()
    {
        if (!RL.IsAudioDeviceReady())
        {
            // Opening the device on a Linux machine without any sound card only fills the terminal with
            // the sound library's complaints; the kernel already tells us there is nothing to open.
            if (OperatingSystem.IsLinux() && !HasLinuxSoundCard())
            {
                Log.Info("No audio device: the game runs without sound.");
                return new SilentAudioBackend();
            }
            RL.InitAudioDevice();
        }
        if (!RL.IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game runs without sound.");
            return new SilentAudioBackend();
        }
        MixedReverb.Attach();
        return new RaylibAudioBackend();
    }

    private static bool HasLinuxSoundCard()
    {
        const string cards = "/proc/asound/cards";
        try
        {
            // A sound server can play without a local card.
            if (Environment.GetEnvironmentVariable("PULSE_SERVER") != null)
            {
                return true;
            }
            return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return true;
        }
    }

    // The samples of one clip: a loaded sound for the one-shot aliases, and a WAV image in native memory that
    // raylib's streams read from (it keeps the pointer, so the memory lives until the backend is disposed).
    private sealed class ClipData(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; } = sound;

        public byte* Wav { get; set; }

        public int WavLength { get; set; }
    }

    private sealed class Voice(ClipData data, Sound alias)
    {
        public ClipData Data { get; } = data;

        public Sound Alias { get; } = alias;

        public Music Stream;

        public bool HasStream { get; set; }

        public bool Loop { get; set; }

        /// <summary>Whether the stream, not the alias, is the one sounding.</summary>
        public bool Streaming { get; set; }

        public float Volume { get; set; } = 1f;

        public float Pitch { get; set; } = 1f;
    }

    public object? CreateVoice(AudioClip clip)
    {
        if (_disposed || clip.Samples.Length == 0)
        {
            return null;
        }
        ClipData? data = clip.BackendHandle as ClipData;
        if (data == null)
        {
            Sound sound = LoadSound(clip);
            if (!RL.IsSoundValid(sound))
            {
                return null;
            }
            data = new ClipData(clip, sound);
            clip.BackendHandle = data;
            _clips.Add(data);
        }
        var voice = new Voice(data, RL.LoadSoundAlias(data.Sound));
        _voices.Add(voice);
        return voice;
    }

    private static Sound LoadSound(AudioClip clip)
    {
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // The sound takes its own copy of the samples.
            return RL.LoadSoundFromWave(wave);
        }
    }

    private static bool EnsureStream(Voice v)
    {
        if (v.HasStream)
        {
            return true;
        }
        ClipData data = v.Data;
        if (data.Wav == null)
        {
            byte[] wav = WavImage(data.Clip);
            data.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(data.Wav, wav.Length));
            data.WavLength = wav.Length;
        }
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        Music music = RL.LoadMusicStreamFromMemory(type, data.Wav, data.WavLength);
        if (!RL.IsMusicValid(music))
        {
            return false;
        }
        music.Looping = true;
        v.Stream = music;
        v.HasStream = true;
        RL.SetMusicVolume(music, v.Volume);
        RL.SetMusicPitch(music, v.Pitch);
        return true;
    }

    private static byte[] WavImage(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        Span<byte> h = bytes;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        MemoryMarshal.AsBytes(clip.Samples.AsSpan()).CopyTo(h[44..]);
        return bytes;
    }

    public void SetLoop(object voice, bool loop)
    {
        var v = (Voice)voice;
        v.Loop = loop;
        if (v.HasStream)
        {
            // A stream that stops looping plays to its end and stops there.
            v.Stream.Looping = loop;
        }
    }

    public void Play(object voice)
    {
        var v = (Voice)voice;
        StopBoth(v);
        if (v.Loop && EnsureStream(v))
        {
            v.Stream.Looping = true;
            v.Streaming = true;
            RL.PlayMusicStream(v.Stream);
        }
        else
        {
            v.Streaming = false;
            RL.PlaySound(v.Alias);
        }
    }

    public void Pause(object voice)
    {
        var v = (Voice)voice;
        if (v.Streaming)
        {
            RL.PauseMusicStream(v.Stream);
        }
        else
        {
            RL.PauseSound(v.Alias);
        }
    }

    public void Resume(object voice)
    {
        var v = (Voice)voice;
        if (v.Streaming)
        {
            RL.ResumeMusicStream(v.Stream);
        }
        else
        {
            RL.ResumeSound(v.Alias);
        }
    }

    public void Stop(object voice) => StopBoth((Voice)voice);

    private static void StopBoth(Voice v)
    {
        RL.StopSound(v.Alias);
        if (v.HasStream)
        {
            RL.StopMusicStream(v.Stream);
        }
    }

    public void SetVolume(object voice, float volume)
    {
        var v = (Voice)voice;
        v.Volume = volume;
        RL.SetSoundVolume(v.Alias, volume);
        if (v.HasStream)
        {
            RL.SetMusicVolume(v.Stream, volume);
        }
    }

    public void SetPitch(object voice, float pitch)
    {
        var v = (Voice)voice;
        v.Pitch = pitch;
        RL.SetSoundPitch(v.Alias, pitch);
        if (v.HasStream)
        {
            RL.SetMusicPitch(v.Stream, pitch);
        }
    }

    public bool IsPlaying(object voice)
    {
        var v = (Voice)voice;
        return v.Streaming ? RL.IsMusicStreamPlaying(v.Stream) : RL.IsSoundPlaying(v.Alias);
    }

    public void ReleaseVoice(object voice)
    {
        var v = (Voice)voice;
        if (!_voices.Remove(v))
        {
            return;
        }
        StopBoth(v);
        RL.UnloadSoundAlias(v.Alias);
        if (v.HasStream)
        {
            RL.UnloadMusicStream(v.Stream);
            v.HasStream = false;
        }
    }

    /// <summary>Feeds the playing streams; called once a frame.</summary>
    public void Update()
    {
        foreach (Voice v in _voices)
        {
            if (v.Streaming)
            {
                RL.UpdateMusicStream(v.Stream);
            }
        }
    }

    /// <summary>Unloads every voice and clip and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        foreach (Voice v in _voices.ToArray())
        {
            ReleaseVoice(v);
        }
        foreach (ClipData data in _clips)
        {
            RL.UnloadSound(data.Sound);
            if (data.Wav != null)
            {
                NativeMemory.Free(data.Wav);
                data.Wav = null;
            }
            data.Clip.BackendHandle = null;
        }
        _clips.Clear();
        _disposed = true;
        MixedReverb.Detach();
        RL.CloseAudioDevice();
    }
}
