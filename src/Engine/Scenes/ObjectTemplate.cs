namespace TwistMatch.Engine.Scenes;

/// <summary>
/// A factory for a prepared hierarchy. The whole hierarchy is built before any of its components wakes,
/// so a component's <c>Awake</c> can already find its children. It also lends instances for reuse
/// (<see cref="Rent"/>, given back with <see cref="SceneObject.Release"/>), for effects made many times a second.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<Transform?, SceneObject> _build;

    // Released instances, switched off; an idle one can still go with the parent it was left under.
    private readonly Stack<SceneObject> _idle = new();

    public ObjectTemplate(string name, Func<Transform?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null)
    {
        World.BeginConstruction();
        SceneObject obj;
        try
        {
            obj = _build(parent);
            if (parent != null && obj.Transform.Parent != parent)
            {
                obj.Transform.SetParent(parent, false);
            }
        }
        finally
        {
            World.EndConstruction();
        }
        return obj;
    }

    /// <summary>Instances this template has made for <see cref="Rent"/>.</summary>
    public int RentedMade { get; private set; }

    /// <summary>Released instances waiting for reuse (some may have gone with their parent since).</summary>
    public int IdleCount => _idle.Count;

    /// <summary>
    /// An instance to use and give back with <see cref="SceneObject.Release"/>: a released one, moved under
    /// <paramref name="parent"/> (keeping its local pose) and switched on, or a new one when none is left. A reused
    /// instance keeps its components' state: the caller sets it up as for a new one.
    /// </summary>
    public SceneObject Rent(Transform? parent = null)
    {
        while (_idle.TryPop(out SceneObject? obj))
        {
            // Released under a parent that has gone since: it went with it.
            if (obj.IsDestroyed || obj.IsDestroyPending)
            {
                continue;
            }
            obj.IdleInPool = false;
            obj.Transform.SetParent(parent, false);
            obj.SetActive(true);
            return obj;
        }
        SceneObject made = Instantiate(parent);
        made.RentedFrom = this;
        RentedMade++;
        return made;
    }

    internal void Keep(SceneObject obj)
    {
        obj.SetActive(false);
        obj.IdleInPool = true;
        _idle.Push(obj);
    }
}
