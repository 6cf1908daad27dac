/*
 * Builds a whole game in code on a headless host and lets benchmarks drive it frame by frame. The
 * constructor sets the static services first, then settings and palette, then instantiates the
 * object tree and runs one frame, after which the cube can be read. Callers bring the game to rest
 * with RunUntilIdle, repaint the facelets with one of the paint methods, and then start the work
 * they measure. Dispose lifts the data folder override and deletes the temporary folder.
 */
using System.Numerics;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Benchmarks.GameFlow;

/// <summary>
/// The game screen on a headless host at 120 frames a second, linked like the app's: camera, touch router,
/// game controller, end-of-game counter, particle pool with real particles, lightning and the plain HUD.
/// The game never ends by itself (no clock, no move limit, an out-of-reach score), shows no hints and
/// spawns no power-ups, so repeated resolutions do the same work.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(int size, int seed = 3)
    {
        Log.ClearSinks();
        // The step of 1/120 s is what lets a frame limit stand for time: 120 * 120 frames are 120
        // seconds of game time.
        Host = new HeadlessHost(1280, 720, 1f / 120f, seed);
        // The GUID gives each instance its own folder, so instances do not share saved data and
        // Dispose can delete the whole tree.
        DataDir = Path.Combine(Path.GetTempPath(), "twistmatch-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Override(DataDir);
        Devices.Vibration = new NullVibrationDevice();
        new SceneObject("Vibration").AddComponent<VibrationHandler>();
        SettingsHolder holder = new SceneObject("SettingsHolder").AddComponent<SettingsHolder>();
        holder.CachedPlayerSettings = new PlayerSettings
        {
            ToggleMusic = false, ShowHints = false, ShowHelpArrows = false, AutoSnapToCurrentMatch = false, AutoSnapToHint = false,
        };
        holder.GameSettings = new GameSettings
        {
            Mode = GameSettings.GameMode.Debug,
            Shape = GameSettings.CubeShape.Cube,
            ShapeSize = new Vector3(size, size, size),
            IsShapeHollow = true,
            MatchNumber = 3,
            InfiniteTime = true,
            InfiniteMove = true,
            ObjectiveAny = 1_000_000_000,
            HashKey = LevelConfig.InvalidHashKey,
        };

        var palette = new CubePalette { paletteKey = "Bench" };
        // Ids 0 to 5 match the side numbers that PaintOneColourPerSide hands out. Red rises as
        // blue falls, so the six differ: id 0 is (0, 0.5, 1) and id 3 is (0.5, 0.5, 0.5).
        for (int i = 0; i < 6; i++)
        {
            palette.colors.Add(new IntColorPair(i, new Color(i / 6f, 0.5f, 1f - i / 6f, 1f)));
        }
        palette.Initialize();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -12);
        Camera camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        CameraHandler cameraHandler = camObj.AddComponent<CameraHandler>();

        // The delegate runs on Instantiate, not here, so States and Game stay null until then. It
        // links the objects before the first frame runs.
        var template = new ObjectTemplate("Game", _ =>
        {
            var root = new SceneObject("Game");
            States = new SceneObject("States", root.Transform).AddComponent<GameStateManager>();
            var routerObj = new SceneObject("Router", root.Transform);
            routerObj.AddComponent<AudioSource>();
            CubeInputManager router = routerObj.AddComponent<CubeInputManager>();
            router.ViewCamera = camera;
            var ui = new SceneObject("UI", root.Transform);
            GameUIController hud = ui.AddComponent<GameUIController>();
            hud.objectivesController = ui.AddComponent<ObjectivesController>();
            hud.textNotifier = ui.AddComponent<TextNotif>();
            hud.scoreMultiplierTimer = new SceneObject("Score", ui.Transform).AddComponent<BarTimer>();
            hud.autoResolveTimer = new SceneObject("Auto", ui.Transform).AddComponent<BarTimer>();
            EffectsController effects = ui.AddComponent<EffectsController>();
            ParticlePool pool = new SceneObject("Pool", root.Transform).AddComponent<ParticlePool>();
            pool.particleTemplate = GuidedParticle.CreateTemplate();
            var shape = new SceneObject("Shape", root.Transform);
            Game = new SceneObject("GameManager", root.Transform).AddComponent<GameManager>();
            Game.cubeInputManager = router;
            Game.cameraHandler = cameraHandler;
            Game.particlePool = pool;
            Game.effectController = effects;
            // These are the instances the HUD already holds, so game and HUD work on the same
            // timers and notifier.
            Game.scoreMultiplierTimer = hud.scoreMultiplierTimer;
            Game.autoResolverTimer = hud.autoResolveTimer;
            Game.textNotifier = hud.textNotifier;
            Game.cubeletTemplate = new CubeletTemplate { projectorTemplate = ProjectorController.CreateTemplate() }.ToObjectTemplate();
            Game.cubeTransform = shape;
            Game.palette = palette;
            Game.lightningLineTemplate = LightningLine.CreateTemplate();
            Game.powerUpArray = new PowerUpArray { probability = 0f, powerUpTexture = new TextureArray("PowerUps", 4, 4, 8) };
            return root;
        });
        template.Instantiate();
        Host.RunFrame();
        // Comes after the frame above because Cube needs Game.cubeData to be set. The ids are
        // copied into a new array, so later repainting leaves them unchanged.
        StartColours = [.. Cube.Facelets.Select(f => f.ColorId)];
    }

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    public GameStateManager States { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    public CubeData Cube => Game.cubeData!;

    /// <summary>The flushed colours the shape was built with, facelet by facelet.</summary>
    public int[] StartColours { get; }

    /// <summary>Runs until no resolution runs and nothing is pending (particles landed, flashes gone).</summary>
    public void RunUntilIdle()
    {
        // Both conditions count, since actions can still be pending once the match animation is
        // over. Not getting there within 14,400 frames is treated as a failure.
        if (!Host.RunUntil(() => !Game.inAnimationMatch && States.pendingActions == 0, 120 * 120))
        {
            throw new InvalidOperationException("The game did not come to rest within two minutes of game time.");
        }
    }

    /// <summary>Gives every facelet the colour of its side: six groups that hold every facelet.</summary>
    public void PaintOneColourPerSide()
    {
        foreach (Facelet f in Cube.Facelets)
        {
            Vector3Int n = f.logicalPosition;
            // The first non-zero axis decides, X before Y before Z, and its sign picks the side:
            // (0, -1, 0) gives 3 and (0, 0, -1) gives 5.
            int side = n.X != 0 ? (n.X > 0 ? 0 : 1) : n.Y != 0 ? (n.Y > 0 ? 2 : 3) : n.Z > 0 ? 4 : 5;
            f.SetColorId(side);
        }
    }

    public void PaintStartColours()
    {
        // Pairs facelets and colours by index, so it relies on Cube.Facelets keeping the order and
        // count it had when StartColours was taken.
        for (int i = 0; i < Cube.Facelets.Count; i++)
        {
            Cube.Facelets[i].SetColorId(StartColours[i]);
        }
    }

    public void Dispose()
    {
        DataFolder.Override(null);
        try
        {
            // Deletes recursively. An IOException, which includes the case of a folder that does
            // not exist, is swallowed so that it does not fail the benchmark run.
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
