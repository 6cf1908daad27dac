using System.Globalization;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Tweening;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The information box beside the selected node: the level's name, best score, games played and state, joined to
/// the node by a widening band. It is revealed and hidden by a mask that grows from the node's side; moving to
/// another node hides and reveals it again there.
/// </summary>
public sealed class TreeSelector : Component
{
    public Text? textTitle;
    public Text? textPlays;
    public Text? textBestScore;
    public Text? textStatus;
    public Image? backgroundImage;
    public TrapezoidGraphic? gradientImage;
    public RectTransform? gradientImageTransform;
    public RectTransform? contentImageTransform;

    /// <summary>The revealing mask: its width is <see cref="maskFillAmount"/> of the box, from the node's side.</summary>
    public RectTransform? rectMask;

    /// <summary>The box itself, inside the mask, as wide as the whole selector.</summary>
    public RectTransform? maskedContent;

    public RectTransform? root;
    public TweenBase? currentTween;
    public bool colorNeverSet = true;
    public Color backgroundColor = Color.White;
    public float animationDuration = 0.2f;
    public float maskFillAmount;
    public bool isVisibleHere;
    public Vector2 leftPivot = new(0f, 0.5f);
    public Vector2 rightPivot = new(1f, 0.5f);

    /// <summary>How strongly the band toward the node shows the state colour.</summary>
    public float gradientAlpha = 0.5f;

    /// <summary>How far from the node's centre the band starts (the node's radius): it never covers the node.</summary>
    public float gradientStart;

    private bool leftToRight = true;

    /// <summary>Whether the box opens to the right of its node.</summary>
    public bool OpensToTheRight => leftToRight;

    public RectTransform Rect => root ??= GetComponent<RectTransform>()!;

    public float GetWidth() => Rect.SizeDelta.X * Rect.LocalScale.X;

    /// <summary>Whether the box fits on the right of <paramref name="target"/> within <paramref name="maxSpaceRight"/>.</summary>
    public bool FitsRight(RectTransform target, float maxSpaceRight) => target.AnchoredPosition.X + GetWidth() <= maxSpaceRight;

    /// <summary>
    /// Scales the box so it shows at least <paramref name="minimum"/> of its size on the viewport when the page is
    /// drawn at <paramref name="pageScale"/>: a world fitted small keeps a legible box.
    /// </summary>
    public void FitScale(float pageScale, float minimum)
    {
        float s = pageScale > 0f ? MathF.Max(1f, minimum / pageScale) : 1f;
        Rect.LocalScale = new Vector3(s, s, 1f);
        ChangeDirection(leftToRight);
    }

    /// <summary>Shows the box beside <paramref name="target"/>: right of it, or left when the right lacks room.</summary>
    public void ShowAt(RectTransform target, float maxSpaceRight, bool instant)
    {
        currentTween?.Kill();
        SceneObject.SetActive(true);
        float w = GetWidth();
        Vector2 t = target.AnchoredPosition;
        bool right = FitsRight(target, maxSpaceRight);
        Vector2 place = right ? new Vector2(t.X + w * 0.5f, t.Y) : new Vector2(t.X - w * 0.5f, t.Y);
        if (instant)
        {
            ChangeDirection(right);
            Rect.AnchoredPosition = place;
            Paint();
            SetFill(1f);
        }
        else if (isVisibleHere)
        {
            currentTween = Tweens.Sequence()
                .Append(Tweens.Value(maskFillAmount, 0f, animationDuration, SetFill).SetEase(Ease.OutQuad))
                .AppendCallback(() =>
                {
                    ChangeDirection(right);
                    Paint();
                    Rect.AnchoredPosition = place;
                })
                .Append(Tweens.Value(0f, 1f, animationDuration, SetFill).SetEase(Ease.InQuad))
                .SetTarget(this)
                .SetLink(SceneObject);
        }
        else
        {
            ChangeDirection(right);
            Rect.AnchoredPosition = place;
            currentTween = Tweens.Value(0f, 1f, animationDuration, f =>
            {
                SetFill(f);
                Paint();
            }).SetEase(Ease.InQuad).SetTarget(this).SetLink(SceneObject);
        }
        isVisibleHere = true;
    }

