using TwistMatch.Engine.Interface;

namespace TwistMatch.Game.Hud;

/// <summary>
/// Shrinks a grid of items (never grows it) so the whole grid fits its own rectangle: a window's list keeps
/// its fixed item size where there is room and scales down on a small anchor instead of spilling over.
/// </summary>
public sealed class GridFitScaler : Component
{
    private GridLayoutGroup? grid;
    private RectTransform? rect;
    private (int Children, float Width, float Height) seen = (-1, 0f, 0f);

    /// <summary>The scale last applied.</summary>
    public float Scale { get; private set; } = 1f;

    protected override void Awake()
    {
        grid = GetComponent<GridLayoutGroup>();
        rect = GetComponent<RectTransform>();
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Works the scale out again if the items or the rectangle changed.</summary>
    public void Refresh()
    {
        if (grid == null || rect == null)
        {
            return;
        }
        Rect r = rect.Rect;
        var now = (Transform.Children.Count, r.Width, r.Height);
        if (now == seen)
        {
            return;
        }
        seen = now;
        float pw = grid.PreferredWidth;
        float ph = grid.PreferredHeight;
        float s = 1f;
        if (pw > 0f && r.Width > 0f)
        {
            s = MathF.Min(s, r.Width / pw);
        }
        if (ph > 0f && r.Height > 0f)
        {
            s = MathF.Min(s, r.Height / ph);
        }
        Scale = s;
        rect.LocalScale = new Vector3(s, s, 1f);
    }
}
