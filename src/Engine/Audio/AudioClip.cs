namespace TwistMatch.Engine.Audio;

/// <summary>A sample of 16-bit PCM audio held in memory.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Interleaved samples.</summary>
    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount => Samples.Length / Math.Max(1, Channels);

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate > 0 ? FrameCount / (float)SampleRate : 0f;

    /// <summary>Backend data (a loaded sound); owned by the audio backend.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
