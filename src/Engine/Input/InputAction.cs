/*
 * Turns a per-frame reading of the device state into phase events. The owning map calls Process,
 * which runs the binding and compares the result with the stored value or pressed flag, so
 * subscribers hear of changes only. Raise records the phase and then invokes the matching event
 * synchronously.
 */
using System.Numerics;

namespace TwistMatch.Engine.Input;

/// <summary>A named action fed from a binding each frame; raises its phases to subscribers.</summary>
public sealed class InputAction
{
    private readonly Func<InputState, Vector2> _binding;
    private Vector2 _value;
    private bool _pressed;

    public InputAction(string name, InputActionType type, Func<InputState, Vector2> binding)
    {
        Name = name;
        Type = type;
        _binding = binding;
    }

    public string Name { get; }

    public InputActionType Type { get; }

    public InputActionMap? Map { get; internal set; }

    public InputPhase Phase { get; private set; } = InputPhase.Waiting;

    public bool IsPressed => _pressed;

    /// <summary>
    /// False until the action belongs to a map. Process does not check this; the map does before
    /// calling it.
    /// </summary>
    public bool Enabled => Map?.Enabled ?? false;

    public event Action<InputContext>? StartedEvent;

    public event Action<InputContext>? PerformedEvent;

    public event Action<InputContext>? CanceledEvent;

    public Vector2 ReadVector2() => _value;

    public float ReadFloat() => _value.X;

    /// <summary>Reads the binding and raises the phases the change implies.</summary>
    internal void Process(InputState state)
    {
        Vector2 v = _binding(state);
        if (Type == InputActionType.Button)
        {
            bool pressed = v.X > 0.5f;
            // Stored before any event is raised, so a handler that reads the action gets this
            // frame's value.
            _value = v;
            if (pressed && !_pressed)
            {
                _pressed = true;
                Raise(InputPhase.Started);
                Raise(InputPhase.Performed);
            }
            else if (!pressed && _pressed)
            {
                _pressed = false;
                Raise(InputPhase.Canceled);
                // Canceled lasts only while its handlers run, whereas a held button stays at
                // Performed.
                Phase = InputPhase.Waiting;
            }
            return;
        }
        // Exact comparison, starting from zero: a first reading of (0, 0) raises nothing, while
        // (3, 0) raises Performed.
        if (v != _value)
        {
            _value = v;
            Raise(InputPhase.Performed);
        }
    }

    /// <summary>Ends a held button when the map is disabled.</summary>
    internal void Reset()
    {
        if (_pressed)
        {
            // With the flag cleared, a button still held when the map is enabled again raises
            // Started anew.
            _pressed = false;
            Raise(InputPhase.Canceled);
        }
        Phase = InputPhase.Waiting;
    }

    private void Raise(InputPhase phase)
    {
        Phase = phase;
        var ctx = new InputContext(this, phase);
        switch (phase)
        {
            case InputPhase.Started:
                StartedEvent?.Invoke(ctx);
                break;
            case InputPhase.Performed:
                PerformedEvent?.Invoke(ctx);
                break;
            case InputPhase.Canceled:
                CanceledEvent?.Invoke(ctx);
                break;
        }
    }
}
