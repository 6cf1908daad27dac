namespace TwistMatch.Game.Presentation;

/// <summary>
/// Rendered notes by everything but their start and gain, so music that repeats a note renders it once.
/// One cache per stem, at the stem's rate: it is not shared between threads.
/// </summary>
internal sealed class NoteCache
{
    private readonly Dictionary<SynthNote, float[]> _rendered = [];
    private readonly int _rate;

    public NoteCache(int rate = SynthBuffer.SampleRate)
    {
        _rate = rate;
    }

    /// <summary>The note at unit gain, from its own start.</summary>
    public float[] Get(in SynthNote note)
    {
        SynthNote key = note with { Start = 0f, Gain = 1f };
        if (!_rendered.TryGetValue(key, out float[]? samples))
        {
            var b = new SynthBuffer(key.Length + key.Release + 1f / _rate, rate: _rate);
            b.Add(key);
            samples = b.Samples;
            _rendered.Add(key, samples);
        }
        return samples;
    }
}
