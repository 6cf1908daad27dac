using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Tweening;
using TwistMatch.Game.GameFlow;

namespace TwistMatch.Game.Hud;

/// <summary>
/// A horizontal bar of a timed bonus, used twice: the score multiplier ("Score x{0}"), which empties over
/// <see cref="timeTotSec"/> seconds and then ends the multiplier, and the automatic-turns countdown ("Auto x{0}"),
/// which shrinks with each automatic turn. The bar fades in and out, widens when triggered, stands still while the
/// game is paused, and can be hidden in landscape while the end of a game resolves.
/// </summary>
public sealed class BarTimer : Component
{
    public Text? text;
    public RectTransform? barRect;
    public Image? barImg;
    public float maxBarWidth = 600f;
    public int timeTotSec = 10;
    public float showAnimTimeSec = 0.4f;
    public float sizeAnimTimeSec = 0.4f;
    public float animationSpeed = 5f;
    public int currentMultiplier = 1;
    public int maxMultiplier = 1;
    public float targetWidth = 600f;
    public float timer;
    public float timerRaw;
    public float currentTime;

    private bool isVisi;
    private bool isGamePaused;
    private bool isMultiplierActive;
    private bool isCountDownActive;
    private bool hideForEndResolution;
    private bool cachedIsPortrait;
    private RectTransform? rectTransform;
    private CanvasGroup? canvasGroup;
    private Tween? fade;
    private Tween? widen;
    private string caption = "";
    private float width;

    public event Action? onScoreMultiplierOver;

    /// <summary>The caption on show ("Score x2", "Auto x7", or empty).</summary>
    public string Caption => caption;

    /// <summary>Whether the bar is shown (it may still be fading) and not hidden for the end of the game.</summary>
    public bool IsShown => isVisi && !hideForEndResolution;

    public bool IsMultiplierActive => isMultiplierActive;

    public bool IsCountDownActive => isCountDownActive;

    public bool IsGamePaused => isGamePaused;

    /// <summary>The bar's width now (canvas units).</summary>
    public float BarWidth => width;

    /// <summary>
    /// The score multiplier the game scores with: the shown multiplier, but never below 1, and 1 while the bar
    /// counts automatic turns down (its number then is turns left, not a multiplier).
    /// </summary>
    public int GetMultiplier() => isCountDownActive ? 1 : Math.Max(1, currentMultiplier);

    public RectTransform? GetRectTransform() => rectTransform ??= GetComponent<RectTransform>();

    public CanvasGroup? GetCanvasGroup() => canvasGroup ??= GetComponent<CanvasGroup>();

    public void HandlePauseCallback(bool isPaused) => isGamePaused = isPaused;

    protected override void Awake()
    {
        GetRectTransform();
        GetCanvasGroup();
        width = barRect?.SizeDelta.X ?? 0f;
        // The bar's material is its own, so its fill colour can change without touching the other bar.
        barImg?.MakeMaterialInstance();
    }

    protected override void OnEnable() => GameManager.OnPauseTriggered += HandlePauseCallback;

    protected override void OnDisable() => GameManager.OnPauseTriggered -= HandlePauseCallback;

    public void TriggerBoost()
    {
        UnHideForEndResolution();
        currentTime = timeTotSec;
        // The whole-second clock restarts too: a boost always gives its full window.
        timer = 0f;
        timerRaw = 0f;
        ToggleShow(true);
        currentMultiplier += 1;
        SetCaption(TextFormat.Format("Score x{0}", currentMultiplier));
        WidenTo(maxBarWidth);
        isMultiplierActive = true;
    }

    public void TriggerCountDown(int value)
    {
        isMultiplierActive = false;
        ToggleShow(true);
        currentMultiplier = maxMultiplier = value;
        targetWidth = maxBarWidth;
        SetCaption(TextFormat.Format("Auto x{0}", value));
        WidenTo(maxBarWidth);
        isCountDownActive = true;
    }

    public void ReduceCountDown(int value)
    {
        currentMultiplier = value;
        SetCaption(value == 0 ? "" : TextFormat.Format("Auto x{0}", value));
        targetWidth = maxMultiplier != 0 ? maxBarWidth * value / maxMultiplier : 0f;
    }

