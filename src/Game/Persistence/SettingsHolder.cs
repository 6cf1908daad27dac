using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Menus;

namespace TwistMatch.Game.Persistence;

/// <summary>
/// The one object that survives every screen change and carries what the menu and the game share: the
/// player's settings and progress, the next game's settings, where the menu returns after a game and which
/// palette each level rewards. A later duplicate destroys itself.
/// </summary>
public sealed class SettingsHolder : Component
{
    public static SettingsHolder? Instance { get; private set; }

    public bool showLevelAfterGame;
    public LevelTree.PageTreeType lastLevelPageType = LevelTree.PageTreeType.Cube;
    public string lastLevelNodeHash = "";

    /// <summary>The settings of the next game, written by the level selection and read by the game controller.</summary>
    public GameSettings? GameSettings;

    public Dictionary<string, string>? CachedLevelToPaletteUnlocks;
    public bool CachedLevelToPaletteReady;

    /// <summary>Where the level definitions are read from; null for the game's assets.</summary>
    public string? levelFolder;

    private PlayerSettings? _cachedPlayerSettings;
    private PlayerData? _cachedPlayerData;

    public PlayerSettings CachedPlayerSettings
    {
        get => Cached(ref _cachedPlayerSettings, "CachedPlayerSettings", LoadSettings);
        set
        {
            _cachedPlayerSettings = value;
            Presentation.FlashSafety.Apply(value);
        }
    }

    public PlayerData CachedPlayerData
    {
        get => Cached(ref _cachedPlayerData, "CachedPlayerData", SaveManager.LoadPlayerData);
        set => _cachedPlayerData = value;
    }

    private static PlayerSettings LoadSettings()
    {
        PlayerSettings settings = SaveManager.LoadSettings();
        Presentation.FlashSafety.Apply(settings);
        return settings;
    }

    private static T Cached<T>(ref T? field, string name, Func<T> load) where T : class
    {
        if (field == null)
        {
            Log.Warning($"[SettingsHolder] {name} was null — loading from disk now.");
            field = load();
        }
        return field;
    }

    protected override void Awake()
    {
        if (SurvivingSingleton.Claim(this, Instance))
        {
            Instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Builds the level hash key → reward palette map from every level labelled "Levels", over the next
    /// frames, then caches it and calls <paramref name="onComplete"/> with it.
    /// </summary>
    public void FetchLevelHashToPaletteHashAsync(Action<Dictionary<string, string>>? onComplete = null)
    {
        void Loaded(LevelCatalog catalog)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (LevelConfig level in catalog.Levels)
            {
                if (!string.IsNullOrEmpty(level.rewardPaletteKey))
                {
                    map[level.GetHashKey()] = level.rewardPaletteKey;
                }
            }
            CachedLevelToPaletteUnlocks = map;
            CachedLevelToPaletteReady = true;
            onComplete?.Invoke(map);
        }

        if (SceneObject.ActiveInHierarchy && !IsDestroyed)
        {
            StartRoutine(LevelCatalog.LoadRoutine(Loaded, LevelCatalog.LevelsLabel, levelFolder));
        }
        else
        {
            Loaded(LevelCatalog.Load(LevelCatalog.LevelsLabel, levelFolder));
        }
    }
}
