using System.Globalization;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Tweening;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The menu screen's start-up: reads the settings and progress into the settings holder, counts the launch,
/// saves, starts the menu music, and saves again whenever the window loses or regains the focus (the desktop's
/// pause and resume) and when the game is about to quit.
/// </summary>
public sealed class MainMenuManager : Component
{
    public const string LaunchMessage = "[PlayerData] Application Launched #{0}. ";

    public MainUIController? mainUIController;
    public LevelTree? levelSelection;
    public Sound? defaultMusic;
    public bool playerDataLoaded;

    /// <summary>The menu's post-processing (bloom strength, colour-blind filter); without it those settings do nothing here.</summary>
    public VolumeEffects? volumeEffects;

    protected override void Awake() => Clock.TargetFrameRate = 120;

    protected override void OnEnable()
    {
        if (mainUIController != null && levelSelection != null)
        {
            mainUIController.OnRequestStartGame += levelSelection.StartButtonCallback;
        }
        Screen.FocusChanged += OnFocusChanged;
        Application.Quitting += SaveGame;
    }

    protected override void OnDisable()
    {
        if (mainUIController != null && levelSelection != null)
        {
            mainUIController.OnRequestStartGame -= levelSelection.StartButtonCallback;
        }
        Screen.FocusChanged -= OnFocusChanged;
        Application.Quitting -= SaveGame;
        AudioSystem.StopMusic();
    }

    protected override void Start()
    {
        SettingsHolder? holder = SettingsHolder.Instance;
        if (holder == null)
        {
            Log.Error("[MainMenuManager] No settings holder: the launch is not counted and nothing is saved.");
            return;
        }
        holder.FetchLevelHashToPaletteHashAsync();
        holder.CachedPlayerSettings = SaveManager.LoadSettings();
        holder.CachedPlayerData = SaveManager.LoadPlayerData();
        playerDataLoaded = true;
        PlayerSettings settings = holder.CachedPlayerSettings;
        ChangeBloomSettings(settings.BloomBoost);
        ChangeColorBlindMode(settings.DaltonMode);
        PlayerData data = holder.CachedPlayerData;
        data.GameLaunched += 1;
        Log.Info(string.Format(CultureInfo.InvariantCulture, LaunchMessage, data.GameLaunched));
        SaveGame();
        AudioSystem.StartMusic(defaultMusic);
    }

    protected override void OnDestroy()
    {
        AudioSystem.StopMusic();
        Tweens.KillAll();
    }

    /// <summary>Writes the progress, once it has been read (never over a file it has not seen).</summary>
    public void SaveGame()
    {
        if (playerDataLoaded && SettingsHolder.Instance is SettingsHolder holder)
        {
            SaveManager.SavePlayerData(holder.CachedPlayerData);
        }
    }

    public void ChangeBloomSettings(float value) => volumeEffects?.ApplyBloomEffect(value);

    public void ChangeColorBlindMode(bool active) => volumeEffects?.ApplyColorBlindMode(active);

    public void ChangeCheckboard(bool active) => mainUIController?.ChangePaletteCheckerBoard(active);

    private void OnFocusChanged(bool focused) => SaveGame();
}
