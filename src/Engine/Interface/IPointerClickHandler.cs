namespace TwistMatch.Engine.Interface;

/// <summary>A press and release over this same element, without a drag away from it; false lets it bubble.</summary>
public interface IPointerClickHandler
{
    bool OnPointerClick(PointerEventData eventData);
}
