using TwistMatch.Engine.Interface;

namespace TwistMatch.Game.Hud;

/// <summary>
/// Scales a grid of items so the whole grid fits its own rectangle: down on a small anchor instead of spilling
/// over, and up to <see cref="maxScale"/> where there is room to spare (a short list in a tall window).
/// </summary>
public sealed class GridFitScaler : Component
{
    public float maxScale = 1f;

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
        float s = MathF.Max(1f, maxScale);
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
