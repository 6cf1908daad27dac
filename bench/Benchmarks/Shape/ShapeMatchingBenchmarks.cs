using BenchmarkDotNet.Attributes;
using TwistMatch.Game.Shape;

namespace TwistMatch.Benchmarks.Shape;

/// <summary>One match search over every slot of a flushed hollow cube (3: 54 slots, 10: 600, 20: 2,400).</summary>
[MemoryDiagnoser]
public class ShapeMatchingBenchmarks
{
    private CubeData _data = null!;
    private Dictionary<FaceletKey, Facelet> _otherMap = null!;

    [Params(3, 10, 20)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = ShapeBenchmarkKit.HollowCube(Size);
        _otherMap = _data.CurrentFaceletMap.ToDictionary(p => p.Key, p => p.Value);
    }

    /// <summary>The current arrangement, as match resolution asks after every turn.</summary>
    [Benchmark]
    public int FindMatchingGroups() => _data.FindMatchingGroups(_data.CurrentFaceletMap).Count;

    /// <summary>Any other arrangement object (a drag preview): each slot is looked up first.</summary>
    [Benchmark]
    public int FindMatchingGroupsOnAnotherMap() => _data.FindMatchingGroups(_otherMap).Count;
}
