namespace TwistMatch.Engine.Interface;

/// <summary>The pointer moved past the threshold with the button down (sent to the press's drag target).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
