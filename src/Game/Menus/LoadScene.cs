using System.Collections;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Routines;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The boot screen: loads the menu screen in the background with its activation held back, warms up the shaders
/// of the menu and of the game while the menu waits, then lets the menu replace the boot screen. The status text
/// names each stage; the bar shows the load's progress.
/// </summary>
public sealed class LoadScene : Component
{
    public const string BuildingText = "Building Scenes";
    public const string MainShadersText = "Prewarm Main Shaders\n(Freeze expected with first launch)";
    public const string CubeShadersText = "Prewarm Cube Shaders\n(Freeze expected with first launch)";
    public const string FinishingText = "Finishing Scenes";

    /// <summary>Where a held-back load stops until it may activate.</summary>
    public const float HeldBackProgress = 0.9f;

    public string mainSceneName = "MenuScene";
    public ShaderVariantCollection? mainMenuShaders;
    public ShaderVariantCollection? gameSceneShaders;
    public Text? textInfo;

    /// <summary>A filled image showing the progress (optional).</summary>
    public Image? progressBar;

    /// <summary>The background load, once started.</summary>
    public SceneLoadOperation? Operation { get; private set; }

    // Unpaced: nothing on the boot screen moves, and every frame spent waiting for the pace delays the menu.
    protected override void Awake() => Clock.TargetFrameRate = 0;

    protected override void Start() => StartRoutine(Boot());

    private IEnumerator Boot()
    {
        SetInfo(BuildingText);
        Operation = SceneManager.LoadSceneAsync(mainSceneName);
        Operation.AllowSceneActivation = false;
        yield return Wait.NextFrame;
        yield return Wait.EndOfFrame;
        while (Operation.Progress < HeldBackProgress)
        {
            SetProgress(Operation.Progress);
            yield return Wait.NextFrame;
        }
        // Each caption stays up for the frame it names, so the player sees what the pause is for.
        SetInfo(MainShadersText);
        SetProgress(0.92f);
        yield return Wait.NextFrame;
        mainMenuShaders?.WarmUp();
        SetInfo(CubeShadersText);
        SetProgress(0.96f);
        yield return Wait.NextFrame;
        gameSceneShaders?.WarmUp();
        SetInfo(FinishingText);
        SetProgress(1f);
        Clock.TargetFrameRate = 120;
        Operation.AllowSceneActivation = true;
    }

    private void SetInfo(string text)
    {
        if (textInfo != null)
        {
            textInfo.Content = text;
        }
        string caption = text.Split('\n')[0];
        Log.Info("[Boot] " + caption);
        StartupTrace.Mark("boot: " + caption);
    }

    private void SetProgress(float value)
    {
        if (progressBar != null)
        {
            progressBar.FillAmount = Math.Clamp(value, 0f, 1f);
        }
    }
}
