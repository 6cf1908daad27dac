using System.Numerics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// The rectangle of an interface element, placed in its parent's rectangle (the nearest ancestor that has one;
/// a root canvas fills the screen). Anchors are fractions of the parent rectangle; the pivot is a fraction of this
/// one; the anchored position moves the pivot from the anchor reference point; the size delta is added to the
/// anchors' span. Rotation (degrees, counter-clockwise about the axis facing the viewer) and scale act about the
/// pivot. Screen points are pixels from the bottom-left corner. The values are worked out lazily from the
/// parent chain, so a change anywhere is seen by the next read.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);
    private float _rotation;
    private Vector3 _scale = Vector3.One;

    // Bumped by any change of any rectangle (or of the screen): while it stands still, and this object's place in
    // the hierarchy too (its transform's version), the values worked out last are still right, and reading them
    // costs no walk up the parents. Steady frames read thousands of rectangles.
    private static int _epoch;
    private static (int Width, int Height) _epochScreen;
    private int _validEpoch = -1;
    private int _validTransform = -1;

    private bool _dirty = true;
    private int _stamp;
    private RectTransform? _lastParent;
    private int _lastParentStamp = -1;
    private (int Width, int Height, float Scale) _lastScreen;
    private Rect _rect;
    private Vector2 _localPosition;
    private Matrix3x2 _localToScreen = Matrix3x2.Identity;
    private Matrix3x2 _screenToLocal = Matrix3x2.Identity;
    private bool _invertible = true;

    // Interface components on the same object register themselves, so the per-frame walks need no lookups.
    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal RectMask? Mask;
    internal Canvas? Canvas;
    internal ILayoutController? LayoutController;
    internal ContentSizeFitter? Fitter;

    /// <summary>Creates an object with a rectangle under a parent rectangle (or at the root when none).</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var obj = new SceneObject(name, parent?.Transform);
        return obj.AddComponent<RectTransform>();
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Degrees about the axis facing the viewer, counter-clockwise on screen.</summary>
    public float Rotation
    {
        get => _rotation;
        set
        {
            if (_rotation != value)
            {
                _rotation = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Scale about the pivot; z is kept for callers that animate three components and is not used.</summary>
    public Vector3 LocalScale
    {
        get => _scale;
        set
        {
            if (_scale != value)
            {
                _scale = value;
                MarkDirty();
            }
        }
    }

    /// <summary>This element's rectangle in its own space, relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            Validate();
            return _rect;
        }
    }

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>Where the pivot sits in the parent rectangle's space.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            Validate();
            return _localPosition;
        }
    }

    /// <summary>This element's space to screen pixels (row vectors: p × M).</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            Validate();
            return _localToScreen;
        }
    }

    /// <summary>The nearest ancestor with a rectangle, skipping plain objects in between.</summary>
    public RectTransform? Parent
    {
        get
        {
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<RectTransform>() is RectTransform r)
                {
                    return r;
                }
            }
            return null;
        }
    }

    /// <summary>The anchor layout as one value (anchors, pivot, position, size delta, rotation, scale).</summary>
    public RectLayout Layout
    {
        get => new(_anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta, _rotation, _scale);
        set
        {
            // In this order, as a screen's stored layouts are applied.
            AnchorMin = value.AnchorMin;
            AnchorMax = value.AnchorMax;
            Pivot = value.Pivot;
            AnchoredPosition = value.AnchoredPosition;
            SizeDelta = value.SizeDelta;
            Rotation = value.Rotation;
            LocalScale = value.Scale;
        }
    }

    /// <summary>Copies another element's anchor layout onto this one.</summary>
    public void CopyLayoutFrom(RectTransform other) => Layout = other.Layout;

    /// <summary>Sets the size along one axis (0 x, 1 y) whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 span = ParentSpan();
        Vector2 d = _sizeDelta;
        if (axis == 0)
        {
            d.X = size - span.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            d.Y = size - span.Y * (_anchorMax.Y - _anchorMin.Y);
        }
        SizeDelta = d;
    }

    /// <summary>Anchors and pivot in one corner or edge: a fixed-size element that stays there when the parent changes.</summary>
    public void SetAnchors(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
    }

    /// <summary>Anchors at the parent's corners with no offset: this element covers its parent.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset);
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        Validate();
        Rect r = _rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), _localToScreen);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), _localToScreen);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), _localToScreen);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), _localToScreen);
    }

    /// <summary>The four corners in this element's own space, in the same order as <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Span<Vector2> corners)
    {
        Rect r = Rect;
        corners[0] = new Vector2(r.XMin, r.YMin);
        corners[1] = new Vector2(r.XMin, r.YMax);
        corners[2] = new Vector2(r.XMax, r.YMax);
        corners[3] = new Vector2(r.XMax, r.YMin);
    }

    /// <summary>The screen-aligned box around the rectangle, in pixels.</summary>
    public Rect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            Vector2 min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            Vector2 max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreenMatrix);

    /// <summary>A screen point in this element's space; false when the element is flattened (a zero scale).</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        Validate();
        local = _invertible ? Vector2.Transform(screen, _screenToLocal) : Vector2.Zero;
        return _invertible;
    }

    /// <summary>Whether a screen point falls inside the rectangle (never for one without area).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Validate();
        return _rect.HasArea && ScreenToLocalPoint(screen, out Vector2 local) && _rect.Contains(local);
    }

    /// <summary>Puts this element at a sibling index among its parent's children (drawn over lower indices).</summary>
    public void SetSiblingIndex(int index)
    {
        Transform? parent = Transform.Parent;
        if (parent == null)
        {
            return;
        }
        int count = parent.ChildCount;
        index = Math.Clamp(index, 0, count - 1);
        if (Transform.GetSiblingIndex() == index)
        {
            return;
        }
        // The scene's transforms move children only to either end: send this one last, then every sibling that
        // must come after it.
        var after = new List<Transform>(count);
        for (int i = 0, k = 0; i < count; i++)
        {
            Transform c = parent.GetChild(i);
            if (c == Transform)
            {
                continue;
            }
            if (k >= index)
            {
                after.Add(c);
            }
            k++;
        }
        Transform.SetAsLastSibling();
        foreach (Transform c in after)
        {
            c.SetAsLastSibling();
        }
    }

    public int GetSiblingIndex() => Transform.GetSiblingIndex();

    public void SetAsLastSibling() => Transform.SetAsLastSibling();

    public void SetAsFirstSibling() => Transform.SetAsFirstSibling();

    /// <summary>Marks the values for recomputation (the anchors or an ancestor changed).</summary>
    public void MarkDirty()
    {
        _dirty = true;
        _epoch++;
    }

    /// <summary>Bumped whenever the computed rectangle or its screen placement changed.</summary>
    internal int Stamp
    {
        get
        {
            Validate();
            return _stamp;
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            MarkDirty();
        }
    }

    private Vector2 ParentSpan()
    {
        RectTransform? parent = Parent;
        if (parent != null)
        {
            return parent.Rect.Size;
        }
        float scale = Canvas?.ScaleFactor ?? 1f;
        return new Vector2(Screen.Width / scale, Screen.Height / scale);
    }

    /// <summary>Brings the computed values up to date with the parent chain.</summary>
    internal void Validate()
    {
        if (StillValid())
        {
            return;
        }
        ValidateWith(Parent);
        Remember();
    }

    private bool StillValid()
    {
        if (Screen.Width != _epochScreen.Width || Screen.Height != _epochScreen.Height)
        {
            _epochScreen = (Screen.Width, Screen.Height);
            _epoch++;
            return false;
        }
        return _validEpoch == _epoch && _validTransform == Transform.Version;
    }

    private void Remember()
    {
        _validEpoch = _epoch;
        _validTransform = Transform.Version;
    }

    protected internal override void Awake() => MarkDirty();

    protected internal override void OnDestroy() => _epoch++;

    /// <summary>The same, when the caller walks the hierarchy and already knows the parent rectangle.</summary>
    internal void ValidateWith(RectTransform? parent)
    {
        if (StillValid())
        {
            return;
        }
        ValidateChain(parent);
        Remember();
    }

    private void ValidateChain(RectTransform? parent)
    {
        if (parent != null)
        {
            parent.Validate();
            if (!_dirty && parent == _lastParent && parent._stamp == _lastParentStamp)
            {
                return;
            }
            Compute(parent._rect, parent._localToScreen);
            _lastParent = parent;
            _lastParentStamp = parent._stamp;
            return;
        }
        float scale = Canvas is Canvas c ? c.ScaleFactor : 1f;
        var screen = (Screen.Width, Screen.Height, scale);
        if (!_dirty && _lastParent == null && _lastParentStamp == 0 && screen == _lastScreen)
        {
            return;
        }
        _lastParent = null;
        _lastParentStamp = 0;
        _lastScreen = screen;
        if (Canvas != null)
        {
            // A root canvas is the screen, in canvas units of 1 / scale factor pixels.
            float s = scale > 0f ? scale : 1f;
            _rect = new Rect(0f, 0f, Screen.Width / s, Screen.Height / s);
            _localPosition = Vector2.Zero;
            _localToScreen = Matrix3x2.CreateScale(s);
            _invertible = Matrix3x2.Invert(_localToScreen, out _screenToLocal);
            _dirty = false;
            _stamp++;
            return;
        }
        Compute(new Rect(0f, 0f, Screen.Width, Screen.Height), Matrix3x2.Identity);
    }

    private void Compute(Rect parentRect, in Matrix3x2 parentToScreen)
    {
        Vector2 a0 = parentRect.PointAt(_anchorMin);
        Vector2 a1 = parentRect.PointAt(_anchorMax);
        Vector2 size = a1 - a0 + _sizeDelta;
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _localPosition = a0 + (a1 - a0) * _pivot + _anchoredPosition;
        Matrix3x2 local = Matrix3x2.CreateScale(_scale.X, _scale.Y);
        if (_rotation != 0f)
        {
            local *= Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f));
        }
        local.Translation = _localPosition;
        _localToScreen = local * parentToScreen;
        _invertible = Matrix3x2.Invert(_localToScreen, out _screenToLocal);
        _dirty = false;
        _stamp++;
    }

    public override string ToString() => $"RectTransform on {Name} {Rect}";
}
