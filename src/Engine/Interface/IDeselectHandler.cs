namespace TwistMatch.Engine.Interface;

/// <summary>This element stopped being the keyboard selection.</summary>
public interface IDeselectHandler
{
    void OnDeselect(BaseEventData eventData);
}