    public void Hide()
    {
        currentTween?.Kill();
        isVisibleHere = false;
        if (!SceneObject.ActiveInHierarchy)
        {
            SetFill(0f);
            return;
        }
        currentTween = Tweens.Value(maskFillAmount, 0f, animationDuration, SetFill)
            .SetEase(Ease.OutQuad)
            .OnComplete(() =>
            {
                Paint();
                SceneObject.SetActive(false);
            })
            .SetTarget(this)
            .SetLink(SceneObject);
    }

    public void SetTextContent(string title, int bestScore, int gamesPlayed, string status, Color color)
    {
        if (textTitle != null)
        {
            textTitle.Content = title;
        }
        if (textBestScore != null)
        {
            textBestScore.Content = string.Format(CultureInfo.InvariantCulture, "Best Score - {0}", bestScore);
        }
        if (textPlays != null)
        {
            textPlays.Content = string.Format(CultureInfo.InvariantCulture, "Games Played - #{0}", gamesPlayed);
        }
        if (textStatus != null)
        {
            textStatus.Content = status;
            textStatus.Color = color;
        }
        backgroundColor = color;
        if (colorNeverSet || !isVisibleHere)
        {
            Paint();
            colorNeverSet = false;
        }
    }

    /// <summary>The mask fills from the left edge when <paramref name="value"/> is set, from the right otherwise.</summary>
    public void ChangeDirection(bool value)
    {
        leftToRight = value;
        Vector2 near = value ? leftPivot : rightPivot;
        Vector2 far = value ? rightPivot : leftPivot;
        if (rectMask != null)
        {
            rectMask.AnchorMin = new Vector2(near.X, 0f);
            rectMask.AnchorMax = new Vector2(near.X, 1f);
            rectMask.Pivot = near;
            rectMask.AnchoredPosition = Vector2.Zero;
        }
        if (maskedContent != null)
        {
            maskedContent.AnchorMin = near;
            maskedContent.AnchorMax = near;
            maskedContent.Pivot = near;
            maskedContent.AnchoredPosition = Vector2.Zero;
            maskedContent.SizeDelta = Rect.SizeDelta;
        }
        if (gradientImageTransform != null)
        {
            gradientImageTransform.Pivot = near;
            gradientImageTransform.AnchorMin = near;
            gradientImageTransform.AnchorMax = near;
            // The start is in page units: the node does not scale with the box.
            float start = gradientStart / MathF.Max(1e-3f, Rect.LocalScale.X);
            gradientImageTransform.AnchoredPosition = new Vector2(value ? start : -start, 0f);
            // The band reaches from there to the panel, a little under it.
            float span = Rect.SizeDelta.X - (contentImageTransform?.SizeDelta.X ?? 0f);
            gradientImageTransform.SizeDelta = new Vector2(MathF.Max(0f, span - start + 6f), gradientImageTransform.SizeDelta.Y);
            // Turned half round rather than mirrored: a mirrored quad faces away and is culled. The band is
            // symmetric top to bottom, so both look the same.
            gradientImageTransform.LocalScale = Vector3.One;
            gradientImageTransform.Rotation = value ? 0f : 180f;
        }
        if (contentImageTransform != null)
        {
            contentImageTransform.Pivot = far;
            contentImageTransform.AnchorMin = far;
            contentImageTransform.AnchorMax = far;
            contentImageTransform.AnchoredPosition = Vector2.Zero;
        }
        SetFill(maskFillAmount);
    }

    /// <summary>Re-applies the side, the fill and the colour (after the layout changed).</summary>
    public void ForceRedraw()
    {
        ChangeDirection(leftToRight);
        Paint();
    }

    protected override void Awake()
    {
        root ??= GetComponent<RectTransform>();
        ChangeDirection(true);
        SetFill(maskFillAmount);
    }

    private void SetFill(float value)
    {
        maskFillAmount = Math.Clamp(value, 0f, 1f);
        if (rectMask != null)
        {
            rectMask.SizeDelta = new Vector2(Rect.SizeDelta.X * maskFillAmount, 0f);
        }
    }

    private void Paint()
    {
        if (backgroundImage != null)
        {
            backgroundImage.Color = backgroundColor;
        }
        if (gradientImage != null)
        {
            gradientImage.Color = backgroundColor with { A = backgroundColor.A * gradientAlpha };
        }
    }
}
