namespace TwistMatch.Engine.Services;

/// <summary>The process-wide random source, seeded by the host (the --seed option).</summary>
public static class RandomSource
{
    public static IRandomSource Shared { get; set; } = new SeededRandom(12345);

    public static void Seed(int seed) => Shared = new SeededRandom(seed);
}
