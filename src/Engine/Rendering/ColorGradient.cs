using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Rendering;

/// <summary>Colours at points from 0 to 1, mixed linearly in between; clamped to the first and last key outside them.</summary>
public sealed class ColorGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    /// <summary>Keys in any order; times outside [0, 1] are clamped. No key at all means white.</summary>
    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0)
        {
            keys = [(0f, Color.White)];
        }
        (float Time, Color Color)[] sorted = [.. keys.OrderBy(k => float.IsFinite(k.Time) ? Geometry.Clamp01(k.Time) : 0f)];
        _times = new float[sorted.Length];
        _colors = new Color[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            _times[i] = float.IsFinite(sorted[i].Time) ? Geometry.Clamp01(sorted[i].Time) : 0f;
            _colors[i] = sorted[i].Color;
        }
    }

    /// <summary>A two-key gradient from <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static ColorGradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public int KeyCount => _times.Length;

    public Color Evaluate(float t)
    {
        if (!float.IsFinite(t) || t <= _times[0])
        {
            return _colors[0];
        }
        int last = _times.Length - 1;
        if (t >= _times[last])
        {
            return _colors[last];
        }
        int i = 1;
        while (_times[i] < t)
        {
            i++;
        }
        float span = _times[i] - _times[i - 1];
        return Color.LerpUnclamped(_colors[i - 1], _colors[i], span > 0f ? (t - _times[i - 1]) / span : 1f);
    }
}
