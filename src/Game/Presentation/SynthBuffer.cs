using System.Runtime.CompilerServices;
using TwistMatch.Engine.Audio;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// A mono float buffer that sounds are mixed into at 44.1 kHz. A looping buffer wraps everything written
/// past its end back to its start, so a note that rings over the loop point continues seamlessly at the
/// beginning and the loop has no click. Everything is deterministic: noise comes from seeded generators.
/// </summary>
internal sealed class SynthBuffer
{
    public const int SampleRate = 44100;

    private const float TwoPi = MathF.PI * 2f;

    /// <param name="rate">Samples a second. Stems with no high content render at half the rate and are
    /// brought up to the full rate when mixed (<see cref="UpsampleInto"/>), for half the work.</param>
    public SynthBuffer(float seconds, bool loop = false, int rate = SampleRate)
    {
        Rate = rate;
        Length = Math.Max(1, (int)MathF.Round(seconds * rate));
        Samples = new float[Length];
        Loop = loop;
    }

    public float[] Samples { get; }

    public int Length { get; }

    public bool Loop { get; }

    public int Rate { get; }

    public float Seconds => Length / (float)Rate;

    // Where a loop's filters start settling before they run over the lap: far more than their time constants.
    private int WarmUpStart => Math.Max(0, Length - 16384);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sine(float phase) => SineTable.Sin(phase);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Wrap(float phase) => phase - MathF.Floor(phase);

    private int Span(int start, int count)
    {
        if (Loop)
        {
            // A note longer than the loop would overlap itself; cut it to one lap.
            return Math.Min(count, Length);
        }
        return Math.Max(0, Math.Min(count, Length - start));
    }

    /// <summary>Mixes one note in.</summary>
    public void Add(in SynthNote n)
    {
        if (n.Start < 0f || n.Frequency <= 0f)
        {
            return;
        }
        float detune = n.DetuneCents != 0f ? MathF.Pow(2f, n.DetuneCents / 1200f) : 0f;
        switch (n.Wave)
        {
            case Waveform.Triangle:
                Render(n, new Oscillators.Triangle(0f), new Oscillators.Triangle(0.25f), detune);
                break;
            case Waveform.Saw:
                Render(n, new Oscillators.Saw(0f), new Oscillators.Saw(0.25f), detune);
                break;
            case Waveform.Square:
                Render(n, new Oscillators.Square(0f, n.PulseWidth), new Oscillators.Square(0.25f, n.PulseWidth), detune);
                break;
            case Waveform.Fm:
                float fall = n.FmDecay > 0f ? MathF.Exp(-1f / (n.FmDecay * Rate)) : 1f;
                Render(n, new Oscillators.Fm(0f, n.FmRatio, n.FmIndex, fall), new Oscillators.Fm(0.25f, n.FmRatio, n.FmIndex, fall), detune);
                break;
            default:
                Render(n, new Oscillators.Sine(0f), new Oscillators.Sine(0.25f), detune);
                break;
        }
    }

    /// <summary>Mixes a note in, rendering it only if the cache has not seen one like it.</summary>
    public void Add(in SynthNote n, NoteCache cache)
    {
        if (n.Start < 0f || n.Frequency <= 0f)
        {
            return;
        }
        MixAt(cache.Get(n), (int)MathF.Round(n.Start * Rate), n.Gain);
    }

    /// <summary>Adds samples from a start sample on, wrapping on a loop and dropping what falls past a one-shot's end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MixAt(float[] source, int start, float gain)
    {
        if (Loop)
        {
            start %= Length;
        }
        int count = Span(start, source.Length);
        float[] s = Samples;
        int at = start;
        for (int i = 0; i < count; i++)
        {
            s[at] += source[i] * gain;
            if (++at == Length)
            {
                at = 0;
            }
        }
    }

