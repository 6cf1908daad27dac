using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Tweening;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>
/// A tab header: a click (or Enter, or Space in the settings window) raises <see cref="OnTabSelected"/>; a press
/// on an unselected tab swells it and the release shrinks it back. The selected tab is larger and white, the
/// others grey.
/// </summary>
public sealed class TabItem : Selectable, IPointerClickHandler, ISubmitHandler
{
    public Text? label;
    public ScalerAnimUI? scaler;
    public RectTransform? rectTransform;
    public Tween? currentTween;
    public Vector3 selectedSize = new(1.1f, 1.1f, 1.1f);
    public Vector3 unSelectedSize = Vector3.One;
    public Color selectedColor = Color.White;
    public Color unSelectedColor = new(0.5f, 0.5f, 0.5f, 1f);
    public int tabIndex;
    public bool isSelected;

    public event Action? OnTabSelected;

    public bool OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
        {
            return false;
        }
        Raise();
        return true;
    }

    public bool OnSubmit(BaseEventData eventData)
    {
        Raise();
        return true;
    }

    public override bool OnPointerDown(PointerEventData eventData)
    {
        bool handled = base.OnPointerDown(eventData);
        if (eventData.Button == PointerEventData.InputButton.Left && !isSelected)
        {
            scaler?.ScaleUp();
        }
        return handled;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.Button == PointerEventData.InputButton.Left && !isSelected)
        {
            scaler?.ScaleDown();
        }
    }

    /// <summary>Marks the tab selected or not: its scale and label colour move there over 0.3 s, or at once.</summary>
    public void SetSelected(bool selected, bool instant = false)
    {
        isSelected = selected;
        RectTransform? rect = rectTransform ??= RectTransform;
        Vector3 toSize = selected ? selectedSize : unSelectedSize;
        Color toColor = selected ? selectedColor : unSelectedColor;
        currentTween?.Kill();
        currentTween = null;
        if (instant || rect == null)
        {
            if (rect != null)
            {
                rect.LocalScale = toSize;
            }
            if (label != null)
            {
                label.Color = toColor;
            }
            return;
        }
        Vector3 fromSize = rect.LocalScale;
        Color fromColor = label?.Color ?? toColor;
        currentTween = Tweens.Progress(0.3f, k =>
        {
            float e = Easing.Evaluate(Ease.OutBack, k);
            rect.LocalScale = Vector3.Lerp(fromSize, toSize, e);
            if (label != null)
            {
                label.Color = Color.Lerp(fromColor, toColor, Math.Clamp(e, 0f, 1f));
            }
        }).SetTarget(this).SetLink(this);
    }

    private void Raise()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnTabSelected?.Invoke();
        }
    }
}
