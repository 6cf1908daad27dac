/*
 * Groups actions under one switch and passes each frame's state to them while it is on. Add ties
 * an action to the map, which gives the action its enabled state. Process feeds value actions
 * before buttons, and Disable ends held presses through each action's Reset.
 */
namespace TwistMatch.Engine.Input;

/// <summary>A named set of actions, enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = [];

    public InputActionMap(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool Enabled { get; private set; } = true;

    public IReadOnlyList<InputAction> Actions => _actions;

    public InputAction Add(InputAction action)
    {
        action.Map = this;
        _actions.Add(action);
        return action;
    }

    /// <summary>
    /// Exact, case-sensitive match; among duplicate names the first added wins, and null means none
    /// matched.
    /// </summary>
    public InputAction? FindAction(string name) => _actions.Find(a => a.Name == name);

    public void Enable() => Enabled = true;

    public void Disable()
    {
        if (!Enabled)
        {
            return;
        }
        // Cleared before the resets, so Canceled handlers already see the map as disabled.
        Enabled = false;
        foreach (InputAction a in _actions)
        {
            a.Reset();
        }
    }

    internal void Process(InputState state)
    {
        if (!Enabled)
        {
            return;
        }
        // Values first, so that a press handler reads this frame's pointer position, not last frame's.
        foreach (InputAction a in _actions)
        {
            if (a.Type == InputActionType.Value)
            {
                a.Process(state);
            }
        }
        foreach (InputAction a in _actions)
        {
            if (a.Type == InputActionType.Button)
            {
                a.Process(state);
            }
        }
    }
}
