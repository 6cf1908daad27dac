namespace TwistMatch.Engine.Interface;

/// <summary>Esc was pressed while this element is selected.</summary>
public interface ICancelHandler
{
    bool OnCancel(BaseEventData eventData);
}
