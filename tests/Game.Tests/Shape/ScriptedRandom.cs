using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
namespace TwistMatch.Game.Tests.Shape;

/// <summary>A random source that returns the values a test lines up, then falls back to a seeded source.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> _reals = new();
    private readonly Queue<int> _ints = new();
    private readonly SeededRandom _fallback = new(99);

    public ScriptedRandom Reals(params float[] values)
    {
        foreach (float v in values)
        {
            _reals.Enqueue(v);
        }
        return this;
    }

    public ScriptedRandom Ints(params int[] values)
    {
        foreach (int v in values)
        {
            _ints.Enqueue(v);
        }
        return this;
    }

    /// <summary>Real draws requested so far, as (min, max) of each range asked for.</summary>
    public List<(float Min, float Max)> RealRanges { get; } = [];

    public int Range(int min, int max) => _ints.Count > 0 ? _ints.Dequeue() : _fallback.Range(min, max);

    public float Value() => NextReal(0f, 1f, () => _fallback.Value());

    public float ValueInclusive() => NextReal(0f, 1f, () => _fallback.ValueInclusive());

    public float Range(float min, float max) => NextReal(min, max, () => _fallback.Range(min, max));

    private float NextReal(float min, float max, Func<float> fallback)
    {
        RealRanges.Add((min, max));
        return _reals.Count > 0 ? _reals.Dequeue() : fallback();
    }
}
