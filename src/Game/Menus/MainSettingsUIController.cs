using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The settings window: owns the working copy of the player's settings, read from the file each time the window
/// opens, and keeps its eight pages (four per orientation) in step. A page's change is written into the copy,
/// every page shows it again, and bloom, colour-blind mode and the checker borders follow it live. Save writes
/// the copy and applies it; cancel puts back the live effects of the settings in force.
/// </summary>
public sealed class MainSettingsUIController : Component
{
    public const string LoadingMessage = "MainSettingsUIController is Loading Settings Fresh";
    public const string SavingMessage = "Saving Settings";
    public const string NullSettingsError = "Settings can be save, there are null!";

    public MainMenuManager? mainMenuManager;
    public PageHelp? pageHelpPortrait;
    public PageSnap? pageSnapPortrait;
    public PageCtrls? pageCtrlsPortrait;
    public PageMedia? pageMediaPortrait;
    public PageHelp? pageHelpLandscape;
    public PageSnap? pageSnapLandscape;
    public PageCtrls? pageCtrlsLandscape;
    public PageMedia? pageMediaLandscape;

    /// <summary>The working copy the pages edit.</summary>
    public PlayerSettings? currentSettings;

    public float cachedBloomBoost = 1f;
    public bool cachedColorblindMode;
    public bool cachedCheckerBoard;

    private bool initialised;

    /// <summary>Raised with the working copy after every change, so each page shows the same values.</summary>
    public event Action<PlayerSettings>? OnSettingsChanged;

    /// <summary>The eight pages, landscape first, each orientation in the order help, snap, controls, media.</summary>
    public IEnumerable<SettingsPage> Pages
    {
        get
        {
            SettingsPage?[] pages =
            [
                pageHelpLandscape, pageSnapLandscape, pageCtrlsLandscape, pageMediaLandscape,
                pageHelpPortrait, pageSnapPortrait, pageCtrlsPortrait, pageMediaPortrait,
            ];
            foreach (SettingsPage? p in pages)
            {
                if (p != null)
                {
                    yield return p;
                }
            }
        }
    }

    protected override void Awake() => Initialise();

    protected override void OnEnable() => LoadSettings();

    /// <summary>Names the pages and hands them this controller (once; the window's first showing does it).</summary>
    public void Initialise()
    {
        if (initialised)
        {
            return;
        }
        initialised = true;
        (SettingsPage? Page, string Name)[] named =
        [
            (pageHelpLandscape, "LandscapeHelp"), (pageSnapLandscape, "LandscapeSnap"),
            (pageCtrlsLandscape, "LandscapeCtrls"), (pageMediaLandscape, "LandscapeMedia"),
            (pageHelpPortrait, "PortraitHelp"), (pageSnapPortrait, "PortraitSnap"),
            (pageCtrlsPortrait, "PortraitCtrls"), (pageMediaPortrait, "PortraitMedia"),
        ];
        foreach ((SettingsPage? page, string name) in named)
        {
            if (page != null)
            {
                page.SceneObject.Name = name;
                page.Init(this);
            }
        }
    }

    /// <summary>Reads the settings file into the working copy and shows it on every page.</summary>
    public void LoadSettings()
    {
        Initialise();
        Log.Info(LoadingMessage);
        currentSettings = SaveManager.LoadSettings();
        foreach (SettingsPage page in Pages)
        {
            page.RefreshUI(currentSettings);
        }
    }

    /// <summary>Applies a page's fill step to the working copy, shows the copy on every page and follows it live.</summary>
    public void UpdateSettings(Action<PlayerSettings> change)
    {
        if (currentSettings == null)
        {
            return;
        }
        change(currentSettings);
        OnSettingsChanged?.Invoke(currentSettings);
        if (currentSettings.BloomBoost != cachedBloomBoost)
        {
            cachedBloomBoost = currentSettings.BloomBoost;
            mainMenuManager?.ChangeBloomSettings(cachedBloomBoost);
        }
        if (currentSettings.DaltonMode != cachedColorblindMode)
        {
            cachedColorblindMode = currentSettings.DaltonMode;
            mainMenuManager?.ChangeColorBlindMode(cachedColorblindMode);
        }
        if (currentSettings.CheckerBorders != cachedCheckerBoard)
        {
            cachedCheckerBoard = currentSettings.CheckerBorders;
            mainMenuManager?.ChangeCheckboard(cachedCheckerBoard);
        }
    }

    /// <summary>The confirm button: writes the working copy and applies it.</summary>
    public void SaveSettings()
    {
        PlayerSettings? s = currentSettings;
        if (s == null)
        {
            Log.Error(NullSettingsError);
            return;
        }
        Log.Info(SavingMessage);
        if (!SaveManager.SaveSettings(s))
        {
            Log.Error("The settings could not be written; they hold for this session only.");
        }
        // The menu and the next game read the holder's copy (and the palette button saves it): it must be the saved one.
        if (SettingsHolder.Instance is SettingsHolder holder)
        {
            holder.CachedPlayerSettings = s.Copy();
        }
        ApplyLook(s);
        AudioSystem.UpdateSettings(s);
    }

    /// <summary>The cancel button: the live effects and the sound go back to the settings in force.</summary>
    public void CancelChanges()
    {
        PlayerSettings? kept = SettingsHolder.Instance?.CachedPlayerSettings;
        if (kept != null)
        {
            ApplyLook(kept);
        }
        AudioSystem.ChangeMusicVolumeTempReset();
        if (kept != null)
        {
            AudioSystem.UpdateMuteStates(!kept.ToggleSound, !kept.ToggleMusic);
        }
    }

    /// <summary>
    /// Bloom, colour-blind mode and checker borders from a record; the caches follow, so the next change of the
    /// copy is compared with what is shown.
    /// </summary>
    private void ApplyLook(PlayerSettings s)
    {
        mainMenuManager?.ChangeBloomSettings(s.BloomBoost);
        mainMenuManager?.ChangeColorBlindMode(s.DaltonMode);
        mainMenuManager?.ChangeCheckboard(s.CheckerBorders);
        cachedBloomBoost = s.BloomBoost;
        cachedColorblindMode = s.DaltonMode;
        cachedCheckerBoard = s.CheckerBorders;
    }
}