    // Start-up runs each loop once; tiered compilation would run it unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Render<TOsc>(in SynthNote n, TOsc osc, TOsc osc2, float detune) where TOsc : struct, IOscillator
    {
        int start = (int)MathF.Round(n.Start * Rate);
        if (Loop)
        {
            start %= Length;
        }
        int hold = Math.Max(1, (int)(n.Length * Rate));
        int release = Math.Max(1, (int)(n.Release * Rate));
        int attack = Math.Max(1, (int)(n.Attack * Rate));
        int count = Span(start, hold + release);
        float decayK = n.Decay > 0f ? MathF.Exp(-1f / (n.Decay * Rate)) : 1f;
        float sustain = n.Decay > 0f ? n.Sustain : 1f;
        float releaseK = MathF.Exp(-3f / release);
        float glide = n.GlideTo > 0f ? MathF.Pow(n.GlideTo / n.Frequency, 1f / hold) : 1f;
        float vibDepth = n.VibratoDepth * 0.057762265f; // ln 2 / 12: semitones to a frequency factor
        float vibInc = n.VibratoRate / Rate;
        bool vibrato = vibDepth != 0f;
        bool twin = detune != 0f;
        float gain = twin ? n.Gain * 0.5f : n.Gain;
        float attackStep = 1f / attack;
        float releaseStep = 1f / release;

        float dt = n.Frequency / Rate;
        float vibPhase = 0f, vibFactor = 1f, decay = 1f, gateLevel = 0f, releaseCurve = 1f, rise = 0f;
        float[] s = Samples;
        int at = start;
        for (int i = 0; i < count; i++)
        {
            float env;
            if (i < hold)
            {
                env = sustain + (1f - sustain) * decay;
                decay *= decayK;
                if (rise < 1f)
                {
                    env *= rise;
                    rise += attackStep;
                }
                gateLevel = env;
                dt *= glide;
            }
            else
            {
                releaseCurve *= releaseK;
                env = gateLevel * (1f - (i - hold) * releaseStep) * releaseCurve;
            }
            float step = dt;
            if (vibrato)
            {
                // Vibrato is slow next to the sample rate: its sine is taken every 16 samples.
                if ((i & 15) == 0)
                {
                    vibFactor = 1f + vibDepth * SineTable.Sin(vibPhase);
                    vibPhase += vibInc * 16f;
                    if (vibPhase >= 1f)
                    {
                        vibPhase -= 1f;
                    }
                }
                step *= vibFactor;
            }
            float v = osc.Next(step);
            if (twin)
            {
                v += osc2.Next(step * detune);
            }
            s[at] += v * env * gain;
            if (++at == Length)
            {
                at = 0;
            }
        }
    }

