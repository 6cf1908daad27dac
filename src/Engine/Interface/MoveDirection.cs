/*
 * Names four directions, or the lack of one.
 */
namespace TwistMatch.Engine.Interface;

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    /// <summary>
    /// Value 4, so a default-initialised MoveDirection is Left, not None.
    /// </summary>
    None,
}
