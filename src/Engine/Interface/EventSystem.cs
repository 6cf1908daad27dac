using System.Numerics;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// Turns the frame's input into interface events, before any other frame update (so the game knows what the
/// interface took). Pointer: the primary finger or the mouse (left, right and middle buttons each followed on
/// their own) is ray cast against the canvases; the deepest element under it gets the events first and they
/// bubble to its parents until handled. Down, up and click (a press released over the element that took it),
/// enter and exit, and a drag that starts past <see cref="DragThreshold"/> pixels (initialize-potential-drag,
/// begin, drag, end, drop). A press that begins a drag elsewhere than on the element it pressed is released
/// there without a click. Keyboard: the selected element gets an update event every frame, arrow keys move the
/// selection (or select the first element), Tab and Shift+Tab move it in reading order, Enter submits (Space too
/// inside a <see cref="NavigationScope"/> that asks for it), Esc cancels.
/// A canvas creates the event system when none exists.
/// </summary>
[UpdateOrder(-1000)]
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> Systems = [];
    private static readonly List<RaycastResult> QueryHits = [];

    private readonly PointerEventData[] _pointers =
    [
        new(PointerEventData.InputButton.Left),
        new(PointerEventData.InputButton.Right),
        new(PointerEventData.InputButton.Middle),
    ];
    private readonly PointerEventData _scroll = new(PointerEventData.InputButton.Left);
    private readonly BaseEventData _base = new();
    private readonly AxisEventData _axis = new();
    private readonly List<RaycastResult> _hits = [];
    private readonly List<SceneObject> _hovered = [];
    private readonly List<SceneObject> _hoverNext = [];
    private SceneObject? _hoverTarget;
    private SceneObject? _selected;
    private bool _selecting;
    private bool _pressOnInterface;
    private int _processedFrame = -1;

    /// <summary>The event system that handles input (the last one enabled).</summary>
    public static EventSystem? Current => Systems.Count > 0 ? Systems[^1] : null;

    /// <summary>Pixels the pointer must move with a button down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether arrow keys, Enter and Esc are turned into navigation events.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Selected by the first arrow key when nothing is selected; otherwise the top-left selectable is.</summary>
    public SceneObject? FirstSelected { get; set; }

    public SceneObject? CurrentSelected => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>Raised when Esc is pressed and no selected element handled the cancel.</summary>
    public event Action? OnCancel;

    /// <summary>Raised after the pointer events of a frame were sent.</summary>
    public event Action? OnProcessed;

    /// <summary>The state of a pointer button.</summary>
    public PointerEventData GetPointer(PointerEventData.InputButton button) => _pointers[(int)button];

    /// <summary>What the last ray cast of the pointer hit, front-most first.</summary>
    public IReadOnlyList<RaycastResult> LastHits => _hits;

    /// <summary>Makes an event system when there is none.</summary>
    public static EventSystem EnsureExists()
    {
        if (Current is EventSystem es)
        {
            return es;
        }
        foreach (EventSystem s in World.FindAll<EventSystem>(includeInactive: true))
        {
            return s;
        }
        return new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>
    /// Whether a pointer at a screen point would land on the interface (anything a ray stops at), answered now
    /// from the current layout. The 3D touch routing asks this so a press on a button never turns the shape.
    /// </summary>
    public static bool IsPointerOverInterface(Vector2 screenPosition) => InterfaceRaycast.HitsAnything(screenPosition, QueryHits);

    /// <summary>The same for the primary pointer's current position.</summary>
    public static bool IsPointerOverInterface() => IsPointerOverInterface(InputSystem.Current.PrimaryPosition);

    /// <summary>
    /// Whether the interface took the primary press now held: true from the frame the press landed on an element
    /// until it is released. Asked before the event system's pass of the frame (from an input callback), a press
    /// that started this frame is answered by a ray cast at its position.
    /// </summary>
    public static bool InterfaceTookPress
    {
        get
        {
            InputState s = InputSystem.Current;
            bool pressing = s.PrimaryPressed || s.WasMouseButtonPressed(0);
            if (!pressing)
            {
                return false;
            }
            // A press the event system already follows is answered from what it recorded; a new one by a ray cast.
            EventSystem? es = Current;
            if (es != null && es._pointers[0].IsPressed && (es._processedFrame == Clock.FrameCount || !s.WasMouseButtonPressed(0)))
            {
                return es._pressOnInterface;
            }
            return IsPointerOverInterface(s.PrimaryPosition);
        }
    }

    /// <summary>
    /// Whether a text field is being edited: the keyboard belongs to it, so game shortcuts read from the keys
    /// (a letter for a hint, Space, Esc) should stand aside.
    /// </summary>
    public static bool IsEditingText => Current?.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>Changes the keyboard selection, sending deselect and select.</summary>
    public void SetSelectedGameObject(SceneObject? obj)
    {
        if (_selecting)
        {
            Log.Warning("An element asked to be selected while the selection was changing; ignored.");
            return;
        }
        if (obj == CurrentSelected)
        {
            return;
        }
        _selecting = true;
        try
        {
            SceneObject? old = CurrentSelected;
            _selected = obj;
            _base.Reset();
            EventDispatch.Execute<IDeselectHandler, BaseEventData>(old, _base, static (h, d) => h.OnDeselect(d));
            _base.Reset();
            EventDispatch.Execute<ISelectHandler, BaseEventData>(obj, _base, static (h, d) => h.OnSelect(d));
        }
        finally
        {
            _selecting = false;
        }
    }

    protected internal override void OnEnable() => Systems.Add(this);

    protected internal override void OnDisable()
    {
        Systems.Remove(this);
        ReleaseAll();
    }

    protected internal override void Update()
    {
        if (Current == this)
        {
            Process();
        }
    }

    /// <summary>One frame of interface input (the frame update runs it; tests may call it directly).</summary>
    public void Process()
    {
        Canvas.ForceUpdateCanvases();
        InputState s = InputSystem.Current;
        Vector2 pos = s.PrimaryPosition;
        InterfaceRaycast.RaycastAll(pos, _hits);
        RaycastResult? top = _hits.Count > 0 ? _hits[0] : null;
        SceneObject? over = top?.SceneObject;

        // A mouse hovers without a button; a finger only while it touches.
        bool touching = s.Touches.Count > 0;
        bool hovering = !touching || s.PrimaryPressed;
        PointerEventData left = _pointers[0];
        left.PointerId = touching ? s.Touches[0].Id : -1;
        Hover(hovering ? over : null, left);

        ProcessButton(left, s.PrimaryPressed, s.WasMouseButtonPressed(0), s.WasMouseButtonReleased(0), pos, top);
        ProcessButton(_pointers[1], s.RightButton, s.WasMouseButtonPressed(1), s.WasMouseButtonReleased(1), s.MousePosition, top);
        ProcessButton(_pointers[2], s.MiddleButton, s.WasMouseButtonPressed(2), s.WasMouseButtonReleased(2), s.MousePosition, top);
        if (touching && !s.PrimaryPressed)
        {
            Hover(null, left);
        }

        if (s.Wheel != Vector2.Zero && over != null)
        {
            _scroll.Reset();
            _scroll.Position = pos;
            _scroll.ScrollDelta = s.Wheel;
            _scroll.PointerCurrentRaycast = top;
            _scroll.PointerEnter = over;
            EventDispatch.Bubble<IScrollHandler, PointerEventData>(over, _scroll, static (h, d) => h.OnScroll(d));
        }

        Navigate();
        _processedFrame = Clock.FrameCount;
        Selectable.RefreshAllStates();
        OnProcessed?.Invoke();
    }

    private void ProcessButton(PointerEventData data, bool down, bool pressEvent, bool releaseEvent, Vector2 pos, RaycastResult? top)
    {
        data.Reset();
        data.Delta = pos - data.Position;
        data.Position = pos;
        data.PointerCurrentRaycast = top;
        data.PointerEnter = top?.SceneObject;
        if (data.IsPressed && pressEvent && releaseEvent && down)
        {
            // Released and pressed again within the frame: two presses.
            Release(data, top);
            Press(data, top);
            return;
        }
        if (!data.IsPressed && (down || pressEvent))
        {
            Press(data, top);
        }
        if (data.IsPressed && !down)
        {
            Release(data, top);
        }
        else if (data.IsPressed)
        {
            Held(data);
        }
    }

    private void Press(PointerEventData data, RaycastResult? top)
    {
        SceneObject? over = top?.SceneObject;
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = top;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.Delta = Vector2.Zero;
        if (data.Button == PointerEventData.InputButton.Left)
        {
            _pressOnInterface = over != null;
            // A press outside the selected element's hierarchy clears the selection.
            SceneObject? selectable = EventDispatch.FindHandler<ISelectHandler>(over);
            if (selectable != CurrentSelected)
            {
                SetSelectedGameObject(null);
            }
        }
        SceneObject? pressed = EventDispatch.Bubble<IPointerDownHandler, PointerEventData>(over, data, static (h, d) => h.OnPointerDown(d));
        data.ClickTarget = EventDispatch.FindHandler<IPointerClickHandler>(over);
        data.PointerPress = pressed ?? data.ClickTarget;
        data.RawPointerPress = over;
        data.PointerDrag = EventDispatch.FindHandler<IDragHandler>(over);
        data.DragHandlers.Clear();
        if (data.PointerDrag != null)
        {
            EventDispatch.Collect(data.PointerDrag, data.DragHandlers);
            EventDispatch.Execute<IInitializePotentialDragHandler, PointerEventData>(data.PointerDrag, data,
                static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Release(PointerEventData data, RaycastResult? top)
    {
        SceneObject? over = top?.SceneObject;
        SceneObject? pressed = data.PointerPress;
        if (pressed != null)
        {
            EventDispatch.Execute<IPointerUpHandler, PointerEventData>(pressed, data, static (h, d) => h.OnPointerUp(d));
        }
        // A click: the first element that takes clicks above the release point is the one above the press point.
        SceneObject? clickTarget = EventDispatch.FindHandler<IPointerClickHandler>(over);
        if (clickTarget != null && clickTarget == data.ClickTarget && data.EligibleForClick)
        {
            float now = Clock.UnscaledTime;
            data.ClickCount = now - data.ClickTime < 0.3f ? data.ClickCount + 1 : 1;
            data.ClickTime = now;
            EventDispatch.Bubble<IPointerClickHandler, PointerEventData>(clickTarget, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.Dragging && over != null)
        {
            EventDispatch.Bubble<IDropHandler, PointerEventData>(over, data, static (h, d) => h.OnDrop(d));
        }
        if (data.Dragging && data.PointerDrag != null)
        {
            EventDispatch.Execute<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }
        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.DragHandlers.Clear();
        data.ClickTarget = null;
        if (data.Button == PointerEventData.InputButton.Left)
        {
            _pressOnInterface = false;
        }
    }

    private void Held(PointerEventData data)
    {
        if (data.PointerDrag == null || data.PointerDrag.IsDestroyed)
        {
            return;
        }
        if (!data.Dragging && data.IsPointerMoving)
        {
            float threshold = DragThreshold;
            if (!data.UseDragThreshold || Vector2.DistanceSquared(data.Position, data.PressPosition) >= threshold * threshold)
            {
                EventDispatch.Execute<IBeginDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
                data.Dragging = true;
                if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
                {
                    // The drag belongs to another element (a scroll view under a button): the button lets go.
                    EventDispatch.Execute<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                    data.EligibleForClick = false;
                    data.PointerPress = null;
                }
            }
        }
        if (data.Dragging && data.IsPointerMoving)
        {
            EventDispatch.ExecuteAll(data.DragHandlers, data, static (h, d) => h.OnDrag(d));
        }
    }

    /// <summary>Exit for the elements the pointer left (deepest first), enter for those it came over (outermost first).</summary>
    private void Hover(SceneObject? target, PointerEventData data)
    {
        if (target == _hoverTarget && (target == null || !target.IsDestroyed))
        {
            return;
        }
        _hoverTarget = target;
        _hoverNext.Clear();
        for (Transform? t = target?.Transform; t != null; t = t.Parent)
        {
            _hoverNext.Add(t.SceneObject);
        }
        for (int i = 0; i < _hovered.Count; i++)
        {
            SceneObject o = _hovered[i];
            if (!o.IsDestroyed && !_hoverNext.Contains(o))
            {
                EventDispatch.Execute<IPointerExitHandler, PointerEventData>(o, data, static (h, d) => h.OnPointerExit(d));
            }
        }
        for (int i = _hoverNext.Count - 1; i >= 0; i--)
        {
            SceneObject o = _hoverNext[i];
            if (!_hovered.Contains(o))
            {
                EventDispatch.Execute<IPointerEnterHandler, PointerEventData>(o, data, static (h, d) => h.OnPointerEnter(d));
            }
        }
        _hovered.Clear();
        _hovered.AddRange(_hoverNext);
    }

    private void Navigate()
    {
        SceneObject? selected = CurrentSelected;
        if (selected != null && !selected.ActiveInHierarchy)
        {
            selected = null;
        }
        if (selected != null)
        {
            _base.Reset();
            EventDispatch.Execute<IUpdateSelectedHandler, BaseEventData>(selected, _base, static (h, d) => h.OnUpdateSelected(d));
            if (_base.Used)
            {
                return;
            }
        }
        if (!SendNavigationEvents)
        {
            return;
        }
        if (InputSystem.GetKeyDownOrRepeat(Key.Tab))
        {
            bool backwards = InputSystem.GetKey(Key.LeftShift) || InputSystem.GetKey(Key.RightShift);
            Selectable? from = selected?.GetComponent<Selectable>();
            Selectable? target = from == null && NavigationScope.Latest == null && FirstSelected is { IsDestroyed: false, ActiveInHierarchy: true } f
                ? f.GetComponent<Selectable>()
                : null;
            target ??= Selectable.NextInReadingOrder(from, backwards);
            if (target != null)
            {
                SetSelectedGameObject(target.SceneObject);
            }
            return;
        }
        MoveDirection dir = InputSystem.GetKeyDownOrRepeat(Key.Left) ? MoveDirection.Left
            : InputSystem.GetKeyDownOrRepeat(Key.Right) ? MoveDirection.Right
            : InputSystem.GetKeyDownOrRepeat(Key.Up) ? MoveDirection.Up
            : InputSystem.GetKeyDownOrRepeat(Key.Down) ? MoveDirection.Down
            : MoveDirection.None;
        if (dir != MoveDirection.None)
        {
            if (selected == null)
            {
                SceneObject? first = FirstSelected is { IsDestroyed: false, ActiveInHierarchy: true } f ? f : Selectable.TopLeftNavigable()?.SceneObject;
                SetSelectedGameObject(first);
                return;
            }
            _axis.Reset();
            _axis.MoveDir = dir;
            EventDispatch.Bubble<IMoveHandler, AxisEventData>(selected, _axis, static (h, d) => h.OnMove(d));
        }
        if (selected != null && (InputSystem.GetKeyDown(Key.Enter)
            || (InputSystem.GetKeyDown(Key.Space) && NavigationScope.Of(selected) is { SpaceSubmits: true })))
        {
            _base.Reset();
            EventDispatch.Bubble<ISubmitHandler, BaseEventData>(selected, _base, static (h, d) => h.OnSubmit(d));
        }
        if (InputSystem.GetKeyDown(Key.Escape))
        {
            _base.Reset();
            bool handled = selected != null
                && EventDispatch.Bubble<ICancelHandler, BaseEventData>(selected, _base, static (h, d) => h.OnCancel(d)) != null;
            if (!handled)
            {
                OnCancel?.Invoke();
            }
        }
    }

    /// <summary>Lets go of every held button (the event system is switched off).</summary>
    private void ReleaseAll()
    {
        foreach (PointerEventData p in _pointers)
        {
            if (p.IsPressed)
            {
                Release(p, null);
            }
        }
        Hover(null, _pointers[0]);
    }
}
