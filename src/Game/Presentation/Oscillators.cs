using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TwistMatch.Game.Presentation;

/// <summary>A sine table shared by the oscillators: 4,096 steps with linear interpolation.</summary>
internal static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] Table = Build();

    private static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++)
        {
            t[i] = (float)Math.Sin(2.0 * Math.PI * i / Size);
        }
        return t;
    }

    /// <summary>Sine of a phase in cycles; any phase from −64 up is taken modulo one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float cycles)
    {
        float x = (cycles + 64f) * Size;
        int i = (int)x;
        float f = x - i;
        // PERF: the mask keeps i + 1 inside the table, so the bounds checks can go.
        ref float t = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Table), i & (Size - 1));
        float a = t;
        return a + (Unsafe.Add(ref t, 1) - a) * f;
    }
}

/// <summary>One oscillator voice; a struct so the render loop is compiled once per shape with no dispatch.</summary>
internal interface IOscillator
{
    /// <summary>The next sample, then a phase step of <paramref name="dt"/> cycles.</summary>
    float Next(float dt);
}

internal struct SineOscillator(float phase) : IOscillator
{
    private float _phase = phase;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float dt)
    {
        float v = SineTable.Sin(_phase);
        _phase += dt;
        if (_phase >= 1f)
        {
            _phase -= 1f;
        }
        return v;
    }
}

internal struct TriangleOscillator(float phase) : IOscillator
{
    private float _phase = phase;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float dt)
    {
        float v = 4f * MathF.Abs(_phase - 0.5f) - 1f;
        _phase += dt;
        if (_phase >= 1f)
        {
            _phase -= 1f;
        }
        return v;
    }
}

internal struct SawOscillator(float phase) : IOscillator
{
    private float _phase = phase;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float dt)
    {
        float v = 2f * _phase - 1f - Blep.Correction(_phase, dt);
        _phase += dt;
        if (_phase >= 1f)
        {
            _phase -= 1f;
        }
        return v;
    }
}

internal struct SquareOscillator(float phase, float pulseWidth) : IOscillator
{
    private float _phase = phase;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float dt)
    {
        float p = _phase;
        float shifted = p + 1f - pulseWidth;
        if (shifted >= 1f)
        {
            shifted -= 1f;
        }
        float v = (p < pulseWidth ? 1f : -1f) + Blep.Correction(p, dt) - Blep.Correction(shifted, dt);
        _phase += dt;
        if (_phase >= 1f)
        {
            _phase -= 1f;
        }
        return v;
    }
}

/// <summary>A sine whose phase follows a second sine; the modulation depth may fall away like a struck bell.</summary>
internal struct FmOscillator(float phase, float ratio, float indexRadians, float indexFall) : IOscillator
{
    private float _phase = phase;
    private float _modPhase;
    private float _index = indexRadians / (2f * MathF.PI);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float dt)
    {
        float v = SineTable.Sin(_phase + _index * SineTable.Sin(_modPhase));
        _index *= indexFall;
        _modPhase += dt * ratio;
        if (_modPhase >= 1f)
        {
            _modPhase -= MathF.Floor(_modPhase);
        }
        _phase += dt;
        if (_phase >= 1f)
        {
            _phase -= 1f;
        }
        return v;
    }
}

/// <summary>Band-limited step correction, so saw and square waves do not alias into a harsh buzz.</summary>
internal static class Blep
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Correction(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
