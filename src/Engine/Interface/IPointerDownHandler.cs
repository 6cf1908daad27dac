namespace TwistMatch.Engine.Interface;

/// <summary>A button went down over this element; true when handled (the element becomes the press target), false lets it bubble to the parent.</summary>
public interface IPointerDownHandler
{
    bool OnPointerDown(PointerEventData eventData);
}
