/*
 * Supplies a five-colour palette and a ready-built hollow cube as benchmark input, drawing from a
 * seeded random source so that runs can be repeated.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Shape;

namespace TwistMatch.Benchmarks.Shape;

/// <summary>Shared set-up of the shape benchmarks.</summary>
internal static class ShapeBenchmarkKit
{
    public static CubePalette Palette()
    {
        var p = new CubePalette { paletteKey = "Bench" };
        for (int i = 0; i < 5; i++)
        {
            // Red climbs from 0 to 0.8 while green falls from 1 to 0.2, keeping ids 0 to 4
            // distinct.
            p.colors.Add(new IntColorPair(i, new Color(0.2f * i, 1f - 0.2f * i, 0.5f, 1f)));
        }
        return p;
    }

    /// <summary>A flushed hollow cube in a fresh world.</summary>
    public static CubeData HollowCube(int size, int seed = 1)
    {
        // Comes before the SceneObject below is created, so the shape belongs to this new world.
        _ = new HeadlessHost();
        var generator = new CubeGenerator(new CubeletTemplate().ToObjectTemplate(), new SceneObject("Shape"), 1.05f,
            new Vector3Int(size, size, size), 3, Palette(), null, false)
        {
            Random = new SeededRandom(seed),
        };
        return generator.GenerateCube(true);
    }
}
