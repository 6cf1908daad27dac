namespace TwistMatch.Game.Presentation;

/// <summary>
/// One note for <see cref="SynthBuffer.Add(in SynthNote)"/>: an oscillator with an optional pitch glide,
/// vibrato, second detuned oscillator and an attack-decay-sustain-release envelope that always ends at zero.
/// Times are in seconds, frequencies in hertz. Notes that differ only in start and gain sound the same, which
/// <see cref="NoteCache"/> uses to render repeated notes once.
/// </summary>
internal record struct SynthNote
{
    public Waveform Wave;
    public float Start;

    /// <summary>Time the note is held before its release starts.</summary>
    public float Length;
    public float Frequency;

    /// <summary>Frequency reached at the end of the hold by an exponential glide; 0 for none.</summary>
    public float GlideTo;
    public float Gain;
    public float Attack;

    /// <summary>Time constant of the fall from the peak towards <see cref="Sustain"/>.</summary>
    public float Decay;
    public float Sustain;
    public float Release;

    /// <summary>Square duty cycle.</summary>
    public float PulseWidth;

    /// <summary>Modulator frequency as a multiple of the note's, for <see cref="Waveform.Fm"/>.</summary>
    public float FmRatio;

    /// <summary>Peak modulation depth in radians; it falls with time constant <see cref="FmDecay"/> (0: steady).</summary>
    public float FmIndex;
    public float FmDecay;
    public float VibratoRate;

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth;

    /// <summary>A second oscillator this many cents away, mixed at the same level (0: none).</summary>
    public float DetuneCents;

    public SynthNote(Waveform wave, float start, float length, float frequency, float gain)
    {
        Wave = wave;
        Start = start;
        Length = length;
        Frequency = frequency;
        Gain = gain;
        Attack = 0.005f;
        Decay = 0f;
        Sustain = 1f;
        Release = 0.05f;
        PulseWidth = 0.5f;
        FmRatio = 2f;
        FmIndex = 0f;
        FmDecay = 0f;
        GlideTo = 0f;
        VibratoRate = 0f;
        VibratoDepth = 0f;
        DetuneCents = 0f;
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}
