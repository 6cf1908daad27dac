namespace TwistMatch.Engine.Interface;

/// <summary>A drag ended over this element.</summary>
public interface IDropHandler
{
    bool OnDrop(PointerEventData eventData);
}
