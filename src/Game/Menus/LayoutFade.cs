using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Game.Menus;

/// <summary>
/// How the menu's layouts come and go: in, the scale grows from 0 with an overshoot while the alpha rises; out,
/// the reverse, then the layout's object is switched off. The instant forms set the end values. A layout on its
/// way takes no presses.
/// </summary>
public static class LayoutFade
{
    public const float Duration = 0.25f;

    public static void In(Component owner, RectTransform? rect, CanvasGroup? group, bool instant, float duration = Duration)
    {
        owner.SceneObject.SetActive(true);
        Tweens.KillTarget(owner);
        if (instant || rect == null || group == null)
        {
            SetLook(rect, group, 1f, 1f);
            return;
        }
        Tweens.Progress(duration, v => SetLook(rect, group, Easing.Evaluate(Ease.OutBack, v), Easing.Evaluate(Ease.OutQuad, v)))
            .SetTarget(owner).SetLink(owner);
    }

    /// <param name="onHidden">Runs once the layout is hidden, just before its object is switched off.</param>
    public static void Out(Component owner, RectTransform? rect, CanvasGroup? group, bool instant, float duration = Duration, Action? onHidden = null)
    {
        Tweens.KillTarget(owner);
        if (instant || rect == null || group == null)
        {
            SetLook(rect, group, 0f, 0f);
            onHidden?.Invoke();
            owner.SceneObject.SetActive(false);
            return;
        }
        Tweens.Progress(duration, v => SetLook(rect, group, 1f - Easing.Evaluate(Ease.InBack, v), 1f - Easing.Evaluate(Ease.InQuad, v)))
            .SetTarget(owner).SetLink(owner).OnComplete(() =>
            {
                onHidden?.Invoke();
                owner.SceneObject.SetActive(false);
            });
    }

    private static void SetLook(RectTransform? rect, CanvasGroup? group, float scale, float alpha)
    {
        if (rect != null)
        {
            rect.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (group != null)
        {
            group.Alpha = Math.Clamp(alpha, 0f, 1f);
            group.Interactable = alpha >= 0.999f;
        }
    }
}