    /// <summary>
    /// Mixes in filtered noise with a linear attack and release, its cutoff sweeping exponentially from
    /// <paramref name="cutoffFrom"/> to <paramref name="cutoffTo"/>.
    /// </summary>
    // Start-up runs each loop once; tiered compilation would run it unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddNoise(float start, float length, float gain, float attack, float release, NoiseFilter filter,
        float cutoffFrom, float cutoffTo, float resonance, uint seed)
    {
        int first = (int)MathF.Round(start * Rate);
        if (first < 0)
        {
            return;
        }
        if (Loop)
        {
            first %= Length;
        }
        int total = Math.Max(1, (int)(length * Rate));
        int attackN = Math.Max(1, (int)(attack * Rate));
        int releaseN = Math.Max(1, (int)(release * Rate));
        int count = Span(first, total);
        var svf = new StateVariableFilter(resonance, Rate);
        float sweep = MathF.Pow(cutoffTo / cutoffFrom, 1f / total);
        float cutoff = cutoffFrom;
        uint state = seed | 1u;
        int at = first;
        for (int i = 0; i < count; i++)
        {
            if ((i & 15) == 0)
            {
                svf.SetCutoff(cutoff);
            }
            cutoff *= sweep;
            float env = 1f;
            if (i < attackN)
            {
                env = i / (float)attackN;
            }
            int left = total - i;
            if (left < releaseN)
            {
                env = Math.Min(env, left / (float)releaseN);
            }
            float x = NextNoise(ref state);
            Samples[at] += svf.Process(x, filter) * env * gain;
            if (++at == Length)
            {
                at = 0;
            }
        }
    }

    /// <summary>
    /// Fills a looping buffer with steady filtered noise whose level swells <paramref name="swells"/> times a
    /// lap. The same noise repeats every lap and the filter settles on the end of the lap first, so the loop point is seamless.
    /// </summary>
    // Start-up runs each loop once; tiered compilation would run it unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddNoiseLoop(float gain, NoiseFilter filter, float cutoff, float resonance, int swells, float swellDepth, uint seed)
    {
        var noise = new float[Length];
        uint state = seed | 1u;
        for (int i = 0; i < noise.Length; i++)
        {
            noise[i] = NextNoise(ref state);
        }
        var svf = new StateVariableFilter(resonance, Rate);
        svf.SetCutoff(cutoff);
        for (int i = WarmUpStart; i < Length; i++)
        {
            svf.Process(noise[i], filter);
        }
        float lfoInc = swells / (float)Length;
        for (int i = 0; i < Length; i++)
        {
            float lfo = 1f - swellDepth * 0.5f * (1f + Sine(Wrap(i * lfoInc + 0.25f)));
            Samples[i] += svf.Process(noise[i], filter) * gain * lfo;
        }
    }

    /// <summary>
    /// A steady sine or triangle over a whole looping buffer. Its frequency is rounded to a whole number of cycles per
    /// lap so the wave meets itself at the loop point; its level swells <paramref name="swells"/> times a lap.
    /// </summary>
    // Start-up runs each loop once; tiered compilation would run it unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddDrone(Waveform wave, float frequency, float gain, int swells, float swellDepth, float swellPhase)
    {
        double cycles = Math.Max(1.0, Math.Round(frequency * (double)Seconds));
        double dt = cycles / Length;
        double lfoInc = swells / (double)Length;
        for (int i = 0; i < Length; i++)
        {
            float phase = (float)(i * dt % 1.0);
            float lfo = 1f - swellDepth * 0.5f * (1f + Sine((float)((i * lfoInc + swellPhase) % 1.0)));
            float v = wave == Waveform.Triangle ? 4f * MathF.Abs(phase - 0.5f) - 1f : Sine(phase);
            Samples[i] += v * gain * lfo;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>
    /// A feedback echo: each sample comes back after <paramref name="delay"/> seconds, scaled by
    /// <paramref name="feedback"/> at every repeat, and the repeats are added at <paramref name="mix"/>. On a
    /// looping buffer the echoes of the end fall on the start. Works in place with delay-long rings only, so a
    /// long buffer needs no second copy.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Echo(float delay, float feedback, float mix)
    {
        int d = Math.Clamp((int)(delay * Rate), 1, Length);
        float[] x = Samples;
        // wet[i] = x[i - d] + feedback * wet[i - d]; the ring holds the last d values of wet.
        var wet = new float[d];
        if (!Loop)
        {
            var dry = new float[d];
            for (int i = 0; i < Length; i++)
            {
                int k = i % d;
                float w = i >= d ? dry[k] + feedback * wet[k] : 0f;
                dry[k] = x[i];
                wet[k] = w;
                x[i] += w * mix;
            }
            return;
        }
        // Around a loop the repeats wrap: run the delay line over the lap until the feedback has died away,
        // then once more while adding, so the lap is periodic.
        float fb = Math.Clamp(feedback, 1e-3f, 0.95f);
        int settle = Math.Max(1, (int)MathF.Ceiling(MathF.Log(0.001f) / MathF.Log(fb) * d / Length));
        for (int lap = 0; lap < settle; lap++)
        {
            for (int i = 0; i < Length; i++)
            {
                int j = i - d < 0 ? i - d + Length : i - d;
                int k = i % d;
                wet[k] = x[j] + feedback * wet[k];
            }
        }
        // In the adding lap x[i - d] may already hold its echo; keep the dry values that are overwritten.
        var dryRing = new float[d];
        for (int i = 0; i < Length; i++)
        {
            int k = i % d;
            float dryBefore = i >= d ? dryRing[k] : x[i - d + Length];
            float w = dryBefore + feedback * wet[k];
            dryRing[k] = x[i];
            wet[k] = w;
            x[i] += w * mix;
        }
    }

    /// <summary>
    /// Adds this buffer, scaled, to one of twice its rate and the same duration. The samples in between come
    /// from a six-point interpolation, whose mirror images above the original band stay far below the
    /// sound; a looping buffer wraps around for its neighbours.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpsampleInto(SynthBuffer target, float gain)
    {
        if (target.Rate != Rate * 2 || target.Length != Length * 2)
        {
            throw new ArgumentException("the target must have twice this buffer's rate and last as long", nameof(target));
        }
        const float c0 = 150f / 256f, c1 = -25f / 256f, c2 = 3f / 256f;
        float[] x = Samples;
        float[] y = target.Samples;
        int n = Length;
        float At(int i) => i >= 0 && i < n ? x[i] : Loop ? x[(i % n + n) % n] : 0f;
        for (int i = 0; i < n; i++)
        {
            float mid = i >= 2 && i + 3 < n
                ? c0 * (x[i] + x[i + 1]) + c1 * (x[i - 1] + x[i + 2]) + c2 * (x[i - 2] + x[i + 3])
                : c0 * (At(i) + At(i + 1)) + c1 * (At(i - 1) + At(i + 2)) + c2 * (At(i - 2) + At(i + 3));
            y[2 * i] += x[i] * gain;
            y[2 * i + 1] += mid * gain;
        }
    }

    public void Clear() => Array.Clear(Samples);

    /// <summary>Adds another buffer of the same length, scaled.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MixFrom(SynthBuffer other, float gain)
    {
        float[] a = Samples;
        float[] b = other.Samples;
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
        {
            a[i] += b[i] * gain;
        }
    }

    /// <summary>A one-pole low-pass over the whole buffer; on a loop it starts from the state the lap ends in.</summary>
    // Start-up runs each loop once; tiered compilation would run it unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LowPass(float cutoff)
    {
        float a = 1f - MathF.Exp(-TwoPi * cutoff / Rate);
        float y = 0f;
        if (Loop)
        {
            // Settle the filter on the end of the lap so the start continues from it.
            for (int i = WarmUpStart; i < Length; i++)
            {
                y += a * (Samples[i] - y);
            }
        }
        for (int i = 0; i < Length; i++)
        {
            y += a * (Samples[i] - y);
            Samples[i] = y;
        }
    }

    /// <summary>Removes any constant offset (a gentle high-pass near 30 Hz), so nothing thumps when it starts or stops.</summary>
    // Start-up runs each loop once; tiered compilation would run it unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RemoveDc()
    {
        const float r = 0.9957f;
        float x1 = 0f, y1 = 0f;
        if (Loop)
        {
            for (int i = WarmUpStart; i < Length; i++)
            {
                float x = Samples[i];
                y1 = x - x1 + r * y1;
                x1 = x;
            }
        }
        for (int i = 0; i < Length; i++)
        {
            float x = Samples[i];
            float y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            Samples[i] = y;
        }
    }

    /// <summary>Linear fades at both ends of a one-shot, the last guard against clicks.</summary>
    public void FadeEdges(float fadeIn, float fadeOut)
    {
        int inN = Math.Min(Length, (int)(fadeIn * Rate));
        int outN = Math.Min(Length, (int)(fadeOut * Rate));
        for (int i = 0; i < inN; i++)
        {
            Samples[i] *= i / (float)inN;
        }
        for (int i = 0; i < outN; i++)
        {
            Samples[Length - 1 - i] *= i / (float)outN;
        }
    }

    /// <summary>A soft saturation that rounds peaks instead of clipping them.</summary>
    // Start-up runs each loop once; tiered compilation would run it unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Saturate(float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < Length; i++)
        {
            Samples[i] = MathF.Tanh(Samples[i] * drive) * norm;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Peak()
    {
        float p = 0f;
        foreach (float v in Samples)
        {
            p = MathF.Max(p, MathF.Abs(v));
        }
        return p;
    }

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/> (of full scale).</summary>
    // Start-up runs each loop once; tiered compilation would run it unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Normalize(float peak)
    {
        float p = Peak();
        if (p <= 1e-9f)
        {
            return;
        }
        float k = peak / p;
        for (int i = 0; i < Length; i++)
        {
            Samples[i] *= k;
        }
    }

    /// <summary>16-bit PCM of the buffer scaled so its largest sample is <paramref name="peak"/> of full scale.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip ToClip(string name, float peak)
    {
        float p = Peak();
        float k = p > 1e-9f ? peak / p * 32767f : 0f;
        var pcm = new short[Length];
        float[] s = Samples;
        for (int i = 0; i < pcm.Length; i++)
        {
            float v = s[i] * k;
            pcm[i] = (short)(v < 0f ? v - 0.5f : v + 0.5f);
        }
        return new AudioClip(name, pcm, Rate);
    }

    /// <summary>16-bit PCM of the buffer, clamped to full scale.</summary>
    // Start-up runs each loop once; tiered compilation would run it unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip ToClip(string name)
    {
        var pcm = new short[Length];
        for (int i = 0; i < Length; i++)
        {
            float v = Math.Clamp(Samples[i], -1f, 1f) * 32767f;
            pcm[i] = (short)MathF.Round(v);
        }
        return new AudioClip(name, pcm, Rate);
    }
}
