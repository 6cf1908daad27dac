/*
 * Hands a subscriber the phase fixed when the event was raised, while the read methods ask the
 * action for its value at call time.
 */
using System.Numerics;

namespace TwistMatch.Engine.Input;

/// <summary>What a subscriber receives when an action changes phase.</summary>
public readonly record struct InputContext(InputAction Action, InputPhase Phase)
{
    public bool Started => Phase == InputPhase.Started;

    public bool Performed => Phase == InputPhase.Performed;

    public bool Canceled => Phase == InputPhase.Canceled;

    public Vector2 ReadVector2() => Action.ReadVector2();

    public float ReadFloat() => Action.ReadFloat();
}
