namespace TwistMatch.Engine.Interface;

/// <summary>Enter was pressed while this element is selected.</summary>
public interface ISubmitHandler
{
    bool OnSubmit(BaseEventData eventData);
}
