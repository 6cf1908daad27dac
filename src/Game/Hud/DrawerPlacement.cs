using TwistMatch.Engine.Interface;

namespace TwistMatch.Game.Hud;

/// <summary>
/// Keeps the drawer's fan inside its canvas: the drawer rests at its anchored position above the power button,
/// and where that would put part of the fan off the screen (a button near a corner, a narrow portrait window)
/// it is moved just far enough in.
/// </summary>
public sealed class DrawerPlacement : Component
{
    /// <summary>Screen pixels kept free between the fan and the screen's edge.</summary>
    public float margin = 6f;

    private RectTransform? rect;
    private Drawer? drawer;
    private Vector2 rest;

    /// <summary>How far the drawer was moved in, in its parent's units.</summary>
    public Vector2 Shift { get; private set; }

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        drawer = GetComponent<Drawer>();
        rest = rect?.AnchoredPosition ?? Vector2.Zero;
    }

    // Only while it shows: a closed drawer need not be moved, nor its rectangles laid out again every frame.
    protected override void LateUpdate()
    {
        if (drawer is not { IsFullyClosed: true })
        {
            Place();
        }
    }

    /// <summary>Puts the drawer back at its rest and moves it in as far as the screen needs.</summary>
    public void Place()
    {
        if (rect == null || Canvas.RootOf(SceneObject) is not Canvas canvas)
        {
            return;
        }
        rect.AnchoredPosition = rest;
        Rect bounds = rect.ScreenBounds;
        Rect screen = canvas.RectTransform.ScreenBounds;
        float dx = Overflow(bounds.X, bounds.X + bounds.Width, screen.X + margin, screen.X + screen.Width - margin);
        float dy = Overflow(bounds.Y, bounds.Y + bounds.Height, screen.Y + margin, screen.Y + screen.Height - margin);
        if (dx == 0f && dy == 0f)
        {
            Shift = Vector2.Zero;
            return;
        }
        // Screen pixels to the parent's units.
        float scale = rect.Parent is RectTransform parent ? new Vector2(parent.LocalToScreenMatrix.M11, parent.LocalToScreenMatrix.M12).Length() : 1f;
        Shift = scale > 1e-6f ? new Vector2(dx, dy) / scale : Vector2.Zero;
        rect.AnchoredPosition = rest + Shift;
    }

    private static float Overflow(float min, float max, float lo, float hi)
    {
        if (max - min > hi - lo)
        {
            // Wider than the screen: centre it.
            return (lo + hi) / 2f - (min + max) / 2f;
        }
        if (min < lo)
        {
            return lo - min;
        }
        return max > hi ? hi - max : 0f;
    }
}
