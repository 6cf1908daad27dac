using System.Numerics;
using BenchmarkDotNet.Attributes;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Benchmarks.Presentation;

/// <summary>
/// A frame with a full pool of particles in flight and a few flashes being redrawn: the steady state of a big
/// cascade. Particles and flashes are held in flight (no speed, no end) so every frame does the same work.
/// </summary>
[MemoryDiagnoser]
public class MatchEffectsBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(10, 50)]
    public int Particles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -12);
        camObj.AddComponent<Camera>();
        var palette = new CubePalette { paletteKey = "Bench" };
        for (int i = 0; i < 4; i++)
        {
            palette.colors.Add(new IntColorPair(i, new Color(0.2f * i, 0.8f, 0.5f, 1f)));
        }
        Cubelet cubelet = new CubeletTemplate().ToObjectTemplate().Instantiate().GetComponent<Cubelet>()!;
        foreach (Facelet f in cubelet.AllFacelets)
        {
            f.SetMaterialPalette(palette, 0);
        }
        ParticlePool pool = new SceneObject("Particles").AddComponent<ParticlePool>();
        pool.poolSize = Particles;
        pool.palette = palette;
        _host.RunFrame();
        Facelet[] faces = [.. cubelet.AllFacelets];
        for (int i = 0; i < Particles; i++)
        {
            GuidedParticle p = pool.GetParticle()!;
            p.SetPath(faces[i % faces.Length], 2, i % 2, true, 2f, 0, 1.2f, 0.1f, 0.1f, 1e6f, () => { }, _ => { });
            p.speed = 0f;
        }
        ObjectTemplate flash = LightningLine.CreateTemplate();
        for (int i = 0; i < 5; i++)
        {
            LightningLine line = flash.Instantiate().GetComponent<LightningLine>()!;
            line.durationSec = 1e6f;
            line.SetFaceletOriginToTarget(faces[i % faces.Length], 0, 1.2f, Color.White);
        }
        // Past the rise and wiggle, into the flight.
        _host.RunFrames(60);
    }

    [Benchmark]
    public void OneFrame() => _host.RunFrame();
}
