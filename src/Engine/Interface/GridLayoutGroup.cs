using System.Numerics;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// Places its active children in a grid of equal cells: a fixed number of columns, a fixed number of rows, or as
/// many columns as fit the width. Cells fill from a start corner along a start axis; the whole grid is aligned in
/// the padded rectangle. Children are anchored to the top-left corner and sized to the cell. As a layout element
/// it reports the size the grid needs, so a <see cref="ContentSizeFitter"/> can grow scroll content with it.
/// </summary>
public sealed class GridLayoutGroup : Component, ILayoutController, ILayoutElement
{
    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Constraint
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    /// <summary>Space kept free inside the rectangle's edges.</summary>
    public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
    {
        public float Horizontal => Left + Right;

        public float Vertical => Top + Bottom;
    }

    private RectTransform? _rect;
    private readonly List<RectTransform> _children = [];

    public Padding Pad { get; set; }

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public Corner StartCorner { get; set; }

    public Axis StartAxis { get; set; }

    public TextAnchor ChildAlignment { get; set; }

    public Constraint ConstraintMode { get; set; }

    /// <summary>The number of columns or rows the constraint fixes.</summary>
    public int ConstraintCount { get; set; } = 2;

    public bool IsLayoutActive => IsActiveAndEnabled;

    public float PreferredWidth
    {
        get
        {
            (int cols, _) = Counts(CollectChildren());
            return Pad.Horizontal + Span(cols, CellSize.X, Spacing.X);
        }
    }

    public float PreferredHeight
    {
        get
        {
            (_, int rows) = Counts(CollectChildren());
            return Pad.Vertical + Span(rows, CellSize.Y, Spacing.Y);
        }
    }

    /// <summary>Places the children now.</summary>
    public void SetLayout()
    {
        if (_rect == null)
        {
            return;
        }
        int n = CollectChildren();
        if (n == 0)
        {
            return;
        }
        (int cols, int rows) = Counts(n);
        Rect r = _rect.Rect;
        float gridW = Span(cols, CellSize.X, Spacing.X);
        float gridH = Span(rows, CellSize.Y, Spacing.Y);
        float innerW = r.Width - Pad.Horizontal;
        float innerH = r.Height - Pad.Vertical;
        float ax = (int)ChildAlignment % 3 * 0.5f;
        float ay = (int)ChildAlignment / 3 * 0.5f;
        // The grid's top-left corner in the rectangle's space.
        float left = r.XMin + Pad.Left + (innerW - gridW) * ax;
        float top = r.YMax - Pad.Top - (innerH - gridH) * ay;
        bool fromRight = StartCorner is Corner.UpperRight or Corner.LowerRight;
        bool fromBottom = StartCorner is Corner.LowerLeft or Corner.LowerRight;
        Vector2 cell = CellSize;
        for (int i = 0; i < n; i++)
        {
            int col = StartAxis == Axis.Horizontal ? i % cols : i / rows;
            int row = StartAxis == Axis.Horizontal ? i / cols : i % rows;
            if (fromRight)
            {
                col = cols - 1 - col;
            }
            if (fromBottom)
            {
                row = rows - 1 - row;
            }
            float x = left + col * (cell.X + Spacing.X);
            float y = top - row * (cell.Y + Spacing.Y);
            RectTransform child = _children[i];
            var corner = new Vector2(0f, 1f);
            child.AnchorMin = corner;
            child.AnchorMax = corner;
            child.SizeDelta = cell;
            Vector2 pivot = child.Pivot;
            child.AnchoredPosition = new Vector2(x - r.XMin + pivot.X * cell.X, y - r.YMax - (1f - pivot.Y) * cell.Y);
        }
    }

    protected internal override void Awake()
    {
        _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        _rect.LayoutController = this;
    }

    protected internal override void OnDestroy()
    {
        if (_rect != null && _rect.LayoutController == this)
        {
            _rect.LayoutController = null;
        }
    }

    private static float Span(int count, float cell, float spacing) => count > 0 ? count * cell + (count - 1) * spacing : 0f;

    private (int Cols, int Rows) Counts(int n)
    {
        if (n <= 0)
        {
            return (0, 0);
        }
        int fixedCount = Math.Max(1, ConstraintCount);
        switch (ConstraintMode)
        {
            case Constraint.FixedColumnCount:
                return (Math.Min(fixedCount, n), (n + fixedCount - 1) / fixedCount);
            case Constraint.FixedRowCount:
                return ((n + fixedCount - 1) / fixedCount, Math.Min(fixedCount, n));
            default:
                float width = (_rect?.Rect.Width ?? 0f) - Pad.Horizontal;
                int cols = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
                cols = Math.Min(cols, n);
                return (cols, (n + cols - 1) / cols);
        }
    }

    private int CollectChildren()
    {
        _children.Clear();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject o = t.GetChild(i).SceneObject;
            if (o.ActiveSelf && o.GetComponent<RectTransform>() is RectTransform rt)
            {
                _children.Add(rt);
            }
        }
        return _children.Count;
    }
}
