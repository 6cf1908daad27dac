namespace TwistMatch.Engine.Input;

public enum InputActionType
{
    /// <summary>Started when pressed, cancelled when released.</summary>
    Button,

    /// <summary>Performed whenever the value changes.</summary>
    Value,
}
