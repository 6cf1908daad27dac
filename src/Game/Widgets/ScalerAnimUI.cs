using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Game.Widgets;

/// <summary>
/// The scale animator of the interface: a press scales the element up to <see cref="scaleFactor"/> times its
/// original scale and a release back (each move over <see cref="animationDuration"/> real seconds, so a paused or
/// accelerated game does not change it), an endless pulse between the two, and a one-shot pop. An element with a
/// rectangle is scaled through it; any other object through its transform.
/// </summary>
public sealed class ScalerAnimUI : Component
{
    public float scaleFactor = 1.1f;
    public float animationDuration = 0.1f;

    /// <summary>While a scale move runs, new requests are ignored.</summary>
    public bool forceMonoAnim;

    /// <summary>Game seconds waited after a scale move before <see cref="afterCallback"/>.</summary>
    public float timeAfterCallback = 0.2f;

    public Action? afterCallback;

    public Vector3 originalScale = Vector3.One;

    private RectTransform? rect;
    // The scale move runs in Update rather than as a routine: it starts on every press and pulse, and must not allocate.
    private Vector3 moveStart;
    private Vector3 moveTarget;
    private float moveClock;
    private int moveFrame;
    private bool callbackPending;
    private float callbackAt;
    private int callbackFrame;
    private bool scaling;
    private bool autoScale;
    private Vector3 pulseStart;
    private Vector3 pulseTarget;
    private float pulseClock;

    /// <summary>Whether a scale move is running.</summary>
    public bool IsScaling => scaling;

    /// <summary>The scale the element shows now.</summary>
    public Vector3 CurrentScale
    {
        get => rect != null ? rect.LocalScale : Transform.LocalScale;
        private set
        {
            if (rect != null)
            {
                rect.LocalScale = value;
            }
            else
            {
                Transform.LocalScale = value;
            }
        }
    }

    public void ScaleUp() => StartMove(originalScale * scaleFactor);

    public void ScaleDown() => StartMove(originalScale);

    public bool IsAutoScale() => autoScale;

    /// <summary>Starts or stops the endless pulse; stopping puts the original scale back at once.</summary>
    public void ToggleAutoScale(bool setAuto)
    {
        if (setAuto == autoScale)
        {
            return;
        }
        autoScale = setAuto;
        if (setAuto)
        {
            pulseStart = originalScale;
            pulseTarget = originalScale * scaleFactor;
            pulseClock = 0f;
        }
        else
        {
            CurrentScale = originalScale;
        }
    }

    /// <summary>A one-shot pop: up to <see cref="scaleFactor"/> (as an absolute uniform scale) and back to 1.</summary>
    public void TriggerScaleUpDown()
    {
        Tweens.KillTarget(this);
        float d = MathF.Max(0f, animationDuration);
        Tweens.Sequence()
            .Append(Tweens.To(() => CurrentScale, v => CurrentScale = v, new Vector3(scaleFactor), d).SetEase(Ease.OutBack))
            .AppendInterval(0.02f)
            .Append(Tweens.To(() => CurrentScale, v => CurrentScale = v, Vector3.One, d).SetEase(Ease.OutQuart))
            .SetTarget(this)
            .SetLink(SceneObject);
    }

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        originalScale = CurrentScale;
    }

    protected override void Update()
    {
        if (scaling)
        {
            // A move started earlier in this frame has had its first step.
            if (Clock.FrameCount > moveFrame)
            {
                StepMove();
            }
        }
        else if (callbackPending && Clock.FrameCount > callbackFrame && Clock.Game.Time >= callbackAt)
        {
            callbackPending = false;
            afterCallback?.Invoke();
        }
        if (!autoScale)
        {
            return;
        }
        float d = animationDuration > 0f ? animationDuration : 1e-3f;
        pulseClock += Clock.Real.DeltaTime / d;
        CurrentScale = Vector3.Lerp(pulseStart, pulseTarget, Math.Clamp(pulseClock, 0f, 1f));
        if (pulseClock > 1f)
        {
            (pulseStart, pulseTarget) = (pulseTarget, pulseStart);
            pulseClock = 0f;
        }
    }

    protected override void OnDisable()
    {
        // The object may be hidden mid-move: the move and its callback end with it, so the flag must not stay up.
        scaling = false;
        callbackPending = false;
    }

    private void StartMove(Vector3 target)
    {
        if (forceMonoAnim && scaling)
        {
            return;
        }
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            CurrentScale = target;
            return;
        }
        callbackPending = false;
        scaling = true;
        moveStart = CurrentScale;
        moveTarget = target;
        moveClock = 0f;
        moveFrame = Clock.FrameCount;
        // The first step is taken at once, as a routine's would be.
        StepMove();
    }

    private void StepMove()
    {
        float d = animationDuration;
        moveClock = d > 0f ? moveClock + Clock.Real.DeltaTime / d : 1f;
        CurrentScale = Vector3.Lerp(moveStart, moveTarget, Math.Clamp(moveClock, 0f, 1f));
        if (moveClock < 1f)
        {
            return;
        }
        CurrentScale = moveTarget;
        scaling = false;
        if (afterCallback != null)
        {
            callbackPending = true;
            callbackAt = Clock.Game.Time + timeAfterCallback;
            callbackFrame = Clock.FrameCount;
        }
    }
}
