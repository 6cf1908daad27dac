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

    public InputAction? FindAction(string name) => _actions.Find(a => a.Name == name);

    public void Enable() => Enabled = true;

    public void Disable()
    {
        if (!Enabled)
        {
            return;
        }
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
        foreach (InputAction a in _actions)
        {
            a.Process(state);
        }
    }
}
