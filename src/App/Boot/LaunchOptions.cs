using System.Numerics;

namespace TwistMatch.App.Boot;

/// <summary>What the command line asked for. Defaults describe a plain start.</summary>
public sealed record LaunchOptions
{
    /// <summary>A plain start: the boot screen, then the menu.</summary>
    public const string DefaultScene = "BootScene";

    public const string GameScene = "GameScene";

    public const string ShapeLabScene = "ShapeLab";

    /// <summary>The screen asked for with --scene, if any.</summary>
    public string? SceneName { get; init; }

    /// <summary>
    /// The screen to open: the one asked for; else ShapeLab when a ShapeLab-only option is given; else the game
    /// when a level or a debug shape is given; else the boot screen, which leads to the menu.
    /// </summary>
    public string Scene => SceneName ?? (UsesShapeLabOptions ? ShapeLabScene : UsesGameOptions ? GameScene : DefaultScene);

    private bool UsesGameOptions => Level != null || ShapeKind != null || ShapeSize != null || Hollow != null || MatchNumber != null || Effect != null
        || Inventory != null;

    private bool UsesShapeLabOptions =>
        Play || NoLegend || Demo != null || DumpModelPath != null || CameraDirection != null || Palette != null;

    /// <summary>GameScene: the shipped level to play, by its id.</summary>
    public string? Level { get; init; }

    /// <summary>GameScene debug game: how many facelets make a match.</summary>
    public int? MatchNumber { get; init; }

    /// <summary>GameScene: a bonus used again each time the shape is at rest (demos and frame-time runs).</summary>
    public string? Bonus { get; init; }

    /// <summary>GameScene: bonuses held from the start, one entry per bonus (screenshots, window tests).</summary>
    public Game.GameFlow.PowerUpType[]? Inventory { get; init; }

    /// <summary>GameScene: the game plays itself, taking the best scoring turn each time.</summary>
    public bool AutoPlay { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>The size came from --window: it wins over the remembered placement.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>The console shows every log line, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public bool Stats { get; init; }

    public bool FixedStep { get; init; }

    /// <summary>No frame pacing: frames are drawn back to back (frame-time measurements).</summary>
    public bool Uncapped { get; init; }

    /// <summary>GameScene: a screen effect shown from the start (scripted screenshots, frame-time runs).</summary>
    public string? Effect { get; init; }

    /// <summary>Softer flashes whatever the settings say.</summary>
    public bool ReduceFlashing { get; init; }

    /// <summary>Colour-blind mode (the filter and the colour symbols on the faces) whatever the settings say.</summary>
    public bool ColorBlind { get; init; }

    /// <summary>Leave the post-processing pass out and put it back every this many frames (its cost in one run).</summary>
    public int? PostToggleFrames { get; init; }

    public bool Help { get; init; }

    /// <summary>Check the shipped levels and palettes, print every problem and exit (1 when there is one).</summary>
    public bool LintLevels { get; init; }

    /// <summary>Render every synthesised sound to WAV files in this folder and exit.</summary>
    public string? ExportSoundsDir { get; init; }

    /// <summary>ShapeLab: "cube", "sphere" or "brick".</summary>
    public string? ShapeKind { get; init; }

    /// <summary>ShapeLab: the size on each axis (equal for cubes and spheres).</summary>
    public (int X, int Y, int Z)? ShapeSize { get; init; }

    /// <summary>ShapeLab: true hollow, false filled, null the screen's default.</summary>
    public bool? Hollow { get; init; }

    public string? Palette { get; init; }

    /// <summary>ShapeLab: where the camera looks from (towards the shape's centre).</summary>
    public Vector3? CameraDirection { get; init; }

    /// <summary>ShapeLab: start in play mode (slice turns, hints and guides instead of turning the whole shape).</summary>
    public bool Play { get; init; }

    /// <summary>ShapeLab: start with the key legend hidden (clean screenshots).</summary>
    public bool NoLegend { get; init; }

    /// <summary>ShapeLab: a scripted state to show ("perfect", "powerups", "animation", "states").</summary>
    public string? Demo { get; init; }

    /// <summary>ShapeLab: where to write the logical model (slot, facelet, colour) at build and after each committed turn.</summary>
    public string? DumpModelPath { get; init; }
}
