using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Tweening;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>
/// One of the carousel's four reusable cards: shows a world's title, description and live shape, slides between
/// the carousel's slots (re-reading the slot every frame, so a re-layout during a slide is followed), fades in or
/// out at the ends of the row, and pulses gently while it is the selected one.
/// </summary>
public sealed class CarouselCard : Component
{
    /// <summary>What a card shows and the world it opens.</summary>
    public readonly record struct CardData(CubeView? icon, string title, string description, LevelTree.PageTreeType page);

    public enum FadeState
    {
        None = 0,
        FadeIn = 1,
        FadeOut = 2,
    }

    /// <summary>The pulse of the selected card: its scale at the top of a beat, and the beat's length.</summary>
    public const float PulseScale = 1.04f;
    public const float PulseDuration = 0.7f;

    public Text? textTitle;
    public Text? textContent;
    public RawImage? imageContent;
    public RectTransform? rectTransformScaler;
    public Image? background;
    public CustomUIButton? button;
    public Color titleActive = Color.White;
    public Color titleUnActive = new(1f, 1f, 1f, 0.6f);
    public Color descActive = new(0.85f, 0.88f, 0.95f, 1f);
    public Color descUnActive = new(0.85f, 0.88f, 0.95f, 0.5f);
    public RectTransform? rectTransform;
    public CanvasGroup? canvasGroup;
    public Tween? currentTween;
    public Tween? clickableTween;
    public bool isAnimating;
    public bool isInvisible;
    public Material? bgMat;
    public CardData? cardData;

    /// <summary>Raised with the card's data when its button is pressed.</summary>
    public event Action<CardData>? onTouched;

    private bool _viewerSelected;

    public RectTransform Rect => rectTransform ??= GetComponent<RectTransform>()!;

    private CanvasGroup? Group => canvasGroup ??= GetComponent<CanvasGroup>();

    /// <summary>Whether the card's preview is the selected one (coloured, turning, pulsing).</summary>
    public bool ViewerSelected => _viewerSelected;

    public float Alpha => Group?.Alpha ?? 1f;

    protected override void Start()
    {
        if (background is { Material: Material shared } && bgMat == null)
        {
            // Each card its own copy: one card's state must not light the others.
            bgMat = shared.Clone();
            background.Material = bgMat;
        }
    }

    protected override void OnEnable()
    {
        if (button != null)
        {
            button.onClick += Touched;
        }
    }

    protected override void OnDisable()
    {
        if (button != null)
        {
            button.onClick -= Touched;
        }
    }

    private void Touched()
    {
        if (cardData is CardData data)
        {
            onTouched?.Invoke(data);
        }
    }

    /// <summary>Shows a world on the card: texts in the active colours, the world's shape in the picture, not selected.</summary>
    public void SetupContent(CardData data)
    {
        cardData = data;
        SceneObject.Name = data.title;
        if (textTitle != null)
        {
            textTitle.Content = data.title;
            textTitle.Color = titleActive;
        }
        if (textContent != null)
        {
            textContent.Content = data.description;
            textContent.Color = descActive;
        }
        if (data.icon != null && imageContent != null)
        {
            data.icon.AssignRawImage(imageContent);
        }
        _viewerSelected = true;
        SetViewerSelected(false, true);
    }

    /// <summary>Selected: the preview takes its colours and turns, the card pulses and its texts brighten.</summary>
    public void SetViewerSelected(bool select, bool instant)
    {
        cardData?.icon?.SetSelected(select, instant);
        if (select == _viewerSelected && (!select || clickableTween is { IsActive: true }))
        {
            return;
        }
        _viewerSelected = select;
        clickableTween?.Kill();
        clickableTween = null;
        RectTransform? scaler = rectTransformScaler;
        if (scaler != null)
        {
            scaler.LocalScale = Vector3.One;
        }
        if (select && scaler != null && SceneObject.ActiveInHierarchy)
        {
            clickableTween = Tweens.Progress(PulseDuration, v =>
                {
                    float s = 1f + (PulseScale - 1f) * v;
                    scaler.LocalScale = new Vector3(s, s, 1f);
                })
                .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetLink(this);
        }
        if (textTitle != null)
        {
            textTitle.Color = select ? titleActive : titleUnActive;
        }
        if (textContent != null)
        {
            textContent.Color = select ? descActive : descUnActive;
        }
    }

