using System.Runtime.CompilerServices;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// A two-pole state-variable filter in trapezoidal form: stable while its cutoff sweeps, with low-, band-
/// and high-pass outputs from one state.
/// </summary>
internal struct StateVariableFilter
{
    private readonly float _k;
    private readonly float _rate;
    private float _a1;
    private float _a2;
    private float _a3;
    private float _ic1;
    private float _ic2;

    /// <param name="resonance">Quality factor; 0.707 is flat, higher rings.</param>
    public StateVariableFilter(float resonance, float sampleRate)
    {
        _k = 1f / MathF.Max(0.1f, resonance);
        _rate = sampleRate;
        _a1 = _a2 = _a3 = _ic1 = _ic2 = 0f;
    }

    public void SetCutoff(float hz)
    {
        float fc = Math.Clamp(hz, 10f, _rate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / _rate);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x, NoiseFilter output)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return output switch
        {
            NoiseFilter.LowPass => v2,
            NoiseFilter.BandPass => v1,
            _ => x - _k * v1 - v2,
        };
    }
}
