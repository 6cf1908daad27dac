/*
 * Measures one frame of a headless host that holds 1000 components with an empty Update and, when
 * WithRoutines is set, 100 more that each keep an endless routine alive. Setup fills the host and
 * warms it up, then OneFrame advances that same world on every call.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Benchmarks.Engine;

/// <summary>Per-frame cost of the engine loop itself; steady state must not allocate.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool WithRoutines { get; set; }

    private sealed class Idle : Component
    {
        protected override void Update()
        {
        }
    }

    private sealed class Looper : Component
    {
        protected override void Start() => StartRoutine(Loop());

        private static IEnumerator Loop()
        {
            while (true)
            {
                // Waits on every pass, so each resume does one step and the routine never ends.
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            new SceneObject("idle" + i).AddComponent<Idle>();
        }
        if (WithRoutines)
        {
            for (int i = 0; i < 100; i++)
            {
                new SceneObject("looper" + i).AddComponent<Looper>();
            }
        }
        _host.RunFrames(3);
    }

    [Benchmark]
    public void OneFrame() => _host.RunFrame();
}