    /// <summary>Slides to the centre slot and scale with an overshooting ease (clamped, so it never passes the slot).</summary>
    public void AnimateToCenter(Func<Vector2> slot, Vector3 scale, float duration) =>
        Animate(slot, scale, duration, Ease.OutBack, FadeState.None);

    /// <summary>Slides to a side slot and scale, fading in or out on the way when asked.</summary>
    public void AnimateToSide(Func<Vector2> slot, Vector3 scale, float duration, FadeState fade)
    {
        if (fade == FadeState.FadeOut && isInvisible)
        {
            StopAnimation();
            Rect.AnchoredPosition = slot();
            Rect.LocalScale = scale;
            return;
        }
        Animate(slot, scale, duration, Ease.OutQuad, fade);
    }

    private void Animate(Func<Vector2> slot, Vector3 scale, float duration, Ease ease, FadeState fade)
    {
        StopAnimation();
        RectTransform rect = Rect;
        if (!SceneObject.ActiveInHierarchy || duration <= 0f)
        {
            Finish(rect, slot(), scale, fade);
            return;
        }
        isAnimating = true;
        if (fade == FadeState.FadeIn)
        {
            isInvisible = false;
        }
        else if (fade == FadeState.FadeOut)
        {
            isInvisible = true;
        }
        Vector2 fromPos = rect.AnchoredPosition;
        Vector3 fromScale = rect.LocalScale;
        CanvasGroup? group = Group;
        currentTween = Tweens.Progress(duration, t =>
            {
                float k = Math.Clamp(Easing.Evaluate(ease, t), 0f, 1f);
                rect.AnchoredPosition = Vector2.Lerp(fromPos, slot(), k);
                rect.LocalScale = Vector3.Lerp(fromScale, scale, k);
                if (group != null && fade != FadeState.None)
                {
                    group.Alpha = fade == FadeState.FadeIn ? k : 1f - k;
                }
            })
            .SetEase(Ease.Linear).SetLink(this)
            .OnComplete(() =>
            {
                isAnimating = false;
                currentTween = null;
                SetAlpha(isInvisible ? 0f : 1f);
            });
    }

    private void Finish(RectTransform rect, Vector2 pos, Vector3 scale, FadeState fade)
    {
        rect.AnchoredPosition = pos;
        rect.LocalScale = scale;
        if (fade != FadeState.None)
        {
            isInvisible = fade == FadeState.FadeOut;
        }
        SetAlpha(isInvisible ? 0f : 1f);
    }

    /// <summary>Stops a running slide where it is, alpha back to 1 (0 for an invisible card).</summary>
    public void StopAnimation()
    {
        if (currentTween != null)
        {
            currentTween.Kill();
            currentTween = null;
        }
        isAnimating = false;
        SetAlpha(isInvisible ? 0f : 1f);
    }

    /// <summary>Puts a card that is not sliding back on its slot at once (alpha 0 when invisible).</summary>
    public void ResetPositionRelative(Vector2 slot)
    {
        if (isAnimating)
        {
            return;
        }
        Rect.AnchoredPosition = slot;
        SetAlpha(isInvisible ? 0f : 1f);
    }

    /// <summary>Hides the card where it stands; a later fade-in brings it back.</summary>
    public void MakeInvisible()
    {
        StopAnimation();
        isInvisible = true;
        SetAlpha(0f);
    }

    /// <summary>Shows the card at once.</summary>
    public void MakeVisible()
    {
        isInvisible = false;
        SetAlpha(1f);
    }

    private void SetAlpha(float alpha)
    {
        if (Group is CanvasGroup g)
        {
            g.Alpha = alpha;
            // An invisible card must not catch a press meant for the card under it.
            g.BlocksRaycasts = alpha > 0.01f;
        }
    }

    protected override void OnDestroy()
    {
        currentTween?.Kill();
        clickableTween?.Kill();
    }
}
