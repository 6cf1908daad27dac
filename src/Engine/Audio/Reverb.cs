namespace TwistMatch.Engine.Audio;

/// <summary>
/// A small room reverb over interleaved float samples: a pre-delay, eight damped feedback combs in parallel
/// and four all-pass filters in series per channel (the right channel's delays slightly longer, for width), and
/// an optional swept delay on the tail. Comb feedback is set from the decay time, so every preset rings for
/// its own length. Switching to <see cref="ReverbPreset.None"/> lets the tail ring out instead of cutting it.
/// Every buffer is made up front: <see cref="Process"/> allocates nothing (it runs on the audio thread).
/// </summary>
public sealed class Reverb
{
    private const float InputGain = 0.015f;
    private const float WetScale = 3f;
    private const float AllPassFeedback = 0.5f;
    private const float MaxPreDelaySeconds = 0.1f;
    private const float WobbleBaseSeconds = 0.005f;
    private const float MaxWobbleSeconds = 0.01f;
    private const int StereoSpread = 23;

    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];

    private readonly float _sampleRate;
    private readonly Comb[][] _combs = new Comb[2][];
    private readonly AllPass[][] _allPasses = new AllPass[2][];
    private readonly float[] _preDelay;
    private int _preDelayPos;
    private readonly float[][] _wobble = new float[2][];
    private int _wobblePos;
    private double _wobblePhase;

    private ReverbPreset _preset = ReverbPreset.None;
    private ReverbSettings _settings = ReverbSettings.For(ReverbPreset.None);
    private long _ringLeft;

    public Reverb(int sampleRate)
    {
        _sampleRate = Math.Max(8000, sampleRate);
        float scale = _sampleRate / 44100f;
        for (int ch = 0; ch < 2; ch++)
        {
            int spread = ch * StereoSpread;
            _combs[ch] = CombLengths.Select(l => new Comb(Math.Max(1, (int)((l + spread) * scale)))).ToArray();
            _allPasses[ch] = AllPassLengths.Select(l => new AllPass(Math.Max(1, (int)((l + spread) * scale)))).ToArray();
            _wobble[ch] = new float[(int)(_sampleRate * (WobbleBaseSeconds + MaxWobbleSeconds)) + 2];
        }
        _preDelay = new float[(int)(_sampleRate * MaxPreDelaySeconds) + 1];
    }

    public int SampleRate => (int)_sampleRate;

    public ReverbPreset Preset => _preset;

    /// <summary>Whether the tail is still sounding (a preset is on, or the last one is ringing out).</summary>
    public bool IsSounding => _preset != ReverbPreset.None || _ringLeft > 0;

    /// <summary>Chooses the room; takes effect from the next <see cref="Process"/>.</summary>
    public void SetPreset(ReverbPreset preset)
    {
        if (preset == _preset)
        {
            return;
        }
        if (preset == ReverbPreset.None)
        {
            // The old room's settings stay for the ring-out.
            _ringLeft = (long)(_settings.DecaySeconds * _sampleRate);
        }
        else
        {
            _settings = ReverbSettings.For(preset);
            _ringLeft = 0;
            foreach (Comb[] combs in _combs)
            {
                foreach (Comb c in combs)
                {
                    c.Set(_settings.DecaySeconds, _settings.Damping, _sampleRate);
                }
            }
        }
        _preset = preset;
    }

    /// <summary>Adds the room to <paramref name="frames"/> frames of interleaved samples, in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels < 1 || !IsSounding)
        {
            return;
        }
        int frames = samples.Length / channels;
        bool ringing = _preset == ReverbPreset.None;
        float dry = ringing ? 1f : _settings.Dry;
        float wet = _settings.Wet * WetScale;
        int preDelay = Math.Clamp((int)(_settings.PreDelaySeconds * _sampleRate), 0, _preDelay.Length - 1);
        float wobbleDepth = Math.Min(_settings.WobbleSeconds, MaxWobbleSeconds) * _sampleRate;
        double wobbleStep = 2 * Math.PI * _settings.WobbleHertz / _sampleRate;
        for (int f = 0; f < frames; f++)
        {
            int i = f * channels;
            float left = samples[i];
            float right = channels > 1 ? samples[i + 1] : left;
            float input = ringing ? 0f : (left + right) * InputGain;

            _preDelay[_preDelayPos] = input;
            int read = _preDelayPos - preDelay;
            if (read < 0)
            {
                read += _preDelay.Length;
            }
            float delayed = _preDelay[read];
            _preDelayPos = (_preDelayPos + 1) % _preDelay.Length;

            float outL = Tail(0, delayed);
            float outR = Tail(1, delayed);
            if (wobbleDepth > 0f)
            {
                _wobblePhase += wobbleStep;
                if (_wobblePhase > 2 * Math.PI)
                {
                    _wobblePhase -= 2 * Math.PI;
                }
                outL = Wobble(0, outL, WobbleBaseSeconds * _sampleRate + wobbleDepth * 0.5f * (1f + (float)Math.Sin(_wobblePhase)));
                outR = Wobble(1, outR, WobbleBaseSeconds * _sampleRate + wobbleDepth * 0.5f * (1f + (float)Math.Cos(_wobblePhase)));
                _wobblePos = (_wobblePos + 1) % _wobble[0].Length;
            }

            samples[i] = left * dry + outL * wet;
            if (channels > 1)
            {
                samples[i + 1] = right * dry + outR * wet;
            }
        }
        if (ringing)
        {
            _ringLeft -= frames;
            if (_ringLeft <= 0)
            {
                Clear();
            }
        }
    }

    private float Tail(int ch, float input)
    {
        float sum = 0f;
        foreach (Comb c in _combs[ch])
        {
            sum += c.Process(input);
        }
        foreach (AllPass a in _allPasses[ch])
        {
            sum = a.Process(sum);
        }
        return sum;
    }

    private float Wobble(int ch, float x, float delaySamples)
    {
        float[] line = _wobble[ch];
        line[_wobblePos] = x;
        float pos = _wobblePos - delaySamples;
        while (pos < 0)
        {
            pos += line.Length;
        }
        int a = (int)pos;
        float k = pos - a;
        int b = (a + 1) % line.Length;
        return line[a] * (1f - k) + line[b] * k;
    }

    /// <summary>Silences the tail at once.</summary>
    public void Clear()
    {
        _ringLeft = 0;
        foreach (Comb[] combs in _combs)
        {
            foreach (Comb c in combs)
            {
                c.Clear();
            }
        }
        foreach (AllPass[] passes in _allPasses)
        {
            foreach (AllPass a in passes)
            {
                a.Clear();
            }
        }
        Array.Clear(_preDelay);
        Array.Clear(_wobble[0]);
        Array.Clear(_wobble[1]);
    }

    // Values this small would become denormals, which are very slow to compute on: count them as silence.
    private static float Flush(float v) => MathF.Abs(v) < 1e-20f ? 0f : v;

    private sealed class Comb(int length)
    {
        private readonly float[] _buffer = new float[length];
        private int _pos;
        private float _store;
        private float _feedback;
        private float _damp;

        public void Set(float decaySeconds, float damping, float sampleRate)
        {
            // Feedback that loses 60 dB over the decay time, at this comb's loop length.
            _feedback = decaySeconds > 0f ? MathF.Pow(10f, -3f * _buffer.Length / (decaySeconds * sampleRate)) : 0f;
            _damp = Math.Clamp(damping, 0f, 0.95f);
        }

        public float Process(float input)
        {
            float output = _buffer[_pos];
            _store = Flush(output * (1f - _damp) + _store * _damp);
            _buffer[_pos] = Flush(input + _store * _feedback);
            _pos = _pos + 1 == _buffer.Length ? 0 : _pos + 1;
            return output;
        }

        public void Clear()
        {
            Array.Clear(_buffer);
            _store = 0f;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly float[] _buffer = new float[length];
        private int _pos;

        public float Process(float input)
        {
            float buffered = _buffer[_pos];
            _buffer[_pos] = Flush(input + buffered * AllPassFeedback);
            _pos = _pos + 1 == _buffer.Length ? 0 : _pos + 1;
            return buffered - input;
        }

        public void Clear() => Array.Clear(_buffer);
    }
}
