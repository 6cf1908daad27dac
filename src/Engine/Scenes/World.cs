/*
 * Keeps the global lists of scene objects and components and drives the component life cycle from
 * registration to destruction. RegisterComponent files a component in the lists whose passes it
 * needs and lets RefreshEnabled call Awake and the enable callbacks, at once or when the outermost
 * EndConstruction is reached. RunStartAndUpdate and RunLateUpdate walk those lists, while
 * components registered meanwhile wait in joining lists. Destruction only marks entries; Compact
 * drops them later, from ProcessDestroyQueue or UnloadScene. The shared static state has no
 * locking, so all calls belong on one thread.
 */
using System.Reflection;
using TwistMatch.Engine.Routines;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Scenes;

/// <summary>
/// Every live object and component, and the per-frame passes over them. One world per process; the host
/// resets it, so tests must not run hosts in parallel.
/// </summary>
public static class World
{
    internal const string PersistentSceneName = "DontDestroyOnLoad";

    /// <summary>
    /// Creation order, as in Components. Destroyed entries stay in both lists until Compact runs,
    /// so readers must test for them.
    /// </summary>
    private static readonly List<SceneObject> Objects = [];
    private static readonly List<Component> Components = [];
    // The frame passes walk only the components that have work in them: most components in a big scene
    // (renderers, colliders) never override Update, and walking them costs a cache miss each.
    private static readonly List<Component> AwaitingStart = [];
    /// <summary>
    /// Sorted by UpdateOrder, then by creation Order. WakeUpdates depends on this for its binary
    /// search.
    /// </summary>
    private static readonly List<Component> Updating = [];
    private static readonly List<Component> LateUpdating = [];
    /// <summary>
    /// Reflection results per component type. Reset keeps them, since they depend on the type
    /// alone.
    /// </summary>
    private static readonly Dictionary<Type, (bool Update, bool LateUpdate, int Order)> Overrides = [];
    // Components registered while a pass walks the lists join them before the next pass, so a pass never
    // sees its list shift under it.
    private static readonly List<Component> JoiningUpdate = [];
    private static readonly List<Component> JoiningLateUpdate = [];
    private static bool _passRunning;
    // The update pass's place in its list, moved on when a woken component comes back before it.
    private static int _updateIndex = -1;
    /// <summary>
    /// Tells the end of the update pass that some component has UpdateAsleep set, so the list is
    /// swept only when needed.
    /// </summary>
    private static bool _anyFellAsleep;
    private static readonly List<Component> PendingAwake = [];
    private static readonly List<SceneObject> DestroyQueue = [];
    private static readonly List<Component> ComponentDestroyQueue = [];
    /// <summary>
    /// Number of open BeginConstruction calls. Awake is held back for newly registered components
    /// while it is above zero.
    /// </summary>
    private static int _constructionDepth;
    private static int _nextOrder;
    /// <summary>
    /// Set by destruction and cleared by Compact, so frames without destruction skip the list
    /// sweeps.
    /// </summary>
    private static bool _componentsDirty;

    public static Scene ActiveScene { get; private set; } = new("Untitled");

    internal static Scene PersistentScene { get; private set; } = new(PersistentSceneName);

    public static int ObjectCount => Objects.Count;

    internal static void Reset()
    {
        // Walks a copy because destroy callbacks may register new objects. The lists are cleared
        // only afterwards, which also drops whatever those callbacks added.
        foreach (SceneObject o in Objects.ToArray())
        {
            if (!o.IsDestroyed)
            {
                DestroyNow(o);
            }
        }
        Objects.Clear();
        Components.Clear();
        AwaitingStart.Clear();
        Updating.Clear();
        LateUpdating.Clear();
        JoiningUpdate.Clear();
        JoiningLateUpdate.Clear();
        _passRunning = false;
        _updateIndex = -1;
        _anyFellAsleep = false;
        PendingAwake.Clear();
        DestroyQueue.Clear();
        ComponentDestroyQueue.Clear();
        _constructionDepth = 0;
        _nextOrder = 0;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene(PersistentSceneName);
        RoutineScheduler.Reset();
    }

    internal static void SetActiveScene(Scene scene) => ActiveScene = scene;

    internal static void Register(SceneObject obj) => Objects.Add(obj);

    internal static void BeginConstruction() => _constructionDepth++;

    /// <summary>
    /// Must pair with BeginConstruction. Only the outermost call wakes the waiting components, in
    /// registration order, so Awake can see the finished set of objects.
    /// </summary>
    internal static void EndConstruction()
    {
        _constructionDepth--;
        if (_constructionDepth == 0)
        {
            // Copied and cleared first, because an Awake may itself construct objects and come
            // back here with its own pending components.
            Component[] pending = PendingAwake.ToArray();
            PendingAwake.Clear();
            foreach (Component c in pending)
            {
                RefreshEnabled(c);
            }
        }
    }

