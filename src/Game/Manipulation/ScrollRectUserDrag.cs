using TwistMatch.Engine.Input;

namespace TwistMatch.Game.Manipulation;

/// <summary>
/// Sits on a scrolling menu page: turns a two-finger pinch and the scroll wheel into zoom events, and tells
/// the page when a one-finger drag starts and ends. Reads the "Touch" action map.
/// </summary>
public sealed class ScrollRectUserDrag : Component
{
    public const string MapName = "Touch";
    public const float ZoomStep = 0.1f;

    private static int activeUsers;

    public event Action<Vector2>? OnUserBeginZoom;

    /// <summary>Zoom amount (+ out of the pinch, − into it, or the wheel × 0.1) and the zoom centre in pixels.</summary>
    public event Action<float, Vector2>? OnUserZoom;

    public event Action? OnUserEndZoom;

    public event Action? OnUserBeginDrag;

    public event Action? OnUserEndDrag;

    /// <summary>Raised when the page's own scrolling must be switched off (zooming) or back on.</summary>
    public event Action<bool>? OnScrollingEnabledChanged;

    public bool IsUserZooming { get; private set; }

    public bool IsUserDragging { get; private set; }

    /// <summary>Whether the page may scroll by itself; false while a pinch runs.</summary>
    public bool ScrollingEnabled { get; private set; } = true;

    internal InputActionMap? map;
    internal InputAction? primaryFingerPosition;
    internal InputAction? secondaryFingerPosition;
    internal InputAction? secondaryTouchContact;
    internal InputAction? scrollWheel;

    private bool pinching;
    private Vector2 lastPrimary;
    private Vector2 lastSecondary;

    protected override void Awake()
    {
        map = InputSystem.FindMap(MapName);
        if (map == null)
        {
            Log.Warning($"Input map \"{MapName}\" not found: pinch and wheel zoom are off");
            return;
        }
        primaryFingerPosition = map.FindAction("PrimaryFingerPosition");
        secondaryFingerPosition = map.FindAction("SecondaryFingerPosition");
        secondaryTouchContact = map.FindAction("SecondaryTouchContact");
        scrollWheel = map.FindAction("ScrollWheel");
    }

    protected override void OnEnable()
    {
        activeUsers++;
        map?.Enable();
    }

    protected override void OnDisable()
    {
        // Several pages may share the map: only the last one to go switches it off.
        activeUsers = Math.Max(0, activeUsers - 1);
        if (activeUsers == 0)
        {
            map?.Disable();
        }
        if (pinching)
        {
            pinching = false;
            OnUserEndZoom?.Invoke();
        }
        IsUserZooming = false;
        SetScrolling(true);
    }

    protected override void Update()
    {
        bool contact = secondaryTouchContact != null && secondaryTouchContact.IsPressed;
        IsUserZooming = contact;
        SetScrolling(!IsUserZooming);
        if (!IsUserZooming && pinching)
        {
            pinching = false;
            OnUserEndZoom?.Invoke();
        }
        if (IsUserZooming)
        {
            Vector2 p1 = primaryFingerPosition?.ReadVector2() ?? Vector2.Zero;
            Vector2 p2 = secondaryFingerPosition?.ReadVector2() ?? Vector2.Zero;
            Vector2 centre = (p1 + p2) * 0.5f;
            if (!pinching)
            {
                pinching = true;
                lastPrimary = p1;
                lastSecondary = p2;
                OnUserBeginZoom?.Invoke(centre);
            }
            else
            {
                float now = Vector2.Distance(p1, p2);
                float before = Vector2.Distance(lastPrimary, lastSecondary);
                if (MathF.Abs(now - before) > 1f)
                {
                    OnUserZoom?.Invoke(now > before ? ZoomStep : -ZoomStep, centre);
                    lastPrimary = p1;
                    lastSecondary = p2;
                }
            }
        }
        Vector2 wheel = scrollWheel?.ReadVector2() ?? Vector2.Zero;
        if (MathF.Abs(wheel.Y) > 0.01f)
        {
            OnUserZoom?.Invoke(wheel.Y * ZoomStep, Vector2.Zero);
        }
    }

    /// <summary>The page's drag began with <paramref name="touchCount"/> fingers down.</summary>
    public void BeginDrag(int touchCount)
    {
        if (touchCount > 1 || IsUserZooming || IsUserDragging)
        {
            return;
        }
        IsUserDragging = true;
        OnUserBeginDrag?.Invoke();
    }

    public void EndDrag()
    {
        if (!IsUserDragging)
        {
            return;
        }
        IsUserDragging = false;
        OnUserEndDrag?.Invoke();
    }

    private void SetScrolling(bool enabled)
    {
        if (ScrollingEnabled == enabled)
        {
            return;
        }
        ScrollingEnabled = enabled;
        OnScrollingEnabledChanged?.Invoke(enabled);
    }
}
