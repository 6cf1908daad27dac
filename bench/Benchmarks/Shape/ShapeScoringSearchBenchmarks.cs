using System.Collections;
using BenchmarkDotNet.Attributes;
using TwistMatch.Game.Shape;

namespace TwistMatch.Benchmarks.Shape;

/// <summary>A whole scoring-move search on a flushed 10×10×10 hollow cube: all 90 moves, no frame waits.</summary>
[MemoryDiagnoser]
public class ShapeScoringSearchBenchmarks
{
    private CubeData _data = null!;
    private int _found;

    [GlobalSetup]
    public void Setup() => _data = ShapeBenchmarkKit.HollowCube(10);

    [Benchmark]
    public int EveryMoveOfATenCube()
    {
        IEnumerator search = _data.FindAllCurrentScoringRotations(result => _found = result.Count, int.MaxValue);
        while (search.MoveNext())
        {
        }
        return _found;
    }
}
