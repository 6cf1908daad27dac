namespace TwistMatch.Engine.Interface;

/// <summary>Every frame while this element is selected, before navigation; using the event keeps the arrow keys, Enter and Esc from navigating.</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
