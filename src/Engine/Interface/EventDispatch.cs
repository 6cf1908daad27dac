using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// Sends interface events to handler components: to one object (every enabled handler on it), or deepest first,
/// from the element under the pointer up through its parents until one object's handlers report it handled.
/// A handler that throws is logged (or rethrown in tests) and does not stop the frame.
/// </summary>
public static class EventDispatch
{
    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of the kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (Transform? t = start?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }
        return null;
    }

    public static bool HasHandler<T>(SceneObject obj) where T : class
    {
        if (obj.IsDestroyed || obj.GetComponent<T>() is not Component first)
        {
            return false;
        }
        if (first.IsActiveAndEnabled)
        {
            return true;
        }
        ComponentList all = new(obj);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is T && all[i].IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Calls every enabled handler of the kind on one object; whether any reported the event handled.</summary>
    public static bool Send<T, TData>(SceneObject? obj, TData data, Func<T, TData, bool> call) where T : class
    {
        if (obj == null || obj.IsDestroyed || obj.GetComponent<T>() == null)
        {
            return false;
        }
        bool handled = false;
        // The list is read once per object that has a handler; most objects on the way have none.
        ComponentList all = new(obj);
        for (int i = 0; i < all.Count; i++)
        {
            Component c = all[i];
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    handled |= call(handler, data);
                }
                catch (Exception e) when (!World.RethrowExceptions)
                {
                    World.LogException(c, e);
                }
            }
        }
        return handled;
    }

    /// <summary>The same for handlers that report nothing; whether the object had one.</summary>
    public static bool Execute<T, TData>(SceneObject? obj, TData data, Action<T, TData> call) where T : class
    {
        if (obj == null || obj.IsDestroyed || obj.GetComponent<T>() == null)
        {
            return false;
        }
        bool any = false;
        ComponentList all = new(obj);
        for (int i = 0; i < all.Count; i++)
        {
            Component c = all[i];
            if (c is T handler && c.IsActiveAndEnabled)
            {
                any = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception e) when (!World.RethrowExceptions)
                {
                    World.LogException(c, e);
                }
            }
        }
        return any;
    }

    /// <summary>Adds the enabled handlers of a kind on one object to a list (to send to them repeatedly).</summary>
    public static void Collect<T>(SceneObject obj, List<T> into) where T : class
    {
        if (obj.IsDestroyed || obj.GetComponent<T>() == null)
        {
            return;
        }
        ComponentList all = new(obj);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is T handler && all[i].IsActiveAndEnabled)
            {
                into.Add(handler);
            }
        }
    }

    /// <summary>Calls handlers gathered by <see cref="Collect"/> that are still enabled.</summary>
    public static void ExecuteAll<T, TData>(List<T> handlers, TData data, Action<T, TData> call) where T : class
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            T handler = handlers[i];
            var c = (Component)(object)handler;
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                call(handler, data);
            }
            catch (Exception e) when (!World.RethrowExceptions)
            {
                World.LogException(c, e);
            }
        }
    }

    /// <summary>Deepest first: the object whose handlers took the event, or null when it bubbled past the root.</summary>
    public static SceneObject? Bubble<T, TData>(SceneObject? start, TData data, Func<T, TData, bool> call) where T : class
    {
        for (Transform? t = start?.Transform; t != null; t = t.Parent)
        {
            if (Send(t.SceneObject, data, call))
            {
                return t.SceneObject;
            }
        }
        return null;
    }
}
