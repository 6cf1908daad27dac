using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Game.Hud;

/// <summary>
/// A small description bubble: it fades in (out-cubic) and out (in-cubic) over <see cref="fadeDuration"/> on real
/// time, so a paused game still shows it, and is destroyed once faded out.
/// </summary>
public sealed class Tooltip : Component
{
    public Text? descriptiontext;
    public float fadeDuration = 0.25f;
    public CanvasGroup? canvasGroup;

    private Tween? fade;

    /// <summary>Whether <see cref="ClearTooltip"/> was called: the bubble is on its way out.</summary>
    public bool IsClearing { get; private set; }

    public float Alpha => canvasGroup?.Alpha ?? 0f;

    public void SetTextDescription(string description, Color textColor)
    {
        if (descriptiontext != null)
        {
            descriptiontext.Content = description;
            descriptiontext.Color = textColor;
        }
    }

    /// <summary>The bubble's anchored position.</summary>
    public void SetPosition(Vector2 offset)
    {
        if (GetComponent<RectTransform>() is RectTransform rt)
        {
            rt.AnchoredPosition = offset;
        }
    }

    public void ForceHide()
    {
        StopFade();
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
    }

    public void ShowTooltip()
    {
        StopFade();
        IsClearing = false;
        fade = FadeTo(1f, Ease.OutCubic);
    }

    public void ClearTooltip()
    {
        StopFade();
        IsClearing = true;
        fade = FadeTo(0f, Ease.InCubic).OnComplete(() => SceneObject.Destroy(SceneObject));
    }

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        descriptiontext ??= GetComponentInChildren<Text>(includeInactive: true);
    }

    private Tween FadeTo(float alpha, Ease ease)
    {
        CanvasGroup? g = canvasGroup;
        return Tweens.To(() => g?.Alpha ?? 0f, a =>
            {
                if (g != null)
                {
                    g.Alpha = a;
                }
            }, alpha, fadeDuration)
            .SetEase(ease).SetClock(Clock.Real).SetLink(this);
    }

    private void StopFade()
    {
        fade?.Kill();
        fade = null;
    }
}
