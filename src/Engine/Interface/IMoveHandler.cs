namespace TwistMatch.Engine.Interface;

/// <summary>An arrow key was pressed while this element is selected; false lets it bubble.</summary>
public interface IMoveHandler
{
    bool OnMove(AxisEventData eventData);
}
