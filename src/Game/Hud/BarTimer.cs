using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Game.Hud;

/// <summary>
/// A countdown bar of a timed bonus: the score multiplier ("Score x{0}") or the automatic turns
/// ("Auto x{0}"). Smallest working form: the numbers and the caption, drawn as text by the HUD.
/// </summary>
public sealed class BarTimer : Component
{
    public int timeTotSec = 10;
    public int currentMultiplier = 1;
    public int maxMultiplier = 1;
    public float currentTime;

    private float timer;
    private bool isMultiplierActive;
    private bool isCountDownActive;
    private bool hideForEndResolution;
    private bool isGamePaused;

    public event Action? onScoreMultiplierOver;

    public string Caption { get; private set; } = "";

    public bool IsShown => (isMultiplierActive || isCountDownActive) && !hideForEndResolution;

    public int GetMultiplier() => isMultiplierActive ? currentMultiplier : 1;

    protected override void OnEnable() => GameFlow.GameManager.OnPauseTriggered += OnPause;

    protected override void OnDisable() => GameFlow.GameManager.OnPauseTriggered -= OnPause;

    private void OnPause(bool paused) => isGamePaused = paused;

    public void TriggerBoost()
    {
        hideForEndResolution = false;
        currentTime = timeTotSec;
        timer = 0f;
        currentMultiplier += 1;
        Caption = $"Score x{currentMultiplier}";
        isMultiplierActive = true;
    }

    public void TriggerCountDown(int value)
    {
        isMultiplierActive = false;
        currentMultiplier = maxMultiplier = value;
        Caption = $"Auto x{value}";
        isCountDownActive = true;
    }

    public void ReduceCountDown(int value)
    {
        currentMultiplier = value;
        Caption = value == 0 ? "" : $"Auto x{value}";
        if (value <= 0)
        {
            isCountDownActive = false;
        }
    }

    public void HideForEndResolution() => hideForEndResolution = true;

    public void UnHideForEndResolution() => hideForEndResolution = false;

    protected override void Update()
    {
        if (isGamePaused || !isMultiplierActive)
        {
            return;
        }
        timer += Clock.Frame.DeltaTime;
        if (timer >= 1f)
        {
            timer = 0f;
            currentTime -= 1f;
        }
        if (currentTime <= 0f)
        {
            isMultiplierActive = false;
            currentMultiplier = 1;
            Caption = "";
            onScoreMultiplierOver?.Invoke();
        }
    }
}
