using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>Keeps at most one of its toggles on; unless <see cref="AllowSwitchOff"/>, exactly one once any is.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group that are enabled, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (Toggle t in _toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (Toggle t in _toggles)
        {
            if (t.IsOn)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Adds the toggles that are on to a list.</summary>
    public void ActiveToggles(List<Toggle> into)
    {
        foreach (Toggle t in _toggles)
        {
            if (t.IsOn)
            {
                into.Add(t);
            }
        }
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (Toggle t in _toggles.ToArray())
        {
            t.Set(false, sendCallback);
        }
        AllowSwitchOff = allow;
    }

    /// <summary>A group that must keep one toggle on turns its first on when none is.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
        {
            _toggles[0].IsOn = true;
        }
    }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t))
        {
            _toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOneOn(Toggle t)
    {
        foreach (Toggle other in _toggles)
        {
            if (other != t && other.IsOn)
            {
                return false;
            }
        }
        return t.IsOn;
    }

    internal void NotifyToggleOn(Toggle on, bool sendCallback)
    {
        foreach (Toggle t in _toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                bool allow = AllowSwitchOff;
                AllowSwitchOff = true;
                t.Set(false, sendCallback);
                AllowSwitchOff = allow;
            }
        }
    }

    protected internal override void Start() => EnsureValidState();
}
