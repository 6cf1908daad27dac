using System.Buffers;
using System.Numerics;

namespace TwistMatch.Engine.Scenes;

/// <summary>A named object of a scene, with a transform, a tag, a layer and components.</summary>
public sealed class SceneObject
{
    // A bare array rather than a list: scenes hold thousands of objects with one or two components each.
    private Component[] _components = [];
    private int _componentCount;
    private bool _activeSelf = true;

    // Routines running on this object's components: switching off an object without any skips the scan of all routines.
    internal int RunningRoutines;

    /// <summary>Creates an object in the active scene, optionally under a parent (keeping a local identity pose).</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = World.ActiveScene;
        World.Register(this);
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
        ActiveInHierarchy = ComputeActiveInHierarchy();
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set as soon as destruction is requested; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The template that lent this object (<see cref="ObjectTemplate.Rent"/>); null for one made otherwise.</summary>
    public ObjectTemplate? RentedFrom { get; internal set; }

    /// <summary>Released to its template and waiting there, switched off, for reuse.</summary>
    public bool IdleInPool { get; internal set; }

    public IReadOnlyList<Component> Components => new ArraySegment<Component>(_components, 0, _componentCount);

    /// <summary>How many components the object has; with <see cref="GetComponentAt"/>, a walk that allocates nothing.</summary>
    public int ComponentCount => _componentCount;

    public Component GetComponentAt(int index) => _components.AsSpan(0, _componentCount)[index];

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        }
        component.SceneObject = this;
        if (_componentCount == _components.Length)
        {
            Array.Resize(ref _components, Math.Max(2, _componentCount * 2));
        }
        _components[_componentCount++] = component;
        World.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components.AsSpan(0, _componentCount))
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components.AsSpan(0, _componentCount))
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>Depth first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (Component c in _components.AsSpan(0, _componentCount))
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent != null)
        {
            Scene = Transform.Parent.SceneObject.Scene;
        }
        RefreshActiveInHierarchy();
    }

    private bool ComputeActiveInHierarchy() =>
        _activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);

    internal void RefreshActiveInHierarchy()
    {
        bool now = ComputeActiveInHierarchy() && !IsDestroyed;
        // Children depend only on this object's state and their own flags: nothing changed, nothing to do.
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        if (!now && RunningRoutines > 0)
        {
            Routines.RoutineScheduler.StopAllOn(this);
        }
        // Copies, since components and children may change on the way; pooled: pooled particles and guides are shown
        // and hidden all the time.
        int count = _componentCount;
        Component[] components = SnapshotComponents();
        try
        {
            for (int i = 0; i < count; i++)
            {
                World.RefreshEnabled(components[i]);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        int childCount = Transform.ChildCount;
        Transform[] children = SnapshotChildren();
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                children[i].SceneObject.RefreshActiveInHierarchy();
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj != null)
        {
            World.QueueDestroy(obj);
        }
    }

    /// <summary>
    /// Done with an object: one rented from a template is switched off now and kept for reuse; any other is
    /// destroyed at the end of the frame. Releasing an idle object again does nothing.
    /// </summary>
    public static void Release(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyPending || obj.IdleInPool)
        {
            return;
        }
        if (obj.RentedFrom is ObjectTemplate template)
        {
            template.Keep(obj);
            return;
        }
        World.QueueDestroy(obj);
    }

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component != null)
        {
            World.QueueDestroy(component);
        }
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj != null)
        {
            World.DestroyNow(obj);
        }
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        Transform root = obj.Transform.Root;
        World.MakePersistent(root.SceneObject);
    }

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) => template.Instantiate(parent);

    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject obj = template.Instantiate(parent);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    public static SceneObject? Find(string name) => World.FindObject(name);

    /// <summary>A copy to walk while callbacks may add or remove components.</summary>
    /// <summary>A copy of the components in a pooled array (give it back to the shared pool); the first entries count.</summary>
    internal Component[] SnapshotComponents()
    {
        Component[] copy = ArrayPool<Component>.Shared.Rent(Math.Max(1, _componentCount));
        Array.Copy(_components, copy, _componentCount);
        return copy;
    }

    /// <summary>A copy of the children in a pooled array (give it back to the shared pool); the first ChildCount count.</summary>
    internal Transform[] SnapshotChildren()
    {
        int n = Transform.ChildCount;
        Transform[] copy = ArrayPool<Transform>.Shared.Rent(Math.Max(1, n));
        for (int i = 0; i < n; i++)
        {
            copy[i] = Transform.GetChild(i);
        }
        return copy;
    }

    internal void RemoveComponentEntry(Component c)
    {
        int i = Array.IndexOf(_components, c, 0, _componentCount);
        if (i < 0)
        {
            return;
        }
        _componentCount--;
        Array.Copy(_components, i + 1, _components, i, _componentCount - i);
        _components[_componentCount] = null!;
    }

    public override string ToString() => Name;
}
