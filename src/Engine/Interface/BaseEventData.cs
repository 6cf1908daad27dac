using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>What every interface event carries; a handler may mark it used so later steps of the same frame skip it.</summary>
public class BaseEventData
{
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>The element that has the keyboard selection.</summary>
    public SceneObject? SelectedObject => EventSystem.Current?.CurrentSelected;
}
