using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Benchmarks.Presentation;

/// <summary>
/// Time to synthesise the whole sound bank, the way start-up does it: once, in a fresh process (cold, with
/// the compiler's work included), and warm for comparison. The target is under 300 ms cold.
/// </summary>
[MemoryDiagnoser]
public class SoundSynthesisBenchmarks
{
    [Benchmark(Description = "all sounds, warm")]
    public SoundLibrary BuildWarm() => SoundBank.Build();

    [Benchmark(Description = "music loops only, warm")]
    public int MusicWarm()
    {
        int samples = 0;
        foreach (SoundBank.Recipe r in SoundBank.Recipes)
        {
            if (r.Category == SoundCategory.Music)
            {
                samples += SoundBank.Render(r).Samples.Length;
            }
        }
        return samples;
    }

    [Benchmark(Description = "short sounds only, warm, one core")]
    public int ShortSoundsWarm()
    {
        int samples = 0;
        foreach (SoundBank.Recipe r in SoundBank.Recipes)
        {
            if (r.Category != SoundCategory.Music)
            {
                samples += SoundBank.Render(r).Samples.Length;
            }
        }
        return samples;
    }
}

/// <summary>The start-up case: each launch is a new process and runs the synthesis once.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class SoundSynthesisColdStart
{
    [Benchmark(Description = "all sounds, first time in a process")]
    public SoundLibrary BuildCold() => SoundBank.Build();
}
