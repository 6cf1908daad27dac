namespace TwistMatch.Engine.Interface;

/// <summary>The wheel turned over this element; false lets it bubble.</summary>
public interface IScrollHandler
{
    bool OnScroll(PointerEventData eventData);
}
