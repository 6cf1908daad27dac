namespace TwistMatch.Engine.Interface;

/// <summary>This element became the keyboard selection.</summary>
public interface ISelectHandler
{
    void OnSelect(BaseEventData eventData);
}
