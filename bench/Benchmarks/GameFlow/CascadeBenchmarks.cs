using BenchmarkDotNet.Attributes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Shape;

namespace TwistMatch.Benchmarks.GameFlow;

/// <summary>
/// Match resolution on a 10×10×10 hollow cube (600 facelets) in a headless game screen, the case where every
/// facelet animates at once. <see cref="MatchPass"/> is the start of one resolution pass on the shape painted
/// one colour per side (six groups holding every facelet): the group search, then the colour-change
/// animation started on every facelet, projector light included, up to the first frame's wait.
/// <see cref="ClearAllResolution"/> is a whole clear-all, from the bonus to the end of the cascade it sets
/// off, run frame by frame at 120 frames a second: the animations, particles, flashes and the later passes.
/// Each iteration starts from the same colours and the same draws, and the previous one's animations and
/// particles are run out first, outside the measurement.
/// </summary>
[MemoryDiagnoser]
public class CascadeBenchmarks
{
    private const int Size = 10;

    private HeadlessGame _game = null!;
    private IRandomSource _colours = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(Size);
        // A dry run of each, so the particle pool, projector and routine lists have grown to their working
        // size before anything is measured, and to print what one clear-all amounts to.
        SetupMatchPass();
        if (MatchPass() != 6)
        {
            throw new InvalidOperationException("The shape painted one colour per side should hold six groups.");
        }
        SetupClearAll();
        int frames = ClearAllResolution();
        Console.WriteLine($"// One clear-all on the {Size}x{Size}x{Size} hollow cube: {_game.Cube.Facelets.Count} facelets, "
            + $"{frames} frames ({frames / 120f:F2} s of game time), {_game.Game.ResolutionPasses} match passes so far.");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationSetup(Target = nameof(MatchPass))]
    public void SetupMatchPass()
    {
        _game.RunUntilIdle();
        _game.PaintOneColourPerSide();
        _colours = new SeededRandom(17);
    }

    [Benchmark]
    public int MatchPass()
    {
        CubeData cube = _game.Cube;
        List<List<Facelet>> groups = cube.FindMatchingGroups(cube.CurrentFaceletMap);
        int length = _game.Game.palette!.Length;
        foreach (List<Facelet> group in groups)
        {
            foreach (Facelet f in group)
            {
                int next = (f.ColorId + _colours.Range(1, length)) % length;
                f.StartRoutine(f.AnimateColorChange(next, GameManager.durationScalingUp, GameManager.durationHoldUp,
                    GameManager.durationShrink, GameManager.durationRestore));
            }
        }
        return groups.Count;
    }

    [IterationSetup(Target = nameof(ClearAllResolution))]
    public void SetupClearAll()
    {
        _game.RunUntilIdle();
        _game.PaintStartColours();
        _game.Game.matchRandomSeed = new SeededRandom(23);
    }

    /// <summary>The frames the resolution took.</summary>
    [Benchmark]
    public int ClearAllResolution()
    {
        GameManager game = _game.Game;
        game.PU_MatchEverything();
        int frames = 0;
        do
        {
            _game.Host.RunFrame();
            frames++;
        }
        while (game.inAnimationMatch && frames < 120 * 120);
        if (game.inAnimationMatch)
        {
            throw new InvalidOperationException("The clear-all resolution did not end within two minutes of game time.");
        }
        return frames;
    }
}
