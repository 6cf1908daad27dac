namespace TwistMatch.Game.Widgets;

/// <summary>A marker for editor tools (no helper shapes drawn for its object); it does nothing at run time.</summary>
public sealed class DisableGizmos : Component
{
}
