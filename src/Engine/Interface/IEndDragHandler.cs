namespace TwistMatch.Engine.Interface;

/// <summary>The button of a drag went up.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
