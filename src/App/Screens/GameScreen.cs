using TwistMatch.App.Boot;
using TwistMatch.App.Screens.Hud;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.App.Screens;

/// <summary>
/// The game screen "GameScene": the camera, the touch router, the game controller with its end-of-game
/// counter, particles and lightning, and the interface, built as one template so every link is in place
/// before anything wakes. The game itself comes from the settings holder.
/// </summary>
public static class GameScreen
{
    public const string SceneName = "GameScene";

    public static readonly Color Background = new(0.09f, 0.1f, 0.14f, 1f);

    private static ObjectTemplate? _cubeletTemplate;
    private static PowerUpArray? _pool;

    /// <summary>The levels the screen plays through in order after a win (set at start-up).</summary>
    public static LevelCatalog? Catalog { get; set; }

    /// <summary>The interface of the screen built last (tests reach its buttons).</summary>
    public static GameHudBuilder.Built? Hud { get; private set; }

    /// <summary>The game plays itself (the --autoplay option).</summary>
    public static bool AutoPlay { get; set; }

    /// <summary>A bonus used again whenever the shape is at rest (the --bonus option).</summary>
    public static PowerUpType RepeatBonus { get; set; }

    public static void Register(LaunchOptions options)
    {
        AutoPlay = options.AutoPlay;
        RepeatBonus = options.Bonus != null && Enum.TryParse(options.Bonus, out PowerUpType kind) ? kind : PowerUpType.None;
        global::TwistMatch.App.Screens.Hud.StartInventory.Kinds = options.Inventory ?? [];
        SceneManager.Register(SceneName, _ => Build());
    }

    public static GameManager Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClip = 0.3f;
        camera.FarClip = 200f;
        camera.BackgroundColor = Background;
        CameraHandler cameraHandler = cameraObject.AddComponent<CameraHandler>();

        _cubeletTemplate ??= new CubeletTemplate
        {
            projectorTemplate = ProjectorController.CreateTemplate(),
            setUpCubelet = SceneSounds.ApplyTo,
        }.ToObjectTemplate();
        _pool ??= LoadPool();

        var template = new ObjectTemplate("GameScene", _ =>
        {
            var root = new SceneObject("Game");

            var states = new SceneObject("GameStateManager", root.Transform);
            states.AddComponent<GameStateManager>();

            var routerObject = new SceneObject("CubeInputManager", root.Transform);
            routerObject.AddComponent<AudioSource>();
            CubeInputManager router = routerObject.AddComponent<CubeInputManager>();
            router.ViewCamera = camera;
            SceneSounds.ApplyTo(router);

            var ui = new SceneObject("GameUI", root.Transform);
            GameHudBuilder.Built built = GameHudBuilder.Build(ui);
            GameUIController hud = built.Controller;
            hud.nextGame = NextGame;
            hud.firstGame = FirstGame;
            EffectsController effects = Effects.ScreenEffectsParts.Build(root.Transform);
            hud.effectController = effects;
            Hud = built;
            if (HudStateScript.FromEnvironment() is (string state, int frame))
            {
                HudStateScript script = ui.AddComponent<HudStateScript>();
                script.state = state;
                script.atFrame = frame;
            }

            var particles = new SceneObject("ParticlePool", root.Transform);
            ParticlePool pool = particles.AddComponent<ParticlePool>();
            pool.particleTemplate = GuidedParticle.CreateTemplate(SoundBank.Get(SoundBank.ParticleMove));

            var shape = new SceneObject("Shape", root.Transform);

            var gameObject = new SceneObject("GameManager", root.Transform);
            GameManager game = gameObject.AddComponent<GameManager>();
            game.cubeInputManager = router;
            game.cameraHandler = cameraHandler;
            game.particlePool = pool;
            game.effectController = effects;
            game.scoreMultiplierTimer = hud.scoreMultiplierTimer;
            game.autoResolverTimer = hud.autoResolveTimer;
            game.textNotifier = hud.textNotifier;
            game.cubeletTemplate = _cubeletTemplate;
            game.cubeTransform = shape;
            game.palette = PaletteDatabase.Get(PaletteDatabase.DefaultKey) ?? PaletteDatabase.GetAll().FirstOrDefault();
            game.powerUpArray = _pool;
            game.lightningLineTemplate = LightningLine.CreateTemplate();
            game.sfxCollectBonus = SoundBank.Get(SoundBank.CollectBonus);
            game.sfxCollectMalus = SoundBank.Get(SoundBank.CollectMalus);
            game.sfxHintAppear = SoundBank.Get(SoundBank.HintAppear);
            game.sfxSpreadSkull = SoundBank.Get(SoundBank.SpreadSkull);
            game.sfxSpreadMatchAll = SoundBank.Get(SoundBank.SpreadMatchAll);
            game.sfxMusic1 = SoundBank.Get(SoundBank.Music1);
            game.sfxMusic2 = SoundBank.Get(SoundBank.Music2);
            game.autoPlay = AutoPlay;
            game.repeatBonus = RepeatBonus;
            global::TwistMatch.App.Screens.Hud.StartInventory.AttachTo(root);
            return root;
        });
        return template.Instantiate().GetComponentInChildren<GameManager>()!;
    }

    private static PowerUpArray LoadPool()
    {
        PowerUpArray pool = PowerUpLoader.LoadGamePool();
        if (pool.powerUpList.Count == 0)
        {
            pool.powerUpList.AddRange(PowerUpLoader.LoadPowerUps());
        }
        PowerUpIcons.Install(pool);
        return pool;
    }

    /// <summary>The first level of the catalogue: where leaving goes while there is no menu screen.</summary>
    private static GameSettings? FirstGame()
    {
        LevelConfig? first = Catalog?.Levels.FirstOrDefault();
        return first != null ? new GameSettings(first) : null;
    }

    /// <summary>
    /// The level to offer after a win: the first one after the level just played, in the world's order, that is
    /// not completed yet and whose requirements all are (the saved progress already holds this win); then the
    /// same search from the world's start. Null at the end of the world or in a debug game.
    /// </summary>
    private static GameSettings? NextGame()
    {
        SettingsHolder? holder = SettingsHolder.Instance;
        GameSettings? current = holder?.GameSettings;
        if (holder == null || current == null || Catalog == null || current.Mode == GameSettings.GameMode.Debug)
        {
            return null;
        }
        LevelConfig? next = NextPlayable(Catalog.InWorld(current.Mode).ToList(), current.HashKey, holder.CachedPlayerData.Levels);
        return next != null ? new GameSettings(next) : null;
    }

    public static LevelConfig? NextPlayable(IReadOnlyList<LevelConfig> world, string playedKey,
        IReadOnlyDictionary<string, PlayerLevelData> records)
    {
        bool Completed(LevelConfig level) => records.GetValueOrDefault(level.GetHashKey())?.completed == true;
        bool Playable(LevelConfig level) =>
            level.GetHashKey() != playedKey && !Completed(level) && level.requirements.All(Completed);
        int at = -1;
        for (int i = 0; i < world.Count; i++)
        {
            if (world[i].GetHashKey() == playedKey)
            {
                at = i;
                break;
            }
        }
        for (int k = 1; k <= world.Count; k++)
        {
            LevelConfig candidate = world[(at + k + world.Count) % world.Count];
            if (Playable(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
