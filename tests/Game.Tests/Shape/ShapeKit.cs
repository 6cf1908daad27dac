/*
 * Supplies the palettes, generators, shapes and colourings that the shape tests start from. Cube,
 * Sphere and Brick all go through Generator, which makes a parent scene object and a seeded random
 * source, and Named turns the strings of test tables into calls to those three. The tests create a
 * Host before building a shape. Painting is a separate step afterwards that replaces the colour
 * ids given by generation.
 */
using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Engine.Hosting;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Shape;

/// <summary>Builds shapes on a fresh headless host for the shape tests.</summary>
internal static class ShapeKit
{
    public const float Spacing = 1.05f;

    /// <summary>A palette with distinct colours and distinct border colours per selection state.</summary>
    public static CubePalette Palette(int colorCount, string key = "Test")
    {
        var p = new CubePalette
        {
            paletteKey = key,
            paletteName = key,
            structBasic = new Color(0.1f, 0.1f, 0.1f, 1),
            structCheckboard = new Color(0.3f, 0.3f, 0.3f, 1),
            structFlash = new Color(2f, 1f, 0.5f, 1),
            edgeBasic = new Color(0.2f, 0.2f, 0.2f, 1),
            edgeSlices = new Color(0.4f, 0.4f, 0.4f, 1),
            edgeSlice = new Color(0.6f, 0.6f, 0.6f, 1),
            edgeSelect = new Color(1f, 0.8f, 0f, 1),
        };
        for (int i = 0; i < colorCount; i++)
        {
            // Each step adds 0.15 to red and takes 0.1 from green: id 0 is (0.1, 0.9, 0.5) and id
            // 3 is (0.55, 0.6, 0.5). From id 7 on, red is above 1.
            p.colors.Add(new IntColorPair(i, new Color(0.1f + 0.15f * i, 0.9f - 0.1f * i, 0.5f, 1)));
        }
        return p;
    }

    public static HeadlessHost Host() => new();

    /// <summary>
    /// A null palette becomes the four-colour test palette and a null template a new cubelet
    /// template, while a null pool is passed on as it is. The fixed default seed makes repeated
    /// builds draw the same random values.
    /// </summary>
    public static CubeGenerator Generator(Vector3Int size, int matchNumber = 3, CubePalette? palette = null,
        int seed = 7, PowerUpArray? pool = null, bool checkerBoard = false, ObjectTemplate? template = null)
    {
        var parent = new SceneObject("Shape");
        return new CubeGenerator(template ?? new CubeletTemplate().ToObjectTemplate(), parent, Spacing, size,
            matchNumber, palette ?? Palette(4), pool, checkerBoard)
        {
            Random = new SeededRandom(seed),
        };
    }

    /// <summary>
    /// Hollow unless told otherwise, whereas Sphere and Brick make the caller choose.
    /// </summary>
    public static CubeData Cube(int n, bool hollow = true, int matchNumber = 3, CubePalette? palette = null, int seed = 7) =>
        Generator(new Vector3Int(n, n, n), matchNumber, palette, seed).GenerateCube(hollow);

    /// <summary>
    /// Passes no palette, so spheres get the four default colours, as bricks do.
    /// </summary>
    public static CubeData Sphere(int n, bool hollow, int matchNumber = 3, int seed = 7) =>
        Generator(new Vector3Int(n, n, n), matchNumber, null, seed).GenerateSphere(hollow);

    public static CubeData Brick(int x, int y, int z, bool hollow, int matchNumber = 3, int seed = 7) =>
        Generator(new Vector3Int(x, y, z), matchNumber, null, seed).GenerateIrregular(hollow);

    /// <summary>Builds one of the named shapes used by table-driven tests.</summary>
    public static CubeData Named(string shape) => shape switch
    {
        "cube2" => Cube(2),
        "cube3" => Cube(3),
        "cube3full" => Cube(3, hollow: false),
        "cube4" => Cube(4),
        "brick322" => Brick(3, 2, 2, hollow: true),
        "brick421" => Brick(4, 2, 1, hollow: true),
        "brick432" => Brick(4, 3, 2, hollow: true),
        "sphere5" => Sphere(5, hollow: false),
        "sphere6" => Sphere(6, hollow: true),
        "sphere7" => Sphere(7, hollow: true),
        _ => throw new ArgumentException(shape),
    };

    public static FaceletKey Key(int x, int y, int z, Vector3Int normal) => new(new Vector3Int(x, y, z), normal);

    /// <summary>Gives every facelet its own colour id (no two alike), so only the ids a test sets can match.</summary>
    public static void PaintAllDistinct(CubeData data, int firstId = 100)
    {
        // Ids count up from firstId, so ten facelets would get 100 to 109, well clear of the 0
        // that tests paint over them to form a match.
        for (int i = 0; i < data.Facelets.Count; i++)
        {
            data.Facelets[i].SetColorId(firstId + i);
        }
    }

    /// <summary>Random colour ids from a small range, so matches are common.</summary>
    public static void PaintRandom(CubeData data, int colors, int seed)
    {
        // A new source on each call, so the same seed on the same shape gives the same colouring
        // whatever was drawn before.
        var rng = new SeededRandom(seed);
        foreach (Facelet f in data.Facelets)
        {
            f.SetColorId(rng.Range(0, colors));
        }
    }

    /// <summary>The folder holding the shipped assets in the source tree.</summary>
    public static string SourceAssetsFolder
    {
        get
        {
            // Climbs from the test output folder to the nearest ancestor that contains
            // src/App/Assets, so the depth of the build folder does not matter. Parent is null
            // above the root, which ends the loop and leads to the exception.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null)
            {
                string candidate = Path.Combine(dir.FullName, "src", "App", "Assets");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
                dir = dir.Parent;
            }
            throw new DirectoryNotFoundException("src/App/Assets not found above the test folder.");
        }
    }
}
