using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// An element the player can use: it follows the pointer and the keyboard selection into one of five states
/// (0 normal, 1 highlighted, 2 pressed, 3 selected, 4 disabled), tints its target graphic for each
/// (<see cref="DoStateTransition"/>, which widgets override to hand the state to their shader), and moves the
/// selection with the arrow keys to the nearest selectable in that direction. It takes input only while
/// <see cref="Interactable"/> and every fade group above lets it.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    public enum TransitionMode
    {
        None,
        ColorTint,
    }

    private static readonly List<Selectable> AllSelectables = [];

    private bool _interactable = true;
    private bool _stateKnown;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintTime;
    private float _tintDuration;

    /// <summary>Every enabled selectable.</summary>
    public static IReadOnlyList<Selectable> All => AllSelectables;

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>The graphic tinted by the state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public TransitionMode Transition { get; set; } = TransitionMode.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public Navigation Navigation { get; set; } = Navigation.Automatic;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                EvaluateAndTransition(false);
            }
        }
    }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    public SelectionState CurrentSelectionState { get; private set; }

    /// <summary>Raised with the state number (0 to 4) whenever the state changes.</summary>
    public event Action<int>? OnStateChanged;

    /// <summary>Interactable, and no fade group above forbids it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>Makes this the keyboard selection.</summary>
    public void Select() => EventSystem.Current?.SetSelectedGameObject(SceneObject);

    public virtual Selectable? FindSelectableOnLeft() => Find(new Vector2(-1f, 0f), Navigation.SelectOnLeft);

    public virtual Selectable? FindSelectableOnRight() => Find(new Vector2(1f, 0f), Navigation.SelectOnRight);

    public virtual Selectable? FindSelectableOnUp() => Find(new Vector2(0f, 1f), Navigation.SelectOnUp);

    public virtual Selectable? FindSelectableOnDown() => Find(new Vector2(0f, -1f), Navigation.SelectOnDown);

    public virtual bool OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
        {
            return false;
        }
        IsPointerDown = true;
        if (IsInteractable() && Navigation.Mode != Navigation.NavigationMode.None)
        {
            Select();
        }
        EvaluateAndTransition(false);
        // A disabled element still takes the press: it must not fall through to what lies under it.
        return true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
        {
            return;
        }
        IsPointerDown = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        EvaluateAndTransition(false);
    }

    public virtual bool OnMove(AxisEventData eventData)
    {
        Selectable? target = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (target == null)
        {
            return false;
        }
        target.Select();
        eventData.Use();
        return true;
    }

    /// <summary>Applies a state's look; the base tints the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition != TransitionMode.ColorTint || (TargetGraphic ?? GetComponent<Graphic>()) is not Graphic g)
        {
            return;
        }
        Color to = Colors.For(state);
        if (instant || Colors.FadeDuration <= 0f)
        {
            g.Tint = to;
            _tintTime = _tintDuration = 0f;
            _tintTo = to;
            return;
        }
        _tintFrom = g.Tint;
        _tintTo = to;
        _tintTime = 0f;
        _tintDuration = Colors.FadeDuration;
    }

    /// <summary>Works the state out and, when it changed, applies it and raises <see cref="OnStateChanged"/>.</summary>
    protected void EvaluateAndTransition(bool instant)
    {
        SelectionState state = !IsInteractable() ? SelectionState.Disabled
            : IsPointerDown && IsPointerInside ? SelectionState.Pressed
            : HasSelection ? SelectionState.Selected
            : IsPointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;
        if (_stateKnown && state == CurrentSelectionState)
        {
            return;
        }
        _stateKnown = true;
        CurrentSelectionState = state;
        DoStateTransition(state, instant);
        OnStateChanged?.Invoke((int)state);
    }

    /// <summary>The state again for every selectable, catching changes of the fade groups above them.</summary>
    internal static void RefreshAllStates()
    {
        for (int i = 0; i < AllSelectables.Count; i++)
        {
            AllSelectables[i].EvaluateAndTransition(false);
        }
    }

    /// <summary>The navigable selectable highest on screen (leftmost among equals): the first to select.</summary>
    internal static Selectable? TopLeftNavigable()
    {
        Selectable? best = null;
        Vector2 bestCentre = default;
        foreach (Selectable s in AllSelectables)
        {
            if (!s.IsNavigable())
            {
                continue;
            }
            Vector2 c = s.RectTransform.ScreenBounds.Center;
            if (best == null || c.Y > bestCentre.Y + 1f || (MathF.Abs(c.Y - bestCentre.Y) <= 1f && c.X < bestCentre.X))
            {
                best = s;
                bestCentre = c;
            }
        }
        return best;
    }

    protected internal override void Awake()
    {
        RectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        AllSelectables.Add(this);
        _stateKnown = false;
        EvaluateAndTransition(true);
    }

    protected internal override void OnDisable()
    {
        AllSelectables.Remove(this);
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        if (EventSystem.Current is EventSystem es && es.CurrentSelected == SceneObject)
        {
            es.SetSelectedGameObject(null);
        }
        _stateKnown = false;
        EvaluateAndTransition(true);
    }

    protected internal override void Update()
    {
        if (_tintDuration <= 0f || (TargetGraphic ?? GetComponent<Graphic>()) is not Graphic g)
        {
            return;
        }
        _tintTime += Clock.UnscaledDeltaTime;
        float k = Math.Clamp(_tintTime / _tintDuration, 0f, 1f);
        g.Tint = Color.Lerp(_tintFrom, _tintTo, k);
        if (k >= 1f)
        {
            _tintDuration = 0f;
        }
    }

    private bool IsNavigable() =>
        IsActiveAndEnabled && IsInteractable() && Navigation.Mode != Navigation.NavigationMode.None;

    /// <summary>
    /// The next navigable selectable in reading order (top to bottom, then left to right, by screen centres;
    /// centres within a pixel of each other's height count as one row), wrapping round at the end; the previous
    /// one when <paramref name="backwards"/>. From nothing, the first (or last). Within the navigation scope of
    /// <paramref name="from"/> when it has one (from nothing, the scope shown last). Tab and Shift+Tab move the
    /// focus this way.
    /// </summary>
    public static Selectable? NextInReadingOrder(Selectable? from, bool backwards)
    {
        // From nothing, inside the window shown last, if any: never behind it.
        NavigationScope? scope = from != null ? NavigationScope.Of(from.SceneObject) : NavigationScope.Latest;
        Vector2 here = from != null ? from.RectTransform.ScreenBounds.Center : default;
        Selectable? next = null;
        Vector2 nextCentre = default;
        Selectable? wrap = null;
        Vector2 wrapCentre = default;
        foreach (Selectable s in AllSelectables)
        {
            if (s == from || !s.IsNavigable() || (scope != null && !scope.Contains(s.SceneObject)))
            {
                continue;
            }
            Vector2 c = s.RectTransform.ScreenBounds.Center;
            // Forward: the smallest of those after here; backward: the largest of those before.
            bool ahead = from == null || (backwards ? ReadsBefore(c, here) : ReadsBefore(here, c));
            if (ahead && (next == null || (backwards ? ReadsBefore(nextCentre, c) : ReadsBefore(c, nextCentre))))
            {
                next = s;
                nextCentre = c;
            }
            if (wrap == null || (backwards ? ReadsBefore(wrapCentre, c) : ReadsBefore(c, wrapCentre)))
            {
                wrap = s;
                wrapCentre = c;
            }
        }
        return next ?? wrap;
    }

    private static bool ReadsBefore(Vector2 a, Vector2 b) =>
        a.Y > b.Y + 1f || (MathF.Abs(a.Y - b.Y) <= 1f && a.X < b.X);

    /// <summary>
    /// The nearest navigable selectable ahead in a direction, by screen centres: the distance along the direction
    /// plus twice the distance across it, so the neighbour in the same row beats a nearer one diagonally. Those
    /// within 45° of the direction come first; the others only when there is none.
    /// </summary>
    private Selectable? Find(Vector2 dir, Selectable? explicitTarget)
    {
        if (Navigation.Mode == Navigation.NavigationMode.Explicit)
        {
            return explicitTarget;
        }
        if (Navigation.Mode == Navigation.NavigationMode.None)
        {
            return null;
        }
        Vector2 here = RectTransform.ScreenBounds.Center;
        NavigationScope? scope = NavigationScope.Of(SceneObject);
        Selectable? best = null;
        float bestCost = float.MaxValue;
        bool bestInCone = false;
        foreach (Selectable s in AllSelectables)
        {
            if (s == this || !s.IsNavigable() || (scope != null && !scope.Contains(s.SceneObject)))
            {
                continue;
            }
            Vector2 d = s.RectTransform.ScreenBounds.Center - here;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f)
            {
                continue;
            }
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            bool inCone = along >= across;
            float cost = along + 2f * across;
            if ((inCone && !bestInCone) || (inCone == bestInCone && cost < bestCost))
            {
                bestCost = cost;
                best = s;
                bestInCone = inCone;
            }
        }
        return best;
    }
}
