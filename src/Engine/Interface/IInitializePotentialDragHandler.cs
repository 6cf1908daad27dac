namespace TwistMatch.Engine.Interface;

/// <summary>A press landed on this drag target; it may switch off the drag threshold.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
