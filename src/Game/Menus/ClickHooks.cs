using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>Click handlers a layout holds on its buttons while it is enabled, each button hooked once.</summary>
public sealed class ClickHooks
{
    private readonly Dictionary<CustomUIButton, Action> handlers = [];

    public void Hook(CustomUIButton button, Action handler)
    {
        if (handlers.TryAdd(button, handler))
        {
            button.onClick += handler;
        }
    }

    public void UnhookAll()
    {
        foreach ((CustomUIButton button, Action handler) in handlers)
        {
            button.onClick -= handler;
        }
        handlers.Clear();
    }
}
