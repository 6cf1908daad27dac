namespace TwistMatch.Engine.Interface;

/// <summary>The button of a press this element handled went up (wherever the pointer is).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
