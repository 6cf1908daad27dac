using TwistMatch.Engine.Interface;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Hud;

/// <summary>
/// A popup window's full-screen background and its animation: opening fades the background in
/// (<see cref="bgDuration"/>) and pops the content in with an out-back scale (<see cref="scaleDuration"/>);
/// closing pops it out and fades the background away, then hides the window object. Each stage is reported
/// (<see cref="OnOpen"/> when opening starts, <see cref="OnOpened"/> when fully open, <see cref="OnClose"/> when
/// closing starts, <see cref="OnClosed"/> when fully closed). Stages advance on the frame clock.
/// </summary>
public sealed class PopupWindowController : Component
{
    public enum AnimationState
    {
        Unvisible = 0,
        BackgroundAppears = 1,
        WindowPopIn = 2,
        Visible = 3,
        WindowPopOut = 4,
        BackgroundDisappears = 5,
    }

    public const string SetupError = "contentController or backgroundImage not found in popup window controller!";

    public Sound? popInSound;
    public Sound? popOutSound;
    public PopupContentController? contentController;
    public Image? backgroundImage;
    public CanvasGroup? canvasGroup;
    public float bgDuration = 0.2f;
    public float scaleDuration = 0.2f;
    public float easeOvershootAmount = 1.70158f;
    public float time;
    public Color backgroundColor = Color.White;
    public Color invisibleColor = new(1f, 1f, 1f, 0f);
    public float targetAlpha = 1f;
    public float currentAlpha = 1f;
    public Vector3 windowOpenScale = Vector3.One;
    public Vector3 windowCloseScale = Vector3.Zero;
    public Vector3 windowScaleBuffer = Vector3.One;

    private AnimationState _state = AnimationState.Unvisible;
    private bool ready;

    public event Action? OnOpen;
    public event Action? OnOpened;
    public event Action? OnClose;
    public event Action? OnClosed;

    /// <summary>The stage; a new stage restarts <see cref="time"/>, and <see cref="AnimationState.Unvisible"/> hides the window.</summary>
    public AnimationState State
    {
        get => _state;
        set
        {
            if (value == _state)
            {
                return;
            }
            _state = value;
            time = 0f;
            if (value == AnimationState.Unvisible)
            {
                SceneObject.SetActive(false);
            }
        }
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        if (_state != AnimationState.Unvisible)
        {
            return;
        }
        State = AnimationState.BackgroundAppears;
        OnOpen?.Invoke();
        AudioSystem.Play(popInSound);
    }

    public void Close()
    {
        switch (_state)
        {
            case AnimationState.BackgroundAppears:
                State = AnimationState.BackgroundDisappears;
                // The fade-in is cut short: the fade-out starts from full opacity.
                break;
            case AnimationState.WindowPopIn:
            case AnimationState.Visible:
                State = AnimationState.WindowPopOut;
                break;
            default:
                return;
        }
        OnClose?.Invoke();
        AudioSystem.Play(popOutSound);
    }

    /// <summary>Whether the window's fade group takes input.</summary>
    public void ToggleInteractible(bool interactible)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Interactable = interactible;
        }
    }

    /// <summary>Shows a stage's look at once; for <see cref="AnimationState.Unvisible"/>, a clear background and a collapsed content.</summary>
    public void ForceFixState(AnimationState stage)
    {
        if (stage != AnimationState.Unvisible)
        {
            return;
        }
        SetBackgroundAlpha(0f);
        SetContentScale(windowCloseScale);
    }

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        contentController ??= GetComponentInChildren<PopupContentController>(includeInactive: true);
        backgroundImage ??= GetComponent<Image>();
        if (contentController == null || backgroundImage == null)
        {
            Log.Error(SetupError);
            return;
        }
        backgroundColor = backgroundImage.Color;
        targetAlpha = backgroundColor.A;
        invisibleColor = backgroundColor with { A = 0f };
        windowOpenScale = contentController.GetNominalScale();
        ready = true;
        ForceFixState(AnimationState.Unvisible);
    }

    protected override void OnEnable()
    {
        if (contentController != null)
        {
            contentController.onRectTransformChange += OnContentPlaced;
        }
    }

    protected override void OnDisable()
    {
        if (contentController != null)
        {
            contentController.onRectTransformChange -= OnContentPlaced;
        }
    }

    protected override void Update()
    {
        if (!ready || _state is AnimationState.Unvisible or AnimationState.Visible)
        {
            return;
        }
        time += Clock.DeltaTime;
        float duration = _state is AnimationState.BackgroundAppears or AnimationState.BackgroundDisappears ? bgDuration : scaleDuration;
        float k = duration > 0f ? Math.Clamp(time / duration, 0f, 1f) : 1f;
        switch (_state)
        {
            case AnimationState.BackgroundAppears:
                SetBackgroundAlpha(targetAlpha * k);
                if (k >= 1f)
                {
                    State = AnimationState.WindowPopIn;
                }
                break;
            case AnimationState.WindowPopIn:
                SetContentScale(Vector3.Lerp(windowCloseScale, windowOpenScale, OutBack(k, easeOvershootAmount)));
                if (k >= 1f)
                {
                    SetContentScale(windowOpenScale);
                    State = AnimationState.Visible;
                    OnOpened?.Invoke();
                }
                break;
            case AnimationState.WindowPopOut:
                SetContentScale(Vector3.Lerp(windowOpenScale, windowCloseScale, InBack(k, easeOvershootAmount)));
                if (k >= 1f)
                {
                    SetContentScale(windowCloseScale);
                    State = AnimationState.BackgroundDisappears;
                }
                break;
            case AnimationState.BackgroundDisappears:
                SetBackgroundAlpha(targetAlpha * (1f - k));
                if (k >= 1f)
                {
                    State = AnimationState.Unvisible;
                    OnClosed?.Invoke();
                }
                break;
        }
    }

    private void OnContentPlaced(RectTransform anchor)
    {
        if (_state == AnimationState.Unvisible)
        {
            // A hidden window stays collapsed after a layout change.
            SetContentScale(windowCloseScale);
        }
    }

    private void SetBackgroundAlpha(float alpha)
    {
        currentAlpha = alpha;
        if (backgroundImage != null)
        {
            backgroundImage.Color = invisibleColor with { A = alpha };
        }
    }

    private void SetContentScale(Vector3 scale)
    {
        windowScaleBuffer = scale;
        contentController?.SetScale(scale);
    }

    // The back easings with this window's overshoot (the tween library's curves have a fixed one).
    private static float OutBack(float t, float s)
    {
        float u = t - 1f;
        return 1f + (s + 1f) * u * u * u + s * u * u;
    }

    private static float InBack(float t, float s) => (s + 1f) * t * t * t - s * t * t;
}
