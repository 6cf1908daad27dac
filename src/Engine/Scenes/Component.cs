using System.Collections;
using TwistMatch.Engine.Routines;

namespace TwistMatch.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order: <see cref="Awake"/> when created on an active
/// object (or when the object first becomes active), <see cref="OnEnable"/> each time it becomes enabled and
/// active, <see cref="Start"/> once before its first frame update, <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame while enabled, <see cref="OnDisable"/> when it stops being enabled and
/// active, and <see cref="OnDestroy"/> once at the end. Subscribe to events in OnEnable, unsubscribe in OnDisable.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal ComponentState State { get; set; } = ComponentState.Created;

    internal bool IsEnabledNow { get; set; }

    internal bool StartPending { get; set; } = true;

    internal int Order { get; set; }

    internal int UpdateOrder { get; set; }

    /// <summary>Asked to leave the update pass (see <see cref="SleepUpdates"/>).</summary>
    internal bool UpdateAsleep { get; set; }

    /// <summary>Whether it holds a place in the world's update list (it leaves it once asleep).</summary>
    internal bool InUpdateList { get; set; }

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>Whether this component wants to run; it only runs while its object is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            World.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => IsEnabledNow;

    /// <summary>
    /// Leaves the frame's <see cref="Update"/> calls until <see cref="WakeUpdates"/>: for a component that has
    /// nothing to do most of the time, of which a scene holds thousands (every pass over them costs a cache miss
    /// each). It keeps its place in the update order: woken during a pass, it still runs in that pass if its
    /// place comes later. A component made during this frame's pass has no place yet, and stays awake.
    /// </summary>
    protected void SleepUpdates() => World.SleepUpdates(this);

    /// <summary>Takes part in the update pass again after <see cref="SleepUpdates"/>; nothing happens if it is awake.</summary>
    protected void WakeUpdates() => World.WakeUpdates(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Starts a staged routine on this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            throw new InvalidOperationException($"Routine cannot start on inactive or destroyed '{Name}'.");
        }
        return RoutineScheduler.Start(this, body);
    }

    /// <summary>
    /// Starts a staged routine nobody needs a handle on (it ends by itself, or with its object or
    /// <see cref="StopAllRoutines"/>); the scheduler reuses its bookkeeping once it has ended, so effects started
    /// many times a second cost nothing but their body.
    /// </summary>
    public void RunRoutine(IEnumerator body)
    {
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            throw new InvalidOperationException($"Routine cannot start on inactive or destroyed '{Name}'.");
        }
        RoutineScheduler.Start(this, body, reusable: true);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => $"{GetType().Name} on {Name}";
}

internal enum ComponentState
{
    Created,
    Awoken,
    Destroyed,
}
