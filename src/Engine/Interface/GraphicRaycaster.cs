using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>Lets the pointer hit the graphics of the root canvas it sits on; disabled, the canvas takes no pointer input.</summary>
public sealed class GraphicRaycaster : Component
{
}
