namespace TwistMatch.Engine.Interface;

/// <summary>A selectable that raises <see cref="OnClick"/> on a click of the primary button or on Enter while selected.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public event Action? OnClick;

    public virtual bool OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
        {
            return false;
        }
        Press();
        return true;
    }

    public virtual bool OnSubmit(BaseEventData eventData)
    {
        Press();
        return true;
    }

    private void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick?.Invoke();
        }
    }
}
