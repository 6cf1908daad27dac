using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using System.Numerics;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Tests.Shape;

namespace TwistMatch.Game.Tests.GameFlow;

/// <summary>
/// A whole game screen on a headless host: camera, touch router, game controller, end-of-game counter,
/// particle pool and the HUD controller with bare references (no canvas) and the end windows' texts, built like the app's game screen. The data folder is a fresh temp folder.
/// </summary>
internal sealed class GameKit : IDisposable
{
    public GameKit(GameSettings? settings, int seed = 11, float frameTime = 1f / 60f, bool withHolder = true,
        Action<GameManager>? configure = null, CubePalette? palette = null)
    {
        Host = new HeadlessHost(1280, 720, frameTime, seed);
        DataDir = Path.Combine(Path.GetTempPath(), "twistmatch-game-" + Guid.NewGuid().ToString("N"));
        DataFolder.Override(DataDir);
        Devices.Vibration = new NullVibrationDevice();
        new SceneObject("Vibration").AddComponent<VibrationHandler>();
        if (withHolder)
        {
            Holder = new SceneObject("SettingsHolder").AddComponent<SettingsHolder>();
            // A palette key the palette registry does not know, so the kit's own palette is the one played,
            // whichever palettes other tests have loaded.
            Holder.CachedPlayerSettings = new PlayerSettings
            {
                ToggleMusic = false,
                AutoSnapToCurrentMatch = false,
                AutoSnapToHint = false,
                PaletteKey = "GameKitPalette",
            };
            Holder.GameSettings = settings;
        }
        Palette = palette ?? ShapeKit.Palette(6, "GameKitPalette");

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -12);
        Camera camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        CameraHandler cameraHandler = camObj.AddComponent<CameraHandler>();