    public void HideForEndResolution()
    {
        hideForEndResolution = true;
        ChangeOrientationCallback(cachedIsPortrait);
    }

    /// <summary>Clears the mark; a bar still on show that the end resolution made transparent is seen again.</summary>
    public void UnHideForEndResolution()
    {
        bool was = hideForEndResolution;
        hideForEndResolution = false;
        if (was && isVisi && fade is not { IsActive: true } && GetCanvasGroup() is CanvasGroup group)
        {
            group.Alpha = 1f;
        }
    }

    public void ChangeOrientationCallback(bool isPortrait)
    {
        cachedIsPortrait = isPortrait;
        CanvasGroup? group = GetCanvasGroup();
        if (group == null)
        {
            return;
        }
        if (isPortrait && isMultiplierActive)
        {
            group.Alpha = 1f;
        }
        else if (!isPortrait && hideForEndResolution)
        {
            group.Alpha = 0f;
        }
    }

    /// <summary>Hidden at once: transparent and inactive.</summary>
    public void ForceHide()
    {
        fade?.Kill();
        fade = null;
        isVisi = false;
        if (GetCanvasGroup() is CanvasGroup group)
        {
            group.Alpha = 0f;
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Fades the bar in or out; nothing when it is already in that state.</summary>
    public void ToggleShow(bool show)
    {
        if (show == isVisi)
        {
            return;
        }
        fade?.Kill();
        fade = null;
        isVisi = show;
        CanvasGroup? group = GetCanvasGroup();
        if (show)
        {
            if (group != null)
            {
                group.Alpha = 0f;
            }
            SceneObject.SetActive(true);
        }
        if (group == null || showAnimTimeSec <= 0f)
        {
            if (group != null)
            {
                group.Alpha = show ? 1f : 0f;
            }
            if (!show)
            {
                SceneObject.SetActive(false);
            }
            return;
        }
        // A hide starts where the bar is: one made transparent for the end resolution must not flash back first.
        float from = show ? 0f : group.Alpha;
        float to = show ? 1f : 0f;
        group.Alpha = from;
        fade = Tweens.Value(from, to, showAnimTimeSec, a => group.Alpha = a).SetEase(Ease.InOutQuad).SetLink(group);
        if (!show)
        {
            fade.OnComplete(() =>
            {
                group.Alpha = 0f;
                SceneObject.SetActive(false);
            });
        }
    }

    protected override void Update()
    {
        if (isGamePaused)
        {
            return;
        }
        float dt = Clock.DeltaTime;
        if (isMultiplierActive)
        {
            timer += dt;
            timerRaw += dt;
            if (widen == null || !widen.IsActive)
            {
                SetWidth(maxBarWidth * Math.Clamp((timeTotSec - timerRaw) / timeTotSec, 0f, 1f));
            }
            if (timer >= 1f)
            {
                timer = 0f;
                currentTime -= 1f;
            }
            if (currentTime <= 0f)
            {
                isMultiplierActive = false;
                currentMultiplier = 1;
                StopWiden();
                SetWidth(0f);
                ToggleShow(false);
                onScoreMultiplierOver?.Invoke();
            }
        }
        if (isCountDownActive && (widen == null || !widen.IsActive))
        {
            float w = BarWidth;
            w += (targetWidth - w) * Math.Clamp(dt * animationSpeed, 0f, 1f);
            SetWidth(w);
            if (MathF.Abs(w) < 0.5f)
            {
                isCountDownActive = false;
                SetWidth(0f);
                ToggleShow(false);
            }
        }
    }

    private void SetCaption(string value)
    {
        caption = value;
        if (text != null)
        {
            text.Content = value;
        }
    }

    private void WidenTo(float width)
    {
        StopWiden();
        if (sizeAnimTimeSec <= 0f)
        {
            SetWidth(width);
            return;
        }
        widen = Tweens.Value(BarWidth, width, sizeAnimTimeSec, SetWidth).SetEase(Ease.OutCubic).SetLink(this);
    }

    private void StopWiden()
    {
        widen?.Kill();
        widen = null;
    }

    private void SetWidth(float value)
    {
        width = value;
        if (barRect != null)
        {
            barRect.SizeDelta = new Vector2(value, barRect.SizeDelta.Y);
        }
    }
}
