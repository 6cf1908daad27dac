/*
 * Labels an action's progress, with Waiting as the zero default.
 */
namespace TwistMatch.Engine.Input;

public enum InputPhase
{
    Waiting,
    Started,
    Performed,
    Canceled,
}
