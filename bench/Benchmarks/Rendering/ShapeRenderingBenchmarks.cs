using BenchmarkDotNet.Attributes;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Benchmarks.Rendering;

/// <summary>
/// The game-side cost of what the renderer draws: icons made at start-up, and the frames of a 10×10×10
/// hollow shape (facelet updates and property-block pushes) at rest and while many faces animate.
/// </summary>
[MemoryDiagnoser]
public class ShapeRenderingBenchmarks
{
    private HeadlessHost _host = null!;
    private CubeData _shape = null!;

    [Params(false, true)]
    public bool Animating { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        CubePalette palette = PaletteDatabase.Get(PaletteDatabase.DefaultKey) ?? new CubePalette();
        var root = new SceneObject("Shape");
        var generator = new CubeGenerator(CubeletTemplate.CreateDefault(), root, 1.05f, new Vector3Int(10, 10, 10), 3, palette, null, false);
        _shape = generator.GenerateCube(true);
        _host.RunFrames(60);
    }

    [Benchmark]
    public void ShapeFrame()
    {
        if (Animating && _host.FramesRun % 120 == 0)
        {
            // A wave of 60 matches, restarted every second of game time.
            for (int i = 0; i < 60; i++)
            {
                Facelet f = _shape.Facelets[i * 7 % _shape.Facelets.Count];
                if (f.IsValid)
                {
                    f.StartRoutine(f.AnimateColorChange((f.ColorId + 1) % 6, 0.2f, 0.2f, 0.2f, 0.2f));
                }
            }
        }
        _host.RunFrame();
    }
}

/// <summary>Drawing the eight power-up icons, done once at start-up.</summary>
[MemoryDiagnoser]
public class PowerUpIconBenchmarks
{
    [Benchmark]
    public object AllIcons() => PowerUpIcons.BuildArray([]);
}
