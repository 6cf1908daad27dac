using BenchmarkDotNet.Attributes;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Shape;

namespace TwistMatch.Benchmarks.Shape;

/// <summary>Building a hollow cube from scratch: cubelets, faces and colours, slot graph, moves and flush.</summary>
/// <remarks>
/// Each measure is one generation in a fresh world, so a single iteration is noisy; the job takes more
/// warm-up and measured iterations than the short one.
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 8, iterationCount: 15)]
public class ShapeGenerationBenchmarks
{
    private ObjectTemplate _template = null!;
    private CubePalette _palette = null!;
    private CubeGenerator _generator = null!;

    [Params(3, 10, 20)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _template = new CubeletTemplate().ToObjectTemplate();
        _palette = ShapeBenchmarkKit.Palette();
    }

    // A fresh world per shape: the previous shape's teardown is not part of the measure.
    [IterationSetup]
    public void NewWorld()
    {
        _ = new HeadlessHost();
        _generator = new CubeGenerator(_template, new SceneObject("Shape"), 1.05f, new Vector3Int(Size, Size, Size), 3,
            _palette, null, false)
        {
            Random = new SeededRandom(Size),
        };
    }

    [Benchmark]
    public CubeData GenerateHollowCube() => _generator.GenerateCube(true);
}