    internal static void RegisterComponent(Component c)
    {
        c.Order = _nextOrder++;
        Components.Add(c);
        AwaitingStart.Add(c);
        (bool update, bool lateUpdate, int order) = OverridesOf(c.GetType());
        // Must be set before Join, which sorts by it.
        c.UpdateOrder = order;
        if (update)
        {
            // During a pass the component goes to the joining list, and JoinPending moves it over
            // before the next pass.
            Join(_passRunning ? JoiningUpdate : Updating, c);
        }
        if (lateUpdate)
        {
            Join(_passRunning ? JoiningLateUpdate : LateUpdating, c);
        }
        if (_constructionDepth > 0)
        {
            PendingAwake.Add(c);
            return;
        }
        RefreshEnabled(c);
    }

    /// <summary>Brings a component's awake and enabled state in line with its flags and its object.</summary>
    internal static void RefreshEnabled(Component c)
    {
        // A component still waiting for the end of construction is left alone; changes to its
        // flags are picked up when EndConstruction calls this again.
        if (c.State == ComponentState.Destroyed || _constructionDepth > 0 && PendingAwake.Contains(c))
        {
            return;
        }
        bool active = c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsDestroyed;
        if (active && c.State == ComponentState.Created)
        {
            // The state changes before the callback, so a nested call made from Awake does not run
            // Awake a second time.
            c.State = ComponentState.Awoken;
            c.Awake();
            // Awake may have destroyed the component or deactivated its object, which makes the
            // value of active stale. Enabled is read only below, so an Awake that disables its own
            // component gets no OnEnable.
            if (c.State == ComponentState.Destroyed || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }
        bool shouldRun = active && c.Enabled && c.State == ComponentState.Awoken;
        // Callbacks fire only on a change, so repeated calls do no harm.
        if (shouldRun == c.IsEnabledNow)
        {
            return;
        }
        // Updated before the callback so that a nested call sees the new state and does not fire
        // it twice.
        c.IsEnabledNow = shouldRun;
        if (shouldRun)
        {
            c.OnEnable();
        }
        else
        {
            c.OnDisable();
        }
    }

    internal static void QueueDestroy(SceneObject obj)
    {
        // The pending flag keeps an object from being queued twice.
        if (obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }
        obj.IsDestroyPending = true;
        DestroyQueue.Add(obj);
    }

    internal static void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || ComponentDestroyQueue.Contains(c))
        {
            return;
        }
        ComponentDestroyQueue.Add(c);
    }

    /// <summary>
    /// Destroys depth first: children, then the object's routines, then its components, and only
    /// then is the object marked destroyed. It stays in Objects until Compact.
    /// </summary>
    internal static void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        // The count is taken along with the snapshot because the array comes from a shared pool
        // and may be longer than the number of children. A snapshot is needed as each destroyed
        // child detaches itself from this parent.
        int childCount = obj.Transform.ChildCount;
        Transform[] children = obj.SnapshotChildren();
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                DestroyNow(children[i].SceneObject);
            }
        }
        finally
        {
            // Cleared on return so that the pool does not keep destroyed objects alive.
            System.Buffers.ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
        RoutineScheduler.StopAllOn(obj);
        int count = obj.ComponentCount;
        Component[] components = obj.SnapshotComponents();
        try
        {
            for (int i = 0; i < count; i++)
            {
                DestroyComponentNow(components[i]);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        obj.IsDestroyed = true;
        obj.IsDestroyPending = true;
        obj.Transform.DetachFromParentSilently();
        _componentsDirty = true;
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.State == ComponentState.Destroyed)
        {
            return;
        }
        RoutineScheduler.StopAll(c);
        if (c.IsEnabledNow)
        {
            // Cleared before OnDisable, so a nested destroy or refresh does not send OnDisable
            // again.
            c.IsEnabledNow = false;
            c.OnDisable();
        }
        // OnDestroy is paired with Awake: a component that never woke gets neither. The state is
        // set first, so a destroy call from inside OnDestroy returns at once.
        bool wasAwake = c.State == ComponentState.Awoken;
        c.State = ComponentState.Destroyed;
        if (wasAwake)
        {
            c.OnDestroy();
        }
        c.SceneObject.RemoveComponentEntry(c);
        _componentsDirty = true;
    }

    /// <summary>
    /// Moves the whole subtree, so descendants report the same scene as their root.
    /// </summary>
    internal static void MakePersistent(SceneObject root)
    {
        SetSceneRecursive(root, PersistentScene);
    }

    private static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            SetSceneRecursive(obj.Transform.GetChild(i).SceneObject, scene);
        }
    }

    /// <summary>
    /// Returns the earliest created match whose hierarchy is active, or null. The name must match
    /// exactly, including case.
    /// </summary>
    internal static SceneObject? FindObject(string name)
    {
        foreach (SceneObject o in Objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>The first live, enabled component of a type, in creation order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (Component c in Components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsEnabledNow))
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Returns a new list in creation order, so the caller may create or destroy components while
    /// walking it.
    /// </summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (Component c in Components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsEnabledNow))
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>Every live object of the active and persistent scenes, in creation order.</summary>
    public static IEnumerable<SceneObject> AllObjects => Objects.Where(o => !o.IsDestroyed);

    /// <summary>Destroys every object that is not persistent (a scene change).</summary>
    internal static void UnloadScene()
    {
        foreach (SceneObject o in Objects.ToArray())
        {
            // Only roots are tested, since DestroyNow takes their descendants along. The scene of
            // the root therefore decides for its whole tree.
            if (!o.IsDestroyed && o.Transform.Parent == null && !o.Scene.IsPersistent)
            {
                DestroyNow(o);
            }
        }
        Compact();
    }

    /// <summary>Adds after every component of the same or a lower order: creation order within an order.</summary>
    private static void Join(List<Component> list, Component c)
    {
        // Joining lists keep plain registration order; sorting happens when JoinPending passes
        // their entries through here again.
        if (list == JoiningUpdate || list == JoiningLateUpdate)
        {
            list.Add(c);
            return;
        }
        if (list == Updating)
        {
            c.InUpdateList = true;
        }
        int i = list.Count;
        // Scans from the back and stops at the first equal or lower order. With orders 0, 0, 5 and
        // a new 0, it steps over the 5 and inserts at index 2, after the older zeros.
        while (i > 0 && list[i - 1].UpdateOrder > c.UpdateOrder)
        {
            i--;
        }
        list.Insert(i, c);
    }

    private static void JoinPending()
    {
        foreach (Component c in JoiningUpdate)
        {
            Join(Updating, c);
        }
        JoiningUpdate.Clear();
        foreach (Component c in JoiningLateUpdate)
        {
            Join(LateUpdating, c);
        }
        JoiningLateUpdate.Clear();
    }

    internal static void RunStartAndUpdate()
    {
        JoinPending();
        _passRunning = true;
        try
        {
            RunStartAndUpdatePass();
        }
        finally
        {
            // Restored even when an exception propagates, or later registrations would keep going
            // to the joining lists.
            _passRunning = false;
            _updateIndex = -1;
            if (_anyFellAsleep)
            {
                LeaveAsleep();
            }
        }
    }

    internal static void SleepUpdates(Component c)
    {
        // Only a component in the list can leave it; one still waiting to join (made this frame) stays awake.
        if (!c.UpdateAsleep && c.InUpdateList && !c.IsDestroyed)
        {
            // Only flagged here, since removing it now would shift the list under a running pass.
            // The pass skips flagged components and LeaveAsleep removes them.
            c.UpdateAsleep = true;
            _anyFellAsleep = true;
        }
    }

    internal static void WakeUpdates(Component c)
    {
        if (!c.UpdateAsleep)
        {
            return;
        }
        c.UpdateAsleep = false;
        // If it has not been swept out yet, clearing the flag is enough.
        if (c.InUpdateList || c.IsDestroyed)
        {
            return;
        }
        // Back into its place: the list is in update order, then creation order.
        int lo = 0;
        int hi = Updating.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            Component m = Updating[mid];
            if (m.UpdateOrder < c.UpdateOrder || m.UpdateOrder == c.UpdateOrder && m.Order < c.Order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        // Example with (UpdateOrder, Order) pairs: waking (0,3) in a list of (0,1), (0,4), (5,2)
        // ends the search at index 1, before (0,4).
        Updating.Insert(lo, c);
        c.InUpdateList = true;
        // Keeps the index on the component now running, which would otherwise be updated twice. A
        // component woken behind the index waits for the next frame; one ahead of it still runs in
        // this pass. Outside the update loop the index is -1 and never moves.
        if (lo <= _updateIndex)
        {
            _updateIndex++;
        }
    }

    /// <summary>Takes the components that fell asleep out of the update list, once the pass is over.</summary>
    private static void LeaveAsleep()
    {
        // Compacts in place and keeps the order: awake entries slide down over sleeping ones, and
        // the leftover tail is cut off.
        _anyFellAsleep = false;
        int kept = 0;
        for (int i = 0; i < Updating.Count; i++)
        {
            Component c = Updating[i];
            if (c.UpdateAsleep)
            {
                c.InUpdateList = false;
                continue;
            }
            Updating[kept++] = c;
        }
        Updating.RemoveRange(kept, Updating.Count - kept);
    }

    private static void RunStartAndUpdatePass()
    {
        // Components made during these passes wait for the next frame.
        int pending = AwaitingStart.Count;
        bool started = false;
        for (int i = 0; i < pending; i++)
        {
            Component c = AwaitingStart[i];
            // Disabled components stay in the list with StartPending set, and get their Start in
            // the first pass that finds them enabled.
            if (c.IsEnabledNow && c.StartPending)
            {
                // Cleared before the call, so a Start that throws is not tried again. The
                // component can get its first Update later in this same pass.
                c.StartPending = false;
                started = true;
                Run(c, Phase.Start);
            }
        }
        if (started)
        {
            AwaitingStart.RemoveAll(c => !c.StartPending || c.State == ComponentState.Destroyed);
        }
        // The list can grow under the pass: a woken component comes back in its place (see WakeUpdates).
        for (_updateIndex = 0; _updateIndex < Updating.Count; _updateIndex++)
        {
            Component c = Updating[_updateIndex];
            if (c.IsEnabledNow && !c.StartPending && !c.UpdateAsleep)
            {
                Run(c, Phase.Update);
            }
        }
    }

    internal static void RunLateUpdate()
    {
        JoinPending();
        _passRunning = true;
        try
        {
            int count = LateUpdating.Count;
            for (int i = 0; i < count; i++)
            {
                Component c = LateUpdating[i];
                // Components made during the update pass have joined by now but not started, so
                // their first LateUpdate comes next frame. UpdateAsleep is not tested: sleeping
                // stops Update only.
                if (c.IsEnabledNow && !c.StartPending)
                {
                    Run(c, Phase.LateUpdate);
                }
            }
        }
        finally
        {
            _passRunning = false;
        }
    }

    private static (bool Update, bool LateUpdate, int Order) OverridesOf(Type type)
    {
        if (!Overrides.TryGetValue(type, out (bool, bool, int) found))
        {
            int order = type.GetCustomAttribute<UpdateOrderAttribute>(inherit: true)?.Order ?? 0;
            found = (IsOverridden(type, nameof(Component.Update)), IsOverridden(type, nameof(Component.LateUpdate)), order);
            Overrides[type] = found;
        }
        return found;

        // An override anywhere between Component and the type counts, because the declaring type
        // is then no longer Component.
        static bool IsOverridden(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Components go before objects. Both queues are copied and cleared before their callbacks run,
    /// so a component queued by a callback waits for the next call, while an object queued during
    /// the component step is still destroyed in this one.
    /// </summary>
    internal static void ProcessDestroyQueue()
    {
        if (ComponentDestroyQueue.Count > 0)
        {
            Component[] comps = ComponentDestroyQueue.ToArray();
            ComponentDestroyQueue.Clear();
            foreach (Component c in comps)
            {
                DestroyComponentNow(c);
            }
        }
        if (DestroyQueue.Count > 0)
        {
            SceneObject[] objs = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (SceneObject o in objs)
            {
                DestroyNow(o);
            }
        }
        if (_componentsDirty)
        {
            Compact();
        }
    }

    /// <summary>
    /// Shifts list indexes, so it must not run while a pass is walking the lists.
    /// </summary>
    private static void Compact()
    {
        Components.RemoveAll(c => c.State == ComponentState.Destroyed);
        Updating.RemoveAll(c => c.State == ComponentState.Destroyed);
        LateUpdating.RemoveAll(c => c.State == ComponentState.Destroyed);
        JoiningUpdate.RemoveAll(c => c.State == ComponentState.Destroyed);
        JoiningLateUpdate.RemoveAll(c => c.State == ComponentState.Destroyed);
        AwaitingStart.RemoveAll(c => c.State == ComponentState.Destroyed);
        Objects.RemoveAll(o => o.IsDestroyed);
        _componentsDirty = false;
    }

    /// <summary>When true (tests), an exception in a frame update propagates instead of being logged.</summary>
    public static bool RethrowExceptions { get; set; }

    private enum Phase
    {
        Start,
        Update,
        LateUpdate,
    }

    private static void Run(Component c, Phase phase)
    {
        // One component's exception is logged and the pass goes on with the next, unless
        // RethrowExceptions lets it through.
        try
        {
            switch (phase)
            {
                case Phase.Start:
                    c.Start();
                    break;
                case Phase.Update:
                    c.Update();
                    break;
                default:
                    c.LateUpdate();
                    break;
            }
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            LogException(c, e);
        }
    }

    internal static void LogException(Component c, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{c.Name}' threw: {e}");
}