        var template = new ObjectTemplate("Game", _ =>
        {
            var root = new SceneObject("Game");
            States = new SceneObject("States", root.Transform).AddComponent<GameStateManager>();
            var routerObj = new SceneObject("Router", root.Transform);
            routerObj.AddComponent<AudioSource>();
            Router = routerObj.AddComponent<CubeInputManager>();
            Router.ViewCamera = camera;
            var ui = new SceneObject("UI", root.Transform);
            Hud = ui.AddComponent<GameUIController>();
            Hud.objectivesController = ui.AddComponent<ObjectivesController>();
            Hud.textNotifier = ui.AddComponent<TextNotif>();
            Hud.scoreMultiplierTimer = new SceneObject("Score", ui.Transform).AddComponent<BarTimer>();
            Hud.autoResolveTimer = new SceneObject("Auto", ui.Transform).AddComponent<BarTimer>();
            // The end windows' contents without their windows: tests read the texts they were given.
            Lost = new SceneObject("GameOverContent", ui.Transform).AddComponent<GameOverContent>();
            Lost.textReason = TextUnder(Lost.SceneObject, "Reason");
            Lost.textScore = TextUnder(Lost.SceneObject, "Score");
            Lost.textCompletion = TextUnder(Lost.SceneObject, "Completion");
            Lost.continueButtonText = TextUnder(Lost.SceneObject, "Continue");
            Hud.gameOverContent = Lost;
            Won = new SceneObject("WinContent", ui.Transform).AddComponent<WinContent>();
            Won.textLevel = TextUnder(Won.SceneObject, "Level");
            Won.textScore = TextUnder(Won.SceneObject, "Score");
            Won.textBestScore = TextUnder(Won.SceneObject, "Best");
            Hud.winContent = Won;
            Effects = ui.AddComponent<EffectsController>();
            Pool = new SceneObject("Pool", root.Transform).AddComponent<ParticlePool>();
            Pool.particleTemplate = GuidedParticle.CreateTemplate();
            var shape = new SceneObject("Shape", root.Transform);
            Game = new SceneObject("GameManager", root.Transform).AddComponent<GameManager>();
            Game.cubeInputManager = Router;
            Game.cameraHandler = cameraHandler;
            Game.particlePool = Pool;
            Game.effectController = Effects;
            Game.scoreMultiplierTimer = Hud.scoreMultiplierTimer;
            Game.autoResolverTimer = Hud.autoResolveTimer;
            Game.textNotifier = Hud.textNotifier;
            Game.cubeletTemplate = new CubeletTemplate().ToObjectTemplate();
            Game.cubeTransform = shape;
            Game.palette = Palette;
            Game.lightningLineTemplate = LightningLine.CreateTemplate();
            Game.powerUpArray = new PowerUpArray { probability = 0f, powerUpTexture = new TextureArray("PowerUps", 4, 4, 8) };
            configure?.Invoke(Game);
            return root;
        });
        template.Instantiate();
        Host.RunFrame();
    }

    private static Engine.Interface.Text TextUnder(SceneObject parent, string name) =>
        new SceneObject(name, parent.Transform).AddComponent<Engine.Interface.Text>();

    public HeadlessHost Host { get; }

    /// <summary>The game-over window's content (texts only).</summary>
    public GameOverContent Lost { get; private set; } = null!;

    /// <summary>The win window's content (texts only).</summary>
    public WinContent Won { get; private set; } = null!;

    public string DataDir { get; }

    public CapturingLogSink Sink { get; } = new();

    public SettingsHolder? Holder { get; }

    public CubePalette Palette { get; }

    public GameStateManager States { get; private set; } = null!;

    public CubeInputManager Router { get; private set; } = null!;

    public GameUIController Hud { get; private set; } = null!;

    public EffectsController Effects { get; private set; } = null!;

    public ParticlePool Pool { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    public CubeData Cube => Game.cubeData!;

    public TextNotif Notifier => Hud.textNotifier!;

    /// <summary>A world level: 3×3×3 hollow cube, match 3, an objective on colour 0.</summary>
    public static GameSettings Level(int time = 120, int moves = 20, int up = 9, int any = 0, int size = 3) => new()
    {
        Mode = GameSettings.GameMode.CubeWorld,
        LevelNumber = 1,
        StageNumber = 1,
        ShapeSize = new Vector3(size, size, size),
        TimeToResolveSec = time,
        TotalMoveAllowed = moves,
        ObjectiveFaceUp = up,
        ObjectiveFaceDown = 0,
        ObjectiveFaceFront = 0,
        ObjectiveFaceBack = 0,
        ObjectiveFaceRight = 0,
        ObjectiveFaceLeft = 0,
        ObjectiveAny = any,
        HashKey = "CubeWorld_LVL1_STG1_LTR0",
    };

    public bool Resolving => Game.inAnimationMatch;

    /// <summary>Runs until the colour-match routine has ended (false when it did not within the limit).</summary>
    public bool RunUntilResolved(float maxSeconds = 120f) =>
        Host.RunUntil(() => !Game.inAnimationMatch, (int)(maxSeconds / Host.FrameTime));

    /// <summary>Runs until nothing is pending any more (particles landed, routines ended).</summary>
    public bool RunUntilIdle(float maxSeconds = 120f) =>
        Host.RunUntil(() => !Game.inAnimationMatch && States.pendingActions == 0, (int)(maxSeconds / Host.FrameTime));

    /// <summary>Starts a resolution as a committed turn would.</summary>
    public void Resolve() => Game.DebugCubeAnalysis(false);

    /// <summary>A connected set of slots of the given size around a facelet, breadth first.</summary>
    public List<Facelet> ConnectedAround(Facelet start, int count)
    {
        var result = new List<Facelet>();
        foreach (List<FaceletKey> ring in CubeData.GetWaveLayer(CubeData.SlotOf(start), Cube.LogicalFaceletGraph))
        {
            foreach (FaceletKey k in ring)
            {
                if (result.Count < count && Cube.CurrentFaceletMap.TryGetValue(k, out Facelet? f))
                {
                    result.Add(f);
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Paints the given groups in their colours and every other facelet with a colour none of its neighbours
    /// has, so the shape holds exactly these groups.
    /// </summary>
    public void Paint(params (IReadOnlyList<Facelet> Facelets, int ColorId)[] groups)
    {
        var colour = new Dictionary<FaceletKey, int>();
        foreach ((IReadOnlyList<Facelet> facelets, int id) in groups)
        {
            foreach (Facelet f in facelets)
            {
                colour[CubeData.SlotOf(f)] = id;
            }
        }
        foreach (Facelet f in Cube.Facelets)
        {
            FaceletKey key = CubeData.SlotOf(f);
            if (colour.ContainsKey(key))
            {
                continue;
            }
            var taken = new HashSet<int>();
            foreach (FaceletKey n in Cube.LogicalFaceletGraph[key])
            {
                if (colour.TryGetValue(n, out int c))
                {
                    taken.Add(c);
                }
                // Neighbours of a group must not join it.
                foreach ((IReadOnlyList<Facelet> g, int id) in groups)
                {
                    if (g.Any(x => CubeData.SlotOf(x) == n))
                    {
                        taken.Add(id);
                    }
                }
            }
            colour[key] = Enumerable.Range(0, Palette.Length).First(c => !taken.Contains(c));
        }
        foreach (Facelet f in Cube.Facelets)
        {
            f.SetColorId(colour[CubeData.SlotOf(f)]);
        }
    }

    /// <summary>A facelet far (in graph steps) from every facelet of the given set.</summary>
    public Facelet FarFrom(IReadOnlyList<Facelet> set, int minDistance = 4) =>
        Cube.Facelets.First(f => set.All(s =>
        {
            int d = CubeData.GetDistance(CubeData.SlotOf(f), CubeData.SlotOf(s), Cube.LogicalFaceletGraph);
            return d < 0 || d >= minDistance;
        }));

    public void Dispose()
    {
        Sink.Dispose();
        DataFolder.Override(null);
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
