using BenchmarkDotNet.Attributes;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;

namespace TwistMatch.Benchmarks.Interface;

/// <summary>Building a 500-element screen and its first draw list, in a fresh world each time.</summary>
/// <remarks>One build per measure is noisy, so the job takes more warm-up and measured iterations than the short one.</remarks>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 8, iterationCount: 20)]
public class InterfaceBuildBenchmarks
{
    private readonly InterfaceDrawList _list = new();

    [IterationSetup]
    public void NewWorld() => _ = new HeadlessHost(1280, 720);

    [Benchmark]
    public int Build500Elements()
    {
        InterfaceBenchmarkKit.Build();
        CanvasRenderPass.Build(_list);
        return _list.QuadCount;
    }
}
