namespace TwistMatch.Engine.Interface;

/// <summary>
/// A component that places its element's children (a grid). The canvas runs every active controller from the top
/// of the hierarchy down before pointer events and again before drawing, so a parent's size is settled first.
/// Setting a child to the values it already has costs nothing, which keeps steady frames cheap.
/// </summary>
public interface ILayoutController
{
    bool IsLayoutActive { get; }

    void SetLayout();
}
