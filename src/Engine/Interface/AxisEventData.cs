/*
 * Carries one navigation direction and derives a unit vector from it on each read, with y pointing
 * up: Up gives (0, 1) and None gives zero.
 */
using System.Numerics;

namespace TwistMatch.Engine.Interface;

/// <summary>A navigation step from the arrow keys.</summary>
public sealed class AxisEventData : BaseEventData
{
    public MoveDirection MoveDir { get; internal set; } = MoveDirection.None;

    public Vector2 MoveVector => MoveDir switch
    {
        MoveDirection.Left => new Vector2(-1f, 0f),
        MoveDirection.Right => new Vector2(1f, 0f),
        MoveDirection.Up => new Vector2(0f, 1f),
        MoveDirection.Down => new Vector2(0f, -1f),
        _ => Vector2.Zero,
    };
}
